using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.Game;
using Morvelt.Game.Templates;
using TestSupport;

namespace Game.Tests;

/// <summary>
/// The shipped game headless: every level ends in an end line and a pillar field, the last one with the era ending;
/// a purchase in the tutorial's shop lowers the counter; the end of a run shows the panel, whose button brings the
/// next level's menu; completing the era in the last level starts the next era in its own scenery with 250 Gold.
/// The army's end-of-run events are raised here as the army raises them.
/// </summary>
public sealed class LevelEndRunTests : ShippedGameTest
{
    private readonly PointerDriver _finger = new();

    public LevelEndRunTests() : base(settleFrames: 2) { }

    [Fact]
    public void Every_shipped_level_ends_in_an_end_line_and_pillars_and_only_each_eras_last_has_the_era_ending()
    {
        var levels = SceneLevelDatabasePaths();
        for (int i = 0; i < levels.Length; i++)
        {
            var path = levels[i];
            SceneManager.LoadScene(path);
            StepUntil(path, settleFrames: 2);
            var field = Level.PillarField;
            Assert.Equal("EndLine", field.EndLine.GameObject.Tag);
            Assert.NotNull(field.EndLine.GetComponent<BoxCollider>());
            Assert.True(field.Pillars.Count(p => p.GameObject.ActiveSelf) >= 4, path);
            Assert.All(field.Pillars, p => Assert.Equal("EndPillar", p.GameObject.Tag));
            bool last = Morvelt.Brisko.LevelManagement.SceneLevelDatabase.Instance.EndsAnEra(i);
            Assert.Equal(last, field.EraEnding is not null);
            Assert.Equal(last ? "EraEnding" : "EndPillar", field.Closing.GameObject.Tag);
            // What closes the field stands past the last standing pillar, close enough to end the run soon after it.
            float lastPillar = field.Pillars.Where(p => p.GameObject.ActiveSelf).Max(p => p.Transform.Position.Z);
            Assert.InRange(field.Closing.Position.Z - lastPillar, 3f, 10f);
        }
    }

    private static string[] SceneLevelDatabasePaths() =>
        Morvelt.Brisko.LevelManagement.SceneLevelDatabase.Instance.Levels.Select(l => l.SceneReference.ScenePath).ToArray();

    [Fact]
    public void The_tutorial_pillars_are_the_gentle_ones_and_a_purchase_lowers_the_counter()
    {
        var health = Level.PillarField.Pillars.Where(p => p.GameObject.ActiveSelf).Select(p => (int)p.health).Distinct();
        Assert.Equal([3, 6, 15, 30], health);

        var counter = Level.Hud.GoldView.amountLabel!;
        Assert.Equal("100", counter.Text);
        var firerate = Level.Shop.ButtonFor(UpgradeType.Firerate);
        Assert.Equal(BuyableUpgradeButton.ButtonLook.CanAfford, firerate.Look);
        _finger.Tap(firerate.GetComponent<RectTransform>()!);
        Step(70);
        Assert.Equal("50", counter.Text);
        Assert.Equal((0, 50f), (PlayerPrefs.GetInt("Firerate"), PlayerPrefs.GetFloat("Gold")));
        Assert.Equal("Lvl 1", firerate.levelLabel!.Text);
        Assert.True(Level.Menu.PreGame.ActiveInHierarchy); // the level did not start under the shop
    }

    [Fact]
    public void The_shop_names_every_upgrade_in_a_players_words_with_a_short_hint()
    {
        var manager = BuyableUpgradeManager.Instance;
        var types = manager.Upgrades.Select(u => u.RelatedUpgradeType).ToArray();
        Assert.Equal(7, types.Length);
        var names = types.Select(manager.GetDisplayName).ToArray();
        Assert.Equal(names.Length, names.Distinct().Count());
        foreach (var (type, name) in types.Zip(names))
        {
            string hint = manager.GetHint(type);
            // A code name ("SpearmenLvl") has a capital inside a word; both lines fit their button at their size.
            Assert.DoesNotMatch("[a-z][A-Z]|Lvl", name);
            Assert.InRange(name.Length, 1, 14);
            Assert.InRange(hint.Length, 1, 20);
        }
        Assert.Equal(["Fire rate", "Distance", "Spearmen", "Spear level"], Level.Shop.Buttons.Take(4).Select(b => b.upgradeNameLabel!.Text));
        // 100 Gold to start: the 200 of the spear level is out of reach, and its button says so.
        Assert.Equal(["Faster throws", "Spears fly farther", "One more spearman", "Need 200, have 100"], Level.Shop.Buttons.Take(4).Select(b => b.hintLabel!.Text));
    }

