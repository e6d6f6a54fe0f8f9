using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>What a level may set on a saw.</summary>
public sealed class SawSettings
{
    /// <summary>How far it slides to each side of where it is placed (0 keeps it still).</summary>
    [ContentRange(0, 6)] public float slide = 1.6f;
    /// <summary>Seconds of one slide there and back.</summary>
    [ContentRange(0.2, 30)] public float period = 2.6f;
    /// <summary>Where in its slide it starts, in degrees of the cycle.</summary>
    [ContentRange(-360, 360)] public float phase;
}

/// <summary>What a level may set on a strip of spikes.</summary>
public sealed class SpikesSettings
{
    [ContentRange(0.5, 6)] public float width = 2f;
    [ContentRange(0.5, 6)] public float depth = 1f;
}

/// <summary>What a level may set on a swinging log.</summary>
public sealed class SwingingLogSettings
{
    /// <summary>Degrees to each side of hanging straight down.</summary>
    [ContentRange(0, 80)] public float amplitude = 50f;
    [ContentRange(0.5, 30)] public float period = 2.4f;
    [ContentRange(-360, 360)] public float phase;
}

/// <summary>
/// Obstacles: dark shapes with red edges that hurt every troop that touches them and stay. A saw blade spinning in a
/// groove across the track and sliding along it, a strip of spikes, and a log swinging across the track from a beam.
/// </summary>
public static class ObstacleTemplates
{
    public const float SawRadius = 0.75f;

    public static readonly Template<SawObstacle, SawSettings> Saw = new("Saw", BuildSaw);
    public static readonly Template<Obstacle, SpikesSettings> Spikes = new("Spikes", BuildSpikes);
    public static readonly Template<Obstacle, SwingingLogSettings> SwingingLog = new("SwingingLog", BuildLog);

