using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

internal enum TweenKind
{
    Wait,
    Float,
    Vector2,
    Vector3,
    Position,
    LocalPosition,
    Jump,
    LocalJump,
    Rotation,
    LocalRotation,
    EulerRotation,
    LocalEulerRotation,
    Scale,
    PunchScale,
    PunchRotation,
    PunchPosition,
}

/// <summary>What changes every tick. Float tweens keep theirs, with their start and end values, in one array
/// (<see cref="TweenRunner.Cores"/>) so their tick reads contiguous memory; other kinds keep theirs in their body.</summary>
internal struct TweenCore
{
    public float Elapsed, Duration, InverseDuration, DelayLeft;
    public float From, To;
    public Easing Easing;
    public TweenFlags Flags;
}

/// <summary>An engine object in a struct, so storing it into the runner's array needs no element type check.</summary>
internal readonly record struct BoundObject(EngineObject? Value);

[Flags]
internal enum TweenFlags : byte
{
    None = 0,
    Alive = 1,
    Started = 2,
    Paused = 4,
    Done = 8,
    Unscaled = 16,
    /// <summary>Bound to an engine object whose destruction ends it.</summary>
    Bound = 32,
}

/// <summary>
/// The pooled body of one tween. Handles (<see cref="Tween"/>) refer to it with the <see cref="Version"/> they were
/// given; the version moves on when the tween is stopped, so an old handle can never steer the body's next use.
/// As a float tween its hot values live in the runner's float lane, at <see cref="Slot"/>.
/// </summary>
internal sealed class TweenState
{
    /// <summary>Position in the runner's float lane while this is a float tween; −1 otherwise.</summary>
    public int Slot = -1;
    public int Version;
    public TweenKind Kind;

    private TweenCore _core;

    /// <summary>The hot values: in the runner's array for float tweens, in the body for the rest.</summary>
    internal ref TweenCore Core
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (Kind == TweenKind.Float) return ref TweenRunner.Cores[Slot];
            return ref _core;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Has(TweenFlags f) => (Core.Flags & f) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Set(TweenFlags f, bool on)
    {
        ref var c = ref Core;
        c.Flags = on ? c.Flags | f : c.Flags & ~f;
    }

    public bool Alive { get => Has(TweenFlags.Alive); set => Set(TweenFlags.Alive, value); }
    public bool Started { get => Has(TweenFlags.Started); set => Set(TweenFlags.Started, value); }
    public bool Paused { get => Has(TweenFlags.Paused); set => Set(TweenFlags.Paused, value); }
    public bool Done { get => Has(TweenFlags.Done); set => Set(TweenFlags.Done, value); }
    public bool Unscaled { get => Has(TweenFlags.Unscaled); set => Set(TweenFlags.Unscaled, value); }
    public bool KeepWhenDone;

    public Easing Easing { get => Core.Easing; set => Core.Easing = value; }
    public float Duration
    {
        get => Core.Duration;
        set
        {
            ref var c = ref Core;
            c.Duration = value;
            c.InverseDuration = value > 0 ? 1f / value : 0f;
        }
    }

    public float Delay;
    public float DelayLeft { get => Core.DelayLeft; set => Core.DelayLeft = value; }
    public float Elapsed { get => Core.Elapsed; set => Core.Elapsed = value; }

    // From/To hold the value kinds: x for floats (kept in the core), xy for 2-vectors, xyz for 3-vectors and Euler
    // angles, xyzw for quaternions. Punches keep their base value in From and the punch in To.
    private Vector4 _from, _to;

    public Vector4 From
    {
        get => Kind == TweenKind.Float ? new Vector4(Core.From, 0, 0, 0) : _from;
        set { if (Kind == TweenKind.Float) Core.From = value.X; else _from = value; }
    }

    public Vector4 To
    {
        get => Kind == TweenKind.Float ? new Vector4(Core.To, 0, 0, 0) : _to;
        set { if (Kind == TweenKind.Float) Core.To = value.X; else _to = value; }
    }

    public float JumpHeight;
    public int Jumps, Vibrato;
    public float Elasticity;

    public Transform? Transform;
    private object? _target;

    /// <summary>What <see cref="Tween.StopTweensOf"/> matches; an engine object also ends the tween when destroyed.</summary>
    public object? Target
    {
        get => _target;
        set
        {
            _target = value;
            // Only the float loop reads these; the other kinds ask TargetLost.
            if (Kind != TweenKind.Float) return;
            var bound = value as EngineObject;
            TweenRunner.Bound[Slot] = new BoundObject(bound);
            Set(TweenFlags.Bound, bound is not null);
        }
    }

    public Func<float>? GetFloat;

    /// <summary>Kept in the runner's array beside the core, so the tick calls it without touching the body.</summary>
    public Action<float>? SetFloat
    {
        get => TweenRunner.FloatSetters[Slot];
        set => TweenRunner.FloatSetters[Slot] = value;
    }

    public Func<Vector2>? GetVector2;
    public Action<Vector2>? SetVector2;
    public Func<Vector3>? GetVector3;
    public Action<Vector3>? SetVector3;
    public Action? WhenDone;

    public bool IsPunch => Kind is TweenKind.PunchScale or TweenKind.PunchRotation or TweenKind.PunchPosition;

    public bool IsQuaternion => Kind is TweenKind.Rotation or TweenKind.LocalRotation;

    public void Clear()
    {
        Alive = false;
        Transform = null;
        Target = null;
        GetFloat = null;
        if (Kind == TweenKind.Float) SetFloat = null; // only float tweens put one in the runner's array
        GetVector2 = null; SetVector2 = null;
        GetVector3 = null; SetVector3 = null;
        WhenDone = null;
    }

