using System.Numerics;

namespace Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the radius grows with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    internal Vector3 WorldCenter;
    internal float WorldRadius;

    internal override void UpdateWorld()
    {
        var m = Transform.WorldMatrix;
        WorldCenter = Vector3.Transform(Center, m);
        float s = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(),
                  MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        WorldRadius = MathF.Abs(Radius) * s;
        var ext = new Vector3(WorldRadius);
        WorldMin = WorldCenter - ext;
        WorldMax = WorldCenter + ext;
    }

    internal override bool IntersectRay(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var m = origin - WorldCenter;
        float c = Vector3.Dot(m, m) - WorldRadius * WorldRadius;
        if (c < 0) return false; // starts inside
        float b = Vector3.Dot(m, direction);
        if (b > 0) return false; // outside and pointing away
        float disc = b * b - c;
        if (disc < 0) return false;
        distance = MathF.Max(0f, -b - MathF.Sqrt(disc));
        var p = origin + direction * distance - WorldCenter;
        normal = p.LengthSquared() > 1e-12f ? Vector3.Normalize(p) : -direction;
        return true;
    }
}
