using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Morvelt.Brisko;
using Morvelt.Game;

namespace Bench;

/// <summary>
/// A level change to a scene of 300 placements, in single mode: the request and the frame that carries it out, which
/// destroys the previous copy of the scene, parses the document, builds every placement and wakes it, and starts the
/// objects that woke in the frame before. The modules are the shipped ones. The scene is written to a temporary
/// scenes folder: one level base (track, scenery, army, menus, cameras) and 299 smaller placements, each a canvas with
/// a few images, labels and an animator (the splash title, posed and given settings the way track objects will be).
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*SceneLoad*' --job short
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SceneLoadBench
{
    /// <summary>300 is the level size; 1 (the level base alone) shows what the 299 small placements add.</summary>
    [Params(1, 300)]
    public int Placements = 300;
    private const string ScenePath = "Levels/Level_Bench.json";

    private string _folder = null!;
    private IResourceProvider _previousProvider = null!;
    public int Roots;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        World.Reset();
        PlayerPrefs.Store = new InMemoryKeyValueStore();
        Audio.Device = new NullAudioDevice { RecordPlays = false };
        _previousProvider = Resources.Provider;
        Resources.Provider = new JsonResourceProvider(Path.Combine(FindContent(), "Resources"));
        GameStartup.RegisterContent();
        Bootstrapper.Bootstrap();

        _folder = Path.Combine(Path.GetTempPath(), "pm-scene-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_folder, "Levels"));
        File.WriteAllText(Path.Combine(_folder, ScenePath), BuildDocument(Placements));
        SceneManager.ScenesFolder = _folder;

        // One load up front so the first measured change also destroys a scene, like every later one.
        LoadLevel();
        if (SceneManager.ActiveScene.RootCount != Placements) throw new InvalidOperationException($"expected {Placements} roots, got {SceneManager.ActiveScene.RootCount}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        Resources.Provider = _previousProvider;
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void LoadLevel()
    {
        SceneManager.LoadScene(ScenePath, LoadSceneMode.Single);
        World.Step(HeadlessHost.DefaultFrameTime);
        Roots += SceneManager.ActiveScene.RootCount;
    }

    /// <summary>The level document: the level base first, then small placements spread along the track.</summary>
    public static string BuildDocument(int placements)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"placements\": [\n");
        sb.Append("    { \"template\": \"LevelBase\", \"id\": \"base\", \"settings\": { \"theme\": \"grass\", \"trackLength\": 220, \"spearmen\": 6, \"shieldmen\": 3 } }");
        for (int i = 1; i < placements; i++)
        {
            float x = (i % 3 - 1) * 1.8f, z = 6f + i * 0.7f;
            sb.Append(",\n    { \"template\": \"SplashTitle\", \"id\": \"obj").Append(i.ToString(CultureInfo.InvariantCulture))
              .Append("\", \"name\": \"Marker ").Append(i.ToString(CultureInfo.InvariantCulture))
              .Append("\", \"position\": [").Append(x.ToString(CultureInfo.InvariantCulture)).Append(", 0, ").Append(z.ToString(CultureInfo.InvariantCulture))
              .Append("], \"rotation\": [0, ").Append((i * 15 % 360).ToString(CultureInfo.InvariantCulture))
              .Append(", 0], \"settings\": { \"title\": \"x").Append((i % 5 + 1).ToString(CultureInfo.InvariantCulture)).Append("\", \"duration\": 2.0 } }");
        }
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>The content folder beside the program, else the repository's, found by walking up.</summary>
    private static string FindContent()
    {
        if (Directory.Exists(Path.Combine(Application.ContentPath, "Resources"))) return Application.ContentPath;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Resources")) && Directory.Exists(Path.Combine(candidate, "Scenes"))) return candidate;
        }
        throw new DirectoryNotFoundException("content folder with Resources not found");
    }
}
