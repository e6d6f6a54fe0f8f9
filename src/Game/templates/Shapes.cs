using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>Small builders for objects made of primitive shapes.</summary>
public static class Shapes
{
    /// <summary>A child object with one renderer, placed at a local position.</summary>
    public static MeshRenderer Add(Transform parent, string name, Shape shape, Vector3 localPosition, Vector3 size, Color color, string? texture = null, bool shadow = false)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var r = Part(go, shape, Vector3.Zero, size, color, shadow);
        r.Texture = texture;
        return r;
    }

    /// <summary>Another renderer on the same object, offset by <paramref name="center"/> (cheaper than a child per part).</summary>
    public static MeshRenderer Part(GameObject go, Shape shape, Vector3 center, Vector3 size, Color color, bool shadow = false)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Center = center;
        r.Size = size;
        r.Color = color;
        r.CastsShadow = shadow;
        return r;
    }
}
