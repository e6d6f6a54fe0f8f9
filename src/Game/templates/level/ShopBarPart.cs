using System.Numerics;
using Engine;
using Morvelt.Brisko.UpgradeManagement;

namespace Morvelt.Game.Templates;

/// <summary>
/// The shop along the bottom of the pre-game menu: two tabs (spearmen, shieldmen) over their panels of upgrade
/// buttons, two to a row. Each button shows its icon, name, a one-line hint (or, greyed, what it costs against what
/// the player has), next level and price, and one of four looks: white with a green price when affordable, greyed
/// when not, gold-edged with "MAX" when every level is bought. The tab manager switches the panels; below the level the shieldmen tab opens from, only the spearmen panel shows. A developer
/// build (the --dev flag) also has a "+100" gold button.
/// </summary>
public sealed class ShopBarPart
{
    public required UpgradeButtonManager Tabs { get; init; }
    public required Button SpearmenTab { get; init; }
    public required Button ShieldmenTab { get; init; }
    public required GameObject SpearmenPanel { get; init; }
    public required GameObject ShieldmenPanel { get; init; }
    /// <summary>Every upgrade button, spearmen's first.</summary>
    public required BuyableUpgradeButton[] Buttons { get; init; }
    /// <summary>The developer's gold button, only in a developer build.</summary>
    public required TestMoneyButton? MoneyButton { get; init; }

    public static readonly UpgradeType[] SpearmenUpgrades = [UpgradeType.Firerate, UpgradeType.Distance, UpgradeType.SpearmenCount, UpgradeType.SpearmenLvl];
    public static readonly UpgradeType[] ShieldmenUpgrades = [UpgradeType.ShieldDamage, UpgradeType.ShieldmenCount, UpgradeType.ShieldmenLvl];

    public const float Height = 560f;
    private const float TabHeight = 110f;
    /// <summary>Wide enough for the longer tab name with room to spare after it.</summary>
    private const float TabWidth = 360f;
    private const float ButtonWidth = 490f, ButtonHeight = 190f, Gap = 16f;
    /// <summary>Where a button's texts start, right of its icon.</summary>
    private const float TextLeft = 160f;

    public BuyableUpgradeButton ButtonFor(UpgradeType type) => Array.Find(Buttons, b => b.RelatedUpgradeType == type)
        ?? throw new ArgumentException($"the shop has no button for {type}", nameof(type));

    /// <summary>Fills the menu's shop bar (anchored along the bottom of the menu).</summary>
    public static ShopBarPart Build(RectTransform bar, int firstShieldmenLevel)
    {
        bar.SetOffsets(new Vector2(24, -Height - 24), new Vector2(-24, -24));
        bar.AddImage(Palette.PanelDark, "rounded");

        // Shown only while the tabs are hidden (before the shieldmen are offered), in their place.
        var caption = Ui.CreateRect("Caption", bar, Vector2.Zero, new Vector2(1, 0), new Vector2(30, 16), new Vector2(-30, TabHeight));
        caption.AddText("Upgrades", 52, TextAlignH.Left);
        var (spearTab, spearHighlight) = Tab(bar, "SpearmenTab", "Spearmen", "icon_spearmen", 16);
        var (shieldTab, shieldHighlight) = Tab(bar, "ShieldmenTab", "Shieldmen", "icon_shieldmen", 16 + TabWidth + 20);

        var spearPanel = Panel(bar, "SpearmenUpgrades");
        var shieldPanel = Panel(bar, "ShieldmenUpgrades");
        shieldPanel.Transform.LocalScale = new Vector3(0, 1, 1);
        var buttons = new List<BuyableUpgradeButton>();
        for (int i = 0; i < SpearmenUpgrades.Length; i++) buttons.Add(UpgradeButton(spearPanel, SpearmenUpgrades[i], i, SpearmenUpgrades.Length));
        for (int i = 0; i < ShieldmenUpgrades.Length; i++) buttons.Add(UpgradeButton(shieldPanel, ShieldmenUpgrades[i], i, ShieldmenUpgrades.Length));

        var tabs = bar.GameObject.AddComponent<UpgradeButtonManager>();
        tabs.firstShieldmenLevel = firstShieldmenLevel;
        tabs.spearmenUpgrades = spearPanel.GameObject;
        tabs.shieldmenUpgrades = shieldPanel.GameObject;
        tabs.spearmenUpgradesTAB = spearHighlight;
        tabs.shieldmenUpgradesTAB = shieldHighlight;
        tabs.spearmenBtn = spearTab;
        tabs.shieldmenBtn = shieldTab;
        tabs.caption = caption.GameObject;
        spearTab.OnClick.AddListener(tabs.SelectSpearmen);
        shieldTab.OnClick.AddListener(tabs.SelectShieldmen);

        return new ShopBarPart
        {
            Tabs = tabs,
            SpearmenTab = spearTab,
            ShieldmenTab = shieldTab,
            SpearmenPanel = spearPanel.GameObject,
            ShieldmenPanel = shieldPanel.GameObject,
            Buttons = buttons.ToArray(),
            MoneyButton = Application.IsDevelopmentBuild ? BuildMoneyButton(bar) : null,
        };
    }

