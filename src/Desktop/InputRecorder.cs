using System.Text;

namespace Desktop;

/// <summary>
/// Writes what the player did as an input script, one line per frame that had something, so
/// <c>--input FILE</c> plays it back to the same result: the seed first, then pointer events, key changes, stick
/// moves, window sizes and focus changes with their frame numbers, and the frame the run ended at. Lines are
/// flushed as they are written, so a recording survives a crash up to its last frame.
/// </summary>
internal sealed class InputRecorder : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly List<string> _steps = new();
    private System.Numerics.Vector2 _stick;
    private bool _finished;

    public string Path { get; }

    private InputRecorder(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    /// <summary>Creates the file (and its folder) before the window opens, so a path that cannot be written is
    /// found at once; IO errors reach the caller.</summary>
    public static InputRecorder Create(string path, int seed)
    {
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        writer.WriteLine($"# {Engine.Application.GameName} input recording; play it back with --input {System.IO.Path.GetFileName(path)}");
        writer.WriteLine(InputScript.SeedStep(seed));
        return new InputRecorder(path, writer);
    }

    /// <summary>The window the run starts in: a replay opens the same one.</summary>
    public void Begin((int Width, int Height) window, bool fullscreen)
    {
        _steps.Add(InputScript.ResizeStep(1, window.Width, window.Height));
        if (fullscreen) _steps.Add(InputScript.FullscreenStep(1, true));
    }

    /// <param name="resized">The window's new size when it changed this frame while windowed.</param>
    public void Record(int frame, FrameInput input, (int Width, int Height)? resized)
    {
        if (resized is { } r) _steps.Add(InputScript.ResizeStep(frame, r.Width, r.Height));
        if (input.Fullscreen is { } fs) _steps.Add(InputScript.FullscreenStep(frame, fs));
        if (input.Focus is { } focus) _steps.Add(InputScript.FocusStep(frame, focus));
        foreach (var k in input.Keys) _steps.Add(InputScript.Step(frame, k));
        if (input.Stick != _stick)
        {
            _stick = input.Stick;
            _steps.Add(InputScript.StickStep(frame, input.Stick));
        }
        foreach (var p in input.Pointers) _steps.Add(InputScript.Step(frame, p));
        if (_steps.Count == 0) return;
        _writer.WriteLine(string.Join("; ", _steps));
        _steps.Clear();
    }

    /// <summary>Ends the recording at the run's last frame.</summary>
    public void Finish(int lastFrame)
    {
        if (_finished) return;
        _finished = true;
        _writer.WriteLine(InputScript.QuitStep(lastFrame));
    }

    public void Dispose() => _writer.Dispose();
}
