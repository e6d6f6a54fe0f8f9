using Engine;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.Game.Templates;

namespace Morvelt.Game.Autoplay;

/// <summary>
/// Decides where across the track the army should be. The clean mind scores every spot across the track by what the
/// army would meet there: the gain or loss of the gate it would walk through, the soldiers that obstacles and arrows
/// would hurt when they meet, and the worth of the targets its spearmen would line up on; past the end line, the
/// pillar health standing in its way. The careless mind wanders.
/// </summary>
internal sealed class SteeringMind(BotTemper temper, Random random)
{
    /// <summary>Spots across the track are weighed this far apart.</summary>
    private const float Step = 0.1f;
    /// <summary>Half the width of a soldier's own trigger, and a little room.</summary>
    private const float SoldierHalf = 0.3f;
    /// <summary>Units ahead the mind looks at.</summary>
    private const float Horizon = 42f;
    /// <summary>Units before the end line from which the mind steers for the pillars.</summary>
    private const float FieldLead = 6f;

    private float _wanderX;
    private float _nextWander;
    private float _chosen;
    private readonly List<float> _soldiers = new();
    private readonly List<float> _spears = new();
    private readonly List<EndingPillar> _pillars = new();
    private float _frontZ;
    // What the army would meet, read once a choice: only the army's place across the track differs between the spots.
    private float _minOff, _maxOff;
    private readonly List<GateAhead> _gates = new();
    private readonly List<DangerAhead> _dangers = new();
    private readonly List<DangerAhead> _arrows = new();
    private readonly List<MarkAhead> _marks = new();
    private readonly List<PillarAhead> _field = new();

    /// <summary>A gate in reach: what it gives, the x it covers and how much it counts now.</summary>
    private readonly record struct GateAhead(float Gain, Span X, float Near);

    /// <summary>Where a hazard will be across the track when the army meets it, and how much it counts now.</summary>
    private readonly record struct DangerAhead(Span Danger, float Near);

    /// <summary>A target in reach: where it stands across the track, how wide, what it is worth, how much it counts now.</summary>
    private readonly record struct MarkAhead(float X, float HalfWidth, float Worth, float Near);

    /// <summary>A pillar of the next rows: the x it covers, the hits it takes to break, how much it counts now, and how
    /// far it stands ahead of the army's front.</summary>
    private readonly record struct PillarAhead(Span X, float Hits, float Near, float Ahead, int Gold);

    public void Reset()
    {
        _wanderX = 0f;
        _nextWander = 0f;
        _chosen = 0f;
    }

    public float Choose(LevelBase level, TrackSight sight, float now)
    {
        var army = level.Army;
        var limits = army.Runner.platformLimits;
        float lo = limits.X + 0.05f, hi = limits.Y - 0.05f;
        if (hi < lo) return (lo + hi) * 0.5f;
        if (temper == BotTemper.Careless)
        {
            if (now >= _nextWander)
            {
                _wanderX = lo + (float)random.NextDouble() * (hi - lo);
                _nextWander = now + 0.7f + (float)random.NextDouble() * 1.3f;
            }
            return Math.Clamp(_wanderX, lo, hi);
        }

        var root = army.Root.Position;
        ReadFormation(army.Manager, root, out float minZ, out float maxZ);
        if (_soldiers.Count == 0) return Math.Clamp(_chosen, lo, hi);
        float frontZ = root.Z + maxZ + SoldierHalf, backZ = root.Z + minZ - SoldierHalf;
        _frontZ = frontZ;
        // The pillars are in reach before the line: line up on them during the breather before it.
        bool inField = army.Manager.isEndLineCrossed || root.Z >= level.PillarField.EndLine.Position.Z - FieldLead;
        if (inField) LookAtField(level, backZ);
        else LookAhead(army, sight, root.Z, frontZ, backZ, now);

        float best = float.NegativeInfinity, bestX = Math.Clamp(_chosen, lo, hi);
        for (float x = lo; x <= hi + 1e-4f; x += Step)
        {
            float score = inField ? FieldScore(x, level.Settings.eraEnding) : TrackScore(x);
            // Small costs keep the army from dithering and from hugging an edge for nothing.
            score -= 0.15f * MathF.Abs(x - _chosen) + 0.05f * MathF.Abs(x);
            if (score > best + 1e-4f)
            {
                best = score;
                bestX = x;
            }
        }
        _chosen = bestX;
        return bestX;
    }

