using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle; in screen and canvas space the origin is the top-left corner and y grows downward.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    /// <summary>Inclusive of the top and left edges, exclusive of the bottom and right ones, so two touching rects never both hold a point.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>The point at normalised coordinates (0,0 = top-left, 1,1 = bottom-right).</summary>
    public Vector2 PointAt(Vector2 normalized) => new(X + Width * normalized.X, Y + Height * normalized.Y);

    public override string ToString() => FormattableString.Invariant($"(x:{X:0.##}, y:{Y:0.##}, w:{Width:0.##}, h:{Height:0.##})");
}

/// <summary>
/// The window the game is drawn in, in pixels. The desktop host sets these every frame; headless runs keep the
/// portrait reference size 1080x1920 with no reported density.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;

    /// <summary>Density used when the platform reports none: a typical phone's 160 dpi, so one inch of drag is 160 px.</summary>
    public const float FallbackDpi = 160f;

    private static int _width = DefaultWidth;
    private static int _height = DefaultHeight;
    private static Rect? _safeArea;

    public static int Width { get => _width; set => _width = Math.Max(1, value); }
    public static int Height { get => _height; set => _height = Math.Max(1, value); }

    /// <summary>Dots per inch as the platform reports them; 0 when it reports nothing.</summary>
    public static float Dpi { get; set; }

    /// <summary><see cref="Dpi"/> when it is a usable positive number, else <see cref="FallbackDpi"/>. Divide by this, never by <see cref="Dpi"/>.</summary>
    public static float DpiOrFallback => Dpi > 0 && float.IsFinite(Dpi) ? Dpi : FallbackDpi;

    /// <summary>The part of the screen free of cut-outs, in pixels (top-left origin). The whole screen unless the host sets it.</summary>
    public static Rect SafeArea
    {
        get => _safeArea ?? new Rect(0, 0, _width, _height);
        set => _safeArea = value;
    }

    /// <summary>Forgets a safe area set by the host, so it follows the screen size again.</summary>
    public static void ClearSafeArea() => _safeArea = null;

    internal static void ResetState()
    {
        _width = DefaultWidth;
        _height = DefaultHeight;
        _safeArea = null;
        Dpi = 0;
    }
}
