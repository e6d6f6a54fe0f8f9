using System.Numerics;
using Engine;

namespace Morvelt.Game;

/// <summary>Turns its object steadily about a local axis (saw blades, wheels).</summary>
public class Spinner : Behaviour
{
    public Vector3 axis = Vector3.UnitZ;
    /// <summary>Degrees per second.</summary>
    public float speed = 360f;

    private float _angle;
    private Quaternion _base = Quaternion.Identity;

    protected override void Awake() => _base = Transform.LocalRotation;

    protected override void Update()
    {
        _angle = MathX.Wrap360(_angle + speed * Time.DeltaTime);
        Transform.LocalRotation = _base * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), _angle * MathX.Deg2Rad);
    }
}

/// <summary>Swings its object like a pendulum about a local axis: <c>amplitude · sin(2π t / period + phase)</c> degrees.</summary>
public class Swinger : Behaviour
{
    public Vector3 axis = Vector3.UnitZ;
    public float amplitude = 60f;
    public float period = 2f;
    /// <summary>Where in its swing it starts, in degrees of the cycle.</summary>
    public float phase;

    private Quaternion _base = Quaternion.Identity;

    protected override void Awake() => _base = Transform.LocalRotation;

    protected override void Update()
    {
        float angle = Angle(Time.GameTime);
        Transform.LocalRotation = _base * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathX.Deg2Rad);
    }

    /// <summary>The swing's angle at game time <paramref name="t"/>.</summary>
    public float Angle(float t) => period > 0 ? amplitude * MathF.Sin(MathF.Tau * t / period + phase * MathX.Deg2Rad) : 0f;
}

/// <summary>Slides its object to and fro along a local direction: <c>offset · sin(2π t / period + phase)</c> from where it started.</summary>
public class Slider : Behaviour
{
    public Vector3 offset = new(2f, 0, 0);
    public float period = 3f;
    public float phase;

    private Vector3 _base;

    protected override void Awake() => _base = Transform.LocalPosition;

    protected override void Update()
    {
        float s = period > 0 ? MathF.Sin(MathF.Tau * Time.GameTime / period + phase * MathX.Deg2Rad) : 0f;
        Transform.LocalPosition = _base + offset * s;
    }
}

/// <summary>Bursts its particles each time its object is switched on (a gate's pickup, a glass break, a spawned effect).</summary>
public class BurstOnEnable : Behaviour
{
    public ParticleBurst? burst;
    public int count = 30;

    protected override void OnEnable() => burst?.Emit(count);
}
