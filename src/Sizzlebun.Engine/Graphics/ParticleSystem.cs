using System.Numerics;
using Sizzlebun.Engine.Core;

namespace Sizzlebun.Engine.Graphics;

/// <summary>
/// A small particle effect (fire, smoke, sparks): while playing it emits <see cref="EmissionRate"/>
/// particles a second of game time from a box around its object, each flying off in a cone
/// around <see cref="Direction"/>, pulled by <see cref="Gravity"/>, growing from
/// <see cref="StartSize"/> to <see cref="EndSize"/> and fading from <see cref="StartColor"/> to
/// <see cref="EndColor"/> over its lifetime. Particles live in the object's local space, at most
/// <see cref="MaxParticles"/> at a time (further emissions are dropped), in a buffer made once.
/// Random choices come from <see cref="Seed"/>, so a run repeats exactly. With
/// <see cref="PlayOnEnable"/> each activation starts it afresh; game time stopped freezes it.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] _particles = new Particle[64];
    private Random _random = new(1);
    private int _seed = 1;
    private float _toEmit;

    /// <summary>The most particles alive at once; changing it clears the effect.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (value == _particles.Length) return;
            _particles = new Particle[value];
            ParticleCount = 0;
        }
    }

    /// <summary>Particles emitted a second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Seconds a particle lives; each one varies by up to ± <see cref="LifetimeJitter"/> of it.</summary>
    public float Lifetime { get; set; } = 1f;
    public float LifetimeJitter { get; set; }

    /// <summary>Start speed in local units a second; each one varies by up to ± <see cref="SpeedJitter"/> of it.</summary>
    public float Speed { get; set; } = 1f;
    public float SpeedJitter { get; set; }

    /// <summary>Direction of flight in degrees (0 right, 90 up), spread evenly over a cone <see cref="Spread"/> degrees wide.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; }

    /// <summary>Size of the box around the object's position that particles start in (local units).</summary>
    public Vector2 EmitBox { get; set; }

    public Vector2 Gravity { get; set; }
    public float StartSize { get; set; } = 10f;
    public float EndSize { get; set; } = 10f;
    public Color32 StartColor { get; set; } = Color32.White;
    public Color32 EndColor { get; set; } = Color32.White;

    public bool PlayOnEnable { get; set; } = true;

    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = new Random(value);
        }
    }

    public bool IsPlaying { get; private set; }
    public int ParticleCount { get; private set; }

    /// <summary>How the particles are drawn (material and depth).</summary>
    public ParticleRenderer Renderer { get; private set; } = new();

    public Particle GetParticle(int index) =>
        (uint)index < (uint)ParticleCount ? _particles[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Starts emitting (live particles carry on).</summary>
    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _toEmit = 0;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        ParticleCount = 0;
        _toEmit = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles at once, as far as room allows.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && ParticleCount < _particles.Length; i++) _particles[ParticleCount++] = NewParticle();
    }

    /// <summary>The colour of a particle <paramref name="progress"/> (0..1) through its life.</summary>
    public Color32 ColorAt(float progress)
    {
        var t = Math.Clamp(progress, 0f, 1f);
        static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);
        return new Color32(Mix(StartColor.R, EndColor.R, t), Mix(StartColor.G, EndColor.G, t), Mix(StartColor.B, EndColor.B, t), Mix(StartColor.A, EndColor.A, t));
    }

    /// <summary>The size of a particle <paramref name="progress"/> (0..1) through its life.</summary>
    public float SizeAt(float progress) => StartSize + (EndSize - StartSize) * Math.Clamp(progress, 0f, 1f);

    protected override void OnEnabled()
    {
        if (!PlayOnEnable) return;
        Clear();
        Play();
    }

    protected override void OnUpdate()
    {
        var dt = Clock.DeltaTime;
        if (dt <= 0) return;
        // Age and move in place, keeping the emission order (it is the drawing order).
        var kept = 0;
        for (var i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            if (kept != i) _particles[kept] = p;
            kept++;
        }
        ParticleCount = kept;
        if (!IsPlaying) return;
        _toEmit += Math.Max(0f, EmissionRate) * dt;
        var whole = (int)_toEmit;
        _toEmit -= whole;
        Emit(whole);
    }

    private Particle NewParticle()
    {
        var angle = (Direction + (Next() - 0.5f) * Spread) * MathF.PI / 180f;
        var speed = Speed * (1f + (Next() * 2f - 1f) * SpeedJitter);
        var life = Lifetime * (1f + (Next() * 2f - 1f) * LifetimeJitter);
        var start = new Vector2((Next() - 0.5f) * EmitBox.X, (Next() - 0.5f) * EmitBox.Y);
        return new Particle
        {
            Position = start,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Lifetime = Math.Max(0.001f, life),
        };
    }

    private float Next() => (float)_random.NextDouble();

    protected override void OnCopied(CopyMap map)
    {
        // A copy gets its own random sequence and renderer; its particle buffer is already its own.
        _random = new Random(_seed);
        Renderer = new ParticleRenderer { Material = Renderer.Material, Depth = Renderer.Depth };
    }
}