    /// <summary>Soldiers' x offsets from the root (all of them, and the spearmen's throwing lines apart).</summary>
    private void ReadFormation(ArmyManager manager, System.Numerics.Vector3 root, out float minZ, out float maxZ)
    {
        _soldiers.Clear();
        _spears.Clear();
        minZ = 0f;
        maxZ = 0f;
        _minOff = float.MaxValue;
        _maxOff = float.MinValue;
        foreach (var s in manager.spearmens)
        {
            if (s.IsDestroyed) continue;
            var p = s.Transform.Position;
            _soldiers.Add(p.X - root.X);
            _spears.Add(p.X - root.X);
            Spread(p.X - root.X);
            minZ = MathF.Min(minZ, p.Z - root.Z);
            maxZ = MathF.Max(maxZ, p.Z - root.Z);
        }
        foreach (var s in manager.shieldmens)
        {
            if (s.IsDestroyed) continue;
            var p = s.Transform.Position;
            _soldiers.Add(p.X - root.X);
            Spread(p.X - root.X);
            minZ = MathF.Min(minZ, p.Z - root.Z);
            maxZ = MathF.Max(maxZ, p.Z - root.Z);
        }
    }

    private void Spread(float off)
    {
        _minOff = MathF.Min(_minOff, off);
        _maxOff = MathF.Max(_maxOff, off);
    }

    /// <summary>How much something <paramref name="ahead"/> units away counts now: fully while it is near enough to
    /// need the army where it is, then less and less up to <paramref name="fade"/> further on. The army slides across
    /// in a quarter of a second, so what is far ahead can wait and must not pull it off what is near.</summary>
    private static float Near(float ahead, float full, float fade) =>
        ahead <= full ? 1f : ahead >= full + fade ? 0f : 1f - (ahead - full) / fade;

    /// <summary>Reads what the army would meet ahead, whatever its place across the track.</summary>
    private void LookAhead(ArmyPart army, TrackSight sight, float rootZ, float frontZ, float backZ, float now)
    {
        _gates.Clear();
        foreach (var gate in sight.Gates)
        {
            if (gate.IsDestroyed || gate.IsClosed || gate._col is not BoxCollider box || !box.IsLive) continue;
            var (x, z) = TrackSight.Bounds(box);
            float ahead = z.Min - frontZ;
            if (ahead < -0.5f || ahead > Horizon) continue;
            _gates.Add(new GateAhead(GateGain(gate), x, Near(ahead, 8f, 10f)));
        }

        float speed = army.Mover.moveSpeed;
        LookOut(sight.Hazards, _dangers, frontZ, backZ, speed, now);
        LookOut(sight.Arrows, _arrows, frontZ, backZ, speed, now);

        _marks.Clear();
        float reach = army.Manager.distance;
        foreach (var mark in sight.Marks)
        {
            var target = mark.Target;
            if (target.IsDestroyed || !target.GameObject.ActiveInHierarchy) continue;
            float worth = TrackSight.Worth(target);
            if (worth <= 0f) continue;
            var at = target.Transform.Position;
            float ahead = at.Z - rootZ;
            if (ahead < 1f || ahead > reach + 10f) continue;
            _marks.Add(new MarkAhead(at.X, mark.HalfWidth, worth, Near(ahead, reach + 2f, 8f)));
        }
    }

    private static void LookOut(List<TrackSight.Hazard> hazards, List<DangerAhead> dangers, float frontZ, float backZ, float speed, float now)
    {
        dangers.Clear();
        foreach (var h in hazards)
        {
            if (h.Obstacle.IsDestroyed) continue;
            if (TrackSight.WhenMet(h, frontZ, backZ, speed, now, 20f, out float ahead) is not { } danger) continue;
            dangers.Add(new DangerAhead(danger, Near(ahead, 7f, 8f)));
        }
    }

