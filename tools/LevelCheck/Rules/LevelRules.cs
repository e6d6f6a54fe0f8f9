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
        RiderRules.RidersReachTheMainGateInTime,
        RiderRules.PotsHaveAlliesToDrinkThem,
        PlacementRules.CheckEach,
    ];

    /// <summary>The level base holds the track, the army, the cameras, the menus, the end line and the pillar field.
    /// (A second one the game's load refuses.)</summary>
    public static void OneLevelBase(LevelView level, Problems problems)
    {
        if (level.Written("LevelBase") == 0)
            problems.Add(level.File, "$.placements", "no LevelBase: every level places one (the track, the army, the end line and the pillar field)");
    }

    public static void EndLine(LevelView level, Problems problems)
    {
        if (level.Base is null) return; // said once, by the level-base rule or the base's own problems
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

    /// <summary>The last level of each era's levels in the list closes that era: without its era ending the era would
    /// never end. (An era ending in any other level of the list the game's own load refuses, by the list's rule.)</summary>
    public static void EraEndingAtTheEndOfEachEra(LevelView level, Problems problems)
    {
        if (level.Place is not { EndsAnEra: true } place || level.BasePlacement is not { } b) return;
        if (!level.Tagged(GameTags.EraEnding).Any())
            problems.Add(level.File, b.SettingPath("eraEnding"), $"the last level of era {place.Era}'s levels in the level list ends the era, but it has no era ending: set \"eraEnding\": true");
    }

    /// <summary>Freed allies and pots (from the stacks and the platform archers) ride the lane to the main gate; without
    /// one they ride for nothing.</summary>
    public static void RidersHaveAMainGate(LevelView level, Problems problems)
    {
        if (level.Written("MainGate") > 0) return;
        if (level.Placements.FirstOrDefault(p => p.Template is "Capsule" or "PotGate" or "PlatformArcherEnemy") is { } rider)
            problems.Add(level.File, rider.Path, $"a {rider.Template} sends riders down the lane to the main gate, but the level has no MainGate");
    }
}
