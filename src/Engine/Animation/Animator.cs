namespace Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Follows game time (stops when the time scale is 0).</summary>
    Normal,
    /// <summary>Follows real time: interface animations that run while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Each frame, after the every-frame callbacks (in the
/// late pass, so parameters set in this frame's updates count), it advances the current state by
/// frame time × <see cref="Speed"/> × the state's speed × its multiplier parameter, fires the events passed,
/// takes at most one transition, and poses the object tree.
/// <para>Events: an event fires exactly once each time playback passes its point, whatever the speed and however
/// long the frame: a frame that jumps over the point still fires it, and a frame spanning several cycles of a
/// looping clip fires it once per cycle passed, in time order. An event at 0 fires when the state is entered
/// and at every loop; one at 1 fires at the end of every cycle. A non-looping clip stops at its end, so its
/// events fire once. Entering a state (by a transition or <see cref="Play"/>) starts its event tracking afresh.
/// Playback does not run backward: negative speeds count as 0.</para>
/// <para>Parameters are looked up by name or by <see cref="StringToHash"/> ids. Unknown parameters are logged
/// once per animator and name, and otherwise ignored. Triggers stay set until a transition consumes them or
/// they are reset.</para>
/// <para>An animator that is disabled, or whose object is inactive, holds still and keeps its state and
/// parameters; it goes on from there when it is active again.</para>
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>More cycles than this in one frame are skipped (with their events), so an absurd speed cannot hang the frame.</summary>
    public const int MaxCyclesPerFrame = 10_000;

    private AnimatorController? _controller;
    private float[] _values = Array.Empty<float>();
    private Transform?[]?[] _bindings = Array.Empty<Transform?[]?>();
    private AnimatorState? _state;
    private double _time;            // normalised, counting cycles
    private bool _fireAtEntry;       // the next advance also fires events at exactly the entry time
    private int _stateVersion;
    private HashSet<int>? _warned;

    /// <summary>Deterministic id of a parameter or state name (32-bit FNV-1a over the UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ (byte)c) * 16777619;
            h = (h ^ (byte)(c >> 8)) * 16777619;
        }
        return unchecked((int)h);
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _values = new float[value?.Parameters.Count ?? 0];
            for (int i = 0; i < _values.Length; i++) _values[i] = value!.Parameters[i].DefaultValue;
            _bindings = new Transform?[]?[value?.States.Count ?? 0];
            _state = null;
            _stateVersion++;
            if (value?.DefaultState is { } d) Enter(d, 0);
        }
    }

    /// <summary>Multiplies the playback speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>The controller's clips (the first is the one a splash screen waits for).</summary>
    public IReadOnlyList<AnimationClip> Clips => _controller?.AnimationClips ?? Array.Empty<AnimationClip>();

    public AnimatorState? CurrentState => _state;

    /// <summary>Length in seconds of the current state's clip at speed 1; 0 without one.</summary>
    public float GetCurrentClipLength() => _state?.Clip?.Length ?? 0f;

    public bool IsInState(string name) => _state is not null && _state.Name == name;

    // ---- parameters ----

    public void SetBool(string name, bool value) => Set(StringToHash(name), name, AnimatorParameterType.Bool, value ? 1 : 0);
    public void SetBool(int id, bool value) => Set(id, null, AnimatorParameterType.Bool, value ? 1 : 0);
    public void SetFloat(string name, float value) => Set(StringToHash(name), name, AnimatorParameterType.Float, value);
    public void SetFloat(int id, float value) => Set(id, null, AnimatorParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(StringToHash(name), name, AnimatorParameterType.Int, value);
    public void SetInteger(int id, int value) => Set(id, null, AnimatorParameterType.Int, value);
    public void SetTrigger(string name) => Set(StringToHash(name), name, AnimatorParameterType.Trigger, 1);
    public void SetTrigger(int id) => Set(id, null, AnimatorParameterType.Trigger, 1);
    public void ResetTrigger(string name) => Set(StringToHash(name), name, AnimatorParameterType.Trigger, 0);
    public void ResetTrigger(int id) => Set(id, null, AnimatorParameterType.Trigger, 0);

    public bool GetBool(string name) => Get(StringToHash(name), name) != 0;
    public bool GetBool(int id) => Get(id, null) != 0;
    public float GetFloat(string name) => Get(StringToHash(name), name);
    public float GetFloat(int id) => Get(id, null);
    public int GetInteger(string name) => (int)Get(StringToHash(name), name);
    public int GetInteger(int id) => (int)Get(id, null);

    /// <summary>Whether the controller has a parameter with that name.</summary>
    public bool HasParameter(string name) => _controller is not null && _controller.ParameterIndex(StringToHash(name)) >= 0;

    private void Set(int hash, string? name, AnimatorParameterType type, float value)
    {
        int i = Find(hash, name);
        if (i < 0) return;
        var p = _controller!.Parameters[i];
        if (p.Type != type && !(p.Type == AnimatorParameterType.Trigger && type == AnimatorParameterType.Bool)
                           && !(p.Type == AnimatorParameterType.Bool && type == AnimatorParameterType.Trigger))
        {
            WarnOnce(hash, $"Animator on '{Name}': parameter '{p.Name}' is a {p.Type}, not a {type}.");
            return;
        }
        _values[i] = p.Type == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
    }

    private float Get(int hash, string? name)
    {
        int i = Find(hash, name);
        return i < 0 ? 0 : _values[i];
    }

    private int Find(int hash, string? name)
    {
        int i = _controller?.ParameterIndex(hash) ?? -1;
        if (i < 0) WarnOnce(hash, $"Animator on '{Name}': parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist.");
        return i;
    }

    private void WarnOnce(int hash, string message)
    {
        if ((_warned ??= new()).Add(hash)) Log.Warning(message);
    }

    // ---- playback ----

    /// <summary>Jumps to a state by name, at a normalised time (events before that time do not fire).</summary>
    public void Play(string stateName, float normalizedTime = 0)
    {
        var s = _controller?.FindState(stateName);
        if (s is null) { Log.Warning($"Animator on '{Name}': state '{stateName}' does not exist."); return; }
        Enter(s, normalizedTime);
    }

    /// <summary>Resolves the tracks' paths again (after the object tree changed).</summary>
    public void Rebind() => Array.Clear(_bindings);

    protected internal override void LateUpdate() =>
        Tick(UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>One frame of playback: advance and fire events, take a transition, pose.</summary>
    internal void Tick(float dt)
    {
        var state = _state;
        if (state is null) return;
        int version = _stateVersion;
        Advance(state, dt);
        if (version != _stateVersion || !IsActiveAndEnabled) return; // an event changed the state, or disabled or destroyed us
        var next = PickTransition(state);
        if (next is not null) Enter(next, 0);
        Pose();
    }

    private float EffectiveSpeed(AnimatorState state)
    {
        float s = Speed * state.Speed;
        if (state.SpeedParameterHash != 0)
        {
            int i = _controller!.ParameterIndex(state.SpeedParameterHash);
            if (i >= 0) s *= _values[i];
            else WarnOnce(state.SpeedParameterHash, $"Animator on '{Name}': speed parameter '{state.SpeedParameter}' does not exist.");
        }
        return float.IsFinite(s) && s > 0 ? s : 0;
    }

    private void Advance(AnimatorState state, float dt)
    {
        var clip = state.Clip;
        if (clip is null) { _time = 1; _fireAtEntry = false; return; }
        double from = _time;
        double to = from + (double)(dt > 0 ? dt : 0) * EffectiveSpeed(state) / clip.Length;
        if (!clip.Loop && to > 1) to = 1;
        else if (clip.Loop && to - from > MaxCyclesPerFrame) from = to - MaxCyclesPerFrame;
        bool inclusive = _fireAtEntry;
        _fireAtEntry = false;
        _time = to;
        if (clip.Events.Count > 0 && (to > from || inclusive)) FireEvents(clip, from, to, inclusive);
    }

    /// <summary>Fires, in time order, every event whose point k + t (cycle k) lies in (from, to], or [from, to] at entry.</summary>
    private void FireEvents(AnimationClip clip, double from, double to, bool inclusive)
    {
        var events = clip.Events;
        int version = _stateVersion;
        long kFirst = (long)Math.Floor(from) - 1;
        long kLast = clip.Loop ? (long)Math.Floor(to) : 0;
        for (long k = Math.Max(0, kFirst); k <= kLast; k++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double p = k + events[i].NormalizedTime;
                if (p > to) break;
                if (p < from || (p == from && !inclusive)) continue;
                Dispatch(events[i]);
                if (version != _stateVersion || IsDestroyed || !IsActiveAndEnabled) return;
            }
        }
    }

    private void Dispatch(AnimationEvent e)
    {
        if (e.Callback is { } cb) { cb(this); return; }
        var comps = GameObject.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
            if (comps[i] is IAnimationEventReceiver r && (comps[i] is not Behaviour b || b.IsActiveAndEnabled))
                r.OnAnimationEvent(e.MethodName!);
    }

    private AnimatorState? PickTransition(AnimatorState state)
    {
        var any = _controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == state && !t.CanTransitionToSelf) continue;
            if (TryTake(t)) return t.Destination;
        }
        var own = state.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (TryTake(own[i])) return own[i].Destination;
        return null;
    }

    private bool TryTake(AnimatorTransition t)
    {
        if (t.HasExitTime && _time < t.ExitTime) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        // Taken: consume the triggers it used.
        for (int i = 0; i < conditions.Count; i++)
        {
            int p = _controller!.ParameterIndex(conditions[i].Hash);
            if (_controller.Parameters[p].Type == AnimatorParameterType.Trigger) _values[p] = 0;
        }
        return true;
    }

    private bool Holds(in AnimatorCondition c)
    {
        int i = _controller!.ParameterIndex(c.Hash);
        if (i < 0) { WarnOnce(c.Hash, $"Animator on '{Name}': a transition tests parameter '{c.Parameter}', which does not exist."); return false; }
        float v = _values[i];
        return c.Mode switch
        {
            ConditionMode.If => v != 0,
            ConditionMode.IfNot => v == 0,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equals => v == c.Threshold,
            ConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _state = state;
        _time = float.IsFinite(normalizedTime) && normalizedTime > 0 ? normalizedTime : 0;
        _fireAtEntry = true;
        _stateVersion++;
    }

    private void Pose()
    {
        var state = _state;
        var clip = state?.Clip;
        if (clip is null || !IsAttached) return;
        if (clip.Tracks.Count == 0 && clip.Procedure is null) return;
        var targets = _bindings[state!.Index] ??= clip.Bind(Transform);
        double t = _time;
        float cycle = clip.Loop ? (float)(t - Math.Floor(t)) : (float)Math.Clamp(t, 0, 1);
        clip.Sample(Transform, targets, cycle);
    }
}
