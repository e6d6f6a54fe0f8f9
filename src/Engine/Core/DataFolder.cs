namespace Engine;

/// <summary>The folders of a user's account that the game's data folder is found from.</summary>
/// <param name="Home">The home folder.</param>
/// <param name="AppData">Windows: the roaming application data folder (%APPDATA%); null elsewhere.</param>
/// <param name="XdgDataHome">Linux: $XDG_DATA_HOME, as set (it counts only when it is an absolute path).</param>
public readonly record struct UserFolders(string Home, string? AppData, string? XdgDataHome)
{
    /// <summary>The folders of the user running this process.</summary>
    public static UserFolders OfThisUser() => new(
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData) : null,
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
}

/// <summary>
/// Where each desktop keeps a program's data: %APPDATA%\PhalanxMarch on Windows, ~/Library/Application Support/Phalanx
/// March on macOS, $XDG_DATA_HOME/phalanx-march (else ~/.local/share/phalanx-march) on Linux. The platform and the
/// user's folders are given, and paths are joined the way the platform writes them, so every desktop's answer can
/// be checked on any of them.
/// </summary>
public static class DataFolder
{
    public const string WindowsName = "PhalanxMarch";
    public const string MacName = "Phalanx March";
    public const string LinuxName = "phalanx-march";

    public static string For(RuntimePlatform platform, UserFolders user) => platform switch
    {
        RuntimePlatform.WindowsPlayer => Join('\\',
            IsWindowsRooted(user.AppData) ? user.AppData! : Join('\\', user.Home, "AppData", "Roaming"), WindowsName),
        RuntimePlatform.OSXPlayer => Join('/', user.Home, "Library", "Application Support", MacName),
        _ => Join('/', user.XdgDataHome is { Length: > 1 } xdg && xdg[0] == '/' ? xdg : Join('/', user.Home, ".local", "share"), LinuxName),
    };

    // A drive ("C:\", "C:/") or a share ("\\server\share"); "C:folder" is relative to a drive's current folder.
    private static bool IsWindowsRooted(string? path) => path is { Length: >= 3 } p
        && ((char.IsAsciiLetter(p[0]) && p[1] == ':' && p[2] is '\\' or '/') || p.StartsWith(@"\\", StringComparison.Ordinal));

    private static string Join(char separator, string root, params string[] parts)
    {
        var path = root.TrimEnd('/', separator);
        foreach (var part in parts) path += separator + part;
        return path;
    }
}
