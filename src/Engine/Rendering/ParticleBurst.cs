using System.Numerics;

namespace Engine;

/// <summary>One live particle of a <see cref="ParticleBurst"/>; positions are in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Current edge length in world units (interpolated over the life).</summary>
    public float Size;
    /// <summary>Current colour (interpolated over the life).</summary>
    public Color Color;
    internal float StartSize;
}

/// <summary>
/// An emitter of short bursts (deaths, breaks, sparks). <see cref="Emit"/> spawns particles at the object's position
/// that fly out, fall with gravity, shrink and fade, and die after their lifetime. Particles stay in world space
/// when the emitter moves. The pool grows to the largest burst and is reused, so a warm emitter allocates nothing.
/// Spawning uses the emitter's own generator, never the shared game random, so effects cannot change a seeded run.
/// </summary>
public class ParticleBurst : RenderComponent
{
    private Particle[] _particles = new Particle[16];
    private int _count;
    private uint _rng = 0x9E3779B9u;

    public float SpeedMin { get; set; } = 2f;
    public float SpeedMax { get; set; } = 5f;

    /// <summary>Main direction of flight (world axes); particles spread around it by <see cref="SpreadAngle"/>.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the cone of directions, in degrees; 180 flies in every direction.</summary>
    public float SpreadAngle { get; set; } = 60f;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Fraction of velocity lost per second (air drag).</summary>
    public float Drag { get; set; } = 0.5f;

    public float LifetimeMin { get; set; } = 0.5f;
    public float LifetimeMax { get; set; } = 0.9f;

    public float StartSize { get; set; } = 0.18f;
    public float EndSize { get; set; } = 0.02f;
    /// <summary>Random size variation: each particle starts at StartSize × (1 ± this).</summary>
    public float SizeJitter { get; set; } = 0.3f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Particles start within this radius of the emitter.</summary>
    public float SpawnRadius { get; set; } = 0.15f;

    /// <summary>Simulate with unscaled time.</summary>
    public bool IgnoreTimeScale { get; set; }

    public int Count => _count;
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Seeds this emitter's own generator (same seed, same bursts).</summary>
    public void Seed(uint seed) => _rng = seed == 0 ? 0x9E3779B9u : seed;

    public void Emit(int count) => Emit(count, Transform.Position);

    public void Emit(int count, Vector3 origin)
    {
        if (count <= 0) return;
        if (_count + count > _particles.Length)
            Array.Resize(ref _particles, Math.Max(_particles.Length * 2, _count + count));
        var dir = Direction.LengthSquared() > 1e-10f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        BuildBasis(dir, out var u, out var w);
        float cosMax = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * MathX.Deg2Rad);
        for (int i = 0; i < count; i++)
        {
            // Uniform over the spherical cap around dir.
            float cos = 1f - Next() * (1f - cosMax);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float phi = Next() * MathF.Tau;
            var d = dir * cos + (u * MathF.Cos(phi) + w * MathF.Sin(phi)) * sin;
            float speed = SpeedMin + (SpeedMax - SpeedMin) * Next();
            var jitter = new Vector3(Next() * 2f - 1f, Next() * 2f - 1f, Next() * 2f - 1f) * SpawnRadius;
            float size = StartSize * (1f + SizeJitter * (Next() * 2f - 1f));
            _particles[_count++] = new Particle
            {
                Position = origin + jitter,
                Velocity = d * speed,
                Age = 0f,
                Lifetime = MathF.Max(0.01f, LifetimeMin + (LifetimeMax - LifetimeMin) * Next()),
                Size = size,
                StartSize = size,
                Color = StartColor,
            };
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    protected internal override void Update() => Simulate(IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and drops the dead ones (order is not kept).</summary>
    public void Simulate(float dt)
    {
        if (_count == 0 || dt <= 0f) return;
        float drag = MathF.Max(0f, 1f - Drag * dt);
        var g = Gravity * dt;
        float endRatio = StartSize > 0 ? EndSize / StartSize : 0f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + g) * drag;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (endRatio - 1f) * t);
            p.Color = Color.Lerp(StartColor, EndColor, t);
        }
    }

    private static void BuildBasis(Vector3 n, out Vector3 u, out Vector3 w)
    {
        var a = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(a, n));
        w = Vector3.Cross(n, u);
    }

    private float Next() => MathX.NextUnit(ref _rng);

    private protected override void Register() => RenderWorld.Add(this);
    private protected override void Unregister() => RenderWorld.Remove(this);
}
