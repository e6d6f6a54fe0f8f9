/*
 * Small helpers for vectors, floats, colours and layer masks, along with ones that write their
 * result straight to a Transform. The node setters build on the pure vector and float helpers: a
 * move toward zero on one axis reads the coordinate, passes it through MoveTowardsZero and stores
 * it with the matching SetLocalPos method. The interpolating helpers start from the node's current
 * value on each call and limit the factor to 0 to 1.
 */
using System.Numerics;
using Engine;

namespace Morvelt.Brisko;

/// <summary>Vector, colour, layer and scene-node helpers.</summary>
public static partial class Extensions
{
    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    public static Vector3 OnlyX(this Vector3 v) => new(v.X, 0, 0);
    public static Vector3 OnlyY(this Vector3 v) => new(0, v.Y, 0);
    public static Vector3 OnlyZ(this Vector3 v) => new(0, 0, v.Z);

    /// <summary>
    /// Vector3 is a value, so the whole vector is read, rebuilt with one coordinate changed and
    /// assigned back; the other two axes keep their values.
    /// </summary>
    public static void SetLocalPosX(this Transform t, float x) => t.LocalPosition = t.LocalPosition.WithX(x);
    public static void SetLocalPosY(this Transform t, float y) => t.LocalPosition = t.LocalPosition.WithY(y);
    public static void SetLocalPosZ(this Transform t, float z) => t.LocalPosition = t.LocalPosition.WithZ(z);

    public static void SetWorldPosX(this Transform t, float x) => t.Position = t.Position.WithX(x);
    public static void SetWorldPosY(this Transform t, float y) => t.Position = t.Position.WithY(y);
    public static void SetWorldPosZ(this Transform t, float z) => t.Position = t.Position.WithZ(z);

    public static void SetPose(this Transform t, Pose pose) => t.SetPositionAndRotation(pose.Position, pose.Rotation);

    public static Vector2 ClampNeg1Pos1(this Vector2 v) => v.Clamp(-1f, 1f);

    /// <summary>
    /// Each axis is limited on its own, so the direction can change: (3, 0.5) clamped to -1 and 1
    /// gives (1, 0.5). Math.Clamp throws when min is greater than max.
    /// </summary>
    public static Vector2 Clamp(this Vector2 v, float min, float max) =>
        new(Math.Clamp(v.X, min, max), Math.Clamp(v.Y, min, max));

    /// <summary>Moves <paramref name="value"/> toward zero by at most <paramref name="delta"/>, never past it; a negative delta moves nothing.
    /// A result within rounding noise of zero is returned as exactly 0.</summary>
    public static float MoveTowardsZero(this float value, float delta)
    {
        float magnitude = MathF.Abs(value);
        // Capping the step at the distance to zero is what prevents overshoot: value 1 with delta
        // 3 steps by 1 and lands on 0, while -5 with delta 2 gives -3.
        delta = Math.Clamp(delta, 0f, magnitude);
        float result = value < 0 ? value + delta : value - delta;
        float r = MathF.Abs(result);
        // The relative term is always smaller than a nonzero r, so the absolute one decides: only
        // results below about 1.1e-44 become 0, and a remainder such as 1e-8 is returned
        // unchanged.
        return r < MathF.Max(0.000001f * r, float.Epsilon * 8f) ? 0f : result;
    }

    /// <summary>
    /// Shifts the target to zero, moves there and shifts back: from 10 toward 4 by 2, the
    /// difference 6 becomes 4 and the result is 8. A delta larger than the distance gives exactly
    /// the target.
    /// </summary>
    public static float MoveTowards(this float value, float target, float delta) => (value - target).MoveTowardsZero(delta) + target;

    public static void MoveLocalXTowardsZero(this Transform t, float delta) => t.SetLocalPosX(t.LocalPosition.X.MoveTowardsZero(delta));
    public static void MoveLocalYTowardsZero(this Transform t, float delta) => t.SetLocalPosY(t.LocalPosition.Y.MoveTowardsZero(delta));
    public static void MoveLocalZTowardsZero(this Transform t, float delta) => t.SetLocalPosZ(t.LocalPosition.Z.MoveTowardsZero(delta));

    /// <summary>
    /// Returns the position just assigned. The factor is clamped because Vector3.Lerp would
    /// otherwise run past the ends. Repeated calls ease in rather than move evenly: from 0 to 10
    /// with f 0.5 the steps are 5, 7.5, 8.75.
    /// </summary>
    public static Vector3 LerpPosition(this Transform t, Vector3 target, float f) => t.Position = Vector3.Lerp(t.Position, target, Math.Clamp(f, 0f, 1f));
    public static Vector3 LerpLocalPosition(this Transform t, Vector3 target, float f) => t.LocalPosition = Vector3.Lerp(t.LocalPosition, target, Math.Clamp(f, 0f, 1f));
    public static Vector3 LerpLocalScale(this Transform t, Vector3 target, float f) => t.LocalScale = Vector3.Lerp(t.LocalScale, target, Math.Clamp(f, 0f, 1f));

    /// <summary>
    /// The rotation is read back after the write, so the caller gets what the node now holds.
    /// </summary>
    public static Quaternion SlerpRotation(this Transform t, Quaternion target, float f)
    {
        t.Rotation = Quaternion.Slerp(t.Rotation, target, Math.Clamp(f, 0f, 1f));
        return t.Rotation;
    }

    public static Quaternion SlerpLocalRotation(this Transform t, Quaternion target, float f)
    {
        t.LocalRotation = Quaternion.Slerp(t.LocalRotation, target, Math.Clamp(f, 0f, 1f));
        return t.LocalRotation;
    }

    public static void ResetWorldPosRot(this Transform t) => t.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// Places the node at its parent's origin with the parent's orientation; its scale is left
    /// alone.
    /// </summary>
    public static void ResetLocalPosRot(this Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Not an extension method, so it is called with the colour as a plain argument. The caller's
    /// colour stays as it was, and alpha is stored without clamping.
    /// </summary>
    public static Color WithAlpha(Color c, float alpha) => c with { A = alpha };

    /// <summary>Replaces only the alpha of the image's colour.</summary>
    public static void SetColorAlpha(this Image image, float alpha) => image.Color = image.Color with { A = alpha };

    /// <summary>"rrggbb" in lowercase hexadecimal, alpha left out.</summary>
    public static string ColorToHex(this Color32 c) => c.R.ToString("x2") + c.G.ToString("x2") + c.B.ToString("x2");

    /// <summary>True when bit (layer mod 32) of the mask is set.</summary>
    public static bool ContainsLayerRaw(this int mask, int layer) => (mask & (1 << (layer & 31))) != 0;

    /// <summary>True when every bit of <paramref name="layerBits"/> is in the mask.</summary>
    public static bool ContainsLayerShifted(this int mask, int layerBits) => (mask & layerBits) == layerBits;
}
