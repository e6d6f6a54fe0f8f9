/*
 * Answers yes-or-no contact questions from the world centres, axes, half sizes and bounds cached
 * on the colliders, which it reads and never changes. Test picks a routine by the two shapes'
 * types. The sphere tests compare squared distances, with a box first reduced to its point nearest
 * the sphere, while two boxes are searched for an axis that separates them. RayAabb stands apart
 * and works on plain vectors.
 */
using System.Numerics;

namespace Engine;

/// <summary>Exact shape-against-shape overlap tests on world data already refreshed by <see cref="Collider.UpdateWorld"/>.
/// Touching counts as overlapping.</summary>
internal static class Overlap
{
    /// <summary>
    /// Both mixed orders lead to the same SphereBox call, so argument order does not matter. A pair
    /// matching no exact case falls back to comparing bounds, which can report contact where the
    /// shapes have a gap.
    /// </summary>
    public static bool Test(Collider a, Collider b) => (a, b) switch
    {
        (SphereCollider sa, SphereCollider sb) => SphereSphere(sa.WorldCenter, sa.WorldRadius, sb.WorldCenter, sb.WorldRadius),
        (SphereCollider s, BoxCollider x) => SphereBox(s.WorldCenter, s.WorldRadius, x),
        (BoxCollider x, SphereCollider s) => SphereBox(s.WorldCenter, s.WorldRadius, x),
        (BoxCollider xa, BoxCollider xb) => BoxBox(xa, xb),
        _ => AabbOverlap(a, b),
    };

    public static bool AabbOverlap(Collider a, Collider b) =>
        a.WorldMin.X <= b.WorldMax.X && b.WorldMin.X <= a.WorldMax.X &&
        a.WorldMin.Y <= b.WorldMax.Y && b.WorldMin.Y <= a.WorldMax.Y &&
        a.WorldMin.Z <= b.WorldMax.Z && b.WorldMin.Z <= a.WorldMax.Z;

    /// <summary>
    /// Compares squares to avoid a root: radii 1 and 2 with centres 3 apart give 9 &lt;= 9, a
    /// touch. The radii must not be negative, as squaring would hide the sign.
    /// </summary>
    public static bool SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb)
    {
        float r = ra + rb;
        return Vector3.DistanceSquared(ca, cb) <= r * r;
    }

    public static bool SphereBox(Vector3 c, float r, BoxCollider box) =>
        Vector3.DistanceSquared(ClosestPointOnBox(box, c), c) <= r * r;

    /// <summary>
    /// Measures p along each box axis, limits that to the half size and rebuilds the point. A point
    /// inside comes back as itself, up to rounding, so its distance is about 0. The axes must be
    /// unit length and perpendicular, and Math.Clamp throws if a half size is negative.
    /// </summary>
    public static Vector3 ClosestPointOnBox(BoxCollider box, Vector3 p)
    {
        var d = p - box.WorldCenter;
        float x = Math.Clamp(Vector3.Dot(d, box.Axis0), -box.Half.X, box.Half.X);
        float y = Math.Clamp(Vector3.Dot(d, box.Axis1), -box.Half.Y, box.Half.Y);
        float z = Math.Clamp(Vector3.Dot(d, box.Axis2), -box.Half.Z, box.Half.Z);
        return box.WorldCenter + box.Axis0 * x + box.Axis1 * y + box.Axis2 * z;
    }

    /// <summary>Separating-axis test of two oriented boxes: the three face axes of each and their nine cross products.</summary>
    public static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        // Entry i * 3 + j is the dot product of a's axis i and b's axis j, which lets everything
        // below work in a's frame.
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<float> ea = stackalloc float[3];
        Span<float> eb = stackalloc float[3];
        Span<float> t = stackalloc float[3];
        ea[0] = a.Half.X; ea[1] = a.Half.Y; ea[2] = a.Half.Z;
        eb[0] = b.Half.X; eb[1] = b.Half.Y; eb[2] = b.Half.Z;
        for (int i = 0; i < 3; i++)
        {
            var ai = AxisOf(a, i);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, AxisOf(b, j));
                r[i * 3 + j] = v;
                // The epsilon keeps near-parallel edge pairs from producing a false separating axis.
                ar[i * 3 + j] = MathF.Abs(v) + 1e-6f;
            }
        }
        var d = b.WorldCenter - a.WorldCenter;
        t[0] = Vector3.Dot(d, a.Axis0); t[1] = Vector3.Dot(d, a.Axis1); t[2] = Vector3.Dot(d, a.Axis2);

        // Face axes of a: with aligned boxes of half size 0.5 and centres 1.5 apart along Axis0,
        // 1.5 exceeds about 1, so they are apart.
        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * ar[i * 3] + eb[1] * ar[i * 3 + 1] + eb[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * ar[j] + ea[1] * ar[3 + j] + ea[2] * ar[6 + j];
            float dist = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(dist) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // The axis is a's i crossed with b's j, so neither box's extent along its own
                // crossed edge counts. It is not normalised, because both sides of the comparison
                // scale with its length.
                float ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                float rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                float dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb) return false;
            }
        }
        return true;
    }

    private static Vector3 AxisOf(BoxCollider b, int i) => i == 0 ? b.Axis0 : i == 1 ? b.Axis1 : b.Axis2;

    /// <summary>Slab test of a ray against world bounds: cheap rejection before the exact shape test.</summary>
    public static bool RayAabb(Vector3 origin, Vector3 invDir, float maxDistance, Vector3 min, Vector3 max)
    {
        // The window t0 to t1 is the part of the ray inside the slabs so far. Starting at 0
        // rejects boxes behind the origin.
        float t0 = 0, t1 = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? origin.X : i == 1 ? origin.Y : origin.Z;
            float inv = i == 0 ? invDir.X : i == 1 ? invDir.Y : invDir.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            // A ray parallel to this slab must already lie within it; multiplying could give 0
            // times infinity, which is NaN.
            if (float.IsInfinity(inv))
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float a = (lo - o) * inv, b = (hi - o) * inv;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        return true;
    }
}
