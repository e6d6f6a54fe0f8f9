using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// A component with callbacks. Order for one behaviour: Awake (first time its object is active),
/// OnEnable, Start (before its first Update), then Update / FixedUpdate / LateUpdate each frame,
/// OnDisable when it or its object becomes inactive, OnDestroy once.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    /// <summary>Waiting in the world's start queue (a flag, so queueing stays constant time in big scenes).</summary>
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal List<Routine>? Routines;
    internal List<DelayedCall>? DelayedCalls;

    /// <summary>The per-frame callbacks this behaviour's type overrides: the world walks a behaviour only in those passes.</summary>
    internal readonly Callbacks Handles;

    protected Behaviour() => Handles = CallbackTable.For(GetType());

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAttached && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called once when this object's trigger begins to overlap another collider (delivered to behaviours on both objects).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Runs a step-wise routine on this behaviour: it yields null (next frame), <see cref="WaitForSeconds"/>,
    /// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/> or another routine to wait for. Stops when the object
    /// becomes inactive or is destroyed.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        var r = new Routine(this, routine);
        if (!IsAttached || IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{Name}' is inactive!");
            r.Stop();
            return r;
        }
        (Routines ??= new()).Add(r);
        World.RegisterRoutineOwner(this);
        r.MoveNextNow();
        return r;
    }

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines()
    {
        if (Routines is null) return;
        foreach (var r in Routines) r.Stop();
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay)
    {
        (DelayedCalls ??= new()).Add(new DelayedCall(action, Time.GameTime + delay));
        World.RegisterRoutineOwner(this);
    }

    public void CancelInvoke()
    {
        DelayedCalls?.Clear();
    }

    public bool IsInvoking => DelayedCalls is { Count: > 0 };
}

/// <summary>The callbacks that cost a walk per frame or per contact when a type does not override them.</summary>
[Flags]
internal enum Callbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    TriggerEnter = 8,
}

/// <summary>Which of <see cref="Callbacks"/> a behaviour type overrides, found once per type.</summary>
internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, Callbacks> _byType = new();

    public static Callbacks For(Type type) => _byType.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Behaviour.FixedUpdate)) ? Callbacks.FixedUpdate : 0)
        | (Overrides(t, nameof(Behaviour.Update)) ? Callbacks.Update : 0)
        | (Overrides(t, nameof(Behaviour.LateUpdate)) ? Callbacks.LateUpdate : 0)
        | (Overrides(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider)) ? Callbacks.TriggerEnter : 0));

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, null, parameters, null);
            // A method that hides the callback with "new" is not called by the world; only overrides count.
            if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}

internal sealed class DelayedCall
{
    public DelayedCall(Action action, float dueTime) { Action = action; DueTime = dueTime; }
    public Action Action { get; }
    public float DueTime { get; }
}
