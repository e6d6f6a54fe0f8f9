using System.Numerics;

namespace Engine;

/// <summary>
/// Sits on the camera's object and, every late frame, puts the camera where the live virtual camera asks
/// (<see cref="VirtualCamera.FindLive"/>). When the live camera changes it blends from the current view to the new
/// one with an ease-in-out over <see cref="DefaultBlend"/> seconds (or a per-pair override). A blend interrupted by
/// another change starts again from wherever the view is, so the picture never jumps.
/// Blends follow the moving target: the end of a blend is the new camera's pose of that frame. When the previous
/// virtual camera was destroyed (a scene change), the switch is a cut.
/// When the new camera follows a target, the blend swings around that target instead of cutting across: the
/// camera's offset from the target turns about the vertical and changes its height and distance, while the
/// target's place in the picture moves from where the old view had it to where the new one does. A straight
/// blend of position and rotation would turn the view away from the target in the middle of a half turn.
/// </summary>
public class CameraBrain : Behaviour
{
    private readonly List<(VirtualCamera? from, VirtualCamera? to, float seconds)> _overrides = new();
    private CameraState _blendFrom;
    // For a blend around a followed target: the start as an offset from the target and as a turn away from
    // looking straight at it, both taken when the blend began.
    private Vector3 _fromOffset;
    private Quaternion _fromFraming;
    private bool _orbit;
    private float _blendElapsed;
    private float _blendDuration;
    private Camera? _camera;

    /// <summary>Seconds of a blend without an override; 0 cuts.</summary>
    public float DefaultBlend { get; set; } = 2f;

    /// <summary>Blend with unscaled time, so a paused game still finishes its camera moves.</summary>
    public bool IgnoreTimeScale { get; set; }

    public VirtualCamera? ActiveVirtualCamera { get; private set; }
    public bool IsBlending { get; private set; }

    public Camera? Camera => _camera ??= GetComponent<Camera>();

    /// <summary>Blend time for a switch from <paramref name="from"/> to <paramref name="to"/>; null stands for any camera.
    /// The most specific match wins (both given, then to only, then from only).</summary>
    public void SetBlend(VirtualCamera? from, VirtualCamera? to, float seconds)
    {
        _overrides.RemoveAll(o => o.from == from && o.to == to);
        _overrides.Add((from, to, MathF.Max(0f, seconds)));
    }

    public float GetBlend(VirtualCamera? from, VirtualCamera? to)
    {
        float? toOnly = null, fromOnly = null, any = null;
        foreach (var (f, t, s) in _overrides)
        {
            if (f == from && t == to && f is not null && t is not null) return s;
            if (f is null && t == to && t is not null) toOnly = s;
            else if (t is null && f == from && f is not null) fromOnly = s;
            else if (f is null && t is null) any = s;
        }
        return toOnly ?? fromOnly ?? any ?? DefaultBlend;
    }

    protected internal override void LateUpdate() => Refresh(IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void Refresh(float dt)
    {
        var cam = Camera;
        var live = VirtualCamera.FindLive();
        if (live is null || cam is null) { ActiveVirtualCamera = live; IsBlending = false; return; }

        if (live != ActiveVirtualCamera)
        {
            var previous = ActiveVirtualCamera;
            ActiveVirtualCamera = live;
            // A camera that no longer exists (its scene was unloaded) is not blended from: a new level starts cut.
            float seconds = previous is null || previous.IsDestroyed ? 0f : GetBlend(previous, live);
            if (seconds > 0f)
            {
                _blendFrom = new CameraState(cam.Transform.Position, cam.Transform.Rotation, cam.FieldOfView);
                _orbit = Pivot(live) is { } pivot && Framing(_blendFrom.Position, _blendFrom.Rotation, pivot, out _fromOffset, out _fromFraming);
                _blendElapsed = 0f;
                _blendDuration = seconds;
                IsBlending = true;
                dt = 0f; // the frame of the switch shows the starting view; the blend runs from the next frame
            }
            else IsBlending = false;
        }

        var target = live.ComputeState();
        if (IsBlending)
        {
            _blendElapsed += dt;
            if (_blendElapsed >= _blendDuration) IsBlending = false;
        }

        CameraState s = target;
        if (IsBlending)
        {
            float w = EaseInOut(_blendElapsed / _blendDuration);
            float fov = _blendFrom.FieldOfView + (target.FieldOfView - _blendFrom.FieldOfView) * w;
            if (_orbit && Pivot(live) is { } pivot && Framing(target.Position, target.Rotation, pivot, out var toOffset, out var toFraming))
            {
                var offset = SwingOffset(_fromOffset, toOffset, w);
                var framing = Quaternion.Slerp(_fromFraming, toFraming, w);
                s = new CameraState(pivot + offset, Quaternion.Normalize(MathX.LookRotation(-offset, Vector3.UnitY) * framing), fov);
            }
            else
                s = new CameraState(
                    Vector3.Lerp(_blendFrom.Position, target.Position, w),
                    Quaternion.Slerp(_blendFrom.Rotation, target.Rotation, w),
                    fov);
        }
        cam.Transform.SetPositionAndRotation(s.Position, s.Rotation);
        cam.FieldOfView = s.FieldOfView;
    }

    // The target as it is drawn, like the virtual camera follows it.
    private static Vector3? Pivot(VirtualCamera live) => live.Follow is { IsDestroyed: false } f ? f.RenderPosition : null;

    /// <summary>A pose as its offset from the pivot and the turn from looking straight at the pivot to the pose's
    /// own rotation; false when the pose stands (nearly) on the pivot or right above or below it.</summary>
    private static bool Framing(Vector3 position, Quaternion rotation, Vector3 pivot, out Vector3 offset, out Quaternion framing)
    {
        offset = position - pivot;
        framing = Quaternion.Identity;
        if (offset.LengthSquared() < 1e-6f || offset.X * offset.X + offset.Z * offset.Z < 1e-8f) return false;
        framing = Quaternion.Normalize(Quaternion.Inverse(MathX.LookRotation(-offset, Vector3.UnitY)) * rotation);
        return true;
    }

    /// <summary>Between two offsets from a pivot: the heading about the vertical turns the short way (a half turn
    /// goes through +x), and the elevation and the distance change evenly.</summary>
    public static Vector3 SwingOffset(Vector3 from, Vector3 to, float w)
    {
        float lf = from.Length(), lt = to.Length();
        float yf = MathF.Atan2(from.X, from.Z), yt = MathF.Atan2(to.X, to.Z);
        float pf = MathF.Asin(Math.Clamp(from.Y / lf, -1f, 1f)), pt = MathF.Asin(Math.Clamp(to.Y / lt, -1f, 1f));
        float turn = yt - yf;
        while (turn > MathF.PI) turn -= 2f * MathF.PI;
        while (turn <= -MathF.PI) turn += 2f * MathF.PI;
        // Exactly opposite headings could go either way; decide by the sign of the start's sideways offset.
        if (MathF.Abs(MathF.Abs(turn) - MathF.PI) < 1e-4f) turn = from.X > 0 ? -MathF.PI : MathF.PI;
        float yaw = yf + turn * w;
        float pitch = pf + (pt - pf) * w;
        float length = lf + (lt - lf) * w;
        float flat = MathF.Cos(pitch) * length;
        return new Vector3(MathF.Sin(yaw) * flat, MathF.Sin(pitch) * length, MathF.Cos(yaw) * flat);
    }

    /// <summary>Smoothstep: slow out, fast middle, slow in; 0 at 0, 1 at 1.</summary>
    public static float EaseInOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
