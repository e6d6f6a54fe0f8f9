using System.Formats.Tar;
using System.IO.Compression;
using System.Security;

// A release is made on Linux or macOS (tools/release/release.sh): the archives keep Unix file modes.
[assembly: System.Runtime.Versioning.UnsupportedOSPlatform("windows")]

namespace ReleasePack;

/// <summary>
/// Turns the published build of one desktop into the archive its players download: a folder with PhalanxMarch.exe
/// in a .zip for Windows; a folder with the program, its menu entry, icon and a script that adds it to the menu in a
/// .tar.gz for Linux; the "Phalanx March.app" bundle in a .zip for macOS. Unix file modes are kept in every archive.
/// </summary>
public static class Packer
{
    public const string IcoName = "PhalanxMarch.ico";
    public const string IcnsName = "PhalanxMarch.icns";
    public const string ExecutableName = "PhalanxMarch";
    public const string BundleName = "Phalanx March.app";
    public const string BundleIdentifier = "com.morvelt.phalanxmarch";
    public const string MinimumMacOS = "14.0";
    public static readonly string[] Rids = ["linux-x64", "win-x64", "osx-x64", "osx-arm64"];

    public static string ArchiveName(string version, string rid) =>
        $"PhalanxMarch-{version}-{rid}{(rid.StartsWith("linux", StringComparison.Ordinal) ? ".tar.gz" : ".zip")}";

    /// <summary>Packs the build in <paramref name="published"/> for <paramref name="rid"/>; returns the archive's path.</summary>
    /// <param name="repo">The checkout: the menu entry, the icon and the menu script come from it.</param>
    /// <param name="icons">Where <see cref="Icons.Write"/> put the .ico and .icns.</param>
    public static string Pack(string rid, string version, string published, string icons, string repo, string outFolder)
    {
        if (!Rids.Contains(rid)) throw new ArgumentException($"no release is made for '{rid}' (only {string.Join(", ", Rids)})");
        if (!File.Exists(Path.Combine(published, rid.StartsWith("win", StringComparison.Ordinal) ? ExecutableName + ".exe" : ExecutableName)))
            throw new IOException($"{published} holds no published {rid} program");
        Directory.CreateDirectory(outFolder);
        var stage = Directory.CreateTempSubdirectory("pm-release-").FullName;
        try
        {
            var archive = Path.Combine(outFolder, ArchiveName(version, rid));
            File.Delete(archive);
            string root = $"PhalanxMarch-{version}-{rid}";
            switch (rid)
            {
                case "win-x64":
                    Copy(published, Path.Combine(stage, root));
                    File.Copy(Path.Combine(repo, "LICENSE"), Path.Combine(stage, root, "LICENSE.txt"));
                    Zip(stage, archive);
                    break;
                case "linux-x64":
                    var folder = Path.Combine(stage, root);
                    Copy(published, folder);
                    File.Copy(Path.Combine(repo, "LICENSE"), Path.Combine(folder, "LICENSE"));
                    File.Copy(Path.Combine(repo, "tools", "desktop", "phalanx-march.desktop"), Path.Combine(folder, "phalanx-march.desktop"));
                    File.Copy(Path.Combine(repo, "content", "icon.png"), Path.Combine(folder, "phalanx-march.png"));
                    var script = Path.Combine(folder, "add-to-menu.sh");
                    File.Copy(Path.Combine(repo, "tools", "release", "add-to-menu.sh"), script);
                    File.SetUnixFileMode(script, Executable);
                    TarGz(stage, archive);
                    break;
                default:
                    LayBundle(published, Path.Combine(stage, BundleName), version, Path.Combine(icons, IcnsName));
                    File.Copy(Path.Combine(repo, "LICENSE"), Path.Combine(stage, BundleName, "Contents", "Resources", "LICENSE"));
                    Zip(stage, archive);
                    break;
            }
            return archive;
        }
        finally
        {
            Directory.Delete(stage, recursive: true);
        }
    }

    private const UnixFileMode Executable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>A macOS application bundle: the program and its libraries in Contents/MacOS, the content and the
    /// icon in Contents/Resources, and Info.plist saying which is which.</summary>
    public static void LayBundle(string published, string bundle, string version, string icns)
    {
        var contents = Path.Combine(bundle, "Contents");
        var resources = Path.Combine(contents, "Resources");
        Directory.CreateDirectory(resources);
        foreach (var entry in Directory.EnumerateFileSystemEntries(published))
        {
            var name = Path.GetFileName(entry);
            if (name == "content") Copy(entry, Path.Combine(resources, "content"));
            else if (Directory.Exists(entry)) Copy(entry, Path.Combine(contents, "MacOS", name));
            else CopyFile(entry, Path.Combine(contents, "MacOS", name));
        }
        File.Copy(icns, Path.Combine(resources, IcnsName));
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(version));
        File.WriteAllText(Path.Combine(contents, "PkgInfo"), "APPL????");
    }

    /// <summary>The bundle's description. The system wants plain numbers as the bundle's versions, so a
    /// pre-release ("1.4.0-beta.2") is described by its numbers ("1.4.0").</summary>
    public static string InfoPlist(string version)
    {
        var numbers = version.Split('-', '+')[0];
        var entries = new (string Key, string? Value)[]
        {
            ("CFBundleDevelopmentRegion", "en"),
            ("CFBundleDisplayName", "Phalanx March"),
            ("CFBundleExecutable", ExecutableName),
            ("CFBundleIconFile", IcnsName),
            ("CFBundleIdentifier", BundleIdentifier),
            ("CFBundleInfoDictionaryVersion", "6.0"),
            ("CFBundleName", "Phalanx March"),
            ("CFBundlePackageType", "APPL"),
            ("CFBundleShortVersionString", numbers),
            ("CFBundleVersion", numbers),
            ("LSApplicationCategoryType", "public.app-category.action-games"),
            ("LSMinimumSystemVersion", MinimumMacOS),
            ("NSHighResolutionCapable", null),
        };
        var text = new System.Text.StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<plist version=\"1.0\">\n<dict>\n");
        foreach (var (key, value) in entries)
            text.Append($"  <key>{key}</key>\n  {(value is null ? "<true/>" : $"<string>{SecurityElement.Escape(value)}</string>")}\n");
        return text.Append("</dict>\n</plist>\n").ToString();
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        foreach (var file in Directory.EnumerateFiles(from)) CopyFile(file, Path.Combine(to, Path.GetFileName(file)));
    }

    private static void CopyFile(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to);
        File.SetUnixFileMode(to, File.GetUnixFileMode(from));
    }

    /// <summary>Everything under <paramref name="stage"/>, in name order, each entry with its Unix mode (so the
    /// executables stay executable where they are unpacked).</summary>
    private static void Zip(string stage, string archive)
    {
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var path in Directory.EnumerateFileSystemEntries(stage, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(stage, path).Replace(Path.DirectorySeparatorChar, '/');
            bool folder = Directory.Exists(path);
            var entry = zip.CreateEntry(folder ? name + "/" : name, CompressionLevel.SmallestSize);
            var mode = File.GetUnixFileMode(path);
            entry.ExternalAttributes = (int)(((folder ? 0x4000u : 0x8000u) | (uint)mode) << 16) | (folder ? 0x10 : 0);
            entry.LastWriteTime = File.GetLastWriteTime(path);
            if (folder) continue;
            using var from = File.OpenRead(path);
            using var into = entry.Open();
            from.CopyTo(into);
        }
    }

    private static void TarGz(string stage, string archive)
    {
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        TarFile.CreateFromDirectory(stage, gzip, includeBaseDirectory: false);
    }
}
