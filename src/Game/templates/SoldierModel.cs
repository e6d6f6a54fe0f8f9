/*
 * Assembles one soldier as a single GameObject whose body parts are renderers added through
 * Shapes.Part, so moving that object moves the whole figure. Level picks colours and switches on
 * extra armour at thresholds, while troop type decides between shield and spear. The look is fixed
 * at build time, with y = 0 at the soles.
 */
using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>
/// A soldier about 1.1 units tall built from primitives, facing +z. Each troop level has its own armour set
/// (cloth, leather, bronze, iron, gold: helmet, crest, shoulder plates, shield rim) and spear (wood, bronze, iron and gold tips).
/// </summary>
public static class SoldierModel
{
    public static GameObject Build(Transform parent, string name, TroopType type, int level, Vector3 localPosition, Color? bodyColor = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var body = bodyColor ?? Palette.ArmyBlue;
        // Shared by the legs and the lowest crest; blue keeps 0.6 against 0.55, so the shade leans
        // slightly cool.
        var dark = new Color(body.R * 0.55f, body.G * 0.55f, body.B * 0.6f);
        var armour = Palette.Armour(level);

        Shapes.Part(go, Shape.Box, new Vector3(-0.1f, 0.15f, 0), new Vector3(0.13f, 0.3f, 0.16f), dark);
        Shapes.Part(go, Shape.Box, new Vector3(0.1f, 0.15f, 0), new Vector3(0.13f, 0.3f, 0.16f), dark);
        Shapes.Part(go, Shape.Cylinder, new Vector3(0, 0.52f, 0), new Vector3(0.42f, 0.46f, 0.34f), body, shadow: true);
        Shapes.Part(go, Shape.Box, new Vector3(0, 0.74f, 0), new Vector3(0.46f, 0.06f, 0.36f), armour);
        if (level >= 1)
        {
            Shapes.Part(go, Shape.Sphere, new Vector3(-0.24f, 0.7f, 0), new Vector3(0.16f, 0.12f, 0.2f), armour);
            Shapes.Part(go, Shape.Sphere, new Vector3(0.24f, 0.7f, 0), new Vector3(0.16f, 0.12f, 0.2f), armour);
        }
        Shapes.Part(go, Shape.Sphere, new Vector3(0, 0.92f, 0), new Vector3(0.3f, 0.3f, 0.3f), Palette.Skin);
        Shapes.Part(go, Shape.Cylinder, new Vector3(0, 1.04f, 0), new Vector3(0.33f, 0.12f, 0.33f), armour);
        if (level >= 2) Shapes.Part(go, Shape.Sphere, new Vector3(0, 1.09f, 0), new Vector3(0.31f, 0.14f, 0.31f), armour);
        // Tested from the highest level down, since level 3 also passes >= 1: 3 and up is red, 1
        // and 2 gold, below that dark.
        var crest = level >= 3 ? Palette.EnemyRed : level >= 1 ? Palette.Gold : dark;
        Shapes.Part(go, Shape.Box, new Vector3(0, 1.16f, -0.02f), new Vector3(0.05f, 0.12f, 0.3f), crest);

        if (type == TroopType.shieldmen)
        {
            Shapes.Part(go, Shape.Box, new Vector3(0, 0.5f, 0.24f), new Vector3(0.56f, 0.62f, 0.07f), armour);
            // Its front face is at z 0.285 against the plate's 0.275, so it covers the plate but
            // leaves a 0.05 rim of armour colour.
            Shapes.Part(go, Shape.Box, new Vector3(0, 0.5f, 0.27f), new Vector3(0.46f, 0.52f, 0.03f), body);
            Shapes.Part(go, Shape.Sphere, new Vector3(0, 0.5f, 0.29f), new Vector3(0.12f, 0.12f, 0.05f), armour);
        }
        else
        {
            // Any type but shieldmen gets the spear. The shaft ends at y 1.4 and the cone starts
            // at 1.39, so no gap shows.
            Shapes.Part(go, Shape.Cylinder, new Vector3(0.27f, 0.75f, 0.05f), new Vector3(0.05f, 1.3f, 0.05f), Palette.Wood);
            Shapes.Part(go, Shape.Cone, new Vector3(0.27f, 1.48f, 0.05f), new Vector3(0.1f, 0.18f, 0.1f), Palette.SpearTip(level));
        }
        return go;
    }
}
