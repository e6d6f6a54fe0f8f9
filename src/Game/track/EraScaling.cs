using Morvelt.Brisko.LevelManagement;

namespace Morvelt.Game;

/// <summary>
/// How the era (<see cref="EraManager.CurrentEra"/>) and the running level number make track objects tougher. Objects
/// read them once, when they start, so an era change never alters a level in progress.
/// </summary>
public static class EraScaling
{
    /// <summary>The active loader's running level number.</summary>
    public static int VirtualLevelIndex => LevelServiceLocator.Instance.ActiveLoader.VirtualCurrentLevelIndex;

    /// <summary>An enemy's health: the configured value in era 0; later eras add the value once per era and the era once
    /// per six levels played (10 in era 2 at level 13 gives 10 + 20 + 4 = 34).</summary>
    public static float EnemyHealth(float configured, int era, int virtualLevelIndex) =>
        era == 0 ? configured : configured + configured * era + era * (virtualLevelIndex / 6);

    /// <summary>An enemy's health for the stored era; the level number is read only when the era asks for it.</summary>
    public static float EnemyHealth(float configured)
    {
        int era = EraManager.CurrentEra;
        return era == 0 ? configured : EnemyHealth(configured, era, VirtualLevelIndex);
    }

    /// <summary>A capsule's first pod health: the configured value, once more per completed era.</summary>
    public static float CapsuleHealth(float configured, int era) => era == 0 ? configured : configured + configured * era;
}
