/*
 * Measures event dispatch by subscribing ten counting sinks once in setup, then emitting a small
 * struct to them on each benchmark call.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Morvelt.Brisko;

namespace Bench;

public readonly struct BenchEvent
{
    public readonly int Value;
    public BenchEvent(int value) => Value = value;
}

/// <summary>One emission to ten listeners with the bus's logging off: the cost every gameplay event pays.</summary>
[MemoryDiagnoser]
public class EventBusBench
{
    private sealed class Sink
    {
        /// <summary>
        /// Grows by 1 per emission, since the benchmark sends the value 1; long leaves room for
        /// very many calls.
        /// </summary>
        public long Sum;
        public void Handle(object sender, BenchEvent e) => Sum += e.Value;
    }

    private readonly Sink[] _sinks = new Sink[10];
    /// <summary>
    /// Created once, so the measured call allocates no sender of its own.
    /// </summary>
    private readonly object _sender = new();

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.ConsoleEnabled = false;
        new ModuleRegistry { modules = { new EventBusConfigModule { LogEmit = false } } }.Bootstrap();
        for (int i = 0; i < _sinks.Length; i++)
        {
            _sinks[i] = new Sink();
            // Each delegate is bound to its own sink, giving ten distinct listeners.
            EventBus<BenchEvent>.AddListener(_sinks[i].Handle);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark]
    public void EmitToTenListeners() => EventBus<BenchEvent>.Emit(_sender, new BenchEvent(1));
}
