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
/// shieldmen marching, about 500 spears in flight, and the game's own track objects ahead of the army: 40 enemies (the
/// archers among them shooting), 6 capsules regenerating with allies in their pods, 10 pot gates, gate pairs, spikes,
/// sliding saws and swinging logs, with 100 targets the spears stick in nearer the army; about 300 track colliders in
/// all with the arrows in flight, on the shipped modules, layers and templates. The level is the shipped level base
/// loaded from a scene document.
/// <para>Stand-ins keep the frame steady for as long as the benchmark runs: the track rides along with the army at a
/// fixed distance ahead (so its colliders move, which costs the physics more than the static ones of a real track);
/// the spears land in plain targets within the throwing range while the track objects stand beyond it (a real hit
/// ends in a death, a pickup or a pot, each a one-off, not a frame of the march), the archers far enough ahead that
/// their arrows run out of life before they reach the army; and the spearmen throw a bench spear whose flight lasts
/// about three seconds, so that 500 are in the air at the shipped fire rates instead of the 1250 throws a second that
/// half-second flights would need.</para>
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

    public int Soldiers, Colliders, TrackColliders, SpearsInFlight, SpearsAlive;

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
        TrackColliders = GameObject.FindAll<Collider>().Count(static c => c.GameObject.Layer == GameLayers.TrackObject || c.GetComponent<ConveyorObj>() is not null);
        var spears = GameObject.FindAll<Spear>();
        SpearsAlive = spears.Count;
        SpearsInFlight = spears.Count(static s => s.IsFlying);
        Console.WriteLine($"// ArmyFrameBench: {Soldiers} soldiers, {SpearsInFlight} spears in flight of {SpearsAlive} alive, {Colliders} colliders ({TrackColliders} on the track), " +
            $"{GameObject.FindAll<Enemy>().Count} enemies, {GameObject.FindAll<Capsule>().Count} capsules, {GameObject.FindAll<PotGate>().Count} pot gates, " +
            $"{GameObject.FindAll<EnemyArrow>().Count} arrows in flight");
    }

    /// <summary>The track, riding with the army: 100 targets the spears stick in, from 4 to 40 units ahead, then the track
    /// objects from 46 units on, the archers from 80.</summary>
    private static void BuildTrack(Transform army, float speed)
    {
        var track = new GameObject("BenchTrack");
        track.Transform.Position = army.Position;
        track.AddComponent<Treadmill>().speed = speed;
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("Target" + i, track.Transform) { Layer = GameLayers.TrackObject };
            go.Transform.LocalPosition = new Vector3(-2.5f + i % 10 * 0.55f, 0, 4f + i / 10 * 3.6f);
            var box = go.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, 1, 0);
            box.Size = new Vector3(0.4f, 2, 0.4f);
            var target = go.AddComponent<ShootableTarget>();
            target.isParentable = true;
            target.targetOffset = new Vector3(0.15f, 0.4f, 0.1f);
        }
        BuildTrackObjects(track.Transform);
    }

    private static void BuildTrackObjects(Transform track)
    {
        var rot = Quaternion.Identity;
        Vector3 At(float x, float z) => track.Position + new Vector3(x, 0, z);
        for (int i = 0; i < 20; i++)
        {
            float z = 46f + i * 7f;
            if (i < 12)
            {
                var left = GateTemplate.Template.Instantiate(new GateSettings { type = UpgradeType.Firerate, value = i % 7 - 3, divisor = 10 }, At(-1.5f, z), rot, track);
                GateTemplate.Template.Instantiate(new GateSettings { type = UpgradeType.Distance, value = i % 4, pair = left }, At(1.5f, z), rot, track);
            }
            if (i < 16) EnemyTemplates.MoneyEnemy.Instantiate(new MoneyEnemySettings { health = 12 }, At(i % 2 == 0 ? -1f : 1f, z + 2), rot, track);
            if (i < 8) ObstacleTemplates.Spikes.Instantiate(new SpikesSettings(), At(i % 2 == 0 ? 1.8f : -1.8f, z + 3.5f), rot, track);
            if (i < 8) ObstacleTemplates.Saw.Instantiate(new SawSettings { slide = 1f, phase = i * 40 }, At(0, z + 5f), rot, track);
            if (i < 8) ObstacleTemplates.SwingingLog.Instantiate(new SwingingLogSettings { phase = i * 45 }, At(0, z + 6f), rot, track);
            if (i < 10) PotTemplates.PotGate.Instantiate(new PotGateSettings(), At(i % 2 == 0 ? -1.4f : 1.4f, z + 4f), rot, track);
            if (i < 6)
            {
                var capsule = CapsuleTemplates.Template.Instantiate(new CapsuleSettings(), At(0, z + 3f), rot, track);
                CapsuleTemplates.GateTemplate.Instantiate(new CapsuleGateSettings { capsule = capsule }, At(0, z + 1f), rot, track);
            }
        }
        // Far enough ahead that an arrow, closing on the marching army, runs out of life first.
        for (int i = 0; i < 12; i++)
        {
            float z = 90f + i * 6f;
            EnemyTemplates.Archer.Instantiate(new ArcherSettings(), At(1.5f, z), rot, track);
            EnemyTemplates.PlatformArcher.Instantiate(new PlatformArcherSettings(), At(-1.5f, z + 3f), rot, track);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var spears = GameObject.FindAll<Spear>();
        Console.WriteLine($"// ArmyFrameBench at the end: {spears.Count(static s => s.IsFlying)} spears in flight of {spears.Count} alive, " +
            $"{LevelBase.Active!.Army.Manager.spearmens.Count} spearmen, {GameObject.FindAll<Enemy>().Count(static e => e.healt > 0)} enemies standing");
        BenchContent.ShutDown(_previousProvider, _folder);
    }

    [Benchmark]
    public void StepOneFrame() => World.Step(HeadlessHost.DefaultFrameTime);
}
