using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Desktop;

/// <summary>Where the window was: its windowed place and size, the monitor it was on and whether it was fullscreen.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, int Monitor, bool Fullscreen);

/// <summary>A monitor's area on the desktop, in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>
/// Remembers the window between runs in a small file of the data folder (not in the save: deleting progress keeps
/// the window where it was), and puts a remembered window back inside the monitors there are now.
/// </summary>
public static class WindowMemory
{
    public const string FileName = "window.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>The remembered window, or null when there is none; a damaged file is ignored with one warning.</summary>
    public static WindowPlacement? Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path)) return null;
            var p = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path), Json);
            if (p is { Width: > 0, Height: > 0 }) return p;
            Log.Warning($"Desktop: {path} holds no window size; the window opens at its default size.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Warning($"Desktop: cannot read {path} ({e.Message}); the window opens at its default size.");
        }
        return null;
    }

    /// <summary>Writes through a temporary file, so a crash mid-write leaves the last good file.</summary>
    public static void Save(string folder, WindowPlacement placement)
    {
        var path = Path.Combine(folder, FileName);
        var temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, JsonSerializer.Serialize(placement, Json));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Desktop: cannot remember the window in {path} ({e.Message}).");
        }
    }

    /// <summary>
    /// The remembered window, moved and shrunk into a monitor that exists: the one under its centre, else the one it
    /// was on, else the first. A window whose centre is on no monitor is centred on the one chosen; a window larger
    /// than the monitor shrinks to fit, keeping its shape.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Fit(WindowPlacement saved, IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        int w = Math.Max(minWidth, saved.Width), h = Math.Max(minHeight, saved.Height);
        if (monitors.Count == 0) return (saved.X, saved.Y, w, h);
        int cx = saved.X + w / 2, cy = saved.Y + h / 2;
        int index = -1;
        for (int i = 0; i < monitors.Count && index < 0; i++)
            if (monitors[i].Contains(cx, cy)) index = i;
        bool onScreen = index >= 0;
        if (!onScreen) index = saved.Monitor >= 0 && saved.Monitor < monitors.Count ? saved.Monitor : 0;
        var m = monitors[index];

        double shrink = Math.Min(1.0, Math.Min(m.Width / (double)w, m.Height / (double)h));
        if (shrink < 1)
        {
            w = Math.Max(minWidth, Math.Min(m.Width, (int)Math.Round(w * shrink)));
            h = Math.Max(minHeight, Math.Min(m.Height, (int)Math.Round(h * shrink)));
        }
        int x = onScreen ? saved.X : m.X + (m.Width - w) / 2;
        int y = onScreen ? saved.Y : m.Y + (m.Height - h) / 2;
        x = Math.Clamp(x, m.X, Math.Max(m.X, m.X + m.Width - w));
        y = Math.Clamp(y, m.Y, Math.Max(m.Y, m.Y + m.Height - h));
        return (x, y, w, h);
    }
}
