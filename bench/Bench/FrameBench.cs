using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One whole engine frame (<see cref="World.Step"/>: fixed steps, updates, late updates, routines, tweens) with 2,000
/// behaviours that each move their object a little, as marching soldiers and track objects do, with or without
/// 2,000 idle renderers beside them (a level's scenery, armour and props: drawn, never ticked).
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*FrameBench*' --job short
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private const int Count = 2000;

    [Params(0, 2000)]
    public int IdleRenderers;

    private sealed class Marcher : Behaviour
    {
        public float Speed = 1;
        protected internal override void Update() =>
            Transform.LocalPosition += new Vector3(0, 0, Speed * Time.DeltaTime);
    }

    private sealed class Follower : Behaviour
    {
        public Transform? Target;
        protected internal override void LateUpdate()
        {
            if (Target is { } t) Transform.Position = Vector3.Lerp(Transform.Position, t.Position, 0.1f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        World.Reset();
        var root = new GameObject("army");
        Transform? last = null;
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("unit", root.Transform);
            go.Transform.LocalPosition = new Vector3(i % 10, 0, i / 10);
            // Three in four march; the rest follow the one before them, to mix update and late update.
            if (i % 4 != 3) go.AddComponent<Marcher>().Speed = 1 + i % 3;
            else go.AddComponent<Follower>().Target = last;
            last = go.Transform;
        }
        var props = new GameObject("props");
        for (int i = 0; i < IdleRenderers; i++)
        {
            var go = new GameObject("prop", props.Transform);
            go.Transform.LocalPosition = new Vector3(i % 20, 0, i / 20);
            go.AddComponent<MeshRenderer>();
        }
        World.Step(1f / 60f); // starts every behaviour
    }

    [Benchmark]
    public void StepOneFrame() => World.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => World.Reset();
}
