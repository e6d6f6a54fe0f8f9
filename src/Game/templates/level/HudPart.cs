using System.Numerics;
using Engine;
using Morvelt.CurrencyManagement;

namespace Morvelt.Game.Templates;

/// <summary>
/// The interface shown over everything for the whole level: the settings button and its panel (see
/// <see cref="SettingsPanelPart"/>; the panel holds the game while open during play), the gold counter at the top right (it punches and
/// counts on every change), the coins that fly to it from whatever paid, the place under the title where gate
/// pickup texts travel to, and the place for warnings.
/// On a desktop the panel is the pause menu too: Escape or P opens it, it offers Resume and Quit (behind a question),
/// and it opens by itself when the window loses focus during a run.
/// </summary>
public sealed class HudPart
{
    public required Canvas Canvas { get; init; }
    /// <summary>The HUD's area inside the screen's cut-outs.</summary>
    public required RectTransform SafeArea { get; init; }
    public required SettingsManager Settings { get; init; }
    public required RectTransform SettingsButton { get; init; }
    public required GameObject SettingsPanel { get; init; }
    /// <summary>The settings panel's groups and rows.</summary>
    public required SettingsPanelPart SettingsScreen { get; init; }
    public required RectTransform CloseButton { get; init; }
    public required PauseMenu PauseMenu { get; init; }
    /// <summary>"Quit the game?" over the panel.</summary>
    public required GameObject QuitQuestion { get; init; }
    public required Button SoundSwitch { get; init; }
    public required Button VibrationSwitch { get; init; }
    public required UiSlider MusicVolume { get; init; }
    public required UiSlider EffectsVolume { get; init; }
    /// <summary>At the top right: a plate with a coin and the amount.</summary>
    public required RectTransform GoldCounter { get; init; }
    public required CurrencyView GoldView { get; init; }
    /// <summary>The coin of the counter, where flying coins land.</summary>
    public required RectTransform GoldCoin { get; init; }
    public required UiParticleEmitter Coins { get; init; }
    public required CoinParitcleEmitManager CoinManager { get; init; }
    public required DamageNumberUiManager Pickups { get; init; }
    public required WarningTextManager Warnings { get; init; }

    public static HudPart Build(Transform parent)
    {
        var canvas = Ui.CreateCanvas("HudCanvas", 20, parent);
        var safe = Ui.CreateStretched("SafeArea", canvas);
        safe.GameObject.AddComponent<SafeArea>();
        var manager = canvas.GameObject.AddComponent<SettingsManager>();

        var open = Ui.CreateAt("SettingsButton", safe, new Vector2(0, 0), new Vector2(40, 60), new Vector2(120, 120), new Vector2(0, 0));
        open.AddImage(Palette.PanelDark, "rounded");
        Ui.CreateAt("Gear", open, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80), new Vector2(0.5f, 0.5f))
            .AddImage(Color.White, "icon_settings").RaycastTarget = false;
        var openButton = open.AddButton(() => manager.ToggleSettingsPanel(true));
        openButton.Shortcuts = UiShortcut.Cancel | UiShortcut.Pause;
        // Escape and the pause key open it; the arrows stay on the screen's own buttons, so Submit in a run never opens it.
        openButton.Navigable = false;

        var (gold, goldView, goldCoin) = BuildGoldCounter(safe);
        var (coins, coinManager) = BuildCoinFlight(canvas, goldCoin);
        var pickups = BuildPickups(safe);
        var warnings = BuildWarnings(safe);

        var pause = canvas.GameObject.AddComponent<PauseMenu>();
        pause.settingsManager = manager;
        var screen = SettingsPanelPart.Build(canvas, manager, pause);
        var question = SettingsPanelPart.BuildQuitQuestion(canvas, pause);

