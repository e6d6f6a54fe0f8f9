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
/// Poses one property of one child transform over a clip. <see cref="Path"/> is relative to the animator's object
/// ("Body/ArmR"; empty for the object itself). Keys are kept sorted by time; before the first key the first
/// value holds, after the last the last one does. Rotation keys are Euler angles in degrees, interpolated per
/// angle, so a key from 0 to 360 turns a full circle.
/// </summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    public AnimationTrack(string path, TrackProperty property, TrackInterpolation interpolation, params Keyframe[] keys)
    {
        if (keys is null || keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        Path = path ?? "";
        Property = property;
        Interpolation = interpolation;
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public string Path { get; }
    public TrackProperty Property { get; }
    public TrackInterpolation Interpolation { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;

    public Vector3 Evaluate(float t)
    {
        var keys = _keys;
        if (t <= keys[0].Time) return keys[0].Value;
        int last = keys.Length - 1;
        if (t >= keys[last].Time) return keys[last].Value;
        int i = 1;
        while (keys[i].Time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        float u = span <= 0 ? 1f : (t - a.Time) / span;
        if (Interpolation == TrackInterpolation.Smooth) u = u * u * (3f - 2f * u);
        return Vector3.Lerp(a.Value, b.Value, u);
    }

    internal void Apply(Transform target, float t)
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
        AddTrack(new AnimationTrack(path, property, interpolation, keys));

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
