using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>
/// The army: its root marches and steers, carries the army manager and its trigger for the end line and the era
/// ending; the formation under it leans into turns and holds the marching slots of both rows and the shield line at
/// the front; the display spots turn the soldiers to the menu camera before the run, with the power read-outs over
/// them; the odd and even reference points centre a row. A full-screen drag surface under every other interface steers.
/// </summary>
public sealed class ArmyPart
{
    public required Transform Root { get; init; }
    public required MoveForward Mover { get; init; }
    public required RunnerController Runner { get; init; }
    public required ArmyManager Manager { get; init; }
    public required ArmyObj Trigger { get; init; }
    public required Transform Formation { get; init; }
    public required TransformHorizontalTilter Tilter { get; init; }
    public required SinglePointerRunnerInputHandler Steering { get; init; }
    /// <summary>The canvas of the drag surface; the end panel hides it when the run ends.</summary>
    public required Canvas InputCanvas { get; init; }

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
    public required ShieldHitManager ShieldLine { get; init; }
    public required PowerIndicator Power { get; init; }

    /// <summary>How far apart soldiers march.</summary>
    public const float Spacing = 0.75f;
    /// <summary>How far apart soldiers stand on their display spots.</summary>
    public const float SpotSpacing = 0.6f;
    public const int SoldiersPerRow = 4;
    public const int SpearmenSlotCount = 28;
    public const int ShieldmenSlotCount = 8;
    public const int SpearmenSpotCount = 12;
    public const int ShieldmenSpotCount = 9;
    /// <summary>The shieldmen's first row, ahead of the spearmen's.</summary>
    public const float ShieldRowZ = 0.95f;
    /// <summary>Where the shield line strikes, just ahead of the front row of shields.</summary>
    public const float ShieldLineZ = 1.75f;

    /// <summary>A slot's place in its row: the first in the middle, then right, left, far right. A row of 1 or 3
    /// is centred on slot 0 (the odd point); any other row half a place to the left (the even point).</summary>
    private static readonly float[] RowPattern = [0f, 1f, -1f, 2f];
    /// <summary>A display row fills from the middle outwards.</summary>
    private static readonly float[] SpotPattern = [-0.5f, 0.5f, -1.5f, 1.5f];

