namespace Engine;

/// <summary>
/// The player's wish for less motion on screen. While <see cref="Reduced"/> is set the camera does not shake (haptics
/// on a desktop included) and interface elements do not punch: their punch tweens and punch steps keep their timing
/// but move nothing. Whether vibration is on is another matter (a motor is no screen motion).
/// </summary>
public static class Motion
{
    static Motion() => ProcessState.RegisterReset(static () => Reduced = false);

    public static bool Reduced { get; set; }

    /// <summary>Whether a punch of <paramref name="t"/> is to be left out: motion is reduced and it is an interface element.</summary>
    public static bool HoldsStill(Transform? t) => Reduced && t?.GameObject.GetComponent<RectTransform>() is not null;
}
