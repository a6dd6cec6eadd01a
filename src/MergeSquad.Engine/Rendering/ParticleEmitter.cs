using System.Numerics;

namespace MergeSquad.Engine.Rendering;

/// <summary>
/// Sprays particles from its object: bursts (<see cref="Emit"/>) and a stream (<see cref="Rate"/>
/// per second between <see cref="Play"/> and <see cref="Stop"/>). Particles live in world space,
/// so they stay where they were thrown when the object moves, and are stepped by the render
/// system every frame. A fixed pool of <see cref="Capacity"/> particles: emitting into a full
/// pool drops the extra ones, nothing is allocated while running.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private Particle[] _particles = new Particle[128];
    private int _count;
    private float _emitDebt;
    private float _playTime;
    private bool _hasEmitted;

    /// <summary>Most particles alive at once; changing it keeps the oldest live ones that still fit.</summary>
    public int Capacity
    {
        get => _particles.Length;
        set
        {
            if (value < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "An emitter holds at least one particle.");
            }

            if (value != _particles.Length)
            {
                Array.Resize(ref _particles, value);
                _count = Math.Min(_count, value);
            }
        }
    }

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>0..1: each lifetime is shortened by up to this share, at random.</summary>
    public float LifetimeVariation { get; set; }

    public float StartSpeed { get; set; } = 5f;

    /// <summary>0..1: each start speed is lowered by up to this share, at random.</summary>
    public float SpeedVariation { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    /// <summary>Half-angle in degrees of the cone about the object's forward (cone shape only).</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Particles start this far out along their direction.</summary>
    public float StartRadius { get; set; }

    /// <summary>Share of world gravity that pulls on the particles (0 floats, 1 falls like a stone).</summary>
    public float GravityFactor { get; set; }

    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; }

    /// <summary>Seconds the stream runs after <see cref="Play"/>; 0 runs until <see cref="Stop"/>.</summary>
    public float Duration { get; set; }

    /// <summary>Particles thrown at once by every <see cref="Play"/>.</summary>
    public int BurstCount { get; set; }

    /// <summary>Plays when the object appears (an effect copy bursts as soon as it is created).</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Removes the object once it has emitted, stopped and its last particle has died.</summary>
    public bool DestroyWhenDone { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>True while the stream runs or particles are alive.</summary>
    public bool IsAlive => (IsPlaying && Rate > 0f) || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, in no particular order; valid until the next frame's step.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Throws the burst and starts the stream.</summary>
    public void Play()
    {
        IsPlaying = true;
        _playTime = 0f;
        _emitDebt = 0f;
        if (BurstCount > 0)
        {
            Emit(BurstCount);
        }
    }

    /// <summary>Ends the stream; live particles play out.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => _count = 0;

    /// <summary>Throws <paramref name="count"/> particles now from the object's position.</summary>
    public void Emit(int count)
    {
        if (count <= 0)
        {
            return;
        }

        _hasEmitted = true;
        Random rng = World.Rendering.ParticleRandom;
        Vector3 origin = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        float cosSpread = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * MathUtil.Deg2Rad);
        int n = Math.Min(count, _particles.Length - _count);
        for (int i = 0; i < n; i++)
        {
            Vector3 dir = Shape == EmitterShape.Sphere
                ? SphereDirection(rng)
                : Vector3.Transform(ConeDirection(rng, cosSpread), rotation);
            float speed = StartSpeed * (1f - SpeedVariation * rng.NextSingle());
            float life = Lifetime * (1f - LifetimeVariation * rng.NextSingle());
            _particles[_count++] = new Particle
            {
                Position = origin + dir * StartRadius,
                Velocity = dir * speed,
                Age = 0f,
                Lifetime = MathF.Max(1e-4f, life),
                Size = StartSize,
                Color = StartColor,
            };
        }
    }

    internal override void OnEngineEnable()
    {
        World.Rendering.Register(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    internal override void OnEngineDisable()
    {
        World.Rendering.Unregister(this);
        IsPlaying = false;
        _count = 0;
    }

    /// <summary>A recycled emitter starts as a new one: nothing thrown, no stream, no debt.</summary>
    internal override void OnRenew()
    {
        IsPlaying = false;
        _count = 0;
        _emitDebt = 0f;
        _playTime = 0f;
        _hasEmitted = false;
    }

    internal void Simulate(float dt)
    {
        Vector3 pull = Gravity * (GravityFactor * dt);
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter: fill the hole with the last one.
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += pull;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            i++;
        }

        if (IsPlaying && Rate > 0f)
        {
            float step = Duration > 0f ? MathF.Min(dt, MathF.Max(0f, Duration - _playTime)) : dt;
            _playTime += dt;
            _emitDebt += Rate * step;
            int whole = (int)_emitDebt;
            _emitDebt -= whole;
            Emit(whole);
        }

        if (IsPlaying && Duration > 0f && _playTime >= Duration)
        {
            IsPlaying = false;
        }

        if (DestroyWhenDone && _hasEmitted && !IsAlive)
        {
            SceneObject.Destroy();
        }
    }

    private static Vector3 ConeDirection(Random rng, float cosSpread)
    {
        // Uniform over the spherical cap around +z.
        float cosT = 1f - rng.NextSingle() * (1f - cosSpread);
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = MathF.Tau * rng.NextSingle();
        return new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT);
    }

    private static Vector3 SphereDirection(Random rng)
    {
        float z = 2f * rng.NextSingle() - 1f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = MathF.Tau * rng.NextSingle();
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }
}
