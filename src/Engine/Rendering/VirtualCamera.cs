using System.Numerics;

namespace Engine;

/// <summary>The pose and lens a virtual camera asks for.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView);

/// <summary>Where a follow offset is measured.</summary>
public enum FollowSpace
{
    /// <summary>The offset is in world axes: the view does not swing when the target turns or tilts.</summary>
    World,
    /// <summary>The offset turns with the target.</summary>
    Target,
}

/// <summary>
/// A candidate view for the <see cref="CameraBrain"/>: the enabled one with the highest <see cref="Priority"/> drives
/// the camera; among equal priorities the most recently activated wins (enabling it, or changing its priority,
/// counts as activation).
/// Without a follow target it stands at its own pose; without a look-at target it keeps its own rotation.
/// </summary>
public class VirtualCamera : Behaviour
{
    private static readonly List<VirtualCamera> _enabled = new();

    static VirtualCamera() => ProcessState.RegisterReset(ResetState);
    private static long _activationCounter;
    private int _priority;

    public int Priority
    {
        get => _priority;
        set
        {
            if (_priority == value) return;
            _priority = value;
            ActivationStamp = ++_activationCounter;
        }
    }

    /// <summary>Increases every time the camera is activated; larger is more recent.</summary>
    public long ActivationStamp { get; private set; }

    public Transform? Follow { get; set; }
    public Vector3 FollowOffset { get; set; }
    public FollowSpace FollowSpace { get; set; } = FollowSpace.World;

    public Transform? LookAt { get; set; }

    /// <summary>Added (in world axes) to the look-at target's position: a run camera looks some units ahead of the army.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public static IReadOnlyList<VirtualCamera> AllEnabled => _enabled;

    protected internal override void OnEnable()
    {
        ActivationStamp = ++_activationCounter;
        if (!_enabled.Contains(this)) _enabled.Add(this);
    }

    protected internal override void OnDisable() => _enabled.Remove(this);
    protected internal override void OnDestroy() => _enabled.Remove(this);

    /// <summary>The pose this camera asks for right now.</summary>
    public CameraState ComputeState()
    {
        Vector3 position;
        if (Follow is { } f && !f.IsDestroyed)
        {
            // Follows the target as it is drawn, so an object drawn between fixed steps does not shake against the view.
            var offset = FollowSpace == FollowSpace.Target ? Vector3.Transform(FollowOffset, f.RenderRotation) : FollowOffset;
            position = f.RenderPosition + offset;
        }
        else position = Transform.Position;

        var rotation = Transform.Rotation;
        if (LookAt is { } l && !l.IsDestroyed)
        {
            var dir = l.RenderPosition + LookAtOffset - position;
            if (dir.LengthSquared() > 1e-10f) rotation = MathX.LookRotation(dir, Vector3.UnitY);
        }
        return new CameraState(position, rotation, FieldOfView);
    }

    /// <summary>The highest-priority enabled camera, the latest activated on ties; null when none is enabled.</summary>
    public static VirtualCamera? FindLive()
    {
        VirtualCamera? best = null;
        foreach (var v in _enabled)
        {
            if (!v.IsActiveAndEnabled) continue;
            if (best is null || v._priority > best._priority || (v._priority == best._priority && v.ActivationStamp > best.ActivationStamp))
                best = v;
        }
        return best;
    }

    internal static void ResetState()
    {
        _enabled.Clear();
        _activationCounter = 0;
    }
}
