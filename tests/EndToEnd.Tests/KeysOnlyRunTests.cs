using Engine;

namespace EndToEnd.Tests;

/// <summary>
/// The whole game without a mouse, in the real window: from the splash to the shop, the tabs, the settings and a
/// run through a gate, paused, resumed and quit, by the keyboard alone and by the gamepad alone; then a restart on the
/// save, which holds what was done. The player is at Level 8 (the first with the shop's two tabs) with 500 gold.
/// </summary>
public class KeysOnlyRunTests
{
    // Level 8's first gate pair: Firerate on the left, Distance on the right, 24 units in. The menu is up from frame
    // 125 and its tabs answer once their opening switch has run (half a second).
    private const string ToTheShop = "170:Down;178:Down;186:Submit;194:Up;202:Submit";

    private static void AtLevel8(TempDir dir)
    {
        Directory.CreateDirectory(dir["data"]);
        using var save = SqliteKeyValueStore.Open(dir["data/save.db"]);
        save.SetInt("Morvelt.Brisko__LastSuccessfulLevelIndex", 7);
        save.SetInt("Morvelt.Brisko__LastSuccessfulVirtualLevelIndex", 7);
        save.SetInt("Morvelt.Brisko__DidCompleteAtLeastOnce", 1);
        save.SetFloat("Gold", 500);
    }

    /// <summary>"FRAME:WHAT" steps into an input script, with the keyboard's or the pad's names for the moves.</summary>
    private static string Script(bool pad, string steps) => string.Join(";", steps.Split(';').Select(step =>
    {
        var (at, what) = (step[..step.IndexOf(':')], step[(step.IndexOf(':') + 1)..]);
        string key = (pad, what) switch
        {
            (false, "Submit") => "Space",
            (true, "Submit") => "PadSouth",
            (false, "Back") => "Escape",
            (true, "Back") => "PadEast",
            (false, "Pause") => "P",
            (true, "Pause") => "PadStart",
            (true, "Up" or "Down" or "Left" or "Right") => "Pad" + what,
            _ => what,
        };
        return $"key@{at}:{key}";
    }));

    private static string Log(TempDir dir) => File.ReadAllText(dir["data/log.txt"]);

    private static void TookTheLeftGate(TempDir dir) =>
        Assert.Matches(@"Gate: the army took the Firerate gate at x -1\.\d", Log(dir));

    [Fact]
    public void By_the_keyboard_alone_a_player_shops_switches_tabs_rebinds_a_key_steers_with_it_pauses_and_quits_and_the_save_keeps_it()
    {
        using var dir = new TempDir();
        AtLevel8(dir);
        // Escape opens the settings on Close; up to the Controls tab; down to Steer left, whose wait takes J; P closes
        // the panel, the focus goes back to the tab it came from, up to Tap to play; J held steers into the left gate.
        var steps = ToTheShop + ";240:Back;248:Up;256:Up;264:Up;272:Up;280:Submit;288:Down;296:Down;304:Submit;312:J;320:Pause;328:Up;336:Submit;"
            + "700:Pause;740:Pause;760:Back;770:Back;780:Enter";
        var (run, _) = GameRunTests.RunGame(dir, 2000, Script(pad: false, steps) + ";key@350-410:J");
        Assert.Contains("Application: quit requested", Log(dir));
        TookTheLeftGate(dir);
        using (var save = SqliteKeyValueStore.Open(dir["data/save.db"]))
            Assert.Equal((0, 450f, "J"), (save.GetInt("Distance", -1), save.GetFloat("Gold"), save.GetString("KeyBinding.SteerLeft")));
        Assert.Equal(0, run.ExitCode);

        // The next start: J still steers left.
        File.Delete(dir["data/log.txt"]);
        GameRunTests.RunGame(dir, 600, "key@170:Space;key@180-240:J");
        TookTheLeftGate(dir);
        using (var save = SqliteKeyValueStore.Open(dir["data/save.db"]))
            Assert.Equal((0, "J"), (save.GetInt("Distance", -1), save.GetString("KeyBinding.SteerLeft")));
    }

