using System.Globalization;
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.CurrencyManagement;

namespace Morvelt.Game;

/// <summary>
/// A pillar of the field past the end line: spears wear its health down, troops that touch it die (its object is
/// tagged "EndPillar"), and when it breaks it pays its gold, sends coins to the counter and bursts into rubble.
/// A sturdy pillar (<see cref="isBroken"/>) loses exactly 1 health a hit, whatever the spear; that holds from era 2.
/// </summary>
public class EndingPillar : ShootableTarget
{
    public float health;
    /// <summary>Shows <see cref="health"/>.</summary>
    public Label3D? healtTXT;
    private Tween punchTween;
    /// <summary>The break effect, spawned where <see cref="particleTransform"/> is.</summary>
    public Template? destroyParticle;
    public Transform? particleTransform;
    public int goldAmount;
    /// <summary>Sturdy: each hit removes 1 health. Cleared at start while the era is 0 or 1.</summary>
    public bool isBroken;
    /// <summary>Optional: what marks a sturdy pillar (iron bands); shown only while <see cref="isBroken"/> holds.</summary>
    public GameObject? sturdyVisual;

    private bool _hasBroken;

    /// <summary>Broken already: later hits (spears that were in flight) do nothing.</summary>
    public bool HasBroken => _hasBroken;

    protected override void Start()
    {
        this.Require(healtTXT, nameof(healtTXT));
        this.Require(destroyParticle, nameof(destroyParticle));
        if (EraManager.CurrentEra <= 1) isBroken = false;
        sturdyVisual?.SetActive(isBroken);
        ShowHealth();
    }

    public void SetHealth(int num)
    {
        health = num;
        ShowHealth();
    }

    public override void TakeHit(int damage)
    {
        if (_hasBroken) return;
        health = isBroken ? health - 1 : health - damage;
        ShowHealth();
        punchTween.Stop(finish: true);
        punchTween = Transform.PunchScale(new Vector3(0.1f, 0.1f, 0.1f), 0.2f, 10, 1f);
        if (health <= 0) Break();
    }

    private void Break()
    {
        _hasBroken = true;
        // Troops that reach the rubble in this same step must not die on it.
        foreach (var c in GetComponents<Collider>()) c.Enabled = false;
        SoundEffects.Play(SoundManagerModule.PILLAR_BREAK);
        VibrationManagerModule.Instance.Vibrate(VibrationHolder.HapticPreset.SoftImpact);
        CurrencyManager.Instance.ChangeCurrency(CurrencyType.Gold, goldAmount, canSave: true, canNotify: true);
        EventBus<CoinCollectedEvent>.Emit(this, new CoinCollectedEvent(Transform));
        destroyParticle?.Instantiate((particleTransform ?? Transform).Position, Quaternion.Identity);
        SpearPool.DestroySparingSpears(GameObject);
    }

    private void ShowHealth()
    {
        if (healtTXT is not null)
            healtTXT.Text = health == MathF.Truncate(health) && MathF.Abs(health) < 1e6f
                ? NumberText.Of((int)health)
                : health.ToString(CultureInfo.InvariantCulture);
    }
}
