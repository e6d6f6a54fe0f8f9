using System.Numerics;

namespace Engine;

public enum TrackProperty { LocalPosition, LocalEuler, LocalScale }

public enum TrackInterpolation
{
    Linear,
    /// <summary>Eases in and out of every key (smoothstep between neighbouring keys).</summary>
    Smooth,
}

/// <summary>A value at a normalised time of a clip (0 = start, 1 = end).</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);

/// <summary>
/// Animates one thing under the animator's object. <see cref="Path"/> is relative to the animator's object
/// ("Body/ArmR"; empty for the object itself). Keys are kept sorted by time; before the first key the first
/// value holds, after the last the last one does.
/// </summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path, TrackInterpolation interpolation)
    {
        Path = path ?? "";
        Interpolation = interpolation;
    }

    public string Path { get; }
    public TrackInterpolation Interpolation { get; }

    internal abstract void Apply(Transform target, float t);

    /// <summary>Finds the pair of keys around <paramref name="t"/> and the eased fraction between them.</summary>
    protected static (int from, int to, float u) Locate(ReadOnlySpan<float> times, float t, TrackInterpolation interpolation)
    {
        if (t <= times[0]) return (0, 0, 0);
        int last = times.Length - 1;
        if (t >= times[last]) return (last, last, 0);
        int i = 1;
        while (times[i] < t) i++;
        float span = times[i] - times[i - 1];
        float u = span <= 0 ? 1f : (t - times[i - 1]) / span;
        if (interpolation == TrackInterpolation.Smooth) u = u * u * (3f - 2f * u);
        return (i - 1, i, u);
    }

    protected static float[] SortedTimes<TKey>(TKey[] keys, Func<TKey, float> time, string paramName)
    {
        if (keys is null || keys.Length == 0) throw new ArgumentException("A track needs at least one key.", paramName);
        Array.Sort(keys, (a, b) => time(a).CompareTo(time(b)));
        var times = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) times[i] = time(keys[i]);
        return times;
    }
}

/// <summary>
/// Poses the local position, rotation or scale of one transform. Rotation keys are Euler angles in degrees,
/// interpolated per angle, so a key from 0 to 360 turns a full circle.
/// </summary>
public sealed class TransformTrack : AnimationTrack
{
    private readonly Keyframe[] _keys;
    private readonly float[] _times;

    public TransformTrack(string path, TrackProperty property, TrackInterpolation interpolation, params Keyframe[] keys)
        : base(path, interpolation)
    {
        Property = property;
        _keys = (Keyframe[])(keys ?? Array.Empty<Keyframe>()).Clone();
        _times = SortedTimes(_keys, static k => k.Time, nameof(keys));
    }

    public TrackProperty Property { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;

    public Vector3 Evaluate(float t)
    {
        var (a, b, u) = Locate(_times, t, Interpolation);
        return a == b ? _keys[a].Value : Vector3.Lerp(_keys[a].Value, _keys[b].Value, u);
    }

    internal override void Apply(Transform target, float t)
    {
        var v = Evaluate(t);
        switch (Property)
        {
            case TrackProperty.LocalPosition: target.LocalPosition = v; break;
            case TrackProperty.LocalEuler: target.LocalRotation = MathX.Euler(v); break;
            case TrackProperty.LocalScale: target.LocalScale = v; break;
        }
    }
}

/// <summary>A colour at a normalised time of a clip.</summary>
public readonly record struct ColorKey(float Time, Color Value);

/// <summary>Colours the interface graphic (image or text) on one object: the looks of a button's states.</summary>
public sealed class ColorTrack : AnimationTrack
{
    private readonly ColorKey[] _keys;
    private readonly float[] _times;

    public ColorTrack(string path, TrackInterpolation interpolation, params ColorKey[] keys) : base(path, interpolation)
    {
        _keys = (ColorKey[])(keys ?? Array.Empty<ColorKey>()).Clone();
        _times = SortedTimes(_keys, static k => k.Time, nameof(keys));
    }

    public IReadOnlyList<ColorKey> Keys => _keys;

    public Color Evaluate(float t)
    {
        var (a, b, u) = Locate(_times, t, Interpolation);
        return a == b ? _keys[a].Value : Color.Lerp(_keys[a].Value, _keys[b].Value, u);
    }

