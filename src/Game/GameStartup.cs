using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;

namespace Morvelt.Game;

/// <summary>The game's start: its content types and templates, the framework's modules, then the splash (build index 0).
/// The desktop host and headless runs call <see cref="Boot"/> (or <see cref="BootAtLevel"/>) once per process.</summary>
public static class GameStartup
{
    /// <summary>Registers what content files of the game may name: asset types and scene templates.</summary>
    public static void RegisterContent()
    {
        GameAssetTypes.RegisterAll();
        Templates.GameTemplates.RegisterAll();
    }

    public static void Boot()
    {
        StartModules();
        SceneManager.LoadScene(0);
    }

    /// <summary>Starts straight on level <paramref name="levelIndex"/> of the level list (0 is its first, the
    /// tutorial), without the splash and the start-up scene. The level loader loads it as the level in play, with
    /// that index as its running number, so its title, its era scaling, its completion and the level after it are
    /// what they are in play. An index outside the list is an <see cref="ArgumentOutOfRangeException"/> saying the
    /// range.</summary>
    public static void BootAtLevel(int levelIndex)
    {
        StartModules();
        var levels = LevelServiceLocator.Instance.ActiveDatabase;
        if (levelIndex < 0 || levelIndex >= levels.LevelCount)
            throw new ArgumentOutOfRangeException(null, $"there is no level {levelIndex}: the level list holds levels 0 to {levels.LevelCount - 1}");
        LevelServiceLocator.Instance.ActiveLoader.LoadLevelWithIndex(levelIndex, isReload: false, overwriteVirtualIndex: true);
    }

    /// <summary>Registers the content types and templates and starts the modules of the registry, without loading
    /// a scene: the first half of <see cref="Boot"/>, for tools that load scenes themselves.</summary>
    public static void StartModules()
    {
        RegisterContent();
        FrameworkAssetTypes.RegisterAll();
        // Without its registry the game has nothing to start; say which file is missing rather than only that none was found.
        if (Resources.LoadAll<ModuleRegistry>(ModuleRegistry.TypeName).Length == 0)
            throw new ContentException(Resources.DisplayPathOf(ModuleRegistry.TypeName), "$",
                "missing: the module registry, which lists the modules to start, must be a file here");
        GameLayers.Apply();
        Bootstrapper.Bootstrap();
    }
}

/// <summary>The game's configuration types that content files may name in "$type".</summary>
public static class GameAssetTypes
{
    public static void RegisterAll()
    {
        AssetTypes.Register<PelorinManager>();
        AssetTypes.Register<CollisionLayerSettings>();
        VibrationAssetTypes.Register();
    }
}
