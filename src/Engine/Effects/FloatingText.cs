using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// A number or short coloured text that rises and fades over its <see cref="Lifetime"/>, then destroys its object.
/// It starts in the world (a camera-facing <see cref="Label3D"/> on its object, so parenting it to a moving object
/// carries it along). <see cref="SetAnchoredPosition"/> moves it into the interface instead: it then lives in its own
/// <see cref="Rect"/> under whatever interface element its object is a child of, and rises in canvas units.
/// The motion is an offset of the drawn text, never of the object, so whoever places the object keeps control of it.
/// </summary>
public class FloatingText : Behaviour
{
    private string _text = "";
    private Color _color = Color.White;
    private Label3D? _label;
    private TextLabel? _uiLabel;
    private RectTransform? _uiText;

    public string Text
    {
        get => _text;
        set { _text = value ?? ""; Apply(); }
    }

    public Color Color
    {
        get => _color;
        set { _color = value; Apply(); }
    }

    /// <summary>Seconds from spawn to removal. May be changed while it runs (the age is kept).</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>How far it rises in the world, in world units.</summary>
    public float Rise { get; set; } = 1.2f;

    /// <summary>How far it rises in the interface, in canvas units.</summary>
    public float UiRise { get; set; } = 120f;

    /// <summary>Fraction of the lifetime after which it starts to fade.</summary>
    public float FadeStart { get; set; } = 0.5f;

    /// <summary>Line height in the world (world units).</summary>
    public float WorldSize { get; set; } = 0.6f;

    /// <summary>Glyph height in the interface (canvas units).</summary>
    public float UiFontSize { get; set; } = 72f;

    /// <summary>Use unscaled time (texts over a paused game still go away).</summary>
    public bool IgnoreTimeScale { get; set; }

    public float Age { get; private set; }

    /// <summary>0 to 1 through the lifetime.</summary>
    public float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;

    /// <summary>Current opacity (1 until <see cref="FadeStart"/>, then linearly to 0).</summary>
    public float Alpha
    {
        get
        {
            float t = Progress;
            if (t <= FadeStart) return 1f;
            return FadeStart >= 1f ? 0f : 1f - (t - FadeStart) / (1f - FadeStart);
        }
    }

    /// <summary>How far it has risen, as a fraction of the full rise (eases out).</summary>
    public float RiseFraction => EasingCurves.Evaluate(Easing.OutQuad, Progress);

    public bool IsInInterface => _uiLabel is not null;

    /// <summary>The object's interface rectangle (added when missing); meaningful once in the interface.</summary>
    public RectTransform Rect => RectTransform.Of(GameObject);

    /// <summary>The world label while in the world.</summary>
    public Label3D? WorldLabel => _label;

    /// <summary>The interface label once in the interface.</summary>
    public TextLabel? InterfaceLabel => _uiLabel;

    protected internal override void Awake()
    {
        if (_uiLabel is null) EnsureWorldLabel();
        Apply();
    }

    /// <summary>
    /// Moves the text into the interface: its rectangle takes the anchors and pivot of <paramref name="anchor"/> and
    /// sits at <paramref name="anchoredPosition"/> from them with <paramref name="anchor"/>'s size. The object should
    /// be (or become) a child of an interface element for the text to be drawn.
    /// </summary>
    public void SetAnchoredPosition(RectTransform anchor, Vector2 anchoredPosition)
    {
        var rect = Rect;
        rect.SetAnchors(anchor.AnchorMin, anchor.AnchorMax);
        rect.Pivot = anchor.Pivot;
        rect.SizeDelta = anchor.SizeDelta;
        rect.AnchoredPosition = anchoredPosition;
        EnterInterface();
    }

    private void EnterInterface()
    {
        if (_uiLabel is not null) return;
        if (_label is not null)
        {
            _label.Enabled = false;
            _label.Visible = false;
        }
        var child = new GameObject("Text", Transform);
        _uiText = child.AddComponent<RectTransform>();
        _uiText.Stretch();
        _uiLabel = child.AddComponent<TextLabel>();
        _uiLabel.FontSize = UiFontSize;
        Apply();
    }

