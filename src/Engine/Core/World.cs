namespace Engine;

/// <summary>
/// The one world of the process: every live behaviour, the frame loop and destruction.
/// One <see cref="Step"/> runs a whole frame in a fixed order:
/// pointer events → first-frame callbacks → fixed steps (physics-step callbacks, then trigger entries) → first-frame
/// callbacks of behaviours created during them → every-frame callbacks → routines and delayed calls → tweens → late
/// callbacks → destruction → pending scene loads. A behaviour starts before anything can step or touch it: each fixed
/// step starts what was created before it, and again what its physics-step callbacks created before its trigger entries.
/// Each pass walks only the behaviours whose type overrides its callback, so passive components (renderers, labels)
/// cost no pass. Everything runs on one thread.
/// </summary>
public static class World
{
    private static readonly List<Behaviour> _fixedUpdaters = new();
    private static readonly List<Behaviour> _updaters = new();
    private static readonly List<Behaviour> _lateUpdaters = new();
    private static readonly List<Behaviour> _startQueue = new();
    // The queue is copied here before a pass, since the Starts it runs may queue more; kept to spare a copy per frame.
    private static readonly List<Behaviour> _startBatch = new();
    private static readonly List<Behaviour> _routineOwners = new();
    private static readonly List<EngineObject> _destroyQueue = new();
    private static readonly List<(EngineObject obj, float due)> _delayedDestroy = new();
    private static readonly List<Transform> _interpolated = new();
    private static float _fixedAccumulator;
    private static bool _hasDeadBehaviours;

    /// <summary>Advances the world by one frame of <paramref name="dt"/> real seconds.</summary>
    public static void Step(float dt)
    {
        if (dt < 0) dt = 0;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = dt;
        Time.UnscaledTime += dt;
        Time.DeltaTime = dt * Time.TimeScale;
        Time.GameTime += Time.DeltaTime;

        EventSystem.ProcessInput();
        // Objects spawned since the last frame (by tweens, routines, a loaded scene) start before they can be
        // stepped or touched, so their start-time values are set when their first trigger arrives.
        RunStarts();
        RunFixedSteps(Time.DeltaTime);
        RunStarts();
        RunUpdates();
        RunRoutines();
        TweenRunner.Tick();
        RunLateUpdates();
        RunDestruction();
        SceneManager.ProcessPendingLoads();
    }

    /// <summary>
    /// Puts the process back as it starts, for test isolation and tools: forgets every object, scene, tween and
    /// collider, clears every process-wide static (event channels, singleton slots, persisted entries' callbacks),
    /// puts the application settings, the resource provider and the log sinks back to their defaults, and seeds the
    /// random generator with <see cref="GameRandom.ResetSeed"/>. The key-value store is kept, as a save outlives a process.
    /// </summary>
    public static void Reset()
    {
        _fixedUpdaters.Clear();
        _updaters.Clear();
        _lateUpdaters.Clear();
        _interpolated.Clear();
        foreach (var b in _startQueue) b.StartQueued = false;
        _startQueue.Clear();
        _startBatch.Clear();
        _routineOwners.Clear();
        _destroyQueue.Clear();
        _delayedDestroy.Clear();
        _fixedAccumulator = 0;
        _hasDeadBehaviours = false;
        Time.Reset();
        SceneManager.ResetCore();
        SceneManager.ResetLoading();
        PhysicsWorld.ResetState();
        TweenRunner.ResetState();
        EventSystem.ResetState();
        ProcessState.ResetAll();
        Application.ResetState();
        Resources.ResetState();
        Log.ResetSinks();
        GameRandom.InitState(GameRandom.ResetSeed);
    }

    /// <summary>How many behaviours each per-frame pass walks: those whose type overrides its callback, live or
    /// inactive, until they are destroyed.</summary>
    public static (int FixedUpdate, int Update, int LateUpdate) PassSizes => (_fixedUpdaters.Count, _updaters.Count, _lateUpdaters.Count);

    /// <summary>Objects marked by <see cref="EngineObject.Destroy"/> wait for the end of this frame.</summary>
    internal static bool HasPendingDestroy => _destroyQueue.Count > 0;

