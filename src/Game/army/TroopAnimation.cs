namespace Morvelt.Game;

/// <summary>The names the soldiers' animators know: the parameters the code sets and the throw clip's event.</summary>
public static class TroopAnimation
{
    /// <summary>Bool: the soldier runs.</summary>
    public const string IsRunStart = "isRunStart";
    /// <summary>Bool: the spearman's throwing loop starts.</summary>
    public const string IsThrowStart = "isThrowStart";
    /// <summary>Float: playback speed of the throwing loop, that is the fire rate.</summary>
    public const string ThrowSpeed = "throwSpeed";
    /// <summary>Trigger: the shield bashes forward.</summary>
    public const string IsHit = "isHit";
    /// <summary>Sent by the throw clip at the release point to <see cref="SpearThrowAnimHandler"/>.</summary>
    public const string ThrowEvent = "Throw";
}
