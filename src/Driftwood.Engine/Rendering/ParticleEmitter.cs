using System.Numerics;

namespace Driftwood.Engine;

public enum EmitterShape
{
    /// <summary>From inside a sphere of <c>shapeRadius</c>, flying outwards (radius 0: a point).</summary>
    Sphere,
    /// <summary>From a disc of <c>shapeRadius</c>, flying along the object's forward within <c>coneAngle</c>.</summary>
    Cone,
    /// <summary>From inside a box of <c>boxSize</c>, flying along the object's forward (rain over the camera).</summary>
    Box,
}

public enum ParticleSpace { World, Local }

/// <summary>One live particle. In local space its position is relative to the emitter.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public float rotation;

    public readonly float life01 => lifetime > 0 ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}

/// <summary>A burst of particles at a time (seconds into each cycle).</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>
/// A simple particle system (rain, dust, sparks), simulated in the engine on game time so tests can count
/// particles; the backend draws them as camera-facing quads, stretched along their speed when asked.
/// </summary>
public sealed partial class ParticleEmitter : Component
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitDebt;
    private float _cycleTime;
    private bool _emitting;
    private Rng? _rng;

    public bool playOnAwake { get; set; } = true;
    public bool loop { get; set; } = true;
    /// <summary>Length of one cycle in seconds; bursts repeat every cycle while looping.</summary>
    public float duration { get; set; } = 5f;
    public int maxParticles { get; set; } = 1000;
    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate { get; set; } = 10f;
    public List<ParticleBurst> bursts { get; } = new();

    public float startLifetime { get; set; } = 2f;
    public float startSpeed { get; set; } = 2f;
    public float startSize { get; set; } = 0.2f;
    /// <summary>Share (0..1) by which lifetime, speed and size vary from particle to particle.</summary>
    public float randomness { get; set; } = 0.25f;
    /// <summary>Multiplies 9.81 units/s² of downward pull.</summary>
    public float gravityModifier { get; set; }
    /// <summary>Speed lost per second, as a share.</summary>
    public float drag { get; set; }
    public Color startColor { get; set; } = Color.White;
    public Color endColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float endSizeScale { get; set; } = 1f;

    public EmitterShape shape { get; set; } = EmitterShape.Sphere;
    public float shapeRadius { get; set; } = 0.1f;
    public float coneAngle { get; set; } = 25f;
    public Vector3 boxSize { get; set; } = Vector3.One;
    public ParticleSpace simulationSpace { get; set; } = ParticleSpace.World;

    /// <summary>0 draws round dots; above 0 a particle is drawn this many seconds of its flight long (rain streaks).</summary>
    public float stretch { get; set; }
    /// <summary>The picture of one particle; the backend's soft dot when unset.</summary>
    public Sprite? sprite { get; set; }
    /// <summary>Destroys the object once it has stopped and its last particle died (one-shot effects).</summary>
    public bool destroyWhenDone { get; set; }

    public bool isPlaying { get; private set; }
    public bool isEmitting => isPlaying && _emitting;
    public int particleCount => _count;
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _cycleTime;

    /// <summary>Colour and size of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.life01);
    public float SizeOf(in Particle p) => p.startSize * Mathf.LerpUnclamped(1f, endSizeScale, p.life01);

    /// <summary>Where a particle is in world space.</summary>
    public Vector3 WorldPosition(in Particle p)
        => simulationSpace == ParticleSpace.Local ? transform.TransformPoint(p.position) : p.position;

    public override void Awake()
    {
        _rng = new Rng(RenderWorld.For(Context).NextEmitterSeed());
    }

    public override void OnEnable()
    {
        RenderWorld.For(Context).Add(this);
        if (playOnAwake && !isPlaying && _cycleTime == 0) Play();
    }

    public override void OnDisable() => RenderWorld.For(Context).Remove(this);

    public void Play()
    {
        if (!isPlaying) { _cycleTime = 0; _emitDebt = 0; }
        isPlaying = true;
        _emitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
        if (_count == 0) isPlaying = false;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < maxParticles; i++) Spawn();
    }

    public override void Update() => Simulate(deltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds of game time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        Age(dt);
        if (isPlaying && _emitting) EmitFor(dt);
        if (isPlaying && !_emitting && _count == 0)
        {
            isPlaying = false;
            if (destroyWhenDone) GameObject.Destroy(gameObject);
        }
    }
}
