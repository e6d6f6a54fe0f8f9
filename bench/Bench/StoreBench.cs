/*
 * Times int and float writes, reads and a key check against a store filled in Setup, where the
 * read benchmarks find their rows.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>One write and one read on the real SQLite save file in a temp folder (each write is a committed upsert).</summary>
[MemoryDiagnoser]
public class StoreBench
{
    private string _folder = "";
    private SqliteKeyValueStore _store = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _folder = Path.Combine(Path.GetTempPath(), "pm-storebench-" + Guid.NewGuid().ToString("N"));
        _store = SqliteKeyValueStore.Open(Path.Combine(_folder, "save.db"));
        // Indexes 0 to 99 cover key42 and key7, so GetInt and HasKey look up rows that exist.
        for (int i = 0; i < 100; i++) _store.SetInt("key" + i, i);
        _store.SetFloat("Gold", 100f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store closes first: Windows refuses to delete a file that is still open.
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// This key isn't among the seeded ones, so its first write inserts and later ones update.
    /// </summary>
    [Benchmark]
    public void SetInt() => _store.SetInt("Morvelt.Brisko__LastSuccessfulLevelIndex", ++_n);

    [Benchmark]
    public void SetFloat() => _store.SetFloat("Gold", ++_n);

    [Benchmark]
    public int GetInt() => _store.GetInt("key42");

    [Benchmark]
    public float GetFloat() => _store.GetFloat("Gold");

    [Benchmark]
    public bool HasKey() => _store.HasKey("key7");
}
