using System.Numerics;
using Engine;

namespace Morvelt.Game.Autoplay;

/// <summary>A stretch of x across the track.</summary>
public readonly record struct Span(float Min, float Max)
{
    public float Width => Max - Min;
    public float Centre => (Min + Max) * 0.5f;
    public Span Shift(float dx) => new(Min + dx, Max + dx);
    public float Overlap(Span other) => MathF.Max(0f, MathF.Min(Max, other.Max) - MathF.Max(Min, other.Min));
    public bool Contains(float x) => x >= Min && x <= Max;
}

/// <summary>
/// What the bot sees of a level, as a player's eyes would: the gates and the values on them, the obstacles and where
/// the moving ones will be when the army gets there, the arrows in the air, and what is worth a spear (brutes with
/// gold, archers, capsules, pot stacks, the pillars and their health). The still objects are looked up once a level,
/// the arrows every few frames, from the bows that shot them.
/// </summary>
public sealed class TrackSight
{
    public readonly List<Gate> Gates = new();
    public readonly List<Hazard> Hazards = new();
    public readonly List<Hazard> Arrows = new();
    public readonly List<Mark> Marks = new();
    private readonly List<ArrowShooter> _bows = new();

    /// <summary>An obstacle, with what moves it.</summary>
    public readonly record struct Hazard(Obstacle Obstacle, BoxCollider Box, Slider? Slider, Swinger? Swinger, EnemyArrow? Arrow);

    /// <summary>Something worth throwing at, with how wide it stands.</summary>
    public readonly record struct Mark(ShootableTarget Target, float HalfWidth);

    public void Scan()
    {
        Gates.Clear();
        Hazards.Clear();
        Marks.Clear();
        _bows.Clear();
        Gates.AddRange(GameObject.FindAll<Gate>());
        _bows.AddRange(GameObject.FindAll<ArrowShooter>(includeInactive: true));
        foreach (var o in GameObject.FindAll<Obstacle>())
        {
            if (o is EnemyArrow || o.GetComponent<BoxCollider>() is not { } box) continue;
            Hazards.Add(new Hazard(o, box, o.GetComponent<Slider>(), o.Transform.Parent?.GetComponent<Swinger>(), null));
        }
        foreach (var t in GameObject.FindAll<ShootableTarget>())
        {
            if (t is Gate or EndingPillar || Worth(t) <= 0) continue;
            var box = t.GetComponent<BoxCollider>() ?? t.GetComponentInChildren<BoxCollider>();
            float half = box is null ? 0.6f : XSpan(box).Width * 0.5f;
            Marks.Add(new Mark(t, MathF.Max(0.3f, half)));
        }
        ScanArrows();
    }

    /// <summary>The arrows in the air now, oldest first (the order the scene holds them in).</summary>
    public void ScanArrows()
    {
        Arrows.Clear();
        foreach (var bow in _bows)
        {
            var arrows = bow.Arrows;
            for (int i = 0; i < arrows.Count; i++)
            {
                var a = arrows[i];
                if (a.IsDestroyed || !a.GameObject.ActiveInHierarchy || a.GetComponent<BoxCollider>() is not { IsLive: true } box) continue;
                // Each bow's are oldest first; a few bows' are interleaved by age, so an insertion keeps the whole in order.
                int at = Arrows.Count;
                while (at > 0 && Arrows[at - 1].Obstacle.InstanceId > a.InstanceId) at--;
                Arrows.Insert(at, new Hazard(a, box, null, null, a));
            }
        }
    }

    /// <summary>What a target is worth to the army while it stands: gold, allies, pots, or an archer silenced; 0 once
    /// it is done with.</summary>
    public static float Worth(ShootableTarget t) => t switch
    {
        MoneyEnemy m => m.isDead || m.IsSwept ? 0f : 4f + m.goldAmount * 0.2f,
        PlatformArcherEnemy p => p.isDead || p.IsSwept ? 0f : 5f,
        ArcherEnemy a => a.healt <= 0 ? 0f : 5f,
        Capsule c => c.isCollected ? 0f : 8f,
        PotGate g => g.IsFinished ? 0f : 4f,
        _ => 0f,
    };

