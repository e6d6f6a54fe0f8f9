/*
 * Registers the level locator, scene list, loader, progression and splash screen modules with
 * AssetTypes, in a private partial method of FrameworkAssetTypes.
 */
using Engine;
using Morvelt.Brisko.LevelManagement;

namespace Morvelt.Brisko;

public static partial class FrameworkAssetTypes
{
    static partial void RegisterLevelTypes()
    {
        AssetTypes.Register<LevelServiceLocator>();
        AssetTypes.Register<SceneLevelDatabase>();
        AssetTypes.Register<SceneLevelLoader>();
        AssetTypes.Register<ProgressionManager>();
        AssetTypes.Register<SplashScreenConfigModule>();
    }
}
