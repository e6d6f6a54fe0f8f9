using System.Numerics;

namespace Engine;

/// <summary>The common tweens of a transform. Each is bound to the transform: it ends quietly when the object is
/// destroyed, and <see cref="StopTweens"/> (or <see cref="Tween.StopTweensOf"/>) reaches it. Default easing: out-quad.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween MoveTo(this Transform t, Vector3 end, float duration) =>
        Tween.OnTransform(t, TweenKind.Position, new Vector4(end, 0), duration);

    public static Tween MoveLocalTo(this Transform t, Vector3 end, float duration) =>
        Tween.OnTransform(t, TweenKind.LocalPosition, new Vector4(end, 0), duration);

    /// <summary>Moves the world position to <paramref name="end"/> in <paramref name="jumps"/> hops that rise
    /// <paramref name="height"/> above the straight line; lands exactly on the end. The easing paces the whole path.</summary>
    public static Tween JumpTo(this Transform t, Vector3 end, float height, int jumps, float duration) =>
        Tween.OnTransform(t, TweenKind.Jump, new Vector4(end, 0), duration).WithJumps(height, jumps);

    public static Tween JumpLocalTo(this Transform t, Vector3 end, float height, int jumps, float duration) =>
        Tween.OnTransform(t, TweenKind.LocalJump, new Vector4(end, 0), duration).WithJumps(height, jumps);

    /// <summary>Turns the world rotation to <paramref name="end"/> the shortest way.</summary>
    public static Tween RotateTo(this Transform t, Quaternion end, float duration) =>
        Tween.OnTransform(t, TweenKind.Rotation, TweenState.Q(Quaternion.Normalize(end)), duration);

    public static Tween RotateLocalTo(this Transform t, Quaternion end, float duration) =>
        Tween.OnTransform(t, TweenKind.LocalRotation, TweenState.Q(Quaternion.Normalize(end)), duration);

    /// <summary>Turns the world rotation to Euler angles <paramref name="euler"/> (degrees), the shortest way or angle by angle.</summary>
    public static Tween RotateTo(this Transform t, Vector3 euler, float duration, RotationPath path = RotationPath.Shortest) =>
        path == RotationPath.Shortest
            ? Tween.OnTransform(t, TweenKind.Rotation, TweenState.Q(MathX.Euler(euler)), duration)
            : Tween.OnTransform(t, TweenKind.EulerRotation, new Vector4(euler, 0), duration);

    public static Tween RotateLocalTo(this Transform t, Vector3 euler, float duration, RotationPath path = RotationPath.Shortest) =>
        path == RotationPath.Shortest
            ? Tween.OnTransform(t, TweenKind.LocalRotation, TweenState.Q(MathX.Euler(euler)), duration)
            : Tween.OnTransform(t, TweenKind.LocalEulerRotation, new Vector4(euler, 0), duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween ScaleTo(this Transform t, Vector3 end, float duration) =>
        Tween.OnTransform(t, TweenKind.Scale, new Vector4(end, 0), duration);

    public static Tween ScaleTo(this Transform t, float uniform, float duration) => ScaleTo(t, new Vector3(uniform), duration);

    /// <summary>Bumps the local scale by <paramref name="punch"/> and shakes back, ending exactly on the scale it had
    /// when the punch started. <paramref name="vibrato"/>: swings after the first; <paramref name="elasticity"/> 0..1:
    /// how far the swings go back past the start.
    /// An interface element holds still while motion is reduced (<see cref="Motion"/>): the punch runs its time, by 0.</summary>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.OnTransform(t, TweenKind.PunchScale, new Vector4(Motion.HoldsStill(t) ? Vector3.Zero : punch, 0), duration).WithPunch(vibrato, elasticity);

    /// <summary>Bumps the local rotation by Euler angles <paramref name="punch"/> (degrees, about the object's own
    /// axes) and shakes back to exactly the rotation it had.</summary>
    public static Tween PunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.OnTransform(t, TweenKind.PunchRotation, new Vector4(Motion.HoldsStill(t) ? Vector3.Zero : punch, 0), duration).WithPunch(vibrato, elasticity);

    /// <summary>Bumps the local position by <paramref name="punch"/> and shakes back to exactly where it was.</summary>
    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.OnTransform(t, TweenKind.PunchPosition, new Vector4(Motion.HoldsStill(t) ? Vector3.Zero : punch, 0), duration).WithPunch(vibrato, elasticity);

    /// <summary>Stops this transform's tweens, optionally finishing each first. Returns how many were stopped.</summary>
    public static int StopTweens(this Transform t, bool finish = false) => Tween.StopTweensOf(t, finish);
}
