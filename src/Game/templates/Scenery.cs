using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>An era's look: light, sky, fog, the water's colour, the banks beside the water and their props (oaks on
/// grass, palms in the desert, pines in the snow, rocks by the lava), so an era is recognisable at a glance.</summary>
public sealed record Scenery(
    string Name,
    Color SkyTop, Color SkyBottom, Color Fog, float FogDensity,
    Color Ambient, Color Sun,
    Color Water, Color Bank, string BankTexture,
    Color PropMain, Color PropAccent)
{
    public static readonly Scenery Grass = new("grass",
        new Color(0.42f, 0.7f, 0.98f), new Color(0.9f, 0.96f, 1f), new Color(0.86f, 0.94f, 1f), 0.006f,
        new Color(0.62f, 0.6f, 0.58f), new Color(1f, 0.96f, 0.88f),
        Palette.Water, new Color(0.45f, 0.78f, 0.3f), "grass",
        new Color(0.22f, 0.62f, 0.24f), new Color(0.5f, 0.32f, 0.18f));

    public static readonly Scenery Desert = new("desert",
        new Color(0.55f, 0.74f, 0.95f), new Color(1f, 0.95f, 0.85f), new Color(1f, 0.93f, 0.8f), 0.007f,
        new Color(0.66f, 0.6f, 0.52f), new Color(1f, 0.93f, 0.8f),
        new Color(0.12f, 0.66f, 0.74f), new Color(0.95f, 0.8f, 0.52f), "sand",
        new Color(0.36f, 0.62f, 0.3f), new Color(0.82f, 0.58f, 0.34f));

    public static readonly Scenery Snow = new("snow",
        new Color(0.6f, 0.76f, 0.95f), new Color(0.95f, 0.97f, 1f), new Color(0.92f, 0.95f, 1f), 0.009f,
        new Color(0.68f, 0.7f, 0.76f), new Color(0.95f, 0.97f, 1f),
        new Color(0.22f, 0.56f, 0.78f), new Color(0.94f, 0.96f, 1f), "snow",
        new Color(0.16f, 0.42f, 0.34f), new Color(0.98f, 0.99f, 1f));

    public static readonly Scenery Volcanic = new("volcanic",
        new Color(0.42f, 0.32f, 0.4f), new Color(1f, 0.7f, 0.5f), new Color(0.75f, 0.5f, 0.42f), 0.01f,
        new Color(0.58f, 0.46f, 0.44f), new Color(1f, 0.8f, 0.6f),
        new Color(0.95f, 0.42f, 0.12f), new Color(0.28f, 0.24f, 0.26f), "stone",
        new Color(0.2f, 0.18f, 0.2f), new Color(1f, 0.5f, 0.15f));

    /// <summary>One look per era, in order; eras past the last keep the last look.</summary>
    public static readonly Scenery[] ByEra = { Grass, Desert, Snow, Volcanic };


    public void ApplyLighting()
    {
        RenderSettings.SkyTop = SkyTop;
        RenderSettings.SkyBottom = SkyBottom;
        RenderSettings.FogColor = Fog;
        RenderSettings.FogDensity = FogDensity;
        RenderSettings.AmbientColor = Ambient;
        RenderSettings.SunColor = Sun;
        RenderSettings.SunDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.35f));
        // Beside a portrait picture on a wide screen: the banks carried on, darker, so the picture stands out.
        RenderSettings.BackdropColor = (Bank * 0.55f).WithAlpha(1f);
    }

    /// <summary>Banks on both sides of the water with props every few units, from z0 to z1.</summary>
    public void BuildBanks(Transform parent, float z0, float z1)
    {
        float length = z1 - z0;
        float mid = (z0 + z1) * 0.5f;
        foreach (float side in new[] { -1f, 1f })
        {
            var bank = Shapes.Add(parent, "Bank", Shape.Box, new Vector3(side * 19f, -0.3f, mid), new Vector3(18f, 0.8f, length), Bank, BankTexture);
            bank.Material.MainTextureScale = new Vector2(6, length / 3f);
        }
        // Deterministic placement: the same level always looks the same.
        uint h = 2166136261;
        for (float z = z0; z < z1; z += 7f)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                h = (h ^ (uint)(z * 10 + side * 3)) * 16777619;
                float jitter = (h % 1000) / 1000f;
                float x = side * (11.5f + jitter * 6f);
                BuildProp(parent, new Vector3(x, 0.1f, z + jitter * 4f), jitter);
            }
        }
    }

    private void BuildProp(Transform parent, Vector3 at, float r)
    {
        var go = new GameObject("Prop", parent);
        go.Transform.LocalPosition = at;
        float s = 0.8f + r * 0.7f;
        switch (Name)
        {
            case "grass":
                // An oak: a short trunk under a broad, lumpy crown.
                Shapes.Part(go, Shape.Cylinder, new Vector3(0, 0.6f * s, 0), new Vector3(0.4f, 1.2f, 0.4f) * s, PropAccent);
                Shapes.Part(go, Shape.Sphere, new Vector3(0, 1.9f * s, 0), new Vector3(2.1f, 1.6f, 2.1f) * s, PropMain, shadow: true);
                Shapes.Part(go, Shape.Sphere, new Vector3(0.55f * s, 2.45f * s, 0.2f * s), new Vector3(1.3f, 1.1f, 1.3f) * s, PropMain);
                break;
            case "desert":
                // A palm: a thin trunk leaning as it rises under a flat crown of fronds with coconuts, and a rock.
                for (int i = 0; i < 3; i++)
                    Shapes.Part(go, Shape.Cylinder, new Vector3(0.14f * i * i * s, (0.55f + 1.05f * i) * s, 0), new Vector3(0.3f - 0.04f * i, 1.15f, 0.3f - 0.04f * i) * s, PropAccent);
                Shapes.Part(go, Shape.Sphere, new Vector3(0.6f * s, 3.3f * s, 0), new Vector3(2.8f, 0.35f, 2.8f) * s, PropMain, shadow: true);
                Shapes.Part(go, Shape.Sphere, new Vector3(0.6f * s, 3.5f * s, 0), new Vector3(1.5f, 0.45f, 1.5f) * s, PropMain);
                Shapes.Part(go, Shape.Sphere, new Vector3(0.45f * s, 3.1f * s, 0.2f * s), new Vector3(0.3f, 0.3f, 0.3f) * s, Palette.Wood);
                Shapes.Part(go, Shape.Sphere, new Vector3(-1.4f, 0.25f, 0.7f), new Vector3(1f, 0.5f, 0.8f) * s, new Color(0.86f, 0.7f, 0.5f));
                break;
            case "snow":
                // A pine with snow on its tip.
                Shapes.Part(go, Shape.Cone, new Vector3(0, 1.3f * s, 0), new Vector3(1.6f, 2.6f, 1.6f) * s, PropMain, shadow: true);
                Shapes.Part(go, Shape.Cone, new Vector3(0, 2.3f * s, 0), new Vector3(0.9f, 1.2f, 0.9f) * s, PropAccent);
                break;
            default:
                Shapes.Part(go, Shape.Sphere, new Vector3(0, 0.5f * s, 0), new Vector3(1.6f, 1.1f, 1.4f) * s, PropMain, shadow: true);
                Shapes.Part(go, Shape.Sphere, new Vector3(0.3f, 0.9f * s, 0.1f), new Vector3(0.4f, 0.3f, 0.4f) * s, PropAccent);
                break;
        }
    }
}
