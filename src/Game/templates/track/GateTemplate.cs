using System.Numerics;
using Engine;
using Morvelt.Brisko.UpgradeManagement;

namespace Morvelt.Game.Templates;

/// <summary>What a level may set on a gate.</summary>
public sealed class GateSettings : IContentChecked
{
    public UpgradeType type = UpgradeType.Firerate;
    [ContentRange(-100_000, 100_000)] public float value = 5f;
    /// <summary>The army receives value / divisor.</summary>
    [ContentRange(-100_000, 100_000)] public float divisor = 1f;
    /// <summary>The gate beside it ("#id"): taking one closes the other. Pairing one side pairs both.</summary>
    public Gate? pair;
    [ContentRange(1, 6)] public float width = 2.8f;

    public void CheckContent(ContentCheck at)
    {
        if (divisor == 0) throw at.Fail(nameof(divisor), "0 is not allowed: the army receives value / divisor");
    }
}

/// <summary>
/// A gate: two posts and a lintel around a translucent double door, green while its value is a gain and red while a
/// loss (in the colour-safe set blue and orange, with dark stripes across a loss's door), with the upgrade's icon on
/// the door, its signed value large in the middle and its name on the lintel. The door
/// pulses when a spear hits; taking the gate bursts, collapses the door and shrinks the frame.
/// </summary>
public static class GateTemplate
{
    public const float Height = 3f;
    public const int StripeCount = 5;

    /// <summary>A gate's value is drawn at least this share of the screen's height tall (19 pixels at 540×960, 38
    /// at 1080×1920), so the next gates read from afar.</summary>
    public const float ReadableValueShare = 0.02f;

    public static readonly Template<Gate, GateSettings> Template = new("Gate", Build, Link);

    private static Gate Build(GameObject root, GateSettings s)
    {
        float half = s.width * 0.5f;
        var frame = new GameObject("Frame", root.Transform);
        var frameGo = frame;
        var white = Palette.White;
        Shapes.Part(frameGo, Shape.Box, new Vector3(-half, Height * 0.5f, 0), new Vector3(0.2f, Height, 0.32f), white, shadow: true);
        Shapes.Part(frameGo, Shape.Box, new Vector3(half, Height * 0.5f, 0), new Vector3(0.2f, Height, 0.32f), white, shadow: true);
        Shapes.Part(frameGo, Shape.Box, new Vector3(-half, Height + 0.1f, 0), new Vector3(0.34f, 0.2f, 0.4f), Palette.Gold);
        Shapes.Part(frameGo, Shape.Box, new Vector3(half, Height + 0.1f, 0), new Vector3(0.34f, 0.2f, 0.4f), Palette.Gold);
        var lintel = Shapes.Part(frameGo, Shape.Box, new Vector3(0, Height - 0.05f, 0), new Vector3(s.width + 0.2f, 0.5f, 0.36f), Palette.GateGain with { A = 1f });

        var leaf = new GameObject("Door", frame.Transform);
        float doorWidth = half - 0.12f;
        var left = Shapes.Part(leaf, Shape.Box, new Vector3(-doorWidth * 0.5f - 0.02f, (Height - 0.3f) * 0.5f, 0), new Vector3(doorWidth, Height - 0.3f, 0.08f), Palette.GateGain);
        var right = Shapes.Part(leaf, Shape.Box, new Vector3(doorWidth * 0.5f + 0.02f, (Height - 0.3f) * 0.5f, 0), new Vector3(doorWidth, Height - 0.3f, 0.08f), Palette.GateGain);
        GateIcons.Build(leaf.Transform, s.type, new Vector3(0, 0.85f, -0.08f), 1.05f);
        // Across both leaves, in front of the glass and behind the icon and the value.
        var stripes = new GameObject("LossStripes", leaf.Transform);
        for (int i = 0; i < StripeCount; i++)
            Shapes.Part(stripes, Shape.Box, new Vector3(0, 0.3f + i * (Height - 0.6f) / (StripeCount - 1), -0.06f), new Vector3(doorWidth * 2 + 0.04f, 0.16f, 0.02f), Palette.GateStripe);
        stripes.SetActive(false);

        var name = new GameObject("Name", frame.Transform);
        name.Transform.LocalPosition = new Vector3(0, Height - 0.05f, -0.2f);
        var nameLabel = name.AddComponent<Label3D>();
        // Long names ("SPEARMENCOUNT") shrink to stay on their own lintel, clear of the gate beside.
        nameLabel.Size = MathF.Min(0.36f, (s.width - 0.4f) / (s.type.ToString().Length * 0.66f));
        // A larger text size grows it only as far as the lintel.
        nameLabel.MaxWidth = s.width - 0.4f;
        var valueGo = new GameObject("Value", frame.Transform);
        valueGo.Transform.LocalPosition = new Vector3(0, 1.85f, -0.1f);
        var valueLabel = valueGo.AddComponent<Label3D>();
        valueLabel.Size = 0.85f;
        // The gate's name and value are what the player chooses by: nothing covers them and they move as one. Far
        // away the value grows to be read, never wider than the door (so never over the gate beside).
        foreach (var label in (ReadOnlySpan<Label3D>)[nameLabel, valueLabel])
        {
            label.Rank = LabelRank.Key;
            label.Group = frame.Transform;
        }
        valueLabel.MinScreenShare = ReadableValueShare;
        valueLabel.MaxWidth = s.width - 0.4f;

        var pickupAt = new GameObject("PickupPoint", root.Transform).Transform;
        pickupAt.LocalPosition = new Vector3(0, Height + 0.6f, 0);
        var aim = new GameObject("Aim", frame.Transform).Transform;
        aim.LocalPosition = new Vector3(0, 1.6f, 0);

        var gate = new Gate
        {
            _gateType = s.type,
            value = s.value,
            devideVal = s.divisor,
            upgradeNameText = nameLabel,
            valueText = valueLabel,
            _col = TrackParts.Trigger(root, new Vector3(s.width, Height, 0.6f), new Vector3(0, Height * 0.5f, 0), isStatic: true),
            damageNumberTemplate = TrackParts.PickupText,
            damageNumberTrans = pickupAt,
            enemyPoint = leaf.Transform,
            collectEffect = TrackParts.BurstWhenShown(root.Transform, "CollectBurst", new Vector3(0, 1.5f, 0), Palette.White, Palette.Gold.WithAlpha(0), 40),
            tintPickupBySign = true,
            hitFeedback = TrackParts.Punch(root, frame.Transform, 0.08f, 0.25f),
            collectFeedback = TrackParts.Punch(root, pickupAt, 0.2f, 0.3f),
            signRenderers = [left, right, lintel],
            targetPoint = frame.Transform,
            targetOffset = new Vector3(half * 0.6f, 0.6f, 0),
            isParentable = true,
        };
        gate.gainColor = Palette.GateGain;
        gate.lossColor = Palette.GateLoss;
        gate.safeGainColor = Palette.GateGainSafe;
        gate.safeLossColor = Palette.GateLossSafe;
        gate.lossStripes = stripes;
        root.AddComponent(gate);
        return gate;
    }

    /// <summary>Pairs both gates when one names the other.</summary>
    private static void Link(Gate gate, GateSettings s)
    {
        if (s.pair is not { } pair || pair == gate) return;
        gate.dualGateReferance = pair;
        pair.dualGateReferance ??= gate;
    }
}
