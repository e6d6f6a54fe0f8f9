/*
 * Keeps a world-space copy of the sphere, its centre, radius and bounds, which the ray test here
 * and the overlap tests read. UpdateWorld rebuilds that copy from the transform and must run
 * before those reads, while ShiftWorld only slides it.
 */
using System.Numerics;

namespace Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the radius grows with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal Vector3 WorldCenter;
    internal float WorldRadius;

    internal override void UpdateWorld()
    {
        var m = Transform.WorldMatrix;
        WorldCenter = Vector3.Transform(Center, m);
        // The matrix rows' lengths are the axis scales: scales 1, 3 and 2 turn radius 0.5 into
        // 1.5.
        float s = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
                  MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
        WorldRadius = MathF.Abs(Radius) * s;
        var ext = new Vector3(WorldRadius);
        WorldMin = WorldCenter - ext;
        WorldMax = WorldCenter + ext;
    }

    /// <summary>
    /// Leaves the transform alone, so a later UpdateWorld undoes the shift exactly.
    /// </summary>
    internal override void ShiftWorld(Vector3 delta)
    {
        WorldCenter += delta;
        WorldMin += delta;
        WorldMax += delta;
    }

    internal override float ExtentAlong(Vector3 unitDirection) => 2f * WorldRadius;

    internal override bool IntersectRay(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var m = origin - WorldCenter;
        // Needs a unit direction. From 5 away, aimed at the centre of a radius 1 sphere: c = 24, b
        // = -5, disc = 1, distance 4.
        float c = Vector3.Dot(m, m) - WorldRadius * WorldRadius;
        if (c < 0) return false; // starts inside
        float b = Vector3.Dot(m, direction);
        if (b > 0) return false; // outside and pointing away
        float disc = b * b - c;
        if (disc < 0) return false;
        distance = MathF.Max(0f, -b - MathF.Sqrt(disc));
        var p = origin + direction * distance - WorldCenter;
        // With a radius near zero p has no usable direction, so the normal faces back along the
        // ray.
        normal = p.LengthSquared() > 1e-12f ? Vector3.Normalize(p) : -direction;
        return true;
    }
}