    private static (Button button, GameObject highlight) Tab(RectTransform bar, string name, string label, string icon, float x)
    {
        var tab = Ui.CreateAt(name, bar, Vector2.Zero, new Vector2(x, 16), new Vector2(TabWidth, TabHeight - 16), Vector2.Zero);
        tab.AddImage(Palette.PanelCard, "rounded");
        var highlight = Ui.CreateStretched("Selected", tab);
        highlight.AddImage(Palette.Gold, "rounded").RaycastTarget = false;
        Ui.CreateAt("Icon", tab, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(70, 70), new Vector2(0, 0.5f))
            .AddImage(Color.White, icon).RaycastTarget = false;
        Ui.CreateRect("Label", tab, Vector2.Zero, Vector2.One, new Vector2(90, 0), new Vector2(-20, 0)).AddText(label, 44, TextAlignH.Left);
        var button = tab.AddButton();
        button.TargetGraphic = tab.GameObject.GetComponent<Image>();
        // The selected tab is the one that takes no press; its gold plate already says so.
        button.DisabledTint = Color.White;
        return (button, highlight.GameObject);
    }

    /// <summary>The buttons' area under the tabs; it collapses sideways about its middle when its tab is left.</summary>
    private static RectTransform Panel(RectTransform bar, string name)
    {
        var panel = Ui.CreateRect(name, bar, Vector2.Zero, Vector2.One, new Vector2(16, TabHeight + 12), new Vector2(-16, -16), new Vector2(0.5f, 0.5f));
        return panel;
    }

