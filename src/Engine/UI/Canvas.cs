using System.Numerics;

namespace Engine;

/// <summary>
/// Root of an interface tree. Layout happens in canvas units at the portrait reference resolution (1080x1920 by
/// default). Scaling rule: scale = min(screenWidth / refWidth, screenHeight / refHeight) pixels per unit, and the
/// canvas itself is stretched over the WHOLE screen, so it is exactly the reference size along the tighter axis and
/// wider (or taller) along the other. A full-screen element (anchors 0..1) therefore covers every pixel, while an
/// element anchored to a corner keeps its reference size. Canvas space, like screen space, has its origin top-left
/// with y downward. A canvas under another canvas is its own root (it does not nest in the parent's layout).
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(Screen.DefaultWidth, Screen.DefaultHeight);

    private static readonly List<Canvas> _active = new();
    private static readonly List<Canvas> _sorted = new();
    private static bool _sortDirty;
    private static int _nextSeq;
    private int _sortOrder;
    private int _seq;
    private Vector2 _referenceResolution = DefaultReferenceResolution;

    /// <summary>Higher sort orders draw later, on top, and receive pointers first. Equal orders: the one enabled later is on top.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set { _sortOrder = value; _sortDirty = true; }
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = new Vector2(MathF.Max(1, value.X), MathF.Max(1, value.Y));
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => MathF.Min(Screen.Width / _referenceResolution.X, Screen.Height / _referenceResolution.Y);

    /// <summary>The canvas's own rectangle in canvas units: the whole screen, origin top-left.</summary>
    public Rect CanvasRect
    {
        get
        {
            float s = ScaleFactor;
            return new Rect(0, 0, Screen.Width / s, Screen.Height / s);
        }
    }

    public Vector2 ScreenToCanvasPoint(Vector2 screen) => screen / ScaleFactor;
    public Vector2 CanvasToScreenPoint(Vector2 canvas) => canvas * ScaleFactor;

    /// <summary>Enabled canvases in active objects, in draw order (bottom first).</summary>
    public static IReadOnlyList<Canvas> ActiveCanvases
    {
        get
        {
            if (_sortDirty)
            {
                _sorted.Clear();
                _sorted.AddRange(_active);
                _sorted.Sort(DrawOrder.Instance);
                _sortDirty = false;
            }
            return _sorted;
        }
    }

    protected internal override void OnEnable()
    {
        _seq = ++_nextSeq;
        _active.Add(this);
        _sortDirty = true;
    }

    protected internal override void OnDisable()
    {
        _active.Remove(this);
        _sortDirty = true;
    }

    internal static void ResetState()
    {
        _active.Clear();
        _sorted.Clear();
        _sortDirty = false;
    }

    private sealed class DrawOrder : IComparer<Canvas>
    {
        public static readonly DrawOrder Instance = new();
        public int Compare(Canvas? a, Canvas? b)
        {
            int c = a!._sortOrder.CompareTo(b!._sortOrder);
            return c != 0 ? c : a._seq.CompareTo(b._seq);
        }
    }
}
