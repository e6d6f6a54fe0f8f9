using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>
/// The enemies' figures, red and chunky so they read against the blue army: a broad brute with a sack of gold over his
/// shoulder and a slimmer archer with a bow. Each stands on a "Body" pivot at its feet (the animator tips it over on
/// death) with the shapes under "Body/Model", turned to face the army (−z).
/// </summary>
public static class EnemyModels
{
    public const string Body = "Body";
    public const string Model = "Body/Model";
    public const string BowArm = "Body/Model/BowArm";
    public const string DrawArm = "Body/Model/DrawArm";

    /// <summary>Height of the brute's head top, for the health display above it.</summary>
    public const float BruteHeight = 1.85f;
    public const float ArcherHeight = 1.45f;

    public readonly record struct Figure(Transform Body, Transform Model, Transform Aim);

    private static Figure Pivot(Transform parent, float aimHeight)
    {
        var body = new GameObject("Body", parent).Transform;
        var model = new GameObject("Model", body).Transform;
        model.LocalRotation = MathX.Euler(0, 180, 0);
        var aim = new GameObject("Aim", parent).Transform;
        aim.LocalPosition = new Vector3(0, aimHeight, 0);
        return new Figure(body, model, aim);
    }

    /// <summary>The brute: broad red torso with a dark belt, horned helmet, club in one hand and the gold sack in the other.</summary>
    public static Figure Brute(Transform parent, out GameObject goldSack)
    {
        var f = Pivot(parent, 1.1f);
        var m = f.Model.GameObject;
        var red = Palette.EnemyRed;
        var dark = Palette.EnemyRedDark;
        Shapes.Part(m, Shape.Box, new Vector3(-0.2f, 0.28f, 0), new Vector3(0.26f, 0.56f, 0.3f), dark);
        Shapes.Part(m, Shape.Box, new Vector3(0.2f, 0.28f, 0), new Vector3(0.26f, 0.56f, 0.3f), dark);
        Shapes.Part(m, Shape.Cylinder, new Vector3(0, 0.95f, 0), new Vector3(0.95f, 0.85f, 0.7f), red, shadow: true);
        Shapes.Part(m, Shape.Box, new Vector3(0, 0.62f, 0), new Vector3(0.98f, 0.14f, 0.72f), Palette.Wood);
        Shapes.Part(m, Shape.Box, new Vector3(0, 0.62f, 0.37f), new Vector3(0.2f, 0.16f, 0.04f), Palette.Gold);
        Shapes.Part(m, Shape.Sphere, new Vector3(0, 1.55f, 0), new Vector3(0.46f, 0.44f, 0.44f), Palette.Skin);
        Shapes.Part(m, Shape.Sphere, new Vector3(0, 1.66f, 0), new Vector3(0.5f, 0.3f, 0.5f), Palette.DangerDark);
        Shapes.Part(m, Shape.Cone, new Vector3(-0.24f, 1.82f, 0), new Vector3(0.12f, 0.26f, 0.12f), Palette.White);
        Shapes.Part(m, Shape.Cone, new Vector3(0.24f, 1.82f, 0), new Vector3(0.12f, 0.26f, 0.12f), Palette.White);
        Shapes.Part(m, Shape.Box, new Vector3(-0.09f, 1.56f, 0.21f), new Vector3(0.07f, 0.05f, 0.03f), Palette.DangerDark);
        Shapes.Part(m, Shape.Box, new Vector3(0.09f, 1.56f, 0.21f), new Vector3(0.07f, 0.05f, 0.03f), Palette.DangerDark);
        Shapes.Part(m, Shape.Box, new Vector3(-0.58f, 1.0f, 0), new Vector3(0.22f, 0.62f, 0.24f), red);
        Shapes.Part(m, Shape.Box, new Vector3(0.58f, 1.0f, 0), new Vector3(0.22f, 0.62f, 0.24f), red);
        // The club, held upright in the right hand.
        Shapes.Part(m, Shape.Cylinder, new Vector3(0.62f, 1.1f, 0.2f), new Vector3(0.12f, 0.9f, 0.12f), Palette.Wood);
        Shapes.Part(m, Shape.Sphere, new Vector3(0.62f, 1.55f, 0.2f), new Vector3(0.26f, 0.34f, 0.26f), Palette.Wood);

        // The sack hangs from the left hand, in front where the army sees it.
        goldSack = new GameObject("GoldSack", f.Model);
        goldSack.Transform.LocalPosition = new Vector3(-0.7f, 0.7f, 0.25f);
        Shapes.Part(goldSack, Shape.Sphere, Vector3.Zero, new Vector3(0.62f, 0.58f, 0.55f), Palette.Gold, shadow: true);
        Shapes.Part(goldSack, Shape.Cylinder, new Vector3(0, 0.32f, 0), new Vector3(0.18f, 0.12f, 0.18f), Palette.Wood);
        Shapes.Part(goldSack, Shape.Box, new Vector3(0, 0.02f, 0.28f), new Vector3(0.06f, 0.3f, 0.02f), Palette.Wood);
        Shapes.Part(goldSack, Shape.Box, new Vector3(0, 0.02f, 0.28f), new Vector3(0.24f, 0.06f, 0.02f), Palette.Wood);
        return f;
    }

