namespace Engine;

/// <summary>
/// Something the interface draws inside its object's <see cref="RectTransform"/>: an <see cref="Image"/> or a
/// <see cref="TextLabel"/>. Graphics that are raycast targets are what pointers hit.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers hit this graphic (and so reach handlers on its object and above).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// The element's rectangle. A graphic on an object without one fills its parent; asking for it then adds a
    /// rectangle stretched over the parent, so the layout stays as it was drawn.
    /// </summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect is { IsDestroyed: false }) return _rect;
            _rect = GetComponent<RectTransform>();
            if (_rect is null)
            {
                _rect = GameObject.AddComponent<RectTransform>();
                _rect.Stretch();
            }
            return _rect;
        }
    }

    /// <summary>The button whose tint colours this graphic, if any.</summary>
    public Button? TintSource { get; internal set; }

    /// <summary>Colour as drawn: own colour times the tint of its button, alpha multiplied by the canvas groups above.</summary>
    public Color EffectiveColor => ComposeColor(CanvasGroup.Effective(Transform).Alpha);

    /// <summary>Own alpha times the alpha of every canvas group above.</summary>
    public float EffectiveAlpha => EffectiveColor.A;

    /// <summary>Active, enabled, inside an enabled canvas and not fully transparent.</summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var canvas = GetComponentInParent<Canvas>();
            return canvas is not null && canvas.IsActiveAndEnabled && EffectiveAlpha > 0f;
        }
    }

    public Rect ScreenRect => RectTransform.GetScreenRect();

    internal Color ComposeColor(float groupAlpha)
    {
        var c = Color;
        if (TintSource is { IsDestroyed: false } b) c *= b.CurrentTint;
        return c with { A = c.A * groupAlpha };
    }
}

public enum ImageFill
{
    /// <summary>Fills from the left edge.</summary>
    Horizontal,
    /// <summary>Fills from the bottom edge.</summary>
    Vertical,
}

/// <summary>A coloured rectangle, optionally textured by a named picture the renderer knows ("coin", "circle", "rounded", "icon_spear", ...).</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Name of the picture to draw; null or empty draws a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public string? Sprite { get; set; }

    /// <summary>Part of the rectangle drawn, 0 to 1, along <see cref="FillMethod"/>.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }

    public ImageFill FillMethod { get; set; }

    /// <summary>Draw the picture at its own aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The rectangle actually covered by the fill, in screen pixels.</summary>
    public static Rect FilledRect(Rect r, float fill, ImageFill method) => method switch
    {
        ImageFill.Vertical => new Rect(r.X, r.Y + r.Height * (1 - fill), r.Width, r.Height * fill),
        _ => new Rect(r.X, r.Y, r.Width * fill, r.Height),
    };
}

public enum TextAlignH { Left, Center, Right }
public enum TextAlignV { Top, Middle, Bottom }

public enum TextEffect
{
    None,
    /// <summary>A dark rim around every glyph.</summary>
    Outline,
    /// <summary>A dark copy offset down and right.</summary>
    Shadow,
}

/// <summary>A line (or lines, split at '\n') of text inside the element's rectangle. Not a raycast target unless asked.</summary>
public sealed class TextLabel : Graphic
{
    private string _text = "";

    public TextLabel() => RaycastTarget = false;

    public string Text { get => _text; set => _text = value ?? ""; }

    /// <summary>Glyph height in canvas units (at the reference resolution); the renderer multiplies by the canvas scale.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlignH AlignH { get; set; } = TextAlignH.Center;
    public TextAlignV AlignV { get; set; } = TextAlignV.Middle;

    /// <summary>Draw a line that is wider than the rectangle smaller, so it fits, rather than past its edges
    /// (a text whose length is not known in advance: a price against an amount).</summary>
    public bool ShrinkToFit { get; set; }

    public TextEffect Effect { get; set; } = TextEffect.Outline;
    public Color EffectColor { get; set; } = new(0.08f, 0.08f, 0.12f, 0.9f);
}
