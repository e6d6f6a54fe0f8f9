using System.Numerics;

namespace Engine;

/// <summary>
/// Primitive shapes the host can draw. Unit sizes, before the renderer's <see cref="MeshRenderer.Size"/> and the
/// transform's scale, all centred on the local origin:
/// Box: a cube of edge 1. Sphere: diameter 1. Cylinder: diameter 1, height 1 along y.
/// Capsule: diameter 1, total height 2 along y (a cylinder of height 1 with two half-spheres).
/// Cone: base diameter 1 at y = −0.5, tip at y = +0.5. Plane: 1 × 1 in the x-z plane, facing +y.
/// Quad: 1 × 1 in the x-y plane, facing −z (toward a camera looking along +z). Disc: diameter 1 in the x-z plane, facing +y.
/// </summary>
public enum Shape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
    Quad,
    Disc,
}

/// <summary>
/// The look of one renderer: colour, an optional procedural texture chosen by name, and texture offsets and scales
/// by shader property name (the main texture is "_BaseMap"). Each renderer owns its instance.
/// </summary>
public sealed class Material
{
    public const string BaseMap = "_BaseMap";

    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _scales = new(StringComparer.Ordinal);

    public Color Color { get; set; } = Color.White;

    /// <summary>Name of a texture the host makes procedurally ("water", "conveyor", "sand", "stone", "grass", "snow", ...); null for plain colour.</summary>
    public string? Texture { get; set; }

    /// <summary>Drawn without light or fog (glows, sky props).</summary>
    public bool Unlit { get; set; }

    public void SetTextureOffset(string name, Vector2 offset) => _offsets[name] = offset;
    public Vector2 GetTextureOffset(string name) => _offsets.TryGetValue(name, out var v) ? v : Vector2.Zero;
    public void SetTextureScale(string name, Vector2 scale) => _scales[name] = scale;
    public Vector2 GetTextureScale(string name) => _scales.TryGetValue(name, out var v) ? v : Vector2.One;

    /// <summary>Offset and scale of the main texture.</summary>
    public Vector2 MainTextureOffset { get => GetTextureOffset(BaseMap); set => SetTextureOffset(BaseMap, value); }
    public Vector2 MainTextureScale { get => GetTextureScale(BaseMap); set => SetTextureScale(BaseMap, value); }

    public Material Clone()
    {
        var m = new Material { Color = Color, Texture = Texture, Unlit = Unlit };
        foreach (var kv in _offsets) m._offsets[kv.Key] = kv.Value;
        foreach (var kv in _scales) m._scales[kv.Key] = kv.Value;
        return m;
    }
}

/// <summary>Draws one primitive shape on its object's world pose.</summary>
public class MeshRenderer : RenderComponent
{
    public Shape Shape { get; set; } = Shape.Box;

    /// <summary>The shape's size in local units (multiplies the unit shape before the transform's scale).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Where the shape sits in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Drawn only when true (and while the component is active and enabled).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The host puts a soft dark disc on the ground under renderers that cast a shadow.</summary>
    public bool CastsShadow { get; set; }

    public Material Material { get; set; } = new();

    public Color Color { get => Material.Color; set => Material.Color = value; }
    public string? Texture { get => Material.Texture; set => Material.Texture = value; }

    /// <summary>Unit shape to world as drawn this frame: size, then centre offset, then the object's
    /// <see cref="Transform.RenderMatrix"/> (row vectors; between fixed steps for interpolated objects).</summary>
    public Matrix4x4 ModelMatrix => Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Center) * Transform.RenderMatrix;

    /// <summary>World position of the shape's centre as drawn this frame.</summary>
    public Vector3 WorldCenter => Vector3.Transform(Center, Transform.RenderMatrix);

    /// <summary>World extents of the shape along each axis (the scaled size, ignoring rotation): used for blob shadows.</summary>
    public Vector3 WorldSize
    {
        get
        {
            var s = Size * Transform.LossyScale;
            if (Shape == Shape.Capsule) s.Y *= 2f;
            return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        }
    }

    private protected override void Register() => RenderWorld.Add(this);
    private protected override void Unregister() => RenderWorld.Remove(this);
}
