using Engine;

namespace Morvelt.Brisko.Persistence;

/// <summary>How gates show a gain and a loss.</summary>
public enum GateColourSet
{
    /// <summary>Green glass for a gain, red for a loss.</summary>
    Default = 0,
    /// <summary>Blue for a gain, orange with stripes for a loss: told apart without telling red from green.</summary>
    ColourSafe = 1,
}

/// <summary>
/// The display settings of the settings panel, kept in the store: reduced motion ("ReducedMotion", off), the gate
/// colours ("GateColours", the default set) and the text size ("TextSize", 100 %). This is the one place that knows
/// their keys (the volumes are <see cref="SoundVolumes"/>', the keys <see cref="KeyBindings"/>'); the parts that use
/// them read the properties here, and a change made through the setters is applied at once: the engine's
/// <see cref="Motion"/> and <see cref="UiText"/> follow, and <see cref="Changed"/> tells the rest. A stored value
/// off its choices (an edited save) reads as the nearest choice.
/// </summary>
public static class PlayerSettings
{
    /// <summary>The text sizes offered, in percent of the designed size.</summary>
    public static readonly IReadOnlyList<int> TextSizes = [100, 125, 150];

    private static readonly PrefsEntryBool _reducedMotion = new("ReducedMotion", false);
    private static readonly PrefsEntryInt _gateColours = new("GateColours", (int)GateColourSet.Default);
    private static readonly PrefsEntryInt _textSize = new("TextSize", 100);

    static PlayerSettings() => ProcessState.RegisterReset(static () => Changed = null);

    /// <summary>After a setting changes through this class.</summary>
    public static event Action? Changed;

    public static bool ReducedMotion
    {
        get => _reducedMotion.Value;
        set => Write(() => _reducedMotion.Value = value);
    }

    public static GateColourSet GateColours
    {
        get => _gateColours.Value == (int)GateColourSet.ColourSafe ? GateColourSet.ColourSafe : GateColourSet.Default;
        set => Write(() => _gateColours.Value = (int)value);
    }

    /// <summary>100, 125 or 150.</summary>
    public static int TextSize
    {
        get => NearestTextSize(_textSize.Value);
        set => Write(() => _textSize.Value = NearestTextSize(value));
    }

    /// <summary>The text size as a factor of the designed size.</summary>
    public static float TextScale => TextSize / 100f;

    private static int NearestTextSize(int percent)
    {
        int best = TextSizes[0];
        foreach (var s in TextSizes)
            if (Math.Abs(s - percent) < Math.Abs(best - percent)) best = s;
        return best;
    }

    private static void Write(Action write)
    {
        write();
        Apply();
        Changed?.Invoke();
    }

    /// <summary>Hands the stored settings to the engine; at start, once the store is open, and after every change.</summary>
    public static void Apply()
    {
        Motion.Reduced = ReducedMotion;
        UiText.Scale = TextScale;
    }
}
