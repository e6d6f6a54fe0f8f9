/*
 * Checks the finished release archives from the outside: file names and places, permissions,
 * binary headers and desktop metadata. The shared ReleaseBuild supplies the paths, both of the
 * archives and of their unpacked folders, and Binaries reads processor, subsystem and resource
 * types from raw bytes. One test covers what the desktops have in common, and the others cover
 * Windows, Linux and the two macOS processors. The Linux and macOS tests read Unix file modes,
 * which .NET does not support on Windows.
 */
using System.IO.Compression;
using System.Xml.Linq;

namespace Release.Tests;

/// <summary>Each archive of a release holds what its desktop's players need, where that desktop looks for it.</summary>
[Collection(ReleaseCollection.Name)]
public class ArchiveTests(ReleaseBuild release)
{
    /// <summary>
    /// The three execute bits, octal 111; comparing a masked mode with the whole mask demands all
    /// of them, not just one.
    /// </summary>
    private const UnixFileMode AnyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    [Fact]
    public void The_release_makes_one_archive_per_desktop_and_each_carries_the_content()
    {
        // Sorted on both sides because the order of GetFiles is not guaranteed; equality also
        // fails on a stray extra file in the folder.
        Assert.Equal(ReleaseBuild.Rids.Select(r => Path.GetFileName(release.ArchivePath(r))).Order(),
            Directory.GetFiles(release.Archives).Select(Path.GetFileName).Order());
        foreach (var rid in ReleaseBuild.Rids)
        {
            // A macOS bundle keeps its content under Contents/Resources, while on the other
            // desktops it lies beside the program.
            var content = rid.StartsWith("osx", StringComparison.Ordinal)
                ? Path.Combine(release.Unpacked(rid), "Phalanx March.app", "Contents", "Resources", "content")
                : Path.Combine(release.ProgramFolder(rid), "content");
            foreach (var file in new[] { "Scenes/BuildList.json", "Resources/ModuleRegistry.json", "Fonts/DejaVuSans-Bold.ttf", "Fonts/LICENSE.txt", "icon.png" })
                Assert.True(File.Exists(Path.Combine(content, file)), $"{rid}: content/{file} is missing");
            Assert.NotEmpty(Directory.GetFiles(Path.Combine(content, "Music"), "*.ogg"));
            // On macOS the path climbs out of content, so the licence is expected at
            // Contents/Resources/LICENSE.
            var licence = rid switch
            {
                "win-x64" => Path.Combine(release.ProgramFolder(rid), "LICENSE.txt"),
                "linux-x64" => Path.Combine(release.ProgramFolder(rid), "LICENSE"),
                _ => Path.Combine(content, "..", "LICENSE"),
            };
            Assert.True(File.Exists(licence), $"{rid}: the licence is missing");
        }
    }

    [Fact]
    public void The_Windows_archive_holds_a_windowed_64_bit_program_with_its_icon()
    {
        var folder = release.ProgramFolder("win-x64");
        var exe = File.ReadAllBytes(Path.Combine(folder, "PhalanxMarch.exe"));
        // The GUI subsystem keeps Windows from opening a console window beside the game.
        Assert.Equal((Binaries.PeX64, Binaries.WindowsGui), Binaries.Pe(exe));
        var resources = Binaries.ResourceTypes(exe);
        // A group icon only lists the sizes on offer and the icon resources hold the images, so
        // the program needs both kinds.
        Assert.Contains(Binaries.ResourceGroupIcon, resources);
        Assert.Contains(Binaries.ResourceIcon, resources);
        // A 64-bit process cannot load a library built for another processor, so the native
        // libraries are checked as well; only their machine matters, not their subsystem.
        foreach (var native in new[] { "raylib.dll", "e_sqlite3.dll", "coreclr.dll" })
            Assert.Equal(Binaries.PeX64, Binaries.Pe(File.ReadAllBytes(Path.Combine(folder, native))).Machine);
    }