    private float TrackScore(float x)
    {
        var span = ArmySpan(x);
        float score = 0f;
        foreach (var gate in _gates)
        {
            float share = span.Overlap(gate.X) / span.Width;
            score += gate.Gain * share * gate.Near;
        }

        score -= HazardCost(span, x, _dangers);
        score -= HazardCost(span, x, _arrows);

        int spears = Math.Max(1, _spears.Count);
        foreach (var mark in _marks)
        {
            // Nor a spearman lined up on a target wide of the whole army.
            if (x + _maxOff - mark.X <= -mark.HalfWidth || x + _minOff - mark.X >= mark.HalfWidth) continue;
            int lined = 0;
            foreach (float off in _spears)
                if (MathF.Abs(x + off - mark.X) < mark.HalfWidth) lined++;
            score += mark.Worth * MathF.Min(1f, lined / (spears * 0.5f)) * mark.Near;
        }
        return score;
    }

    private float HazardCost(Span army, float x, List<DangerAhead> dangers)
    {
        float cost = 0f;
        foreach (var d in dangers)
        {
            // What misses the army's whole width misses each of its soldiers.
            if (d.Danger.Overlap(army) <= 0f) continue;
            int hit = 0;
            foreach (float off in _soldiers)
                if (d.Danger.Overlap(new Span(x + off - SoldierHalf, x + off + SoldierHalf)) > 0f) hit++;
            cost += 12f * hit * d.Near;
        }
        return cost;
    }

    /// <summary>What a gate would give, as a share of the army's usual values; the army only takes fire rate and reach
    /// from gates.</summary>
    private static float GateGain(Gate gate)
    {
        float d = gate.value / gate.devideVal;
        return gate._gateType switch
        {
            UpgradeType.Firerate => 6f * d,
            UpgradeType.Distance => 0.6f * d,
            _ => 0f,
        };
    }

    private Span ArmySpan(float x) => new(x + _minOff - SoldierHalf, x + _maxOff + SoldierHalf);

    /// <summary>Reads the pillars of the next rows that still stand beside or ahead of the army.</summary>
    private void LookAtField(LevelBase level, float backZ)
    {
        _pillars.Clear();
        float firstRow = float.MaxValue;
        foreach (var p in level.PillarField.Pillars)
        {
            if (p.IsDestroyed || p.HasBroken || !p.GameObject.ActiveInHierarchy || p.Transform.Position.Z <= backZ - 0.7f) continue;
            _pillars.Add(p);
            firstRow = MathF.Min(firstRow, p.Transform.Position.Z);
        }
        var manager = level.Army.Manager;
        int damage = manager.spearmens.Count > 0 ? Math.Max(1, manager.spearmens[0].spearShoot.spearDamage) : 1;
        _field.Clear();
        foreach (var p in _pillars)
        {
            var at = p.Transform.Position;
            float rowsOn = (at.Z - firstRow) / 4f;
            if (rowsOn > 3f) continue;
            // A sturdy pillar loses one a hit, whatever the spear.
            float hits = p.isBroken ? p.health : p.health / damage;
            _field.Add(new PillarAhead(new Span(at.X - 0.65f, at.X + 0.65f), hits, MathF.Pow(0.5f, rowsOn), at.Z - 0.65f - _frontZ, p.goldAmount));
        }
    }

    /// <summary>Past the end line: the fewer hits stand in the army's way over the next rows, the further it gets; and
    /// the pillars its spearmen are lined up on pay when they break, so a gap that lets a small army slip past every
    /// pillar is no good either, except on the way to the era ending.</summary>
    private float FieldScore(float x, bool eraEnding)
    {
        var span = ArmySpan(x);
        float cost = 0f, pay = 0f;
        foreach (var p in _field)
        {
            // A standing pillar about to be walked into kills whoever touches it: never step in front of one then.
            if (span.Overlap(p.X) > 0f) cost += p.Hits * p.Near + (p.Ahead < 2.5f ? 200f : 0f);
            if (p.Ahead < 2f) continue;
            int lined = 0;
            foreach (float off in _spears)
                if (p.X.Contains(x + off)) lined++;
            if (lined > 0) pay += p.Gold * MathF.Min(1f, lined * 3f / MathF.Max(1f, p.Hits)) * p.Near;
        }
        // Before the era ending getting through is what counts; elsewhere the gold of the pillars it breaks.
        return pay * (eraEnding ? 0.02f : 0.2f) - cost * 0.1f;
    }
}
