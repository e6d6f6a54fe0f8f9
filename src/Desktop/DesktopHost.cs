using System.Diagnostics;
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The desktop program: a window, the engine's frame loop, the renderer, input from the pointer, keys and a gamepad
/// (or a script), and the audio device. One frame: read input → window changes → <see cref="World.Step"/> → collect
/// the rendering model → draw → pace.
/// </summary>
internal sealed class DesktopHost(HostOptions options)
{
    public const int DefaultFrameRate = 60;
    public const float FixedFrameTime = 1f / 60f;

    private readonly FrameStats _stats = new();
    // Why progress is not saved this run (a banner says so at the start), or null.
    private string? _notSaved;
    // A save that fails while the game runs (a disk that fills up): the banner that says so, and when it works again.
    private readonly SaveNotice _saveNotice = new();
    private GameStart? _start;
    private FileLogSink? _logFile;
    private GameWindow? _window;
    private InputRecorder? _recorder;
    private readonly FrameScene _scene = new();
    private readonly ScaledScene _scaled = new();
    private int _seed = 1;
    // Where the window was, and its size, when the screen's density was last read (NaN: not yet).
    private Vector2 _dpiWindowAt = new(float.NaN);
    private (int Width, int Height) _dpiWindowSize;

    /// <summary>Runs from a script or for a set number of frames: fixed steps, and the player's remembered window is
    /// neither used nor changed.</summary>
    private bool Automated => options.Frames is not null || options.Input is not null || options.Autoplay is not null;

    public int Run()
    {
        // The console shows what needs the player's attention; the log file keeps everything.
        Log.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        // Pixel work for the textures, done while the data folder, the save and the window are made.
        TextureLibrary.StartPreparing();
        // A screenshot that cannot be written is found now, not after the whole run.
        if (options.ScreenshotPath is { } shot && !CanWriteScreenshot(shot)) return Entry.ExitFailure;
        if (PrepareData(out var logFile, out var instance) is { } refused) return refused;
        ChooseContent();
        Application.Platform = Application.DetectDesktopPlatform();
        // A recording needs its seed to be played back, so a run that records always has one.
        int? seed = options.Seed ?? options.Input?.Seed ?? (options.RecordPath is null ? null : Environment.TickCount);
        if (seed is { } s) GameRandom.InitState(s);
        _seed = seed ?? 1;

        try
        {
            if (options.RecordPath is { } record && !StartRecording(record, seed ?? 0)) return Entry.ExitFailure;
            if (options.ResetProgress && !DeleteSave(SqliteKeyValueStore.DefaultPath)) return Entry.ExitFailure;
            _logFile = logFile;
            Application.IsDevelopmentBuild = options.Dev;
            // The save and the game start while the window opens; the first frame waits for them.
            _start = GameStart.Begin(game: !options.Demo, options.Level);
            return OpenWindowAndRun();
        }
        finally
        {
            _recorder?.Dispose();
            _start?.Settle();
            PlayerPrefs.Store = new InMemoryKeyValueStore();
            _start?.Store?.Dispose();
            Log.RemoveSink(logFile);
            logFile.Dispose();
            instance.Dispose();
        }
    }

    private bool StartRecording(string path, int seed)
    {
        try
        {
            _recorder = InputRecorder.Create(path, seed);
            Log.Info($"Desktop: recording the input to {path} (seed {seed})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Desktop: cannot write the recording {path}: {e.Message}");
            return false;
        }
    }

    private int OpenWindowAndRun()
    {
        NativeChatter.RouteLibraryLog();
        _window = GameWindow.Open((options.Width, options.Height), options.SizeGiven, Automated ? null : Application.PersistentDataPath);
        if (_window is null)
        {
            Log.Error("Desktop: could not open a window");
            Raylib.CloseWindow();
            return 1;
        }
        int exit;
        try
        {
            // Escape belongs to the game (menu, back); the window closes by its close button or the menu's Quit.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(0); // paced here, so the work of a frame can be measured apart from the wait
            Audio.Device = RaylibAudioDevice.OpenOrSilent();
            _recorder?.Begin((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), _window.IsFullscreen);
            exit = RunWindow(_window);
        }
        finally
        {
            _window.Remember();
            _window.Dispose();
            Audio.Shutdown();
            Raylib.CloseWindow();
        }
        if (options.Stats) Console.WriteLine(_stats.Report());
        return exit;
    }

