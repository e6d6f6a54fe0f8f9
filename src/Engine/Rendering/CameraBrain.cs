using System.Numerics;

namespace Engine;

/// <summary>
/// Sits on the camera's object and, every late frame, puts the camera where the live virtual camera asks
/// (<see cref="VirtualCamera.FindLive"/>). When the live camera changes it blends from the current view to the new
/// one with an ease-in-out over <see cref="DefaultBlend"/> seconds (or a per-pair override). A blend interrupted by
/// another change starts again from wherever the view is, so the picture never jumps.
/// Blends follow the moving target: the end of a blend is the new camera's pose of that frame. When the previous
/// virtual camera was destroyed (a scene change), the switch is a cut.
/// </summary>
public class CameraBrain : Behaviour
{
    private readonly List<(VirtualCamera? from, VirtualCamera? to, float seconds)> _overrides = new();
    private CameraState _blendFrom;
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
            s = new CameraState(
                Vector3.Lerp(_blendFrom.Position, target.Position, w),
                Quaternion.Slerp(_blendFrom.Rotation, target.Rotation, w),
                _blendFrom.FieldOfView + (target.FieldOfView - _blendFrom.FieldOfView) * w);
        }
        cam.Transform.SetPositionAndRotation(s.Position, s.Rotation);
        cam.FieldOfView = s.FieldOfView;
    }

    /// <summary>Smoothstep: slow out, fast middle, slow in; 0 at 0, 1 at 1.</summary>
    public static float EaseInOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