    internal override void Apply(Transform target, float t)
    {
        if (target.GameObject.GetComponent<Graphic>() is { } g) g.Color = Evaluate(t);
    }
}

/// <summary>
/// A point of a clip at which the animator calls back: either <see cref="Callback"/> (given the animator that plays
/// the clip, since one clip serves many animators) or, by <see cref="MethodName"/>, every component on the
/// animator's object that implements <see cref="IAnimationEventReceiver"/>.
/// </summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float normalizedTime, Action<Animator>? callback, string? methodName)
    {
        NormalizedTime = normalizedTime;
        Callback = callback;
        MethodName = methodName;
    }

    public float NormalizedTime { get; }
    public Action<Animator>? Callback { get; }
    public string? MethodName { get; }
}

/// <summary>Receives the named events of the clips played by an animator on the same object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string methodName);
}

/// <summary>
/// A named animation of fixed length: keyframed tracks over named child transforms and/or a code procedure
/// <c>(root, normalizedTime)</c>, plus events. Clips are plain data and may be shared by any number of animators;
/// build them fully before they play.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0) || !float.IsFinite(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a positive length in seconds.");
        Name = name ?? "";
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds one cycle lasts at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Poses the animator's object tree in code; called every frame with the time within the cycle (0..1).</summary>
    public Action<Transform, float>? Procedure { get; set; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events in time order (events at the same time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddTrack(AnimationTrack track)
    {
        _tracks.Add(track ?? throw new ArgumentNullException(nameof(track)));
        return this;
    }

    public AnimationClip AddTrack(string path, TrackProperty property, TrackInterpolation interpolation, params Keyframe[] keys) =>
        AddTrack(new TransformTrack(path, property, interpolation, keys));

    public AnimationClip AddColorTrack(string path, TrackInterpolation interpolation, params ColorKey[] keys) =>
        AddTrack(new ColorTrack(path, interpolation, keys));

    /// <summary>Calls <paramref name="callback"/> at a normalised time (0..1) of every cycle.</summary>
    public AnimationClip AddEvent(float normalizedTime, Action<Animator> callback) =>
        Insert(new AnimationEvent(CheckTime(normalizedTime), callback ?? throw new ArgumentNullException(nameof(callback)), null));

    /// <summary>Sends <paramref name="methodName"/> to the animator object's <see cref="IAnimationEventReceiver"/>s at a normalised time.</summary>
    public AnimationClip AddEvent(float normalizedTime, string methodName)
    {
        if (string.IsNullOrEmpty(methodName)) throw new ArgumentException("An event needs a method name.", nameof(methodName));
        return Insert(new AnimationEvent(CheckTime(normalizedTime), null, methodName));
    }

    public AnimationClip AddEventAtSeconds(float seconds, string methodName) => AddEvent(SecondsToNormalized(seconds), methodName);
    public AnimationClip AddEventAtSeconds(float seconds, Action<Animator> callback) => AddEvent(SecondsToNormalized(seconds), callback);

    private float SecondsToNormalized(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0 || seconds > Length)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"Clip '{Name}' lasts {Length} s.");
        return seconds / Length;
    }

    private static float CheckTime(float t)
    {
        if (!float.IsFinite(t) || t < 0 || t > 1) throw new ArgumentOutOfRangeException(nameof(t), t, "Event times are normalised, 0 to 1.");
        return t;
    }

    private AnimationClip Insert(AnimationEvent e)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].NormalizedTime > e.NormalizedTime) i--;
        _events.Insert(i, e);
        return this;
    }

    /// <summary>Poses the tree under <paramref name="root"/>; <paramref name="targets"/> are the tracks' transforms (null = missing).</summary>
    internal void Sample(Transform root, Transform?[] targets, float cycleTime)
    {
        for (int i = 0; i < _tracks.Count; i++)
            if (targets[i] is { IsDestroyed: false } t) _tracks[i].Apply(t, cycleTime);
        Procedure?.Invoke(root, cycleTime);
    }

    internal Transform?[] Bind(Transform root)
    {
        var targets = new Transform?[_tracks.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            var path = _tracks[i].Path;
            targets[i] = path.Length == 0 ? root : root.Find(path);
            if (targets[i] is null)
                Log.Warning($"Animator on '{root.Name}': clip '{Name}' animates '{path}', which is not there.");
        }
        return targets;
    }

    public override string ToString() => Name;
}
