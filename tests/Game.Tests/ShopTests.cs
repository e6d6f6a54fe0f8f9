/*
 * Builds the shop bar or the gold counter on a bare canvas, works it with a simulated finger and
 * compares what it shows with the gold in play, the saved level and the upgrade's current value.
 * State that the build reads, such as the level index or the developer-build flag, is set before
 * Shop() is called. A tap runs through the button into the upgrade and currency managers, whose
 * change then comes back to the labels and looks. Tweens and drawn colours need frames to catch
 * up, so tests step before reading those, at 60 frames to the second.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.CurrencyManagement;
using Morvelt.Game.Templates;
using TestSupport;
using Look = Morvelt.Brisko.UpgradeManagement.BuyableUpgradeButton.ButtonLook;

namespace Game.Tests;

/// <summary>The shop of the pre-game menu: its buttons' prices, levels and looks, buying, the two tabs and the gold counter.</summary>
public sealed class ShopTests : LevelFlowTest
{
    private readonly PointerDriver _finger = new();

    public ShopTests() : base(1, AllUpgrades()) { }

    // Firerate costs exactly the starting 100, then 150; every other upgrade has one level of 300. Distance has a
    // display name and a hint; Firerate has neither.
    private static BuyableUpgrade[] AllUpgrades() => Enum.GetValues<UpgradeType>().Where(t => t != UpgradeType.None)
        .Select(t => t switch
        {
            UpgradeType.Firerate => new BuyableUpgrade(t, CurrencyType.Gold, new UpgradeLevel<float>(0.5f, 100), new UpgradeLevel<float>(0.5f, 150)),
            UpgradeType.Distance => new BuyableUpgrade(t, CurrencyType.Gold, new UpgradeLevel<float>(1, 300)) { DisplayName = "Reach", Hint = "Spears fly farther" },
            _ => new BuyableUpgrade(t, CurrencyType.Gold, new UpgradeLevel<float>(1, 300)),
        })
        .ToArray();

    /// <summary>
    /// With the default first level of 0 the shieldmen tab is on offer from the lowest level index,
    /// so the tab tests need not set a level.
    /// </summary>
    private static ShopBarPart Shop(int firstShieldmenLevel = 0)
    {
        var shop = Built(root =>
        {
            var canvas = Ui.CreateCanvas("Menu", 10, root);
            return ShopBarPart.Build(Ui.CreateRect("ShopBar", canvas, new Vector2(0, 1), new Vector2(1, 1)), firstShieldmenLevel);
        });
        Step(); // the buttons and the tabs start
        return shop;
    }

    /// <summary>
    /// Takes the visible state as one tuple, so that a test can compare a button whole, or hold a
    /// snapshot and check later that a refused press left it unchanged.
    /// </summary>
    private static (Look look, string level, string price, bool interactable) Read(BuyableUpgradeButton b) =>
        (b.Look, b.levelLabel!.Text, b.priceLabel!.Text, b.GetComponent<Button>()!.Interactable);

    /// <summary>
    /// Goes through the pointer rather than calling the click handler, so a button that is not
    /// interactable gets no press, just as for a player.
    /// </summary>
    private void Tap(Component c) => _finger.Tap(c.GetComponent<RectTransform>()!);

    [Fact]
    public void A_price_equal_to_the_gold_can_be_afforded_and_a_press_buys_the_next_level()
    {
        var button = Shop().ButtonFor(UpgradeType.Firerate);
        Assert.Equal((Look.CanAfford, "Lvl 0", "100", true), Read(button));
        Assert.Equal("Firerate", button.upgradeNameLabel!.Text);
        Assert.Equal("icon_firerate", button.upgradeImage!.Sprite ?? "icon_firerate");

        Tap(button);
        // The save holds the zero-based index of the last level bought, so one purchase is stored
        // as 0. The value adds the level's 0.5 to the starting 1, which gives 1.5.
        Assert.Equal((0f, 0, 1.5f), (Gold, PlayerPrefs.GetInt("Firerate"), UpgradeableManager.Instance.GetCurrentValue(UpgradeType.Firerate)));
        Assert.Equal((Look.CannotAfford, "Lvl 1", "150", true), Read(button));
        // The button's own Look is already right within the tap; the component that draws it is
        // given two frames to follow.
        Step(2);
        Assert.Equal(Look.CannotAfford, button.GetComponent<ShopButtonLook>()!.Shown);
    }

    [Fact]
    public void A_press_the_save_refuses_on_a_full_disk_leaves_the_button_the_gold_and_the_value_as_they_were()
    {
        var button = Shop().ButtonFor(UpgradeType.Firerate);
        var before = Read(button);
        // The wrapper goes round the store already in use and refuses writes while Full is set.
        // Clearing the flag later lets the same button buy, which shows that the refusal did not
        // leave it stuck.
        var disk = new FullDiskStore(PlayerPrefs.Store) { Full = true };
        PlayerPrefs.Store = disk;
        Tap(button);
        // The default of -1 tells a level that was never saved from the first level, which is
        // saved as 0.
        Assert.Equal((before, 100f, -1, 1f), (Read(button), Gold, PlayerPrefs.GetInt("Firerate", -1), UpgradeableManager.Instance.GetCurrentValue(UpgradeType.Firerate)));

        disk.Full = false;
        Tap(button);
        Assert.Equal((Look.CannotAfford, 0f, 0), (button.Look, Gold, PlayerPrefs.GetInt("Firerate")));
    }

    [Fact]
    public void A_press_in_the_cannot_afford_look_shakes_the_button_says_no_and_changes_nothing()
    {
        // 100 + 200 makes 300, exactly the price of Distance, so buying that one upgrade empties
        // the purse and takes Firerate from affordable to not.
        Pay(200);
        var shop = Shop();
        var button = shop.ButtonFor(UpgradeType.Firerate);
        Assert.Equal(Look.CanAfford, button.Look);
        Tap(shop.ButtonFor(UpgradeType.Distance)); // 300 spent elsewhere: this button was affordable, now it is not
        Assert.Equal((Look.CannotAfford, 0f), (button.Look, Gold));

        int noes = 0;
        button.OnCannotAfford.AddListener(() => noes++);
        var rect = button.GetComponent<RectTransform>()!;
        // The resting position has to be read before the tap, because the shake moves the rect and
        // must bring it back to this very place within 30 frames.
        var home = rect.AnchoredPosition;
        Tap(button);
        Assert.Equal((0f, -1, 1), (Gold, PlayerPrefs.GetInt("Firerate", -1), noes));
        // The preset's enum value is the index of its player. A total of 1 also means that the
        // successful purchase of Distance before it gave no warning.
        Assert.Equal(1, Morvelt.Game.VibrationManagerModule.Instance._currentVibrationHolder.vibrationPlayers[(int)Morvelt.Game.VibrationHolder.HapticPreset.Warning].PlayCount);
        Assert.True(button.IsShaking);
        Assert.NotEqual(home, rect.AnchoredPosition);
        Step(30);
        Assert.Equal(home, rect.AnchoredPosition);
        Assert.Equal(Look.CannotAfford, button.Look);
    }

    [Fact]
    public void Buying_the_last_level_maxes_the_button_for_good_and_it_keeps_its_last_labels()
    {
        // 100 + 150 makes 250, just enough for both levels at 100 and 150.
        Pay(150);
        var button = Shop().ButtonFor(UpgradeType.Firerate);
        Tap(button);
        Tap(button);
        // No third level exists to offer, so the labels stay on table index 1 although two levels
        // are now bought.
        Assert.Equal((Look.Max, "Lvl 1", "150", false), Read(button));
        // With 1000 in hand the price cannot be what stops the next tap; the gold staying at 1000
        // shows that the maxed look does.
        Pay(1000);
        Tap(button);
        Assert.Equal((1000f, Look.Max, false), (Gold, button.Look, button.GetComponent<Button>()!.Interactable));
        Step(2);
        var look = button.GetComponent<ShopButtonLook>()!;
        Assert.True(look.maxBadge!.ActiveSelf && look.edge!.ActiveSelf);
    }

    [Fact]
    public void A_saved_level_past_a_shortened_table_shows_the_maxed_button_not_a_level_that_does_not_exist()
    {
        // The table has indexes 0 and 1, so 7 lies well past its end. Init has to follow the write
        // for the manager to take up the changed save, and both come before the shop is built.
        PlayerPrefs.SetInt("Firerate", 7);
        BuyableUpgradeManager.Instance.Init();
        var button = Shop().ButtonFor(UpgradeType.Firerate);
        // It reads as one bought out now does: the last level of the table, under the maxed look.
        Assert.Equal((Look.Max, "Lvl 1", "150", false), Read(button));
    }

    [Fact]
    public void A_button_shows_its_display_name_and_hint_and_while_greyed_what_it_costs_against_the_gold()
    {
        var shop = Shop();
        var distance = shop.ButtonFor(UpgradeType.Distance);
        var firerate = shop.ButtonFor(UpgradeType.Firerate);
        Assert.Equal(("Reach", "Need 300, have 100"), (distance.upgradeNameLabel!.Text, distance.hintLabel!.Text));
        Assert.Equal(("Firerate", ""), (firerate.upgradeNameLabel!.Text, firerate.hintLabel!.Text)); // none given: the type's name
        Step(2);
        Assert.Equal(ShopButtonLook.InkShort, distance.hintLabel.Color);

        // The line follows the gold; a fraction short of the price reads as short, never as the price.
        Pay(199.6f);
        // The gold is 299.6 here and is cut down, not rounded: rounding would give the senseless
        // "Need 300, have 300".
        Assert.Equal("Need 300, have 299", distance.hintLabel.Text);
        Pay(0.4f);
        Assert.Equal("Spears fly farther", distance.hintLabel.Text);
        Tap(firerate);
        // Buying Firerate takes 300 down to 200. That is short of 300 for Distance but covers
        // Firerate's next 150, so Firerate falls back to its own hint, which is empty.
        Assert.Equal(("Need 300, have 200", ""), (distance.hintLabel.Text, firerate.hintLabel.Text));
        Pay(100);
        Tap(distance); // maxed: the hint comes back and stays
        Assert.Equal((Look.Max, "Spears fly farther"), (distance.Look, distance.hintLabel.Text));
        Assert.Equal("Need 150, have 0", firerate.hintLabel.Text);
        Step(2);
        Assert.Equal(ShopButtonLook.InkShort, firerate.hintLabel.Color);
    }

    [Fact]
    public void A_change_of_any_currency_refreshes_every_button()
    {
        var shop = Shop();
        // Leaves 10 gold without telling anyone, so the buttons keep their stale look. The diamond
        // change below does notify, and each button then checks its own price, 100 or 300, against
        // the 10.
        CurrencyManager.Instance.ChangeCurrency(CurrencyType.Gold, -90, canSave: true, canNotify: false);
        Assert.Equal(Look.CanAfford, shop.ButtonFor(UpgradeType.Firerate).Look); // not told yet
        CurrencyManager.Instance.ChangeCurrency(CurrencyType.Diamond, 1);
        Assert.All(shop.Buttons, b => Assert.Equal(Look.CannotAfford, b.Look));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(40, true)]
    public void The_shieldmen_tab_is_offered_from_its_level_on_with_the_spearmen_selected(int level, bool tabs)
    {
        Loader.VirtualCurrentLevelIndex = level;
        var shop = Shop(firstShieldmenLevel: 3);
        Step(40);
        Assert.Equal((tabs, tabs), (shop.SpearmenTab.GameObject.ActiveSelf, shop.ShieldmenTab.GameObject.ActiveSelf));
        Assert.True(shop.SpearmenPanel.ActiveSelf);
        Assert.Equal(Vector3.One, shop.SpearmenPanel.Transform.LocalScale);
        Assert.Equal(tabs, shop.ShieldmenPanel.ActiveSelf);
        if (!tabs) return;
        // With tabs on offer the closed panel stays active and is folded to zero width, so the
        // scale and not ActiveSelf tells which panel is open.
        Assert.Equal(0f, shop.ShieldmenPanel.Transform.LocalScale.X);
        Assert.Equal((false, true), (shop.SpearmenTab.Interactable, shop.ShieldmenTab.Interactable));
    }

    [Fact]
    public void A_tab_switch_takes_half_a_second_with_both_tabs_off_and_taps_during_it_change_nothing()
    {
        var shop = Shop();
        // The shop opens with a switch of its own, during which both tabs are off; 40 frames
        // outlast it, so the tap that follows is taken.
        Step(40);
        Tap(shop.ShieldmenTab);
        Assert.Equal((false, false), (shop.SpearmenTab.Interactable, shop.ShieldmenTab.Interactable));
        Tap(shop.SpearmenTab); // within the switch: the tab takes no press
        // Half a second is 30 frames. The count starts at 4, after the two taps, and stops at 27,
        // short of the end; the four frames after the loop carry it past.
        for (int frame = 4; frame < 28; frame++)
        {
            Step();
            Assert.False(shop.SpearmenTab.Interactable, $"frame {frame}: the spearmen tab is back before the switch ends");
        }
        Step(4); // 0.5 s and a little after the first tap
        Assert.Equal((true, false), (shop.SpearmenTab.Interactable, shop.ShieldmenTab.Interactable));
        Assert.Equal((0f, 1f), (shop.SpearmenPanel.Transform.LocalScale.X, shop.ShieldmenPanel.Transform.LocalScale.X));
    }

    [Fact]
    public void A_tap_on_the_shieldmen_tab_while_the_menu_opens_its_tabs_is_ignored()
    {
        // There is no wait here, unlike in the other tab tests, so the tap lands during the
        // opening switch. It must be dropped, not kept for later: 40 frames on, the spearmen are
        // still the open panel.
        var shop = Shop();
        Assert.Equal((false, false), (shop.SpearmenTab.Interactable, shop.ShieldmenTab.Interactable));
        Tap(shop.ShieldmenTab);
        Step(40);
        Assert.Equal((1f, 0f), (shop.SpearmenPanel.Transform.LocalScale.X, shop.ShieldmenPanel.Transform.LocalScale.X));
        Assert.Equal((false, true), (shop.SpearmenTab.Interactable, shop.ShieldmenTab.Interactable));
    }

    [Fact]
    public void A_switch_asked_for_during_another_completes_it_first_and_only_one_panel_ends_open()
    {
        var shop = Shop();
        Step(40);
        // Calls the tabs directly, because their buttons take no press during a switch. The
        // interruptions come after 5, 3 and 12 frames, so a switch is cut short both early on and
        // in its expand.
        shop.Tabs.SelectShieldmen();
        Step(5);
        shop.Tabs.SelectSpearmen();
        Step(3);
        shop.Tabs.SelectShieldmen();
        Step(12); // in the expand of the last switch
        shop.Tabs.SelectSpearmen();
        Step(40);
        Assert.False(shop.Tabs.IsSwitching);
        Assert.Equal((1f, 0f), (shop.SpearmenPanel.Transform.LocalScale.X, shop.ShieldmenPanel.Transform.LocalScale.X));
        Assert.Equal((false, true), (shop.SpearmenTab.Interactable, shop.ShieldmenTab.Interactable));
    }

    /// <summary>
    /// The 0.2 s delay and the 0.6 s count come to 0.8 s, or 48 frames, so the 60 frames of the
    /// counting test reach the final amount.
    /// </summary>
    private static CurrencyView Counter()
    {
        var label = Built(root =>
        {
            var canvas = Ui.CreateCanvas("Hud", 20, root);
            var rect = Ui.CreateRect("Gold", canvas, Vector2.Zero, Vector2.One);
            rect.GameObject.AddComponent<CanvasGroup>();
            var view = (CurrencyView)rect.GameObject.AddComponent(new CurrencyView { Type = CurrencyType.Gold });
            view.amountLabel = rect.AddText("");
            view.isIncrementAnimationActive = true;
            view.incrementDuration = 0.6f;
            view.delayDuration = 0.2f;
            return view;
        });
        return label;
    }

    [Fact]
    public void The_counter_counts_from_100_to_350_in_whole_numbers_and_punches()
    {
        var view = Counter();
        Assert.Equal("100", view.amountLabel!.Text);
        Pay(250);
        var shown = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            // NumberStyles.None accepts digits alone, so a sign, separator or decimal point in any
            // frame fails the parse. Reading before the step makes the first entry the amount
            // shown right after the payment, still 100.
            shown.Add(int.Parse(view.amountLabel.Text, NumberStyles.None, CultureInfo.InvariantCulture));
            if (i == 3) Assert.NotEqual(Vector3.One, view.Transform.LocalScale);
            Step();
        }
        Assert.Equal(100, shown[0]);
        Assert.Equal(350, shown[^1]);
        // Equality with its own sorted copy means that the shown amount never goes down on the
        // way.
        Assert.Equal(shown.OrderBy(v => v), shown);
        Assert.True(shown.Distinct().Count() > 10, "the counter jumped instead of counting");
        Assert.Equal(Vector3.One, view.Transform.LocalScale);
    }

    [Fact]
    public void Destroying_the_counter_ends_both_of_its_tweens()
    {
        // Other tweens may already be running, so the counter's two are measured against this
        // count and not against zero.
        int before = TweenRunner.ActiveCount;
        var view = Counter();
        Pay(250);
        Step();
        Assert.Equal(before + 2, TweenRunner.ActiveCount); // counting and punch
        EngineObject.Destroy(view.GameObject);
        Step();
        Assert.Equal(before, TweenRunner.ActiveCount);
    }

    [Fact]
    public void The_developer_gold_button_is_only_in_a_developer_build_and_gives_100_a_press()
    {
        Assert.Null(Shop().MoneyButton);
        // The money button is made or left out when the shop is built, so a second shop is needed
        // after the flag changes. The flag is static and is put back in the finally block, even
        // when an assertion fails, to keep it out of other tests.
        Application.IsDevelopmentBuild = true;
        try
        {
            var money = Shop().MoneyButton!;
            Tap(money);
            Tap(money);
            Assert.Equal((300f, 300f), (Gold, PlayerPrefs.GetFloat("Gold")));
        }
        finally
        {
            Application.IsDevelopmentBuild = false;
        }
    }
}
