using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>The jointed parts of a soldier's model that animations and equipment hang on.</summary>
public sealed class SoldierRig
{
    /// <summary>The model's root (the animator's object), at the soldier's feet, facing +z.</summary>
    public required Transform Model { get; init; }
    public required Transform Hips { get; init; }
    public required Transform Head { get; init; }
    public required Transform ArmR { get; init; }
    public required Transform HandR { get; init; }
    public required Transform ArmL { get; init; }
    public required Transform LegL { get; init; }
    public required Transform LegR { get; init; }
    /// <summary>The shield's mount in front of the chest; shieldmen only.</summary>
    public Transform? ShieldPivot { get; init; }
    public required ArmorManager Armour { get; init; }
    /// <summary>The spears the right hand can hold; spearmen only.</summary>
    public VisualSpearShowManager? Spears { get; init; }
}

/// <summary>
/// A soldier about 1.2 units tall built from primitives, facing +z, with a joint per limb so animations can move it.
/// Every level has its own armour set, clearly grander as the level grows: cloth, padded cloth, leather, studded
/// leather, bronze, crested bronze, plumed bronze with a cloak, bronze with gold trim, gold, and royal gold with a
/// white plume and a purple cloak; shieldmen carry a round shield that follows the same steps.
/// </summary>
public static class SoldierModel
{
    /// <summary>How many distinct armour sets there are; higher levels wear the last.</summary>
    public const int Levels = 10;

    // Joint positions, each relative to its parent joint.
    internal static readonly Vector3 HipsAt = new(0, 0.42f, 0);
    internal static readonly Vector3 HeadAt = new(0, 0.5f, 0);
    internal static readonly Vector3 ShoulderR = new(0.25f, 0.28f, 0);
    internal static readonly Vector3 ShoulderL = new(-0.25f, 0.28f, 0);
    internal static readonly Vector3 HipL = new(-0.1f, 0.32f, 0);
    internal static readonly Vector3 HipR = new(0.1f, 0.32f, 0);
    internal static readonly Vector3 ShieldAt = new(-0.02f, 0.1f, 0.27f);

    /// <summary>The spearman's raised throwing arm at rest, in degrees about x (negative leans it back).</summary>
    internal const float SpearArmRest = -25f;
    /// <summary>The shieldman's left arm reaching forward to the shield.</summary>
    internal const float ShieldArmForward = -70f;

