using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.Persistence;

namespace Morvelt.Game.Templates;

/// <summary>
/// The settings screen over everything, from the menu's settings button or Escape, and the pause menu during a run:
/// a card with three groups behind their tabs, each a page of rows, and Close (Resume once the level runs) and Quit
/// (behind its question) along the bottom. Sound: the sound switch, the music and effects volumes. Controls: the
/// vibration switch, the five key bindings with their reset and a line that says what a wait is for or why a key was
/// refused. Display: shake and punches, the gate colours, the text size and the render scale. Every row is a button, a slider or a row
/// of option buttons, so the mouse, the keys and a gamepad all reach it; the panel's first focus is Close.
/// </summary>
public sealed class SettingsPanelPart
{
    public required GameObject Panel { get; init; }
    public required SettingsGroups Groups { get; init; }
    public required RectTransform CloseButton { get; init; }
    public required Button QuitButton { get; init; }
    public required Button SoundSwitch { get; init; }
    public required UiSlider MusicVolume { get; init; }
    public required UiSlider EffectsVolume { get; init; }
    public required Button VibrationSwitch { get; init; }
    /// <summary>One row per action, in <see cref="KeyBindings.Actions"/>' order.</summary>
    public required KeyBindingButton[] KeyRows { get; init; }
    public required Button ResetKeys { get; init; }
    public required TextLabel KeyStatus { get; init; }
    public required Button MotionSwitch { get; init; }
    public required SettingChoice GateColours { get; init; }
    public required SettingChoice TextSize { get; init; }
    public required SettingChoice RenderScale { get; init; }

    public const int SoundGroup = 0, ControlsGroup = 1, DisplayGroup = 2;
    public static readonly string[] GroupNames = ["Sound", "Controls", "Display"];

    public static readonly Vector2 CardSize = new(960, 1560);
    private const float Margin = 40f, RowHeight = 118f, RowStep = 132f, PageTop = 300f;
    private static readonly Color QuitRed = new(0.85f, 0.3f, 0.26f);
    private static readonly Color SwitchOn = new(0.3f, 0.75f, 0.45f);

