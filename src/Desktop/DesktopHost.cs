using System.Diagnostics;
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The desktop program: a window, the engine's frame loop, the renderer, pointer input and the audio device.
/// One frame: read input → <see cref="World.Step"/> → collect the rendering model → draw → pace.
/// </summary>
internal sealed class DesktopHost(HostOptions options)
{
    public const int DefaultFrameRate = 60;
    public const float FixedFrameTime = 1f / 60f;

    private readonly FrameStats _stats = new();
    // Why progress is not saved this run (a banner says so at the start), or null.
    private string? _notSaved;
    private FileLogSink? _logFile;
    private readonly FrameScene _scene = new();
    // Where the window was, and its size, when the screen's density was last read (NaN: not yet).
    private Vector2 _dpiWindowAt = new(float.NaN);
    private (int Width, int Height) _dpiWindowSize;

    public int Run()
    {
        // A screenshot that cannot be written is found now, not after the whole run.
        if (options.ScreenshotPath is { } shot && !CanWriteScreenshot(shot)) return Entry.ExitFailure;
        if (!PrepareData(out var store, out var logFile)) return Entry.ExitFailure;
        Application.Platform = Application.DetectDesktopPlatform();
        if (options.Seed is { } seed) GameRandom.InitState(seed);

        try
        {
            if (options.ResetProgress && !DeleteSave(SqliteKeyValueStore.DefaultPath)) return Entry.ExitFailure;
            store = SqliteKeyValueStore.Open(SqliteKeyValueStore.DefaultPath);
            PlayerPrefs.Store = store;
            _notSaved = (store as SqliteKeyValueStore)?.NotSavedReason;
            _logFile = logFile;
            return OpenWindowAndRun();
        }
        finally
        {
            PlayerPrefs.Store = new InMemoryKeyValueStore();
            store?.Dispose();
            Log.RemoveSink(logFile);
            logFile.Dispose();
        }
    }

