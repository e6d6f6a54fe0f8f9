using System.Numerics;

namespace Morvelt.Game.Templates;

/// <summary>What a level scene may set on its level base, with the defaults.</summary>
public sealed class LevelBaseSettings
{
    /// <summary>Units of track from the army's start to the end line; the pillar field follows.</summary>
    public float trackLength = 220f;
    /// <summary>The scenery: grass, desert, snow or volcanic.</summary>
    public string theme = "grass";
    public float moveSpeed = 5f;
    public float inputSensitivity = 5.5f;
    public float lerpSpeed = 12f;
    public Vector2 platformLimits = new(-1.8f, 1.8f);
    public int spearmen = 6;
    public int shieldmen = 3;
    public int troopLevel;
}
