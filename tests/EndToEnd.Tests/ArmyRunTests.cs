using Engine;

namespace EndToEnd.Tests;

/// <summary>
/// The army in the real window: a player past the shieldmen's first level, with troops and levels bought, sees the
/// army on its display spots facing the menu with a read-out over each group; after the tap it marches in formation
/// and throws spears in arcs at the targets on its track.
/// </summary>
public class ArmyRunTests
{
    private const int MenuFrame = 150;
    private const string Tap = "tap@150:270,420";
    private const int MarchFrame = 310;

    // Bronze armour and the army's blue, apart from the sand, the sky and the water.
    private static bool Bronze((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G is > 70 and < 150 && p.B < 80 && p.R > p.G + 50;
    private static bool White((byte R, byte G, byte B, byte A) p) => p.R > 235 && p.G > 235 && p.B > 235;
    // A flying spear's shaft: dark wood, much darker than the sand it crosses.
    private static bool SpearWood((byte R, byte G, byte B, byte A) p) => p.R is > 40 and < 140 && p.G is > 20 and < 95 && p.B < 60 && p.R > p.B + 25;

    /// <summary>A copy of the program whose first level after the tutorial has two rows of gates to throw at, and a
    /// save that comes back to it as the 11th level played: eight spearmen and four shieldmen, bronze in the first era.</summary>
    private static string Prepare(TempDir dir)
    {
        var program = ProgramRun.CopyProgram(dir["program"]);
        var level = dir["program/content/Scenes/Levels/Era0_Level_1.json"];
        File.WriteAllText(level, """
            {
              "placements": [
                { "template": "LevelBase", "id": "base", "settings": { "trackLength": 200 } },
                { "template": "Gate", "id": "a", "position": [-1.5, 0, 19], "settings": { "type": "Firerate", "value": 2, "pair": "#b" } },
                { "template": "Gate", "id": "b", "position": [1.5, 0, 19], "settings": { "type": "Distance", "value": 1 } }
              ]
            }
            """);
        Directory.CreateDirectory(dir["data"]);
        using var save = SqliteKeyValueStore.Open(dir["data/save.db"]);
        save.SetInt("Morvelt.Brisko__LastSuccessfulLevelIndex", 0);
        save.SetInt("Morvelt.Brisko__LastSuccessfulVirtualLevelIndex", 9);
        save.SetInt("SpearmenCount", 5);
        save.SetInt("ShieldmenCount", 2);
        save.SetInt("SpearmenLvl", 3);
        save.SetInt("ShieldmenLvl", 3);
        return program;
    }

    private static Picture Run(TempDir dir, string program, int frames, string? input)
    {
        var args = new List<string> { "--data-dir", dir["data"], "--frames", frames.ToString(), "--uncapped", "--seed", "7", "--screenshot", dir["shot.png"] };
        if (input is not null) args.AddRange(["--input", input]);
        var run = ProgramRun.UnderXvfb(program, false, args.ToArray());
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        return Png.Read(dir["shot.png"]);
    }

    [Fact]
    public void The_menu_shows_the_army_facing_it_with_its_read_outs_and_after_the_tap_it_marches_and_throws_in_arcs()
    {
        using var menuDir = new TempDir();
        using var marchDir = new TempDir();
        var menu = Run(menuDir, Prepare(menuDir), MenuFrame, null);
        var march = Run(marchDir, Prepare(marchDir), MarchFrame, Tap);
        int w = menu.Width, h = menu.Height;

        // The menu: the spearmen's group on the left, the shieldmen's on the right, each under its "Power" line.
        Assert.True(menu.Count(0, h * 32 / 100, w / 2, h * 55 / 100, Bronze) > 6000, "no spearmen on the left of the menu");
        Assert.True(menu.Count(w / 2, h * 32 / 100, w, h * 55 / 100, Bronze) > 6000, "no shieldmen on the right of the menu");
        Assert.True(menu.Count(0, h * 24 / 100, w / 2, h * 33 / 100, White) > 800, "no read-out over the spearmen");
        Assert.True(menu.Count(w / 2, h * 24 / 100, w, h * 33 / 100, White) > 800, "no read-out over the shieldmen");

        // The march: the army in the lower middle as one block, facing away, and spears in the air ahead of it.
        double centre = march.MeanX(0, h * 55 / 100, w, h * 85 / 100, Bronze);
        Assert.InRange(centre, w * 0.4, w * 0.6);
        Assert.True(march.Count(w / 4, h * 55 / 100, w * 3 / 4, h * 85 / 100, Bronze) > 6000, "no army marching in the lower middle");
        Assert.True(march.Count(0, h * 55 / 100, w / 5, h * 85 / 100, Bronze) < 200, "the army should march together, not spread to the edge");
        // Between the army and the gates it throws at, in the air and stuck in them.
        int spears = march.Count(w / 5, h * 30 / 100, w * 4 / 5, h * 56 / 100, SpearWood);
        Assert.True(spears > 200, $"no spears in flight ahead of the army ({spears} spear pixels)");
    }
}
