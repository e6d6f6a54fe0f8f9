using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>A clay pot made of primitives: a round belly, a neck and a rim, standing on its base.</summary>
public static class PotModel
{
    public const float Height = 0.55f;

    public static GameObject Build(Transform parent, Color glaze, float scale = 1f, string name = "Look")
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalScale = new Vector3(scale);
        var rim = new Color(glaze.R * 0.8f, glaze.G * 0.8f, glaze.B * 0.8f);
        Shapes.Part(go, Shape.Sphere, new Vector3(0, 0.22f, 0), new Vector3(0.44f, 0.42f, 0.44f), glaze, shadow: true);
        Shapes.Part(go, Shape.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(0.2f, 0.12f, 0.2f), glaze);
        Shapes.Part(go, Shape.Cylinder, new Vector3(0, 0.52f, 0), new Vector3(0.28f, 0.05f, 0.28f), rim);
        Shapes.Part(go, Shape.Cylinder, new Vector3(0, 0.22f, 0), new Vector3(0.45f, 0.05f, 0.45f), rim);
        return go;
    }
}

/// <summary>What a level may set on a pot gate.</summary>
public sealed class PotGateSettings
{
    /// <summary>Pots on the stack, five to a row. Forty reach the eighth phase, whose pots wear the last of the eight looks.</summary>
    [ContentRange(1, 40)] public int pots = 10;
    /// <summary>Shield pushes it takes before the next one sweeps it away.</summary>
    [ContentRange(0, 100)] public int jumpCount = 2;
    [ContentRange(-20, 20)] public Vector3 jumpOffset = new(0, 0, 2f);
}

/// <summary>
/// Pots: the rider a pot gate or a platform archer sends to the lane (one glaze per level, tagged "Pot"), and the pot
/// gate itself, rows of five clay pots stacked three and two on a pallet, with the count of pots left above them. The
/// front row faces the army; as rows are knocked off, the stack slides up so the next row takes its place.
/// </summary>
public static class PotTemplates
{
    public const float RowSpacing = 0.5f;
    /// <summary>The stack is drawn larger than its rows' spacing; the slide scales with it, so rows still meet the front.</summary>
    public const float StackScale = 1.35f;
    public const float RiderSpeed = 8f;
    /// <summary>Seconds of a rider's hop onto the lane, which takes it no further down it.</summary>
    public const float RiderHopTime = 0.5f;

    public static readonly Template<ConveyorObj> Pot = new("Pot", BuildPot);
    public static readonly Template<PotGate, PotGateSettings> PotGate = new("PotGate", BuildPotGate);

    private static ConveyorObj BuildPot(GameObject root)
    {
        root.Tag = GameTags.Pot;
        var looks = new GameObject[Palette.PotByLevel.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            looks[i] = PotModel.Build(root.Transform, Palette.PotByLevel[i], 1.1f, "Level" + i);
            // Higher pots wear gold bands, one per two levels, so levels read beyond their glaze.
            for (int b = 0; b < (i + 1) / 2; b++)
                Shapes.Part(looks[i], Shape.Cylinder, new Vector3(0, 0.12f + 0.09f * b, 0), new Vector3(0.47f, 0.03f, 0.47f), Palette.Gold);
            looks[i].SetActive(false);
        }
        var col = root.AddComponent<SphereCollider>();
        col.Radius = 0.35f;
        col.Center = new Vector3(0, 0.3f, 0);
        root.AddComponent(new Pot { color = looks });
        return AddRider(root);
    }

    /// <summary>The conveyor mover of a rider template, at the riders' pace.</summary>
    public static ConveyorObj AddRider(GameObject root)
    {
        var rider = new ConveyorObj { moveSpeed = RiderSpeed, jumpForce = 2f, jumpTime = RiderHopTime };
        root.AddComponent(rider);
        return rider;
    }

    private static PotGate BuildPotGate(GameObject root, PotGateSettings s)
    {
        int rows = (s.pots + PotGateLayout.PerRow - 1) / PotGateLayout.PerRow;
        float depth = RowSpacing * (rows - 1);

        // Turned to face the army, so "forward" for the stack's slide is toward it.
        var stack = new GameObject("Stack", root.Transform);
        stack.Transform.LocalRotation = MathX.Euler(0, 180, 0);
        stack.Transform.LocalScale = new Vector3(StackScale);
        Shapes.Part(stack, Shape.Box, new Vector3(0, 0.06f, -depth * 0.5f), new Vector3(1.9f, 0.12f, depth + 0.7f), Palette.Wood, shadow: true);
        var layers = new GameObject("Layers", stack.Transform);
        layers.Transform.LocalPosition = new Vector3(0, 0, -3f);
        var pots = new GameObject[s.pots];
        for (int i = 0; i < s.pots; i++)
        {
            var (row, x, y) = PotGateLayout.Place(i, s.pots);
            var pot = PotModel.Build(layers.Transform, Palette.Clay, 0.95f, "Pot" + i);
            pot.Transform.LocalPosition = new Vector3(x, 0.12f + y, 3f - RowSpacing * row);
            pots[i] = pot;
        }

        var countGo = new GameObject("Count", root.Transform);
        countGo.Transform.LocalPosition = new Vector3(0, 1.9f, 0);
        var count = countGo.AddComponent<Label3D>();
        count.Size = 0.7f;
        count.Color = new Color(1f, 0.86f, 0.62f);
        var aim = new GameObject("Aim", root.Transform).Transform;
        aim.LocalPosition = new Vector3(0, 0.6f, 0);

        var gate = new PotGate
        {
            col = TrackParts.Trigger(root, new Vector3(1.9f, 1.3f, depth + 0.8f) * StackScale, new Vector3(0, 0.65f, depth * 0.5f) * StackScale),
            jumpOffset = s.jumpOffset,
            jumpCount = s.jumpCount,
            potObj = Pot,
            potObjs = pots,
            jumpBase = root,
            mainObj = root,
            layerParent = layers,
            potCountText = count,
            targetPoint = aim,
            targetOffset = new Vector3(0.8f, 0.3f, 0f),
            isParentable = true,
        };
        root.AddComponent(gate);
        return gate;
    }
}

/// <summary>Where the pots of a stack stand: rows of five, three at the bottom and two on top; the deepest row is
/// built first and the front row last, so the gate knocks pots off from the front (the last index) back.</summary>
public static class PotGateLayout
{
    public const int PerRow = 5;
    private static readonly (float x, float y)[] Slots = [(-0.5f, 0), (0, 0), (0.5f, 0), (-0.25f, 0.4f), (0.25f, 0.4f)];

    /// <summary>Row (0 = front) and place in the row of pot <paramref name="index"/> of <paramref name="total"/>.</summary>
    public static (int row, float x, float y) Place(int index, int total)
    {
        int fromFront = total - 1 - index;           // 0 = the first pot knocked off
        int row = fromFront / PerRow;
        int inRow = PerRow - 1 - fromFront % PerRow;  // top pots go first
        var (x, y) = Slots[inRow];
        return (row, x, y);
    }
}
