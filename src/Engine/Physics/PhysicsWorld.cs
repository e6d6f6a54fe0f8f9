using System.Numerics;

namespace Engine;

/// <summary>
/// Trigger overlaps and ray casts over every live collider (enabled, attached, not destroyed, object active).
/// <para>Each fixed step finds the overlapping pairs with a sort-and-sweep along z (the track's forward axis, so the
/// cost stays near linear for objects laid out along a track) and delivers <c>OnTriggerEnter</c> once when an overlap
/// begins, to every active and enabled behaviour on both objects that handles it, each receiving the other collider.
/// The overlap must end (or one side stop taking part) before it can be delivered again. A pair counts when at least one
/// side is a trigger; two colliders on the same object never pair.</para>
/// <para>Callbacks may destroy objects, toggle colliders or add new ones: the entries of a step are gathered first, then
/// delivered; an entry whose collider stopped taking part, or whose object was marked for destroy, in an earlier
/// callback of the same step is dropped. An object marked for destroy neither receives nor sends entries.</para>
/// </summary>
public static class PhysicsWorld
{
    public const int AllLayers = -1;

    private static readonly List<Collider> _all = new();
    private static Collider[] _sorted = new Collider[64];
    private static float[] _keys = new float[64];
    private static HashSet<long> _previous = new(PairKeyComparer.Instance);
    private static HashSet<long> _current = new(PairKeyComparer.Instance);
    private static readonly List<Entry> _entries = new();
    private static readonly List<Behaviour> _receivers = new();
    private static int _nextContactId;

    private readonly record struct Entry(Collider A, int IdA, Collider B, int IdB);

    /// <summary>Whether ray casts and overlap queries report trigger colliders (all of the game's colliders are triggers).</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Registered colliders, live or not.</summary>
    public static int ColliderCount => _all.Count;

    /// <summary>Overlapping pairs found by the last fixed step.</summary>
    public static int ContactCount => _previous.Count;

    internal static void Register(Collider c)
    {
        c.ContactId = ++_nextContactId;
        c.WasLive = false;
        c.RegistryIndex = _all.Count;
        _all.Add(c);
    }

    internal static void Unregister(Collider c)
    {
        int i = c.RegistryIndex;
        c.RegistryIndex = -1;
        EndContacts(c);
        if (i < 0 || i >= _all.Count || _all[i] != c) return; // registered before a reset
        int last = _all.Count - 1;
        if (i != last)
        {
            _all[i] = _all[last];
            _all[i].RegistryIndex = i;
        }
        _all.RemoveAt(last);
    }

    /// <summary>The collider stopped taking part: its overlaps end now, so re-enabling inside one begins it again.</summary>
    internal static void EndContacts(Collider c) => c.ContactId = ++_nextContactId;

    /// <summary>Runs once per fixed step, after the physics-step callbacks: delivers trigger entries.</summary>
    internal static void FixedStep()
    {
        int n = GatherLive();
        MemoryExtensions.Sort(_keys.AsSpan(0, n), _sorted.AsSpan(0, n));
        FindPairs(n);
        Array.Clear(_sorted, 0, n); // hold no references to objects between steps
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        Deliver();
    }

    private static int GatherLive()
    {
        int count = _all.Count;
        if (_sorted.Length < count)
        {
            int size = Math.Max(count, _sorted.Length * 2);
            _sorted = new Collider[size];
            _keys = new float[size];
        }
        int n = 0;
        bool anyDoomed = World.HasPendingDestroy;
        for (int i = 0; i < count; i++)
        {
            var c = _all[i];
            if (!c.IsLive || (anyDoomed && IsDoomed(c)))
            {
                if (c.WasLive) { c.WasLive = false; EndContacts(c); }
                continue;
            }
            c.WasLive = true;
            c.UpdateWorld();
            _sorted[n] = c;
            _keys[n] = c.WorldMin.Z;
            n++;
        }
        return n;
    }

    private static void FindPairs(int n)
    {
        for (int i = 0; i < n; i++)
        {
            var a = _sorted[i];
            float maxZ = a.WorldMax.Z;
            for (int j = i + 1; j < n && _keys[j] <= maxZ; j++)
            {
                var b = _sorted[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.WorldMin.X > b.WorldMax.X || b.WorldMin.X > a.WorldMax.X) continue;
                if (a.WorldMin.Y > b.WorldMax.Y || b.WorldMin.Y > a.WorldMax.Y) continue;
                if (ReferenceEquals(a.GameObject, b.GameObject)) continue;
                if (!Overlap.Test(a, b)) continue;
                long key = PairKey(a.ContactId, b.ContactId);
                _current.Add(key);
                if (!_previous.Contains(key)) _entries.Add(new Entry(a, a.ContactId, b, b.ContactId));
            }
        }
    }

    /// <summary>Pair keys join two small, nearly sequential ids; the default long hash (high ^ low) would pile
    /// neighbouring pairs into a handful of buckets, so the bits are mixed first.</summary>
    private sealed class PairKeyComparer : IEqualityComparer<long>
    {
        public static readonly PairKeyComparer Instance = new();
        public bool Equals(long x, long y) => x == y;
        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
    }

    private static long PairKey(int x, int y) => x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;

