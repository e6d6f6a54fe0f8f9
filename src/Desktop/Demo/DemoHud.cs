/*
 * Builds a fixed screen layout under the demo's root, with constant texts and no click handlers
 * attached to its buttons. Each element hangs from one canvas, directly or through a parent box.
 * CreateAt pins a box of a given size by anchor and pivot, while CreateRect spans two anchors with
 * an offset from each. Y grows downwards, so anchor y 0 is the top edge and a negative offset from
 * anchor y 1 moves up from the bottom.
 */
using System.Numerics;
using Engine;

namespace Desktop.Demo;

/// <summary>The demo's interface, a mock of the coming HUD and shop over the army's drag surface: a title, a gold
/// counter with a coin, a settings button, a hint and a row of upgrade buttons.</summary>
internal static class DemoHud
{
    /// <summary>
    /// DemoScene calls this while the root is still inactive, so fields set here are in place
    /// before the components wake.
    /// </summary>
    public static void Build(GameObject root)
    {
        var canvas = Ui.CreateCanvas("Hud", 20, root.Transform);

        var title = Ui.CreateAt("Title", canvas, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(700, 110), new Vector2(0.5f, 0));
        title.AddText("Level 1", 84);

        var gold = Ui.CreateAt("Gold", canvas, new Vector2(1, 0), new Vector2(-40, 70), new Vector2(300, 100), new Vector2(1, 0));
        gold.AddImage(new Color(0.1f, 0.12f, 0.2f, 0.45f), "rounded");
        var coin = Ui.CreateAt("Coin", gold, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(76, 76), new Vector2(0, 0.5f));
        coin.AddImage(Color.White, "coin");
        // Stretched over the 300-wide box: the left inset of 96 clears the coin, which ends at 14
        // + 76 = 90.
        var amount = Ui.CreateRect("Amount", gold, Vector2.Zero, Vector2.One, new Vector2(96, 0), new Vector2(-20, 0));
        amount.AddText("1,250", 60, TextAlignH.Right);

        var settings = Ui.CreateAt("Settings", canvas, new Vector2(0, 0), new Vector2(40, 70), new Vector2(100, 100), new Vector2(0, 0));
        settings.AddImage(new Color(0.1f, 0.12f, 0.2f, 0.45f), "rounded");
        var gear = Ui.CreateAt("Gear", settings, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70), new Vector2(0.5f, 0.5f));
        // The gear covers the middle of the button, so it steps out of raycasts and leaves presses
        // to the settings image beneath.
        gear.AddImage(Color.White, "icon_settings").RaycastTarget = false;
        settings.GameObject.AddComponent<Button>();

        // The hint's bottom edge sits 560 above the screen's bottom, 200 clear of the shop, whose
        // top is at 360.
        var hint = Ui.CreateAt("Hint", canvas, new Vector2(0.5f, 1), new Vector2(0, -560), new Vector2(900, 120), new Vector2(0.5f, 1));
        hint.AddText("Drag to steer", 72);

        // A shop row: icon, name, level and price per button; the last one unaffordable.
        var shop = Ui.CreateRect("Shop", canvas, new Vector2(0, 1), new Vector2(1, 1), new Vector2(30, -360), new Vector2(-30, -40));
        shop.AddImage(new Color(0.08f, 0.1f, 0.2f, 0.55f), "rounded");
        // Icons and names pair up by index, so both arrays must grow together.
        string[] icons = ["icon_firerate", "icon_distance", "icon_spearmencount", "icon_shieldmenlvl"];
        string[] names = ["Fire Rate", "Range", "Spearmen", "Shieldmen"];
        for (int i = 0; i < icons.Length; i++)
        {
            // A step of 250 with a width of 230 leaves gaps of 20; the last button spans 770 to
            // 1000.
            float x0 = 20 + i * 250;
            var button = Ui.CreateRect("Upgrade", shop, Vector2.Zero, new Vector2(0, 1), new Vector2(x0, 20), new Vector2(x0 + 230, -20));
            // Only the tint depends on this; the fourth button gets a Button component too.
            bool affordable = i < 3;
            button.AddImage(affordable ? new Color(0.98f, 0.98f, 1f) : new Color(0.6f, 0.62f, 0.68f), "rounded");
            button.GameObject.AddComponent<Button>();
            var icon = Ui.CreateAt("Icon", button, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(120, 120), new Vector2(0.5f, 0));
            icon.AddImage(Color.White, icons[i]).RaycastTarget = false;
            var name = Ui.CreateAt("Name", button, new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(220, 50), new Vector2(0.5f, 0));
            name.AddText(names[i], 38).Color = new Color(0.15f, 0.18f, 0.3f);
            name.GameObject.GetComponent<TextLabel>()!.Effect = TextEffect.None;
            var lvl = Ui.CreateAt("Level", button, new Vector2(0.5f, 0), new Vector2(0, 188), new Vector2(220, 40), new Vector2(0.5f, 0));
            lvl.AddText($"Lvl {i + 2}", 32).Color = new Color(0.35f, 0.4f, 0.55f);
            lvl.GameObject.GetComponent<TextLabel>()!.Effect = TextEffect.None;
            // Anchored to the button's bottom edge: a strip 50 tall, from 62 to 12 above it.
            var price = Ui.CreateRect("Price", button, new Vector2(0, 1), new Vector2(1, 1), new Vector2(14, -62), new Vector2(-14, -12));
            price.AddImage(new Color(0.3f, 0.75f, 0.4f), "rounded").RaycastTarget = false;
            Ui.CreateStretched("Amount", price).AddText($"{(i + 1) * 150}", 36);
        }
    }
}
