using Engine;

namespace Morvelt.Brisko;

public static partial class Utils
{
    /// <summary>True while the tween exists, is active and is playing: a paused, completed-and-kept, stopped or
    /// stale handle reads false. Waiting out a delay counts as playing.</summary>
    public static bool IsActiveAndPlaying(this Tween tween) => tween.IsActive && tween.IsPlaying;

    /// <summary>The same for a handle that may not have been made yet.</summary>
    public static bool IsActiveAndPlaying(this Tween? tween) => tween is { } t && t.IsActiveAndPlaying();
}
