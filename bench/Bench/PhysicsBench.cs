using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Morvelt.Game;

namespace Bench;

/// <summary>
/// One fixed step of trigger detection over a level-like layout: an army of soldiers (with spears in flight) marching
/// down a track of gates, enemies, pot stacks and pillars. The army advances every step, so overlaps begin and
/// end as they do in play. With <see cref="Filtering"/> the colliders sit on the game's layers (from the shipped layer
/// matrix) and track objects are static, as in a level; without, every pair may meet, to show the sweep alone.
/// <see cref="AllPairsBaseline"/> tests every pair of the same colliders with the checks of a step without filtering.
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*PhysicsBench*' --job short
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    [Params(500, 2000)]
    public int Colliders;

    [Params(true, false)]
    public bool Filtering;

    private Transform _army = null!;
    private float _z, _trackLength;
    private Collider[] _colliders = null!;

    private sealed class Listener : Behaviour
    {
        public int Entries;
        protected internal override void OnTriggerEnter(Collider other) => Entries++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        World.Reset();
        if (Filtering)
        {
            GameStartup.RegisterContent();
            GameLayers.Apply();
        }
        var rng = new Random(1);
        var army = new GameObject("army") { Layer = Filtering ? GameLayers.Army : 0 };
        _army = army.Transform;
        var list = new List<Collider>();
        var armyBox = army.AddComponent<BoxCollider>();
        armyBox.Size = new Vector3(6, 2, 4);
        list.Add(armyBox);
        // A big army and its spears in flight; the rest are track objects, two per unit of track (a level with more
        // objects is a longer level, not a denser one).
        int soldiers = Math.Min(Colliders / 10, 150), spears = Math.Min(Colliders / 10, 150);
        for (int i = 0; i < soldiers; i++)
        {
            var s = new GameObject("soldier", _army) { Layer = Filtering ? GameLayers.Soldier : 0 };
            s.Transform.LocalPosition = new Vector3((i % 8) - 3.5f, 0.5f, -(i / 8) * 0.8f);
            var sc = s.AddComponent<SphereCollider>();
            sc.Radius = 0.35f;
            list.Add(sc);
            s.AddComponent<Listener>();
        }
        for (int i = 0; i < spears; i++)
        {
            var s = new GameObject("spear") { Layer = Filtering ? GameLayers.Spear : 0 };
            s.Transform.Position = new Vector3(rng.NextSingle() * 6 - 3, 1.5f, rng.NextSingle() * 30);
            var sb = s.AddComponent<BoxCollider>();
            sb.Size = new Vector3(0.1f, 0.1f, 1f);
            list.Add(sb);
        }
        int track = Colliders - 1 - soldiers - spears;
        for (int i = 0; i < track; i++)
        {
            var t = new GameObject("track") { Layer = Filtering ? GameLayers.TrackObject : 0 };
            t.Transform.Position = new Vector3(rng.NextSingle() * 8 - 4, 0.5f, 10 + i * 0.5f);
            Collider c;
            if (i % 3 == 0) { var b = t.AddComponent<BoxCollider>(); b.Size = new Vector3(3, 2, 0.5f); c = b; } // gates, pot stacks, pillars
            else { var e = t.AddComponent<SphereCollider>(); e.Radius = 0.6f; c = e; }                          // enemies, obstacles
            c.IsStatic = Filtering;
            list.Add(c);
        }
        _trackLength = 10 + track * 0.5f;
        _colliders = list.ToArray();
        World.Step(0f); // wake everything
        PhysicsWorld.FixedStep();
    }

    [Benchmark]
    public void FixedStep()
    {
        _z += 0.12f; // about 6 units a second at 50 steps a second
        if (_z > _trackLength) _z = 0;
        _army.Position = new Vector3(0, 0, _z);
        PhysicsWorld.FixedStep();
    }

    /// <summary>The same step's overlap work without a broad phase: every pair, the same rejections and exact tests.</summary>
    [Benchmark(Baseline = true)]
    public int AllPairsBaseline()
    {
        _z += 0.12f;
        if (_z > _trackLength) _z = 0;
        _army.Position = new Vector3(0, 0, _z);
        var all = _colliders;
        for (int i = 0; i < all.Length; i++) all[i].UpdateWorld();
        int overlaps = 0;
        for (int i = 0; i < all.Length; i++)
        {
            var a = all[i];
            for (int j = i + 1; j < all.Length; j++)
            {
                var b = all[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (!Overlap.AabbOverlap(a, b)) continue;
                if (ReferenceEquals(a.GameObject, b.GameObject)) continue;
                if (Overlap.Test(a, b)) overlaps++;
            }
        }
        return overlaps;
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();
}
