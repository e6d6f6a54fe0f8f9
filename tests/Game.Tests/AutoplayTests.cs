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
        for (int i = 0; i < maxSeconds * 60 && !done(); i++)
        {
            Touch.Feed(bot.Think());
            Step();
            look?.Invoke();
        }
        Assert.True(done(), $"not done after {maxSeconds} s of game time");
    }

    [Fact]
    public void The_clean_bot_plays_the_tutorial_and_a_later_level_each_to_its_end_panel()
    {
        GameStartup.Boot();
        using (var bot = new AutoplayBot(BotTemper.Clean))
        {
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
            Play(bot, () => bot.Log.Current is { Ended: true } && LevelBase.Active!.EndPanel.Panel.GameObject.ActiveInHierarchy, 240);
            Assert.Equal(later, bot.Log.Current!.LevelIndex);
        }
    }

    [Fact]
    public void The_clean_bot_takes_the_gain_of_a_gate_pair_and_keeps_clear_of_spikes_with_its_finger_on_the_steering()
    {
        GameStartup.Boot();
        for (int i = 0; i < 600 && LevelBase.Active is null; i++) Step();
        Step(5);
        // The gain stands on the right where the army does not start; spikes cover the middle and the left after it.
        var loss = GateTemplate.Template.Instantiate(new GateSettings { type = UpgradeType.Firerate, value = -4 }, new Vector3(-1.5f, 0, 30), Quaternion.Identity);
        var gain = GateTemplate.Template.Instantiate(new GateSettings { type = UpgradeType.Firerate, value = 4, pair = loss }, new Vector3(1.5f, 0, 30), Quaternion.Identity);
        ObstacleTemplates.Spikes.Instantiate(new SpikesSettings { width = 3.6f }, new Vector3(-1.2f, 0, 60), Quaternion.Identity);

        using var bot = new AutoplayBot(BotTemper.Clean);
        bool fingerDown = false;
        var army = Level.Army;
        Play(bot, () => army.Root.Position.Z > 70, 120, () => fingerDown |= Level.Menu.PreGame.ActiveSelf == false && EventSystem.IsPointerDown(AutoplayBot.PointerId));
        Assert.True(fingerDown, "the bot steers with a finger held on the steering surface");
        Assert.True(gain.IsTaken);
        Assert.False(loss.IsTaken);
        Assert.Equal(0, army.Manager.spearmens.Count + army.Manager.shieldmens.Count - bot.Log.Current!.SoldiersAtStart);
    }
}
