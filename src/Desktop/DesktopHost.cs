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
    private readonly FrameScene _scene = new();
    // Where the window was, and its size, when the screen's density was last read (NaN: not yet).
    private Vector2 _dpiWindowAt = new(float.NaN);
    private (int Width, int Height) _dpiWindowSize;

    public int Run()
    {
        if (!PrepareData(out var store, out var logFile)) return 1;
        Application.Platform = Application.DetectDesktopPlatform();
        if (options.Seed is { } seed) GameRandom.InitState(seed);

        try
        {
            return OpenWindowAndRun();
        }
        finally
        {
            PlayerPrefs.Store = new InMemoryKeyValueStore();
            store.Dispose();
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

    private bool PrepareData(out IKeyValueStore store, out FileLogSink logFile)
    {
        store = null!;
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
        if (options.ResetProgress) DeleteSave(SqliteKeyValueStore.DefaultPath);
        store = SqliteKeyValueStore.Open(SqliteKeyValueStore.DefaultPath);
        PlayerPrefs.Store = store;
        return true;
    }

    /// <summary>Deletes the save file and its journal files; a missing file is not an error.</summary>
    public static void DeleteSave(string path)
    {
        foreach (var p in new[] { path, path + "-wal", path + "-shm" })
        {
            try
            {
                if (File.Exists(p)) File.Delete(p);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Desktop: could not delete {p}: {e.Message}");
            }
        }
        Log.Info($"Desktop: progress reset ({path})");
    }

    private int RunWindow()
    {
        using var textures = new TextureLibrary();
        using var fonts = new FontLibrary();
        var text = new TextRenderer(fonts);
        using var renderer = new SceneRenderer(textures);
        var ui = new UiRenderer(textures, text);
        var input = new PointerFeed(options.Input);

        // A scene's objects wake at the end of the step that loads it, but its first-frame callbacks (which place
        // the cameras and the army) run in the next step; a frame drawn in between would flash a half-built scene.
        bool sceneJustLoaded = false;
        SceneManager.SceneLoaded += (_, _) => sceneJustLoaded = true;

        bool game = !options.Demo;
        if (game) GameBoot.Start();
        else Demo.DemoScene.Build();

        var clock = Stopwatch.StartNew();
        double lastStart = 0;
        bool fixedStep = options.Frames is not null;
        int frame = 0;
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
            if (shotFailed) return 1;
            if (last) break;
            Pace(clock, start);
        }
        return 0;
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
