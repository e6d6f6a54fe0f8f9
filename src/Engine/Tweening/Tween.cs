using System.Numerics;

namespace Engine;

/// <summary>How a rotation tween to Euler angles travels.</summary>
public enum RotationPath
{
    /// <summary>The shortest turn from the current rotation to the end rotation (at most 180 degrees).</summary>
    Shortest,
    /// <summary>Each Euler angle runs from its current value (0..360) to the given number, so 0 to 360 is a full turn.</summary>
    Euler,
}

/// <summary>
/// A handle to one tween. Handles are small values: copy them, keep them in fields, compare them. The default handle
/// and a handle whose tween has ended are inactive; every call on them does nothing and reads report an idle tween.
/// Settings return the handle, so they chain: <c>t.MoveTo(p, 0.3f).WithEasing(Easing.Linear).WhenDone(Arrive)</c>.
/// <para>A tween reads its start value when it starts moving (after its delay), eases toward its end value over its
/// duration, lands exactly on it, runs its completion callback once and ends, unless it is kept
/// (<see cref="KeepWhenDone"/>) for restarting. A tween on a transform (or bound with <see cref="BindTo"/> to an engine
/// object) ends quietly when that object is destroyed.</para>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? _state;
    private readonly int _version;

    internal Tween(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    // Ending a tween moves its body's version on, so a matching version is a living tween.
    private TweenState? Live => _state is not null && _state.Version == _version ? _state : null;

    // ---- Creation ------------------------------------------------------------------------------------------------

    /// <summary>Tweens a float from the getter's value (read at start) to <paramref name="end"/> through the setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var s = TweenRunner.Rent(TweenKind.Float, duration);
        s.GetFloat = getter;
        s.SetFloat = setter;
        s.To = new Vector4(end, 0, 0, 0);
        return new Tween(s);
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var s = TweenRunner.Rent(TweenKind.Vector2, duration);
        s.GetVector2 = getter;
        s.SetVector2 = setter;
        s.To = new Vector4(end, 0, 0);
        return new Tween(s);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var s = TweenRunner.Rent(TweenKind.Vector3, duration);
        s.GetVector3 = getter;
        s.SetVector3 = setter;
        s.To = new Vector4(end, 0);
        return new Tween(s);
    }

    /// <summary>A tween that only waits: a timer whose completion callback runs after <paramref name="seconds"/>.</summary>
    public static Tween Wait(float seconds) => new(TweenRunner.Rent(TweenKind.Wait, seconds));

    internal static Tween OnTransform(Transform t, TweenKind kind, Vector4 end, float duration)
    {
        if (t is null || t.IsDestroyed) return default;
        var s = TweenRunner.Rent(kind, duration);
        s.Transform = t;
        s.Target = t;
        s.To = end;
        return new Tween(s);
    }

    /// <summary>Stops every tween of <paramref name="target"/> (a transform, a game object — which includes its
    /// transform's tweens — or whatever was given to <see cref="BindTo"/>). With <paramref name="finish"/> each jumps
    /// to its end and runs its completion callback first. Returns how many were stopped.</summary>
    public static int StopTweensOf(object target, bool finish = false) =>
        target is null ? 0 : TweenRunner.StopTweensOf(target, finish);

    /// <summary>Stops every tween there is.</summary>
    public static int StopAll(bool finish = false) => TweenRunner.StopAll(finish);

    // ---- Settings ------------------------------------------------------------------------------------------------

    public Tween WithEasing(Easing easing)
    {
        if (Live is { } s) s.Easing = easing;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting (and before reading the start value).</summary>
    public Tween WithDelay(float seconds)
    {
        if (Live is { Started: false } s)
        {
            s.Delay = seconds > 0 ? seconds : 0;
            s.DelayLeft = s.Delay;
        }
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the tween completes (replaces an earlier one). Not run when the
    /// tween is stopped without finishing or its target is destroyed.</summary>
    public Tween WhenDone(Action? callback)
    {
        if (Live is { } s) s.WhenDone = callback;
        return this;
    }

    /// <summary>Keeps the tween after it completes, holding its end value, so it can be restarted or rewound; it ends
    /// only when stopped (or its target is destroyed).</summary>
    public Tween KeepWhenDone(bool keep = true)
    {
        if (Live is { } s) s.KeepWhenDone = keep;
        return this;
    }

    /// <summary>Advances with real time, unaffected by <see cref="Time.TimeScale"/> (interface feedback under a pause).</summary>
    public Tween IgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } s) s.Unscaled = ignore;
        return this;
    }

    /// <summary>Groups the tween under <paramref name="target"/> for <see cref="StopTweensOf"/>; when the target is an
    /// engine object, the tween also ends quietly once that object is destroyed.</summary>
    public Tween BindTo(object? target)
    {
        if (Live is { } s) s.Target = target ?? s.Transform;
        return this;
    }

    /// <summary>Number of hops of a jump tween (at least 1).</summary>
    internal Tween WithJumps(float height, int jumps)
    {
        if (Live is { } s) { s.JumpHeight = height; s.Jumps = Math.Max(1, jumps); }
        return this;
    }

    internal Tween WithPunch(int vibrato, float elasticity)
    {
        if (Live is { } s) { s.Vibrato = Math.Max(0, vibrato); s.Elasticity = Math.Clamp(elasticity, 0f, 1f); }
        return this;
    }

    // ---- Control -------------------------------------------------------------------------------------------------

    public void Pause()
    {
        if (Live is { } s) s.Paused = true;
    }

    public void Play()
    {
        if (Live is { } s) s.Paused = false;
    }

    /// <summary>Ends the tween. With <paramref name="finish"/> it first jumps to its end value and runs its completion
    /// callback (once: a kept tween that already completed does not run it again). Without, the value stays where it is.</summary>
    public void Stop(bool finish = false)
    {
        if (Live is not { } s) return;
        if (finish) TweenRunner.Finish(s);
        else TweenRunner.Release(s);
    }

    /// <summary>Same as <c>Stop(finish: true)</c>.</summary>
    public void Finish() => Stop(true);

    /// <summary>Plays again from its start value (the one read when it first started), delay included.</summary>
    public void Restart()
    {
        if (Live is not { } s) return;
        s.Done = false;
        s.Paused = false;
        s.Elapsed = 0;
        s.DelayLeft = s.Delay;
        if (s.Started && !s.TargetLost) s.Apply(0f);
    }

    /// <summary>A tween still waiting out its delay runs from the next step on; any other is left as it is.</summary>
    public void SkipDelay()
    {
        if (Live is { } s && s.DelayLeft > 0) s.DelayLeft = 0;
    }

    /// <summary>Back to the start value, paused; <see cref="Play"/> runs it again.</summary>
    public void Rewind()
    {
        if (Live is not { } s) return;
        s.Done = false;
        s.Paused = true;
        s.Elapsed = 0;
        s.DelayLeft = 0;
        if (s.Started && !s.TargetLost) s.Apply(0f);
    }

    /// <summary>Runs again toward a new end value. By default it starts from wherever the value is now, so nothing
    /// jumps; with <paramref name="fromCurrent"/> false it keeps its old start value and snaps back to it.
    /// Punches keep their base and take <paramref name="end"/> as the new punch.</summary>
    public void RestartTo(float end, bool fromCurrent = true) => RestartTo(Expect(TweenKind.Float), new Vector4(end, 0, 0, 0), fromCurrent);
    public void RestartTo(Vector2 end, bool fromCurrent = true) => RestartTo(Expect(TweenKind.Vector2), new Vector4(end, 0, 0), fromCurrent);
    public void RestartTo(Vector3 end, bool fromCurrent = true) => RestartTo(ExpectVector3(), EncodeVector3(end), fromCurrent);
    public void RestartTo(Quaternion end, bool fromCurrent = true)
    {
        var s = ExpectQuaternion();
        RestartTo(s, s is { IsQuaternion: true } ? TweenState.Q(Quaternion.Normalize(end)) : new Vector4(MathX.ToEuler(end), 0), fromCurrent);
    }

    /// <summary>Runs again from <paramref name="start"/> (set at once) to the same end value.</summary>
    public void RestartFrom(float start) => RestartBetween(Expect(TweenKind.Float), new Vector4(start, 0, 0, 0), null);
    public void RestartFrom(Vector2 start) => RestartBetween(Expect(TweenKind.Vector2), new Vector4(start, 0, 0), null);
    public void RestartFrom(Vector3 start) => RestartBetween(ExpectVector3(), EncodeVector3(start), null);

    /// <summary>Runs again from <paramref name="start"/> (set at once) to <paramref name="end"/>.</summary>
    public void RestartBetween(float start, float end) => RestartBetween(Expect(TweenKind.Float), new Vector4(start, 0, 0, 0), new Vector4(end, 0, 0, 0));
    public void RestartBetween(Vector2 start, Vector2 end) => RestartBetween(Expect(TweenKind.Vector2), new Vector4(start, 0, 0), new Vector4(end, 0, 0));
    public void RestartBetween(Vector3 start, Vector3 end) => RestartBetween(ExpectVector3(), EncodeVector3(start), EncodeVector3(end));

    private static void RestartTo(TweenState? s, Vector4 end, bool fromCurrent)
    {
        if (s is null || s.TargetLost) return;
        if (s.IsPunch) { if (!s.Started) s.CaptureStart(); }
        else if (fromCurrent || !s.Started) s.CaptureStart();
        s.To = end;
        Rerun(s);
    }

    private static void RestartBetween(TweenState? s, Vector4 start, Vector4? end)
    {
        if (s is null || s.TargetLost) return;
        s.From = start;
        s.Started = true;
        if (end is { } e) s.To = e;
        Rerun(s);
    }

    private static void Rerun(TweenState s)
    {
        s.Done = false;
        s.Elapsed = 0;
        if (s.DelayLeft <= 0) s.Apply(0f);
    }

    private TweenState? Expect(TweenKind kind)
    {
        var s = Live;
        if (s is not null && s.Kind != kind) throw new InvalidOperationException($"This tween animates a {Describe(s.Kind)}, not a {Describe(kind)}.");
        return s;
    }

    private TweenState? ExpectVector3()
    {
        var s = Live;
        if (s is not null && s.Kind is TweenKind.Float or TweenKind.Vector2 or TweenKind.Wait)
            throw new InvalidOperationException($"This tween animates a {Describe(s.Kind)}, not a 3-vector.");
        return s;
    }

    private TweenState? ExpectQuaternion()
    {
        var s = Live;
        if (s is not null && !s.IsQuaternion && s.Kind is not (TweenKind.EulerRotation or TweenKind.LocalEulerRotation))
            throw new InvalidOperationException($"This tween animates a {Describe(s.Kind)}, not a rotation.");
        return s;
    }

    /// <summary>Rotation tweens that travel the shortest way store quaternions; a 3-vector given to them is Euler angles.</summary>
    private Vector4 EncodeVector3(Vector3 v) => Live is { IsQuaternion: true } ? TweenState.Q(MathX.Euler(v)) : new Vector4(v, 0);

    private static string Describe(TweenKind kind) => kind switch
    {
        TweenKind.Float => "float",
        TweenKind.Vector2 => "2-vector",
        TweenKind.Wait => "wait",
        _ => "3-vector",
    };

    // ---- State ---------------------------------------------------------------------------------------------------

    /// <summary>The tween exists: running, delayed, paused or kept after completing.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Active, not paused and not yet completed (waiting out its delay counts as playing).</summary>
    public bool IsPlaying => Live is { Paused: false, Done: false };

    public bool IsPaused => Live is { Paused: true };

    /// <summary>Completed and kept (see <see cref="KeepWhenDone"/>).</summary>
    public bool IsDone => Live is { Done: true };

    /// <summary>Seconds played (the delay not included); 0 for an inactive handle.</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Linear progress 0..1 of the duration.</summary>
    public float Progress => Live is { } s ? (s.Duration > 0 ? s.Elapsed / s.Duration : (s.Done ? 1f : 0f)) : 0f;

    public object? Target => Live?.Target;

    public bool Equals(Tween other) => ReferenceEquals(_state, other._state) && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_state, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
