using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>What a level may set on a capsule.</summary>
public sealed class CapsuleSettings
{
    /// <summary>Health of the first pod in era 0.</summary>
    [ContentRange(1, 1_000_000)] public float maxHealth = 100f;
    [ContentRange(0, 10_000)] public float healthIncreaseRate = 5f;
    [ContentRange(0.02, 10)] public float increaseInterval = 0.1f;
    [ContentRange(0, 10)] public float healthIncreaseRateByCapsule = 0.2f;
    [ContentRange(0, 10)] public float maxHealthIncreaseByCapsule = 0.4f;
    /// <summary>Who waits in each of the six pods, in pod order.</summary>
    [ContentLength(Capsule.PodCount, Capsule.PodCount)]
    public TroopType[] allies = [TroopType.spearmen, TroopType.spearmen, TroopType.shieldmen, TroopType.spearmen, TroopType.spearmen, TroopType.shieldmen];
    /// <summary>The allies' level before the era's bonus.</summary>
    [ContentRange(0, 99)] public int allyLevel;
}

/// <summary>What a level may set on a capsule gate.</summary>
public sealed class CapsuleGateSettings
{
    /// <summary>The capsule it opens ("#id").</summary>
    public Capsule? capsule;
    [ContentRange(1, 8)] public float width = 6.2f;
}

/// <summary>
/// The capsule: a stone drum carrying a glass carousel of six pods, an ally standing in each and a glowing fill ring
/// that rises in the pod being filled, under a bar and the ally count. The capsule gate is a band of cyan light across
/// the track in front of it, between two posts.
/// </summary>
public static class CapsuleTemplates
{
    public const float RingRadius = 1.05f;
    /// <summary>Pods stand on the carousel between these heights; the fill ring travels the same span.</summary>
    public const float PodBottom = Capsule.FullMarkerHeight - Capsule.MarkerTravel - 0.05f;
    public const float PodHeight = Capsule.MarkerTravel + 0.15f;
    public const float AllyScale = 0.75f;

    public static readonly Template<Capsule, CapsuleSettings> Template = new("Capsule", BuildCapsule);
    public static readonly Template<CapsuleGate, CapsuleGateSettings> GateTemplate = new("CapsuleGate", BuildGate, LinkGate);

    /// <summary>Shards of glass flying out when a capsule breaks; the effect goes once they have fallen.</summary>
    public static readonly Template<ParticleBurst> GlassBurst = new("CapsuleGlassBurst", static root =>
    {
        var burst = TrackParts.Burst(root.Transform, "Shards", Vector3.Zero, Palette.GlassCyan with { A = 1f }, Palette.White.WithAlpha(0), 7f);
        burst.SpreadAngle = 120f;
        var go = burst.GameObject;
        go.AddComponent<BurstOnEnable>().burst = burst;
        go.GetComponent<BurstOnEnable>()!.count = 60;
        root.AddComponent<DestroyMyself>().desTime = 1.6f;
        return burst;
    });

