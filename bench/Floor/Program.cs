using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Floor;

/// <summary>
/// The floor the game is measured against, in the same run as the game:
///   bare  [--width W] [--height H] [--frames N]
///       a bare window: each frame a clear and a swap; its start to the first drawn frame is the floor of the game's
///       start, its frame the floor of any frame at that size
///   scene [--width W] [--height H] [--frames N] [--level L] [--seed S]
///       the game's level played headless in this process by the clean bot, each frame's meshes, shadows, particles
///       and labels drawn the plain way (see <see cref="PlainScene"/>), without the interface
///   --screenshot FILE writes the last frame to FILE (a .png)
/// Prints its figures in the lines of the game's --stats, so the scripts read both alike.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("bare" or "scene"))
        {
            Console.Error.WriteLine("usage: Floor bare|scene [--width W] [--height H] [--frames N] [--level L] [--seed S]");
            return 64;
        }
        int width = 540, height = 960, frames = 1, level = 11, seed = 7;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--screenshot")
            {
                Figures.Screenshot = Path.GetFullPath(args[i + 1]);
                continue;
            }
            int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--width": width = value; break;
                case "--height": height = value; break;
                case "--frames": frames = value; break;
                case "--level": level = value; break;
                case "--seed": seed = value; break;
                default: Console.Error.WriteLine($"Floor: unknown flag {args[i]}"); return 64;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return args[0] == "bare" ? Bare(width, height, frames) : PlainScene.Run(width, height, frames, level, seed);
    }

    // Nothing of the game is touched here, so its assemblies are never loaded: this is what any window costs.
    private static int Bare(int width, int height, int frames)
    {
        Raylib.InitWindow(width, height, "Floor");
        Raylib.SetTargetFPS(0);
        var figures = new Figures();
        for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            figures.BeginFrame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            if (frame == frames) Figures.Shoot();
            Raylib.EndDrawing();
            figures.EndFrame();
        }
        Raylib.CloseWindow();
        Console.WriteLine(figures.Report());
        return 0;
    }
}

/// <summary>The frame figures, as the game's --stats prints them: the first frame after process start, the work of a
/// frame (all of it, as nothing waits between frames), and the processor time of the whole process a frame.</summary>
internal sealed class Figures
{
    public static string? Screenshot;

    /// <summary>Writes what is drawn so far to <see cref="Screenshot"/>, when one is asked for.</summary>
    public static void Shoot()
    {
        if (Screenshot is null) return;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Screenshot);
        Raylib.UnloadImage(image);
    }

    private readonly Stopwatch _clock = new();
    private readonly List<double> _work = new();
    private double? _firstFrameMs;
    private TimeSpan _cpuAfterFirst;

    public void BeginFrame() => _clock.Restart();

    public void EndFrame()
    {
        _work.Add(_clock.Elapsed.TotalMilliseconds);
        if (_firstFrameMs is not null) return;
        using var self = Process.GetCurrentProcess();
        _firstFrameMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
        _cpuAfterFirst = self.TotalProcessorTime;
    }

    public string Report()
    {
        using var self = Process.GetCurrentProcess();
        var cpu = self.TotalProcessorTime - _cpuAfterFirst;
        // The first frame is the start's; the frames after it are the measured ones.
        var measured = _work.Skip(1).Order().ToArray();
        static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        double At(double p) => measured.Length == 0 ? double.NaN : measured[Math.Clamp((int)Math.Ceiling(p * measured.Length) - 1, 0, measured.Length - 1)];
        var lines = new List<string> { $"frames: {_work.Count}" };
        if (measured.Length > 0)
        {
            lines.Add($"level frame work ms: median {F(At(0.5))}, p95 {F(At(0.95))} over {measured.Length} frames");
            lines.Add($"level frame processor ms: mean {F(cpu.TotalMilliseconds / measured.Length)} (all threads)");
        }
        lines.Add($"first frame ms after process start: {(_firstFrameMs is { } f ? F(f) : "none")}");
        return string.Join(Environment.NewLine, lines);
    }
}
