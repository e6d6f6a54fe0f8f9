using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>The game's start: its content types and templates, the framework's modules, then the splash (build index 0).
/// The desktop host and headless runs call <see cref="Boot"/> once per process.</summary>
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
        RegisterContent();
        FrameworkAssetTypes.RegisterAll();
        // Without its registry the game has nothing to start; say which file is missing rather than only that none was found.
        if (Resources.LoadAll<ModuleRegistry>(ModuleRegistry.TypeName).Length == 0)
            throw new ContentException(Resources.DisplayPathOf(ModuleRegistry.TypeName), "$",
                "missing: the module registry, which lists the modules to start, must be a file here");
        GameLayers.Apply();
        Bootstrapper.Bootstrap();
        SceneManager.LoadScene(0);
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
