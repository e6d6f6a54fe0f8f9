using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace Bench;

/// <summary>
/// One steady frame (<see cref="World.Step"/>) of a running level with a big army throwing: 48 spearmen and 12
/// shieldmen marching, about 500 spears in flight, and 300 track colliders ahead of the army (100 targets the spears
/// stick in, 200 other objects), on the shipped modules, layers and templates. The level is the shipped level base
/// loaded from a scene document.
/// <para>Two stand-ins keep the frame steady for as long as the benchmark runs: the track objects ride along with the
/// army at a fixed distance ahead (so they are moving colliders, which costs the physics more than the static ones of a
/// real track), and the spearmen throw a bench spear whose flight lasts about three seconds, so that 500 are in the air
/// at the shipped fire rates instead of the 1250 throws a second that half-second flights would need.</para>
/// Targets: at most 0.5 ms and 0 bytes a frame.
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*ArmyFrameBench*' --job short
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ArmyFrameBench
{
    private const string ScenePath = "Levels/Level_ArmyBench.json";
    private const float FlightSecondsPerUnit = 0.3f;
    private string _folder = null!;
    private IResourceProvider _previousProvider = null!;

    public int Soldiers, Colliders, SpearsInFlight, SpearsAlive;

    /// <summary>The bench spear: the shipped level-4 spear, slowed down.</summary>
    private static readonly Template<Spear> SlowSpear = new("BenchSpear", static root =>
    {
        var spear = ArmyTemplates.BuildSpear(root, 4);
        spear.speed = FlightSecondsPerUnit;
        return spear;
    });

    /// <summary>Moves the track objects along with the army.</summary>
    private sealed class Treadmill : Behaviour
    {
        public float speed;
        protected internal override void Update() => Transform.Translate(new Vector3(0, 0, speed * Time.DeltaTime));
    }

    [GlobalSetup]
    public void Setup()
    {
        _previousProvider = BenchContent.BootShippedGame();
        var values = UpgradeableManager.Instance;
        foreach (var (type, value) in new[] { (UpgradeType.SpearmenCount, 47f), (UpgradeType.ShieldmenCount, 11f), (UpgradeType.Firerate, 2.9f), (UpgradeType.Distance, 12f) })
            values.Upgradeables.Single(u => u.Type == type).SetValue(value);

        _folder = BenchContent.LoadLevel(ScenePath,
            """{ "placements": [ { "template": "LevelBase", "id": "base", "settings": { "trackLength": 2000, "firstShieldmenLevel": 0 } } ] }""");

        var level = LevelBase.Active!;
        var army = level.Army;
        // The march goes on for as long as the benchmark does: no end line, no pillars to stop it.
        level.PillarField.Root.GameObject.SetActive(false);
        foreach (var s in army.Manager.spearmens) s.spears = Enumerable.Repeat(SlowSpear, s.spears.Length).ToArray();
        army.Manager.SetUpgrades();
        BuildTrack(army.Root, army.Mover.moveSpeed);

        EventBus<LevelStartEvent>.Emit(this, new LevelStartEvent());
        // Past the first spears' whole lives, so the spear pool and every list have grown to their steady size.
        HeadlessHost.Run(60 * 12);
        Soldiers = army.Manager.spearmens.Count + army.Manager.shieldmens.Count;
        Colliders = PhysicsWorld.ColliderCount;
        var spears = GameObject.FindAll<Spear>();
        SpearsAlive = spears.Count;
        SpearsInFlight = spears.Count(static s => s.IsFlying);
        Console.WriteLine($"// ArmyFrameBench: {Soldiers} soldiers, {SpearsInFlight} spears in flight of {SpearsAlive} alive, {Colliders} colliders");
    }

    /// <summary>300 boxes on the track-object layer in a grid from 4 to 40 units ahead of the army, every third a
    /// target that spears stick in.</summary>
    private static void BuildTrack(Transform army, float speed)
    {
        var track = new GameObject("BenchTrack");
        track.Transform.Position = army.Position;
        track.AddComponent<Treadmill>().speed = speed;
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("Thing" + i, track.Transform) { Layer = GameLayers.TrackObject };
            go.Transform.LocalPosition = new Vector3(-2.5f + i % 10 * 0.55f, 0, 4f + i / 10 * 1.2f);
            var box = go.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, 1, 0);
            box.Size = new Vector3(0.4f, 2, 0.4f);
            if (i % 3 != 0) continue;
            var target = go.AddComponent<ShootableTarget>();
            target.isParentable = true;
            target.targetOffset = new Vector3(0.15f, 0.4f, 0.1f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var spears = GameObject.FindAll<Spear>();
        Console.WriteLine($"// ArmyFrameBench at the end: {spears.Count(static s => s.IsFlying)} spears in flight of {spears.Count} alive, " +
            $"{LevelBase.Active!.Army.Manager.spearmens.Count} spearmen");
        World.Reset();
        Resources.Provider = _previousProvider;
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void StepOneFrame() => World.Step(HeadlessHost.DefaultFrameTime);
}
