using Morvelt.Game;

namespace LevelCheck;

/// <summary>A rule over a whole level scene: reports what it finds wrong.</summary>
public delegate void LevelRule(LevelView level, Problems problems);

/// <summary>
/// What every level must have. Each rule is a small method; <see cref="All"/> lists them in the order they report.
/// A rule over one kind of placement belongs in <see cref="PlacementRules"/> instead.
/// </summary>
public static class LevelRules
{
    public static readonly IReadOnlyList<LevelRule> All =
    [
        OneLevelBase,
        EndLine,
        PillarField,
        EraEndingAtTheEndOfEachEra,
        RidersHaveAMainGate,
        PlacementRules.CheckEach,
    ];

    /// <summary>The level base holds the track, the army, the cameras, the menus, the end line and the pillar field.</summary>
    public static void OneLevelBase(LevelView level, Problems problems)
    {
        var bases = level.Using("LevelBase").ToList();
        if (bases.Count == 0)
            problems.Add(level.File, "$.placements", "no LevelBase: every level places one (the track, the army, the end line and the pillar field)");
        foreach (var extra in bases.Skip(1))
            problems.Add(level.File, extra.Path, $"a second LevelBase: a level places exactly one (the first is at {bases[0].Path})");
    }

    public static void EndLine(LevelView level, Problems problems)
    {
        if (level.Using("LevelBase").Count() != 1) return; // said once, by the level-base rule
        var lines = level.Tagged(GameTags.EndLine).ToList();
        if (lines.Count == 0)
            problems.Add(level.File, level.BasePlacement!.Path, "no end line: nothing completes the level when the army gets there");
        foreach (var extra in lines.Skip(1))
            problems.Add(level.File, level.PlacementOf(extra)?.Path ?? "$", "a second end line: the level would be completed twice");
    }

    /// <summary>Past the end line the army breaks pillars for gold until it falls or reaches the era ending.</summary>
    public static void PillarField(LevelView level, Problems problems)
    {
        if (level.Base is null) return;
        if (level.Base.PillarField.Pillars.Length == 0)
            problems.Add(level.File, level.BasePlacement!.SettingPath("pillarRows"), "no pillars past the end line: give the level a pillar field (\"pillarRows\" 1 or more)");
    }

    /// <summary>The last level of each era's levels in the list closes that era, and only it: elsewhere the army would
    /// end the era before its last level, and without it the era would never end.</summary>
    public static void EraEndingAtTheEndOfEachEra(LevelView level, Problems problems)
    {
        if (level.Place is not { } place) return; // a scene outside the list is played by no one
        var endings = level.Tagged(GameTags.EraEnding).ToList();
        if (!place.EndsAnEra)
        {
            foreach (var ending in endings)
                problems.Add(level.File, EraEndingPath(level, ending), $"an era ending in a level that is not the last of era {place.Era}'s levels in the level list: only the last level of an era ends it");
        }
        else if (endings.Count == 0 && level.BasePlacement is { } b)
            problems.Add(level.File, b.SettingPath("eraEnding"), $"the last level of era {place.Era}'s levels in the level list ends the era, but it has no era ending: set \"eraEnding\": true");
    }

    private static string EraEndingPath(LevelView level, Engine.GameObject ending) => level.PlacementOf(ending) switch
    {
        { } p when p == level.BasePlacement => p.SettingPath("eraEnding"),
        { } p => p.Path,
        null => "$",
    };

    /// <summary>Freed allies and pots ride the lane to the main gate; without one they ride for nothing.</summary>
    public static void RidersHaveAMainGate(LevelView level, Problems problems)
    {
        if (level.Using("MainGate").Any()) return;
        if (level.Placements.FirstOrDefault(p => p.Template is "Capsule" or "PotGate") is { } rider)
            problems.Add(level.File, rider.Path, $"a {rider.Template} sends riders down the lane to the main gate, but the level has no MainGate");
    }
}
