/*
 * Turns an upgrade type into a small tree of flat boxes hung under the caller's transform. Build
 * makes one root object, places and scales it, and picks a motif; the helpers then lay out spears,
 * shields and badges in the root's own units, where the whole icon is roughly one unit tall.
 * Strips and arrow heads go through Bar, which, like the spear tip and the shield, gets its placed
 * object from Piece. Nothing is kept between calls, so each call yields an independent icon.
 */
using System.Numerics;
using Engine;
using Morvelt.Brisko.UpgradeManagement;

namespace Morvelt.Game.Templates;

/// <summary>
/// The upgrades' icons in the world, built flat from primitives so they read on a gate's door from the run camera:
/// fanned spears for fire rate, a long arrow for range, a shield with a burst for shield damage, and a spear or a
/// shield with a plus (more troops) or an up arrow (higher level).
/// </summary>
public static class GateIcons
{
    private static readonly Color Ink = Palette.White;

    /// <summary>Builds the icon of <paramref name="type"/> under <paramref name="parent"/>, centred at <paramref name="at"/>,
    /// about <paramref name="size"/> units tall, facing −z.</summary>
    public static GameObject Build(Transform parent, UpgradeType type, Vector3 at, float size)
    {
        // Scaling the root scales the pieces' offsets as well as their sizes, depth included, so
        // the helpers never need to know the final size.
        var icon = new GameObject("Icon", parent);
        icon.Transform.LocalPosition = at;
        icon.Transform.LocalScale = new Vector3(size);
        var t = icon.Transform;
        // There is no default case: a type not listed here gets a root object with no shapes under
        // it.
        switch (type)
        {
            case UpgradeType.Firerate:
                Spear(t, new Vector3(-0.3f, 0, 0), 22f);
                Spear(t, Vector3.Zero, 0f);
                Spear(t, new Vector3(0.3f, 0, 0), -22f);
                break;
            case UpgradeType.Distance:
                Bar(t, new Vector3(0, -0.1f, 0), new Vector3(0.12f, 0.7f, 0.04f), 0f, Ink);
                Head(t, new Vector3(0, 0.36f, 0), 0.42f, Ink);
                // Three dashes below the shaft, centred at x = -0.32, 0 and 0.32.
                for (int i = 0; i < 3; i++) Bar(t, new Vector3(-0.32f + i * 0.32f, -0.55f, 0), new Vector3(0.18f, 0.06f, 0.04f), 0f, Ink);
                break;
            case UpgradeType.ShieldDamage:
                Shield(t, new Vector3(-0.12f, -0.05f, 0));
                // The viewer is on the −z side, so z = -0.02 brings the badge forward of the
                // shield's gold edge where they overlap.
                Star(t, new Vector3(0.3f, 0.3f, -0.02f), 0.34f);
                break;
            case UpgradeType.SpearmenCount:
                Spear(t, new Vector3(-0.15f, 0, 0), 0f);
                Plus(t, new Vector3(0.28f, 0.25f, -0.02f), 0.34f);
                break;
            case UpgradeType.SpearmenLvl:
                Spear(t, new Vector3(-0.15f, 0, 0), 0f);
                Up(t, new Vector3(0.3f, 0.22f, -0.02f), 0.36f);
                break;
            case UpgradeType.ShieldmenCount:
                Shield(t, new Vector3(-0.12f, -0.05f, 0));
                Plus(t, new Vector3(0.3f, 0.3f, -0.02f), 0.34f);
                break;
            case UpgradeType.ShieldmenLvl:
                Shield(t, new Vector3(-0.12f, -0.05f, 0));
                Up(t, new Vector3(0.32f, 0.26f, -0.02f), 0.36f);
                break;
        }
        return icon;
    }

    private static void Spear(Transform parent, Vector3 at, float lean)
    {
        Bar(parent, at, new Vector3(0.07f, 0.9f, 0.04f), lean, Palette.Wood);
        // The offset has to turn with the shaft, or a leaning spear would lose its tip: at 22
        // degrees, (0, 0.52) becomes about (-0.19, 0.48).
        var tip = Piece(parent, "Tip", at + Rotate(new Vector3(0, 0.52f, 0), lean), lean);
        Shapes.Part(tip, Shape.Box, Vector3.Zero, new Vector3(0.16f, 0.16f, 0.04f), Palette.Gold);
        // Replaces the rotation Piece has set; the extra 45 degrees stands the square on its
        // corner as a diamond point.
        tip.Transform.LocalRotation = MathX.Euler(0, 0, lean + 45f);
    }

    private static void Shield(Transform parent, Vector3 at)
    {
        var go = Piece(parent, "Shield", at, 0f);
        Shapes.Part(go, Shape.Box, Vector3.Zero, new Vector3(0.62f, 0.78f, 0.04f), Palette.Gold);
        // Each layer sits 0.02 nearer the viewer than the one behind, so the front faces don't
        // coincide and flicker.
        Shapes.Part(go, Shape.Box, new Vector3(0, 0, -0.02f), new Vector3(0.48f, 0.64f, 0.04f), Palette.ArmyBlue);
        Shapes.Part(go, Shape.Box, new Vector3(0, 0, -0.04f), new Vector3(0.14f, 0.14f, 0.03f), Palette.Gold);
    }

    private static void Plus(Transform parent, Vector3 at, float size)
    {
        Bar(parent, at, new Vector3(size, size * 0.28f, 0.04f), 0f, Ink);
        Bar(parent, at, new Vector3(size * 0.28f, size, 0.04f), 0f, Ink);
    }

    private static void Up(Transform parent, Vector3 at, float size)
    {
        Bar(parent, at + new Vector3(0, -size * 0.2f, 0), new Vector3(size * 0.26f, size * 0.6f, 0.04f), 0f, Ink);
        Head(parent, at + new Vector3(0, size * 0.2f, 0), size * 0.8f, Ink);
    }

    private static void Star(Transform parent, Vector3 at, float size)
    {
        // Each bar crosses the centre and makes two rays, so 0, 45, 90 and 135 degrees give eight.
        for (int i = 0; i < 4; i++) Bar(parent, at, new Vector3(size, size * 0.2f, 0.04f), i * 45f, Palette.Gold);
    }

    /// <summary>An arrow head: two bars meeting at a point above <paramref name="at"/>.</summary>
    private static void Head(Transform parent, Vector3 at, float size, Color color)
    {
        // At 45 degrees half of this length spans about 0.22 of size sideways, just over the 0.2
        // offset of each bar, so the two overlap at the point. A shorter length would open a gap
        // there.
        float len = size * 0.62f;
        Bar(parent, at + new Vector3(-size * 0.2f, 0, 0), new Vector3(len, size * 0.2f, 0.04f), 45f, color);
        Bar(parent, at + new Vector3(size * 0.2f, 0, 0), new Vector3(len, size * 0.2f, 0.04f), -45f, color);
    }

    private static void Bar(Transform parent, Vector3 at, Vector3 size, float angle, Color color)
    {
        var go = Piece(parent, "Bar", at, angle);
        Shapes.Part(go, Shape.Box, Vector3.Zero, size, color);
    }

    private static GameObject Piece(Transform parent, string name, Vector3 at, float angle)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = MathX.Euler(0, 0, angle);
        return go;
    }

    private static Vector3 Rotate(Vector3 v, float angle) => Vector3.Transform(v, MathX.Euler(0, 0, angle));
}
