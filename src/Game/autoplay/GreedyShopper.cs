using System.Globalization;
using Engine;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.CurrencyManagement;
using Morvelt.Game.Templates;

namespace Morvelt.Game.Autoplay;

/// <summary>
/// The bot's shopping rule: while some button shows it can be afforded, buy the cheapest one (by the price it shows),
/// opening the other tab when the cheapest lies there. Cheapest first buys the most levels for the gold, and spreads
/// them over every upgrade as the prices climb.
/// </summary>
internal static class GreedyShopper
{
    /// <summary>What to press next in the shop: an upgrade button, the tab that shows it, or null when nothing more
    /// can be bought. Null too while the tabs are switching (the bot waits).</summary>
    public static RectTransform? NextPress(ShopBarPart shop, out bool wait)
    {
        wait = shop.Tabs.IsSwitching;
        if (wait) return null;
        BuyableUpgradeButton? cheapest = null;
        float cheapestPrice = float.MaxValue;
        foreach (var button in shop.Buttons)
        {
            if (button.IsDestroyed || button.Look != BuyableUpgradeButton.ButtonLook.CanAfford) continue;
            if (!button.GameObject.ActiveInHierarchy || button.priceLabel is null) continue;
            if (!float.TryParse(button.priceLabel.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float price)) continue;
            if (price < cheapestPrice)
            {
                cheapest = button;
                cheapestPrice = price;
            }
        }
        if (cheapest is null) return null;
        var rect = cheapest.GetComponent<RectTransform>()!;
        if (Touch.Reaches(cheapest.GameObject, rect.GetScreenRect().Center)) return rect;
        // On the panel that is folded away: its tab opens it.
        var tab = cheapest.Transform.IsChildOf(shop.ShieldmenPanel.Transform) ? shop.ShieldmenTab : shop.SpearmenTab;
        var tabRect = tab.GetComponent<RectTransform>()!;
        if (tab.IsInteractable() && Touch.Reaches(tab.GameObject, tabRect.GetScreenRect().Center)) return tabRect;
        wait = true;
        return null;
    }

    /// <summary>The cheapest upgrade the gold there is buys in a level with running number <paramref name="levelNumber"/>
    /// (shieldmen's upgrades from <paramref name="firstShieldmenLevel"/> on), or null.</summary>
    public static UpgradeType? CheapestAffordable(int firstShieldmenLevel, int levelNumber) =>
        Cheapest(firstShieldmenLevel, levelNumber, CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Gold)).type;

    /// <summary>The price of the cheapest upgrade on offer in a level with running number <paramref name="levelNumber"/>,
    /// whatever the gold; 0 when everything is bought.</summary>
    public static float CheapestPrice(int firstShieldmenLevel, int levelNumber) =>
        Cheapest(firstShieldmenLevel, levelNumber, float.MaxValue).price is var p && p < float.MaxValue ? p : 0f;

    private static (UpgradeType? type, float price) Cheapest(int firstShieldmenLevel, int levelNumber, float gold)
    {
        bool shieldmen = !ArmyManager.IsBeforeShieldmen(firstShieldmenLevel, levelNumber);
        UpgradeType? best = null;
        float bestPrice = float.MaxValue;
        var manager = BuyableUpgradeManager.Instance;
        foreach (var type in ShopBarPart.SpearmenUpgrades.Concat(shieldmen ? ShopBarPart.ShieldmenUpgrades : []))
        {
            var (_, next) = manager.GetNextUpgradeLevelInfo(type);
            if (next is null || manager.IsMaxed(type) || next.Price > gold || next.Price >= bestPrice) continue;
            best = type;
            bestPrice = next.Price;
        }
        return (best, bestPrice);
    }
}
