using System.Numerics;
using Engine;

namespace Morvelt.Game;

/// <summary>Turns its object about the vertical axis toward the direction it actually travels, so a sliding model
/// leans into the turn, and eases it back to straight ahead when the sideways motion stops.</summary>
public class TransformHorizontalTilter : Behaviour
{
    public float minTilt;
    public float maxTilt = 30f;
    public float angularLerpSpeed = 4f;
    public float minTiltDuration = 0.5f;

    private Vector3 _pos;
    public float _angle;
    private bool _tilted;
    private float _lastTiltedTime = float.MinValue;

    protected override void Awake() => _pos = Transform.Position;

    protected override void Update()
    {
        var p = Transform.Position;
        var v = p - _pos;
        double len = Math.Sqrt((double)v.X * v.X + (double)v.Y * v.Y + (double)v.Z * v.Z);

        // Under 0.01 units a frame counts as straight ahead, so a slow drift never tilts the object
        // (a position gone NaN reads as straight ahead too).
        var dir = len >= 0.01 ? v / (float)len : Vector3.UnitZ;

        float a = SignedYaw(dir);
        float wanted;
        if (MathF.Abs(a) < minTilt)
        {
            if (!(Time.GameTime - _lastTiltedTime > minTiltDuration)) return;
            _tilted = false;
            wanted = 0f;
        }
        else
        {
            if (!_tilted)
            {
                _tilted = true;
                _lastTiltedTime = Time.GameTime;
            }
            wanted = Math.Clamp(a, -maxTilt, maxTilt);
        }

        _pos = p;
        float t = Math.Clamp(angularLerpSpeed * Time.DeltaTime, 0f, 1f);
        _angle += (wanted - _angle) * t;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathX.Deg2Rad);
    }

    /// <summary>Angle in degrees from world forward to <paramref name="dir"/> about world up; positive to the right,
    /// and +180 for straight back.</summary>
    internal static float SignedYaw(Vector3 dir)
    {
        float dl = dir.Length();
        if (dl < 1e-12f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(Vector3.UnitZ, dir) / dl, -1f, 1f);
        float unsigned = MathF.Acos(cos) * MathX.Rad2Deg;
        float crossY = Vector3.Cross(Vector3.UnitZ, dir).Y;
        return crossY < 0 ? -unsigned : unsigned;
    }
}
