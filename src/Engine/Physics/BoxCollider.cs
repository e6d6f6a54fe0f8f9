using System.Numerics;

namespace Engine;

/// <summary>
/// A box of <see cref="Size"/> around <see cref="Center"/> in its object's local space. Tested as an oriented box:
/// the object's world rotation and scale turn it (a yawed gate is a yawed box, not its bounding box).
/// A parent chain with non-uniform scale and rotation would skew the box; that is approximated by the scaled axes.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center, _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    // World oriented box: centre, unit axes and half extents along them.
    internal Vector3 WorldCenter, Axis0, Axis1, Axis2, Half;

    internal override void UpdateWorld()
    {
        var m = Transform.WorldMatrix;
        WorldCenter = Vector3.Transform(Center, m);
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        float l0 = r0.Length(), l1 = r1.Length(), l2 = r2.Length();
        Axis0 = l0 > 1e-12f ? r0 / l0 : Vector3.UnitX;
        Axis1 = l1 > 1e-12f ? r1 / l1 : Vector3.UnitY;
        Axis2 = l2 > 1e-12f ? r2 / l2 : Vector3.UnitZ;
        var size = Size;
        Half = new Vector3(MathF.Abs(size.X) * l0, MathF.Abs(size.Y) * l1, MathF.Abs(size.Z) * l2) * 0.5f;
        var ext = Vector3.Abs(Axis0) * Half.X + Vector3.Abs(Axis1) * Half.Y + Vector3.Abs(Axis2) * Half.Z;
        WorldMin = WorldCenter - ext;
        WorldMax = WorldCenter + ext;
    }

    internal override void ShiftWorld(Vector3 delta)
    {
        WorldCenter += delta;
        WorldMin += delta;
        WorldMax += delta;
    }

    internal override float ExtentAlong(Vector3 d) =>
        2f * (MathF.Abs(Vector3.Dot(Axis0, d)) * Half.X + MathF.Abs(Vector3.Dot(Axis1, d)) * Half.Y + MathF.Abs(Vector3.Dot(Axis2, d)) * Half.Z);

    internal override bool IntersectRay(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var d = origin - WorldCenter;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int entryAxis = -1;
        float entrySign = 0;
        for (int i = 0; i < 3; i++)
        {
            var axis = i == 0 ? Axis0 : i == 1 ? Axis1 : Axis2;
            float half = i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;
            float o = Vector3.Dot(d, axis);
            float v = Vector3.Dot(direction, axis);
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < -half || o > half) return false;
                continue;
            }
            float t1 = (-half - o) / v, t2 = (half - o) / v;
            float sign = -1f; // entering through the face on the negative side of the axis
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; entryAxis = i; entrySign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (tMin < 0 || entryAxis < 0) return false; // starts inside, or behind
        distance = tMin;
        normal = (entryAxis == 0 ? Axis0 : entryAxis == 1 ? Axis1 : Axis2) * entrySign;
        return true;
    }
}
