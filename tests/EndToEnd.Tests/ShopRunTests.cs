using Engine;

namespace EndToEnd.Tests;

/// <summary>
/// The shop in the real window: a tap on an affordable button buys it, the counter counts down to what is left, the
/// button greys once its next level costs more than that, and the purchase is in the save.
/// </summary>
public class ShopRunTests
{
    // At 540×960 the shop's first button (Firerate) is at the bottom left; the level's menu is up from frame 125.
    private const string BuyFirerate = "tap@140:143,776";
    private const string BuySpearman = "tap@140:143,880";
    private static bool PlateWhite((byte R, byte G, byte B, byte A) p) => p.R > 235 && p.G > 235 && p.B > 235;
    private static bool PlateGrey((byte R, byte G, byte B, byte A) p) => p.R is > 130 and < 165 && p.G is > 135 and < 170 && p.B is > 150 and < 185;
    private static bool PriceGreen((byte R, byte G, byte B, byte A) p) => p.G > 170 && p.R < 110 && p.B < 130;

    [Fact]
    public void Buying_an_upgrade_lowers_the_gold_greys_the_button_it_can_no_longer_afford_and_is_saved()
    {
        using var before = new TempDir();
        using var after = new TempDir();
        var (_, shop) = GameRunTests.RunGame(before, 200, null);
        var (_, bought) = GameRunTests.RunGame(after, 200, BuyFirerate);

        // The Firerate button: white with a green price before, grey after (50 left, the next level costs 55).
        (int x0, int y0, int x1, int y1) button = (25, 735, 262, 820);
        Assert.True(shop.Count(button.x0, button.y0, button.x1, button.y1, PlateWhite) > 6000, "the affordable button is not white");
        Assert.True(shop.Count(button.x0, button.y0, button.x1, button.y1, PriceGreen) > 1500, "the affordable price is not green");
        Assert.True(bought.Count(button.x0, button.y0, button.x1, button.y1, PlateGrey) > 6000, "the button is not greyed after the purchase");
        Assert.True(bought.Count(button.x0, button.y0, button.x1, button.y1, PriceGreen) < 200, "the price is still green after the purchase");
        // Distance, at 50, stays affordable.
        Assert.True(bought.Count(278, 735, 515, 820, PriceGreen) > 1500, "the Distance button should stay affordable");

        // The counter's amount changed: its plate's pixels differ between the two pictures.
        int changed = shop.Differing(bought, 455, 20, 520, 80);
        Assert.True(changed > 150, $"the gold counter looks the same after the purchase ({changed} pixels differ)");

        using var save = SqliteKeyValueStore.Open(after["data/save.db"]);
        Assert.Equal((0, 50f), (save.GetInt("Firerate", -1), save.GetFloat("Gold")));
    }

    [Fact]
    public void Buying_a_spearman_adds_one_to_the_army_raises_its_power_read_out_and_lowers_the_counter()
    {
        using var before = new TempDir();
        using var after = new TempDir();
        var (_, shop) = GameRunTests.RunGame(before, 230, null);
        var (_, bought) = GameRunTests.RunGame(after, 230, BuySpearman);

        // The army stands on its display spots in the middle of the screen, its power read-out over it: one more
        // soldier is more of the army's blue, and the read-out's number changes.
        int blueBefore = shop.Count(40, 300, 500, 620, GameRunTests.ArmyBlue), blueAfter = bought.Count(40, 300, 500, 620, GameRunTests.ArmyBlue);
        Assert.True(blueAfter > blueBefore * 5 / 4, $"the army did not grow: {blueBefore} -> {blueAfter} blue pixels");
        Assert.True(shop.Differing(bought, 100, 220, 440, 340) > 300, "the power read-out over the army did not change");
        Assert.True(shop.Differing(bought, 455, 20, 520, 80) > 150, "the gold counter did not change");
        using var save = SqliteKeyValueStore.Open(after["data/save.db"]);
        Assert.Equal((0, 20f), (save.GetInt("SpearmenCount", -1), save.GetFloat("Gold")));
    }
}
