/*
 * Tells apart the two splash moments that emit events and spawn templates.
 */
namespace Morvelt.Brisko.LevelManagement;

public enum SplashScreenLifetimeStage
{
    BeforeAnimation = 0,
    AfterAnimation = 1,
}
