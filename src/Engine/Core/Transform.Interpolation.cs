using System.Numerics;

namespace Engine;

/// <summary>
/// Drawing between fixed steps. Fixed steps run 50 times a second and frames usually 60, so an object moved only in
/// physics-step callbacks would stand still on one frame in six and look jerky. A transform with
/// <see cref="Interpolate"/> is drawn (through <see cref="RenderMatrix"/>, <see cref="RenderPosition"/> and
/// <see cref="RenderRotation"/>) between its poses at the last two fixed steps, by how far the frame is toward the next
/// step; its children follow. Moves made outside the fixed steps are added on top, so nothing is lost or held back.
/// Drawing trails the simulation by at most one fixed step.
/// </summary>
public sealed partial class Transform
{
    private FixedPoses? _poses;

    private sealed class FixedPoses
    {
        public Vector3 PreviousPosition, Position;
        public Quaternion PreviousRotation = Quaternion.Identity, Rotation = Quaternion.Identity;
        public bool Captured;
        // The correction of the frame it was worked out for.
        public int Frame = -1;
        public uint Stamp;
        public Matrix4x4 Correction;
        public Quaternion Turn;
    }

    /// <summary>Draw this object and its children between their poses at the last two fixed steps (for objects moved in
    /// physics-step callbacks). Off by default.</summary>
    public bool Interpolate
    {
        get => _poses is not null;
        set
        {
            if (value == Interpolate) return;
            if (value)
            {
                _poses = new FixedPoses();
                World.AddInterpolated(this);
            }
            else
            {
                _poses = null;
                World.RemoveInterpolated(this);
            }
        }
    }

    /// <summary>Forgets the poses of the steps so far, so a placement made now is drawn where it is at once instead of
    /// gliding there (a respawn, a teleport).</summary>
    public void SnapInterpolation()
    {
        if (_poses is { } p) p.Captured = false;
    }

    /// <summary>Before a fixed step: the pose it starts from.</summary>
    internal void CaptureBeforeFixedStep()
    {
        var p = _poses!;
        p.PreviousPosition = Position;
        p.PreviousRotation = Rotation;
    }

    /// <summary>After a fixed step: the pose it ends on.</summary>
    internal void CaptureAfterFixedStep()
    {
        var p = _poses!;
        p.Position = Position;
        p.Rotation = Rotation;
        p.Captured = true;
        p.Frame = -1;
    }

    /// <summary>The nearest of this transform and its ancestors that is drawn between steps, or null.</summary>
    private Transform? InterpolatedRoot()
    {
        if (!World.HasInterpolated) return null;
        for (var t = this; t is not null; t = t._parent)
            if (t._poses is { Captured: true }) return t;
        return null;
    }

    /// <summary>The local-to-world matrix as drawn this frame: <see cref="WorldMatrix"/>, moved between fixed steps
    /// when this transform or an ancestor interpolates.</summary>
    public Matrix4x4 RenderMatrix => InterpolatedRoot() is { } r ? WorldMatrix * r.Correction() : WorldMatrix;

    /// <summary>The world position as drawn this frame.</summary>
    public Vector3 RenderPosition => InterpolatedRoot() is { } r ? Vector3.Transform(Position, r.Correction()) : Position;

    /// <summary>The world rotation as drawn this frame.</summary>
    public Quaternion RenderRotation
    {
        get
        {
            if (InterpolatedRoot() is not { } r) return Rotation;
            r.Correction();
            return Quaternion.Normalize(r._poses!.Turn * Rotation);
        }
    }

    /// <summary>Maps this transform's world pose now to its drawn pose: take it to the origin, turn it, put it in place.
    /// Worked out once a frame (and again if it moves).</summary>
    private Matrix4x4 Correction()
    {
        var p = _poses!;
        uint stamp = ChangeStamp;
        if (p.Frame == Time.FrameCount && p.Stamp == stamp) return p.Correction;
        float a = Time.FixedStepProgress;
        var now = Position;
        var nowRotation = Rotation;
        // Between the two step poses, plus whatever moved it since the last step.
        var drawn = Vector3.Lerp(p.PreviousPosition, p.Position, a) + (now - p.Position);
        var between = Quaternion.Slerp(p.PreviousRotation, p.Rotation, a);
        var drawnRotation = Quaternion.Normalize(nowRotation * Quaternion.Inverse(p.Rotation) * between);
        var turn = Quaternion.Normalize(drawnRotation * Quaternion.Inverse(nowRotation));
        p.Turn = turn;
        p.Correction = Matrix4x4.CreateTranslation(-now) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(drawn);
        p.Frame = Time.FrameCount;
        p.Stamp = ChangeStamp; // reading the pose above may have refreshed it, which leaves the stamp as is
        return p.Correction;
    }
}
