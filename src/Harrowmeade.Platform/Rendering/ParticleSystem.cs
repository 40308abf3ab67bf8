using System.Numerics;

namespace Harrowmeade.Platform;

/// <summary>
/// A burst of small particles, simulated in game time (a stopped clock freezes it).
/// Drawn by the backend as small shaded dots in the renderer's material.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public struct Particle
    {
        public Vector3 Position { get; set; }
        public Vector3 Velocity { get; set; }
        public float Age { get; set; }
        public float Lifetime { get; set; }
        public float Size { get; set; }
    }

    // Sized when the burst is set, so that pooled effects do not allocate on their first burst in play.
    private Particle[] particles = new Particle[24];
    private int burstCount = 24;
    private int alive;
    private float emitTimeLeft;
    private readonly Random rng = new(7919);

    public int BurstCount
    {
        get => burstCount;
        set
        {
            burstCount = Math.Max(0, value);
            if (particles.Length < burstCount) particles = new Particle[burstCount];
        }
    }
    public float Lifetime { get; set; } = 0.6f;
    public float Speed { get; set; } = 4f;
    public float ParticleSize { get; set; } = 0.25f;
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    public void Clear()
    {
        alive = 0;
        emitTimeLeft = 0;
    }

    /// <summary>Emits one burst at the object's position (where it is on the next update).</summary>
    public void Play() => emitTimeLeft = float.Epsilon;

    /// <summary>True while particles live or a burst waits to be emitted.</summary>
    public bool IsAlive() => alive > 0 || emitTimeLeft > 0;

    internal void Simulate(float dt)
    {
        if (emitTimeLeft > 0)
        {
            emitTimeLeft = 0;
            Emit();
        }
        if (dt <= 0) return;
        int n = alive;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--n];
                i--;
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
        }
        alive = n;
    }

    private void Emit()
    {
        if (particles.Length < BurstCount) particles = new Particle[BurstCount];
        var origin = Transform.Position;
        for (int i = 0; i < BurstCount; i++)
        {
            var dir = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble(), (float)rng.NextDouble() * 2 - 1);
            if (dir.LengthSquared() < 1e-4f) dir = Vector3.UnitY;
            particles[i] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Normalize(dir) * Speed * (0.5f + (float)rng.NextDouble() * 0.5f),
                Age = 0,
                Lifetime = Lifetime * (0.6f + (float)rng.NextDouble() * 0.4f),
                Size = ParticleSize,
            };
        }
        alive = BurstCount;
    }
}