        return new HudPart
        {
            Canvas = canvas,
            SafeArea = safe,
            Settings = manager,
            SettingsButton = open,
            SettingsPanel = screen.Panel,
            SettingsScreen = screen,
            CloseButton = screen.CloseButton,
            PauseMenu = pause,
            QuitQuestion = question,
            SoundSwitch = screen.SoundSwitch,
            VibrationSwitch = screen.VibrationSwitch,
            MusicVolume = screen.MusicVolume,
            EffectsVolume = screen.EffectsVolume,
            GoldCounter = gold,
            GoldView = goldView,
            GoldCoin = goldCoin,
            Coins = coins,
            CoinManager = coinManager,
            Pickups = pickups,
            Warnings = warnings,
        };
    }

    /// <summary>The counter counts up in whole numbers once the coins have had time to arrive, and punches on each change.</summary>
    private static (RectTransform counter, CurrencyView view, RectTransform coin) BuildGoldCounter(RectTransform safe)
    {
        var gold = Ui.CreateAt("GoldCounter", safe, new Vector2(1, 0), new Vector2(-40, 60), new Vector2(280, 120), new Vector2(1, 0));
        gold.GameObject.SetActive(false); // the view's fields are set before it wakes
        gold.AddImage(Palette.PanelDark, "rounded");
        gold.GameObject.AddComponent<CanvasGroup>();
        var coin = Ui.CreateAt("Coin", gold, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(90, 90), new Vector2(0, 0.5f));
        coin.AddImage(Color.White, "coin").RaycastTarget = false;
        var amount = Ui.CreateRect("Amount", gold, Vector2.Zero, Vector2.One, new Vector2(112, 0), new Vector2(-20, 0)).AddText("0", 56, TextAlignH.Right);
        amount.ShrinkToFit = true; // a large amount, or a large text size, keeps clear of the coin
        var view = (CurrencyView)gold.GameObject.AddComponent(new CurrencyView { Type = CurrencyType.Gold });
        view.amountLabel = amount;
        view.isTweenActive = true;
        view.punchStrength = 0.18f;
        view.duration = 0.3f;
        view.vibrationIntensity = 8;
        view.elasticity = 1f;
        view.isIncrementAnimationActive = true;
        view.incrementDuration = 0.6f;
        view.delayDuration = 0.45f;
        gold.GameObject.SetActive(true);
        return (gold, view, coin);
    }

    /// <summary>Coins drawn over the whole HUD, flying from a world object to the counter's coin.</summary>
    private static (UiParticleEmitter emitter, CoinParitcleEmitManager manager) BuildCoinFlight(Canvas canvas, RectTransform target)
    {
        var layer = Ui.CreateStretched("CoinFlight", canvas);
        var emitter = layer.GameObject.AddComponent<UiParticleEmitter>();
        emitter.Target = target;
        emitter.Count = 8;
        emitter.FlightTime = 0.75f;
        emitter.Interval = 0.035f;
        emitter.CoinSize = new Vector2(76, 76);
        emitter.IgnoreTimeScale = true;
        var manager = layer.GameObject.AddComponent<CoinParitcleEmitManager>();
        manager.coinEmitter = emitter;
        layer.GameObject.AddComponent<CoinComing>().CoinFeedObj = emitter;
        return (emitter, manager);
    }

    /// <summary>Under the top row: where a gate's pickup text travels to and fades; it rises as it fades, so it starts
    /// low enough to stay clear of the gold counter.</summary>
    private static DamageNumberUiManager BuildPickups(RectTransform safe)
    {
        var layer = Ui.CreateStretched("Pickups", safe);
        var place = Ui.CreateAt("PickupPlace", layer, new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(760, 110), new Vector2(0.5f, 0));
        var manager = layer.GameObject.AddComponent<DamageNumberUiManager>();
        manager.spawnOffset = place;
        return manager;
    }

    /// <summary>A third of the way down the screen: short coloured warnings.</summary>
    private static WarningTextManager BuildWarnings(RectTransform safe)
    {
        var layer = Ui.CreateStretched("Warnings", safe);
        var place = Ui.CreateAt("WarningPlace", layer, new Vector2(0.5f, 0.33f), Vector2.Zero, new Vector2(900, 120), new Vector2(0.5f, 0.5f));
        var manager = layer.GameObject.AddComponent<WarningTextManager>();
        manager.spawnOffset = place;
        manager.damageNumberTemplate = new FloatingTextTemplate("Warning") { UiFontSize = 72f, UiRise = 60f, FadeStart = 0.7f };
        return manager;
    }
}