    /// <summary>The archer: a slimmer red figure with a hood, the bow held out in the left arm and the right arm drawing.</summary>
    public static Figure Archer(Transform parent, out Transform arrowSpawn)
    {
        var f = Pivot(parent, 0.95f);
        var m = f.Model.GameObject;
        var red = Palette.EnemyRed;
        var dark = Palette.EnemyRedDark;
        Shapes.Part(m, Shape.Box, new Vector3(-0.11f, 0.2f, 0), new Vector3(0.14f, 0.4f, 0.18f), dark);
        Shapes.Part(m, Shape.Box, new Vector3(0.11f, 0.2f, 0), new Vector3(0.14f, 0.4f, 0.18f), dark);
        Shapes.Part(m, Shape.Cylinder, new Vector3(0, 0.68f, 0), new Vector3(0.48f, 0.6f, 0.38f), red, shadow: true);
        Shapes.Part(m, Shape.Box, new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.08f, 0.4f), Palette.Wood);
        Shapes.Part(m, Shape.Sphere, new Vector3(0, 1.13f, 0), new Vector3(0.32f, 0.32f, 0.32f), Palette.Skin);
        Shapes.Part(m, Shape.Cone, new Vector3(0, 1.26f, -0.02f), new Vector3(0.4f, 0.42f, 0.4f), dark);
        // A quiver on the back.
        Shapes.Part(m, Shape.Cylinder, new Vector3(0.12f, 0.85f, -0.24f), new Vector3(0.14f, 0.5f, 0.14f), Palette.Wood);

        var bowArm = new GameObject("BowArm", f.Model);
        bowArm.Transform.LocalPosition = new Vector3(-0.28f, 0.9f, 0);
        Shapes.Part(bowArm, Shape.Box, new Vector3(0, 0, 0.22f), new Vector3(0.1f, 0.1f, 0.44f), red);
        // The bow: a stave of three pieces and a string, standing across the arm's end.
        var bow = new GameObject("Bow", bowArm.Transform);
        bow.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        Shapes.Part(bow, Shape.Box, Vector3.Zero, new Vector3(0.06f, 0.5f, 0.07f), Palette.Wood);
        Shapes.Part(bow, Shape.Box, new Vector3(0, 0.36f, -0.08f), new Vector3(0.05f, 0.28f, 0.06f), Palette.Wood);
        Shapes.Part(bow, Shape.Box, new Vector3(0, -0.36f, -0.08f), new Vector3(0.05f, 0.28f, 0.06f), Palette.Wood);
        Shapes.Part(bow, Shape.Box, new Vector3(0, 0, -0.18f), new Vector3(0.015f, 1.0f, 0.015f), Palette.White);

        var drawArm = new GameObject("DrawArm", f.Model);
        drawArm.Transform.LocalPosition = new Vector3(0.28f, 0.9f, 0);
        Shapes.Part(drawArm, Shape.Box, new Vector3(0, 0, 0.16f), new Vector3(0.1f, 0.1f, 0.32f), red);

        arrowSpawn = new GameObject("ArrowSpawn", f.Model).Transform;
        arrowSpawn.LocalPosition = new Vector3(0, 0.95f, 0.7f);
        return f;
    }

    /// <summary>A low wooden platform an archer stands on, with a clay pot beside him.</summary>
    public static (float top, GameObject pot) Platform(Transform parent)
    {
        const float top = 1.0f;
        var go = new GameObject("Platform", parent);
        Shapes.Part(go, Shape.Box, new Vector3(0, top * 0.5f, 0), new Vector3(1.7f, top, 1.5f), Palette.Wood, shadow: true);
        Shapes.Part(go, Shape.Box, new Vector3(0, top - 0.04f, 0), new Vector3(1.8f, 0.1f, 1.6f), new Color(0.66f, 0.46f, 0.28f));
        for (int i = 0; i < 2; i++)
            Shapes.Part(go, Shape.Box, new Vector3(0, top * (0.3f + 0.4f * i), -0.76f), new Vector3(1.72f, 0.08f, 0.04f), new Color(0.42f, 0.27f, 0.14f));
        var pot = new GameObject("Pot", go.Transform);
        pot.Transform.LocalPosition = new Vector3(0.55f, top, -0.35f);
        PotModel.Build(pot.Transform, Palette.Clay, 0.8f);
        return (top, pot);
    }
}
