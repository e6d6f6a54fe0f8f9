using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One fixed step of trigger detection over a level-like layout: an army of soldiers (with spears in flight) marching
/// down a track of gates, enemies, pot stacks and pillars. The army advances every step, so overlaps begin and
/// end as they do in play.
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*PhysicsBench*' --job short
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    [Params(500, 2000)]
    public int Colliders;

    private Transform _army = null!;
    private float _z, _trackLength;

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
        var rng = new Random(1);
        var army = new GameObject("army");
        _army = army.Transform;
        army.AddComponent<BoxCollider>().Size = new Vector3(6, 2, 4);
        // A big army and its spears in flight; the rest are track objects, two per unit of track (a level with more
        // objects is a longer level, not a denser one).
        int soldiers = Math.Min(Colliders / 10, 150), spears = Math.Min(Colliders / 10, 150);
        for (int i = 0; i < soldiers; i++)
        {
            var s = new GameObject("soldier", _army);
            s.Transform.LocalPosition = new Vector3((i % 8) - 3.5f, 0.5f, -(i / 8) * 0.8f);
            s.AddComponent<SphereCollider>().Radius = 0.35f;
            s.AddComponent<Listener>();
        }
        for (int i = 0; i < spears; i++)
        {
            var s = new GameObject("spear");
            s.Transform.Position = new Vector3(rng.NextSingle() * 6 - 3, 1.5f, rng.NextSingle() * 30);
            s.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 1f);
        }
        int track = Colliders - 1 - soldiers - spears;
        for (int i = 0; i < track; i++)
        {
            var t = new GameObject("track");
            t.Transform.Position = new Vector3(rng.NextSingle() * 8 - 4, 0.5f, 10 + i * 0.5f);
            if (i % 3 == 0) t.AddComponent<BoxCollider>().Size = new Vector3(3, 2, 0.5f); // gates, pot stacks, pillars
            else t.AddComponent<SphereCollider>().Radius = 0.6f;                         // enemies, obstacles
        }
        _trackLength = 10 + track * 0.5f;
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

    [GlobalCleanup]
    public void Cleanup() => World.Reset();
}
