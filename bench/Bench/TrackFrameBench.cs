using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Morvelt.Game;

namespace Bench;

/// <summary>
/// One steady frame (<see cref="World.Step"/>) of a level laid out with the game's own track objects doing their own
/// work while the army waits at the start (the army marching among them is <see cref="ArmyFrameBench"/>): 40 enemies
/// (money enemies, archers on the ground and on platforms, the archers shooting), 6 capsules regenerating with their
/// allies in the pods, 10 pot gates, gate pairs, spikes, sliding saws and swinging logs, the main gate and triggers,
/// about 300 colliders with the arrows in flight, standing still as on a real track. The level is loaded from a scene
/// document through the shipped modules and templates, and warmed up long enough that the archers' arrows come back
/// to their bows.
/// Targets: at most 0.5 ms and 0 bytes a frame.
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*TrackFrameBench*' --job short
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TrackFrameBench
{
    private const string ScenePath = "Levels/Level_TrackBench.json";
    private string _folder = null!;
    private IResourceProvider _previousProvider = null!;

    /// <summary>Colliders in the level once warm (arrows in flight included).</summary>
    public int Colliders;

    [GlobalSetup]
    public void Setup()
    {
        _previousProvider = BenchContent.BootShippedGame();
        _folder = BenchContent.LoadLevel(ScenePath, BuildDocument());
        // Long enough for every archer's first arrows to run out their life and be shot again.
        HeadlessHost.Run(600);
        Colliders = PhysicsWorld.ColliderCount;
        Console.WriteLine($"// TrackFrameBench: {Colliders} colliders, {GameObject.FindAll<Enemy>().Count} enemies, " +
            $"{GameObject.FindAll<Capsule>().Count} capsules, {GameObject.FindAll<PotGate>().Count} pot gates");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchContent.ShutDown(_previousProvider, _folder);
    }

    [Benchmark]
    public void StepOneFrame() => World.Step(HeadlessHost.DefaultFrameTime);

    /// <summary>The level: its base, then the track objects spread along 560 units of track.</summary>
    public static string BuildDocument()
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"placements\": [\n");
        sb.Append("    { \"template\": \"LevelBase\", \"id\": \"base\", \"settings\": { \"trackLength\": 600 } }");
        float z = 30f;
        void Add(string json) => sb.Append(",\n    ").Append(json);
        string At(float x, float dz = 0) => $"\"position\": [{F(x)}, 0, {F(z + dz)}]";
        for (int i = 0; i < 40; i++)
        {
            // A stretch of track: a gate pair, an enemy, an obstacle; every fourth a capsule, pot gate or extra gates.
            string n = i.ToString(CultureInfo.InvariantCulture);
            Add($"{{ \"template\": \"Gate\", \"id\": \"g{n}a\", {At(-1.5f)}, \"settings\": {{ \"type\": \"Firerate\", \"value\": {i % 9 - 3}, \"divisor\": 10, \"pair\": \"#g{n}b\" }} }}");
            Add($"{{ \"template\": \"Gate\", \"id\": \"g{n}b\", {At(1.5f)}, \"settings\": {{ \"type\": \"Distance\", \"value\": {i % 5} }} }}");
            string enemy = (i % 4) switch
            {
                0 or 1 => "\"template\": \"MoneyEnemy\", \"settings\": { \"health\": 12, \"gold\": 10 }",
                2 => "\"template\": \"ArcherEnemy\", \"settings\": { \"health\": 8 }",
                _ => "\"template\": \"PlatformArcherEnemy\", \"settings\": { \"health\": 10 }",
            };
            Add($"{{ {enemy}, {At(i % 2 == 0 ? -1f : 1f, 4)} }}");
            string obstacle = (i % 3) switch
            {
                0 => "\"template\": \"Spikes\"",
                1 => "\"template\": \"Saw\", \"settings\": { \"slide\": 1.2 }",
                _ => "\"template\": \"SwingingLog\"",
            };
            Add($"{{ {obstacle}, {At(i % 3 == 2 ? 0f : (i % 2 == 0 ? 1.5f : -1.5f), 7)} }}");
            if (i % 10 < 2) Add($"{{ \"template\": \"Spikes\", \"settings\": {{ \"width\": 1.2 }}, {At(i % 2 == 0 ? -2f : 2f, 9)} }}");
            if (i % 7 == 3 && i < 42)
            {
                Add($"{{ \"template\": \"CapsuleGate\", {At(0, 10)}, \"settings\": {{ \"capsule\": \"#c{n}\" }} }}");
                Add($"{{ \"template\": \"Capsule\", \"id\": \"c{n}\", {At(0, 12)} }}");
            }
            if (i % 4 == 1) Add($"{{ \"template\": \"PotGate\", {At(i % 8 == 1 ? -1.4f : 1.4f, 12)}, \"settings\": {{ \"pots\": 10 }} }}");
            if (i % 10 == 5) Add($"{{ \"template\": \"PlayerTrigger\", {At(0, 13)} }}");
            z += 14f;
        }
        Add("{ \"template\": \"MainGate\", \"position\": [4.5, 0, 596] }");
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
