using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>The pieces of the pillar field: the pillars, the rubble they burst into, the wall and the era ending.</summary>
public static class PillarTemplates
{
    private static readonly Color SturdyIron = new(0.28f, 0.3f, 0.36f);
    private static readonly Color WallStone = new(0.78f, 0.66f, 0.5f);
    private static readonly Color WallStoneDark = new(0.66f, 0.55f, 0.42f);

    /// <summary>Chunks of sandstone thrown up when a pillar breaks; the effect removes itself.</summary>
    public static readonly Template<ParticleBurst> Rubble = new("PillarRubble", static root =>
    {
        var burst = root.AddComponent<ParticleBurst>();
        burst.StartColor = Palette.Sandstone;
        burst.EndColor = new Color(0.72f, 0.6f, 0.45f, 0f);
        burst.SpeedMin = 3f;
        burst.SpeedMax = 7f;
        burst.SpreadAngle = 70f;
        burst.StartSize = 0.32f;
        burst.EndSize = 0.08f;
        burst.LifetimeMin = 0.6f;
        burst.LifetimeMax = 1.1f;
        burst.SpawnRadius = 0.5f;
        var emit = root.AddComponent<BurstOnEnable>();
        emit.burst = burst;
        emit.count = 36;
        root.AddComponent<DestroyMyself>().desTime = 1.5f;
        return burst;
    });

    /// <summary>A sandstone pillar on its base with its health over it, tagged "EndPillar" so troops that touch it die.</summary>
    public static EndingPillar BuildPillar(Transform parent, Vector3 localPosition, int gold, bool sturdy)
    {
        var go = new GameObject("Pillar", parent) { Tag = GameTags.EndPillar };
        go.Transform.LocalPosition = localPosition;
        TrackParts.Trigger(go, new Vector3(1.3f, 2.6f, 1.3f), new Vector3(0, 1.3f, 0), GameLayers.TrackObject, isStatic: true);

        Textured(Shapes.Part(go, Shape.Box, new Vector3(0, 0.15f, 0), new Vector3(1.45f, 0.3f, 1.45f), Palette.Sandstone, shadow: true));
        Textured(Shapes.Part(go, Shape.Cylinder, new Vector3(0, 1.35f, 0), new Vector3(1.05f, 2.1f, 1.05f), Palette.Sandstone, shadow: true));
        Textured(Shapes.Part(go, Shape.Box, new Vector3(0, 2.55f, 0), new Vector3(1.45f, 0.3f, 1.45f), Palette.Sandstone));

        var bands = new GameObject("SturdyBands", go.Transform);
        foreach (float y in new[] { 0.75f, 1.95f })
            Shapes.Part(bands, Shape.Cylinder, new Vector3(0, y, 0), new Vector3(1.14f, 0.2f, 1.14f), SturdyIron);
        Shapes.Part(bands, Shape.Box, new Vector3(0, 2.75f, 0), new Vector3(1.2f, 0.12f, 1.2f), SturdyIron);

        var aim = new GameObject("Aim", go.Transform).Transform;
        aim.LocalPosition = new Vector3(0, 1.5f, -0.3f);
        var labelGo = new GameObject("Health", go.Transform);
        labelGo.Transform.LocalPosition = new Vector3(0, 3.2f, 0);
        var label = labelGo.AddComponent<Label3D>();
        label.Size = 0.8f;
        label.Color = Palette.White;

        var pillar = go.AddComponent<EndingPillar>();
        pillar.targetPoint = aim;
        pillar.targetOffset = new Vector3(0.3f, 0.6f, 0.05f);
        pillar.isParentable = true;
        pillar.healtTXT = label;
        pillar.destroyParticle = Rubble;
        pillar.particleTransform = aim;
        pillar.goldAmount = gold;
        pillar.isBroken = sturdy;
        pillar.sturdyVisual = bands;
        return pillar;
    }

