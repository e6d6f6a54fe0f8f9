using System.Numerics;

namespace Engine;

/// <summary>One collider a ray passes into: how far along the (normalised) ray, where, and the surface normal there.</summary>
public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point, Vector3 Normal)
{
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
}