    [Fact]
    public void By_the_gamepad_alone_a_player_shops_switches_tabs_changes_a_setting_steers_pauses_and_quits_and_the_save_keeps_it()
    {
        using var dir = new TempDir();
        AtLevel8(dir);
        // The back button opens the settings on Close; the stick pushed up twice and the d-pad twice reach the
        // Controls tab, right to Display, down to the gate colours and right to the colour-safe set; the start button
        // closes the panel; the stick steers into the left gate. A key binding needs a key, so the pad changes the
        // gate colours instead.
        var steps = ToTheShop + ";240:Back;264:Up;272:Up;280:Right;288:Submit;296:Down;304:Down;312:Right;320:Submit;328:Pause;336:Up;344:Submit;"
            + "700:Pause;740:Pause;760:Back;770:Back;780:Submit";
        var stick = "stick@248:0,-1;stick@251:0;stick@254:0,-0.9;stick@257:0;stick@360:-1;stick@420:0";
        GameRunTests.RunGame(dir, 2000, Script(pad: true, steps) + ";" + stick);
        Assert.Contains("Application: quit requested", Log(dir));
        TookTheLeftGate(dir);

        // The next start: the purchase and the colour-safe gates (blue glass and lintels up the track) are there.
        var (_, menu) = GameRunTests.RunGame(dir, 200, null);
        using (var save = SqliteKeyValueStore.Open(dir["data/save.db"]))
            Assert.Equal((0, 1), (save.GetInt("Distance", -1), save.GetInt("GateColours")));
        static bool SafeBlue((byte R, byte G, byte B, byte A) p) => p.B > 150 && p.R < 90 && p.G is > 60 and < 150;
        Assert.True(menu.Count(170, 140, 370, 260, SafeBlue) > 300, "no blue gates at the top of the track");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void At_the_largest_text_size_the_menu_the_tabs_and_the_end_panel_keep_their_text_in_its_place(int width, int height)
    {
        using var menuDir = new TempDir();
        using var tabsDir = new TempDir();
        using var endDir = new TempDir();
        foreach (var d in new[] { menuDir, tabsDir, endDir })
        {
            Directory.CreateDirectory(d["data"]);
            using var save = SqliteKeyValueStore.Open(d["data/save.db"]);
            save.SetInt("TextSize", 150);
        }
        AtLevel8(tabsDir);
        string[] size = ["--width", width.ToString(), "--height", height.ToString()];
        var (_, menu) = GameRunTests.RunGame(menuDir, 200, null, size);
        var (_, tabs) = GameRunTests.RunGame(tabsDir, 200, null, size);
        var (_, end) = GameRunTests.RunGame(endDir, 2580, "key@150:Space", size);
        float u = width / 1080f; // screen pixels per layout unit
        int X(float units) => (int)(units * u);
        static bool Text((byte R, byte G, byte B, byte A) p) => p.R > 215 && p.G > 215 && p.B > 215;

        // The title stops short of the gold counter (the air between them holds no white of the text).
        Assert.Equal(0, menu.Count(X(741), X(60), X(759), X(180), Text));
        // The shop's caption does not show between the tabs.
        Assert.Equal(0, tabs.Count(X(402), X(1920 - 24 - 560 + 20), X(418), X(1920 - 24 - 560 + 106), Text));
        // "Level Completed !" keeps off the ends of its ribbon.
        Assert.Equal(0, end.Count(X(52), X(370), X(88), X(550), Text));
        Assert.Equal(0, end.Count(X(992), X(370), X(1028), X(550), Text));
        Assert.True(end.Count(X(100), X(370), X(980), X(550), Text) > X(1000), "no title on the ribbon");
    }
}