    private static SawObstacle BuildSaw(GameObject root, SawSettings s)
    {
        float reach = s.slide + SawRadius + 0.2f;
        Shapes.Part(root, Shape.Box, new Vector3(0, 0.01f, 0), new Vector3(reach * 2f, 0.04f, 0.22f), Palette.DangerDark);
        Shapes.Part(root, Shape.Box, new Vector3(0, 0.02f, 0.14f), new Vector3(reach * 2f, 0.03f, 0.05f), Palette.EnemyRed);
        Shapes.Part(root, Shape.Box, new Vector3(0, 0.02f, -0.14f), new Vector3(reach * 2f, 0.03f, 0.05f), Palette.EnemyRed);

        var carriage = new GameObject("SawBlade", root.Transform);
        if (s.slide > 0)
        {
            var slider = carriage.AddComponent<Slider>();
            slider.offset = new Vector3(s.slide, 0, 0);
            slider.period = s.period;
            slider.phase = s.phase;
        }
        // The blade stands upright along the track, half sunk in the groove, and spins about its own axle.
        var blade = new GameObject("Blade", carriage.Transform);
        blade.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        blade.Transform.LocalRotation = MathX.Euler(0, 0, 90);
        var spin = blade.AddComponent<Spinner>();
        spin.axis = Vector3.UnitY;
        spin.speed = 540f;
        Shapes.Part(blade, Shape.Cylinder, Vector3.Zero, new Vector3(SawRadius * 2f, 0.06f, SawRadius * 2f), Palette.Steel, shadow: true);
        Shapes.Part(blade, Shape.Cylinder, Vector3.Zero, new Vector3(SawRadius * 1.25f, 0.08f, SawRadius * 1.25f), Palette.DangerDark);
        Shapes.Part(blade, Shape.Cylinder, Vector3.Zero, new Vector3(0.3f, 0.14f, 0.3f), Palette.EnemyRed);
        for (int i = 0; i < 12; i++)
        {
            var tooth = new GameObject("Tooth", blade.Transform);
            float a = i * 30f;
            tooth.Transform.LocalRotation = MathX.Euler(0, a, 0);
            tooth.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0, SawRadius), tooth.Transform.LocalRotation);
            Shapes.Part(tooth, Shape.Cone, Vector3.Zero, new Vector3(0.14f, 0.06f, 0.2f), Palette.EnemyRed);
        }
        TrackParts.Trigger(carriage, new Vector3(0.3f, SawRadius * 1.6f, SawRadius * 1.8f), new Vector3(0, 0.4f, 0));
        return TrackParts.Attach(carriage, new SawObstacle { hitCount = 1 });
    }

    private static Obstacle BuildSpikes(GameObject root, SpikesSettings s)
    {
        Shapes.Part(root, Shape.Box, new Vector3(0, 0.04f, 0), new Vector3(s.width, 0.08f, s.depth), Palette.DangerDark, shadow: true);
        Shapes.Part(root, Shape.Box, new Vector3(0, 0.05f, 0), new Vector3(s.width + 0.1f, 0.06f, s.depth + 0.1f), Palette.EnemyRed);
        int across = Math.Max(2, (int)MathF.Round(s.width / 0.4f));
        int along = Math.Max(1, (int)MathF.Round(s.depth / 0.4f));
        for (int i = 0; i < across; i++)
            for (int j = 0; j < along; j++)
            {
                float x = (i - (across - 1) * 0.5f) * (s.width / across);
                float z = (j - (along - 1) * 0.5f) * (s.depth / along);
                Shapes.Part(root, Shape.Cone, new Vector3(x, 0.3f, z), new Vector3(0.22f, 0.45f, 0.22f), Palette.Steel);
                Shapes.Part(root, Shape.Cone, new Vector3(x, 0.47f, z), new Vector3(0.09f, 0.12f, 0.09f), Palette.EnemyRed);
            }
        TrackParts.Trigger(root, new Vector3(s.width, 0.6f, s.depth), new Vector3(0, 0.3f, 0), isStatic: true);
        return TrackParts.Attach(root, new Obstacle { hitCount = 1 });
    }

    private static Obstacle BuildLog(GameObject root, SwingingLogSettings s)
    {
        const float beamHeight = 4.6f, rope = 3.7f, half = 3.4f;
        Shapes.Part(root, Shape.Box, new Vector3(-half, beamHeight * 0.5f, 0), new Vector3(0.3f, beamHeight, 0.3f), Palette.Wood, shadow: true);
        Shapes.Part(root, Shape.Box, new Vector3(half, beamHeight * 0.5f, 0), new Vector3(0.3f, beamHeight, 0.3f), Palette.Wood, shadow: true);
        Shapes.Part(root, Shape.Box, new Vector3(0, beamHeight, 0), new Vector3(half * 2f + 0.4f, 0.3f, 0.34f), Palette.Wood);

        var pivot = new GameObject("Pivot", root.Transform);
        pivot.Transform.LocalPosition = new Vector3(0, beamHeight, 0);
        var swing = pivot.AddComponent<Swinger>();
        swing.axis = Vector3.UnitZ;
        swing.amplitude = s.amplitude;
        swing.period = s.period;
        swing.phase = s.phase;
        Shapes.Part(pivot, Shape.Box, new Vector3(0, -rope * 0.5f, -0.3f), new Vector3(0.05f, rope, 0.05f), Palette.Sandstone);
        Shapes.Part(pivot, Shape.Box, new Vector3(0, -rope * 0.5f, 0.3f), new Vector3(0.05f, rope, 0.05f), Palette.Sandstone);

        // The log hangs across the ropes' ends, lying along the track.
        var log = new GameObject("Log", pivot.Transform);
        log.Transform.LocalPosition = new Vector3(0, -rope, 0);
        var body = new GameObject("Wood", log.Transform);
        body.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        Shapes.Part(body, Shape.Cylinder, Vector3.Zero, new Vector3(0.7f, 1.8f, 0.7f), Palette.Wood, shadow: true);
        Shapes.Part(body, Shape.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.74f, 0.12f, 0.74f), Palette.EnemyRed);
        Shapes.Part(body, Shape.Cylinder, new Vector3(0, -0.6f, 0), new Vector3(0.74f, 0.12f, 0.74f), Palette.EnemyRed);
        Shapes.Part(body, Shape.Cylinder, new Vector3(0, 0.91f, 0), new Vector3(0.55f, 0.02f, 0.55f), new Color(0.8f, 0.62f, 0.4f));
        Shapes.Part(body, Shape.Cylinder, new Vector3(0, -0.91f, 0), new Vector3(0.55f, 0.02f, 0.55f), new Color(0.8f, 0.62f, 0.4f));
        TrackParts.Trigger(log, new Vector3(0.7f, 0.7f, 1.8f), Vector3.Zero);
        return TrackParts.Attach(log, new Obstacle { hitCount = 1 });
    }
}
