using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Advances every running tween once per frame (after routines). Float tweens (fades, counters: most tweens) run in a
/// lane of their own: their changing values sit in one dense array of small structs in the order they were made, with
/// their setters beside them, so a tick walks contiguous memory and calls each setter without touching the rest of its
/// body. The other kinds follow, in the order they were made. Bodies are pooled: once warm, neither ticking nor creating
/// tweens allocates. A stopped tween stays in its lane, marked dead, until the end of the next tick, and only then
/// returns to the pool, so callbacks may start and stop tweens freely while the lanes are walked.
/// </summary>
public static class TweenRunner
{
    // The float lane, by position. They grow while a callback runs (a callback may start tweens), so loops read them
    // afresh; positions close up, in order, when dead tweens leave at the end of a tick.
    internal static TweenCore[] Cores = new TweenCore[256];
    internal static Action<float>?[] FloatSetters = new Action<float>?[256];
    internal static BoundObject[] Bound = new BoundObject[256];
    private static TweenState?[] _floatBodies = new TweenState?[256];
    private static int _floatCount;

    private static readonly List<TweenState> _others = new();
    private static readonly Stack<TweenState> _pool = new();
    private static int _alive;
    private static bool _anyEnded;

    /// <summary>Tweens that exist (running, paused, delayed or kept after completion).</summary>
    public static int ActiveCount => _alive;

    /// <summary>Makes tween bodies ahead of need, so at least <paramref name="spare"/> of the kinds that are not floats
    /// can start later without allocating; for callers that know their peak (a thrower's spears in the air).</summary>
    public static void Warm(int spare)
    {
        while (_pool.Count < spare) _pool.Push(new TweenState());
        _others.EnsureCapacity(_others.Count + spare);
    }