    private static void Deliver()
    {
        if (_entries.Count == 0) return;
        // Entries are delivered in the order found; callbacks cannot add to this list (fixed steps do not nest).
        try
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (!StillLive(e)) continue;
                Notify(e.A, e.B);
                if (!StillLive(e)) continue;
                Notify(e.B, e.A);
            }
        }
        finally
        {
            // A callback that throws must not leave its step's entries to be delivered again by the next step.
            _entries.Clear();
            _receivers.Clear();
        }
    }

    private static bool StillLive(in Entry e) => Takes(e.A, e.IdA) && Takes(e.B, e.IdB);

    /// <summary>The collider is still in the same overlap life and may send or receive an entry.</summary>
    private static bool Takes(Collider c, int id) =>
        c.ContactId == id && c.IsLive && !(World.HasPendingDestroy && IsDoomed(c));

    /// <summary>Marked for destroy, itself or through its object or an ancestor (destroying a parent takes its children).</summary>
    private static bool IsDoomed(Collider c)
    {
        if (c.IsMarkedForDestroy) return true;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.IsMarkedForDestroy) return true;
        return false;
    }

    private static void Notify(Collider self, Collider other)
    {
        var go = self.GameObject;
        // Snapshot the receivers: a callback may add or destroy components on this object.
        int start = _receivers.Count;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { Handles: var h } b && (h & Callbacks.TriggerEnter) != 0) _receivers.Add(b);
        int selfId = self.ContactId, otherId = other.ContactId;
        for (int i = start; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (!b.IsActiveAndEnabled || b.IsMarkedForDestroy) continue;
            if (!Takes(self, selfId) || !Takes(other, otherId)) break;
            b.OnTriggerEnter(other);
        }
        _receivers.RemoveRange(start, _receivers.Count - start);
    }

    // ---- Queries -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Every live collider the ray passes into within <paramref name="maxDistance"/>, in no particular order (sort by
    /// <see cref="RaycastHit.Distance"/> when order matters, or use <see cref="RaycastAllSorted"/>). The direction is
    /// normalised; a direction of length 0.00001 or less hits nothing. A collider the ray starts inside is not reported.
    /// Layers: a collider counts when the bit of its object's layer is set in <paramref name="layerMask"/>.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var list = new List<RaycastHit>();
        RaycastInto(origin, direction, list, maxDistance, layerMask);
        return list.ToArray();
    }

    /// <summary>Like <see cref="RaycastAll"/>, nearest hit first.</summary>
    public static RaycastHit[] RaycastAllSorted(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = RaycastAll(origin, direction, maxDistance, layerMask);
        SortByDistance(hits);
        return hits;
    }

    public static void SortByDistance(Span<RaycastHit> hits) => hits.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));

    /// <summary>Appends the hits of <see cref="RaycastAll"/> to <paramref name="results"/> (unsorted) without allocating; returns how many were added.</summary>
    public static int RaycastInto(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (!TryUnitRay(direction, maxDistance, out var dir, out var inv)) return 0;
        int added = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (!HitsCollider(c, origin, dir, inv, maxDistance, layerMask, out float dist, out var normal)) continue;
            results.Add(new RaycastHit(c, dist, origin + dir * dist, normal));
            added++;
        }
        return added;
    }

    /// <summary>The nearest hit along the ray, if any.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        if (!TryUnitRay(direction, maxDistance, out var dir, out var inv)) return false;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (!HitsCollider(c, origin, dir, inv, best, layerMask, out float dist, out var normal)) continue;
            if (found && dist == best) continue; // first registered wins a tie, as in the list
            best = dist;
            hit = new RaycastHit(c, dist, origin + dir * dist, normal);
            found = true;
        }
        return found;
    }

    /// <summary>The unit direction and its inverse; false for a ray that can hit nothing (no direction, no reach).</summary>
    private static bool TryUnitRay(Vector3 direction, float maxDistance, out Vector3 dir, out Vector3 inv)
    {
        dir = inv = default;
        float len = direction.Length();
        if (len <= 0.00001f || !(maxDistance >= 0)) return false;
        dir = direction / len;
        inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        return true;
    }

    /// <summary>Whether the unit ray enters <paramref name="c"/> within <paramref name="maxDistance"/> (bounds first, then the shape).</summary>
    private static bool HitsCollider(Collider c, Vector3 origin, Vector3 dir, Vector3 inv, float maxDistance, int layerMask,
        out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        if (!Passes(c, layerMask)) return false;
        c.UpdateWorld();
        if (!Overlap.RayAabb(origin, inv, maxDistance, c.WorldMin, c.WorldMax)) return false;
        return c.IntersectRay(origin, dir, out distance, out normal) && !(distance > maxDistance);
    }

    /// <summary>Every live collider that overlaps the sphere (touching counts).</summary>
    public static List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        OverlapSphereInto(center, radius, list, layerMask);
        return list;
    }

    /// <summary>Appends the colliders overlapping the sphere to <paramref name="results"/>; returns how many were added.</summary>
    public static int OverlapSphereInto(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers)
    {
        if (!(radius >= 0)) return 0;
        int added = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (!Passes(c, layerMask)) continue;
            c.UpdateWorld();
            bool hit = c switch
            {
                SphereCollider s => Overlap.SphereSphere(center, radius, s.WorldCenter, s.WorldRadius),
                BoxCollider b => Overlap.SphereBox(center, radius, b),
                _ => false,
            };
            if (!hit) continue;
            results.Add(c);
            added++;
        }
        return added;
    }

    private static bool Passes(Collider c, int layerMask) =>
        c.IsLive && (QueriesHitTriggers || !c.IsTrigger) && (layerMask & (1 << (c.GameObject.Layer & 31))) != 0;

    internal static void ResetState()
    {
        foreach (var c in _all) c.RegistryIndex = -1;
        _all.Clear();
        Array.Clear(_sorted);
        _previous.Clear();
        _current.Clear();
        _entries.Clear();
        _receivers.Clear();
        QueriesHitTriggers = true;
    }
}
