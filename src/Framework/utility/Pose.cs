using System.Numerics;

namespace Morvelt.Brisko;

/// <summary>A world position and rotation taken together.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public static Pose Identity => new(Vector3.Zero, Quaternion.Identity);
}
