using System.Numerics;
using Engine;

namespace Desktop.Rendering;

/// <summary>The mesh kinds the renderer owns one model of.</summary>
public enum DrawShape { Box, Sphere, Cylinder, Capsule, Cone, Plane, Disc }

/// <summary>One mesh to draw, in engine world space (x right, y up, z forward).</summary>
public struct MeshItem
{
    public DrawShape Shape;
    public Matrix4x4 World;
    public Color Color;
    public string? Texture;
    public Vector2 UvOffset;
    public Vector2 UvScale;
    public bool CastsShadow;
}

public struct LabelItem
{
    public Vector3 Position;
    public string Text;
    /// <summary>Height of the text in world units.</summary>
    public float Size;
    public Color Color;
    public bool Outline;
}

public struct BarItem
{
    public Vector3 Position;
    public Vector2 Size;
    public float Value;
    public Color Back;
    public Color Fill;
}

public struct ParticleItem
{
    public Vector3 Position;
    public float Size;
    public Color Color;
}

/// <summary>The view: engine-space pose of the camera and its lens.</summary>
public struct ViewItem
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView;
    public float Near;
    public float Far;
}

public struct LightingItem
{
    /// <summary>The direction the sunlight travels, engine space.</summary>
    public Vector3 SunDirection;
    public Color SunColor;
    public Color Ambient;
    public Color Fog;
    public float FogDensity;
    public Color SkyTop;
    public Color SkyBottom;

    public static LightingItem Default => new()
    {
        SunDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.35f)),
        SunColor = new Color(1f, 0.96f, 0.88f),
        Ambient = new Color(0.55f, 0.6f, 0.7f),
        Fog = new Color(0.88f, 0.94f, 1f),
        FogDensity = 0.006f,
        SkyTop = new Color(0.55f, 0.78f, 0.98f),
        SkyBottom = new Color(0.93f, 0.97f, 1f),
    };
}

/// <summary>Everything one frame draws, collected before drawing so it can be sorted and batched. Lists are reused.</summary>
public sealed class FrameScene
{
    public readonly List<MeshItem> Meshes = new();
    public readonly List<LabelItem> Labels = new();
    public readonly List<BarItem> Bars = new();
    public readonly List<ParticleItem> Particles = new();
    public ViewItem View;
    public LightingItem Lighting = LightingItem.Default;
    public bool HasView;

    public void Clear()
    {
        Meshes.Clear();
        Labels.Clear();
        Bars.Clear();
        Particles.Clear();
        HasView = false;
    }
}
