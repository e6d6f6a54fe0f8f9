using System.Numerics;
using Engine;

namespace Desktop.Rendering;

/// <summary>
/// Where the world's labels and bars go on the screen, and in what order they are drawn, once they are projected.
/// The rule: nearer in front, and nothing over a key label (a gate's name and value).
/// <list type="number">
/// <item>A group (the labels and bars of one display: a health bar and its number, a gate's name and value) moves as
/// one. One that runs past the screen's side is slid back inside whole; one whose middle has left the screen is
/// dropped, so a passing gate never shows a cut word.</item>
/// <item>Key groups take their places first, nearest first: one that would overlap a nearer key rises clear of it
/// by at most its own height (a far gate just behind a near one on the screen), and is dropped when that is not
/// enough (the nearer gate stands in front of it). A key never moves down or aside.</item>
/// <item>Then the spaced groups, nearest first: one that would overlap a group already placed moves up or down, the
/// least it needs, up to <see cref="MostShift"/> of the screen's height or twice its own; one that finds no free place
/// within that stays where it stands (drawn behind the nearer) unless it would cover a key, and is then dropped.</item>
/// <item>Free labels (numbers flying off a hit) keep their place and move nothing.</item>
/// <item>Drawn back to front by depth, the key labels over all the rest.</item>
/// </list>
/// Lists are reused from frame to frame; nothing is allocated once they have grown to the frame's size.
/// </summary>
internal sealed class LabelLayout
{
    public struct Item
    {
        /// <summary>The screen rectangle as projected (y down).</summary>
        public Rect Box;
        /// <summary>Distance in front of the camera.</summary>
        public float Depth;
        public LabelRank Rank;
        /// <summary>Items with the same group move together.</summary>
        public int Group;

        /// <summary>Out: the move that puts it in its place.</summary>
        public Vector2 Shift;
        /// <summary>Out: not drawn.</summary>
        public bool Hidden;
        /// <summary>Out: in a group with a key label, so drawn over the rest.</summary>
        public bool InKey;

        public readonly Rect Placed => new(Box.X + Shift.X, Box.Y + Shift.Y, Box.Width, Box.Height);
    }

    /// <summary>The furthest a spaced group moves up or down, as a share of the screen's height (or twice its own
    /// height when that is more).</summary>
    public const float MostShift = 0.06f;

    /// <summary>The room kept between two labels, as a share of the screen's height.</summary>
    public const float GapShare = 0.003f;

    /// <summary>How far in from the screen's sides a label is kept, as a share of its width.</summary>
    public const float SideShare = 0.01f;

    public readonly List<Item> Items = new();

    /// <summary>Out: the indices of the items to draw, in drawing order.</summary>
    public readonly List<int> Order = new();

    private struct Group
    {
        public int First, Count;
        public Rect Box;
        public float Depth;
        public LabelRank Rank;
        public bool Hidden;
        public Vector2 Shift;
    }

    private readonly List<int> _byGroup = new();
    private readonly List<Group> _groups = new();
    private readonly List<int> _placing = new();
    private readonly List<(Rect box, bool key)> _placed = new();
    private readonly List<float> _candidates = new();
    private readonly Comparison<int> _byMemberGroup, _byPlacing, _byDrawing;

    public LabelLayout()
    {
        // Made once: a comparison that reads the layout's lists would otherwise be a new object each frame.
        _byMemberGroup = (a, b) => Items[a].Group != Items[b].Group ? Items[a].Group.CompareTo(Items[b].Group) : a.CompareTo(b);
        _byPlacing = (a, b) =>
        {
            var ga = _groups[a];
            var gb = _groups[b];
            int rank = (ga.Rank == LabelRank.Key ? 0 : 1).CompareTo(gb.Rank == LabelRank.Key ? 0 : 1);
            return rank != 0 ? rank : ga.Depth != gb.Depth ? ga.Depth.CompareTo(gb.Depth) : a.CompareTo(b);
        };
        // Back to front, keys last; a group's members keep their own order, so a number stays over its bar.
        _byDrawing = (a, b) =>
        {
            var ia = Items[a];
            var ib = Items[b];
            int keyA = ia.InKey ? 1 : 0, keyB = ib.InKey ? 1 : 0;
            if (keyA != keyB) return keyA.CompareTo(keyB);
            float da = GroupDepth(ia.Group), db = GroupDepth(ib.Group);
            if (da != db) return db.CompareTo(da);
            return ia.Group != ib.Group ? ia.Group.CompareTo(ib.Group) : a.CompareTo(b);
        };
    }

    public void Clear() => Items.Clear();

    public void Add(Rect box, float depth, LabelRank rank, int group) =>
        Items.Add(new Item { Box = box, Depth = depth, Rank = rank, Group = group });

    public void Solve(float width, float height)
    {
        BuildGroups();
        float side = width * SideShare, gap = MathF.Max(1f, height * GapShare);
        for (int g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            if (group.Rank != LabelRank.Free) KeepInside(ref group, side, width);
            _groups[g] = group;
        }

        _placed.Clear();
        _placing.Clear();
        for (int g = 0; g < _groups.Count; g++)
            if (!_groups[g].Hidden && _groups[g].Rank != LabelRank.Free) _placing.Add(g);
        _placing.Sort(_byPlacing);
        foreach (int g in _placing)
        {
            var group = _groups[g];
            if (group.Rank == LabelRank.Key) PlaceKey(ref group, gap);
            else PlaceSpaced(ref group, gap, height);
            _groups[g] = group;
        }

        WriteBack();
        BuildOrder();
    }

    // ---- groups ----