    public static SettingsPanelPart Build(Canvas canvas, SettingsManager manager, PauseMenu pause)
    {
        var panel = Ui.CreateStretched("SettingsPanel", canvas);
        // Woken when first opened, with every field in place.
        panel.GameObject.SetActive(false);
        panel.AddImage(new Color(0.02f, 0.03f, 0.08f, 0.6f));
        var card = Ui.CreateAt("Card", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize, new Vector2(0.5f, 0.5f));
        card.AddImage(Palette.PanelCard, "rounded");
        Ui.CreateRect("Title", card, Vector2.Zero, new Vector2(1, 0), new Vector2(Margin, 36), new Vector2(-Margin, 150)).AddText("Settings", 80);

        var groups = card.GameObject.AddComponent<SettingsGroups>();
        var tabs = new Button[GroupNames.Length];
        var highlights = new GameObject[GroupNames.Length];
        var pages = new GameObject[GroupNames.Length];
        float tabWidth = (CardSize.X - 2 * Margin - 2 * 20f) / GroupNames.Length;
        for (int i = 0; i < GroupNames.Length; i++)
        {
            var tab = Ui.CreateAt(GroupNames[i] + "Tab", card, Vector2.Zero, new Vector2(Margin + i * (tabWidth + 20f), 168), new Vector2(tabWidth, 104), Vector2.Zero);
            tab.AddImage(Palette.PanelDark, "rounded");
            var gold = Ui.CreateStretched("Chosen", tab);
            gold.AddImage(Palette.Gold, "rounded").RaycastTarget = false;
            highlights[i] = gold.GameObject;
            Label(Ui.CreateRect("Label", tab, Vector2.Zero, Vector2.One, new Vector2(16, 0), new Vector2(-16, 0)), GroupNames[i], 52, TextAlignH.Center);
            tabs[i] = tab.AddButton();
            var page = Ui.CreateStretched(GroupNames[i] + "Page", card);
            pages[i] = page.GameObject;
        }
        groups.tabs = tabs;
        groups.highlights = highlights;
        groups.pages = pages;

        var sound = Page(pages[SoundGroup]);
        var (soundSwitch, soundOff) = SwitchRow(sound, 0, "Sound", "icon_sound");
        soundSwitch.GameObject.AddComponent<SoundButton>().soundClosedObj = soundOff;
        var music = VolumeRow(sound, 1, "Music", SoundVolumes.Music);
        var effects = VolumeRow(sound, 2, "Effects", SoundVolumes.Effects);

        var controls = Page(pages[ControlsGroup]);
        var (vibrationSwitch, vibrationOff) = SwitchRow(controls, 0, "Vibration", "icon_vibration");
        vibrationSwitch.GameObject.AddComponent<VibrationButton>().vibrationClosedObj = vibrationOff;
        var keyRows = new KeyBindingButton[KeyBindings.Actions.Count];
        for (int i = 0; i < keyRows.Length; i++) keyRows[i] = KeyRow(controls, 1 + i, KeyBindings.Actions[i]);
        int resetRow = 1 + keyRows.Length;
        var reset = Ui.CreateRect("ResetKeys", controls, Vector2.Zero, new Vector2(0, 0), new Vector2(0, Y(resetRow)), new Vector2(380, Y(resetRow) + RowHeight));
        reset.AddImage(Palette.PanelDark, "rounded");
        Label(Ui.CreateRect("Label", reset, Vector2.Zero, Vector2.One, new Vector2(20, 0), new Vector2(-20, 0)), "Reset keys", 50, TextAlignH.Center);
        var resetButton = reset.AddButton(KeyBindings.Reset);
        var status = Label(Ui.CreateRect("KeyStatus", controls, new Vector2(0, 0), new Vector2(1, 0), new Vector2(24, Y(resetRow + 1)), new Vector2(-24, Y(resetRow + 1) + RowHeight * 0.7f)),
            KeyBindingStatus.Hint, 42, TextAlignH.Left);
        status.Color = new Color(0.86f, 0.88f, 0.95f);
        status.GameObject.AddComponent<KeyBindingStatus>().label = status;

        var display = Page(pages[DisplayGroup]);
        var (motionSwitch, motionOff) = SwitchRow(display, 0, "Shake and punches", null);
        var motion = motionSwitch.GameObject.AddComponent<SettingSwitch>();
        motion.isOff = static () => PlayerSettings.ReducedMotion;
        motion.flip = static () => PlayerSettings.ReducedMotion = !PlayerSettings.ReducedMotion;
        motion.offMark = motionOff;
        var gateColours = ChoiceRow(display, 1, "Gates", ["Default", "Colour-safe"], [(int)GateColourSet.Default, (int)GateColourSet.ColourSafe],
            static () => (int)PlayerSettings.GateColours, static v => PlayerSettings.GateColours = (GateColourSet)v);
        var textSize = ChoiceRow(display, 2, "Text size", ["100 %", "125 %", "150 %"], [.. PlayerSettings.TextSizes],
            static () => PlayerSettings.TextSize, static v => PlayerSettings.TextSize = v);
        var renderScale = ChoiceRow(display, 3, "Render scale", ["100 %", "75 %", "50 %"], [.. PlayerSettings.RenderScales],
            static () => PlayerSettings.RenderScale, static v => PlayerSettings.RenderScale = v);

        // Enter or the pause key closes the panel; Escape asks before quitting.
        var close = BottomButton(card, "Close", "Close", Palette.Gold, new Vector2(-200, -44), () => manager.ToggleSettingsPanel(false));
        var closeButton = close.GetComponent<Button>()!;
        closeButton.Shortcuts = UiShortcut.Submit | UiShortcut.Pause;
        closeButton.FirstFocus = true;
        pause.closeLabel = close.GetComponentInChildren<TextLabel>(includeInactive: true);
        var quit = BottomButton(card, "Quit", "Quit", QuitRed, new Vector2(200, -44), pause.AskToQuit).GetComponent<Button>()!;
        quit.Shortcuts = UiShortcut.Cancel;
        manager.settingsPanel = panel.GameObject;

        return new SettingsPanelPart
        {
            Panel = panel.GameObject,
            Groups = groups,
            CloseButton = close,
            QuitButton = quit,
            SoundSwitch = soundSwitch,
            MusicVolume = music,
            EffectsVolume = effects,
            VibrationSwitch = vibrationSwitch,
            KeyRows = keyRows,
            ResetKeys = resetButton,
            KeyStatus = status,
            MotionSwitch = motionSwitch,
            GateColours = gateColours,
            TextSize = textSize,
            RenderScale = renderScale,
        };
    }

