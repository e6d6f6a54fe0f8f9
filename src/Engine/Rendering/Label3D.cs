using System.Numerics;

namespace Engine;

/// <summary>How a world label or bar shares the screen with the others.</summary>
public enum LabelRank
{
    /// <summary>Kept clear of the others: moved up or down off a nearer one it would overlap, dropped rather than
    /// drawn over a key.</summary>
    Spaced,
    /// <summary>What the player decides by (a gate's name and value): never covered, drawn over the rest, and kept
    /// on its place (a far one only rises clear of a nearer one, a little, or is left out behind it).</summary>
    Key,
    /// <summary>Left where it is and moving nothing (numbers flying off a hit); drawn by depth, under the keys.</summary>
    Free,
}

/// <summary>Text standing in the world at its object's position (plus <see cref="Offset"/>), always facing the camera.
/// Nearer labels are drawn in front; see <see cref="LabelRank"/> for how they keep clear of each other.</summary>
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

    public LabelRank Rank { get; set; } = LabelRank.Spaced;

    /// <summary>The display this label belongs to: the labels and bars of one group move as one (a bar and its
    /// number). Null: the label alone.</summary>
    public Transform? Group { get; set; }

    /// <summary>The least height the text is drawn at, as a share of the screen's height (0: none): far away it
    /// grows to stay readable, up to <see cref="MaxWidth"/>.</summary>
    public float MinScreenShare { get; set; }

    /// <summary>The widest the text may grow to, in world units (0: no limit), so a label grown to be read from afar
    /// never spreads past what it labels.</summary>
    public float MaxWidth { get; set; }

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

    /// <summary>The display this bar belongs to (see <see cref="Label3D.Group"/>); null: the bar alone.</summary>
    public Transform? Group { get; set; }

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
