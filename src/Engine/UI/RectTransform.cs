using System.Numerics;

namespace Engine;

/// <summary>
/// The rectangle of an interface element, beside its object's <see cref="Transform"/>. All values are in canvas
/// units with the origin top-left and y downward: anchor (0,0) is the parent's top-left corner, (1,1) its
/// bottom-right; a positive anchored y moves the element down. The element's rectangle is the anchor box (anchors
/// placed in the parent's rectangle) grown by <see cref="OffsetMin"/> / <see cref="OffsetMax"/>. The object's
/// Transform.LocalScale (x, y) scales the element and its children about the pivot, which is how punch and
/// collapse tweens act on interface elements; the Transform's position and rotation are not used.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _pivot = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }

    /// <summary>Normalised point of the element's own rectangle that anchoring and scaling refer to; (0.5, 0.5) is its centre.</summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>Position of the pivot relative to the pivot-weighted point of the anchor box.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }

    /// <summary>Size of the rectangle minus the size of the anchor box (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Top-left corner of the rectangle relative to the anchor box's top-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set => SetOffsets(value, OffsetMax);
    }

    /// <summary>Bottom-right corner of the rectangle relative to the anchor box's bottom-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set => SetOffsets(OffsetMin, value);
    }

    public void SetAnchors(Vector2 min, Vector2 max) { _anchorMin = min; _anchorMax = max; }

    public void SetOffsets(Vector2 min, Vector2 max)
    {
        _sizeDelta = max - min;
        _anchoredPosition = min + _sizeDelta * _pivot;
    }

    /// <summary>Fills the parent exactly (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        SetOffsets(Vector2.Zero, Vector2.Zero);
    }

    /// <summary>The nearest canvas above (or on) this element, enabled or not; null outside an interface tree.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>Unscaled size in canvas units.</summary>
    public Vector2 Size { get { Layout(out var r, out _); return r.Size; } }

    /// <summary>The drawn rectangle in canvas units (scales of this element and its parents applied).</summary>
    public Rect GetCanvasRect()
    {
        Layout(out var layout, out var map);
        var canvas = Canvas;
        var toCanvas = map.Then(UiMap.Scale(canvas is null ? 1f : 1f / canvas.ScaleFactor));
        return toCanvas.Apply(layout);
    }

    /// <summary>The drawn rectangle in screen pixels (origin top-left).</summary>
    public Rect GetScreenRect()
    {
        Layout(out var layout, out var map);
        return map.Apply(layout);
    }

    /// <summary>Whether a screen point lies inside the drawn rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => GetScreenRect().Contains(screen);

    /// <summary>Rectangle of this element inside a parent rectangle, before any scaling.</summary>
    internal Rect LayoutIn(Rect parent)
    {
        var min = parent.PointAt(_anchorMin) + OffsetMin;
        var max = parent.PointAt(_anchorMax) + OffsetMax;
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Map from this element's layout space to its children's drawing: its own scale about its pivot.</summary>
    internal UiMap OwnScale(Rect layout)
    {
        var s = Transform.LocalScale;
        return UiMap.ScaleAbout(layout.PointAt(_pivot), s.X, s.Y);
    }

    /// <summary>
    /// This element's layout rectangle and the map from layout space to screen pixels (parents' and own scales,
    /// then the canvas scale). Plain objects without a rectangle between elements pass their parent's through.
    /// </summary>
    internal void Layout(out Rect layout, out UiMap toScreen)
    {
        if (GameObject.GetComponent<Canvas>() is { } own)
        {
            // A canvas's own rectangle is the screen, whatever its anchors say.
            layout = own.CanvasRect;
            toScreen = UiMap.Scale(own.ScaleFactor);
            return;
        }
        ParentLayout(Transform.Parent, out var parentRect, out var parentMap);
        layout = LayoutIn(parentRect);
        toScreen = OwnScale(layout).Then(parentMap);
    }

    private static void ParentLayout(Transform? t, out Rect rect, out UiMap map)
    {
        for (; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            var canvas = go.GetComponent<Canvas>();
            if (canvas is not null)
            {
                rect = canvas.CanvasRect;
                map = UiMap.Scale(canvas.ScaleFactor);
                return;
            }
            var rt = go.GetComponent<RectTransform>();
            if (rt is not null)
            {
                rt.Layout(out rect, out map);
                return;
            }
        }
        // Outside any canvas: lay out against the screen itself, one unit per pixel.
        rect = new Rect(0, 0, Screen.Width, Screen.Height);
        map = UiMap.Identity;
    }

    /// <summary>The rectangle of an object, adding one when it has none yet.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}

/// <summary>An axis-aligned map p → p·scale + offset, per axis (UI elements only ever scale and translate).</summary>
internal readonly struct UiMap
{
    public readonly float Sx, Sy, Ox, Oy;

    public UiMap(float sx, float sy, float ox, float oy) { Sx = sx; Sy = sy; Ox = ox; Oy = oy; }

    public static UiMap Identity => new(1, 1, 0, 0);
    public static UiMap Scale(float s) => new(s, s, 0, 0);
    public static UiMap ScaleAbout(Vector2 c, float sx, float sy) => new(sx, sy, c.X - c.X * sx, c.Y - c.Y * sy);

    /// <summary>This map first, then <paramref name="next"/>.</summary>
    public UiMap Then(UiMap next) => new(Sx * next.Sx, Sy * next.Sy, Ox * next.Sx + next.Ox, Oy * next.Sy + next.Oy);

    public Vector2 Apply(Vector2 p) => new(p.X * Sx + Ox, p.Y * Sy + Oy);

    /// <summary>Maps a rectangle; a negative scale (mirroring) still yields a rectangle with a positive size.</summary>
    public Rect Apply(Rect r)
    {
        var a = Apply(r.Min);
        var b = Apply(r.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