    [Fact]
    public void The_Linux_archive_holds_the_program_its_menu_entry_and_icon_executable_where_they_must_be()
    {
        var folder = release.ProgramFolder("linux-x64");
        foreach (var program in new[] { "PhalanxMarch", "add-to-menu.sh" })
            Assert.NotEqual(0, (int)(File.GetUnixFileMode(Path.Combine(folder, program)) & UnixFileMode.UserExecute));
        Assert.True(File.ReadAllBytes(Path.Combine(folder, "PhalanxMarch")).AsSpan(0, 4).SequenceEqual("\u007FELF"u8), "the program is not a Linux one");
        var entry = File.ReadAllText(Path.Combine(folder, "phalanx-march.desktop"));
        Assert.Contains("[Desktop Entry]", entry);
        Assert.Contains("Icon=phalanx-march", entry);
        Assert.Equal(File.ReadAllBytes(Path.Combine(ReleaseBuild.RepoRoot, "content", "icon.png")), File.ReadAllBytes(Path.Combine(folder, "phalanx-march.png")));

        // The script puts the entry, started from where the folder is, and the icon in the user's menu.
        using var home = new TempDir();
        // Pointing XDG_DATA_HOME at the temporary folder keeps the script out of the real menu of
        // whoever runs the tests.
        var (code, output) = ReleaseBuild.Run("env", "XDG_DATA_HOME=" + home.Path, Path.Combine(folder, "add-to-menu.sh"));
        Assert.True(code == 0, output);
        var added = File.ReadAllText(home["applications/phalanx-march.desktop"]);
        // The newlines on both sides pin the whole line, so extra arguments or a carriage return
        // would fail. The quotes keep a folder with spaces in its name as one word.
        Assert.Contains($"\nExec=\"{folder}/PhalanxMarch\"\n", added);
        // A menu shows the entry only when the program it tries is there.
        Assert.Contains($"\nTryExec={folder}/PhalanxMarch\n", added);
        Assert.True(File.Exists(home["icons/hicolor/256x256/apps/phalanx-march.png"]));
    }

    [Theory]
    [InlineData("osx-x64", Binaries.MachX64)]
    [InlineData("osx-arm64", Binaries.MachArm64)]
    public void A_macOS_archive_holds_an_application_bundle_for_its_processor(string rid, int processor)
    {
        var contents = Path.Combine(release.Unpacked(rid), "Phalanx March.app", "Contents");
        var plist = InfoPlist(Path.Combine(contents, "Info.plist"));
        Assert.Equal("PhalanxMarch", plist["CFBundleExecutable"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("Phalanx March", plist["CFBundleName"]);
        // Asks for at least two lowercase parts joined by dots: "a.b" passes, while "a", "A.b" and
        // "a.b1" fail.
        Assert.Matches(@"^[a-z]+(\.[a-z]+)+$", plist["CFBundleIdentifier"]);
        // The system takes plain numbers only: a pre-release is described by its numbers.
        Assert.Equal("0.0.0", plist["CFBundleShortVersionString"]);
        Assert.Equal("0.0.0", plist["CFBundleVersion"]);
        Assert.Equal("14.0", plist["LSMinimumSystemVersion"]);
        Assert.Equal("true", plist["NSHighResolutionCapable"]);
        // The plist value is used as the exact file name, so it must include the extension if the
        // file has one.
        var icon = File.ReadAllBytes(Path.Combine(contents, "Resources", plist["CFBundleIconFile"]));
        Assert.True(icon.AsSpan(0, 4).SequenceEqual("icns"u8), "the bundle's icon is not an .icns file");

        var program = Path.Combine(contents, "MacOS", plist["CFBundleExecutable"]);
        Assert.Equal(AnyExecute, File.GetUnixFileMode(program) & AnyExecute);
        // The zip itself says so, for the unpacking tools that read the mode from it.
        using (var zip = ZipFile.OpenRead(release.ArchivePath(rid)))
        {
            var entry = zip.GetEntry("Phalanx March.app/Contents/MacOS/PhalanxMarch")!;
            // The high 16 bits hold the Unix mode. A regular file with mode 755 has 0x81ED there;
            // the mask drops the file type and any sign bits from the shift, leaving 0x1ED.
            Assert.Equal(0b111_101_101, (entry.ExternalAttributes >> 16) & 0b111_111_111); // rwxr-xr-x
        }
        // Contains also accepts a universal file that lists this processor among others; a file
        // that is not Mach-O yields an empty list and fails.
        foreach (var native in new[] { "PhalanxMarch", "libraylib.dylib", "libe_sqlite3.dylib", "libcoreclr.dylib", "libSystem.Native.dylib" })
            Assert.Contains(processor, Binaries.MachProcessors(File.ReadAllBytes(Path.Combine(contents, "MacOS", native))));
        Assert.False(Directory.Exists(Path.Combine(contents, "MacOS", "content")), "the content belongs in Contents/Resources");
    }

    /// <summary>
    /// Flattens the top-level dict into text pairs. Looking up a key the plist lacks throws, which
    /// fails the test that asked for it.
    /// </summary>
    private static Dictionary<string, string> InfoPlist(string path)
    {
        var dict = XDocument.Load(path).Root!.Element("dict")!.Elements().ToList();
        var result = new Dictionary<string, string>();
        // Keys and values alternate as siblings, hence steps of two. Booleans are empty elements,
        // so <true/> has no text and its element name, "true", is stored instead.
        for (int i = 0; i + 1 < dict.Count; i += 2)
            result[dict[i].Value] = dict[i + 1].Name.LocalName is "true" or "false" ? dict[i + 1].Name.LocalName : dict[i + 1].Value;
        return result;
    }
}