    private int OpenWindowAndRun()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, Application.GameName);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Desktop: could not open a window");
            return 1;
        }
        int exit;
        try
        {
            Raylib.SetWindowMinSize(180, 320);
            Raylib.SetExitKey(KeyboardKey.Escape);
            Raylib.SetTargetFPS(0); // paced here, so the work of a frame can be measured apart from the wait
            Audio.Device = RaylibAudioDevice.OpenOrSilent();
            exit = RunWindow();
        }
        finally
        {
            Audio.Shutdown();
            Raylib.CloseWindow();
        }
        if (options.Stats) Console.WriteLine(_stats.Report());
        return exit;
    }

    private bool PrepareData(out IKeyValueStore? store, out FileLogSink logFile)
    {
        store = null;
        logFile = null!;
        if (options.DataDir is { } dir) Application.PersistentDataPath = dir;
        try
        {
            Directory.CreateDirectory(Application.PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot use the data folder {Application.PersistentDataPath}: {e.Message}");
            return false;
        }
        logFile = FileLogSink.Start(Application.PersistentDataPath);
        Log.Info($"{Application.GameName} {Application.Version} on {Application.DetectDesktopPlatform()}, data in {Application.PersistentDataPath}");
        return true;
    }

    /// <summary>Deletes the save file and its journal files; a missing file is not an error. False, with an error
    /// line, when any of them is still there afterwards: the progress was not reset.</summary>
    public static bool DeleteSave(string path)
    {
        var failures = new List<string>();
        foreach (var p in new[] { path, path + "-wal", path + "-shm" })
        {
            try
            {
                if (Directory.Exists(p)) failures.Add($"{p} is a folder, not a save file");
                else if (File.Exists(p)) File.Delete(p);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failures.Add($"{p}: {e.Message}");
            }
        }
        if (failures.Count > 0)
        {
            Log.Error($"Desktop: could not reset the progress: {string.Join("; ", failures)}");
            return false;
        }
        Log.Info($"Desktop: progress reset ({path})");
        return true;
    }

    /// <summary>Makes the screenshot's folder and checks a file can be written there; false with a message when not.</summary>
    private static bool CanWriteScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (Directory.Exists(path)) throw new IOException("it is a folder");
            bool existed = File.Exists(path);
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { }
            if (!existed) File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    private int RunWindow()
    {
        using var textures = new TextureLibrary();
        using var fonts = new FontLibrary();
        var text = new TextRenderer(fonts);
        using var renderer = new SceneRenderer(textures);
        var ui = new UiRenderer(textures, text);
        var messages = new HostMessages(text);
        var input = new PointerFeed(options.Input);

        // A scene's objects wake at the end of the step that loads it, but its first-frame callbacks (which place
        // the cameras and the army) run in the next step; a frame drawn in between would flash a half-built scene.
        bool sceneJustLoaded = false;
        SceneManager.SceneLoaded += (_, _) => sceneJustLoaded = true;

        bool game = !options.Demo;
        var clock = Stopwatch.StartNew();
        double lastStart = 0;
        bool fixedStep = options.Frames is not null;
        int frame = 0;
        // The fault boundary: whatever escapes the start of the game or a frame ends the run here, reported once.
        try
        {
            if (options.FailAtFrame is { } failAt) DeliberateFailure.Add(failAt);
            if (game) GameBoot.Start();
            else Demo.DemoScene.Build();

            while (!Raylib.WindowShouldClose())
            {
                frame++;
                double start = clock.Elapsed.TotalSeconds;
                float dt = fixedStep ? FixedFrameTime : (float)Math.Clamp(start - lastStart, 0, 0.1);
                double interval = frame == 1 ? 0 : (start - lastStart) * 1000;
                lastStart = start;

                if (frame == options.ResizeAtFrame)
                {
                    Raylib.SetWindowSize(options.ResizeTo.Width, options.ResizeTo.Height);
                    Raylib.PollInputEvents(); // the new size arrives with the window's events
                }
                UpdateScreen();
                foreach (var e in input.Collect(frame)) Deliver(e);
                sceneJustLoaded = false;
                World.Step(dt);

                bool last = options.Frames is { } n && frame >= n;
                bool draw = !sceneJustLoaded || last;
                bool shotFailed = false;
                if (draw)
                {
                    SceneCollector.Collect(_scene);
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                    int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                    renderer.Draw(_scene, w, h, text);
                    ui.Draw();
                    if (_notSaved is { } reason)
                        messages.DrawBanner($"Progress will not be saved this run: {reason}.", w, h, BannerOpacity(frame * (double)FixedFrameTime, clock.Elapsed.TotalSeconds, fixedStep));
                    shotFailed = last && options.ScreenshotPath is { } shot && !SaveScreenshot(shot);
                    Raylib.EndDrawing();
                }
                else Raylib.PollInputEvents(); // what EndDrawing would have done for the window and the devices

                _stats.AddFrame((clock.Elapsed.TotalSeconds - start) * 1000, interval);
                if (draw)
                {
                    _stats.DrawCalls = renderer.DrawCalls;
                    _stats.Meshes = _scene.Meshes.Count;
                    _stats.MarkFirstFrame();
                    if (game && GameBoot.IsLevelLoaded) _stats.MarkFirstLevelFrame(frame);
                }
                if (shotFailed) return Entry.ExitFailure;
                if (last) break;
                Pace(clock, start);
            }
            return 0;
        }
        catch (Exception error)
        {
            var fault = HostFault.From(error, frame, SceneManager.ActiveScene?.Path is { Length: > 0 } path ? path : SceneManager.ActiveScene?.Name ?? "");
            Report(fault, error, frame);
            ShowFault(messages, fault);
            return fault.ExitCode;
        }
    }

    /// <summary>The banner shows for the first seconds of the run and fades out over the last of them.</summary>
    private static float BannerOpacity(double fixedSeconds, double realSeconds, bool fixedStep)
    {
        const double Shown = 6, Fade = 1;
        double t = fixedStep ? fixedSeconds : realSeconds;
        return (float)Math.Clamp((Shown - t) / Fade, 0, 1);
    }

    /// <summary>One line to the console and the log; the frame, the scene and the stack trace to the log file only.</summary>
    private void Report(HostFault fault, Exception error, int frame)
    {
        Log.Error(fault.LogLine);
        _logFile?.Write(LogLevel.Error, $"Desktop: stopped {(frame == 0 ? "while starting" : $"in frame {frame}")} (scene {SceneManager.ActiveScene?.Path}); the trace follows.\n{error}");
        if (_logFile is { IsWriting: true } file) Console.Error.WriteLine($"The details are in {file.FilePath}.");
    }

    /// <summary>Shows the error in the window until the player closes it or presses a key; a run with --frames shows
    /// it for one frame (and writes it as the screenshot, when one is asked for).</summary>
    private void ShowFault(HostMessages messages, HostFault fault)
    {
        bool automated = options.Frames is not null;
        string hint = fault.ExitCode == Entry.ExitContent
            ? "Mend the file and start the game again. Press any key or close the window to quit."
            : $"The details are in {_logFile?.FilePath ?? "the log"}. Press any key or close the window to quit.";
        try
        {
            var shown = Stopwatch.StartNew();
            while (!Raylib.WindowShouldClose())
            {
                Raylib.BeginDrawing();
                messages.DrawFault(fault.Title, fault.Message, hint, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (automated && options.ScreenshotPath is { } shot) SaveScreenshot(shot);
                Raylib.EndDrawing();
                if (automated) break;
                // A press still held from the game must not close the message at once.
                if (shown.Elapsed.TotalSeconds > 0.5 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
                Thread.Sleep(15);
            }
        }
        catch (Exception drawError)
        {
            // The report is already in the log and on the console; a window that cannot draw it changes nothing.
            Log.Warning($"Desktop: could not show the error in the window: {drawError.Message}");
        }
    }

    private static void Deliver(PointerEvent e)
    {
        switch (e.Action)
        {
            case PointerAction.Down: PointerInput.Down(e.PointerId, e.Position); break;
            case PointerAction.Move: PointerInput.Move(e.PointerId, e.Position); break;
            case PointerAction.Up: PointerInput.Up(e.PointerId, e.Position); break;
        }
    }

    private void Pace(Stopwatch clock, double frameStart)
    {
        if (options.Uncapped) return;
        int fps = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : DefaultFrameRate;
        double due = frameStart + 1.0 / fps;
        double left = due - clock.Elapsed.TotalSeconds;
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        while (clock.Elapsed.TotalSeconds < due) Thread.SpinWait(64);
    }

    private void UpdateScreen()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Screen.Width = w;
        Screen.Height = h;
        Screen.SafeArea = new Rect(0, 0, w, h);
        // Finding the window's monitor and its mode takes the display server several round trips (about 0.4 ms a
        // frame under a virtual screen); only a move or a resize can put the window on another monitor.
        var at = Raylib.GetWindowPosition();
        if (at == _dpiWindowAt && (w, h) == _dpiWindowSize) return;
        _dpiWindowAt = at;
        _dpiWindowSize = (w, h);
        int monitor = Raylib.GetCurrentMonitor();
        int mm = Raylib.GetMonitorPhysicalWidth(monitor);
        int px = Raylib.GetMonitorWidth(monitor);
        // Monitor pixels over its width in inches; 0 (unknown) when the monitor does not report its size.
        Screen.Dpi = mm > 0 && px > 0 ? px / (mm / 25.4f) : 0;
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG; false (with a message) when it cannot.</summary>
    private static bool SaveScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot write the screenshot {path}: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive(); // flush queued 2D shapes and text into the frame before reading it
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"cannot write the screenshot {path}");
        return ok;
    }
}
