using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// Simple CPU particles. A cycle of <see cref="duration"/> seconds emits at <see cref="rateOverTime"/> and in
/// <see cref="bursts"/>, then repeats when <see cref="loop"/> is set. Particles fly straight from the shape
/// under <see cref="gravityModifier"/> times the usual gravity and are drawn as camera-facing quads built
/// into one dynamic mesh each frame. Runs on scaled time. Each system draws from its own random sequence,
/// seeded by <see cref="randomSeed"/> or else by the loop's random source, so effects repeat under a seeded
/// loop without shifting the game's own random numbers by the number of particles emitted.
/// </summary>
[TemplateComponent]
public sealed partial class ParticleSystem : Component
{
    /// <summary>Four vertices a particle: one mesh holds at most this many.</summary>
    public const int MaxParticlesLimit = Mesh.MaxVertices / 4;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration { get; set; } = 5f;
    public bool loop { get; set; } = true;
    /// <summary>Starts playing from the beginning whenever the component becomes enabled (also when a pooled effect is reactivated).</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime { get; set; } = 5f;
    /// <summary>Width and height of a particle's quad, in world units.</summary>
    public float startSize { get; set; } = 1f;
    /// <summary>Speed along the emission direction, in units per second.</summary>
    public float startSpeed { get; set; } = 5f;
    /// <summary>The start speed as a multiplier; speeds are constants here, so it is the same value.</summary>
    public float startSpeedMultiplier { get => startSpeed; set => startSpeed = value; }
    /// <summary>The start size as a multiplier; sizes are constants here, so it is the same value.</summary>
    public float startSizeMultiplier { get => startSize; set => startSize = value; }
    public Color startColor { get; set; } = Color.white;
    /// <summary>With <see cref="randomStartColor"/>, each particle starts at a random mix of <see cref="startColor"/> and this.</summary>
    public Color startColor2 { get; set; } = Color.white;
    public bool randomStartColor { get; set; }

    /// <summary>Multiple of gravity (9.81 units/s² down) pulling on the particles; 0 is none.</summary>
    public float gravityModifier { get; set; }
    public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;
    /// <summary>Live particles at most; emissions beyond it are dropped. Clamped to <see cref="MaxParticlesLimit"/>.</summary>
    public int maxParticles { get; set; } = 1000;

    /// <summary>Above 0, each quad is stretched along its motion by this many seconds of its speed (streaks of rain).</summary>
    public float lengthScale { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime { get; set; } = 10f;
    public ParticleBurst[] bursts { get; set; } = Array.Empty<ParticleBurst>();

    public ParticleSystemShapeType shape { get; set; } = ParticleSystemShapeType.Cone;
    /// <summary>Half-angle of the cone in degrees around the object's forward axis.</summary>
    public float shapeAngle { get; set; } = 25f;
    /// <summary>Radius of the cone's base disc or of the sphere; 0 emits from the object's origin.</summary>
    public float shapeRadius { get; set; }

    /// <summary>Seed of this system's random sequence; 0 takes one from the loop's random source on first use.</summary>
    public int randomSeed
    {
        get => mSeed;
        set
        {
            mSeed = value;
            mRandom = null;
        }
    }

    /// <summary>When set, the size scales linearly from <see cref="sizeOverLifetimeStart"/> at birth to <see cref="sizeOverLifetimeEnd"/> at death.</summary>
    public bool sizeOverLifetime { get; set; }
    public float sizeOverLifetimeStart { get; set; } = 1f;
    public float sizeOverLifetimeEnd { get; set; }

    /// <summary>When set, the colour is multiplied by a linear blend from <see cref="colorOverLifetimeStart"/> to <see cref="colorOverLifetimeEnd"/>.</summary>
    public bool colorOverLifetime { get; set; }
    public Color colorOverLifetimeStart { get; set; } = Color.white;
    public Color colorOverLifetimeEnd { get; set; } = new(1f, 1f, 1f, 0f);

    private int mSeed;
    private IRandomSource? mRandom;
    private bool mPlaying, mPaused, mEmitting;
    private float mTime, mEmitCarry;
    private EffectMesh? mDraw;
    private readonly ParticleQuads mQuads = new();

    /// <summary>Playing: emitting, or a finished cycle whose particles still live. False once stopped or paused.</summary>
    public bool isPlaying => mPlaying && !mPaused;
    public bool isPaused => mPaused;
    public bool isStopped => !mPlaying && !mPaused;
    public bool isEmitting => mPlaying && mEmitting && !mPaused;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => mTime;
    public int particleCount => mCount;

    /// <summary>The renderer drawing the particles (on this object, or on a child when this object draws something else).</summary>
    public MeshRenderer? renderer => mDraw?.Renderer;

    /// <summary>The mesh the quads are built into.</summary>
    public Mesh? mesh => mDraw?.Mesh;

    private Material? mMaterial;

    /// <summary>The material the particles are drawn with (a template may name one); the soft dot when unset.</summary>
    public Material? material
    {
        get => mDraw?.Renderer.sharedMaterial ?? mMaterial;
        set
        {
            mMaterial = value;
            if (mDraw is not null) mDraw.Renderer.sharedMaterial = value ?? EffectMaterials.Particle;
        }
    }

    protected internal override void Awake() => mDraw = EffectMesh.Create(this, "Particles", mMaterial ?? EffectMaterials.Particle);

    protected internal override void OnEnable()
    {
        if (playOnAwake)
        {
            Clear();
            Restart();
        }
    }

    protected internal override void OnDisable()
    {
        Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
        mDraw?.Show(false);
    }

    protected internal override void OnDestroy()
    {
        mDraw?.Release();
        mDraw = null;
    }

    /// <summary>Starts a new cycle, or resumes a paused one. Does nothing while already emitting.</summary>
    public void Play()
    {
        if (mPaused)
        {
            mPaused = false;
            return;
        }
        if (mPlaying && mEmitting) return;
        Restart();
    }

    public void Stop(ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        mPlaying = false;
        mPaused = false;
        mEmitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) Clear();
    }

    /// <summary>Freezes emission and the live particles where they are; <see cref="Play"/> resumes.</summary>
    public void Pause()
    {
        if (mPlaying || mCount > 0) mPaused = true;
    }

    /// <summary>Removes every live particle; emission goes on as before.</summary>
    public void Clear() => mCount = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
            if (!EmitOne()) return;
    }

    private void Restart()
    {
        mPlaying = true;
        mPaused = false;
        mEmitting = true;
        mTime = 0f;
        mEmitCarry = 0f;
    }

    protected internal override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (!mPaused && dt > 0f) Advance(dt);
        mQuads.Build(this, mDraw, mParticles, mCount);
    }
}