    /// <summary>"Quit the game?" over the panel, the same card with its buttons where the panel's are: Quit twice in
    /// one place quits.</summary>
    public static GameObject BuildQuitQuestion(Canvas canvas, PauseMenu pause)
    {
        var question = Ui.CreateStretched("QuitQuestion", canvas);
        question.AddImage(new Color(0.02f, 0.03f, 0.08f, 0.5f));
        var ask = Ui.CreateAt("Card", question, new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize, new Vector2(0.5f, 0.5f));
        ask.AddImage(Palette.PanelCard, "rounded");
        Ui.CreateRect("Title", ask, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(Margin, -80), new Vector2(-Margin, 60)).AddText("Quit the game?", 80);
        var yes = BottomButton(ask, "Yes", "Quit", QuitRed, new Vector2(200, -44), pause.QuitGame).GetComponent<Button>()!;
        yes.Shortcuts = UiShortcut.Submit;
        yes.FirstFocus = true;
        BottomButton(ask, "No", "Stay", Palette.Gold, new Vector2(-200, -44), pause.StayInGame).GetComponent<Button>()!.Shortcuts = UiShortcut.Cancel | UiShortcut.Pause;
        question.GameObject.SetActive(false);
        pause.quitQuestion = question.GameObject;
        return question.GameObject;
    }

    private static float Y(int row) => PageTop + row * RowStep;

    /// <summary>The rows' area: the card less its margins.</summary>
    private static RectTransform Page(GameObject page) =>
        Ui.CreateRect("Rows", page.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(1, 0), new Vector2(Margin, 0), new Vector2(-Margin, 0));

    private static RectTransform Row(RectTransform page, int row, string name) =>
        Ui.CreateRect(name + "Row", page, Vector2.Zero, new Vector2(1, 0), new Vector2(0, Y(row)), new Vector2(0, Y(row) + RowHeight));

    /// <summary>A label that shrinks rather than run past its rectangle at a large text size.</summary>
    private static TextLabel Label(RectTransform rt, string text, float size, TextAlignH align)
    {
        var label = rt.AddText(text, size, align);
        label.ShrinkToFit = true;
        return label;
    }

