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
/// colours ("GateColours", the default set), the text size ("TextSize", 100 %) and the render scale ("RenderScale",
/// 100 %: the share of the window's size the 3D scene is drawn at before it is stretched over the window, for
/// machines too slow to fill every pixel; the interface is always drawn at full size). This is the one place that knows
/// their keys (the volumes are <see cref="SoundVolumes"/>', the keys <see cref="KeyBindings"/>'); the parts that use
/// them read the properties here, and a change made through the setters is applied at once: the engine's
/// <see cref="Motion"/> and <see cref="UiText"/> follow, and <see cref="Changed"/> tells the rest. A stored value
/// off its choices (an edited save) reads as the nearest choice.
/// </summary>
public static class PlayerSettings
{
    /// <summary>The text sizes offered, in percent of the designed size.</summary>
    public static readonly IReadOnlyList<int> TextSizes = [100, 125, 150];

    /// <summary>The render scales offered, in percent of the window's size.</summary>
    public static readonly IReadOnlyList<int> RenderScales = [100, 75, 50];

    private static readonly PrefsEntryBool _reducedMotion = new("ReducedMotion", false);
    private static readonly PrefsEntryInt _gateColours = new("GateColours", (int)GateColourSet.Default);
    private static readonly PrefsEntryInt _textSize = new("TextSize", 100);
    private static readonly PrefsEntryInt _renderScale = new("RenderScale", 100);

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
        get => Nearest(TextSizes, _textSize.Value);
        set => Write(() => _textSize.Value = Nearest(TextSizes, value));
    }

    /// <summary>The text size as a factor of the designed size.</summary>
    public static float TextScale => TextSize / 100f;

    /// <summary>100, 75 or 50; the window reads it every frame.</summary>
    public static int RenderScale
    {
        get => Nearest(RenderScales, _renderScale.Value);
        set => Write(() => _renderScale.Value = Nearest(RenderScales, value));
    }

    /// <summary>The choice nearest <paramref name="percent"/>, the first listed on a tie.</summary>
    private static int Nearest(IReadOnlyList<int> choices, int percent)
    {
        int best = choices[0];
        foreach (var s in choices)
            if (Math.Abs((long)s - percent) < Math.Abs((long)best - percent)) best = s;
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