    /// <summary>The x the box covers now.</summary>
    public static Span XSpan(BoxCollider box) => Bounds(box).x;

    /// <summary>The x and z the box covers now.</summary>
    public static (Span x, Span z) Bounds(BoxCollider box)
    {
        var m = box.Transform.WorldMatrix;
        var half = box.Size * 0.5f;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = box.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = Vector3.Transform(corner, m);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        return (new Span(minX, maxX), new Span(minZ, maxZ));
    }

    /// <summary>
    /// Where a hazard will be across the track when the army's front, at <paramref name="frontZ"/> and marching at
    /// <paramref name="speed"/>, meets it; null once it is behind the army (or gone), or while the army has more than
    /// <paramref name="reach"/> to go to meet it. A saw's slide and a log's swing follow their own rhythm, which a
    /// watching player learns; an arrow flies straight at its own pace.
    /// </summary>
    public static Span? WhenMet(in Hazard h, float frontZ, float backZ, float speed, float now, float reach, out float aheadBy)
    {
        aheadBy = 0f;
        var box = h.Box;
        if (!box.IsLive) return null;
        var (x, z) = Bounds(box);
        if (h.Arrow is { } arrow)
        {
            float vz = arrow.Transform.Forward.Z * arrow.moveSpeed;
            float closing = speed - vz;
            if (z.Max < backZ || closing <= 0.01f) return null;
            float t = MathF.Max(0f, (z.Min - frontZ) / closing);
            aheadBy = t * speed;
            if (aheadBy > reach) return null;
            return x.Shift(arrow.Transform.Forward.X * arrow.moveSpeed * t);
        }
        if (z.Max < backZ) return null;
        aheadBy = MathF.Max(0f, z.Min - frontZ);
        if (aheadBy > reach) return null;
        if (speed <= 0.01f || (h.Slider is not { period: > 0 } && h.Swinger is null)) return x;
        // A moving blade sweeps on while the army walks past it: what counts is everywhere it will be from the
        // army's front reaching it to the army's back leaving it.
        float from = MathF.Max(0f, (z.Min - frontZ) / speed), to = MathF.Max(from, (z.Max - backZ) / speed);
        var swept = new Span(float.MaxValue, float.MinValue);
        for (int i = 0; i <= SweepSamples; i++)
        {
            var at = x.Shift(Offset(h, box, now, from + (to - from) * i / SweepSamples));
            swept = new Span(MathF.Min(swept.Min, at.Min), MathF.Max(swept.Max, at.Max));
        }
        return swept;
    }

    /// <summary>Moments looked at while a moving hazard is met.</summary>
    private const int SweepSamples = 4;

    /// <summary>How far across a moving hazard will have gone <paramref name="wait"/> seconds from now.</summary>
    private static float Offset(in Hazard h, BoxCollider box, float now, float wait)
    {
        if (h.Slider is { period: > 0 } slider)
        {
            float phase = slider.phase * MathX.Deg2Rad;
            float s0 = MathF.Sin(MathF.Tau * now / slider.period + phase);
            float s1 = MathF.Sin(MathF.Tau * (now + wait) / slider.period + phase);
            var local = slider.offset * (s1 - s0);
            return (slider.Transform.Parent is { } parent ? parent.TransformDirection(local) : local).X;
        }
        if (h.Swinger is { } swing)
        {
            var pivot = swing.Transform;
            var axis = pivot.Parent is { } parent ? parent.TransformDirection(swing.axis) : swing.axis;
            float turn = (swing.Angle(now + wait) - swing.Angle(now)) * MathX.Deg2Rad;
            var r = box.Transform.TransformPoint(box.Center) - pivot.Position;
            var moved = Vector3.Transform(r, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), turn));
            return moved.X - r.X;
        }
        return 0f;
    }
}
