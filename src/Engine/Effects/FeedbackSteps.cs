using System.Numerics;

namespace Engine;

/// <summary>Punches a transform's scale: a decaying wobble around its starting scale that ends exactly there. An
/// interface element holds still while motion is reduced (<see cref="Motion"/>).</summary>
public sealed class ScalePunchStep : FeedbackStep
{
    private Vector3 _base;

    public Transform? Target { get; set; }

    /// <summary>Peak change of the scale (added to the starting scale).</summary>
    public Vector3 Punch { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>Half-swings over the duration.</summary>
    public int Vibrato { get; set; } = 10;

    /// <summary>0 swings outward only; 1 swings as far inward as outward.</summary>
    public float Elasticity { get; set; } = 1f;

    protected override void OnBegin()
    {
        if (Alive) _base = Target!.LocalScale;
    }

    protected override void OnProgress(float t)
    {
        if (Alive && !Motion.HoldsStill(Target)) Target!.LocalScale = _base + Punch * PunchCurve(t, Vibrato, Elasticity);
    }

    protected override void OnEnd() => OnRewind();

    protected override void OnRewind()
    {
        if (Alive) Target!.LocalScale = _base;
    }

    private bool Alive => Target is { IsDestroyed: false };

    /// <summary>0 at both ends; starts outward, swings <paramref name="vibrato"/> half-times with a linear decay.</summary>
    public static float PunchCurve(float t, int vibrato, float elasticity)
    {
        t = Math.Clamp(t, 0f, 1f);
        float v = MathF.Sin(MathF.PI * MathF.Max(1, vibrato) * t) * (1f - t);
        return v < 0 ? v * Math.Clamp(elasticity, 0f, 1f) : v;
    }
}

/// <summary>Shakes a camera (the main camera when none is given).</summary>
public sealed class CameraShakeStep : FeedbackStep
{
    private CameraShaker? _shaker;
    private int _id;

    public Camera? Camera { get; set; }

    /// <summary>World units; a light hit is 0.05, a strong one 0.15.</summary>
    public float Amplitude { get; set; } = 0.1f;

    public CameraShakeStep() => Duration = 0.25f;

    protected override void OnBegin()
    {
        var cam = Camera is { IsDestroyed: false } c ? c : Engine.Camera.Main;
        _shaker = cam?.Shaker;
        _id = _shaker?.Shake(Amplitude, Duration) ?? 0;
    }

    protected override void OnProgress(float t) { }

    protected override void OnEnd() => OnRewind();

    protected override void OnRewind()
    {
        _shaker?.Stop(_id);
        _shaker = null;
    }
}

/// <summary>A haptic pulse through <see cref="Haptics"/>: on a phone a vibration, on a desktop a camera shake.</summary>
public sealed class HapticStep : FeedbackStep
{
    private int _token;

    /// <summary>0 (barely) to 1 (heaviest).</summary>
    public float Strength { get; set; } = 0.5f;

    public HapticStep() => Duration = 0.2f;

    public HapticStep(float strength, float duration)
    {
        Strength = strength;
        Duration = duration;
    }

    protected override void OnBegin() => _token = Haptics.Pulse(Strength, Duration);
    protected override void OnProgress(float t) { }
    protected override void OnEnd() => OnRewind();

    protected override void OnRewind()
    {
        if (_token != 0) Haptics.Cancel(_token);
        _token = 0;
    }
}

/// <summary>Animates a bar's fill to <see cref="TargetValue"/> with an ease-out.</summary>
public sealed class ProgressBarFillStep : FeedbackStep
{
    private float _from;

    public IProgressBar? Bar { get; set; }
    public float TargetValue { get; set; } = 1f;

    protected override void OnBegin()
    {
        if (Bar is not null) _from = Bar.Value;
    }

    protected override void OnProgress(float t)
    {
        if (Bar is null || IsDead(Bar)) return;
        Bar.Value = _from + (TargetValue - _from) * EasingCurves.Evaluate(Easing.OutQuad, t);
    }

    protected override void OnEnd()
    {
        if (Bar is not null && !IsDead(Bar)) Bar.Value = TargetValue;
    }

    protected override void OnRewind()
    {
        if (Bar is not null && !IsDead(Bar)) Bar.Value = _from;
    }

    private static bool IsDead(IProgressBar bar) => bar is EngineObject { IsDestroyed: true };
}

/// <summary>Flashes a renderer toward a colour and back.</summary>
public sealed class ColorFlashStep : FeedbackStep
{
    private Color _base;

    public MeshRenderer? Renderer { get; set; }
    public Color FlashColor { get; set; } = Color.White;

    public ColorFlashStep() => Duration = 0.15f;

    protected override void OnBegin()
    {
        if (Alive) _base = Renderer!.Color;
    }

    protected override void OnProgress(float t)
    {
        if (Alive) Renderer!.Color = Color.Lerp(_base, FlashColor, 1f - MathF.Abs(2f * t - 1f));
    }

    protected override void OnEnd() => OnRewind();

    protected override void OnRewind()
    {
        if (Alive) Renderer!.Color = _base;
    }

    private bool Alive => Renderer is { IsDestroyed: false };
}
