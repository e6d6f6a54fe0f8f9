using Desktop.Rendering;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// Where the world's labels go once projected, with no window: which is drawn in front, how overlapping ones are
/// moved apart, that a gate's name and value are never covered, and that nothing is cut by the screen's side.
/// </summary>
public class LabelLayoutTests
{
    private const float W = 540, H = 960;
    private static readonly float Gap = H * LabelLayout.GapShare;

    private static LabelLayout Solve(params (Rect box, float depth, LabelRank rank, int group)[] items)
    {
        var layout = new LabelLayout();
        foreach (var (box, depth, rank, group) in items) layout.Add(box, depth, rank, group);
        layout.Solve(W, H);
        return layout;
    }

    private static Rect Box(float x, float y, float w = 60, float h = 24) => new(x, y, w, h);

    [Fact]
    public void Nearer_labels_are_drawn_in_front_and_keys_over_everything()
    {
        // Free labels stay where they are, so all four overlap.
        var layout = Solve(
            (Box(100, 100), 10f, LabelRank.Free, 1),
            (Box(110, 105), 5f, LabelRank.Free, 2),
            (Box(105, 102), 20f, LabelRank.Key, 3),
            (Box(95, 98), 30f, LabelRank.Free, 4));
        Assert.Equal([3, 0, 1, 2], layout.Order);
        Assert.All(layout.Items, i => Assert.Equal(default, i.Shift));
    }

    [Fact]
    public void Of_two_overlapping_displays_the_nearer_keeps_its_place_and_the_further_moves_clear_as_one()
    {
        // Two brutes one behind the other: each a bar with its number above it, the further a little higher.
        var layout = Solve(
            (Box(200, 300, 80, 8), 20f, LabelRank.Spaced, 7), // further bar
            (Box(220, 280, 30, 20), 20f, LabelRank.Spaced, 7), // further number
            (Box(190, 310, 80, 8), 12f, LabelRank.Spaced, 9), // nearer bar
            (Box(210, 290, 30, 20), 12f, LabelRank.Spaced, 9)); // nearer number
        Assert.Equal(default, layout.Items[2].Shift);
        Assert.Equal(default, layout.Items[3].Shift);
        var moved = layout.Items[0].Shift;
        Assert.Equal(moved, layout.Items[1].Shift);
        Assert.Equal(0f, moved.X);
        // Up, just clear of the nearer number's top: the least move that frees it.
        Assert.Equal(290f - Gap - 308f, moved.Y, 3);
        Assert.False(LabelLayout.Overlap(layout.Items[0].Placed, layout.Items[3].Placed, 0f));
        Assert.Equal([0, 1, 2, 3], layout.Order); // the further behind, each number over its own bar
    }

    [Fact]
    public void A_label_over_a_gates_value_moves_off_it_or_is_dropped_when_there_is_no_room()
    {
        // "Allies Count" of a capsule, nearer than the gate behind it, lands on the gate's value.
        var gate = (Box(200, 200, 120, 60), 30f, LabelRank.Key, 1);
        var near = Solve(gate, (Box(210, 235, 100, 24), 15f, LabelRank.Spaced, 2));
        Assert.Equal(default, near.Items[0].Shift); // the key never moves
        Assert.Equal(260f + Gap - 235f, near.Items[1].Shift.Y, 3); // down, the shorter way off
        Assert.False(LabelLayout.Overlap(near.Items[0].Placed, near.Items[1].Placed, 0f));

        // Hemmed in: a key above and below, nearer labels beside, no free place within reach.
        var tall = Solve(
            (Box(150, 100, 240, 300), 30f, LabelRank.Key, 1),
            (Box(150, 420, 240, 300), 40f, LabelRank.Key, 2),
            (Box(200, 390, 100, 24), 10f, LabelRank.Spaced, 3));
        Assert.True(tall.Items[2].Hidden);
        Assert.DoesNotContain(2, tall.Order);
    }

    [Fact]
    public void A_further_gate_just_behind_a_nearer_one_rises_clear_by_at_most_its_height_or_is_dropped()
    {
        var nearer = (Box(200, 200, 60, 30), 12f, LabelRank.Key, 1);
        // A far gate's value peeping over the nearer value, its name above: the gate rises whole, a little.
        var peeping = Solve(nearer, (Box(210, 190, 40, 16), 40f, LabelRank.Key, 2), (Box(220, 150, 40, 14), 40f, LabelRank.Key, 2));
        Assert.Equal(default, peeping.Items[0].Shift);
        Assert.Equal(200f - Gap - 206f, peeping.Items[1].Shift.Y, 3);
        Assert.Equal(peeping.Items[1].Shift, peeping.Items[2].Shift);

        // One well behind the nearer value would have to leave its gate: it is left out, never moved down or aside.
        var behind = Solve(nearer, (Box(205, 205, 40, 16), 40f, LabelRank.Key, 2));
        Assert.True(behind.Items[1].Hidden);
        Assert.Equal([0], behind.Order);
    }

