using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Trigger overlaps and ray casts over every live collider (enabled, attached, not destroyed, object active).
/// <para>Each fixed step finds the overlapping pairs with a sort-and-sweep along z (the track's forward axis, so the
/// cost stays near linear for objects laid out along a track) and delivers <c>OnTriggerEnter</c> once when an overlap
/// begins, to every active and enabled behaviour on both objects that handles it, each receiving the other collider.
/// The overlap must end (or one side stop taking part) before it can be delivered again. A pair counts when at least one
/// side is a trigger, their layers meet in <see cref="CollisionLayers"/> and not both are static; two colliders on the
/// same object never pair. Fast colliders are swept over the step, so they cannot pass through a thin one unseen.</para>
/// <para>Callbacks may destroy objects, toggle colliders or add new ones: the entries of a step are gathered first, then
/// delivered; an entry whose collider stopped taking part, or whose object was marked for destroy, in an earlier
/// callback of the same step is dropped. An object marked for destroy neither receives nor sends entries.</para>
/// </summary>
public static class PhysicsWorld
{
    public const int AllLayers = -1;

    private static readonly List<Collider> _all = new();
    // One sorted group per layer in use; only groups whose layers meet are swept against each other, so pairs the
    // matrix keeps apart (the army root and its soldiers, soldiers among themselves) cost nothing.
    private static readonly SweepGroup?[] _groups = new SweepGroup?[CollisionLayers.Count];
    private static readonly List<SweepGroup> _used = new();
    // Colliders to look at in the next step: only what moved or may have started or stopped taking part.
    private static readonly List<Collider> _noted = new();
    private static readonly List<Collider> _sweeping = new();
    // Overlapping pairs by key, with the step that last found them: a pair not found again has ended.
    private static readonly Dictionary<long, int> _contacts = new(PairKeyComparer.Instance);
    private static int _stepNumber;
    private static readonly List<Entry> _entries = new();
    private static readonly List<Behaviour> _receivers = new();
    private static int _nextContactId;

    private readonly record struct Entry(Collider A, int IdA, Collider B, int IdB);

    /// <summary>A fast pair is tested at poses this far apart, as a share of the thinner shape along the motion.</summary>
    private const float SweepSpacing = 0.5f;
    private const int MaxSweepSamples = 64;

    /// <summary>Whether ray casts and overlap queries report trigger colliders (all of the game's colliders are triggers).</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Registered colliders, live or not.</summary>
    public static int ColliderCount => _all.Count;

    /// <summary>Overlapping pairs found by the last fixed step.</summary>
    public static int ContactCount => _contacts.Count;

    internal static void Register(Collider c)
    {
        c.ContactId = ++_nextContactId;
        c.WasLive = false;
        c.RegistryIndex = _all.Count;
        _all.Add(c);
        Note(c);
    }

    /// <summary>The collider may have moved, changed or started or stopped taking part: the next step looks at it.</summary>
    internal static void Note(Collider c)
    {
        if (c.Noted || c.RegistryIndex < 0) return;
        c.Noted = true;
        _noted.Add(c);
    }

