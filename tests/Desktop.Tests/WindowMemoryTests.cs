
namespace Desktop.Tests;

public class WindowMemoryTests
{
    private static readonly MonitorArea Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    public static TheoryData<WindowPlacement, MonitorArea[], (int, int, int, int)> Cases => new()
    {
        // Where it was, on the monitor it was on.
        { new(2000, 40, 540, 960, 1, false), [Left, Right], (2000, 40, 540, 960) },
        // Hanging over the bottom edge: pulled up inside.
        { new(100, 500, 540, 960, 0, false), [Left, Right], (100, 120, 540, 960) },
        // Its monitor is gone: centred on the first one.
        { new(2000, 40, 540, 960, 1, false), [Left], (690, 60, 540, 960) },
        // Taller than the monitor it lands on: shrunk to fit, keeping its shape.
        { new(0, 0, 1080, 1400, 0, false), [new MonitorArea(0, 0, 1280, 720)], (0, 0, 555, 720) },
        // Off every monitor, but its own still exists: centred there.
        { new(-5000, -5000, 540, 960, 1, false), [Left, Right], (2290, 32, 540, 960) },
        // No monitor information at all: as remembered.
        { new(10, 20, 540, 960, 0, false), [], (10, 20, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_window_is_put_back_inside_the_monitors_there_are_now(WindowPlacement saved, MonitorArea[] monitors, (int, int, int, int) expected) =>
        Assert.Equal(expected, WindowMemory.Fit(saved, monitors, 180, 320));

    [Fact]
    public void The_window_is_remembered_in_the_data_folder_and_a_damaged_file_is_ignored()
    {
        using var dir = new TempDir();
        Assert.Null(WindowMemory.Load(dir.Path));
        var placement = new WindowPlacement(10, 20, 600, 900, 1, true);
        WindowMemory.Save(dir.Path, placement);
        Assert.Equal(placement, WindowMemory.Load(dir.Path));

        File.WriteAllText(dir[WindowMemory.FileName], "{ \"width\": \"wide\" ");
        Assert.Null(WindowMemory.Load(dir.Path));
        File.WriteAllText(dir[WindowMemory.FileName], "{ \"width\": 0, \"height\": 900 }");
        Assert.Null(WindowMemory.Load(dir.Path));
    }
}