    /// <summary>A whole row that flips a setting: its label, and a switch tile with an icon (or "ON") that a red
    /// "OFF" covers while the setting is off.</summary>
    private static (Button button, GameObject offMark) SwitchRow(RectTransform page, int row, string label, string? icon)
    {
        var rt = Row(page, row, label.Replace(" ", ""));
        var hit = rt.AddImage(new Color(1f, 1f, 1f, 0.06f), "rounded");
        Label(Ui.CreateRect("Label", rt, Vector2.Zero, new Vector2(1, 1), new Vector2(24, 0), new Vector2(-190, 0)), label, 56, TextAlignH.Left);
        var sw = Ui.CreateAt("Switch", rt, new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(150, 100), new Vector2(1, 0.5f));
        sw.AddImage(SwitchOn, "rounded").RaycastTarget = false;
        if (icon is not null)
            Ui.CreateAt("Icon", sw, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76, 76), new Vector2(0.5f, 0.5f))
                .AddImage(Color.White, icon).RaycastTarget = false;
        else Label(Ui.CreateStretched("OnLabel", sw), "ON", 46, TextAlignH.Center);
        var off = Ui.CreateStretched("Off", sw);
        off.AddImage(new Color(0.85f, 0.22f, 0.2f, 0.9f), "rounded").RaycastTarget = false;
        Label(Ui.CreateStretched("OffLabel", off), "OFF", 46, TextAlignH.Center);
        off.GameObject.SetActive(false);
        var button = rt.AddButton();
        button.TargetGraphic = hit;
        return (button, off.GameObject);
    }

    /// <summary>A volume: its label, a slider (a dark track, the gold part up to the value, a round handle) and the
    /// percentage. A press anywhere on the track sets the value there and a drag follows; ← and → step it while focused.</summary>
    private static UiSlider VolumeRow(RectTransform page, int row, string label, PrefsEntryInt entry)
    {
        var rt = Row(page, row, label);
        Label(Ui.CreateRect("Label", rt, Vector2.Zero, new Vector2(0.3f, 1), new Vector2(24, 0), Vector2.Zero), label, 56, TextAlignH.Left);
        // The handle stands out of the track by half its width at either end: the percentage starts past it.
        var track = Ui.CreateRect(label + "Volume", rt, new Vector2(0.32f, 0.3f), new Vector2(0.74f, 0.7f));
        track.AddImage(Palette.PanelDark, "rounded");
        var fill = Ui.CreateRect("Fill", track, Vector2.Zero, Vector2.One);
        fill.AddImage(Palette.Gold, "rounded").RaycastTarget = false;
        var handle = Ui.CreateAt("Handle", track, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(72, 72), new Vector2(0.5f, 0.5f));
        handle.AddImage(Color.White, "circle").RaycastTarget = false;
        var value = Label(Ui.CreateRect("Value", rt, new Vector2(0.8f, 0), Vector2.One, Vector2.Zero, new Vector2(-12, 0)), "100 %", 48, TextAlignH.Right);
        var slider = track.GameObject.AddComponent<UiSlider>();
        slider.Fill = fill;
        slider.Handle = handle;
        var volume = track.GameObject.AddComponent<VolumeSlider>();
        volume.entry = entry;
        volume.valueLabel = value;
        return slider;
    }

    /// <summary>A key binding: the action's name and its key on a key cap; the whole row takes the press.</summary>
    private static KeyBindingButton KeyRow(RectTransform page, int row, BoundAction action)
    {
        var rt = Row(page, row, action.ToString());
        var hit = rt.AddImage(new Color(1f, 1f, 1f, 0.06f), "rounded");
        Label(Ui.CreateRect("Label", rt, Vector2.Zero, Vector2.One, new Vector2(24, 0), new Vector2(-330, 0)), KeyBindings.Name(action), 56, TextAlignH.Left);
        var cap = Ui.CreateAt("Key", rt, new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(300, 96), new Vector2(1, 0.5f));
        var capImage = cap.AddImage(KeyBindingButton.CapIdle, "rounded");
        capImage.RaycastTarget = false;
        var key = Label(Ui.CreateRect("Name", cap, Vector2.Zero, Vector2.One, new Vector2(12, 0), new Vector2(-12, 0)), KeyBindings.DefaultKey(action), 50, TextAlignH.Center);
        key.Effect = TextEffect.None;
        key.Color = new Color(0.14f, 0.17f, 0.3f);
        var button = rt.AddButton();
        button.TargetGraphic = hit;
        var binding = rt.GameObject.AddComponent<KeyBindingButton>();
        binding.action = action;
        binding.keyLabel = key;
        binding.keyCap = capImage;
        return binding;
    }

    /// <summary>A setting with a few choices: its label, then a button per choice side by side, the chosen one gold.</summary>
    private static SettingChoice ChoiceRow(RectTransform page, int row, string label, string[] names, int[] values, Func<int> read, Action<int> write)
    {
        var rt = Row(page, row, label.Replace(" ", ""));
        Label(Ui.CreateRect("Label", rt, Vector2.Zero, new Vector2(0.3f, 1), new Vector2(24, 0), Vector2.Zero), label, 56, TextAlignH.Left);
        var options = new Button[names.Length];
        float from = 0.32f, gap = 0.015f, width = (1f - from - gap * (names.Length - 1)) / names.Length;
        for (int i = 0; i < names.Length; i++)
        {
            float x0 = from + i * (width + gap);
            var option = Ui.CreateRect(names[i], rt, new Vector2(x0, 0.06f), new Vector2(x0 + width, 0.94f));
            option.AddImage(SettingChoice.Other, "rounded");
            Label(Ui.CreateRect("Label", option, Vector2.Zero, Vector2.One, new Vector2(10, 0), new Vector2(-10, 0)), names[i], 46, TextAlignH.Center);
            options[i] = option.AddButton();
        }
        var choice = rt.GameObject.AddComponent<SettingChoice>();
        choice.options = options;
        choice.values = values;
        choice.read = read;
        choice.write = write;
        return choice;
    }

    /// <summary>A labelled button on a card, its bottom edge <paramref name="at"/> from the card's bottom centre.</summary>
    private static RectTransform BottomButton(RectTransform card, string name, string label, Color color, Vector2 at, Action onClick)
    {
        var rt = Ui.CreateAt(name, card, new Vector2(0.5f, 1), at, new Vector2(360, 128), new Vector2(0.5f, 1));
        rt.AddImage(color, "rounded");
        Label(Ui.CreateRect("Label", rt, Vector2.Zero, Vector2.One, new Vector2(16, 0), new Vector2(-16, 0)), label, 64, TextAlignH.Center).RaycastTarget = false;
        rt.AddButton(onClick);
        return rt;
    }
}
