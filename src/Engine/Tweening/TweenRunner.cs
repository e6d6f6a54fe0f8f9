namespace Engine;

/// <summary>
/// Advances every running tween once per frame (after routines). Tween bodies are pooled: once warm, neither ticking
/// nor creating tweens allocates. A stopped tween stays in the running list, marked dead, until the end of the next
/// tick, and only then returns to the pool, so callbacks may start and stop tweens freely while the list is walked.
/// </summary>
public static class TweenRunner
{
    private static readonly List<TweenState> _running = new();
    private static readonly Stack<TweenState> _pool = new();
    private static int _alive;

    /// <summary>Tweens that exist (running, paused, delayed or kept after completion).</summary>
    public static int ActiveCount => _alive;

    internal static TweenState Rent(TweenKind kind, float duration)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        s.Alive = true;
        s.Kind = kind;
        s.Easing = Easing.OutQuad;
        s.Duration = duration > 0 ? duration : 0; // negative and NaN durations finish at once
        s.Delay = s.DelayLeft = s.Elapsed = 0;
        s.Started = s.Paused = s.Done = s.KeepWhenDone = s.Unscaled = false;
        s.From = s.To = default;
        s.JumpHeight = 0;
        s.Jumps = 1;
        s.Vibrato = 10;
        s.Elasticity = 1;
        _running.Add(s);
        _alive++;
        return s;
    }

    /// <summary>Ends a tween without touching its value; its handles go stale at once.</summary>
    internal static void Release(TweenState s)
    {
        if (!s.Alive) return;
        s.Alive = false;
        s.Version++;
        _alive--;
    }

    internal static void Tick()
    {
        int count = _running.Count; // tweens started by callbacks during this tick first move next frame
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.Alive) continue;
            if (s.TargetLost) { Release(s); continue; }
            if (s.Paused || s.Done) continue;
            Advance(s, s.Unscaled ? unscaled : scaled);
        }
        Compact();
    }

    // Frame times summed in floats fall a hair short of round durations (ten frames of 0.02 s make 0.19999999 s);
    // without this slack such a tween would need one extra frame to land.
    private const float Slack = 1e-5f;

    private static void Advance(TweenState s, float dt)
    {
        if (s.DelayLeft > 0)
        {
            s.DelayLeft -= dt;
            if (s.DelayLeft > Slack) return;
            dt = MathF.Max(0f, -s.DelayLeft); // the rest of this frame counts toward the tween
            s.DelayLeft = 0;
        }
        if (!s.Started) s.CaptureStart();
        s.Elapsed += dt;
        if (s.Elapsed >= s.Duration - Slack)
        {
            s.Elapsed = s.Duration;
            s.Apply(1f);
            Complete(s);
        }
        else s.Apply(s.Elapsed / s.Duration);
    }

    /// <summary>Marks the tween done (and ends it unless kept), then runs its completion callback once.</summary>
    internal static void Complete(TweenState s)
    {
        s.Done = true;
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
        if (!s.Alive) return;
        if (s.Done) { Release(s); return; }
        if (s.TargetLost) { Release(s); return; }
        if (!s.Started) s.CaptureStart();
        s.DelayLeft = 0;
        s.Elapsed = s.Duration;
        s.Apply(1f);
        s.KeepWhenDone = false;
        Complete(s);
    }

    private static void Compact()
    {
        // Most ticks end nothing: skip the live prefix rather than rewrite every slot of the list.
        int w = 0, n = _running.Count;
        while (w < n && _running[w].Alive) w++;
        for (int r = w; r < n; r++)
        {
            var s = _running[r];
            if (s.Alive) { _running[w++] = s; continue; }
            s.Clear();
            _pool.Push(s);
        }
        if (w < n) _running.RemoveRange(w, n - w);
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
        int count = _running.Count; // tweens that completion callbacks start here are left alone
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.Alive) continue;
            if (target is not null && !ReferenceEquals(s.Target, target) && (go is null || !ReferenceEquals(s.Target, go.Transform))) continue;
            if (finish) Finish(s); else Release(s);
            stopped++;
        }
        return stopped;
    }

    internal static void ResetState()
    {
        foreach (var s in _running)
        {
            if (s.Alive) s.Version++;
            s.Clear();
        }
        _running.Clear();
        _pool.Clear();
        _alive = 0;
    }
}