    /// <summary>Builds the model under <paramref name="root"/> with every armour set (and, for spearmen, every spear)
    /// switched off; <see cref="ArmorManager.ActivateArmor"/> and <see cref="VisualSpearShowManager.SetSpearVisual"/> pick one.</summary>
    public static SoldierRig Build(Transform root, TroopType type, Color? bodyColor = null, bool holdsSpear = true)
    {
        var body = bodyColor ?? Palette.ArmyBlue;
        var dark = new Color(body.R * 0.55f, body.G * 0.55f, body.B * 0.6f);
        var model = new GameObject("Model", root).Transform;

        var hips = Joint(model, "Hips", HipsAt);
        var torso = hips.GameObject;
        Shapes.Part(torso, Shape.Cylinder, new Vector3(0, 0.12f, 0), new Vector3(0.4f, 0.4f, 0.32f), body, shadow: true);

        var head = Joint(hips, "Head", HeadAt);
        Shapes.Part(head.GameObject, Shape.Sphere, Vector3.Zero, new Vector3(0.3f), Palette.Skin);
        Shapes.Part(head.GameObject, Shape.Sphere, new Vector3(-0.06f, -0.01f, 0.135f), new Vector3(0.045f), Palette.WoodDark);
        Shapes.Part(head.GameObject, Shape.Sphere, new Vector3(0.06f, -0.01f, 0.135f), new Vector3(0.045f), Palette.WoodDark);

        var legL = Joint(model, "LegL", HipL);
        Shapes.Part(legL.GameObject, Shape.Box, new Vector3(0, -0.16f, 0), new Vector3(0.13f, 0.32f, 0.16f), dark);
        var legR = Joint(model, "LegR", HipR);
        Shapes.Part(legR.GameObject, Shape.Box, new Vector3(0, -0.16f, 0), new Vector3(0.13f, 0.32f, 0.16f), dark);

        bool spearman = type == TroopType.spearmen;
        var armR = Joint(hips, "ArmR", ShoulderR);
        var armL = Joint(hips, "ArmL", ShoulderL);
        Transform handR;
        Transform? shieldPivot = null;
        if (spearman)
        {
            // The throwing arm is raised, the spear held level over the shoulder.
            Shapes.Part(armR.GameObject, Shape.Box, new Vector3(0, 0.13f, 0), new Vector3(0.1f, 0.28f, 0.1f), body);
            handR = Joint(armR, "HandR", new Vector3(0, 0.28f, 0));
            armR.LocalRotation = MathX.Euler(SpearArmRest, 0, 0);
            Shapes.Part(armL.GameObject, Shape.Box, new Vector3(0, -0.13f, 0), new Vector3(0.1f, 0.28f, 0.1f), body);
        }
        else
        {
            Shapes.Part(armR.GameObject, Shape.Box, new Vector3(0, -0.13f, 0), new Vector3(0.1f, 0.28f, 0.1f), body);
            handR = Joint(armR, "HandR", new Vector3(0, -0.28f, 0));
            Shapes.Part(armL.GameObject, Shape.Box, new Vector3(0, -0.13f, 0), new Vector3(0.1f, 0.28f, 0.1f), body);
            armL.LocalRotation = MathX.Euler(ShieldArmForward, 0, 0);
            shieldPivot = Joint(hips, "ShieldPivot", ShieldAt);
        }
        Shapes.Part(handR.GameObject, Shape.Sphere, Vector3.Zero, new Vector3(0.11f), Palette.Skin);

        var joints = new Joints(hips, head, armR, armL, legL, legR, shieldPivot);
        var armourGroup = new GameObject("Armour", model);
        var armour = armourGroup.AddComponent<ArmorManager>();
        armour.armors = new ArmorHolder[Levels];
        for (int level = 0; level < Levels; level++)
        {
            var holder = new GameObject("Set" + level, armourGroup.Transform).AddComponent<ArmorHolder>();
            holder.armorPart = BuildSet(joints, level, body).ToArray();
            holder.DeactivateArmor();
            armour.armors[level] = holder;
        }

        VisualSpearShowManager? spears = null;
        if (spearman && holdsSpear)
        {
            // Held pointing forward: the models are built tip up, so the grip turns +y onto +z.
            var grip = new GameObject("Spears", handR);
            grip.Transform.LocalRotation = MathX.Euler(90, 0, 0);
            spears = grip.AddComponent<VisualSpearShowManager>();
            spears.spears = new GameObject[SpearModel.Levels];
            for (int level = 0; level < SpearModel.Levels; level++)
            {
                var spear = SpearModel.Build(grip.Transform, level, "Spear" + level);
                spear.SetActive(false);
                spears.spears[level] = spear;
            }
        }

        return new SoldierRig
        {
            Model = model,
            Hips = hips,
            Head = head,
            ArmR = armR,
            HandR = handR,
            ArmL = armL,
            LegL = legL,
            LegR = legR,
            ShieldPivot = shieldPivot,
            Armour = armour,
            Spears = spears,
        };
    }

    /// <summary>A whole soldier standing at <paramref name="localPosition"/>, wearing the armour and spear of
    /// <paramref name="level"/>: scenery and stand-ins that never fight.</summary>
    public static GameObject Build(Transform parent, string name, TroopType type, int level, Vector3 localPosition, Color? bodyColor = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var rig = Build(go.Transform, type, bodyColor);
        rig.Armour.ActivateArmor(level);
        rig.Spears?.SetSpearVisual(level);
        return go;
    }

    private static Transform Joint(Transform parent, string name, Vector3 at)
    {
        var t = new GameObject(name, parent).Transform;
        t.LocalPosition = at;
        return t;
    }

    private readonly record struct Joints(Transform Hips, Transform Head, Transform ArmR, Transform ArmL, Transform LegL, Transform LegR, Transform? Shield);

