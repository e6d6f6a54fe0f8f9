using System.Globalization;
using System.Numerics;
using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>
/// Before the run, a "Power: " figure over the spearmen and one over the shieldmen, worked out from the army's values
/// so every purchase shows; both shrink away at the level start. Before the shieldmen's first level only the spearmen's shows.
/// </summary>
public class PowerIndicator : Behaviour
{
    public GameObject? shieldmenPowerObj;
    public GameObject? spearmenPowerObj;
    public Label3D? shieldmenPowerTXT;
    public Label3D? spearmenPowerTXT;
    /// <summary>First running level number with shieldmen; 0 or less: from the start.</summary>
    public int firstShieldmenLevel;

    protected override void Start()
    {
        this.Require(shieldmenPowerObj, nameof(shieldmenPowerObj));
        this.Require(spearmenPowerObj, nameof(spearmenPowerObj));
        this.Require(shieldmenPowerTXT, nameof(shieldmenPowerTXT));
        this.Require(spearmenPowerTXT, nameof(spearmenPowerTXT));
        if (ArmyManager.IsBeforeShieldmen(firstShieldmenLevel)) shieldmenPowerObj?.SetActive(false);
    }

    protected override void OnEnable() => EventBus<LevelStartEvent>.AddListener(OnLevelStart);
    protected override void OnDisable() => EventBus<LevelStartEvent>.RemoveListener(OnLevelStart);

    private void OnLevelStart(object sender, LevelStartEvent e)
    {
        ShrinkAway(shieldmenPowerObj);
        ShrinkAway(spearmenPowerObj);
    }

    private static void ShrinkAway(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.Transform.ScaleTo(Vector3.Zero, 0.5f).WhenDone(() => obj.SetActive(false));
    }

    public void SetIndicators(float firerate, float distance, int spearmenCount, int spearmenLevel, int shieldDamage, int shieldmenCount, int shieldmenLevel)
    {
        if (spearmenPowerTXT is not null) spearmenPowerTXT.Text = Format(SpearmenPower(firerate, distance, spearmenCount, spearmenLevel));
        if (shieldmenPowerTXT is not null) shieldmenPowerTXT.Text = Format(ShieldmenPower(shieldDamage, shieldmenCount, shieldmenLevel));
    }

    /// <summary>The spearmen's figure, in single precision: ((distance − 7) × 15 × L) × (fire rate × 15) × N / 10 − N × L × 50.</summary>
    public static float SpearmenPower(float firerate, float distance, int spearmenCount, int spearmenLevel)
    {
        int n = Math.Max(1, spearmenCount + 1), l = Math.Max(1, spearmenLevel + 1);
        float a = (distance - 7f) * 15f * l;
        float b = firerate * 15f * a * n;
        return b / 10f - n * l * 50;
    }

    /// <summary>The shieldmen's figure, in double precision: (damage × L × 2) × 1.5 × N.</summary>
    public static double ShieldmenPower(int shieldDamage, int shieldmenCount, int shieldmenLevel)
    {
        int n = Math.Max(1, shieldmenCount + 1), l = Math.Max(1, shieldmenLevel + 1);
        return shieldDamage * l * 2 * 1.5 * n;
    }

    /// <summary>A figure with no decimals that is never below 0, and never "-0".</summary>
    public static string Format(double power) =>
        "Power: " + (power > 0 ? power : 0d).ToString("F0", CultureInfo.InvariantCulture);
}
