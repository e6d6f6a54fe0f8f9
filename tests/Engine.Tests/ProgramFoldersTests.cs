using TestSupport;

namespace Engine.Tests;

public class ProgramFoldersTests
{
    public static TheoryData<RuntimePlatform, UserFolders, string> Cases => new()
    {
        { RuntimePlatform.WindowsPlayer, new(@"C:\Users\Ann", @"C:\Users\Ann\AppData\Roaming", null), @"C:\Users\Ann\AppData\Roaming\PhalanxMarch" },
        // Another drive, a trailing separator, forward slashes, a network share.
        { RuntimePlatform.WindowsPlayer, new(@"D:\Ann", @"D:\Profiles\Ann\Roaming\", null), @"D:\Profiles\Ann\Roaming\PhalanxMarch" },
        { RuntimePlatform.WindowsPlayer, new(@"C:\Users\Ann", "E:/Roaming", null), @"E:/Roaming\PhalanxMarch" },
        { RuntimePlatform.WindowsPlayer, new(@"C:\Users\Ann", @"\\server\profiles\ann", null), @"\\server\profiles\ann\PhalanxMarch" },
        // No usable application data folder (unset, or relative to a drive's current folder): under the home folder.
        { RuntimePlatform.WindowsPlayer, new(@"C:\Users\Ann", "", null), @"C:\Users\Ann\AppData\Roaming\PhalanxMarch" },
        { RuntimePlatform.WindowsPlayer, new(@"C:\Users\Ann", "C:Roaming", null), @"C:\Users\Ann\AppData\Roaming\PhalanxMarch" },
        // The drive's root as the home folder.
        { RuntimePlatform.WindowsPlayer, new(@"C:\", null, null), @"C:\AppData\Roaming\PhalanxMarch" },
        { RuntimePlatform.OSXPlayer, new("/Users/ann", null, "/ignored"), "/Users/ann/Library/Application Support/Phalanx March" },
        { RuntimePlatform.LinuxPlayer, new("/home/ann", null, null), "/home/ann/.local/share/phalanx-march" },
        { RuntimePlatform.LinuxPlayer, new("/home/ann", null, "/data/ann/"), "/data/ann/phalanx-march" },
        // A relative or blank XDG_DATA_HOME is to be ignored.
        { RuntimePlatform.LinuxPlayer, new("/home/ann", null, "data"), "/home/ann/.local/share/phalanx-march" },
        { RuntimePlatform.LinuxPlayer, new("/", null, " "), "/.local/share/phalanx-march" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_desktop_keeps_the_data_where_its_players_look_for_it(RuntimePlatform platform, UserFolders user, string expected) =>
        Assert.Equal(expected, DataFolder.For(platform, user));

    [Fact]
    public void The_shipped_content_is_found_beside_the_program_or_in_a_macOS_bundle_s_resources()
    {
        using var dir = new TempDir();
        var plain = Directory.CreateDirectory(dir["plain/content"]).Parent!.FullName;
        var macOS = Directory.CreateDirectory(dir["Game.app/Contents/MacOS"]).FullName;
        Directory.CreateDirectory(dir["Game.app/Contents/Resources/content"]);
        Assert.Equal(Path.Combine(plain, "content"), Application.ShippedContentPath(plain));
        Assert.Equal(dir["Game.app/Contents/Resources/content"], Application.ShippedContentPath(macOS + Path.DirectorySeparatorChar));
        // Nowhere at all: beside the program, where the error will name it.
        Assert.Equal(Path.Combine(dir["none"], "content"), Application.ShippedContentPath(dir["none"]));
    }
}
