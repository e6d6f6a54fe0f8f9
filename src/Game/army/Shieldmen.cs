using System.Globalization;
using System.Numerics;
using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>
/// A shieldman: marches in the front row, soaks obstacle damage (level + 3 health, shown over his head) and bashes his
/// shield forward whenever the shield line strikes. Gates do not change him.
/// </summary>
public class Shieldmen : Troop
{
    /// <summary>Extra health over the level.</summary>
    public const int BaseHealth = 3;

    /// <summary>His share of the shield line's damage; a recruit keeps his template's.</summary>
    public int shieldDamage = 1;
    public Animator? anim;
    public Animator? shieldAnim;
    public Label3D? healtTxt;
    /// <summary>The wound punch, apart from the one a purchase gives.</summary>
    public new Tween punchTween;

    protected override void OnEnable()
    {
        EventBus<LevelStartEvent>.AddListener(OnLevelStart);
        EventBus<InGameUpgradeValueChangedEvent>.AddListener(OnInGameUpgradeableValueChanged);
        EventBus<ShieldHitEvent>.AddListener(ShieldHitRequest);
    }

    protected override void OnDisable()
    {
        EventBus<LevelStartEvent>.RemoveListener(OnLevelStart);
        EventBus<InGameUpgradeValueChangedEvent>.RemoveListener(OnInGameUpgradeableValueChanged);
        EventBus<ShieldHitEvent>.RemoveListener(ShieldHitRequest);
    }

    private void OnLevelStart(object sender, LevelStartEvent e)
    {
        StartWalking();
        SetHealthVisual();
    }

    /// <summary>Gates are for spearmen.</summary>
    private void OnInGameUpgradeableValueChanged(object sender, InGameUpgradeValueChangedEvent e) { }

    private void ShieldHitRequest(object sender, ShieldHitEvent e) => shieldAnim?.SetTrigger(TroopAnimation.IsHit);

    public void StartWalking() => anim?.SetBool(TroopAnimation.IsRunStart, true);

    public void SetHealthVisual()
    {
        if (healtTxt is not null) healtTxt.Text = NumberText.Of(health);
    }

    /// <summary>Shows the health the obstacle left and flinches; the caller has lowered it already.</summary>
    public override void TakeDamage()
    {
        SetHealthVisual();
        // Either punch may be running; both end first, so the scale never grows.
        base.punchTween.Stop(finish: true);
        punchTween.Stop(finish: true);
        punchTween = Transform.PunchScale(new Vector3(0.2f), 0.3f, 10, 1f);
    }

    public override void SetOther(int num) => health = num + BaseHealth;
}
