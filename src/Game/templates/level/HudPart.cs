using System.Numerics;
using Engine;
using Morvelt.CurrencyManagement;

namespace Morvelt.Game.Templates;

/// <summary>
/// The interface shown over everything for the whole level: the settings button and its panel (sound and vibration
/// switches, music and effects volumes; the panel holds the game while open during play), the gold counter at the top right (it punches and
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

        var panel = Ui.CreateStretched("SettingsPanel", canvas);
        panel.AddImage(new Color(0.02f, 0.03f, 0.08f, 0.6f));
        var card = Ui.CreateAt("Card", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize, new Vector2(0.5f, 0.5f));
        card.AddImage(Palette.PanelCard, "rounded");
        Ui.CreateAt("Title", card, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(640, 110), new Vector2(0.5f, 0)).AddText("Settings", 80);
        var (soundSwitch, soundOff) = SettingsRow(card, "Sound", "icon_sound", 210);
        soundSwitch.GameObject.AddComponent<Morvelt.Brisko.SoundButton>().soundClosedObj = soundOff;
        var (vibrationSwitch, vibrationOff) = SettingsRow(card, "Vibration", "icon_vibration", 380);
        vibrationSwitch.GameObject.AddComponent<VibrationButton>().vibrationClosedObj = vibrationOff;
        var musicVolume = VolumeRow(card, "Music", Morvelt.Brisko.SoundVolumes.Music, 560);
        var effectsVolume = VolumeRow(card, "Effects", Morvelt.Brisko.SoundVolumes.Effects, 730);
        // Enter or the pause key closes the panel; Escape asks before quitting.
        var pause = canvas.GameObject.AddComponent<PauseMenu>();
        pause.settingsManager = manager;
        var close = PanelButton(card, "Close", "Close", Palette.Gold, new Vector2(-170, -50), () => manager.ToggleSettingsPanel(false));
        var closeButton = close.GetComponent<Button>()!;
        closeButton.Shortcuts = UiShortcut.Submit | UiShortcut.Pause;
        closeButton.FirstFocus = true;
        pause.closeLabel = close.GetComponentInChildren<TextLabel>(includeInactive: true);
        PanelButton(card, "Quit", "Quit", QuitRed, new Vector2(170, -50), pause.AskToQuit).GetComponent<Button>()!.Shortcuts = UiShortcut.Cancel;
        panel.GameObject.SetActive(false);
        manager.settingsPanel = panel.GameObject;

        var question = Ui.CreateStretched("QuitQuestion", canvas);
        question.AddImage(new Color(0.02f, 0.03f, 0.08f, 0.5f));
        // The same card over the settings card, its buttons where the panel's are: Quit twice in one place quits.
        var ask = Ui.CreateAt("Card", question, new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize, new Vector2(0.5f, 0.5f));
        ask.AddImage(Palette.PanelCard, "rounded");
        Ui.CreateAt("Title", ask, new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(680, 110), new Vector2(0.5f, 0)).AddText("Quit the game?", 72);
        var yes = PanelButton(ask, "Yes", "Quit", QuitRed, new Vector2(170, -50), pause.QuitGame).GetComponent<Button>()!;
        yes.Shortcuts = UiShortcut.Submit;
        yes.FirstFocus = true;
        PanelButton(ask, "No", "Stay", Palette.Gold, new Vector2(-170, -50), pause.StayInGame).GetComponent<Button>()!.Shortcuts = UiShortcut.Cancel | UiShortcut.Pause;
        question.GameObject.SetActive(false);
        pause.quitQuestion = question.GameObject;

        return new HudPart
        {
            Canvas = canvas,
            SafeArea = safe,
            Settings = manager,
            SettingsButton = open,
            SettingsPanel = panel.GameObject,
            CloseButton = close,
            PauseMenu = pause,
            QuitQuestion = question.GameObject,
            SoundSwitch = soundSwitch,
            VibrationSwitch = vibrationSwitch,
            MusicVolume = musicVolume,
            EffectsVolume = effectsVolume,
            GoldCounter = gold,
            GoldView = goldView,
            GoldCoin = goldCoin,
            Coins = coins,
            CoinManager = coinManager,
            Pickups = pickups,
            Warnings = warnings,
        };
    }

    private static readonly Color QuitRed = new(0.85f, 0.3f, 0.26f);

    /// <summary>The settings card and the quit question over it: the title, two switches, two volumes, two buttons.</summary>
    private static readonly Vector2 CardSize = new(760, 1080);

    /// <summary>A labelled button on a card, its bottom edge <paramref name="at"/> from the card's bottom centre.</summary>
    private static RectTransform PanelButton(RectTransform card, string name, string label, Color color, Vector2 at, Action onClick)
    {
        var rt = Ui.CreateAt(name, card, new Vector2(0.5f, 1), at, new Vector2(300, 120), new Vector2(0.5f, 1));
        rt.AddImage(color, "rounded");
        Ui.CreateStretched("Label", rt).AddText(label, 64).RaycastTarget = false;
        rt.AddButton(onClick);
        return rt;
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
        var amount = Ui.CreateRect("Amount", gold, Vector2.Zero, Vector2.One, new Vector2(104, 0), new Vector2(-20, 0)).AddText("0", 56, TextAlignH.Right);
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

    /// <summary>A labelled volume: a slider (a dark track, the gold part up to the value, a round handle) and the
    /// percentage beside it. A press anywhere on the track sets the value there and a drag follows.</summary>
    private static UiSlider VolumeRow(RectTransform card, string label, Morvelt.Brisko.Persistence.PrefsEntryInt entry, float y)
    {
        var row = Ui.CreateAt(label + "Row", card, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(620, 140), new Vector2(0.5f, 0));
        Ui.CreateRect("Label", row, new Vector2(0, 0), new Vector2(0.36f, 1)).AddText(label, 56, TextAlignH.Left);
        var track = Ui.CreateRect(label + "Volume", row, new Vector2(0.34f, 0.34f), new Vector2(0.72f, 0.66f));
        track.AddImage(Palette.PanelDark, "rounded");
        var fill = Ui.CreateRect("Fill", track, Vector2.Zero, Vector2.One);
        fill.AddImage(Palette.Gold, "rounded").RaycastTarget = false;
        var handle = Ui.CreateAt("Handle", track, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(68, 68), new Vector2(0.5f, 0.5f));
        handle.AddImage(Color.White, "circle").RaycastTarget = false;
        var value = Ui.CreateRect("Value", row, new Vector2(0.78f, 0), new Vector2(1, 1)).AddText("100 %", 48, TextAlignH.Right);
        track.GameObject.SetActive(false); // its fields are set before it wakes
        var slider = track.GameObject.AddComponent<UiSlider>();
        slider.Fill = fill;
        slider.Handle = handle;
        var volume = track.GameObject.AddComponent<Morvelt.Brisko.VolumeSlider>();
        volume.entry = entry;
        volume.valueLabel = value;
        track.GameObject.SetActive(true);
        return slider;
    }

    /// <summary>A labelled switch: the button flips a setting and a red "off" mark shows while it is off.</summary>
    private static (Button button, GameObject offMark) SettingsRow(RectTransform card, string label, string icon, float y)
    {
        var row = Ui.CreateAt(label + "Row", card, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(620, 140), new Vector2(0.5f, 0));
        Ui.CreateRect("Label", row, new Vector2(0, 0), new Vector2(0.6f, 1)).AddText(label, 64, TextAlignH.Left);
        var sw = Ui.CreateAt(label + "Switch", row, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(140, 140), new Vector2(1, 0.5f));
        sw.AddImage(new Color(0.3f, 0.75f, 0.45f), "rounded");
        Ui.CreateAt("Icon", sw, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90), new Vector2(0.5f, 0.5f))
            .AddImage(Color.White, icon).RaycastTarget = false;
        var off = Ui.CreateStretched("Off", sw);
        off.AddImage(new Color(0.85f, 0.22f, 0.2f, 0.85f), "rounded").RaycastTarget = false;
        Ui.CreateStretched("OffLabel", off).AddText("OFF", 48);
        off.GameObject.SetActive(false);
        return (sw.AddButton(), off.GameObject);
    }
}
