using System.Numerics;

namespace Sundeck.Engine.Rendering;

/// <summary>
/// Emits small lit particles from its transform while playing: <see cref="RateOverTime"/> per second, each
/// living <see cref="Lifetime"/> seconds, flying up and out at <see cref="Speed"/> under <see cref="Gravity"/>.
/// The particle state is kept here (fixed-size, no allocation per frame) and drawn by the host.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _particles = [];
    private float _emitDebt;
    // Live particles, kept together at the start of the array (one that dies takes the last live one's place), so a
    // frame costs the live ones alone and an idle emitter (every pad's fountain while nobody pays) nothing.
    private int _alive;
    // Visual noise has its own source so that particles never shift the game's random sequence.
    private readonly GameRandom _noise = new(7);

    public float RateOverTime { get; set; } = 10f;
    [SceneRange(SceneLimit.Seconds)]
    public float Lifetime { get; set; } = 1f;
    [SceneRange(SceneLimit.Speed)]
    public float Speed { get; set; } = 2f;
    public float Spread { get; set; } = 0.5f;
    public float Gravity { get; set; } = 4f;
    public float Size { get; set; } = 0.15f;
    public Color Color { get; set; } = Color.White;
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;
    public bool PlayOnAwake { get; set; }
    public int MaxParticles { get; set; } = 64;

    [RuntimeState]
    public bool IsPlaying { get; private set; }

    /// <summary>The live particles (each with <see cref="Particle.Age"/> &lt; <see cref="Particle.Life"/>).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    protected override void Awake()
    {
        _particles = new Particle[Math.Max(1, MaxParticles)];
        if (PlayOnAwake) Play();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _alive;)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            if (p.Age < p.Life)
            {
                i++;
                continue;
            }
            // The last live one moves in here; it has not moved this frame yet.
            p = _particles[--_alive];
        }
        if (!IsPlaying || RateOverTime <= 0f) return;
        _emitDebt += RateOverTime * dt;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            Spawn();
        }
    }

    private void Spawn()
    {
        if (_alive >= _particles.Length) return;
        var dir = new Vector3(Noise(-Spread, Spread), 1f, Noise(-Spread, Spread));
        var p = new Particle
        {
            Position = Transform.Position,
            Velocity = Vector3.Normalize(dir) * Speed,
            Age = 0f,
            Life = Lifetime * Noise(0.7f, 1f),
            Spin = Noise(0f, 360f),
        };
        // One born dead (no lifetime) is never counted.
        if (p.Age < p.Life) _particles[_alive++] = p;
    }

    private float Noise(float min, float max) => _noise.Range(min, max);

    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Spin;
    }
}