    /// <summary>Notes the colliders of one object (it moved or changed layer).</summary>
    internal static void NoteObject(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) Note(c);
    }

    /// <summary>Notes every collider of an object and its descendants (marked for destroy).</summary>
    internal static void NoteTree(GameObject go)
    {
        if (go.Transform.ColliderCount > 0) NoteObject(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) NoteTree(children[i].GameObject);
    }

    internal static void Unregister(Collider c)
    {
        int i = c.RegistryIndex;
        c.RegistryIndex = -1;
        EndContacts(c);
        LeaveSweep(c);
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

    private static void LeaveSweep(Collider c)
    {
        c.HasSweepStart = false;
        if (c.SweepGroup >= 0 && _groups[c.SweepGroup] is { } g) g.Leave(c);
        c.SweepIndex = -1;
        c.SweepGroup = -1;
    }

    /// <summary>Runs once per fixed step, after the physics-step callbacks: delivers trigger entries.</summary>
    internal static void FixedStep()
    {
        _stepNumber++;
        Gather();
        foreach (var g in _used) g.Settle();
        FindPairs();
        DropEndedContacts();
        Deliver();
    }

    /// <summary>Brings the world data and sweep slot of every noted collider up to date; the rest are as they were in
    /// the last step.</summary>
    private static void Gather()
    {
        bool anyDoomed = World.HasPendingDestroy;
        int n = _noted.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _noted[i];
            c.Noted = false;
            if (c.RegistryIndex < 0) continue; // destroyed since it was noted
            if (!c.IsLive || (anyDoomed && IsDoomed(c)))
            {
                if (c.WasLive) { c.WasLive = false; EndContacts(c); }
                if (c.SweepIndex >= 0) LeaveSweep(c);
                continue;
            }
            c.WasLive = true;
            int layer = c.GameObject.Layer & 31;
            if (c.SweepIndex >= 0 && c.SweepGroup != layer) LeaveSweep(c); // moved to another layer
            var group = _groups[layer] ?? AddGroup(layer);
            int slot = c.SweepIndex;
            if (slot < 0)
            {
                slot = group.Join(c);
                c.HasSweepStart = false;
            }
            bool fast = c.IsFast;
            c.RefreshWorld();
            var min = c.WorldMin;
            var max = c.WorldMax;
            var delta = Vector3.Zero;
            if (fast)
            {
                var centre = (min + max) * 0.5f;
                if (c.HasSweepStart)
                {
                    // The bounds cover the whole path of the step; the exact test samples along it.
                    delta = centre - c.SweepStart;
                    min = Vector3.Min(min, min - delta);
                    max = Vector3.Max(max, max - delta);
                }
                c.SweepStart = centre;
            }
            c.SweepDelta = delta;
            c.HasSweepStart = fast;
            if (delta != Vector3.Zero) _sweeping.Add(c);

            ref var item = ref group.Items[slot];
            item.MinX = min.X; item.MaxX = max.X;
            item.MinY = min.Y; item.MaxY = max.Y;
            item.MinZ = min.Z; item.MaxZ = max.Z;
            group.MaxExtent = MathF.Max(group.MaxExtent, max.Z - min.Z);
            item.Flags = (byte)((c.IsTrigger ? SweepGroup.TriggerFlag : 0) | (c.IsStatic ? SweepGroup.StaticFlag : 0) | (fast ? SweepGroup.FastFlag : 0));
            item.Collider = c;
        }
        // What was noted while this ran waits for the next step; so does a fast collider that moved, so that its sweep
        // shrinks back once it stops.
        _noted.RemoveRange(0, n);
        foreach (var c in _sweeping) Note(c);
        _sweeping.Clear();
    }

    private static SweepGroup AddGroup(int layer)
    {
        var g = _groups[layer] = new SweepGroup(layer);
        _used.Add(g);
        return g;
    }

    private static void FindPairs()
    {
        var used = _used;
        for (int i = 0; i < used.Count; i++)
        {
            var a = used[i];
            if (a.Count == 0) continue;
            for (int j = i; j < used.Count; j++)
            {
                var b = used[j];
                if (b.Count == 0 || !CollisionLayers.Collide(a.Layer, b.Layer)) continue;
                if (a == b) SweepWithin(a);
                else SweepBetween(a, b);
            }
        }
    }

    private static void SweepWithin(SweepGroup g)
    {
        int n = g.Count;
        var items = g.Items;
        for (int i = 0; i < n; i++)
        {
            ref readonly var a = ref items[i];
            float maxZ = a.MaxZ;
            for (int j = i + 1; j < n; j++)
            {
                ref readonly var b = ref items[j];
                if (b.MinZ > maxZ) break;
                TryPair(in a, in b);
            }
        }
    }

    /// <summary>Walks two sorted groups together; each pair whose z ranges overlap is tried once. A run of members that
    /// reach nothing in the other group (track objects far from the army) is skipped by binary search.</summary>
    private static void SweepBetween(SweepGroup ga, SweepGroup gb)
    {
        var a = ga.Items;
        var b = gb.Items;
        int na = ga.Count, nb = gb.Count;
        int i = 0, j = 0;
        while (i < na && j < nb)
        {
            if (a[i].MinZ <= b[j].MinZ)
            {
                ref readonly var x = ref a[i];
                if (x.MaxZ < b[j].MinZ)
                {
                    // Members of a that start this far before b[j] end before it, and before everything after it.
                    i = Math.Max(i + 1, ga.FirstFrom(i, b[j].MinZ - ga.MaxExtent));
                    continue;
                }
                for (int k = j; k < nb && b[k].MinZ <= x.MaxZ; k++) TryPair(in x, in b[k]);
                i++;
            }
            else
            {
                ref readonly var y = ref b[j];
                if (y.MaxZ < a[i].MinZ)
                {
                    j = Math.Max(j + 1, gb.FirstFrom(j, a[i].MinZ - gb.MaxExtent));
                    continue;
                }
                for (int k = i; k < na && a[k].MinZ <= y.MaxZ; k++) TryPair(in a[k], in y);
                j++;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void TryPair(in SweepGroup.Item a, in SweepGroup.Item b)
    {
        if ((a.Flags & b.Flags & SweepGroup.StaticFlag) != 0) return;
        if (((a.Flags | b.Flags) & SweepGroup.TriggerFlag) == 0) return;
        if (a.MinX > b.MaxX || b.MinX > a.MaxX) return;
        if (a.MinY > b.MaxY || b.MinY > a.MaxY) return;
        var ca = a.Collider!;
        var cb = b.Collider!;
        if (ReferenceEquals(ca.GameObject, cb.GameObject)) return;
        if (!Touches(ca, cb, ((a.Flags | b.Flags) & SweepGroup.FastFlag) != 0)) return;
        long key = PairKey(ca.ContactId, cb.ContactId);
        ref int seen = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out bool known);
        seen = _stepNumber;
        if (!known) _entries.Add(new Entry(ca, ca.ContactId, cb, cb.ContactId));
    }

    private static void DropEndedContacts()
    {
        // Removing while walking is allowed for this dictionary, and leaves the walk intact.
        foreach (var (key, seen) in _contacts)
            if (seen != _stepNumber) _contacts.Remove(key);
    }

    /// <summary>The exact test at the current poses, and for a fast pair at poses along the step as well.</summary>
    private static bool Touches(Collider a, Collider b, bool eitherFast)
    {
        if (Overlap.Test(a, b)) return true;
        if (!eitherFast) return false;
        var da = a.SweepDelta;
        var db = b.SweepDelta;
        var relative = da - db;
        float length = relative.Length();
        if (length < 1e-6f) return false;
        var dir = relative / length;
        // Poses closer than the thinner shape's length along the motion leave no gap a thin collider could slip through.
        float spacing = MathF.Max(1e-4f, SweepSpacing * MathF.Min(a.ExtentAlong(dir), b.ExtentAlong(dir)));
        int samples = Math.Clamp((int)MathF.Ceiling(length / spacing), 1, MaxSweepSamples);
        bool movesA = da != Vector3.Zero, movesB = db != Vector3.Zero;
        if (movesA) a.ShiftWorld(-da);
        if (movesB) b.ShiftWorld(-db);
        var stepA = da / samples;
        var stepB = db / samples;
        bool hit = false;
        for (int s = 0; s < samples; s++)
        {
            if (s > 0)
            {
                if (movesA) a.ShiftWorld(stepA);
                if (movesB) b.ShiftWorld(stepB);
            }
            if (Overlap.Test(a, b)) { hit = true; break; }
        }
        // Back to the exact current shapes (shifting back and forth would leave rounding behind).
        if (movesA) a.UpdateWorld();
        if (movesB) b.UpdateWorld();
        return hit;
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
        c.RefreshWorld();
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
            c.RefreshWorld();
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
        foreach (var c in _all) { c.RegistryIndex = -1; c.SweepIndex = -1; c.SweepGroup = -1; }
        _all.Clear();
        foreach (var g in _used) g.Clear();
        _used.Clear();
        Array.Clear(_groups);
        CollisionLayers.Reset();
        _contacts.Clear();
        foreach (var c in _noted) c.Noted = false;
        _noted.Clear();
        _sweeping.Clear();
        _entries.Clear();
        _receivers.Clear();
        QueriesHitTriggers = true;
    }
}
