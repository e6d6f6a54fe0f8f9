using System.Numerics;
using Engine;

namespace Desktop.Rendering;

/// <summary>One mesh to draw, in engine world space (x right, y up, z forward).</summary>
public struct MeshItem
{
    public Shape Shape;
    public Matrix4x4 World;
    public Color Color;
    public string? Texture;
    public Vector2 UvOffset;
    public Vector2 UvScale;
    public bool Unlit;
    public bool CastsShadow;
    /// <summary>Where the blob shadow goes (the shape's world centre) and its footprint (world x and z extents).</summary>
    public Vector3 ShadowCenter;
    public Vector2 ShadowSize;
}

public struct LabelItem
{
    public Vector3 Position;
    public string Text;
    /// <summary>Height of the text in world units.</summary>
    public float Size;
    public Color Color;
    public bool Outline;
    public Color OutlineColor;
    public LabelRank Rank;
    /// <summary>Labels and bars of one group id move as one.</summary>
    public int Group;
    /// <summary>The least height it is drawn at, as a share of the screen's height; 0: none.</summary>
    public float MinScreenShare;
    /// <summary>The widest it may grow to, in world units; 0: no limit.</summary>
    public float MaxWidth;
}

public struct BarItem
{
    public Vector3 Position;
    public Vector2 Size;
    public float Value;
    public Color Back;
    public Color Fill;
    public int Group;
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
    public Color Shadow;
}

/// <summary>Everything one frame draws, collected before drawing so it can be sorted and batched. Lists are reused.</summary>
public sealed class FrameScene
{
    public readonly List<MeshItem> Meshes = new();
    public readonly List<LabelItem> Labels = new();
    public readonly List<BarItem> Bars = new();
    public readonly List<ParticleItem> Particles = new();
    public ViewItem View;
    public LightingItem Lighting;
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