    private static BuyableUpgradeButton UpgradeButton(RectTransform panel, UpgradeType type, int index, int count)
    {
        int row = index / 2, col = index % 2;
        // Two to a row; a lone last button sits in the middle of its row.
        float x = index == count - 1 && col == 0 ? 0f : (col == 0 ? -1 : 1) * (ButtonWidth + Gap) / 2;
        var root = Ui.CreateAt(type + "Button", panel, new Vector2(0.5f, 0), new Vector2(x, row * (ButtonHeight + Gap)), new Vector2(ButtonWidth, ButtonHeight), new Vector2(0.5f, 0));

        var edge = Ui.CreateRect("MaxEdge", root, Vector2.Zero, Vector2.One, new Vector2(-8, -8), new Vector2(8, 8));
        var edgeImage = edge.AddImage(Palette.Gold, "rounded");
        edgeImage.RaycastTarget = false;
        var plate = Ui.CreateStretched("Plate", root);
        var plateImage = plate.AddImage(ShopButtonLook.PlateAffordable, "rounded");
        var icon = Ui.CreateAt("Icon", root, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(130, 130), new Vector2(0, 0.5f));
        var iconImage = icon.AddImage(Color.White);
        iconImage.RaycastTarget = false;
        // Name, hint, then the level beside the price: the name and hint shrink rather than run off the button.
        var name = Ui.CreateRect("Name", root, new Vector2(0, 0), new Vector2(1, 0), new Vector2(TextLeft, 12), new Vector2(-12, 62)).AddText(type.ToString(), 38, TextAlignH.Left);
        name.Effect = TextEffect.None;
        name.ShrinkToFit = true;
        var hint = Ui.CreateRect("Hint", root, new Vector2(0, 0), new Vector2(1, 0), new Vector2(TextLeft, 64), new Vector2(-12, 104)).AddText("", 28, TextAlignH.Left);
        hint.Effect = TextEffect.None;
        hint.ShrinkToFit = true;
        // Clear of the price plate, which starts at 290: a large text size shrinks the level to its room.
        var level = Ui.CreateRect("Level", root, new Vector2(0, 0), new Vector2(0, 0), new Vector2(TextLeft, 116), new Vector2(278, 176)).AddText("Lvl 0", 32, TextAlignH.Left);
        level.Effect = TextEffect.None;
        level.ShrinkToFit = true;
        var pricePlate = Ui.CreateRect("Price", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-200, -76), new Vector2(-14, -14));
        var pricePlateImage = pricePlate.AddImage(ShopButtonLook.PriceAffordable, "rounded");
        pricePlateImage.RaycastTarget = false;
        Ui.CreateAt("Coin", pricePlate, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(46, 46), new Vector2(0, 0.5f)).AddImage(Color.White, "coin").RaycastTarget = false;
        var price = Ui.CreateRect("Amount", pricePlate, Vector2.Zero, Vector2.One, new Vector2(64, 0), new Vector2(-10, 0)).AddText("0", 40, TextAlignH.Right);
        price.ShrinkToFit = true;
        var badge = Ui.CreateStretched("MaxBadge", pricePlate);
        badge.AddImage(Palette.Gold, "rounded").RaycastTarget = false;
        var badgeText = Ui.CreateStretched("Label", badge).AddText("MAX", 42);
        badgeText.EffectColor = new Color(0.45f, 0.26f, 0.02f, 1f);

        var button = root.AddButton();
        button.TargetGraphic = plateImage;
        button.DisabledTint = Color.White; // the maxed look is the animator's, not a grey veil

        var look = root.GameObject.AddComponent<ShopButtonLook>();
        look.plate = plateImage;
        look.edge = edge.GameObject;
        look.pricePlate = pricePlateImage;
        look.icon = iconImage;
        look.name = name;
        look.hint = hint;
        look.level = level;
        look.price = price;
        look.maxBadge = badge.GameObject;
        look.Apply(BuyableUpgradeButton.ButtonLook.CanAfford);

        var animator = root.GameObject.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = ShopButtonLook.Controller;

        var shop = root.GameObject.AddComponent<BuyableUpgradeButton>();
        shop.RelatedUpgradeType = type;
        shop.upgradeNameLabel = name;
        shop.hintLabel = hint;
        shop.levelLabel = level;
        shop.priceLabel = price;
        shop.upgradeImage = iconImage;
        shop.animator = animator;
        shop.OnCannotAfford.AddListener(static () => VibrationManagerModule.Instance.Vibrate(VibrationHolder.HapticPreset.Warning));
        return shop;
    }

    private static TestMoneyButton BuildMoneyButton(RectTransform bar)
    {
        var rect = Ui.CreateAt("DevGold", bar, new Vector2(1, 0), new Vector2(-16, 16), new Vector2(240, TabHeight - 16), new Vector2(1, 0));
        rect.AddImage(Palette.Gold, "rounded");
        Ui.CreateAt("Coin", rect, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(64, 64), new Vector2(0, 0.5f)).AddImage(Color.White, "coin").RaycastTarget = false;
        Ui.CreateRect("Label", rect, Vector2.Zero, Vector2.One, new Vector2(84, 0), new Vector2(-12, 0)).AddText("+" + TestMoneyButton.Amount, 48);
        var money = rect.GameObject.AddComponent<TestMoneyButton>();
        rect.AddButton(money.GiveMoney);
        return money;
    }
}

