using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.CurrencyManagement;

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
        CheckRegistry(ModuleRegistry.Load());
        GameLayers.Apply();
        // The player's display settings hold from the first frame.
        Morvelt.Brisko.Persistence.PlayerSettings.Apply();
        Bootstrapper.Bootstrap();
        MusicDirector.Create();
    }

    /// <summary>The modules the game reaches through their instances: a registry without one of them would stop the
    /// game at the first use, far from the file that lacks it.</summary>
    public static readonly Type[] RequiredModules =
    [
        typeof(EventBusConfigModule), typeof(LevelServiceLocator), typeof(StartupConfigurator), typeof(SceneLevelDatabase),
        typeof(SceneLevelLoader), typeof(ProgressionManager), typeof(SplashScreenConfigModule), typeof(PelorinManager),
        typeof(UpgradeableManager), typeof(CurrencyManager), typeof(BuyableUpgradeManager), typeof(SoundManagerModule),
        typeof(VibrationManagerModule),
    ];

    /// <summary>Each module the game needs is listed once, and the shop has an upgrade for each of its buttons; else a
    /// content error naming the registry (or the upgrade list) before any module starts.</summary>
    internal static void CheckRegistry(ModuleRegistry registry)
    {
        var file = Resources.DisplayPathOf(ModuleRegistry.TypeName);
        for (int i = 0; i < registry.modules.Count; i++)
        {
            if (registry.modules[i] is not { } module) continue; // the registry's own start refuses an empty slot
            int first = registry.modules.FindIndex(m => m?.GetType() == module.GetType());
            if (first != i)
                throw new ContentException(file, $"$.modules[{i}]", $"{module.GetType().Name} is listed twice (first at $.modules[{first}]): list each module once");
        }
        foreach (var type in RequiredModules)
            if (!registry.modules.Any(m => m?.GetType() == type))
                throw new ContentException(file, "$.modules", $"missing: {type.Name}, which the game needs (the modules are listed in start-up order)");

        var shop = registry.GetModules<BuyableUpgradeManager>()!;
        foreach (var type in Templates.ShopBarPart.SpearmenUpgrades.Concat(Templates.ShopBarPart.ShieldmenUpgrades))
            if (!shop.Upgrades.Any(u => u.RelatedUpgradeType == type))
                throw new ContentException(Resources.DisplayPathOf(BuyableUpgradeManager.TypeName), "$.upgrades",
                    $"missing: an upgrade for {type}, which the shop sells");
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
