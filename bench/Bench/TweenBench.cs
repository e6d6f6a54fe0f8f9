using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One tick of 1,000 running tweens of the kinds a level runs at once (moves, jumps, punches, rotations, float fades),
/// and a burst of 1,000 tweens created and finished, to show that pooled tweens cost no garbage once warm.
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*TweenBench*' --job short
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const int Count = 1000;
    private Transform[] _targets = null!;
    private float _alpha;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        World.Reset();
        _targets = new Transform[Count];
        for (int i = 0; i < Count; i++) _targets[i] = new GameObject("t").Transform;
        World.Step(1f / 60f); // sets the frame time the ticks use
        for (int i = 0; i < Count; i++)
        {
            var t = _targets[i];
            // Long durations keep them running for the whole measurement.
            switch (i % 5)
            {
                case 0: t.MoveTo(new Vector3(i, 0, 100), 1e6f); break;
                case 1: t.JumpTo(new Vector3(0, 0, i), 2f, 1, 1e6f).WithEasing(Easing.InSine); break;
                case 2: t.PunchScale(new Vector3(0.15f), 1e6f); break;
                case 3: t.RotateLocalTo(new Vector3(0, 270, 0), 1e6f); break;
                default: Tween.To(() => _alpha, v => _alpha = v, 1f, 1e6f).BindTo(t); break;
            }
        }
        // Warm the pool for the burst benchmark.
        Burst();
    }

    [Benchmark]
    public void TickThousandRunning() => TweenRunner.Tick();

    [Benchmark]
    public void CreateAndFinishThousand() => Burst();

    private void Burst()
    {
        for (int i = 0; i < Count; i++) _targets[i].PunchScale(new Vector3(0.1f), 0.3f).Finish();
        TweenRunner.Tick(); // returns the finished bodies to the pool
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();
}