    private void EnsureWorldLabel()
    {
        _label = GetComponent<Label3D>() ?? GameObject.AddComponent<Label3D>();
        _label.Size = WorldSize;
        _label.Rank = LabelRank.Free; // a number flying off a hit pushes no other label about
    }

    protected internal override void Update()
    {
        Age += IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (Age >= Lifetime)
        {
            Destroy(GameObject);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        float alpha = Alpha;
        float rise = RiseFraction;
        if (_uiLabel is not null)
        {
            _uiLabel.Text = _text;
            _uiLabel.Color = _color with { A = _color.A * alpha };
            _uiLabel.FontSize = UiFontSize;
            if (_uiText is not null) _uiText.AnchoredPosition = new Vector2(0f, -UiRise * rise);
        }
        else if (_label is not null)
        {
            _label.Text = _text;
            _label.Color = _color;
            _label.Alpha = alpha;
            _label.Size = WorldSize;
            _label.Offset = new Vector3(0f, Rise * rise, 0f);
        }
    }

    /// <summary>How numbers are shown: whole numbers plainly, others with one decimal.</summary>
    public static string FormatNumber(float number) => number.ToString("0.#", CultureInfo.InvariantCulture);
}

/// <summary>
/// The look of a kind of floating text, and the way to spawn one: at a world position with a number or a
/// coloured text, or straight into an interface rectangle. Each spawn returns the new <see cref="FloatingText"/>.
/// <see cref="Template"/> is the same look as a template, for scenes to place.
/// </summary>
public sealed class FloatingTextTemplate
{
    public FloatingTextTemplate(string name = "FloatingText") => Template = new Template<FloatingText>(name, Configure);

    public Template<FloatingText> Template { get; }
    public string Name => Template.Name;
    public Color Color { get; set; } = Color.White;
    public float Lifetime { get; set; } = 1f;
    public float Rise { get; set; } = 1.2f;
    public float UiRise { get; set; } = 120f;
    public float FadeStart { get; set; } = 0.5f;
    public float WorldSize { get; set; } = 0.6f;
    public float UiFontSize { get; set; } = 72f;
    /// <summary>Put before numbers ("" or "-" for damage, "+" for pickups).</summary>
    public string NumberPrefix { get; set; } = "";

    public FloatingText Spawn(Vector3 position, float number, Transform? parent = null) =>
        Spawn(position, NumberPrefix + FloatingText.FormatNumber(number), null, parent);

    public FloatingText Spawn(Vector3 position, string text, Color? color = null, Transform? parent = null)
    {
        return Show(Template.Instantiate(position, Quaternion.Identity, parent), text, color);
    }

    /// <summary>Spawns the text directly inside an interface rectangle, at <paramref name="anchoredPosition"/> within it.</summary>
    public FloatingText SpawnInRect(RectTransform rect, string text, Color? color = null, Vector2 anchoredPosition = default)
    {
        var ft = Show(Template.Instantiate(rect.Transform), text, color);
        var own = ft.Rect;
        own.Stretch();
        ft.SetAnchoredPosition(own, anchoredPosition);
        return ft;
    }

    private FloatingText Show(FloatingText ft, string text, Color? color)
    {
        ft.Text = text;
        ft.Color = color ?? Color;
        return ft;
    }

    private FloatingText Configure(GameObject go)
    {
        var ft = go.AddComponent<FloatingText>();
        ft.Lifetime = Lifetime;
        ft.Rise = Rise;
        ft.UiRise = UiRise;
        ft.FadeStart = FadeStart;
        ft.WorldSize = WorldSize;
        ft.UiFontSize = UiFontSize;
        ft.Color = Color;
        return ft;
    }

    public override string ToString() => Name;
}
