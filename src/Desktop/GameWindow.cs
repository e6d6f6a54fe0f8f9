using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The window around the game: opened where it was last time (inside the monitors there are now), with its icon;
/// borderless fullscreen on its monitor and back; the part of it the game is drawn in. Windowed, the game fills the
/// window at whatever shape the player gives it; fullscreen on a landscape monitor it keeps its portrait shape,
/// centred, with the level's backdrop colour on both sides.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int MinWidth = 180, MinHeight = 320;
    /// <summary>The portrait shape the interface is laid out for.</summary>
    public const float PortraitAspect = 9f / 16f;

    private readonly string? _memoryFolder;
    // The windowed place and size, kept while fullscreen so leaving it (and the next start) puts the window back.
    private (int X, int Y, int Width, int Height) _windowed;
    private RenderTexture2D _target;
    private bool _hasTarget;

    public bool IsFullscreen { get; private set; }

    /// <summary>Where the game is drawn, in window pixels: the whole window, or a centred portrait strip.</summary>
    public Rect View { get; private set; }

    public bool IsPillarboxed => View.Width < Raylib.GetScreenWidth() || View.Height < Raylib.GetScreenHeight();

    private GameWindow(string? memoryFolder) => _memoryFolder = memoryFolder;

    /// <summary>
    /// Opens the window hidden, puts it in place and shows it, so it does not jump on screen. With
    /// <paramref name="memoryFolder"/> the last run's window is restored (unless the command line gives a size) and
    /// this run's is remembered; without it the window opens at <paramref name="size"/> and nothing is kept.
    /// Null when the window could not be opened.
    /// </summary>
    public static GameWindow? Open((int Width, int Height) size, bool sizeGiven, string? memoryFolder)
    {
        var remembered = memoryFolder is null ? null : WindowMemory.Load(memoryFolder);
        if (remembered is not null && !sizeGiven) size = (remembered.Width, remembered.Height);
        // Always running: a minimised window must still step, to pause the game and the sound (the library would
        // otherwise stop the loop inside its close check until the window comes back).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(size.Width, size.Height, $"{Application.GameName} {Application.Version}");
        if (!Raylib.IsWindowReady()) return null;

        var window = new GameWindow(memoryFolder);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        SetIcon();
        if (remembered is not null)
        {
            var fit = WindowMemory.Fit(remembered with { Width = size.Width, Height = size.Height }, Monitors(), MinWidth, MinHeight);
            if ((fit.Width, fit.Height) != size) Raylib.SetWindowSize(fit.Width, fit.Height);
            Raylib.SetWindowPosition(fit.X, fit.Y);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        window._windowed = window.WindowedNow();
        if (remembered is { Fullscreen: true } && !sizeGiven) window.SetFullscreen(true);
        window.UpdateView();
        return window;
    }

    private static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    private (int X, int Y, int Width, int Height) WindowedNow()
    {
        var at = Raylib.GetWindowPosition();
        return ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static void SetIcon()
    {
        var path = Path.Combine(Application.ContentPath, "icon.png");
        if (!File.Exists(path)) return;
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"Desktop: cannot read the window icon {path}");
            return;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    public void ToggleFullscreen() => SetFullscreen(!IsFullscreen);

    /// <summary>Borderless fullscreen on the window's current monitor, or back to the window it was; remembered.</summary>
    public void SetFullscreen(bool on)
    {
        if (on == IsFullscreen) return;
        if (on) _windowed = WindowedNow();
        Raylib.ToggleBorderlessWindowed();
        IsFullscreen = on;
        Raylib.PollInputEvents(); // the new size arrives with the window's events
        Log.Info($"Desktop: {(on ? "fullscreen" : "windowed")} at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        Remember();
    }

    /// <summary>A size asked for by a script or the command line, as a player dragging the window's edge would.</summary>
    public void Resize(int width, int height)
    {
        if (IsFullscreen) return;
        Raylib.SetWindowSize(width, height);
        Raylib.PollInputEvents();
    }

    /// <summary>Works out the game's part of the window for this frame.</summary>
    public Rect UpdateView()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        View = ViewFor(w, h, IsFullscreen);
        return View;
    }

    /// <summary>The whole window, or fullscreen a portrait strip as tall as the screen, centred.</summary>
    public static Rect ViewFor(int width, int height, bool fullscreen)
    {
        if (!fullscreen) return new Rect(0, 0, width, height);
        int w = Math.Min(width, (int)MathF.Round(height * PortraitAspect));
        return new Rect((width - w) / 2, 0, w, height);
    }

    /// <summary>Begins drawing the game: into the window itself, or into an off-screen picture of the view's size that
    /// <see cref="EndGame"/> places in the middle.</summary>
    public void BeginGame()
    {
        if (!IsPillarboxed)
        {
            Raylib.BeginDrawing();
            return;
        }
        int w = (int)View.Width, h = (int)View.Height;
        if (!_hasTarget || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_hasTarget) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            _hasTarget = true;
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Ends the game's drawing; the window's frame is still open (for a screenshot) until <see cref="Present"/>.</summary>
    public void EndGame()
    {
        if (!IsPillarboxed) return;
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        var c = RenderSettings.BackdropColor;
        Raylib.ClearBackground(new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255));
        // The off-screen picture's alpha is not the window's business: copy it without blending.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var tex = _target.Texture;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(View.X, View.Y, View.Width, View.Height),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public static void Present() => Raylib.EndDrawing();

    /// <summary>Keeps the window's place for the next start (only when this run remembers).</summary>
    public void Remember()
    {
        if (_memoryFolder is null) return;
        var windowed = IsFullscreen ? _windowed : WindowedNow();
        WindowMemory.Save(_memoryFolder, new WindowPlacement(windowed.X, windowed.Y, windowed.Width, windowed.Height,
            Raylib.GetCurrentMonitor(), IsFullscreen));
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }
}