    private void BuildGroups()
    {
        _byGroup.Clear();
        for (int i = 0; i < Items.Count; i++) _byGroup.Add(i);
        _byGroup.Sort(_byMemberGroup);
        _groups.Clear();
        for (int k = 0; k < _byGroup.Count;)
        {
            int first = k;
            var head = Items[_byGroup[k]];
            var group = new Group { First = first, Box = head.Box, Depth = head.Depth, Rank = head.Rank };
            for (k++; k < _byGroup.Count && Items[_byGroup[k]].Group == head.Group; k++)
            {
                var item = Items[_byGroup[k]];
                group.Box = Union(group.Box, item.Box);
                group.Depth = MathF.Min(group.Depth, item.Depth);
                // One key member makes the group a key; a group is free only when all of it is.
                if (item.Rank == LabelRank.Key || group.Rank == LabelRank.Free) group.Rank = item.Rank;
            }
            group.Count = k - first;
            _groups.Add(group);
        }
    }

    private static void KeepInside(ref Group group, float side, float width)
    {
        var box = group.Box;
        float centre = box.X + box.Width / 2;
        if (centre < 0 || centre > width)
        {
            group.Hidden = true;
            return;
        }
        float dx = 0;
        if (box.Width > width - 2 * side) dx = width / 2 - centre;
        else if (box.X < side) dx = side - box.X;
        else if (box.XMax > width - side) dx = width - side - box.XMax;
        group.Shift.X = dx;
    }

    // ---- places ----

    private void PlaceKey(ref Group group, float gap)
    {
        // A far gate just behind a nearer one on the screen rises clear of it, by at most its own height, so it
        // still reads as its gate's; further in, the nearer gate stands in front of it.
        if (Move(ref group, gap, group.Box.Height, upOnly: true))
        {
            Take(group, key: true);
            return;
        }
        group.Hidden = true;
    }

    private void PlaceSpaced(ref Group group, float gap, float height)
    {
        if (Move(ref group, gap, MathF.Max(height * MostShift, group.Box.Height * 2f), upOnly: false)
            || !Blocked(group, 0f, gap, keysOnly: true))
        {
            Take(group, key: false);
            return;
        }
        group.Hidden = true;
    }

    /// <summary>Finds the least move up or down (up only, with <paramref name="upOnly"/>), within <paramref name="most"/>,
    /// that clears the group of every rectangle placed, and makes it; false when the group is blocked where it stands
    /// and no such move exists.</summary>
    private bool Move(ref Group group, float gap, float most, bool upOnly)
    {
        if (!Blocked(group, 0f, gap, keysOnly: false)) return true;
        _candidates.Clear();
        float left = group.Box.X + group.Shift.X, right = left + group.Box.Width;
        foreach (var (box, _) in _placed)
        {
            if (box.XMax + gap <= left || box.X - gap >= right) continue;
            float up = box.Y - gap - group.Box.YMax; // its bottom just over the other's top
            float down = box.YMax + gap - group.Box.Y; // its top just under the other's bottom
            if (up < 0 && -up <= most) _candidates.Add(up);
            if (!upOnly && down > 0 && down <= most) _candidates.Add(down);
        }
        // The least move first; of two as small, up, where the scene is further away and emptier.
        _candidates.Sort(static (a, b) => MathF.Abs(a) != MathF.Abs(b) ? MathF.Abs(a).CompareTo(MathF.Abs(b)) : a.CompareTo(b));
        foreach (float dy in _candidates)
        {
            if (Blocked(group, dy, gap, keysOnly: false)) continue;
            group.Shift.Y = dy;
            return true;
        }
        return false;
    }

    /// <summary>Whether any member, moved by <paramref name="dy"/>, would overlap a rectangle already placed or come
    /// within half the gap of one (a group moved off another keeps the whole gap, so it is never on the edge).</summary>
    private bool Blocked(in Group group, float dy, float gap, bool keysOnly)
    {
        for (int m = 0; m < group.Count; m++)
        {
            var box = Items[_byGroup[group.First + m]].Box;
            var at = new Rect(box.X + group.Shift.X, box.Y + dy, box.Width, box.Height);
            for (int p = 0; p < _placed.Count; p++)
            {
                var (other, key) = _placed[p];
                if (keysOnly && !key) continue;
                if (Overlap(at, other, gap * 0.5f)) return true;
            }
        }
        return false;
    }

    private void Take(in Group group, bool key)
    {
        for (int m = 0; m < group.Count; m++)
        {
            var box = Items[_byGroup[group.First + m]].Box;
            _placed.Add((new Rect(box.X + group.Shift.X, box.Y + group.Shift.Y, box.Width, box.Height), key));
        }
    }

    // ---- out ----

    private void WriteBack()
    {
        foreach (var group in _groups)
            for (int m = 0; m < group.Count; m++)
            {
                int i = _byGroup[group.First + m];
                var item = Items[i];
                item.Shift = group.Shift;
                item.Hidden = group.Hidden;
                item.InKey = group.Rank == LabelRank.Key;
                Items[i] = item;
            }
    }

    private void BuildOrder()
    {
        Order.Clear();
        for (int i = 0; i < Items.Count; i++)
            if (!Items[i].Hidden) Order.Add(i);
        Order.Sort(_byDrawing);
    }

    private float GroupDepth(int id)
    {
        // Few groups a frame; a binary search over the sorted members finds the group of an id.
        int lo = 0, hi = _groups.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            int at = Items[_byGroup[_groups[mid].First]].Group;
            if (at == id) return _groups[mid].Depth;
            if (at < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return 0f;
    }

    // ---- rectangles ----

    private static Rect Union(Rect a, Rect b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    /// <summary>Closer than <paramref name="gap"/> counts as touching.</summary>
    public static bool Overlap(Rect a, Rect b, float gap) =>
        a.X < b.XMax + gap && b.X < a.XMax + gap && a.Y < b.YMax + gap && b.Y < a.YMax + gap;
}
