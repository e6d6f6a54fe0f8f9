namespace Engine;

/// <summary>The run-time platforms a build can report.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    /// <summary>Tests and tools: the world runs without a window.</summary>
    Headless,
}

/// <summary>Facts about the running application.</summary>
public static class Application
{
    public const string GameName = "Phalanx March";

    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Headless;

    /// <summary>Always false: there is no authoring tool around this program.</summary>
    public static bool IsEditor => false;

    /// <summary>A developer's run (the desktop's --dev flag): menus offer developer tools, such as free gold. Never on
    /// in a player's game.</summary>
    public static bool IsDevelopmentBuild { get; set; }

    /// <summary>Frames per second the host aims for; -1 means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    private static readonly string DefaultVersion = ProductVersion(typeof(Application).Assembly);
    private static readonly string DefaultContentPath = ShippedContentPath(AppContext.BaseDirectory);

    /// <summary>The version the program was built as (a release names it: "1.4.0", "1.4.0-beta.2").</summary>
    public static string Version { get; set; } = DefaultVersion;

    /// <summary>The version an assembly was built with, without the build's source revision.</summary>
    internal static string ProductVersion(System.Reflection.Assembly assembly)
    {
        foreach (var a in assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false))
            if (a is System.Reflection.AssemblyInformationalVersionAttribute { InformationalVersion: { Length: > 0 } v })
                return v.Split('+')[0];
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    /// <summary>The content folder beside the program, or a macOS application bundle's: the program in
    /// Contents/MacOS, its data in Contents/Resources.</summary>
    internal static string ShippedContentPath(string programFolder)
    {
        var beside = Path.Combine(programFolder, "content");
        var bundled = Path.GetFullPath(Path.Combine(programFolder, "..", "Resources", "content"));
        return !Directory.Exists(beside) && Directory.Exists(bundled) ? bundled : beside;
    }

    private static string? _dataPath;

    /// <summary>The user's data folder for this game, where this desktop keeps it (<see cref="DataFolder"/>). Set it to
    /// move saves, logs and analytics elsewhere (the --data-dir flag, tests).</summary>
    public static string PersistentDataPath
    {
        get => _dataPath ??= DefaultDataPath();
        set => _dataPath = value;
    }

    public static string DefaultDataPath() => DataFolder.For(DetectDesktopPlatform(), UserFolders.OfThisUser());

    /// <summary>Folder of the content shipped with the program (scenes, module assets, clips).</summary>
    public static string ContentPath { get; set; } = DefaultContentPath;

    /// <summary>The content folder of the source tree this program was built from, while it is still there (a
    /// developer's checkout), else null. The shipped program plays from its own copy (<see cref="ContentPath"/>);
    /// the level checker and the live reload work on these files, the ones a designer edits.</summary>
    public static string? SourceContentPath
    {
        get
        {
            foreach (var a in typeof(Application).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false))
                if (a is System.Reflection.AssemblyMetadataAttribute { Key: "SourceContentPath", Value: { Length: > 0 } path } && Directory.Exists(path))
                    return Path.GetFullPath(path);
            return null;
        }
    }

    /// <summary>Every setting back to what a new process starts with.</summary>
    internal static void ResetState()
    {
        Platform = RuntimePlatform.Headless;
        TargetFrameRate = -1;
        IsDevelopmentBuild = false;
        Version = DefaultVersion;
        _dataPath = null;
        ContentPath = DefaultContentPath;
        IsQuitRequested = false;
        IsFocused = true;
        FocusChanged = null;
    }

    /// <summary>True once something asked the program to end; the host finishes the frame and closes.</summary>
    public static bool IsQuitRequested { get; private set; }

    public static void Quit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        Log.Info("Application: quit requested");
    }

    /// <summary>Whether the window has the player's attention (focused and not minimised). Starts true.</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>Raised with the new value when <see cref="IsFocused"/> changes.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>The host reports the window's focus; listeners hear only changes.</summary>
    public static void SetFocused(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }

    public static RuntimePlatform DetectDesktopPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}