    private static void RunFixedSteps(float scaledDt)
    {
        _fixedAccumulator += scaledDt;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        float frameDelta = Time.DeltaTime;
        while (_fixedAccumulator >= step - 1e-6f && steps < Time.MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            Time.DeltaTime = step;
            RunStarts(); // what the trigger entries of the step before created
            CaptureInterpolated(before: true);
            int n = _fixedUpdaters.Count;
            for (int i = 0; i < n; i++)
            {
                var b = _fixedUpdaters[i];
                if (b.Started && b.IsActiveAndEnabled) b.FixedUpdate();
            }
            RunStarts(); // what these callbacks created, before its first trigger entry
            PhysicsWorld.FixedStep();
            CaptureInterpolated(before: false);
            Time.InFixedStep = false;
            Time.DeltaTime = frameDelta;
        }
        if (steps == Time.MaxFixedStepsPerFrame && _fixedAccumulator > step) _fixedAccumulator = 0;
        Time.FixedStepProgress = step > 0 ? Math.Clamp(_fixedAccumulator / step, 0f, 1f) : 0f;
    }

    internal static bool HasInterpolated => _interpolated.Count > 0;

    internal static void AddInterpolated(Transform t) => _interpolated.Add(t);

    internal static void RemoveInterpolated(Transform t) => _interpolated.Remove(t);

    private static void CaptureInterpolated(bool before)
    {
        if (_interpolated.Count == 0) return;
        for (int i = 0; i < _interpolated.Count; i++)
        {
            var t = _interpolated[i];
            if (t.IsDestroyed) { _interpolated.RemoveAt(i--); continue; }
            if (before) t.CaptureBeforeFixedStep();
            else t.CaptureAfterFixedStep();
        }
    }

