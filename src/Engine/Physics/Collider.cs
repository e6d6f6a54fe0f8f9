using System.Numerics;

namespace Engine;

/// <summary>
/// Base of trigger colliders. Shapes (box, sphere) derive from it and sit on their object's world pose, scale included.
/// A collider takes part in overlaps and ray casts while it is enabled, attached, not destroyed and its object is
/// active in the hierarchy.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;

    // Identity of this collider's current "life" for contact bookkeeping: renewed whenever it stops taking part
    // (disabled, deactivated), so an overlap that is still there after re-enabling counts as a new one.
    internal int ContactId;
    internal bool WasLive;
    internal int RegistryIndex = -1;

    // World data, refreshed from the transform before each use.
    internal Vector3 WorldMin, WorldMax;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) PhysicsWorld.EndContacts(this);
        }
    }

    public bool IsTrigger { get; set; } = true;

    /// <summary>Takes part in overlaps and queries right now.</summary>
    public bool IsLive => _enabled && !IsDestroyed && IsAttached && GameObject.ActiveInHierarchy;

    /// <summary>Recomputes the world shape and <see cref="WorldMin"/>/<see cref="WorldMax"/> from the transform.</summary>
    internal abstract void UpdateWorld();

    /// <summary>Distance along a unit ray to the entry point, with the surface normal there. A ray that starts inside
    /// the shape does not hit it (a thrower standing in its own trigger must not see itself).</summary>
    internal abstract bool IntersectRay(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal);

    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        PhysicsWorld.Register(this);
    }

    internal override void OnRemoved()
    {
        PhysicsWorld.Unregister(this);
        base.OnRemoved();
    }
}
