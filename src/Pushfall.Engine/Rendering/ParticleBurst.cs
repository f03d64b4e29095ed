using System.Numerics;

namespace Pushfall.Engine;

/// <summary>A burst of small squares flying out from the object and fading; simulated here, drawn by the backend.</summary>
public sealed class ParticleBurst : Renderer
{
    private Particle[] particles = Array.Empty<Particle>();

    /// <summary>How many particles a burst emits.</summary>
    public int Count { get; set; } = 14;

    /// <summary>Start speed in world units per second.</summary>
    public float Speed { get; set; } = 3f;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 0.6f;

    /// <summary>Edge length of a particle.</summary>
    public float ParticleSize { get; set; } = 0.12f;

    /// <summary>Downward pull in world units per second squared.</summary>
    public float Gravity { get; set; } = 4f;

    /// <summary>The material (its colour tints the particles).</summary>
    public Material? Material { get; set; }

    /// <summary>Emit on creation.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>While false nothing new is emitted.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>The particles (dead ones have Age beyond Lifetime).</summary>
    public ReadOnlySpan<Particle> Particles => particles;

    /// <summary>Emits one burst at the object's position.</summary>
    public void Play()
    {
        if (!Emitting)
            return;
        if (particles.Length != Count)
            particles = new Particle[Count];
        var origin = Transform.Position;
        for (var i = 0; i < particles.Length; i++)
        {
            var angle = Rng.Range(0f, MathF.Tau);
            var speed = Speed * Rng.Range(0.5f, 1f);
            particles[i] = new Particle
            {
                Position = origin,
                Velocity = new Vector3(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed, 0),
                Age = 0,
            };
        }
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        if (PlayOnAwake)
            Play();
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        var alive = false;
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (p.Age >= Lifetime)
                continue;
            p.Age += dt;
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            alive = true;
        }
        if (alive)
            Scene.RequestNextFrame();
    }

    /// <summary>One particle.</summary>
    public struct Particle
    {
        /// <summary>World position.</summary>
        public Vector3 Position;

        /// <summary>World velocity.</summary>
        public Vector3 Velocity;

        /// <summary>Seconds since emission.</summary>
        public float Age;
    }
}
