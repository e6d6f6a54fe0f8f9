using System.Numerics;

namespace Engine;

/// <summary>A ray in world space; <see cref="Direction"/> has unit length.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// The view the host draws. A perspective camera at its object's world pose looking along its forward (+z) axis,
/// +x to the right of the picture and +y up.
/// Screen coordinates are pixels with the origin at the TOP-LEFT and y growing downward (the same as the interface
/// and the pointer). <see cref="WorldToScreenPoint(Vector3)"/> returns (x, y, depth): depth is the distance along the
/// view direction in world units, negative for points behind the camera.
/// </summary>
public class Camera : Behaviour
{
    private static readonly List<Camera> _enabled = new();

    static Camera() => ProcessState.RegisterReset(ResetState);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;

    /// <summary>Sky gradient for this camera; null uses <see cref="RenderSettings"/>.</summary>
    public Color? SkyTop { get; set; }
    public Color? SkyBottom { get; set; }
    public Color EffectiveSkyTop => SkyTop ?? RenderSettings.SkyTop;
    public Color EffectiveSkyBottom => SkyBottom ?? RenderSettings.SkyBottom;

    /// <summary>The shake of this camera; its offset is added to the view without moving the transform.</summary>
    public CameraShaker Shaker { get; } = new();

    /// <summary>Current shake displacement in world units (set every late frame from <see cref="Shaker"/>).</summary>
    public Vector3 ShakeOffset { get; private set; }

    /// <summary>Where the picture is taken from: the transform's position plus the shake.</summary>
    public Vector3 ViewPosition => Transform.Position + ShakeOffset;
    public Quaternion ViewRotation => Transform.Rotation;

    /// <summary>The camera drawn to the window: the first enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in _enabled) if (c.GameObject.Tag == "MainCamera") return c;
            return _enabled.Count > 0 ? _enabled[0] : null;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => _enabled;

    /// <summary>Shakes the main camera (nothing happens without one). See <see cref="CameraShaker.Shake"/>.</summary>
    public static void ShakeMain(float amplitude, float duration) => Main?.Shaker.Shake(amplitude, duration);

    protected internal override void OnEnable()
    {
        if (!_enabled.Contains(this)) _enabled.Add(this);
    }

    protected internal override void OnDisable() => _enabled.Remove(this);
    protected internal override void OnDestroy() => _enabled.Remove(this);

    protected internal override void LateUpdate()
    {
        var s = Shaker.Tick(Time.UnscaledDeltaTime);
        ShakeOffset = s == Vector2.Zero ? Vector3.Zero : Transform.Right * s.X + Transform.Up * s.Y;
    }

    private static Vector2 ScreenPixels => new(Screen.Width, Screen.Height);


    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = ScreenPixels;
        return WorldToScreenPoint(world, size.X, size.Y);
    }

    /// <summary>Projects a world point onto a screen of the given pixel size.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float width, float height)
    {
        var v = WorldToViewportPoint(world, width / height);
        return new Vector3(v.X * width, v.Y * height, v.Z);
    }

    /// <summary>Projects to normalised screen coordinates: (0,0) top-left, (1,1) bottom-right; z is the depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var inv = Quaternion.Inverse(ViewRotation);
        var local = Vector3.Transform(world - ViewPosition, inv);
        float depth = local.Z;
        float z = MathF.Abs(depth) < 1e-6f ? 1e-6f : MathF.Abs(depth);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float ndcX = local.X / (z * tanHalf * aspect);
        float ndcY = local.Y / (z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f, (1f - ndcY) * 0.5f, depth);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = ScreenPixels;
        return ScreenPointToRay(screen, size.X, size.Y);
    }

    /// <summary>The ray from the view position through a screen pixel (top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen, float width, float height)
    {
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float aspect = width / height;
        float ndcX = screen.X / width * 2f - 1f;
        float ndcY = 1f - screen.Y / height * 2f;
        var local = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, ViewRotation));
        return new Ray(ViewPosition, dir);
    }

    /// <summary>Whether a world point is in front of the camera and inside the picture.</summary>
    public bool IsVisible(Vector3 world)
    {
        var size = ScreenPixels;
        var v = WorldToViewportPoint(world, size.X / size.Y);
        return v.Z > NearClip && v.Z < FarClip && v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1;
    }

    internal static void ResetState() => _enabled.Clear();
}
