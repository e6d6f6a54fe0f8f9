using Engine;

namespace Morvelt.Game.Templates;

/// <summary>The game's colours: the army in blues with gold trim, enemies in reds, green and red gates, sandstone pillars.</summary>
public static class Palette
{
    public static readonly Color ArmyBlue = new(0.16f, 0.38f, 0.92f);
    public static readonly Color ArmyBlueDark = new(0.09f, 0.2f, 0.55f);
    /// <summary>
    /// The fifth entry of PotByLevel repeats these numbers instead of naming this field, so
    /// changing one leaves the other as it was.
    /// </summary>
    public static readonly Color Gold = new(1f, 0.78f, 0.18f);
    public static readonly Color Skin = new(1f, 0.82f, 0.66f);
    public static readonly Color Sandstone = new(1f, 0.87f, 0.66f);
    /// <summary>
    /// The level's water plane is tinted by its Scenery's own Water, so start there when changing
    /// the look of one theme.
    /// </summary>
    public static readonly Color Water = new(0.1f, 0.72f, 0.78f);
    public static readonly Color EnemyRed = new(0.9f, 0.2f, 0.18f);
    /// <summary>
    /// Slightly blue, unlike the pure Color.White that LevelBaseTemplate uses for icons.
    /// </summary>
    public static readonly Color White = new(0.97f, 0.97f, 1f);
    public static readonly Color Wood = new(0.55f, 0.36f, 0.2f);
    public static readonly Color PanelDark = new(0.1f, 0.12f, 0.2f, 0.55f);
    /// <summary>
    /// Nearly opaque, so that the settings text stays readable over the dimmed level.
    /// </summary>
    public static readonly Color PanelCard = new(0.16f, 0.2f, 0.36f, 0.96f);

    // The army's equipment, from a recruit's cloth to a veteran's gold.
    public static readonly Color Cloth = new(0.9f, 0.85f, 0.72f);
    public static readonly Color Leather = new(0.58f, 0.38f, 0.2f);
    public static readonly Color LeatherDark = new(0.4f, 0.25f, 0.13f);
    public static readonly Color Bronze = new(0.82f, 0.52f, 0.22f);
    public static readonly Color BronzeDark = new(0.62f, 0.37f, 0.15f);
    public static readonly Color Iron = new(0.66f, 0.7f, 0.76f);
    public static readonly Color GoldDark = new(0.86f, 0.6f, 0.1f);
    public static readonly Color WoodDark = new(0.36f, 0.22f, 0.12f);
    public static readonly Color PlumeRed = new(0.88f, 0.14f, 0.16f);
    public static readonly Color PlumeWhite = new(0.98f, 0.97f, 0.94f);
    public static readonly Color CloakBlue = new(0.12f, 0.26f, 0.72f);
    public static readonly Color CloakCrimson = new(0.7f, 0.08f, 0.16f);
    public static readonly Color RoyalPurple = new(0.45f, 0.16f, 0.62f);
    public static readonly Color FlameOrange = new(1f, 0.5f, 0.08f, 0.9f);
    public static readonly Color FlameYellow = new(1f, 0.9f, 0.3f, 0.95f);
    public static readonly Color FlameBlue = new(0.55f, 0.85f, 1f, 0.9f);
    public static readonly Color Shine = new(1f, 0.86f, 0.35f, 0.5f);
    public static readonly Color Puff = new(0.95f, 0.95f, 0.92f, 0.9f);

    /// <summary>Track objects: gate glass for a gain and a loss, their lintels, capsule glass, danger, clay pots.</summary>
    public static readonly Color GateGain = new(0.22f, 0.86f, 0.42f, 0.42f);
    public static readonly Color GateLoss = new(0.96f, 0.26f, 0.24f, 0.42f);
    /// <summary>The colour-safe gates: blue for a gain, orange for a loss (apart along the blue–yellow axis that red–green
    /// colour blindness keeps), and dark stripes over a loss's door.</summary>
    public static readonly Color GateGainSafe = new(0.1f, 0.36f, 1f, 0.62f);
    public static readonly Color GateLossSafe = new(1f, 0.5f, 0.02f, 0.6f);
    public static readonly Color GateStripe = new(0.16f, 0.08f, 0.02f, 0.9f);
    public static readonly Color GlassCyan = new(0.55f, 0.92f, 1f, 0.3f);
    public static readonly Color Cyan = new(0.2f, 0.78f, 0.95f);
    public static readonly Color DangerDark = new(0.2f, 0.2f, 0.24f);
    public static readonly Color Steel = new(0.74f, 0.77f, 0.82f);
    public static readonly Color EnemyRedDark = new(0.55f, 0.1f, 0.1f);
    public static readonly Color Clay = new(0.78f, 0.42f, 0.24f);

    /// <summary>A pot's glaze by level: clay, then green, blue, purple, gold, white, black, ruby.</summary>
    public static readonly Color[] PotByLevel =
    {
        Clay,
        new(0.3f, 0.75f, 0.35f),
        new(0.25f, 0.5f, 0.95f),
        new(0.62f, 0.3f, 0.85f),
        new(1f, 0.78f, 0.18f),
        new(0.95f, 0.95f, 0.98f),
        new(0.18f, 0.18f, 0.22f),
        new(0.85f, 0.1f, 0.3f),
    };
}