    /// <summary>What each level wears. Every piece is one object on a joint, so it moves with the limb it covers.</summary>
    private static List<GameObject> BuildSet(Joints j, int level, Color body)
    {
        var parts = new List<GameObject>();
        GameObject Piece(Transform joint, string name)
        {
            var go = new GameObject(name + level, joint);
            parts.Add(go);
            return go;
        }

        // Body: a tunic, then a cuirass; a belt from padded cloth up.
        var torso = Piece(j.Hips, "Torso");
        Color chest = level switch { <= 1 => Palette.Cloth, <= 3 => Palette.Leather, <= 7 => Palette.Bronze, _ => Palette.Gold };
        if (level <= 1)
            Shapes.Part(torso, Shape.Cylinder, new Vector3(0, -0.04f, 0), new Vector3(0.44f, 0.18f, 0.36f), Palette.Cloth);
        else
            Shapes.Part(torso, Shape.Cylinder, new Vector3(0, 0.14f, 0), new Vector3(0.44f, 0.34f, 0.36f), chest, shadow: true);
        if (level >= 1)
        {
            Color belt = level switch { <= 3 => Palette.LeatherDark, <= 6 => Palette.BronzeDark, _ => Palette.Gold };
            Shapes.Part(torso, Shape.Cylinder, new Vector3(0, -0.04f, 0), new Vector3(0.45f, 0.06f, 0.37f), belt);
        }
        if (level >= 3)
        {
            // Studs on the leather, rivets on the bronze.
            Color stud = level switch { 3 => Palette.Bronze, <= 6 => Palette.BronzeDark, _ => Palette.GoldDark };
            Shapes.Part(torso, Shape.Sphere, new Vector3(-0.09f, 0.22f, 0.18f), new Vector3(0.05f), stud);
            Shapes.Part(torso, Shape.Sphere, new Vector3(0.09f, 0.22f, 0.18f), new Vector3(0.05f), stud);
            Shapes.Part(torso, Shape.Sphere, new Vector3(0, 0.05f, 0.185f), new Vector3(0.05f), stud);
        }
        if (level >= 4)
        {
            // Bracers at the wrists; the spearman's throwing arm is raised.
            Color bracer = level >= 8 ? Palette.Gold : Palette.Bronze;
            float rightEnd = j.Shield is null ? 0.2f : -0.2f;
            Shapes.Part(Piece(j.ArmR, "Bracer"), Shape.Box, new Vector3(0, rightEnd, 0), new Vector3(0.12f, 0.1f, 0.12f), bracer);
            Shapes.Part(Piece(j.ArmL, "Bracer"), Shape.Box, new Vector3(0, -0.2f, 0), new Vector3(0.12f, 0.1f, 0.12f), bracer);
        }
        if (level >= 7)
        {
            // A gold rim round the cuirass's neck and a star on the chest.
            Shapes.Part(torso, Shape.Cylinder, new Vector3(0, 0.31f, 0), new Vector3(0.42f, 0.04f, 0.34f), level >= 8 ? Palette.GoldDark : Palette.Gold);
            Shapes.Part(torso, Shape.Sphere, new Vector3(0, 0.16f, 0.185f), new Vector3(0.09f, 0.09f, 0.03f), level >= 9 ? Palette.PlumeWhite : Palette.Gold);
        }

        // Shoulders from leather up; spikes on royal gold.
        if (level >= 2)
        {
            var shoulders = Piece(j.Hips, "Shoulders");
            Color pad = level switch { <= 3 => Palette.Leather, <= 6 => Palette.Bronze, 7 => Palette.Gold, _ => Palette.Gold };
            Shapes.Part(shoulders, Shape.Sphere, new Vector3(-0.23f, 0.28f, 0), new Vector3(0.17f, 0.11f, 0.2f), pad);
            Shapes.Part(shoulders, Shape.Sphere, new Vector3(0.23f, 0.28f, 0), new Vector3(0.17f, 0.11f, 0.2f), pad);
            if (level >= 9)
            {
                Shapes.Part(shoulders, Shape.Cone, new Vector3(-0.25f, 0.37f, 0), new Vector3(0.06f, 0.1f, 0.06f), Palette.PlumeWhite);
                Shapes.Part(shoulders, Shape.Cone, new Vector3(0.25f, 0.37f, 0), new Vector3(0.06f, 0.1f, 0.06f), Palette.PlumeWhite);
            }
        }

        // Head: a cloth cap, a leather cap, a leather helmet, then metal helmets with cheek guards, crests and plumes.
        var helmet = Piece(j.Head, "Helmet");
        if (level <= 1)
            Shapes.Part(helmet, Shape.Sphere, new Vector3(0, 0.08f, -0.01f), new Vector3(0.31f, 0.17f, 0.31f), level == 0 ? Palette.Cloth : Palette.Leather);
        else
        {
            Color metal = level switch { <= 3 => Palette.Leather, <= 7 => Palette.Bronze, _ => Palette.Gold };
            Color rim = level switch { 3 => Palette.Bronze, 7 => Palette.Gold, >= 8 => Palette.GoldDark, _ => metal };
            Shapes.Part(helmet, Shape.Sphere, new Vector3(0, 0.09f, -0.01f), new Vector3(0.34f, 0.24f, 0.34f), metal, shadow: true);
            Shapes.Part(helmet, Shape.Cylinder, new Vector3(0, 0.02f, -0.01f), new Vector3(0.36f, 0.03f, 0.36f), rim);
            if (level >= 3)
            {
                Shapes.Part(helmet, Shape.Box, new Vector3(-0.13f, -0.04f, 0.06f), new Vector3(0.04f, 0.14f, 0.12f), metal);
                Shapes.Part(helmet, Shape.Box, new Vector3(0.13f, -0.04f, 0.06f), new Vector3(0.04f, 0.14f, 0.12f), metal);
            }
            if (level >= 4) Shapes.Part(helmet, Shape.Box, new Vector3(0, -0.01f, 0.16f), new Vector3(0.03f, 0.1f, 0.02f), metal);
            // The plume's holder: a gold knob on the crown.
            if (level >= 8) Shapes.Part(helmet, Shape.Sphere, new Vector3(0, 0.21f, -0.01f), new Vector3(0.09f), Palette.GoldDark);
        }
        if (level >= 3)
        {
            Color plume = level switch { 3 => Palette.LeatherDark, 7 or 9 => Palette.PlumeWhite, _ => Palette.PlumeRed };
            if (level <= 5)
                Shapes.Part(helmet, Shape.Box, new Vector3(0, 0.23f, -0.01f), new Vector3(0.05f, 0.1f, 0.32f), plume);
            else
            {
                float tall = level >= 9 ? 0.26f : 0.2f;
                Shapes.Part(helmet, Shape.Box, new Vector3(0, 0.2f + tall * 0.5f, -0.03f), new Vector3(0.06f, tall, 0.4f), plume);
                Shapes.Part(helmet, Shape.Box, new Vector3(0, 0.19f, -0.22f), new Vector3(0.05f, 0.18f, 0.1f), plume);
            }
        }

        // A cloak from plumed bronze up: blue, then crimson, then purple.
        if (level >= 6)
        {
            var cloak = Piece(j.Hips, "Cloak");
            cloak.Transform.LocalPosition = new Vector3(0, 0.3f, -0.19f);
            cloak.Transform.LocalRotation = MathX.Euler(-10, 0, 0);
            Color cloth = level switch { <= 7 => Palette.CloakBlue, 8 => Palette.CloakCrimson, _ => Palette.RoyalPurple };
            Shapes.Part(cloak, Shape.Box, new Vector3(0, -0.24f, 0), new Vector3(0.46f, 0.5f, 0.035f), cloth);
            Shapes.Part(cloak, Shape.Box, new Vector3(0, -0.49f, 0), new Vector3(0.47f, 0.04f, 0.04f), level >= 8 ? Palette.Gold : Palette.Bronze);
        }

        // Greaves from crested bronze up.
        if (level >= 5)
        {
            Color greave = level >= 8 ? Palette.Gold : Palette.Bronze;
            foreach (var leg in new[] { j.LegL, j.LegR })
                Shapes.Part(Piece(leg, "Greave"), Shape.Box, new Vector3(0, -0.2f, 0.01f), new Vector3(0.15f, 0.17f, 0.18f), greave);
        }

        if (j.Shield is { } mount) BuildShield(Piece(mount, "Shield"), level, body);
        return parts;
    }