    public static ArmyPart Build(Transform parent, LevelBaseSettings s)
    {
        var root = new GameObject("ArmyRoot", parent) { Tag = "Player", Layer = GameLayers.Army };
        var mover = root.AddComponent<MoveForward>();
        mover.moveSpeed = s.moveSpeed;
        var runner = root.AddComponent<RunnerController>();
        runner.inputSensitivity = s.inputSensitivity;
        runner.lerpSpeed = s.lerpSpeed;
        runner.platformLimits = s.platformLimits;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Center = new Vector3(0, 1f, 0);
        trigger.Size = new Vector3(1f, 2f, 1f);
        var armyObj = root.AddComponent<ArmyObj>();

        var formation = new GameObject("Formation", root.Transform);
        var tilter = formation.AddComponent<TransformHorizontalTilter>();
        var spearmenSlots = Home("SpearmenSlots", formation.Transform, Vector3.Zero);
        var shieldmenSlots = Home("ShieldmenSlots", formation.Transform, new Vector3(0, 0, ShieldRowZ));
        var spearmenSlotList = Slots(spearmenSlots, SpearmenSlotCount, -Spacing);
        var shieldmenSlotList = Slots(shieldmenSlots, ShieldmenSlotCount, Spacing);

        var lineObj = new GameObject("ShieldLine", formation.Transform) { Layer = GameLayers.Army };
        lineObj.Transform.LocalPosition = new Vector3(0, 0, ShieldLineZ);
        var line = lineObj.AddComponent<BoxCollider>();
        line.Center = new Vector3(0, 1f, 0);
        line.Size = new Vector3(3.2f, 2f, 0.5f);
        var shieldLine = lineObj.AddComponent<ShieldHitManager>();

        // Before the run the soldiers stand turned about, facing the menu camera behind the start: spearmen on its
        // left, shieldmen on its right, as the shop's tabs.
        var spots = Home("DisplaySpots", root.Transform, Vector3.Zero);
        var spearmenSpots = Home("SpearmenDisplaySpots", spots, new Vector3(-0.85f, 0, 0));
        var shieldmenSpots = Home("ShieldmenDisplaySpots", spots, new Vector3(1.25f, 0, 0.1f));
        var spearmenSpotList = Spots(spearmenSpots, SpearmenSpotCount, 4);
        var shieldmenSpotList = Spots(shieldmenSpots, ShieldmenSpotCount, 3);
        var odd = Home("OddPoint", root.Transform, Vector3.Zero);
        var even = Home("EvenPoint", root.Transform, new Vector3(-Spacing * 0.5f, 0, 0));

        var power = root.AddComponent<PowerIndicator>();
        power.firstShieldmenLevel = s.firstShieldmenLevel;
        (power.spearmenPowerObj, power.spearmenPowerTXT) = ReadOut(spearmenSpots);
        (power.shieldmenPowerObj, power.shieldmenPowerTXT) = ReadOut(shieldmenSpots);

        var inputCanvas = Ui.CreateCanvas("InputCanvas", 0, parent);
        var touch = Ui.CreateStretched("TouchArea", inputCanvas);
        touch.AddImage(Color.Clear);
        var steering = touch.GameObject.AddComponent<SinglePointerRunnerInputHandler>();
        runner.singlePointerRunnerInputHandler = steering;

        var manager = root.AddComponent<ArmyManager>();
        manager.evenPoint = even;
        manager.oddPoint = odd;
        manager.spearmenPositionsHolder = spearmenSlots;
        manager.spearmenPositions = spearmenSlotList;
        manager.spearmenShowPositions = spearmenSpotList;
        manager.spearmenTemplate = ArmyTemplates.Spearman;
        manager.shieldmenPositionsHolder = shieldmenSlots;
        manager.shieldmenPositions = shieldmenSlotList;
        manager.shieldmenShowPositions = shieldmenSpotList;
        manager.shieldmenTemplate = ArmyTemplates.Shieldman;
        manager._runnerController = runner;
        manager.deathParticle = ArmyTemplates.DeathEffect;
        manager.firstShieldmenLevel = s.firstShieldmenLevel;
        manager.powerIndicator = power;
        shieldLine.army = manager;

        return new ArmyPart
        {
            Root = root.Transform,
            Mover = mover,
            Runner = runner,
            Manager = manager,
            Trigger = armyObj,
            Formation = formation.Transform,
            Tilter = tilter,
            Steering = steering,
            InputCanvas = inputCanvas,
            SpearmenSlots = spearmenSlots,
            ShieldmenSlots = shieldmenSlots,
            DisplaySpots = spots,
            SpearmenDisplaySpots = spearmenSpots,
            ShieldmenDisplaySpots = shieldmenSpots,
            OddPoint = odd,
            EvenPoint = even,
            ShieldLine = shieldLine,
            Power = power,
        };
    }

    private static Transform Home(string name, Transform parent, Vector3 at)
    {
        var t = new GameObject(name, parent).Transform;
        t.LocalPosition = at;
        return t;
    }

    /// <summary>Marching slots in rows of four, each row <paramref name="rowStep"/> further along z.</summary>
    private static Transform[] Slots(Transform holder, int count, float rowStep)
    {
        var slots = new Transform[count];
        for (int i = 0; i < count; i++)
            slots[i] = Home("Slot" + i, holder, new Vector3(RowPattern[i % SoldiersPerRow] * Spacing, 0, i / SoldiersPerRow * rowStep));
        return slots;
    }

    /// <summary>Display spots in rows of <paramref name="perRow"/>, filling from the middle, rows going away from the camera.</summary>
    private static Transform[] Spots(Transform group, int count, int perRow)
    {
        var spots = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            int col = i % perRow, row = i / perRow;
            float x = perRow == 4 ? SpotPattern[col] : col == 0 ? 0f : col == 1 ? 1f : -1f;
            // Rows behind stand a little aside, so faces show between the ones in front.
            spots[i] = Home("Spot" + i, group, new Vector3((x + (row % 2) * 0.3f) * SpotSpacing, 0, row * SpotSpacing));
        }
        return spots;
    }

    /// <summary>"Power: N" over a group of display spots.</summary>
    private static (GameObject obj, Label3D text) ReadOut(Transform group)
    {
        var go = new GameObject("PowerReadOut", group);
        go.Transform.LocalPosition = new Vector3(0, 1.9f, 0.3f);
        var label = go.AddComponent<Label3D>();
        label.Size = 0.32f;
        label.Color = Palette.White;
        return (go, label);
    }
}
