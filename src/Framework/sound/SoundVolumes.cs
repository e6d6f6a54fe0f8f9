using Morvelt.Brisko.Persistence;

namespace Morvelt.Brisko;

/// <summary>
/// The player's two volumes, music and effects, each a percentage from 0 to 100 in steps of 10, kept in the store
/// like the sound switch ("MusicVolume", "EffectsVolume"; 100 when absent). This is the one place that knows their
/// keys: the sliders write through <see cref="Set"/>, the music and the effects read <see cref="Gain"/>. A stored value
/// off the scale (an edited save) reads as the nearest step within it.
/// </summary>
public static class SoundVolumes
{
    public const int Max = 100;
    public const int Step = 10;

    public static readonly PrefsEntryInt Music = new("MusicVolume", Max);
    public static readonly PrefsEntryInt Effects = new("EffectsVolume", Max);

    /// <summary>The entry's percentage, on the scale.</summary>
    public static int Percent(PrefsEntryInt entry) => OnScale(entry.Value);

    /// <summary>The entry's percentage as a gain, 0..1.</summary>
    public static float Gain(PrefsEntryInt entry) => Percent(entry) / (float)Max;

    /// <summary>Stores <paramref name="percent"/>, brought onto the scale first.</summary>
    public static void Set(PrefsEntryInt entry, int percent) => entry.Value = OnScale(percent);

    /// <summary>The nearest step from 0 to 100.</summary>
    public static int OnScale(int percent)
    {
        int clamped = Math.Clamp(percent, 0, Max);
        return (clamped + Step / 2) / Step * Step;
    }
}
