using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One tick of 10,000 running float tweens (getter and setter into a field each), the shape of fades and counters.
/// Per tween: divide the mean by 10,000. Allocated bytes are per tick.
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*FloatTweenBench*' --job short
/// </summary>
[MemoryDiagnoser]
public class FloatTweenBench
{
    private const int Count = 10_000;

    private sealed class Box
    {
        public float Value;
    }

    private Box[] _boxes = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        World.Reset();
        World.Step(1f / 60f); // sets the frame time the ticks use
        _boxes = new Box[Count];
        for (int i = 0; i < Count; i++)
        {
            var b = _boxes[i] = new Box();
            // Long durations keep them running for the whole measurement.
            Tween.To(() => b.Value, v => b.Value = v, 1f, 1e6f).WithEasing(i % 2 == 0 ? Easing.OutQuad : Easing.InOutSine);
        }
        TweenRunner.Tick();
    }

    [Benchmark]
    public void TickTenThousandFloats() => TweenRunner.Tick();

    [GlobalCleanup]
    public void Cleanup() => World.Reset();
}
