using System.Numerics;

namespace Desktop.Rendering;

/// <summary>One model to draw in a batch, with its distance ahead of the camera.</summary>
internal struct Instance
{
    public Matrix4x4 Model;
    public float Depth;
}

/// <summary>The models of one batch, and where its nearest lies and how high its highest reaches.</summary>
internal sealed class Batch
{
    public readonly List<Instance> Items = new();
    public float Near;
    public float Top;
    /// <summary>The how-manieth model of the frame its first one was, for a steady order among equals.</summary>
    public int First;

    public void Clear()
    {
        Items.Clear();
        Near = float.MaxValue;
        Top = float.MinValue;
    }

    /// <summary>Puts the models nearest the camera first, so they hide what the batch draws behind them.</summary>
    public void SortNearFirst() => Items.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
}

/// <summary>
/// Model matrices grouped by what they are drawn with, kept from frame to frame so the lists are not made anew.
/// A key that gets nothing for a whole frame gives its batch back to a pool: some keys change every frame (a
/// scrolling texture's offset, a colour in mid-flash), and without that they would pile up for as long as the
/// program runs, each one walked every frame.
/// </summary>
internal sealed class BatchTable<TKey> where TKey : notnull
{
    private readonly Dictionary<TKey, Batch> _batches = new();
    private readonly Stack<Batch> _spare = new();
    private int _added;

    /// <summary>Keys held, including those left empty by the last frame.</summary>
    public int Count => _batches.Count;

    /// <summary>Starts a frame: every batch is emptied, and the keys whose batches were already empty are dropped.</summary>
    public void Begin()
    {
        _added = 0;
        foreach (var (key, batch) in _batches)
        {
            if (batch.Items.Count > 0) batch.Clear();
            else
            {
                _batches.Remove(key); // allowed while walking a dictionary; the walk goes on
                _spare.Push(batch);
            }
        }
    }

    /// <param name="depth">How far ahead of the camera the model lies.</param>
    /// <param name="top">The height of its highest point.</param>
    public void Add(in TKey key, in Matrix4x4 model, float depth = 0, float top = 0)
    {
        if (!_batches.TryGetValue(key, out var batch))
        {
            _batches[key] = batch = _spare.Count > 0 ? _spare.Pop() : new Batch();
            batch.Clear();
        }
        if (batch.Items.Count == 0) batch.First = _added;
        _added++;
        batch.Items.Add(new Instance { Model = model, Depth = depth });
        batch.Near = MathF.Min(batch.Near, depth);
        batch.Top = MathF.Max(batch.Top, top);
    }

    /// <summary>The keys with their batches, empty ones included.</summary>
    public Dictionary<TKey, Batch>.Enumerator GetEnumerator() => _batches.GetEnumerator();
}
