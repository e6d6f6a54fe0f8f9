namespace Engine;

/// <summary>
/// Plays a list of <see cref="FeedbackStep"/>s together, each from its own <see cref="FeedbackStep.Delay"/>.
/// Playing again while running restarts: every begun step first returns its target to where it started, so
/// repeated hits never pile up scale or fill. <see cref="SkipToEnd"/> puts every step at its end state at once.
/// A player that becomes inactive skips to the end, so nothing is left half-punched.
/// </summary>
public class FeedbackPlayer : Behaviour
{
    private float _elapsed;

    public List<FeedbackStep> Steps { get; } = new();

    /// <summary>Run on unscaled time (menus shown while the game is paused).</summary>
    public bool IgnoreTimeScale { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>How many times <see cref="Play"/> started a playback.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Seconds from the start to the end of the last step.</summary>
    public float TotalDuration
    {
        get
        {
            float d = 0;
            foreach (var s in Steps) d = MathF.Max(d, s.Delay + s.Duration);
            return d;
        }
    }

    /// <summary>The first step of type <typeparamref name="T"/>, or null.</summary>
    public T? GetStep<T>() where T : FeedbackStep
    {
        foreach (var s in Steps) if (s is T t) return t;
        return null;
    }

    public FeedbackPlayer Add(FeedbackStep step)
    {
        Steps.Add(step);
        return this;
    }

    public void Play()
    {
        if (IsPlaying)
        {
            foreach (var s in Steps) s.Rewind();
        }
        PlayCount++;
        _elapsed = 0f;
        IsPlaying = true;
        foreach (var s in Steps) s.ResetRun();
        Advance(0f);
    }

    public void SkipToEnd()
    {
        if (!IsPlaying) return;
        foreach (var s in Steps) s.Finish();
        IsPlaying = false;
    }

    /// <summary>Ends the playback where it is (steps keep their current state).</summary>
    public void Stop() => IsPlaying = false;

    protected internal override void Update()
    {
        if (IsPlaying) Advance(IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    protected internal override void OnDisable() => SkipToEnd();

    private void Advance(float dt)
    {
        _elapsed += dt;
        bool running = false;
        foreach (var s in Steps)
        {
            if (!s.Tick(_elapsed)) running = true;
        }
        IsPlaying = running;
    }
}

/// <summary>
/// One effect of a <see cref="FeedbackPlayer"/>. A step captures its target's starting state when it begins,
/// shows progress 0..1 over <see cref="Duration"/>, and has a defined end state.
/// </summary>
public abstract class FeedbackStep
{
    private enum Phase { Waiting, Running, Done }
    private Phase _phase = Phase.Done;

    /// <summary>Seconds after the player's start before this step begins.</summary>
    public float Delay { get; set; }

    /// <summary>Seconds the step runs; 0 jumps straight to the end state.</summary>
    public float Duration { get; set; } = 0.3f;

    /// <summary>Whether the step plays at all.</summary>
    public bool Active { get; set; } = true;

    internal void ResetRun() => _phase = Active ? Phase.Waiting : Phase.Done;

    /// <summary>Advances to the player's time; true once the step is done.</summary>
    internal bool Tick(float elapsed)
    {
        if (_phase == Phase.Done) return true;
        if (elapsed < Delay) return false;
        if (_phase == Phase.Waiting)
        {
            _phase = Phase.Running;
            OnBegin();
        }
        float t = Duration > 0f ? (elapsed - Delay) / Duration : 1f;
        if (t >= 1f)
        {
            _phase = Phase.Done;
            OnEnd();
            return true;
        }
        OnProgress(t);
        return false;
    }

    /// <summary>Jumps to the end state (a step that had not begun begins first, so it ends where it should).</summary>
    internal void Finish()
    {
        if (_phase == Phase.Done) return;
        if (_phase == Phase.Waiting) OnBegin();
        _phase = Phase.Done;
        OnEnd();
    }

    /// <summary>A restart: a running step puts its target back where it began.</summary>
    internal void Rewind()
    {
        if (_phase == Phase.Running) OnRewind();
        _phase = Phase.Done;
    }

    /// <summary>Capture the starting state and start any fire-and-forget effect.</summary>
    protected abstract void OnBegin();
    /// <summary>Show progress <paramref name="t"/> in [0, 1).</summary>
    protected abstract void OnProgress(float t);
    /// <summary>Put the target in its end state.</summary>
    protected abstract void OnEnd();
    /// <summary>Put the target back in the state captured at the beginning.</summary>
    protected abstract void OnRewind();
}
