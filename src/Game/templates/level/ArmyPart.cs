using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>
/// The army: its root marches and steers, the formation under it leans into turns and holds the soldiers, and a
/// full-screen drag surface under every other interface steers it. Empty homes wait for the army's own objects: the
/// marching slot holders (under the formation, so they lean with it), the display spots the soldiers face the menu
/// camera from, the odd and even reference points that centre a row, and the shield line at the front. The root
/// itself carries the army's trigger.
/// </summary>
public sealed class ArmyPart
{
    public required Transform Root { get; init; }
    public required MoveForward Mover { get; init; }
    public required RunnerController Runner { get; init; }
    public required Transform Formation { get; init; }
    public required TransformHorizontalTilter Tilter { get; init; }
    public required SinglePointerRunnerInputHandler Steering { get; init; }

    public required Transform SpearmenSlots { get; init; }
    public required Transform ShieldmenSlots { get; init; }
    /// <summary>Holds the spearmen's and the shieldmen's groups of display spots.</summary>
    public required Transform DisplaySpots { get; init; }
    public required Transform SpearmenDisplaySpots { get; init; }
    public required Transform ShieldmenDisplaySpots { get; init; }
    /// <summary>Its world x centres a row of 1 or 3 soldiers.</summary>
    public required Transform OddPoint { get; init; }
    /// <summary>Its world x centres a row of any other count.</summary>
    public required Transform EvenPoint { get; init; }
    public required Transform ShieldLine { get; init; }

    /// <summary>About how far apart soldiers stand.</summary>
    public const float Spacing = 0.75f;

    public static ArmyPart Build(Transform parent, LevelBaseSettings s)
    {
        var root = new GameObject("ArmyRoot", parent) { Tag = "Player", Layer = GameLayers.Army };
        var mover = root.AddComponent<MoveForward>();
        mover.moveSpeed = s.moveSpeed;
        var runner = root.AddComponent<RunnerController>();
        runner.inputSensitivity = s.inputSensitivity;
        runner.lerpSpeed = s.lerpSpeed;
        runner.platformLimits = s.platformLimits;
        var formation = new GameObject("Formation", root.Transform);
        var tilter = formation.AddComponent<TransformHorizontalTilter>();
        BuildPlaceholderFormation(formation.Transform, s.spearmen, s.shieldmen, s.troopLevel);

        var spearmenSlots = Home("SpearmenSlots", formation.Transform);
        var shieldmenSlots = Home("ShieldmenSlots", formation.Transform);
        var shieldLine = Home("ShieldLine", formation.Transform);
        shieldLine.GameObject.Layer = GameLayers.Army; // the army's front edge meets what the shields push into
        var spots = Home("DisplaySpots", root.Transform);
        var spearmenSpots = Home("SpearmenDisplaySpots", spots);
        var shieldmenSpots = Home("ShieldmenDisplaySpots", spots);
        var odd = Home("OddPoint", root.Transform);
        var even = Home("EvenPoint", root.Transform);

        var inputCanvas = Ui.CreateCanvas("InputCanvas", 0, parent);
        var touch = Ui.CreateStretched("TouchArea", inputCanvas);
        touch.AddImage(Color.Clear);
        var steering = touch.GameObject.AddComponent<SinglePointerRunnerInputHandler>();
        runner.singlePointerRunnerInputHandler = steering;

        return new ArmyPart
        {
            Root = root.Transform, Mover = mover, Runner = runner, Formation = formation.Transform, Tilter = tilter, Steering = steering,
            SpearmenSlots = spearmenSlots, ShieldmenSlots = shieldmenSlots, DisplaySpots = spots,
            SpearmenDisplaySpots = spearmenSpots, ShieldmenDisplaySpots = shieldmenSpots, OddPoint = odd, EvenPoint = even, ShieldLine = shieldLine,
        };
    }

    private static Transform Home(string name, Transform parent) => new GameObject(name, parent).Transform;

    /// <summary>Shieldmen in the front row, spearmen in rows behind, four to a row.</summary>
    private static void BuildPlaceholderFormation(Transform formation, int spearmen, int shieldmen, int level)
    {
        PlaceRows(formation, TroopType.shieldmen, shieldmen, level, 0f);
        PlaceRows(formation, TroopType.spearmen, spearmen, level, shieldmen > 0 ? -Spacing : 0f);
    }

    private static void PlaceRows(Transform parent, TroopType type, int count, int level, float frontZ)
    {
        const int perRow = 4;
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow;
            int inRow = Math.Min(perRow, count - row * perRow);
            int col = i % perRow;
            float x = (col - (inRow - 1) * 0.5f) * Spacing;
            SoldierModel.Build(parent, type == TroopType.shieldmen ? "Shieldman" : "Spearman", type, level, new Vector3(x, 0, frontZ - row * Spacing));
        }
    }
}