    /// <summary>The target is gone: the tween ends quietly.</summary>
    public bool TargetLost => (Transform is not null && Transform.IsDestroyed) || (Target is EngineObject eo && eo.IsDestroyed);

    /// <summary>Reads the current value as the start (punches read their base).</summary>
    public void CaptureStart()
    {
        var start = ReadCurrent();
        ref var c = ref Core;
        if (Kind == TweenKind.Float) c.From = start.X;
        else _from = start;
        c.Flags |= TweenFlags.Started;
    }

    public Vector4 ReadCurrent()
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Float: return new Vector4(GetFloat!(), 0, 0, 0);
            case TweenKind.Vector2: return new Vector4(GetVector2!(), 0, 0);
            case TweenKind.Vector3: return new Vector4(GetVector3!(), 0);
            case TweenKind.Position: case TweenKind.Jump: return new Vector4(t!.Position, 0);
            case TweenKind.LocalPosition: case TweenKind.LocalJump: case TweenKind.PunchPosition: return new Vector4(t!.LocalPosition, 0);
            case TweenKind.Rotation: return Q(t!.Rotation);
            case TweenKind.LocalRotation: case TweenKind.PunchRotation: return Q(t!.LocalRotation);
            case TweenKind.EulerRotation: return new Vector4(t!.EulerAngles, 0);
            case TweenKind.LocalEulerRotation: return new Vector4(t!.LocalEulerAngles, 0);
            case TweenKind.Scale: case TweenKind.PunchScale: return new Vector4(t!.LocalScale, 0);
            default: return default;
        }
    }

    /// <summary>Sets the value for linear progress <paramref name="progress"/> in [0, 1]; at 1 exactly the end value
    /// (for punches exactly the base value).</summary>
    public void Apply(float progress)
    {
        if (progress >= 1f) { Write(EndValue()); return; }
        float e = EasingCurves.Evaluate(Easing, progress);
        if (Kind == TweenKind.Float) { ref var c = ref Core; float v = c.From + (c.To - c.From) * e; SetFloat!(v); return; } // the commonest kind, straight through
        switch (Kind)
        {
            case TweenKind.Wait: return;
            case TweenKind.Jump:
            case TweenKind.LocalJump:
            {
                var p = Vector4.Lerp(From, To, e);
                p.Y += JumpHeight * JumpArc(e, Jumps);
                Write(p);
                return;
            }
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                Write(Q(Quaternion.Slerp(AsQ(From), AsQ(To), e)));
                return;
            case TweenKind.PunchScale:
            case TweenKind.PunchPosition:
                Write(From + To * PunchCurve(e, Vibrato, Elasticity));
                return;
            case TweenKind.PunchRotation:
            {
                var offset = new Vector3(To.X, To.Y, To.Z) * PunchCurve(e, Vibrato, Elasticity);
                Write(Q(AsQ(From) * MathX.Euler(offset)));
                return;
            }
            default:
                Write(From + (To - From) * e);
                return;
        }
    }

    private Vector4 EndValue() => Kind == TweenKind.Float ? new Vector4(Core.To, 0, 0, 0) : IsPunch ? _from : _to;

    private void Write(Vector4 v)
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Wait: return;
            case TweenKind.Float: SetFloat!(v.X); return;
            case TweenKind.Vector2: SetVector2!(new Vector2(v.X, v.Y)); return;
            case TweenKind.Vector3: SetVector3!(V3(v)); return;
            case TweenKind.Position: case TweenKind.Jump: t!.Position = V3(v); return;
            case TweenKind.LocalPosition: case TweenKind.LocalJump: case TweenKind.PunchPosition: t!.LocalPosition = V3(v); return;
            case TweenKind.Rotation: t!.Rotation = AsQ(v); return;
            case TweenKind.LocalRotation: case TweenKind.PunchRotation: t!.LocalRotation = AsQ(v); return;
            case TweenKind.EulerRotation: t!.Rotation = MathX.Euler(V3(v)); return;
            case TweenKind.LocalEulerRotation: t!.LocalRotation = MathX.Euler(V3(v)); return;
            case TweenKind.Scale: case TweenKind.PunchScale: t!.LocalScale = V3(v); return;
        }
    }

    /// <summary>Height of <paramref name="jumps"/> equal parabolic hops over progress 0..1, 1 at the top of each hop.</summary>
    internal static float JumpArc(float progress, int jumps)
    {
        float p = Math.Clamp(progress, 0f, 1f) * Math.Max(1, jumps);
        float f = p - MathF.Floor(p);
        if (p >= Math.Max(1, jumps)) f = 0f;
        return 4f * f * (1f - f);
    }

    /// <summary>
    /// A decaying oscillation for punches: <paramref name="vibrato"/> + 1 half-swings that alternate sides, the first
    /// reaching the full punch, then shrinking linearly to nothing at the end. <paramref name="elasticity"/> (0..1)
    /// scales the swings back past the start: 0 never crosses it, 1 swings as far back as forward.
    /// </summary>
    internal static float PunchCurve(float progress, int vibrato, float elasticity)
    {
        float t = Math.Clamp(progress, 0f, 1f);
        int halves = Math.Max(0, vibrato) + 1;
        float firstPeak = 0.5f / halves;
        float amplitude = t <= firstPeak ? 1f : (1f - t) / (1f - firstPeak);
        float wave = MathF.Sin(MathF.PI * halves * t);
        if (wave < 0) wave *= Math.Clamp(elasticity, 0f, 1f);
        return wave * amplitude;
    }

    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    internal static Vector4 Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static Quaternion AsQ(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