    /// <summary>A round shield facing forward: wood, then leather, then bronze-rimmed with a boss, an emblem, gold.</summary>
    private static void BuildShield(GameObject shield, int level, Color body)
    {
        // Cylinders stand along y; turning the shield's object +90 about x lays them facing +z.
        shield.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        Color rim = level switch { <= 0 => Palette.Wood, <= 2 => Palette.LeatherDark, <= 6 => Palette.Bronze, _ => Palette.Gold };
        Color face = level switch { <= 1 => Palette.Wood, <= 3 => Palette.Leather, 5 or 6 => Palette.Bronze, 9 => Palette.Gold, _ => body };
        Shapes.Part(shield, Shape.Cylinder, Vector3.Zero, new Vector3(0.62f, 0.05f, 0.62f), rim, shadow: true);
        Shapes.Part(shield, Shape.Cylinder, new Vector3(0, 0.012f, 0), new Vector3(0.52f, 0.05f, 0.52f), face);
        if (level <= 1)
        {
            // Planks.
            Shapes.Part(shield, Shape.Box, new Vector3(-0.12f, 0.04f, 0), new Vector3(0.02f, 0.01f, 0.5f), Palette.WoodDark);
            Shapes.Part(shield, Shape.Box, new Vector3(0.12f, 0.04f, 0), new Vector3(0.02f, 0.01f, 0.5f), Palette.WoodDark);
        }
        if (level >= 3) Shapes.Part(shield, Shape.Sphere, new Vector3(0, 0.04f, 0), new Vector3(0.14f, 0.1f, 0.14f), level >= 7 ? Palette.Gold : Palette.Bronze);
        if (level >= 5)
        {
            // An emblem: a bar across the boss, and on gold shields a second one crossing it.
            Color emblem = level switch { 5 => Palette.CloakBlue, 6 => Palette.PlumeWhite, 9 => Palette.CloakBlue, _ => Palette.Gold };
            Shapes.Part(shield, Shape.Box, new Vector3(0, 0.045f, 0), new Vector3(0.07f, 0.01f, 0.44f), emblem);
            if (level >= 8) Shapes.Part(shield, Shape.Box, new Vector3(0, 0.045f, 0), new Vector3(0.44f, 0.01f, 0.07f), emblem);
        }
        if (level >= 9) Shapes.Part(shield, Shape.Cylinder, new Vector3(0, -0.01f, 0), new Vector3(0.68f, 0.03f, 0.68f), Palette.PlumeWhite);
    }
}