    /// <summary>A stone wall across the track past the last row: troops that reach it fall, so every run ends.</summary>
    public static Transform BuildWall(Transform parent)
    {
        var go = new GameObject("EndWall", parent) { Tag = GameTags.EndPillar };
        TrackParts.Trigger(go, new Vector3(7f, 3.2f, 1.2f), new Vector3(0, 1.6f, 0), GameLayers.TrackObject, isStatic: true);
        const int blocks = 6;
        const float width = 6.6f / blocks;
        for (int course = 0; course < 3; course++)
        {
            float shift = course % 2 == 0 ? 0f : width * 0.5f;
            for (int i = 0; i < blocks; i++)
            {
                float x = -3.3f + width * (i + 0.5f) + shift;
                float w = width - 0.06f;
                if (x + w * 0.5f > 3.35f) { w -= x + w * 0.5f - 3.35f; x = 3.35f - w * 0.5f; }
                Textured(Shapes.Part(go, Shape.Box, new Vector3(x, 0.5f + course, 0), new Vector3(w, 0.94f, 1f), (i + course) % 2 == 0 ? WallStone : WallStoneDark, shadow: course == 0));
            }
        }
        for (int i = 0; i < 4; i++)
            Textured(Shapes.Part(go, Shape.Box, new Vector3(-2.7f + i * 1.8f, 3.3f, 0), new Vector3(0.9f, 0.6f, 1f), WallStone));
        return go.Transform;
    }

    /// <summary>A golden gate with a glowing veil and "NEXT ERA" over it, tagged "EraEnding": marching through it completes the era.</summary>
    public static Transform BuildEraEnding(Transform parent)
    {
        var go = new GameObject("EraEnding", parent) { Tag = GameTags.EraEnding };
        TrackParts.Trigger(go, new Vector3(6.6f, 4f, 1f), new Vector3(0, 2f, 0), GameLayers.Sensor, isStatic: true);
        foreach (float x in new[] { -3.3f, 3.3f })
        {
            Shapes.Part(go, Shape.Box, new Vector3(x, 0.25f, 0), new Vector3(1.1f, 0.5f, 1.1f), Palette.White, shadow: true);
            Shapes.Part(go, Shape.Cylinder, new Vector3(x, 2.8f, 0), new Vector3(0.8f, 4.6f, 0.8f), Palette.Gold, shadow: true);
            Shapes.Part(go, Shape.Sphere, new Vector3(x, 5.9f, 0), new Vector3(0.9f, 0.9f, 0.9f), Palette.Gold);
        }
        Shapes.Part(go, Shape.Box, new Vector3(0, 5.3f, 0), new Vector3(7.8f, 0.7f, 0.9f), Palette.Gold, shadow: true);
        Shapes.Part(go, Shape.Box, new Vector3(0, 2.55f, 0), new Vector3(5.8f, 4.9f, 0.06f), new Color(1f, 0.86f, 0.35f, 0.35f));
        var label = go.AddComponent<Label3D>();
        label.Text = "NEXT ERA";
        label.Size = 0.8f;
        label.Color = Palette.White;
        label.Offset = new Vector3(0, 6.4f, 0);
        return go.Transform;
    }

    private static void Textured(MeshRenderer r)
    {
        r.Texture = "stone";
        r.Material.MainTextureScale = new Vector2(1f, 1.5f);
    }
}

/// <summary>
/// Shows the pillars' health labels only within <see cref="range"/> units ahead of the camera: the far rows' numbers
/// would otherwise pile up into one unreadable column over the field. A broken pillar's label goes with it.
/// </summary>
public sealed class NearLabels : Behaviour
{
    public Label3D[] labels = [];
    public float range = 45f;

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera) return;
        float limit = camera.Transform.Position.Z + range;
        foreach (var label in labels)
            if (!label.IsDestroyed) label.Visible = label.WorldPosition.Z < limit;
    }
}