    [Fact]
    public void The_end_of_the_tutorial_shows_the_panel_and_its_button_brings_level_1s_menu()
    {
        _finger.Tap(new System.Numerics.Vector2(540, 700));
        Assert.False(Level.Menu.PreGame.ActiveInHierarchy);
        Step(30);
        CurrencyManagerPay(45); // pillars broken
        CurrencyManagerPay(100); // the army's last spearman
        EventBus<GameHasEndEvent>.Emit(this, new GameHasEndEvent(false));
        Step(40);
        var end = Level.EndPanel;
        Assert.Equal(("Level Completed !", "+145"), (end.Title.Text, end.Earned.Text));
        Assert.True(end.Panel.GameObject.ActiveInHierarchy);

        // Two fingers let go of the button in the same frame: one level is loaded, not two.
        var at = end.NextButton.GetComponent<RectTransform>()!.GetScreenRect().Center;
        PointerInput.Down(0, at);
        PointerInput.Down(1, at);
        Step();
        PointerInput.Up(0, at);
        PointerInput.Up(1, at);
        StepUntil("Levels/Era0_Level_1.json", settleFrames: 2);
        Step(10);
        Assert.Equal("Levels/Era0_Level_1.json", SceneManager.ActiveScene.Path);
        Assert.Equal(1, Morvelt.Brisko.LevelManagement.LevelServiceLocator.Instance.ActiveLoader.VirtualCurrentLevelIndex);
        Assert.Equal("Level 1", Level.Menu.Title.Text);
        Assert.True(Level.Menu.PreGame.ActiveInHierarchy);
        Assert.Equal("245", Level.Hud.GoldView.amountLabel!.Text);
    }

    [Fact]
    public void Completing_the_era_in_the_last_level_starts_the_next_era_in_its_own_scenery_with_250_gold()
    {
        var last = SceneLevelDatabasePaths()[^1];
        SceneManager.LoadScene(last);
        StepUntil(last, settleFrames: 2);
        Assert.True(Level.Scenery.Eras[0].ActiveSelf);
        _finger.Tap(new System.Numerics.Vector2(540, 700));
        CurrencyManagerPay(300);
        EventBus<GameHasEndEvent>.Emit(this, new GameHasEndEvent(true));
        Step(40);
        Assert.Equal(("Era Completed !", "+550", false), (Level.EndPanel.Title.Text, Level.EndPanel.Earned.Text, Level.EndPanel.GoldLine.ActiveSelf));
        Assert.Equal((1, 250f), (PlayerPrefs.GetInt(EraManager.CurrentEraKey), PlayerPrefs.GetFloat("Gold")));

        _finger.Tap(Level.EndPanel.NextButton.GetComponent<RectTransform>()!);
        for (int i = 0; i < 10; i++) Step();
        Assert.NotEqual(last, SceneManager.ActiveScene.Path);
        Step(2);
        Assert.True(Level.Scenery.Eras[1].ActiveSelf);
        Assert.False(Level.Scenery.Eras[0].ActiveSelf);
        Assert.Equal(Scenery.Desert.SkyTop, RenderSettings.SkyTop);
        Assert.Equal("250", Level.Hud.GoldView.amountLabel!.Text);
        Assert.All(Level.PillarField.Pillars, p => Assert.True(p.GameObject.ActiveSelf)); // era 1 stands them all
    }

    private static void CurrencyManagerPay(float gold) => Morvelt.CurrencyManagement.CurrencyManager.Instance.ChangeCurrency(Morvelt.CurrencyManagement.CurrencyType.Gold, gold);
}
