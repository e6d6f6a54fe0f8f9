using System.Globalization;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace LevelCheck;

/// <summary>A rule over one placement of a level.</summary>
public delegate void PlacementRule(PlacementView placement, LevelView level, Problems problems);

/// <summary>
/// The rules for each template a level may place, by template name. A template missing from the table stands on the
/// track (<see cref="Default"/>); add a row when a template needs more (or less) than that.
/// </summary>
public static class PlacementRules
{
    private const float TrackHalfWidth = TrackPart.HalfWidth;

    public static readonly IReadOnlyDictionary<string, PlacementRule[]> ByTemplate = new Dictionary<string, PlacementRule[]>(StringComparer.Ordinal)
    {
        ["LevelBase"] = [],
        ["VibrationHolder"] = [],
        ["Gate"] = [OnTrack, GateInPair, GateTheRunApplies],
        ["CapsuleGate"] = [OnTrack, CapsuleBeyondItsGate],
        ["MainGate"] = [OnLane],
        ["WaitingSpearman"] = [OnTrackOrLane],
        ["WaitingShieldman"] = [OnTrackOrLane],
    };

    public static readonly PlacementRule[] Default = [OnTrack];

    public static IReadOnlyList<PlacementRule> For(string template) => ByTemplate.TryGetValue(template, out var rules) ? rules : Default;

    /// <summary>Runs each placement's rules: the level rule that hands over to this table.</summary>
    public static void CheckEach(LevelView level, Problems problems)
    {
        if (level.Base is null) return; // without a track there is nothing to stand on
        foreach (var p in level.Placements)
            foreach (var rule in For(p.Template))
                rule(p, level, problems);
    }

    public static void OnTrack(PlacementView p, LevelView level, Problems problems)
    {
        float x = p.Position.X;
        if (x < -TrackHalfWidth || x > TrackHalfWidth)
            problems.Add(level.File, p.PositionPath, $"x {N(x)} is off the track (x from {N(-TrackHalfWidth)} to {N(TrackHalfWidth)})");
        AlongTheTrack(p, level, problems);
    }

    public static void OnLane(PlacementView p, LevelView level, Problems problems)
    {
        float x = p.Position.X, half = TrackLane.Width / 2;
        if (MathF.Abs(x - TrackLane.X) > half)
            problems.Add(level.File, p.PositionPath, $"x {N(x)} is off the conveyor lane (x from {N(TrackLane.X - half)} to {N(TrackLane.X + half)})");
        AlongTheTrack(p, level, problems);
    }

    public static void OnTrackOrLane(PlacementView p, LevelView level, Problems problems)
    {
        float x = p.Position.X;
        if (x < -TrackHalfWidth || x > TrackLane.X + TrackLane.Width / 2)
            problems.Add(level.File, p.PositionPath, $"x {N(x)} is neither on the track nor on the conveyor lane (x from {N(-TrackHalfWidth)} to {N(TrackLane.X + TrackLane.Width / 2)})");
        AlongTheTrack(p, level, problems);
    }

    /// <summary>Between the army's start and the end line: behind the start the army never meets it, and past the
    /// end line lies the pillar field.</summary>
    private static void AlongTheTrack(PlacementView p, LevelView level, Problems problems)
    {
        float z = p.Position.Z;
        if (z < 0 || z > level.TrackLength)
            problems.Add(level.File, p.PositionPath, $"z {N(z)} is off the track's length (z from 0 to the end line at {N(level.TrackLength)})");
    }

    /// <summary>A gate stands beside its pair, so the army takes one or the other: both in the same row, apart.</summary>
    public static void GateInPair(PlacementView p, LevelView level, Problems problems)
    {
        if (p.Get<Gate>() is not { } gate) return;
        float width = p.Number("width", new GateSettings().width);
        float x = p.Position.X;
        if (x - width / 2 < -TrackHalfWidth - Slack || x + width / 2 > TrackHalfWidth + Slack)
            problems.Add(level.File, p.PositionPath, $"the gate spans x {N(x - width / 2)} to {N(x + width / 2)}, past the track's edges ({N(-TrackHalfWidth)} to {N(TrackHalfWidth)})");

        if (gate.dualGateReferance is not { } other)
        {
            // In a refused level a gate may have lost its pair with the gate that named it.
            if (level.Partial && level.Written("Gate") > level.Using("Gate").Count()) return;
            problems.Add(level.File, p.SettingPath("pair"), "a gate without a pair: name the gate beside it (\"pair\": \"#id\"), so that taking one closes the other");
            return;
        }
        var q = level.PlacementOf(other.GameObject);
        if (q is null) return;
        if (other.dualGateReferance != gate)
        {
            var third = other.dualGateReferance is { } t ? level.PlacementOf(t.GameObject)?.Name ?? "another gate" : "no gate";
            problems.Add(level.File, p.SettingPath("pair"), $"pairs with {q.Name}, which is paired with {third}: a gate has one pair, each naming the other or one naming both");
            return;
        }
        if (q.Index < p.Index) return; // a pair is checked once, from its first gate
        float dz = MathF.Abs(q.Position.Z - p.Position.Z);
        if (dz > RowTolerance)
            problems.Add(level.File, q.PositionPath, $"{q.Name} stands at z {N(q.Position.Z)} and its pair {p.Name} at z {N(p.Position.Z)}: a pair stands side by side, in one row");
        float otherWidth = q.Number("width", new GateSettings().width);
        float gap = MathF.Abs(q.Position.X - x) - (width + otherWidth) / 2;
        if (gap < -Slack)
            problems.Add(level.File, q.PositionPath, $"{q.Name} overlaps its pair {p.Name} by {N(-gap)} units across the track");
    }

    /// <summary>During a run the army takes only fire rate and range from a gate; a gate of any other kind would show
    /// a gain the player never gets.</summary>
    public static void GateTheRunApplies(PlacementView p, LevelView level, Problems problems)
    {
        if (p.Get<Gate>() is not { } gate) return;
        if (gate._gateType is UpgradeType.Firerate or UpgradeType.Distance) return;
        problems.Add(level.File, p.SettingPath("type"), $"a {gate._gateType} gate changes nothing during a run: a gate gives Firerate or Distance");
    }

    /// <summary>The army meets the capsule gate first; it opens the capsule just beyond it.</summary>
    public static void CapsuleBeyondItsGate(PlacementView p, LevelView level, Problems problems)
    {
        if (p.Get<CapsuleGate>() is not { } gate) return;
        if (gate.capsuleGate is not { } capsule)
        {
            problems.Add(level.File, p.SettingPath("capsule"), "a capsule gate that opens no capsule: name the capsule beyond it (\"capsule\": \"#id\")");
            return;
        }
        if (level.PlacementOf(capsule.GameObject) is { } c && c.Position.Z <= p.Position.Z)
            problems.Add(level.File, p.SettingPath("capsule"), $"its capsule {c.Name} stands at z {N(c.Position.Z)}, not beyond the gate at z {N(p.Position.Z)}");
    }

    /// <summary>How far two gates of a pair may stand apart along the track, and how far anything may overhang.</summary>
    private const float RowTolerance = 0.5f, Slack = 0.01f;

    private static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
