/*
 * Plays the shipped game headless with the autoplay bot and checks what its log and the world hold
 * afterwards. Each test boots the game or a chosen level, creates a bot and hands it to Play,
 * which alternates bot input with world steps until a condition holds or the time budget runs out.
 * The bot's log keeps one entry per level it enters, so a second entry proves that it left the
 * first level. Saved values such as the era must be written before the boot.
 */
using System.Numerics;
using Engine;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.Game;
using Morvelt.Game.Autoplay;
using Morvelt.Game.Templates;
using TestSupport;

namespace Game.Tests;

/// <summary>The autoplay bot on the shipped game, headless: it plays through the pointer path from the menu to the end
/// panel, shops, and makes the choices its temper stands for.</summary>
public sealed class AutoplayTests : WorldTest
{
    private static LevelBase Level => LevelBase.Active ?? throw new InvalidOperationException("no level base");

    /// <summary>Feeds the bot's events and steps until <paramref name="done"/> holds; every frame <paramref name="look"/> sees the world.</summary>
    private static void Play(AutoplayBot bot, Func<bool> done, int maxSeconds, Action? look = null)
    {
        // The budget counts 60 frames to a second, so 240 seconds allow 14,400 steps. The
        // condition is tested before each frame, so a condition that already holds costs no step.
        for (int i = 0; i < maxSeconds * 60 && !done(); i++)
        {
            // The input goes in before the step, so the frame that the bot decided on is the one
            // that sees its touch.
            Touch.Feed(bot.Think());
            Step();
            look?.Invoke();
        }
        // Asked once more, because the loop also ends when the frames run out.
        Assert.True(done(), $"not done after {maxSeconds} s of game time");
    }

    [Fact]
    public void The_clean_bot_plays_the_tutorial_and_a_later_level_each_to_its_end_panel()
    {
        GameStartup.Boot();
        using (var bot = new AutoplayBot(BotTemper.Clean))
        {
            // Collected over the frames because the run ends in the second level, where the
            // tutorial's panel can no longer be looked at.
            bool panelShown = false;
            Play(bot, () => bot.Log.Finished.Any() && bot.Log.Levels.Count >= 2, 240,
                () => panelShown |= LevelBase.Active?.EndPanel.Panel.GameObject.ActiveInHierarchy == true);
            var tutorial = bot.Log.Levels[0];
            Assert.True(panelShown);
            Assert.Equal(("Level_Tutorial", true), (tutorial.Scene, tutorial.Ended));
            Assert.True(tutorial.Purchases >= 1, "the tutorial's 100 gold buys something");
            Assert.True(tutorial.PillarRowsBroken >= 1);
            Assert.Equal("Era0_Level_1", bot.Log.Levels[1].Scene); // the next button was pressed
        }

        ResetAll();
        const int later = 6;
        GameStartup.BootAtLevel(later);
        using (var bot = new AutoplayBot(BotTemper.Clean))
        {
            // The pattern also fails on a null entry, so the level is looked up only once the log
            // has an ended level.
            Play(bot, () => bot.Log.Current is { Ended: true } && LevelBase.Active!.EndPanel.Panel.GameObject.ActiveInHierarchy, 240);
            Assert.Equal(later, bot.Log.Current!.LevelIndex);
        }
    }

    /// <summary>Where the shipped level list has a scene.</summary>
    private static int ListIndexOf(string scene)
    {
        var file = Path.Combine(Application.ContentPath, "Resources", "SceneLevelDatabase.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        // Keeps the list's order, so a position here is the level index that BootAtLevel takes.
        var levels = doc.RootElement.GetProperty("Levels").EnumerateArray().Select(l => l.GetProperty("sceneReference").GetProperty("path").GetString()).ToList();
        int index = levels.IndexOf(scene);
        Assert.True(index >= 0, $"{scene} is not in the level list");
        return index;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_clean_bot_plays_an_eras_first_level_at_the_eras_numbers_to_its_end_panel_and_goes_on_to_the_eras_next(int era)
    {
        // Saved before the boot, so that the level starts with this era's numbers.
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, era);
        int first = ListIndexOf($"Levels/Era{era}_Level_1.json");
        GameStartup.BootAtLevel(first);
        using var bot = new AutoplayBot(BotTemper.Clean);
        int armyLevel = -1;
        // Minus one means not read yet. Only the first frame with a level counts, since later
        // purchases could raise the number. Era 2 expects 4 * 2 = 8.
        Play(bot, () => bot.Log.Levels.Count >= 2, 240, () => { if (armyLevel < 0 && LevelBase.Active is { } l) armyLevel = l.Army.Manager.spearmenLevel; });
        var played = bot.Log.Levels[0];
        Assert.Equal((first, era, true), (played.LevelIndex, played.Era, played.Ended));
        Assert.Equal(4 * era, armyLevel); // nothing bought: the era's four troop levels a soldier
        Assert.True(played.GatePairs >= 1 && played.GatesTaken >= 1, "it met the level's gates");
        Assert.Equal($"Era{era}_Level_2", bot.Log.Levels[1].Scene);
    }

    [Fact]
    public void The_clean_bot_takes_the_gain_of_a_gate_pair_and_keeps_clear_of_spikes_with_its_finger_on_the_steering()
    {
        GameStartup.Boot();
        for (int i = 0; i < 600 && LevelBase.Active is null; i++) Step();
        Step(5);
        // The gain stands on the right where the army does not start; spikes cover the middle and the left after it.
        var loss = GateTemplate.Template.Instantiate(new GateSettings { type = UpgradeType.Firerate, value = -4 }, new Vector3(-1.5f, 0, 30), Quaternion.Identity);
        // The loss gate is built first because the gain gate's settings refer to it as its pair.
        var gain = GateTemplate.Template.Instantiate(new GateSettings { type = UpgradeType.Firerate, value = 4, pair = loss }, new Vector3(1.5f, 0, 30), Quaternion.Identity);
        ObstacleTemplates.Spikes.Instantiate(new SpikesSettings { width = 3.6f }, new Vector3(-1.2f, 0, 60), Quaternion.Identity);

        using var bot = new AutoplayBot(BotTemper.Clean);
        bool fingerDown = false;
        var army = Level.Army;
        // Touches count only once the pre-game menu is gone, so the tap that starts the level
        // can't pass for steering. Ending at z 70 puts the army past the spikes at 60.
        Play(bot, () => army.Root.Position.Z > 70, 120, () => fingerDown |= Level.Menu.PreGame.ActiveSelf == false && EventSystem.IsPointerDown(AutoplayBot.PointerId));
        Assert.True(fingerDown, "the bot steers with a finger held on the steering surface");
        Assert.True(gain.IsTaken);
        Assert.False(loss.IsTaken);
        // Zero means that spearmen and shieldmen together number the same as at the start, so the
        // spikes cost none.
        Assert.Equal(0, army.Manager.spearmens.Count + army.Manager.shieldmens.Count - bot.Log.Current!.SoldiersAtStart);
    }
}
