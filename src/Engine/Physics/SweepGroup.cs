namespace Engine;

/// <summary>
/// The live colliders of one layer in order of their lowest z, kept from step to step: things move little in one step,
/// so an insertion sort puts the order right in about one pass. Bounds and filters sit beside each collider in one
/// array, so a sweep reads contiguous memory. A collider that leaves leaves a hole until the next step.
/// </summary>
internal sealed class SweepGroup
{
    internal const byte TriggerFlag = 1, StaticFlag = 2, FastFlag = 4;

    internal struct Item
    {
        public float MinZ, MaxZ, MinX, MaxX, MinY, MaxY;
        public byte Flags;
        public Collider? Collider;
    }

    public readonly int Layer;
    public Item[] Items = new Item[16];
    public int Count;
    /// <summary>At least the longest z extent of any member (it may stay above it after that member shrinks or leaves,
    /// until the next compaction): anything starting further back than this before a point ends before it.</summary>
    public float MaxExtent;
    private int _holes, _newcomers;
    private float[] _keys = Array.Empty<float>();

    public SweepGroup(int layer) => Layer = layer;

    public int Join(Collider c)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        c.SweepGroup = Layer;
        c.SweepIndex = Count;
        _newcomers++;
        return Count++;
    }

    public void Leave(Collider c)
    {
        int s = c.SweepIndex;
        c.SweepIndex = -1;
        c.SweepGroup = -1;
        if (s < 0 || s >= Count || !ReferenceEquals(Items[s].Collider, c)) return;
        Items[s].Collider = null;
        _holes++;
    }

    /// <summary>Closes the holes, then restores the order: an insertion sort for the usual nearly sorted step, a full
    /// sort when many colliders just joined (a scene load) and would each travel far.</summary>
    public void Settle()
    {
        if (_holes > 0) Compact();
        int n = Count;
        var items = Items;
        if (_newcomers > 16 && _newcomers * 4 > n)
        {
            if (_keys.Length < n) _keys = new float[items.Length];
            for (int i = 0; i < n; i++) _keys[i] = items[i].MinZ;
            MemoryExtensions.Sort(_keys.AsSpan(0, n), items.AsSpan(0, n));
            for (int i = 0; i < n; i++) items[i].Collider!.SweepIndex = i;
        }
        else
        {
            for (int i = 1; i < n; i++)
            {
                float key = items[i].MinZ;
                if (key >= items[i - 1].MinZ) continue;
                var moving = items[i];
                int j = i - 1;
                do
                {
                    items[j + 1] = items[j];
                    items[j + 1].Collider!.SweepIndex = j + 1;
                    j--;
                } while (j >= 0 && items[j].MinZ > key);
                items[j + 1] = moving;
                moving.Collider!.SweepIndex = j + 1;
            }
        }
        _newcomers = 0;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var c = Items[r].Collider;
            if (c is null) continue;
            if (w != r)
            {
                Items[w] = Items[r];
                c.SweepIndex = w;
            }
            w++;
        }
        Array.Clear(Items, w, Count - w); // hold no references to colliders that left
        Count = w;
        _holes = 0;
        MaxExtent = 0;
        for (int i = 0; i < w; i++) MaxExtent = MathF.Max(MaxExtent, Items[i].MaxZ - Items[i].MinZ);
    }

    public void Clear()
    {
        for (int i = 0; i < Count; i++)
            if (Items[i].Collider is { } c) { c.SweepIndex = -1; c.SweepGroup = -1; }
        Array.Clear(Items, 0, Count);
        Count = _holes = _newcomers = 0;
        MaxExtent = 0;
    }

    /// <summary>The first index from <paramref name="from"/> on whose lowest z is at least <paramref name="z"/>
    /// (binary search over the sorted members).</summary>
    public int FirstFrom(int from, float z)
    {
        int lo = from, hi = Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Items[mid].MinZ < z) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
