using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Morvelt.Game.Templates;

namespace Bench;

/// <summary>
/// A level change to a scene of 300 placements, in single mode: the request and the frame that carries it out, which
/// destroys the previous copy of the scene, parses the document, builds every placement, resolves the references
/// between placements and wakes them, and starts the objects that woke in the frame before. The modules are the shipped
/// ones. The scene is written to a temporary scenes folder: the shipped level base (track, scenery, army, menus,
/// cameras, pillar field) and 299 of the game's own track objects in the proportions of a level: gate pairs, money
/// enemies, archers on the ground and on platforms, spikes, saws, swinging logs, pot gates and a dozen capsules with
/// their gates, with their settings and the references between them.
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*SceneLoad*' --job short
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SceneLoadBench
{
    /// <summary>300 is the level size; 1 (the level base alone) shows what the 299 track objects add.</summary>
    [Params(1, 300)]
    public int Placements = 300;
    private const string ScenePath = "Levels/Level_Bench.json";

    private string _folder = null!;
    private IResourceProvider _previousProvider = null!;
    public int Roots;

    [GlobalSetup]
    public void Setup()
    {
        _previousProvider = BenchContent.BootShippedGame();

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
        BenchContent.ShutDown(_previousProvider, _folder);
    }

    [Benchmark]
    public void LoadLevel()
    {
        SceneManager.LoadScene(ScenePath, LoadSceneMode.Single);
        World.Step(HeadlessHost.DefaultFrameTime);
        Roots += SceneManager.ActiveScene.RootCount;
    }

    /// <summary>The level document: the level base first, then track objects spread along the track.</summary>
    public static string BuildDocument(int placements)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"placements\": [\n");
        sb.Append("    { \"template\": \"LevelBase\", \"id\": \"base\", \"settings\": { \"trackLength\": 220 } }");
        for (int i = 1; i < placements; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            float x = (i % 3 - 1) * 1.8f, z = 6f + i * 0.7f;
            string pose = $"\"position\": [{F(x)}, 0, {F(z)}]";
            sb.Append(",\n    ");
            sb.Append((i % 12) switch
            {
                // Gates come in pairs, the second naming the first.
                0 => $"{{ \"template\": \"Gate\", \"id\": \"gate{n}\", {pose}, \"settings\": {{ \"type\": \"Firerate\", \"value\": {i % 7 - 3}, \"divisor\": 10 }} }}",
                1 when i > 1 => $"{{ \"template\": \"Gate\", {pose}, \"settings\": {{ \"type\": \"Distance\", \"value\": {i % 5}, \"pair\": \"#gate{(i - 1).ToString(CultureInfo.InvariantCulture)}\" }} }}",
                1 => $"{{ \"template\": \"Gate\", {pose}, \"settings\": {{ \"type\": \"Distance\", \"value\": {i % 5} }} }}",
                2 or 3 or 4 => $"{{ \"template\": \"MoneyEnemy\", {pose}, \"settings\": {{ \"health\": {10 + i % 20}, \"gold\": 5 }} }}",
                5 => $"{{ \"template\": \"ArcherEnemy\", {pose}, \"settings\": {{ \"health\": 8 }} }}",
                6 => $"{{ \"template\": \"PlatformArcherEnemy\", {pose}, \"settings\": {{ \"health\": 10 }} }}",
                7 => $"{{ \"template\": \"Spikes\", {pose} }}",
                8 => $"{{ \"template\": \"Saw\", {pose}, \"settings\": {{ \"slide\": 1 }} }}",
                9 => $"{{ \"template\": \"SwingingLog\", {pose} }}",
                10 => $"{{ \"template\": \"PotGate\", {pose}, \"settings\": {{ \"pots\": 10 }} }}",
                // Capsules, every other time, behind the capsule gate that names them.
                _ when i % 24 == 11 => $"{{ \"template\": \"Capsule\", \"id\": \"capsule{n}\", {pose} }}",
                _ => $"{{ \"template\": \"CapsuleGate\", {pose}, \"settings\": {{ \"capsule\": \"#capsule{(i - 12).ToString(CultureInfo.InvariantCulture)}\" }} }}",
            });
        }
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
