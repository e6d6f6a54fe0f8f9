using System.Numerics;

namespace Engine;

/// <summary>
/// Base of trigger colliders. Shapes (box, sphere) derive from it and sit on their object's world pose, scale included.
/// A collider takes part in overlaps and ray casts while it is enabled, attached, not destroyed and its object is
/// active in the hierarchy. Which others it pairs with is set by its object's layer (<see cref="CollisionLayers"/>).
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;

    // Identity of this collider's current "life" for contact bookkeeping: renewed whenever it stops taking part
    // (disabled, deactivated), so an overlap that is still there after re-enabling counts as a new one.
    internal int ContactId;
    internal bool WasLive;
    internal int RegistryIndex = -1;
    /// <summary>Slot in its layer's sweep group, kept between steps; −1 while not in one.</summary>
    internal int SweepIndex = -1;
    internal int SweepGroup = -1;
    /// <summary>Waiting for the next fixed step to look at it again (it moved, or may have started or stopped taking part).</summary>
    internal bool Noted;

    // World data, refreshed from the transform when it may have changed (see RefreshWorld).
    internal Vector3 WorldMin, WorldMax;
    private bool _worldValid;
    private uint _seenStamp;

    /// <summary>How far the shape moved over the last fixed step (fast colliders only; zero otherwise).</summary>
    internal Vector3 SweepDelta;
    /// <summary>Centre of the shape's bounds at the previous fixed step, known when <see cref="HasSweepStart"/> (it
    /// took part in that step).</summary>
    internal Vector3 SweepStart;
    internal bool HasSweepStart;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) PhysicsWorld.EndContacts(this);
            PhysicsWorld.Note(this);
        }
    }

    private bool _isTrigger = true, _isStatic, _isFast;

    public bool IsTrigger { get => _isTrigger; set { _isTrigger = value; PhysicsWorld.Note(this); } }

    /// <summary>Never moves (gates, pillars, markers along the track): two static colliders are never paired.</summary>
    public bool IsStatic { get => _isStatic; set { _isStatic = value; PhysicsWorld.Note(this); } }

    /// <summary>Moves fast enough to pass through a thin collider between two fixed steps (spears, arrows): its shape is
    /// swept in a straight line from where it was at the previous fixed step (turning is not swept), so any collider it
    /// passed through is entered. Moving it far in one go (placing it anew) sweeps too; disable it first, or set it up
    /// before it first takes part.</summary>
    public bool IsFast { get => _isFast; set { _isFast = value; PhysicsWorld.Note(this); } }

    /// <summary>Takes part in overlaps and queries right now.</summary>
    public bool IsLive => _enabled && !IsDestroyed && IsAttached && GameObject.ActiveInHierarchy;

    /// <summary>Recomputes the world shape and <see cref="WorldMin"/>/<see cref="WorldMax"/> from the transform.</summary>
    internal abstract void UpdateWorld();

    /// <summary>Moves the world shape by <paramref name="delta"/> without touching the transform (for sweeping).</summary>
    internal abstract void ShiftWorld(Vector3 delta);

    /// <summary>Length of the world shape along a unit direction.</summary>
    internal abstract float ExtentAlong(Vector3 unitDirection);

    /// <summary>Recomputes the world data only when the transform or the shape may have changed; true when it did.</summary>
    internal bool RefreshWorld()
    {
        var t = Transform;
        if (_worldValid && t.ChangeStamp == _seenStamp) return false;
        UpdateWorld();
        _seenStamp = t.ChangeStamp; // read after: UpdateWorld refreshed the transform, which leaves the stamp as is
        _worldValid = true;
        return true;
    }

    /// <summary>A shape setting changed: the world data must be recomputed.</summary>
    private protected void ShapeChanged()
    {
        _worldValid = false;
        PhysicsWorld.Note(this);
    }

    /// <summary>Distance along a unit ray to the entry point, with the surface normal there. A ray that starts inside
    /// the shape does not hit it (a thrower standing in its own trigger must not see itself).</summary>
    internal abstract bool IntersectRay(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal);

    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        go.Transform.ColliderCount++;
        PhysicsWorld.Register(this);
    }

    internal override void OnRemoved()
    {
        if (IsAttached) Transform.ColliderCount--;
        PhysicsWorld.Unregister(this);
        base.OnRemoved();
    }
}
