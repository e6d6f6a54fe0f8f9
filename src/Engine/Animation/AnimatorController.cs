namespace Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>Start value; bools and triggers use 0 and 1.</summary>
    public float DefaultValue { get; }
}

public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set (and is consumed when the transition is taken).</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct AnimatorCondition(ConditionMode Mode, string Parameter, float Threshold)
{
    public int Hash { get; } = Animator.StringToHash(Parameter);
}

/// <summary>
/// A way out of a state (or out of any state). It is taken when all its conditions hold and, with an exit time,
/// once the state has played that far (normalised, counting cycles: 1 = the end of the first cycle).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; private set; }
    public float ExitTime { get; private set; } = 1f;

    /// <summary>For any-state transitions: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(ConditionMode mode, string parameter, float threshold = 0)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorTransition WhenTrue(string boolParameter) => When(ConditionMode.If, boolParameter);
    public AnimatorTransition WhenFalse(string boolParameter) => When(ConditionMode.IfNot, boolParameter);
    public AnimatorTransition WhenTrigger(string trigger) => When(ConditionMode.If, trigger);
    public AnimatorTransition WhenGreater(string parameter, float threshold) => When(ConditionMode.Greater, parameter, threshold);
    public AnimatorTransition WhenLess(string parameter, float threshold) => When(ConditionMode.Less, parameter, threshold);

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }
}

/// <summary>A state of a controller: one clip played at a speed, optionally multiplied by a float parameter.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorController controller, int index, string name, AnimationClip? clip, float speed, string? speedParameter)
    {
        Controller = controller;
        Index = index;
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
        SpeedParameter = string.IsNullOrEmpty(speedParameter) ? null : speedParameter;
        SpeedParameterHash = SpeedParameter is null ? 0 : Animator.StringToHash(SpeedParameter);
    }

    public AnimatorController Controller { get; }
    internal int Index { get; }
    public string Name { get; }
    public int NameHash { get; }

    /// <summary>Null for an empty state, which counts as finished at once.</summary>
    public AnimationClip? Clip { get; }

    public float Speed { get; set; }

    /// <summary>Name of a float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter { get; }
    internal int SpeedParameterHash { get; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        if (destination.Controller != Controller) throw new ArgumentException("The destination belongs to another controller.", nameof(destination));
        var t = new AnimatorTransition(destination);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A state machine defined in code: parameters, states with clips and transitions between them. One controller
/// serves any number of animators, each with its own parameter values and current state. Build it fully before
/// giving it to animators.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<int, int> _parameterIndex = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly List<AnimationClip> _clips = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions checked from every state, before the current state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Every distinct clip of the controller, in the order of the states that use them.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => _clips;

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);
    public AnimatorController AddFloat(string name, float defaultValue = 0) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        var p = new AnimatorParameter(name, type, value);
        if (_parameterIndex.ContainsKey(p.Hash)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        _parameterIndex[p.Hash] = _parameters.Count;
        _parameters.Add(p);
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f, string? speedParameter = null)
    {
        var state = new AnimatorState(this, _states.Count, name, clip, speed, speedParameter);
        _states.Add(state);
        DefaultState ??= state;
        if (clip is not null && !_clips.Contains(clip)) _clips.Add(clip);
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        if (destination.Controller != this) throw new ArgumentException("The destination belongs to another controller.", nameof(destination));
        var t = new AnimatorTransition(destination);
        _anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    internal int ParameterIndex(int hash) => _parameterIndex.TryGetValue(hash, out var i) ? i : -1;

    /// <summary>
    /// A controller with one state that plays <paramref name="clip"/> and no parameters: for objects that
    /// just play (the splash, idle props).
    /// </summary>
    public static AnimatorController Single(AnimationClip clip, string? name = null)
    {
        var c = new AnimatorController(name ?? clip.Name);
        c.AddState(clip.Name, clip);
        return c;
    }
}
