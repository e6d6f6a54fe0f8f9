using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>
/// The spear of each troop level, built along +y with its grip at the origin and its tip up: longer with every level,
/// wood, then a flint and a bronze point, bronze fittings, gold tips and bands, and at the top two a flaming head.
/// The soldier's hand holds one of these, and the thrown spear of the same level looks the same.
/// </summary>
public static class SpearModel
{
    /// <summary>How many distinct spears there are; higher levels carry the last.</summary>
    public const int Levels = 10;

    private readonly record struct Look(float Length, Color Shaft, Color Tip, float TipSize, Color? Bands, Color? Butt, Color? Flame, Color? Tassel);

    private static readonly Look[] Looks =
    {
        new(1.1f, Palette.Wood, Palette.WoodDark, 0.8f, null, null, null, null),
        new(1.2f, Palette.Wood, Palette.Iron, 0.9f, null, null, null, null),
        new(1.3f, Palette.Wood, Palette.Bronze, 1f, null, null, null, null),
        new(1.35f, Palette.Wood, Palette.Bronze, 1f, null, Palette.Bronze, null, null),
        new(1.45f, Palette.WoodDark, Palette.Bronze, 1.25f, Palette.Bronze, Palette.Bronze, null, null),
        new(1.5f, Palette.WoodDark, Palette.Bronze, 1.3f, Palette.Bronze, Palette.Bronze, null, Palette.PlumeRed),
        new(1.6f, Palette.WoodDark, Palette.Gold, 1.3f, Palette.Bronze, Palette.Bronze, null, Palette.PlumeRed),
        new(1.65f, Palette.WoodDark, Palette.Gold, 1.4f, Palette.Gold, Palette.Gold, null, Palette.PlumeWhite),
        new(1.75f, Palette.WoodDark, Palette.Gold, 1.4f, Palette.Gold, Palette.Gold, Palette.FlameOrange, Palette.PlumeRed),
        new(1.85f, Palette.Gold, Palette.Gold, 1.5f, Palette.PlumeWhite, Palette.Gold, Palette.FlameBlue, Palette.PlumeWhite),
    };

    /// <summary>Length of the spear of <paramref name="level"/> (clamped to the levels there are).</summary>
    public static float LengthOf(int level) => Looks[Math.Clamp(level, 0, Levels - 1)].Length;

    /// <summary>A spear of <paramref name="level"/> as a child of <paramref name="parent"/>; its own renderers only, no behaviour.</summary>
    public static GameObject Build(Transform parent, int level, string name = "SpearModel")
    {
        var look = Looks[Math.Clamp(level, 0, Levels - 1)];
        var go = new GameObject(name, parent);
        float back = look.Length * 0.4f, front = look.Length * 0.6f;
        Shapes.Part(go, Shape.Cylinder, new Vector3(0, (front - back) * 0.5f, 0), new Vector3(0.045f, look.Length, 0.045f), look.Shaft);

        float tip = 0.2f * look.TipSize;
        float width = 0.09f * MathF.Sqrt(look.TipSize);
        Shapes.Part(go, Shape.Cone, new Vector3(0, front + tip * 0.5f, 0), new Vector3(width, tip, width), look.Tip);
        // A collar where the point meets the shaft.
        Shapes.Part(go, Shape.Cylinder, new Vector3(0, front, 0), new Vector3(0.06f, 0.035f, 0.06f), look.Bands ?? look.Tip);

        if (look.Butt is { } butt)
            Shapes.Part(go, Shape.Cylinder, new Vector3(0, -back - 0.04f, 0), new Vector3(0.055f, 0.09f, 0.055f), butt);
        if (look.Bands is { } bands)
        {
            Shapes.Part(go, Shape.Cylinder, new Vector3(0, front * 0.45f, 0), new Vector3(0.055f, 0.03f, 0.055f), bands);
            Shapes.Part(go, Shape.Cylinder, new Vector3(0, -back * 0.5f, 0), new Vector3(0.055f, 0.03f, 0.055f), bands);
        }
        if (look.Tassel is { } tassel)
            Shapes.Part(go, Shape.Sphere, new Vector3(0, front - 0.04f, 0), new Vector3(0.08f, 0.1f, 0.08f), tassel);
        if (look.Flame is { } flame)
        {
            // Flames are light, not lit surfaces: they glow the same from every side.
            Shapes.Part(go, Shape.Cone, new Vector3(0, front + tip * 0.45f, 0), new Vector3(width * 2.4f, tip * 1.6f, width * 2.4f), flame).Material.Unlit = true;
            Shapes.Part(go, Shape.Cone, new Vector3(0, front + tip * 0.35f, 0), new Vector3(width * 1.5f, tip * 1.1f, width * 1.5f), Palette.FlameYellow).Material.Unlit = true;
        }
        return go;
    }
}
