using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One frame of particle simulation in a busy ending: bursts of death and break particles kept alive by a steady
/// stream of new bursts (a pillar row breaking while soldiers fall). Bytes per frame must be zero once warm.
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*ParticleBench*' --job short
/// </summary>
[MemoryDiagnoser]
public class ParticleBench
{
    [Params(500, 5000)]
    public int Particles;

    private ParticleBurst[] _bursts = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        World.Reset();
        _bursts = new ParticleBurst[20];
        for (int i = 0; i < _bursts.Length; i++)
        {
            var go = new GameObject("burst" + i);
            go.Transform.Position = new Vector3((i % 3 - 1) * 2f, 1f, 200f + i * 4f);
            var b = go.AddComponent<ParticleBurst>();
            b.Seed((uint)(i + 1));
            b.LifetimeMin = 0.6f;
            b.LifetimeMax = 1f;
            _bursts[i] = b;
        }
        // Warm the pools to the steady state.
        for (int f = 0; f < 240; f++) Frame();
    }

    [Benchmark]
    public int Frame()
    {
        const float dt = 1f / 60f;
        // Keep roughly Particles alive: each burst emits its share over its mean lifetime of 0.8 s (48 frames).
        int perBurstPerFrame = Math.Max(1, Particles / _bursts.Length / 48);
        int live = 0;
        var b = _bursts[_frame++ % _bursts.Length];
        b.Emit(perBurstPerFrame * _bursts.Length);
        foreach (var burst in _bursts)
        {
            burst.Simulate(dt);
            live += burst.Count;
        }
        return live;
    }
}
