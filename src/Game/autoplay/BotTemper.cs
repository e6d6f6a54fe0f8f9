namespace Morvelt.Game.Autoplay;

/// <summary>How the bot plays a run. Both shop and press the panels the same way; they differ in how they steer.</summary>
public enum BotTemper
{
    /// <summary>Steers for the better gate of a pair, lines the spearmen up on what pays, keeps clear of obstacles and
    /// arrows, and in the pillar field goes where the fewest hits stand in its way.</summary>
    Clean,
    /// <summary>Wanders: picks a new spot across the track every second or two and ignores what is on it.</summary>
    Careless,
}

public static class BotTempers
{
    /// <summary>"clean" or "careless" (any case); null for anything else.</summary>
    public static BotTemper? Parse(string text) => text.Trim().ToLowerInvariant() switch
    {
        "clean" => BotTemper.Clean,
        "careless" => BotTemper.Careless,
        _ => null,
    };

    /// <summary>The lower-case name, as the command line and the reports write it.</summary>
    public static string Name(this BotTemper temper) => temper == BotTemper.Clean ? "clean" : "careless";
}
