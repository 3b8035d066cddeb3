using System.Numerics;
using Flickfall.Host.Core;

namespace Flickfall.Host.Drawing;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}

/// <summary>
/// A particle emitter simulated by the host in game time; the window only draws the particles.
/// Play, stop, pause, emit a count, set a burst. Its randomness is its own, so particles never shift the
/// game's seeded draws.
/// </summary>
public sealed class ParticleEmitter : WorldDrawable
{
    private readonly Particle[] particles;
    private ulong randomState;   // its own small generator, seeded in place: a spawn makes no new object for it
    private float emitDebt;
    private float playTime;
    private int count;
    private int burstMaxCount;
    private int burstCycles = 1;
    private float burstInterval;
    private int burstCyclesLeft;
    private float nextBurstAt;

    public ParticleEmitter(int capacity = 128)
    {
        particles = new Particle[capacity];
        randomState = (ulong)capacity;
    }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Starts playing each time the object becomes active.</summary>
    public bool PlayOnEnable { get; set; }

    public bool Looping { get; set; }

    /// <summary>Seconds one play lasts when not looping.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Particles released at once when play starts.</summary>
    public int BurstCount { get; set; }

    public float MinLifetime { get; set; } = 0.5f;

    public float MaxLifetime { get; set; } = 1f;

    public float MinSpeed { get; set; } = 1f;

    public float MaxSpeed { get; set; } = 3f;

    public float StartSize { get; set; } = 0.15f;

    public float EndSize { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.Clear;

    /// <summary>Direction of emission in degrees (0 = +x), relative to the object's rotation.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Full spread around <see cref="Direction"/>, in degrees; 360 for all round.</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Radius of the disc particles are born in.</summary>
    public float SpawnRadius { get; set; }

    public Vector2 Gravity { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public int ParticleCount => count;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void Play()
    {
        if (IsPaused)
        {
            IsPaused = false;
            return;
        }

        IsPlaying = true;
        GameObject?.Host?.Drawing.Wake(this);
        playTime = 0;
        emitDebt = 0;
        burstCyclesLeft = 0;
        if (BurstCount > 0)
        {
            Burst();
            burstCyclesLeft = burstCycles - 1;
            nextBurstAt = burstInterval;
        }
    }

    /// <summary>Stops emitting; live particles fade out.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
    }

    /// <summary>Stops emitting and clears the particles at once.</summary>
    public void Clear()
    {
        Stop();
        count = 0;
    }

    /// <summary>Freezes the particles where they are until the next play.</summary>
    public void Pause() => IsPaused = true;

    public void SetBurst(int particleCount) => SetBurst(particleCount, particleCount, 1, 0f);

    /// <summary>
    /// The burst at play: a count between <paramref name="minCount"/> and <paramref name="maxCount"/> (both
    /// included), released <paramref name="cycles"/> times in all, <paramref name="interval"/> seconds apart.
    /// </summary>
    public void SetBurst(int minCount, int maxCount, int cycles, float interval)
    {
        BurstCount = Math.Max(0, minCount);
        burstMaxCount = Math.Max(BurstCount, maxCount);
        burstCycles = Math.Max(1, cycles);
        burstInterval = Math.Max(0f, interval);
    }

    public void Emit(int amount)
    {
        GameObject.Host?.Drawing.Wake(this);
        var origin = GameObject.Position;
        var baseAngle = (Direction + GameObject.Rotation) * (MathF.PI / 180f);
        var spread = Spread * (MathF.PI / 180f);
        for (var i = 0; i < amount && count < particles.Length; i++)
        {
            var angle = baseAngle + ((NextFloat() - 0.5f) * spread);
            var (sin, cos) = MathF.SinCos(angle);
            var speed = Lerp(MinSpeed, MaxSpeed, NextFloat());
            var offset = Vector2.Zero;
            if (SpawnRadius > 0)
            {
                var a = NextFloat() * MathF.Tau;
                offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (SpawnRadius * MathF.Sqrt(NextFloat()));
            }

            particles[count++] = new Particle
            {
                Position = origin + offset,
                Velocity = new Vector2(cos, sin) * speed,
                Lifetime = Lerp(MinLifetime, MaxLifetime, NextFloat()),
                Size = StartSize,
            };
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnCreate() => randomState = (ulong)CreationIndex;

    internal void Simulate(float dt)
    {
        if (IsPaused || dt <= 0)
        {
            return;
        }

        if (IsPlaying)
        {
            playTime += dt;
            while (burstCyclesLeft > 0 && playTime >= nextBurstAt)
            {
                Burst();
                burstCyclesLeft--;
                nextBurstAt += burstInterval;
            }

            if (!Looping && playTime >= Duration && burstCyclesLeft == 0)
            {
                IsPlaying = false;
            }
            else if (EmissionRate > 0)
            {
                emitDebt += EmissionRate * dt;
                var whole = (int)emitDebt;
                emitDebt -= whole;
                Emit(whole);
            }
        }

        var damping = Drag > 0 ? MathF.Max(0, 1 - (Drag * dt)) : 1f;
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity = (p.Velocity + (Gravity * dt)) * damping;
            p.Position += p.Velocity * dt;
            p.Size = Lerp(StartSize, EndSize, p.Age / p.Lifetime);
            i++;
        }
    }

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime);

    private void Burst() => Emit(burstMaxCount > BurstCount ? BurstCount + NextBelow(burstMaxCount - BurstCount + 1) : BurstCount);

    private float NextFloat() => (NextBits() >> 8) * (1f / (1 << 24));

    private int NextBelow(int count) => (int)(((ulong)NextBits() * (uint)count) >> 32);

    // SplitMix64: one addition and two multiplies a draw, evenly spread even for neighbouring seeds.
    private uint NextBits()
    {
        randomState += 0x9E3779B97F4A7C15UL;
        var z = randomState;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)((z ^ (z >> 31)) >> 32);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