    private static void RunStarts()
    {
        // Components created by a Start run their own Start in the same pass.
        for (int guard = 0; _startQueue.Count > 0 && guard < 64; guard++)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var b = _startBatch[i];
                b.StartQueued = false;
                if (b.IsDestroyed || b.Started) continue;
                if (!b.IsActiveAndEnabled) continue; // queued again when it becomes active and enabled
                b.Started = true;
                b.Start();
            }
        }
        _startBatch.Clear();
    }

    private static void RunUpdates()
    {
        int n = _updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _updaters[i];
            if (b.Started && b.IsActiveAndEnabled) b.Update();
        }
    }

    private static void RunLateUpdates()
    {
        int n = _lateUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _lateUpdaters[i];
            if (b.Started && b.IsActiveAndEnabled) b.LateUpdate();
        }
    }

    private static void RunRoutines()
    {
        int n = _routineOwners.Count;
        for (int i = 0; i < n; i++)
        {
            var owner = _routineOwners[i];
            if (owner.IsDestroyed) continue;
            var routines = owner.Routines;
            if (routines is not null)
            {
                int rc = routines.Count;
                for (int r = 0; r < rc && r < routines.Count; r++) routines[r].Tick();
                routines.RemoveAll(static r => !r.IsRunning);
            }
            var calls = owner.DelayedCalls;
            if (calls is not null && calls.Count > 0)
            {
                for (int c = 0; c < calls.Count; c++)
                {
                    var call = calls[c];
                    if (call.DueTime > Time.GameTime) continue;
                    calls.RemoveAt(c--);
                    call.Action();
                    if (owner.IsDestroyed) break;
                }
            }
        }
        _routineOwners.RemoveAll(static o => o.IsDestroyed || (o.Routines is not { Count: > 0 } && o.DelayedCalls is not { Count: > 0 }));
    }

    private static void RunDestruction()
    {
        for (int i = 0; i < _delayedDestroy.Count; i++)
        {
            var (obj, due) = _delayedDestroy[i];
            if (due > Time.GameTime) continue;
            _delayedDestroy.RemoveAt(i--);
            _destroyQueue.Add(obj);
        }
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_hasDeadBehaviours)
        {
            _fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
            _updaters.RemoveAll(static b => b.IsDestroyed);
            _lateUpdaters.RemoveAll(static b => b.IsDestroyed);
            _hasDeadBehaviours = false;
        }
    }

    internal static void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay <= 0)
        {
            if (obj.IsMarkedForDestroy) return;
            obj.IsMarkedForDestroy = true;
            _destroyQueue.Add(obj);
            // Marked colliders stop taking part at once: the physics world looks at them again.
            if (obj is GameObject go) PhysicsWorld.NoteTree(go);
            else if (obj is Collider c) PhysicsWorld.Note(c);
        }
        else _delayedDestroy.Add((obj, Time.GameTime + delay));
    }

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                if (go.ActiveInHierarchy) PropagateActivation(go, false);
                DestroyTree(go);
                go.Transform.DetachFromParentOnDestroy();
                break;
            case Transform:
                throw new InvalidOperationException("A transform cannot be destroyed apart from its game object.");
            case Component c:
                if (c is Behaviour b)
                {
                    if (b.EnabledCalled) { b.EnabledCalled = false; b.OnDisable(); }
                    b.StopAllCoroutines();
                    if (b.Awoken) b.OnDestroy();
                    _hasDeadBehaviours = true;
                }
                c.IsDestroyed = true;
                c.OnRemoved();
                if (c.IsAttached) c.GameObject.RemoveComponent(c);
                break;
        }
    }

    private static void DestroyTree(GameObject go)
    {
        foreach (var child in go.Transform.Children.ToArray()) DestroyTree(child.GameObject);
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b)
            {
                b.StopAllCoroutines();
                b.CancelInvoke();
                if (b.Awoken) b.OnDestroy();
                _hasDeadBehaviours = true;
            }
            c.IsDestroyed = true;
            c.OnRemoved();
        }
        go.IsDestroyed = true;
    }

    internal static void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        var handles = b.Handles;
        if ((handles & Callbacks.FixedUpdate) != 0) _fixedUpdaters.Add(b);
        if ((handles & Callbacks.Update) != 0) _updaters.Add(b);
        if ((handles & Callbacks.LateUpdate) != 0) _lateUpdaters.Add(b);
        if (b.GameObject.ActiveInHierarchy) Activate(b);
    }

    internal static void OnEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.IsAttached || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled) Activate(b);
        else if (b.EnabledCalled) { b.EnabledCalled = false; b.OnDisable(); }
    }

    internal static void PropagateActivation(GameObject go, bool nowActive) => Walk(go, nowActive, true);

    private static void Walk(GameObject go, bool nowActive, bool isRoot)
    {
        if (!isRoot && !go.ActiveSelf) return; // stays inactive whatever its parent does
        go.CachedActiveInHierarchy = nowActive;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // A callback may turn this object (or an ancestor) back: an Awake that deactivates its parent, an OnDisable
            // that reactivates. The walk that did so has settled the rest; this one stops.
            if (go.CachedActiveInHierarchy != nowActive) return;
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Collider col)
            {
                // Off and on again within one frame still ends its overlaps, as toggling the collider does.
                if (!nowActive) PhysicsWorld.EndContacts(col);
                PhysicsWorld.Note(col);
                continue;
            }
            if (c is not Behaviour b) continue;
            if (nowActive) Activate(b);
            else
            {
                if (b.EnabledCalled) { b.EnabledCalled = false; b.OnDisable(); }
                b.StopAllCoroutines();
            }
        }
        var children = go.Transform.Children;
        int count = children.Count;
        if (count == 0) return;
        // A snapshot, since callbacks may re-parent; rented, so switching pooled objects on and off makes no garbage.
        var snapshot = System.Buffers.ArrayPool<Transform>.Shared.Rent(count);
        try
        {
            for (int i = 0; i < count; i++) snapshot[i] = children[i];
            for (int i = 0; i < count; i++)
            {
                if (go.CachedActiveInHierarchy != nowActive) return;
                Walk(snapshot[i].GameObject, nowActive, false);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            System.Buffers.ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    private static void Activate(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            b.Awake();
            if (b.IsDestroyed || !b.IsAttached || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            b.OnEnable();
        }
        if (!b.Started && b.Enabled && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    internal static void RegisterRoutineOwner(Behaviour b)
    {
        if (!_routineOwners.Contains(b)) _routineOwners.Add(b);
    }
}
