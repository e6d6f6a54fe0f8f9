using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>
/// How the game's track and army ask for their sound effects. One clip never starts twice within
/// <see cref="MinRepeatSeconds"/>: hits of one kind in one frame (soldiers falling together, pots released together)
/// sound once, and a clip asked for faster than an ear can tell its plays apart plays at the pace it can be heard.
/// Different clips always overlap. The sound module itself plays every request it gets; the pacing is the game's,
/// because only the game knows that sixteen pots leaving one stack are one event to the player.
/// </summary>
public static class SoundEffects
{
    /// <summary>The shortest time between two starts of one clip: about five frames, the fastest a repeat still
    /// sounds as a new event rather than a buzz.</summary>
    public const float MinRepeatSeconds = 0.08f;

    // When each clip last started, in real time, for the sound module that played it: a new module (a new process
    // or a test's fresh boot) starts with a clean slate, as does a clock that went back.
    private static readonly Dictionary<string, float> _lastStart = new(StringComparer.Ordinal);
    private static SoundManagerModule? _module;

    public static void Play(string clipName)
    {
        var module = SoundManagerModule.Instance;
        if (!ReferenceEquals(module, _module))
        {
            _lastStart.Clear();
            _module = module;
        }
        float now = Time.UnscaledTime;
        if (_lastStart.TryGetValue(clipName, out float last) && now >= last && now - last < MinRepeatSeconds) return;
        _lastStart[clipName] = now;
        module.PlayOneShot(clipName);
    }
}
