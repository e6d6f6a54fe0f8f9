using System.Globalization;
using System.Text.Json;

namespace LevelCheck;

/// <summary>The level list as the list rules see it: its file and every level of it that built, in list order.</summary>
public sealed record LevelList(string File, IReadOnlyList<LevelView> Levels);

/// <summary>A rule over the level list as a whole: reports what it finds wrong.</summary>
public delegate void ListRule(LevelList list, Problems problems);

/// <summary>
/// What the level list as a whole must hold, beyond each level's own rules (<see cref="LevelRules"/>). Each rule is a
/// small method; <see cref="All"/> lists them in the order they report.
/// </summary>
public static class ListRules
{
    public static readonly IReadOnlyList<ListRule> All =
    [
        NoLayoutInTwoEras,
    ];

    /// <summary>Share of a level's placements found in the same places in another level from which it counts as that
    /// level's layout again.</summary>
    public const double SameLayoutShare = 0.8;

    /// <summary>Units within which two placements of one template stand in the same place.</summary>
    public const float SamePlace = 0.5f;

    /// <summary>Each era plays layouts of its own: a level of a later era that places most of what an earlier era's
    /// level places, where it places it, replays that level with other numbers.</summary>
    public static void NoLayoutInTwoEras(LevelList list, Problems problems)
    {
        var layouts = list.Levels.Select(l => (Level: l, Layout: Layout(l))).ToList();
        foreach (var (later, layout) in layouts)
        {
            foreach (var (earlier, other) in layouts)
            {
                if (earlier.Place!.Era >= later.Place!.Era || layout.Count == 0 || other.Count == 0) continue;
                int same = layout.Count(p => other.Any(o => o.Template == p.Template && MathF.Abs(o.X - p.X) <= SamePlace && MathF.Abs(o.Z - p.Z) <= SamePlace));
                if (same < SameLayoutShare * Math.Max(layout.Count, other.Count)) continue;
                problems.Add(later.File, "$.placements", string.Create(CultureInfo.InvariantCulture,
                    $"the layout of {earlier.File} (era {earlier.Place.Era}) again in era {later.Place.Era}: {same} of its {layout.Count} placements stand where that level has them; give each era layouts of its own"));
                break;
            }
        }
    }

    private readonly record struct Placed(string Template, float X, float Z);

    /// <summary>What a level places on its track and where, as written (the level base aside).</summary>
    private static List<Placed> Layout(LevelView level)
    {
        var placed = new List<Placed>();
        foreach (var p in level.Placements)
        {
            if (p.Template == "LevelBase") continue;
            float x = 0, z = 0;
            if (p.Json.TryGetProperty("position", out var at) && at.ValueKind == JsonValueKind.Array && at.GetArrayLength() == 3)
            {
                x = at[0].TryGetSingle(out var ax) ? ax : 0;
                z = at[2].TryGetSingle(out var az) ? az : 0;
            }
            placed.Add(new Placed(p.Template, x, z));
        }
        return placed;
    }
}
