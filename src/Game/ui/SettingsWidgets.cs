using Engine;
using Morvelt.Brisko.Persistence;

namespace Morvelt.Game;

/// <summary>The settings panel's groups: one tab and one page each, one page shown at a time, the tab of the page
/// shown in gold. The panel opens on the group it was left on.</summary>
public sealed class SettingsGroups : Behaviour
{
    public Button[] tabs = [];
    public GameObject[] pages = [];
    /// <summary>The gold plate of each tab, shown on the chosen one.</summary>
    public GameObject[] highlights = [];

    public int Shown { get; private set; }

    protected override void Awake()
    {
        for (int i = 0; i < tabs.Length; i++)
        {
            int group = i;
            tabs[i].OnClick.AddListener(() => Show(group));
        }
    }

    protected override void OnEnable() => Show(Shown);

    public void Show(int group)
    {
        if (group < 0 || group >= pages.Length) return;
        Shown = group;
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == group);
        for (int i = 0; i < highlights.Length; i++) highlights[i].SetActive(i == group);
    }
}

/// <summary>
/// A switch row for a stored yes-or-no: the button on the same object flips it, and <see cref="offMark"/> shows while
/// <see cref="isOff"/> says the thing is off.
/// </summary>
public sealed class SettingSwitch : Behaviour
{
    public Func<bool>? isOff;
    public Action? flip;
    public GameObject? offMark;

    private Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(Flip);
    }

    protected override void OnEnable() => Show();

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(Flip);

    public void Flip()
    {
        flip?.Invoke();
        Show();
    }

    private void Show() => offMark?.SetActive(isOff?.Invoke() ?? false);
}

/// <summary>
/// A row of choices for one stored setting (the gate colours, the text size): each option is a button, the chosen one
/// gold. A press stores the option's value at once.
/// </summary>
public sealed class SettingChoice : Behaviour
{
    public Button[] options = [];
    public int[] values = [];
    public Func<int>? read;
    public Action<int>? write;

    public static readonly Color Chosen = new(1f, 0.78f, 0.18f);
    public static readonly Color Other = new(0.1f, 0.12f, 0.2f, 0.8f);

    protected override void Awake()
    {
        for (int i = 0; i < options.Length; i++)
        {
            int v = values[i];
            options[i].OnClick.AddListener(() => write?.Invoke(v));
        }
    }

    protected override void OnEnable()
    {
        PlayerSettings.Changed += Show;
        Show();
    }

    protected override void OnDisable() => PlayerSettings.Changed -= Show;

    /// <summary>The value shown as chosen.</summary>
    public int Current => read?.Invoke() ?? 0;

    private void Show()
    {
        int current = Current;
        for (int i = 0; i < options.Length; i++)
        {
            bool chosen = values[i] == current;
            if (options[i].TargetGraphic is { } plate) plate.Color = chosen ? Chosen : Other;
            if (options[i].GetComponentInChildren<TextLabel>() is { } label)
                label.EffectColor = chosen ? new Color(0.45f, 0.26f, 0.02f, 1f) : new Color(0.08f, 0.08f, 0.12f, 0.9f);
        }
    }
}

/// <summary>
/// A key binding's row: shows the key of its action; a press waits for the next key (the host takes it, see
/// <see cref="KeyBindings"/>) and shows "Press a key" meanwhile. Closing the panel gives up a wait.
/// </summary>
public sealed class KeyBindingButton : Behaviour
{
    public const string WaitingText = "Press a key";

    public BoundAction action;
    public TextLabel? keyLabel;
    public Image? keyCap;

    public static readonly Color CapIdle = new(0.93f, 0.94f, 0.98f);
    public static readonly Color CapWaiting = new(1f, 0.78f, 0.18f);

    private Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(Capture);
    }

    protected override void OnEnable()
    {
        KeyBindings.Changed += Show;
        Show();
    }

    protected override void OnDisable()
    {
        KeyBindings.Changed -= Show;
        if (KeyBindings.Capturing == action) KeyBindings.CancelCapture();
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(Capture);

    public void Capture() => KeyBindings.BeginCapture(action);

    private void Show()
    {
        bool waiting = KeyBindings.Capturing == action;
        if (keyLabel is not null) keyLabel.Text = waiting ? WaitingText : KeyBindings.Display(KeyBindings.KeyOf(action));
        if (keyCap is not null) keyCap.Color = waiting ? CapWaiting : CapIdle;
    }
}

/// <summary>The line under the key bindings: what a wait is for and how to leave it, or why a key was refused.</summary>
public sealed class KeyBindingStatus : Behaviour
{
    public const string Hint = "Press a row, then the new key";

    public TextLabel? label;

    protected override void OnEnable()
    {
        KeyBindings.Changed += Show;
        Show();
    }

    protected override void OnDisable() => KeyBindings.Changed -= Show;

    private void Show()
    {
        if (label is null) return;
        label.Text = KeyBindings.Capturing is { } a ? $"The new key for {KeyBindings.Name(a)} (Esc: keep it)"
            : KeyBindings.LastRefusal ?? Hint;
    }
}