    public static TheoryData<float, float, bool> EdgeCases => new()
    {
        // left edge of the group's box, its width, whether it still shows (slid inside whole)
        { 500f, 80f, true }, // past the right side: slid left
        { -30f, 80f, true }, // past the left side: slid right
        { 530f, 80f, false }, // its middle has left the screen: dropped, never drawn cut ("CE 4")
        { -50f, 80f, false },
        { -100f, 700f, true }, // wider than the screen: centred
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void A_label_at_the_screens_side_is_slid_inside_whole_or_dropped(float x, float width, bool shows)
    {
        var layout = Solve((Box(x, 300, width, 30), 20f, LabelRank.Key, 1), (Box(x, 340, width, 30), 20f, LabelRank.Key, 1));
        Assert.Equal(!shows, layout.Items[0].Hidden);
        if (!shows) return;
        var placed = layout.Items[0].Placed;
        if (width < W) Assert.InRange(placed.X, 0f, W - width);
        else Assert.Equal(W / 2, placed.Center.X, 3);
        Assert.Equal(layout.Items[0].Shift, layout.Items[1].Shift);
    }

    [Fact]
    public void In_any_crowd_no_label_covers_a_key_no_two_keys_overlap_and_groups_move_as_one()
    {
        var random = new Random(12345);
        var layout = new LabelLayout();
        for (int scene = 0; scene < 300; scene++)
        {
            layout.Clear();
            int count = random.Next(2, 40);
            for (int i = 0; i < count; i++)
            {
                var rank = (LabelRank)random.Next(3);
                int group = rank == LabelRank.Free ? 1000 + i : random.Next(count / 2 + 1);
                layout.Add(Box(random.Next(-40, 560), random.Next(0, 900), random.Next(10, 160), random.Next(6, 60)),
                    random.Next(1, 80) + random.NextSingle(), rank, group);
            }
            layout.Solve(W, H);

            var items = layout.Items;
            var keys = items.Where(i => !i.Hidden && KeyGroup(items, i.Group)).ToList();
            foreach (var i in items.Where(i => !i.Hidden && !KeyGroup(items, i.Group) && i.Rank != LabelRank.Free))
                Assert.All(keys, k => Assert.False(LabelLayout.Overlap(i.Placed, k.Placed, 0f), $"scene {scene}: {i.Placed} covers key {k.Placed}"));
            foreach (var a in keys)
                foreach (var b in keys.Where(b => b.Group != a.Group))
                    Assert.False(LabelLayout.Overlap(a.Placed, b.Placed, 0f), $"scene {scene}: keys {a.Placed} and {b.Placed} overlap");
            foreach (var g in items.GroupBy(i => i.Group))
            {
                Assert.Single(g.Select(i => (i.Shift, i.Hidden)).Distinct());
                float dy = g.First().Shift.Y;
                if (KeyGroup(items, g.Key)) Assert.InRange(dy, -GroupHeight(g) - 1e-3f, 0f); // a key only rises, a little
                else Assert.True(MathF.Abs(dy) <= MathF.Max(H * LabelLayout.MostShift, 2 * GroupHeight(g)) + 1e-3f, $"scene {scene}: moved too far");
                if (g.First().Hidden || g.All(i => i.Rank == LabelRank.Free)) continue;
                // Whole on the screen, or centred when it is wider.
                float left = g.Min(i => i.Placed.X), right = g.Max(i => i.Placed.XMax);
                if (right - left < W * 0.98f) Assert.True(left >= -1e-3f && right <= W + 1e-3f, $"scene {scene}: cut at the side, {left} to {right}");
                else Assert.Equal(W / 2, (left + right) / 2, 2);
            }
            // Keys after everything else; the rest back to front.
            var drawn = layout.Order.Select(k => items[k]).ToList();
            int firstKey = drawn.FindIndex(i => KeyGroup(items, i.Group));
            if (firstKey >= 0) Assert.All(drawn.Skip(firstKey), i => Assert.True(KeyGroup(items, i.Group)));
            var rest = drawn.Take(firstKey < 0 ? drawn.Count : firstKey).Select(i => GroupDepth(items, i.Group)).ToList();
            Assert.Equal(rest.OrderByDescending(d => d), rest);
        }
    }

    [Fact]
    public void A_frame_of_labels_laid_out_again_allocates_nothing()
    {
        var layout = new LabelLayout();
        void Frame(int shift)
        {
            layout.Clear();
            for (int i = 0; i < 150; i++)
                layout.Add(Box((i * 37 + shift) % 500, (i * 53) % 900, 40 + i % 50, 12 + i % 30), 1 + i % 60, (LabelRank)(i % 3), i / 2);
            layout.Solve(W, H);
        }
        Frame(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 1; f < 20; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static bool KeyGroup(List<LabelLayout.Item> items, int group) => items.Any(i => i.Group == group && i.Rank == LabelRank.Key);

    private static float GroupDepth(List<LabelLayout.Item> items, int group) => items.Where(i => i.Group == group).Min(i => i.Depth);

    private static float GroupHeight(IEnumerable<LabelLayout.Item> g) => g.Max(i => i.Box.YMax) - g.Min(i => i.Box.Y);
}