/// <summary>
/// The four looks of a shop button, which its animator's states put in place: affordable (white, green price),
/// cannot afford (greyed), maxed (gold edge, "MAX" over the price) and rewarded (greyed, violet price). Entering the
/// affordable look gives a small pop, so a button that just became affordable catches the eye.
/// </summary>
public sealed class ShopButtonLook : Behaviour
{
    public Image? plate, pricePlate, icon;
    public GameObject? edge, maxBadge;
    public TextLabel? name, hint, level, price;

    public static readonly Color PlateAffordable = new(0.98f, 0.98f, 1f);
    public static readonly Color PlateGrey = new(0.58f, 0.6f, 0.66f);
    public static readonly Color PriceAffordable = new(0.28f, 0.74f, 0.4f);
    public static readonly Color PriceGrey = new(0.4f, 0.42f, 0.48f);
    public static readonly Color PriceRewarded = new(0.55f, 0.4f, 0.85f);
    private static readonly Color Ink = new(0.14f, 0.17f, 0.3f);
    private static readonly Color InkSoft = new(0.36f, 0.41f, 0.56f);
    private static readonly Color InkGrey = new(0.3f, 0.32f, 0.38f);
    /// <summary>The hint line of a greyed button, where it says what is missing: dark red, to read on the grey.</summary>
    public static readonly Color InkShort = new(0.55f, 0.07f, 0.07f);

    public BuyableUpgradeButton.ButtonLook Shown { get; private set; }

    public void Apply(BuyableUpgradeButton.ButtonLook look)
    {
        Shown = look;
        bool grey = look is BuyableUpgradeButton.ButtonLook.CannotAfford or BuyableUpgradeButton.ButtonLook.Rewarded;
        bool max = look == BuyableUpgradeButton.ButtonLook.Max;
        if (plate is not null) plate.Color = grey ? PlateGrey : PlateAffordable;
        edge?.SetActive(max);
        maxBadge?.SetActive(max);
        if (pricePlate is not null)
            pricePlate.Color = look switch
            {
                BuyableUpgradeButton.ButtonLook.Rewarded => PriceRewarded,
                BuyableUpgradeButton.ButtonLook.CannotAfford => PriceGrey,
                _ => PriceAffordable,
            };
        if (icon is not null) icon.Color = grey ? new Color(0.8f, 0.8f, 0.85f, 0.75f) : Color.White;
        if (name is not null) name.Color = grey ? InkGrey : Ink;
        if (hint is not null) hint.Color = grey ? InkShort : InkSoft;
        if (level is not null) level.Color = grey ? InkGrey : InkSoft;
        if (price is not null) price.Color = grey ? new Color(0.85f, 0.86f, 0.9f) : Color.White;
    }

    /// <summary>One controller for every shop button: a state per look, entered from any state by its trigger.</summary>
    public static readonly AnimatorController Controller = BuildController();

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("ShopButton");
        var looks = new (string trigger, BuyableUpgradeButton.ButtonLook look)[]
        {
            (BuyableUpgradeButton.MaxTrigger, BuyableUpgradeButton.ButtonLook.Max),
            (BuyableUpgradeButton.CanAffordTrigger, BuyableUpgradeButton.ButtonLook.CanAfford),
            (BuyableUpgradeButton.CannotAffordTrigger, BuyableUpgradeButton.ButtonLook.CannotAfford),
            (BuyableUpgradeButton.RewardedTrigger, BuyableUpgradeButton.ButtonLook.Rewarded),
        };
        c.AddState("Idle", null);
        foreach (var (trigger, look) in looks)
        {
            c.AddTrigger(trigger);
            var clip = new AnimationClip(trigger, 0.25f);
            bool pop = look == BuyableUpgradeButton.ButtonLook.CanAfford;
            clip.Procedure = (t, u) =>
            {
                t.GameObject.GetComponent<ShopButtonLook>()?.Apply(look);
                float s = pop && !Motion.Reduced ? 1f + 0.06f * MathF.Sin(MathF.PI * u) : 1f;
                t.LocalScale = new Vector3(s, s, 1f);
            };
            var state = c.AddState(trigger, clip);
            // A look may be asked for again while shown: the trigger is used up either way, so none lingers.
            c.AddAnyStateTransition(state).WhenTrigger(trigger).CanTransitionToSelf = true;
        }
        return c;
    }
}
