using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using TestSupport;

namespace FrameworkTestSupport;

/// <summary>Boots the level modules in code over a temporary scenes folder of empty level scenes, as the real
/// registry lists them: event-bus settings, locator, loader, progression manager, database.</summary>
public abstract class LevelsTestBase : WorldTest
{
    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "levels-tests-" + Guid.NewGuid().ToString("N"));

    protected LevelsTestBase()
    {
        Directory.CreateDirectory(Path.Combine(Folder, "Levels"));
        File.WriteAllText(Path.Combine(Folder, "Startup.json"), """{"placements":[]}""");
        File.WriteAllText(Path.Combine(Folder, "BuildList.json"), """{"scenes":["Splash.json","Startup.json"]}""");
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    protected static string LevelPath(int i) => $"Levels/L{i}.json";

    /// <summary>Starts the framework with <paramref name="types"/> as the level list (one empty scene each).</summary>
    protected SceneLevelLoader Boot(LevelType[] types,
        LevelLoadMethodAfterCompletion method = LevelLoadMethodAfterCompletion.Randomized,
        VirtualLevelIndexPersistence persistence = VirtualLevelIndexPersistence.Persistent,
        LoadSceneMode mode = LoadSceneMode.Single,
        SceneLevel[]? levels = null,
        params Module[] extra)
    {
        SceneManager.ScenesFolder = Folder;
        for (int i = 0; i < types.Length; i++)
            File.WriteAllText(Path.Combine(Folder, LevelPath(i)), """{"placements":[]}""");
        var database = new SceneLevelDatabase();
        database.SetLevels(levels ?? types.Select((t, i) => new SceneLevel(LevelPath(i), t)).ToArray());
        var loader = new SceneLevelLoader { LevelLoadMethodAfterCompletion = method, VirtualLevelIndexPersistence = persistence, LevelSceneLoadMode = mode };
        var modules = new List<Module>
        {
            new EventBusConfigModule { LogEmit = false },
            new LevelServiceLocator(),
            loader,
            new ProgressionManager(),
            database,
        };
        modules.AddRange(extra);
        Resources.Provider = new FixedResources().With(ModuleRegistry.TypeName, new ModuleRegistry { modules = modules });
        Bootstrapper.Bootstrap();
        return loader;
    }

    protected static LevelType[] Normal(int n) => Enumerable.Repeat(LevelType.Normal, n).ToArray();

    protected static ProgressionManager Progression => LevelServiceLocator.Instance.ActiveProgressionManager;

    /// <summary>Completes the current level with a success and loads the next one, letting the scene load happen.</summary>
    protected static void CompleteAndNext(ILevelLoader loader)
    {
        Progression.HandleLevelComplete(true);
        loader.LoadNextLevel();
        World.Step(1f / 60f);
    }
}
