using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Morvelt.Brisko;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace Bench;

/// <summary>
/// A level change to a scene of 300 placements, in single mode: the request and the frame that carries it out, which
/// destroys the previous copy of the scene, parses the document, builds every placement, resolves the references
/// between placements and wakes them, and starts the objects that woke in the frame before. The modules are the shipped
/// ones. The scene is written to a temporary scenes folder: the shipped level base (track, scenery, army, menus,
/// cameras) and 299 track objects in the proportions of a level: gates, enemies and end pillars. The game's own track
/// templates are not written yet, so these are stand-ins of their size built from the game's shape and soldier
/// builders: a trigger collider, a few shapes or a soldier model, a value label, settings and a reference to the base.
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
        _previousProvider = BenchContent.BootShippedGame(RegisterTrackStandIns);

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
            switch (i % 6)
            {
                case 0 or 1: // gates come in pairs
                    sb.Append($"{{ \"template\": \"{Gate}\", \"id\": \"gate{n}\", {pose}, \"settings\": {{ \"value\": {i % 7 - 3}, \"kind\": \"{(i % 2 == 0 ? "Firerate" : "Distance")}\", \"width\": 2.8, \"army\": \"#base/ArmyRoot\" }} }}");
                    break;
                case 2 or 3 or 4:
                    sb.Append($"{{ \"template\": \"{Enemy}\", \"id\": \"enemy{n}\", {pose}, \"rotation\": [0, 180, 0], \"settings\": {{ \"health\": {10 + i}, \"level\": {i % 5}, \"gold\": 5 }} }}");
                    break;
                default:
                    sb.Append($"{{ \"template\": \"{Pillar}\", \"id\": \"pillar{n}\", {pose}, \"settings\": {{ \"health\": {20 + i}, \"gold\": 10 }} }}");
                    break;
            }
        }
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }

    private const string Gate = "BenchGate";
    private const string Enemy = "BenchEnemy";
    private const string Pillar = "BenchPillar";

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Track objects of the size the game's will have: a trigger, a few shapes or a soldier, a label.</summary>
    private static void RegisterTrackStandIns()
    {
        SceneTemplates.Register(new Template<BoxCollider>(Gate, static (root, s) =>
        {
            float width = s.Get("width", 2.8f);
            int value = s.Get("value", 1);
            string kind = s.Get("kind", "Firerate");
            s.Reference<Transform>("army", _ => { });
            var green = new Color(0.2f, 0.85f, 0.4f, 0.45f);
            Shapes.Add(root.Transform, "PostL", Shape.Box, new Vector3(-width / 2, 1.5f, 0), new Vector3(0.2f, 3, 0.2f), Palette.White);
            Shapes.Add(root.Transform, "PostR", Shape.Box, new Vector3(width / 2, 1.5f, 0), new Vector3(0.2f, 3, 0.2f), Palette.White);
            Shapes.Add(root.Transform, "Panel", Shape.Box, new Vector3(0, 1.4f, 0), new Vector3(width, 2.6f, 0.05f), value >= 0 ? green : Palette.EnemyRed.WithAlpha(0.45f));
            var label = new GameObject("Value", root.Transform).AddComponent<Label3D>();
            label.Transform.LocalPosition = new Vector3(0, 3.2f, 0);
            label.Text = (value >= 0 ? "+" : "") + value.ToString(CultureInfo.InvariantCulture) + " " + kind;
            var trigger = root.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(width, 3, 0.5f);
            return trigger;
        }));
        SceneTemplates.Register(new Template<BoxCollider>(Enemy, static (root, s) =>
        {
            int health = s.Get("health", 10), level = s.Get("level", 0);
            _ = s.Get("gold", 5);
            SoldierModel.Build(root.Transform, "Model", TroopType.spearmen, level, Vector3.Zero, Palette.EnemyRed);
            var label = new GameObject("Health", root.Transform).AddComponent<Label3D>();
            label.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            label.Text = health.ToString(CultureInfo.InvariantCulture);
            var trigger = root.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(0.6f, 1.2f, 0.6f);
            return trigger;
        }));
        SceneTemplates.Register(new Template<BoxCollider>(Pillar, static (root, s) =>
        {
            int health = s.Get("health", 20);
            _ = s.Get("gold", 10);
            Shapes.Add(root.Transform, "Column", Shape.Cylinder, new Vector3(0, 1.25f, 0), new Vector3(1, 2.5f, 1), Palette.Sandstone, "stone", shadow: true);
            Shapes.Add(root.Transform, "Cap", Shape.Box, new Vector3(0, 2.6f, 0), new Vector3(1.3f, 0.2f, 1.3f), Palette.Sandstone);
            var label = new GameObject("Health", root.Transform).AddComponent<Label3D>();
            label.Transform.LocalPosition = new Vector3(0, 1.4f, -0.6f);
            label.Text = health.ToString(CultureInfo.InvariantCulture);
            var trigger = root.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(1, 2.5f, 1);
            return trigger;
        }));
    }
}
