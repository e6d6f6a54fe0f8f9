using Engine;

namespace EndToEnd.Tests;

/// <summary>
/// The tutorial played to its end in the real window: the army marches past the end line into the pillars, the end
/// panel shows what it earned, and its next button brings Level 1's menu with the gold saved.
/// </summary>
public class LevelEndWindowTests
{
    // With a fixed step and seed the tutorial ends at frame 2500 (the army's last spearman falls among the pillars).
    private const string Start = "tap@150:270,300";
    private const string PressNext = "tap@2560:270,552";

    private static bool RibbonGold((byte R, byte G, byte B, byte A) p) => p.R > 230 && p.G is > 170 and < 215 && p.B < 90;
    private static bool ButtonGreen((byte R, byte G, byte B, byte A) p) => p.G > 170 && p.R < 120 && p.B is > 80 and < 140;
    private static bool PlateWhite((byte R, byte G, byte B, byte A) p) => p.R > 235 && p.G > 235 && p.B > 235;

    [Fact]
    public void The_tutorial_ends_on_the_panel_and_next_opens_level_1s_menu()
    {
        using var ended = new TempDir();
        using var next = new TempDir();
        var (_, panel) = GameRunTests.RunGame(ended, 2580, Start);
        var (_, menu) = GameRunTests.RunGame(next, 2760, Start + ";" + PressNext);

        var log = File.ReadAllText(ended["data/log.txt"]);
        Assert.Contains("EndingManager: Level Completed ! +", log);
        // The card: its gold title ribbon across the upper third and the big green next button under the gold line.
        Assert.True(panel.Count(30, 185, 510, 275, RibbonGold) > 25000, "no title ribbon on the end panel");
        Assert.True(panel.Count(110, 505, 430, 600, ButtonGreen) > 15000, "no next button on the end panel");
        Assert.True(panel.Count(130, 350, 220, 435, GameRunTests.Coin) > 2500, "no coin beside the gold earned");

        var nextLog = File.ReadAllText(next["data/log.txt"]);
        Assert.Contains("Loading Levels/Era0_Level_1.json", nextLog);
        Assert.DoesNotContain("Loading Levels/Era0_Level_2.json", nextLog);
        Assert.True(menu.Count(30, 185, 510, 275, RibbonGold) < 500, "the end panel is still up");
        Assert.True(menu.Count(20, 730, 520, 930, PlateWhite) > 12000, "no shop buttons in Level 1's menu");
        using var save = SqliteKeyValueStore.Open(next["data/save.db"]);
        Assert.Equal(0, save.GetInt("Morvelt.Brisko__LastSuccessfulLevelIndex", -1));
        Assert.True(save.GetFloat("Gold") > 100f, $"the gold earned was not saved: {save.GetFloat("Gold")}");
    }
}
