using System.Numerics;

namespace Desktop.Rendering;

/// <summary>
/// Model matrices grouped by what they are drawn with, kept from frame to frame so the lists are not made anew.
/// A key that gets nothing for a whole frame gives its list back to a pool: some keys change every frame (a
/// scrolling texture's offset, a colour in mid-flash), and without that they would pile up for as long as the
/// program runs, each one walked every frame.
/// </summary>
internal sealed class BatchTable<TKey> where TKey : notnull
{
    private readonly Dictionary<TKey, List<Matrix4x4>> _lists = new();
    private readonly Stack<List<Matrix4x4>> _spare = new();

    /// <summary>Keys held, including those left empty by the last frame.</summary>
    public int Count => _lists.Count;

    /// <summary>Starts a frame: every list is emptied, and the keys whose lists were already empty are dropped.</summary>
    public void Begin()
    {
        foreach (var (key, list) in _lists)
        {
            if (list.Count > 0) list.Clear();
            else
            {
                _lists.Remove(key); // allowed while walking a dictionary; the walk goes on
                _spare.Push(list);
            }
        }
    }

    public void Add(in TKey key, in Matrix4x4 model)
    {
        if (!_lists.TryGetValue(key, out var list))
            _lists[key] = list = _spare.Count > 0 ? _spare.Pop() : new List<Matrix4x4>();
        list.Add(model);
    }

    /// <summary>The keys with their lists, empty ones included.</summary>
    public Dictionary<TKey, List<Matrix4x4>>.Enumerator GetEnumerator() => _lists.GetEnumerator();
}
