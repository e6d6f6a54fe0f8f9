namespace Morvelt.Game;

/// <summary>The scene tags the game's code tests.</summary>
public static class GameTags
{
    /// <summary>The line across the track at the end of the level; the army's root reports it.</summary>
    public const string EndLine = "EndLine";
    /// <summary>The gate past the last pillar row that completes the era.</summary>
    public const string EraEnding = "EraEnding";
    /// <summary>A pillar of the pillar field: a soldier who touches it dies.</summary>
    public const string EndPillar = "EndPillar";
    /// <summary>A pot riding the conveyor to the main gate.</summary>
    public const string Pot = "Pot";
}