    /// <summary>The content the game plays: --content's folder; under --watch without it, the source tree's content
    /// folder (the files a designer edits) when there is one; else the program's own copy.</summary>
    private void ChooseContent()
    {
        var content = options.PlayedContent;
        if (options.Watch && content is null)
            Log.Warning($"Desktop: --watch: the source tree's content folder is not there; watching the program's own copy in {Application.ContentPath}");
        if (content is not null) Application.ContentPath = content;
        if (options.Watch) Log.Info($"Desktop: playing the content in {Application.ContentPath}, reloading the level in play when its file changes");
    }

    /// <summary>The data folder, this copy's hold on it and the log; an exit code when the run cannot go on.</summary>
    private int? PrepareData(out FileLogSink logFile, out InstanceLock instance)
    {
        logFile = null!;
        instance = null!;
        if (options.DataDir is { } dir) Application.PersistentDataPath = dir;
        try
        {
            Directory.CreateDirectory(Application.PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"PhalanxMarch: {(options.DataDir is null ? "" : "--data-dir: ")}cannot use the data folder {Application.PersistentDataPath}: {e.Message}");
            return Entry.ExitFailure;
        }
        // Before the log: a second copy must neither share the save nor move the first one's log aside.
        if (InstanceLock.TryTake(Application.PersistentDataPath) is not { } held)
        {
            Console.Error.WriteLine($"{Application.GameName} is already running on the data folder {Application.PersistentDataPath}.");
            return Entry.ExitAlreadyRunning;
        }
        instance = held;
        logFile = FileLogSink.Start(Application.PersistentDataPath);
        // Without a log file the console is the only record: it shows everything then.
        if (!logFile.IsWriting) Log.ConsoleLevel = LogLevel.Info;
        Log.Info($"{Application.GameName} {Application.Version} on {Application.DetectDesktopPlatform()}, data in {Application.PersistentDataPath}");
        return null;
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
            Console.Error.WriteLine($"PhalanxMarch: --screenshot: cannot write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    private int RunWindow(GameWindow window)
    {
        using var textures = new TextureLibrary();
        using var fonts = new FontLibrary();
        var text = new TextRenderer(fonts);
        using var renderer = new SceneRenderer(textures);
        using var scaledScene = _scaled;
        var ui = new UiRenderer(textures, text);
        var messages = new HostMessages(text);
        var input = new InputSource(options.Input ?? (options.Autoplay is null ? null : InputScript.Silent()));
        // Made once the game has booted: it follows the game's events.
        Morvelt.Game.Autoplay.AutoplayBot? bot = null;
        var controls = new Controls();
        var actions = new List<HostAction>();
        var recordedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        bool sceneJustLoaded = false;
        bool game = !options.Demo;
        LevelWatch? watch = null;
        var stateWatch = options.CheckState && game ? new StateWatch() : null;
        var clock = Stopwatch.StartNew();
        double lastStart = 0;
        // A script counts frames, and a recording must play back the same: both step a fixed time per frame.
        bool fixedStep = Automated || options.RecordPath is not null;
        int frame = 0;
        // The fault boundary: whatever escapes the start of the game or a frame ends the run here, reported once.
        try
        {
            // The world is the main thread's from here on.
            _start!.Join();
            _notSaved = (_start.Store as SqliteKeyValueStore)?.NotSavedReason;
            // A scene's objects wake at the end of the step that loads it, but its first-frame callbacks (which place
            // the cameras and the army) run in the next step; a frame drawn in between would flash a half-built scene.
            SceneManager.SceneLoaded += (_, _) => sceneJustLoaded = true;
            if (options.Watch && game) watch = new LevelWatch();
            if (options.FailAtFrame is { } failAt) DeliberateFailure.Add(failAt);
            if (!game) Demo.DemoScene.Build();
            if (game && options.Autoplay is { } temper) bot = new Morvelt.Game.Autoplay.AutoplayBot(temper, _seed);

            while (!Raylib.WindowShouldClose())
            {
                frame++;
                double start = clock.Elapsed.TotalSeconds;
                float dt = fixedStep ? FixedFrameTime : (float)Math.Clamp(start - lastStart, 0, 0.1);
                double interval = frame == 1 ? 0 : (start - lastStart) * 1000;
                lastStart = start;

                var fin = input.Collect(frame);
                if (frame == options.ResizeAtFrame) window.Resize(options.ResizeTo.Width, options.ResizeTo.Height);
                if (fin.Resize is { } size) window.Resize(size.Width, size.Height);
                if (fin.Fullscreen is { } full) window.SetFullscreen(full);
                actions.Clear();
                controls.Update(fin.Keys, fin.Stick, fin.PointerPressed, dt, actions);
                foreach (var action in actions) Act(action, window);
                AxisInput.Horizontal = controls.Axis;
                if (fin.Focus is { } focused)
                {
                    Application.SetFocused(focused);
                    AudioListener.Suspended = !focused;
                }
                var view = window.UpdateView();
                UpdateScreen(view);
                // The bot's finger, in the window's pixels as a real one would be, so a recording holds it too.
                if (bot is not null)
                    foreach (var t in bot.Think())
                        fin.Pointers.Add(new PointerEvent(t.Phase switch
                        {
                            Morvelt.Game.Autoplay.TouchPhase.Down => PointerAction.Down,
                            Morvelt.Game.Autoplay.TouchPhase.Move => PointerAction.Move,
                            _ => PointerAction.Up,
                        }, t.PointerId, t.Position + view.Position));
                if (_recorder is not null)
                {
                    var now = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    bool resized = now != recordedSize;
                    recordedSize = now;
                    _recorder.Record(frame, fin, resized && !window.IsFullscreen ? now : null);
                }
                // Window pixels to the game's: the view may sit in the middle of a fullscreen window.
                foreach (var e in fin.Pointers) Deliver(e with { Position = e.Position - view.Position });
                sceneJustLoaded = false;
                // Under --watch a bad edit of the level in play is shown and the game goes on; anything else stops as ever.
                if (watch is not null) watch.Step(frame, dt);
                else World.Step(dt);
                // The music streams are fed once a frame, in real time: a paused game holds its music itself.
                Audio.Update(dt);
                stateWatch?.Step(frame);
                double seconds = fixedStep ? frame * (double)FixedFrameTime : clock.Elapsed.TotalSeconds;
                _saveNotice.Update(_start.Store?.WriteFailure, seconds);

                bool last = (options.Frames is { } n && frame >= n) || fin.Quit || Application.IsQuitRequested;
                // A minimised window draws nothing and idles, while the game (paused in a run) keeps its clock.
                bool hidden = !fixedStep && Raylib.IsWindowMinimized();
                bool draw = (!sceneJustLoaded || last) && !hidden;
                bool shotFailed = false;
                if (draw)
                {
                    SceneCollector.Collect(_scene);
                    int w = (int)view.Width, h = (int)view.Height;
                    float scale = RenderScale();
                    if (scale < 1) DrawScaled(renderer, text, w, h, scale, null);
                    window.BeginGame();
                    Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                    if (scale < 1) _scaled.DrawOver(w, h);
                    else renderer.Draw(_scene, w, h, text);
                    ui.Draw();
                    if (_notSaved is { } reason)
                        messages.DrawBanner($"Progress will not be saved this run: {reason}.", w, h, BannerOpacity(frame * (double)FixedFrameTime, clock.Elapsed.TotalSeconds, fixedStep));
                    if (_saveNotice.Banner(seconds) is { } notice) messages.DrawBanner(notice.Text, w, h, notice.Opacity, notice.Good, notice.Thin);
                    if (watch?.Error is { } contentError) messages.DrawBanner(contentError, w, h, 1f);
                    window.EndGame();
                    shotFailed = last && options.ScreenshotPath is { } shot && !SaveScreenshot(shot);
                    GameWindow.Present();
                }
                else Raylib.PollInputEvents(); // what EndDrawing would have done for the window and the devices

                _stats.AddFrame((clock.Elapsed.TotalSeconds - start) * 1000, interval);
                if (draw)
                {
                    _stats.DrawCalls = renderer.DrawCalls;
                    _stats.Triangles = renderer.Triangles;
                    _stats.Meshes = _scene.Meshes.Count;
                    _stats.MarkFirstFrame();
                    if (game && GameBoot.IsLevelLoaded) _stats.MarkFirstLevelFrame(frame);
                }
                if (shotFailed) return Entry.ExitFailure;
                if (last)
                {
                    _stats.MarkEnd();
                    if (draw && options.Stats) CountFill(renderer, ui, text, (int)view.Width, (int)view.Height);
                    break;
                }
                Pace(clock, start);
                if (hidden) Thread.Sleep(50);
            }
            return stateWatch is null || stateWatch.Finish(frame) ? 0 : Entry.ExitFailure;
        }
        catch (Exception error)
        {
            var fault = HostFault.From(error, frame, SceneManager.ActiveScene?.Path is { Length: > 0 } path ? path : SceneManager.ActiveScene?.Name ?? "");
            Report(fault, error, frame);
            ShowFault(messages, fault);
            return fault.ExitCode;
        }
        finally
        {
            _recorder?.Finish(frame);
            bot?.Dispose();
            watch?.Dispose();
        }
    }

    /// <summary>The render scale the player chose, as a share of the view's size.</summary>
    private static float RenderScale() => Morvelt.Brisko.Persistence.PlayerSettings.RenderScale / 100f;

    /// <summary>Draws the 3D scene into the off-screen picture of the render scale (before the window's frame begins).</summary>
    private void DrawScaled(SceneRenderer renderer, TextRenderer text, int w, int h, float scale, Overdraw? counting)
    {
        _scaled.Begin(w, h, scale);
        Raylib.ClearBackground(counting is null ? Raylib_cs.Color.SkyBlue : Raylib_cs.Color.Black);
        counting?.Begin();
        renderer.Counting = counting;
        renderer.Draw(_scene, _scaled.Width, _scaled.Height, text, scale);
        renderer.Counting = null;
        counting?.End();
        _scaled.End();
    }

    /// <summary>Draws the last frame again counting the pixels it writes (see <see cref="Overdraw"/>), the 3D scene and
    /// the interface apart, for the figures at exit; at a render scale below 100 % the scene's picture is counted where
    /// it is drawn, and its stretch over the view as one write a pixel. The picture is not shown: the run ends after it.</summary>
    private void CountFill(SceneRenderer renderer, UiRenderer ui, TextRenderer text, int w, int h)
    {
        using var overdraw = new Overdraw();
        float scale = RenderScale();
        long scene = 0;
        if (scale < 1)
        {
            DrawScaled(renderer, text, w, h, scale, overdraw);
            scene = Overdraw.Read(_scaled.Texture) + (long)w * h;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (scale >= 1)
        {
            overdraw.Begin();
            renderer.Counting = overdraw;
            renderer.Draw(_scene, w, h, text);
            renderer.Counting = null;
            overdraw.End();
            scene = Overdraw.Read();
        }
        overdraw.Begin();
        ui.Draw();
        overdraw.End();
        long all = Overdraw.Read();
        Raylib.EndDrawing();
        _stats.SetFill(scene, all - (scale >= 1 ? scene : 0), (long)w * h);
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
        string hint = fault.ExitCode switch
        {
            Entry.ExitContent => "Mend the file and start the game again. Press any key or close the window to quit.",
            Entry.ExitUsage => "Start the game again with other options (--help lists them). Press any key or close the window to quit.",
            _ => $"The details are in {_logFile?.FilePath ?? "the log"}. Press any key or close the window to quit.",
        };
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

    /// <summary>Keys that press the interface's buttons go to the button on screen that carries them, or move and
    /// press the focus; Escape with nothing on screen to go back from (the splash) quits.</summary>
    private static void Act(HostAction action, GameWindow window)
    {
        switch (action)
        {
            case HostAction.ToggleFullscreen: window.ToggleFullscreen(); break;
            case HostAction.Submit: EventSystem.QueueSubmit(); break;
            case HostAction.FocusLeft: EventSystem.QueueNavigation(MoveDirection.Left); break;
            case HostAction.FocusRight: EventSystem.QueueNavigation(MoveDirection.Right); break;
            case HostAction.FocusUp: EventSystem.QueueNavigation(MoveDirection.Up); break;
            case HostAction.FocusDown: EventSystem.QueueNavigation(MoveDirection.Down); break;
            case HostAction.Pause: EventSystem.QueueShortcut(UiShortcut.Pause); break;
            case HostAction.Cancel:
                if (EventSystem.ShortcutTarget(UiShortcut.Cancel) is null) Application.Quit();
                else EventSystem.QueueShortcut(UiShortcut.Cancel);
                break;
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

    private void UpdateScreen(Rect view)
    {
        Screen.Width = (int)view.Width;
        Screen.Height = (int)view.Height;
        Screen.SafeArea = new Rect(0, 0, view.Width, view.Height);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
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
            Console.Error.WriteLine($"PhalanxMarch: --screenshot: cannot write the screenshot {path}: {e.Message}");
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
