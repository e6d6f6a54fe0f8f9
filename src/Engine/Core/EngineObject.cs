namespace Engine;

/// <summary>
/// Base of everything that lives in the world and can be destroyed: game objects and their components.
/// A destroyed object stays reachable through old references; <see cref="Exists"/> tells whether it is still alive.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject() => InstanceId = ++_nextId;

    public int InstanceId { get; }

    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has been destroyed (now or at the end of the frame it was marked in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once <see cref="Destroy"/> (without a delay) has marked it: it is removed at the end of the frame and
    /// takes no further part in trigger contacts meanwhile. A delayed destroy marks nothing until it is due.</summary>
    public bool IsMarkedForDestroy { get; internal set; }

    /// <summary>Not null and not destroyed.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!Exists(obj)) return;
        World.ScheduleDestroy(obj!, delay);
    }

    /// <summary>Destroys at once: disable and destroy callbacks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!Exists(obj)) return;
        World.DestroyNow(obj!);
    }

    /// <summary>Keeps a root game object (or a component's root) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        go.Transform.Root.GameObject.MoveToScene(SceneManager.PersistentScene);
    }

    public override string ToString() => Name;
}
