using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>What a level may set on the main gate.</summary>
public sealed class MainGateSettings
{
    /// <summary>Spots for waiting allies, two abreast in front of the arch.</summary>
    [ContentRange(1, 30)] public int waitSpots = 10;
    /// <summary>Spots for pots, on a table beside the lane.</summary>
    [ContentRange(1, 30)] public int potSpots = 10;
    /// <summary>How far before the gate the army starts the hand-out by walking through a trigger across the track;
    /// 0 builds no trigger (the level places its own).</summary>
    [ContentRange(0, 80)] public float triggerDistance = 16f;
}

/// <summary>What a level may set on a trigger across the track.</summary>
public sealed class PlayerTriggerSettings
{
    [ContentRange(0.2, 20)] public float width = 6.4f;
    [ContentRange(0.2, 20)] public float depth = 1f;
    /// <summary>Main gates whose pot hand-out it starts ("#id").</summary>
    public MainGate[] potDrink = [];
    /// <summary>Objects it switches on, then objects it switches off.</summary>
    public GameObject[] show = [];
    public GameObject[] hide = [];
}

/// <summary>
/// The main gate: a blue and gold arch standing across the end of the conveyor lane, a deck in front of it where the
/// allies wait two abreast, and a table beside the lane where the pots wait; riders stop as they enter the deck. It
/// builds its own trigger across the track that starts the hand-out when the army gets there. Also the plain
/// trigger across the track that level scripts use.
/// </summary>
public static class MainGateTemplates
{
    public const float SpotSpacing = 0.8f;
    public const float DeckStart = 1.1f;

    public static readonly Template<MainGate, MainGateSettings> Template = new("MainGate", BuildGate);
    public static readonly Template<PlayerTrigger, PlayerTriggerSettings> Trigger = new("PlayerTrigger", BuildTrigger, LinkTrigger);

    private static MainGate BuildGate(GameObject root, MainGateSettings s)
    {
        int rows = (s.waitSpots + 1) / 2;
        float deckLength = DeckStart + SpotSpacing * rows + 0.4f;
        const float half = TrackLane.Width * 0.5f + 0.15f;

        Shapes.Part(root, Shape.Box, new Vector3(0, 0.07f, -deckLength * 0.5f), new Vector3(TrackLane.Width + 0.1f, 0.1f, deckLength), Palette.Wood, shadow: true);
        Shapes.Part(root, Shape.Box, new Vector3(0, 0.13f, -deckLength * 0.5f), new Vector3(TrackLane.Width - 0.5f, 0.04f, deckLength - 0.4f), Palette.ArmyBlue);
        foreach (float x in new[] { -half, half })
        {
            Shapes.Part(root, Shape.Box, new Vector3(x, 1.7f, 0), new Vector3(0.4f, 3.4f, 0.5f), Palette.White, shadow: true);
            Shapes.Part(root, Shape.Box, new Vector3(x, 3.45f, 0), new Vector3(0.55f, 0.2f, 0.62f), Palette.Gold);
        }
        Shapes.Part(root, Shape.Box, new Vector3(0, 3.6f, 0), new Vector3(half * 2f + 0.7f, 0.45f, 0.6f), Palette.ArmyBlue);
        Shapes.Part(root, Shape.Box, new Vector3(0, 3.6f, -0.31f), new Vector3(half * 2f + 0.5f, 0.12f, 0.02f), Palette.Gold);
        Shapes.Part(root, Shape.Cone, new Vector3(0, 4.15f, 0), new Vector3(0.5f, 0.6f, 0.5f), Palette.Gold);
        // A banner under the lintel with a gold spear and shield: the army's colours, where allies join.
        var banner = new GameObject("Banner", root.Transform);
        banner.Transform.LocalPosition = new Vector3(0, 2.75f, -0.05f);
        Shapes.Part(banner, Shape.Box, Vector3.Zero, new Vector3(1.2f, 1.2f, 0.04f), Palette.ArmyBlueDark);
        GateIcons.Build(banner.Transform, Morvelt.Brisko.UpgradeManagement.UpgradeType.ShieldmenCount, new Vector3(0, 0, -0.04f), 0.8f);

        var spots = new Transform[s.waitSpots];
        for (int i = 0; i < spots.Length; i++)
        {
            var spot = new GameObject("WaitSpot" + i, root.Transform).Transform;
            spot.LocalPosition = new Vector3(i % 2 == 0 ? -0.45f : 0.45f, 0.15f, -(DeckStart + SpotSpacing * (i / 2)));
            spots[i] = spot;
        }

        const float tableX = half + 1.0f;
        int potRows = (s.potSpots + 1) / 2;
        float tableLength = 0.6f + 0.55f * potRows;
        Shapes.Part(root, Shape.Box, new Vector3(tableX, 0.62f, -tableLength * 0.5f - 0.6f), new Vector3(1.1f, 0.12f, tableLength), Palette.Wood, shadow: true);
        Shapes.Part(root, Shape.Box, new Vector3(tableX, 0.3f, -tableLength * 0.5f - 0.6f), new Vector3(0.8f, 0.6f, tableLength - 0.3f), Palette.WoodDark);
        var potSpots = new Transform[s.potSpots];
        for (int i = 0; i < potSpots.Length; i++)
        {
            var spot = new GameObject("PotSpot" + i, root.Transform).Transform;
            spot.LocalPosition = new Vector3(tableX + (i % 2 == 0 ? -0.25f : 0.25f), 0.68f, -(0.9f + 0.55f * (i / 2)));
            potSpots[i] = spot;
        }

        var spawn = new GameObject("DevSpawn", root.Transform).Transform;
        spawn.LocalPosition = new Vector3(0, 0, -(deckLength + 12f));
        TrackParts.Trigger(root, new Vector3(TrackLane.Width, 2f, 1f), new Vector3(0, 1f, -(deckLength + 0.5f)), GameLayers.Sensor, isStatic: true);

        var gate = new MainGate
        {
            waitPositions = spots,
            potPositions = potSpots,
            TestSpawnObjSpearmen = AllyRiderTemplates.Spearman,
            TestSpawnObjShieldmen = AllyRiderTemplates.Shieldman,
            TestSpawnObjPot = PotTemplates.Pot,
            spawnPos = spawn,
            potSpawnPos = spawn,
        };
        TrackParts.Attach(root, gate);

        if (s.triggerDistance > 0)
        {
            // Across the track (not the lane), so the army walks through it however it steers.
            var trigger = new GameObject("HandOutTrigger", root.Transform);
            trigger.Transform.Position = new Vector3(0, 0, root.Transform.Position.Z - s.triggerDistance);
            var t = BuildTrigger(trigger, new PlayerTriggerSettings());
            t.trigger.Add(new PotDrinkAction(gate));
        }
        return gate;
    }

    private static PlayerTrigger BuildTrigger(GameObject root, PlayerTriggerSettings s)
    {
        var trigger = new PlayerTrigger { col = TrackParts.Trigger(root, new Vector3(s.width, 2f, s.depth), new Vector3(0, 1f, 0), GameLayers.Sensor, isStatic: true) };
        return TrackParts.Attach(root, trigger);
    }

    private static void LinkTrigger(PlayerTrigger trigger, PlayerTriggerSettings s)
    {
        foreach (var gate in s.potDrink) trigger.trigger.Add(new PotDrinkAction(gate));
        foreach (var go in s.show) trigger.trigger.Add(new SetActiveAction(go, true));
        foreach (var go in s.hide) trigger.trigger.Add(new SetActiveAction(go, false));
    }
}