    private static Capsule BuildCapsule(GameObject root, CapsuleSettings s)
    {
        var body = new GameObject("Body", root.Transform);
        Shapes.Part(body, Shape.Cylinder, new Vector3(0, PodBottom * 0.5f, 0), new Vector3(1.5f, PodBottom, 1.5f), Palette.Sandstone, shadow: true);
        Shapes.Part(body, Shape.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(3.0f, 0.2f, 3.0f), Palette.Sandstone);
        Shapes.Part(body, Shape.Cylinder, new Vector3(0, 0.22f, 0), new Vector3(3.1f, 0.06f, 3.1f), Palette.Gold);

        var carousel = new GameObject("Carousel", body.Transform);
        Shapes.Part(carousel, Shape.Cylinder, new Vector3(0, PodBottom - 0.07f, 0), new Vector3(3.1f, 0.14f, 3.1f), Palette.White);
        Shapes.Part(carousel, Shape.Cylinder, new Vector3(0, PodBottom - 0.07f, 0), new Vector3(3.2f, 0.06f, 3.2f), Palette.Gold);
        Shapes.Part(carousel, Shape.Cylinder, new Vector3(0, PodBottom + PodHeight + 0.05f, 0), new Vector3(3.1f, 0.1f, 3.1f), Palette.GlassCyan with { A = 0.55f });
        Shapes.Part(carousel, Shape.Cylinder, new Vector3(0, PodBottom + PodHeight + 0.05f, 0), new Vector3(3.2f, 0.04f, 3.2f), Palette.Gold);
        Shapes.Part(carousel, Shape.Cylinder, new Vector3(0, PodBottom + PodHeight * 0.5f, 0), new Vector3(0.45f, PodHeight, 0.45f), Palette.White);
        var markers = new Transform[Capsule.PodCount];
        var allies = new Transform[markers.Length];
        for (int k = 0; k < markers.Length; k++)
        {
            // Pod k sits where a turn of −60° × k brings it to the front, facing the army.
            var at = Vector3.Transform(new Vector3(0, 0, -RingRadius), MathX.Euler(0, 60f * k, 0));
            var pod = new GameObject("Pod" + k, carousel.Transform);
            pod.Transform.LocalPosition = new Vector3(at.X, 0, at.Z);
            Shapes.Part(pod, Shape.Cylinder, new Vector3(0, PodBottom + PodHeight * 0.5f, 0), new Vector3(0.86f, PodHeight, 0.86f), Palette.GlassCyan);

            var marker = new GameObject("Fill" + k, carousel.Transform);
            marker.Transform.LocalPosition = new Vector3(at.X, Capsule.FullMarkerHeight - Capsule.MarkerTravel, at.Z);
            var ring = Shapes.Part(marker, Shape.Cylinder, Vector3.Zero, new Vector3(0.9f, 0.07f, 0.9f), Palette.Cyan);
            ring.Material.Unlit = true;
            markers[k] = marker.Transform;

            var ally = new GameObject("Ally" + k, pod.Transform);
            ally.Transform.LocalPosition = new Vector3(0, PodBottom, 0);
            ally.Transform.LocalScale = new Vector3(AllyScale);
            // Facing out of the carousel, toward whoever stands in front of its pod.
            ally.Transform.LocalRotation = MathX.Euler(0, 180f + 60f * k, 0);
            AllyRiderTemplates.Build(ally, s.allies[k], s.allyLevel);
            ally.GetComponent<ConveyorObj>()!.Enabled = false;
            allies[k] = ally.Transform;
        }

        var display = new GameObject("Display", root.Transform);
        display.Transform.LocalPosition = new Vector3(0, PodBottom + PodHeight + 0.7f, 0);
        var bar = new GameObject("Bar", display.Transform).AddComponent<ProgressBar3D>();
        bar.Size = new Vector2(1.8f, 0.2f);
        bar.FillColor = Palette.Cyan;
        bar.Value = 0f;
        var label = new GameObject("Count", display.Transform).AddComponent<Label3D>();
        label.Transform.LocalPosition = new Vector3(0, 0.42f, 0);
        label.Size = 0.46f;
        bar.Group = label.Group = display.Transform;
        var aim = new GameObject("Aim", root.Transform).Transform;
        aim.LocalPosition = new Vector3(0, PodBottom + PodHeight * 0.5f, -RingRadius);
        var particles = new GameObject("BreakPoint", root.Transform).Transform;
        particles.LocalPosition = new Vector3(0, PodBottom + PodHeight * 0.5f, 0);

        var capsule = new Capsule
        {
            targetObj = body.Transform,
            capsules = markers,
            allys = allies,
            capsuleRotatePoint = carousel.Transform,
            col = TrackParts.Trigger(root, new Vector3(3.2f, PodBottom + PodHeight, 3.2f), new Vector3(0, (PodBottom + PodHeight) * 0.5f, 0), isStatic: true),
            collectParticle = GlassBurst,
            particleTransform = particles,
            maxHealth = s.maxHealth,
            healthIncreaseRate = s.healthIncreaseRate,
            increaseInterval = s.increaseInterval,
            healthIncreaseRateByCapsule = s.healthIncreaseRateByCapsule,
            maxHealthIncreaseByCapsule = s.maxHealthIncreaseByCapsule,
            HealthSlider = bar,
            healtTXT = label,
            targetPoint = aim,
            targetOffset = new Vector3(0.35f, 0.4f, 0),
            isParentable = false,
            isProtected = true,
        };
        return TrackParts.Attach(root, capsule);
    }

    private static CapsuleGate BuildGate(GameObject root, CapsuleGateSettings s)
    {
        float half = s.width * 0.5f;
        var band = Shapes.Part(root, Shape.Box, new Vector3(0, 0.04f, 0), new Vector3(s.width, 0.05f, 0.5f), Palette.GlassCyan with { A = 0.55f });
        band.Material.Unlit = true;
        Shapes.Part(root, Shape.Box, new Vector3(0, 1.3f, 0), new Vector3(s.width, 2.6f, 0.04f), Palette.GlassCyan with { A = 0.16f });
        foreach (float x in new[] { -half, half })
        {
            Shapes.Part(root, Shape.Cylinder, new Vector3(x, 1.35f, 0), new Vector3(0.22f, 2.7f, 0.22f), Palette.White, shadow: true);
            Shapes.Part(root, Shape.Sphere, new Vector3(x, 2.8f, 0), new Vector3(0.34f, 0.34f, 0.34f), Palette.Cyan).Material.Unlit = true;
        }
        var gate = new CapsuleGate { col = TrackParts.Trigger(root, new Vector3(s.width, 2.6f, 0.6f), new Vector3(0, 1.3f, 0), isStatic: true) };
        return TrackParts.Attach(root, gate);
    }

    private static void LinkGate(CapsuleGate gate, CapsuleGateSettings s) => gate.capsuleGate = s.capsule;
}