    internal static TweenState Rent(TweenKind kind, float duration)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        s.Kind = kind;
        if (kind == TweenKind.Float)
        {
            if (_floatCount == Cores.Length)
            {
                int size = Cores.Length * 2;
                Array.Resize(ref Cores, size);
                Array.Resize(ref FloatSetters, size);
                Array.Resize(ref Bound, size);
                Array.Resize(ref _floatBodies, size);
            }
            s.Slot = _floatCount++;
            _floatBodies[s.Slot] = s;
        }
        else
        {
            s.Slot = -1;
            _others.Add(s);
        }
        ref var c = ref s.Core;
        c = default;
        c.Flags = TweenFlags.Alive;
        c.Easing = Easing.OutQuad;
        duration = duration > 0 ? duration : 0; // negative and NaN durations finish at once
        c.Duration = duration;
        c.InverseDuration = duration > 0 ? 1f / duration : 0f;
        s.Delay = 0;
        s.KeepWhenDone = false;
        s.From = s.To = default;
        s.JumpHeight = 0;
        s.Jumps = 1;
        s.Vibrato = 10;
        s.Elasticity = 1;
        _alive++;
        return s;
    }

    /// <summary>Ends a tween without touching its value; its handles go stale at once.</summary>
    internal static void Release(TweenState s)
    {
        ref var c = ref s.Core;
        if ((c.Flags & TweenFlags.Alive) == 0) return;
        c.Flags &= ~TweenFlags.Alive;
        s.Version++;
        _alive--;
        _anyEnded = true;
    }

    internal static void Tick()
    {
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        // Tweens started by callbacks during this tick first move next frame.
        int floatCount = _floatCount, otherCount = _others.Count;
        for (int i = 0; i < floatCount; i++) TickFloat(i, scaled, unscaled);
        for (int i = 0; i < otherCount; i++)
        {
            var s = _others[i];
            if (!s.Alive) continue;
            if (s.TargetLost) { Release(s); continue; }
            if (s.Paused || s.Done) continue;
            Advance(s, s.Unscaled ? unscaled : scaled);
        }
        if (_anyEnded) Compact();
    }

    /// <summary>One float tween. The common case (alive, started, scaled time, not paused, delayed or finishing) is one
    /// test of its flags, reads and writes only its core and calls its setter; everything else takes the slow road.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void TickFloat(int slot, float scaled, float unscaled)
    {
        ref var c = ref Cores[slot];
        const TweenFlags Watched = TweenFlags.Alive | TweenFlags.Started | TweenFlags.Paused | TweenFlags.Done | TweenFlags.Unscaled | TweenFlags.Bound;
        var flags = c.Flags;
        float elapsed = c.Elapsed + scaled;
        if ((flags & Watched) != (TweenFlags.Alive | TweenFlags.Started) || c.DelayLeft > 0 || elapsed >= c.Duration - Slack)
        {
            TickFloatSlowly(slot, flags, scaled, unscaled);
            return;
        }
        MoveFloat(ref c, slot, elapsed);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void MoveFloat(ref TweenCore c, int slot, float elapsed)
    {
        c.Elapsed = elapsed;
        float v = c.From + (c.To - c.From) * EasingCurves.Evaluate(c.Easing, elapsed * c.InverseDuration);
        // The setter may start tweens and so move the arrays: nothing of c is used after it.
        FloatSetters[slot]!(v);
    }

    private static void TickFloatSlowly(int slot, TweenFlags flags, float scaled, float unscaled)
    {
        if ((flags & TweenFlags.Alive) == 0) return;
        var body = _floatBodies[slot]!;
        if ((flags & TweenFlags.Bound) != 0 && Bound[slot].Value!.IsDestroyed) { Release(body); return; }
        if ((flags & (TweenFlags.Paused | TweenFlags.Done)) != 0) return;
        float dt = (flags & TweenFlags.Unscaled) != 0 ? unscaled : scaled;
        ref var c = ref Cores[slot];
        float elapsed = c.Elapsed + dt;
        // Bound or unscaled but otherwise plain: the same short step as the common case.
        if ((flags & TweenFlags.Started) != 0 && !(c.DelayLeft > 0) && elapsed < c.Duration - Slack) MoveFloat(ref c, slot, elapsed);
        else Advance(body, dt);
    }

    // Frame times summed in floats fall a hair short of round durations (ten frames of 0.02 s make 0.19999999 s);
    // without this slack such a tween would need one extra frame to land.
    private const float Slack = 1e-5f;

    private static void Advance(TweenState s, float dt)
    {
        ref var c = ref s.Core;
        if (c.DelayLeft > 0)
        {
            float left = c.DelayLeft - dt;
            c.DelayLeft = left;
            if (left > Slack) return;
            dt = MathF.Max(0f, -left); // the rest of this frame counts toward the tween
            c.DelayLeft = 0;
        }
        if ((c.Flags & TweenFlags.Started) == 0)
        {
            s.CaptureStart(); // runs a getter, which may start tweens and so move the arrays
            c = ref s.Core;
        }
        float elapsed = c.Elapsed + dt;
        if (elapsed >= c.Duration - Slack)
        {
            c.Elapsed = c.Duration;
            s.Apply(1f);
            Complete(s);
        }
        else
        {
            c.Elapsed = elapsed;
            s.Apply(elapsed * c.InverseDuration);
        }
    }

    /// <summary>Marks the tween done (and ends it unless kept), then runs its completion callback once.</summary>
    internal static void Complete(TweenState s)
    {
        s.Core.Flags |= TweenFlags.Done;
        var callback = s.WhenDone;
        if (!s.KeepWhenDone)
        {
            s.WhenDone = null;
            Release(s);
        }
        callback?.Invoke();
    }

    /// <summary>Jumps to the end value and completes; a tween already completed (kept) just ends.</summary>
    internal static void Finish(TweenState s)
    {
        var flags = s.Core.Flags;
        if ((flags & TweenFlags.Alive) == 0) return;
        if ((flags & TweenFlags.Done) != 0 || s.TargetLost) { Release(s); return; }
        if ((flags & TweenFlags.Started) == 0) s.CaptureStart();
        ref var c = ref s.Core;
        c.DelayLeft = 0;
        c.Elapsed = c.Duration;
        s.Apply(1f);
        s.KeepWhenDone = false;
        Complete(s);
    }

    /// <summary>Drops ended tweens from their lanes, keeping the order of the rest, and pools their bodies.</summary>
    private static void Compact()
    {
        _anyEnded = false;
        int w = 0, n = _floatCount;
        for (int r = 0; r < n; r++)
        {
            var body = _floatBodies[r]!;
            if ((Cores[r].Flags & TweenFlags.Alive) == 0)
            {
                body.Clear();
                _pool.Push(body);
                continue;
            }
            if (w != r)
            {
                Cores[w] = Cores[r];
                FloatSetters[w] = FloatSetters[r];
                Bound[w] = Bound[r];
                _floatBodies[w] = body;
                body.Slot = w;
            }
            w++;
        }
        // Hold no references past the lane's end.
        Array.Clear(FloatSetters, w, n - w);
        Array.Clear(Bound, w, n - w);
        Array.Clear(_floatBodies, w, n - w);
        _floatCount = w;

        w = 0;
        n = _others.Count;
        while (w < n && _others[w].Alive) w++;
        for (int r = w; r < n; r++)
        {
            var s = _others[r];
            if (s.Alive) { _others[w++] = s; continue; }
            s.Clear();
            _pool.Push(s);
        }
        if (w < n) _others.RemoveRange(w, n - w);
    }

    /// <summary>Stops every tween whose target is <paramref name="target"/> (a game object also matches tweens of its
    /// transform); with <paramref name="finish"/> each first jumps to its end and runs its completion callback.
    /// Returns how many were stopped.</summary>
    internal static int StopTweensOf(object target, bool finish) => Stop(target, finish);

    internal static int StopAll(bool finish) => Stop(null, finish);

    /// <summary>Stops the tweens of <paramref name="target"/>, or every tween when it is null.</summary>
    private static int Stop(object? target, bool finish)
    {
        var go = target as GameObject;
        int stopped = 0;
        // Tweens that completion callbacks start here are left alone.
        int floatCount = _floatCount, otherCount = _others.Count;
        for (int i = 0; i < floatCount; i++) stopped += StopOne(_floatBodies[i]!, target, go, finish);
        for (int i = 0; i < otherCount; i++) stopped += StopOne(_others[i], target, go, finish);
        return stopped;
    }

    private static int StopOne(TweenState s, object? target, GameObject? go, bool finish)
    {
        if (!s.Alive) return 0;
        if (target is not null && !ReferenceEquals(s.Target, target) && (go is null || !ReferenceEquals(s.Target, go.Transform))) return 0;
        if (finish) Finish(s); else Release(s);
        return 1;
    }

    internal static void ResetState()
    {
        // Handles to the old tweens go stale; their bodies start over in the pool.
        _pool.Clear();
        for (int i = 0; i < _floatCount; i++) Retire(_floatBodies[i]!);
        foreach (var s in _others) Retire(s);
        Array.Clear(FloatSetters, 0, _floatCount);
        Array.Clear(Bound, 0, _floatCount);
        Array.Clear(_floatBodies, 0, _floatCount);
        _floatCount = 0;
        _others.Clear();
        _alive = 0;
        _anyEnded = false;
    }

    private static void Retire(TweenState s)
    {
        if (s.Alive) s.Version++;
        s.Clear();
        s.Slot = -1;
        _pool.Push(s);
    }
}
