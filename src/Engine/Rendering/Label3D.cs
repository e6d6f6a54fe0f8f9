using System.Numerics;

namespace Engine;

/// <summary>Text standing in the world at its object's position (plus <see cref="Offset"/>), always facing the camera.</summary>
public class Label3D : RenderComponent
{
    public string Text { get; set; } = "";

    /// <summary>Height of a line of text in world units (before the transform's scale).</summary>
    public float Size { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    /// <summary>A dark rim for readability over the scene.</summary>
    public bool Outline { get; set; } = true;
    public Color OutlineColor { get; set; } = new(0.1f, 0.1f, 0.12f, 0.9f);

    /// <summary>Multiplies the alpha of text and outline (fades).</summary>
    public float Alpha { get; set; } = 1f;

    public bool Visible { get; set; } = true;

    /// <summary>World-space offset from the object's position.</summary>
    public Vector3 Offset { get; set; }

    public Vector3 WorldPosition => Transform.RenderPosition + Offset;

    /// <summary>Line height in world units including the object's scale (largest axis, so punches read as growth).</summary>
    public float WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            return Size * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    private protected override void Register() => RenderWorld.Add(this);
    private protected override void Unregister() => RenderWorld.Remove(this);
}

/// <summary>Something with a fill between 0 and 1 that effects can animate.</summary>
public interface IProgressBar
{
    float Value { get; set; }
}

/// <summary>A bar in the world at its object's position (plus <see cref="Offset"/>), facing the camera, filling from the left.</summary>
public class ProgressBar3D : RenderComponent, IProgressBar
{
    private float _value = 1f;

    /// <summary>Fill fraction, clamped to 0..1 (NaN counts as empty).</summary>
    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Color BackColor { get; set; } = new(0.1f, 0.1f, 0.12f, 0.8f);
    public Color FillColor { get; set; } = new(0.95f, 0.2f, 0.2f);

    /// <summary>Width and height in world units (before the transform's scale).</summary>
    public Vector2 Size { get; set; } = new(1.2f, 0.16f);

    public bool Visible { get; set; } = true;
    public Vector3 Offset { get; set; }

    public Vector3 WorldPosition => Transform.RenderPosition + Offset;

    public Vector2 WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        }
    }

    private protected override void Register() => RenderWorld.Add(this);
    private protected override void Unregister() => RenderWorld.Remove(this);
}
