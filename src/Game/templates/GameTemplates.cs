using Engine;

namespace Morvelt.Game.Templates;

/// <summary>
/// Registers every template that the game's content may name. A template is declared once, as a static field of a
/// class here (see <see cref="Template"/>), and the same object is placed by scenes and spawned by code; add each new
/// one to the list below.
/// </summary>
public static class GameTemplates
{
    public static void RegisterAll() => SceneTemplates.Register(
        StartupTemplates.SplashTitle,
        StartupTemplates.FirstLevelLoader,
        LevelBase.Template,
        VibrationTemplates.Holder,
        WaitingAllyTemplates.Spearman,
        WaitingAllyTemplates.Shieldman,
        GateTemplate.Template,
        EnemyTemplates.MoneyEnemy,
        EnemyTemplates.Archer,
        EnemyTemplates.PlatformArcher,
        ObstacleTemplates.Saw,
        ObstacleTemplates.Spikes,
        ObstacleTemplates.SwingingLog,
        CapsuleTemplates.Template,
        CapsuleTemplates.GateTemplate,
        PotTemplates.PotGate,
        MainGateTemplates.Template,
        MainGateTemplates.Trigger);
}
