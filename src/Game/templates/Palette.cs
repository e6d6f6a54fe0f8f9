using Engine;

namespace Morvelt.Game.Templates;

/// <summary>The game's colours: the army in blues with gold trim, enemies in reds, green and red gates, sandstone pillars.</summary>
public static class Palette
{
    public static readonly Color ArmyBlue = new(0.16f, 0.38f, 0.92f);
    public static readonly Color ArmyBlueDark = new(0.09f, 0.2f, 0.55f);
    public static readonly Color Gold = new(1f, 0.78f, 0.18f);
    public static readonly Color Skin = new(1f, 0.82f, 0.66f);
    public static readonly Color Sandstone = new(1f, 0.87f, 0.66f);
    public static readonly Color Water = new(0.1f, 0.72f, 0.78f);
    public static readonly Color EnemyRed = new(0.9f, 0.2f, 0.18f);
    public static readonly Color White = new(0.97f, 0.97f, 1f);
    public static readonly Color Wood = new(0.55f, 0.36f, 0.2f);
    public static readonly Color PanelDark = new(0.1f, 0.12f, 0.2f, 0.55f);
    public static readonly Color PanelCard = new(0.16f, 0.2f, 0.36f, 0.96f);

    /// <summary>Armour colour of each troop level: cloth, leather, bronze, iron, gold (later levels stay gold).</summary>
    public static readonly Color[] ArmourByLevel =
    {
        new(0.86f, 0.8f, 0.66f),
        new(0.58f, 0.38f, 0.2f),
        new(0.8f, 0.5f, 0.22f),
        new(0.72f, 0.76f, 0.82f),
        Gold,
    };

    /// <summary>Spear tip of each troop level: wood, bronze, iron, gold.</summary>
    public static readonly Color[] SpearTipByLevel =
    {
        new(0.42f, 0.27f, 0.14f),
        new(0.8f, 0.5f, 0.22f),
        new(0.78f, 0.8f, 0.86f),
        Gold,
    };

    public static Color Armour(int level) => ArmourByLevel[Math.Clamp(level, 0, ArmourByLevel.Length - 1)];
    public static Color SpearTip(int level) => SpearTipByLevel[Math.Clamp(level, 0, SpearTipByLevel.Length - 1)];
}
