using System.Numerics;

namespace Desktop.Rendering;

/// <summary>
/// What the camera can see: the space between its near and far planes inside its field of view. A mesh whose
/// bounding sphere lies wholly outside is left out of the frame, so the vertex work of a long level's objects far
/// behind or ahead of the camera is not done (the software renderer of a virtual screen does it on the CPU).
/// Engine space, as the rendering model gives it.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 _position, _forward, _right, _up;
    private readonly float _near, _far, _tanY, _tanX, _secY, _secX;

    public ViewVolume(in ViewItem view, float aspect)
    {
        _position = view.Position;
        _forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        _right = Vector3.Transform(Vector3.UnitX, view.Rotation);
        _up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        _near = view.Near;
        _far = view.Far;
        _tanY = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        _tanX = _tanY * MathF.Max(aspect, 1e-3f);
        // A sphere clears a side plane once its centre is a radius past the plane, measured along the plane's normal.
        _secY = MathF.Sqrt(1 + _tanY * _tanY);
        _secX = MathF.Sqrt(1 + _tanX * _tanX);
    }

    /// <summary>False only when a sphere at <paramref name="center"/> of <paramref name="radius"/> is wholly out of view.</summary>
    public bool MayShow(Vector3 center, float radius)
    {
        var d = center - _position;
        float z = Vector3.Dot(d, _forward);
        if (z < _near - radius || z > _far + radius) return false;
        float x = MathF.Abs(Vector3.Dot(d, _right)), y = MathF.Abs(Vector3.Dot(d, _up));
        return x - z * _tanX <= radius * _secX && y - z * _tanY <= radius * _secY;
    }

    /// <summary>A radius that holds a unit shape (every part of it lies within a unit of its origin) under
    /// <paramref name="world"/>: the longest of its axes, with room for parts set off from the centre.</summary>
    public static float RadiusOf(in Matrix4x4 world)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        return MathF.Max(sx, MathF.Max(sy, sz)) * 1.5f;
    }
}
