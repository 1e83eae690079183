using System.Numerics;

namespace Quiver.Platform;

/// <summary>A number of particles emitted at a time of the system's cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
}

/// <summary>
/// Simple CPU particles: emitted from the object's position in a cone around its forward axis at a
/// rate and in bursts, moving in a straight line under optional gravity, drawn as camera-facing quads.
/// Runs on scaled time. Each system has its own seeded random source, so effects do not disturb the game's.
/// </summary>
public sealed class ParticleSystem : Component
{
    internal struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size;
    }

    private Particle[] mParticles = Array.Empty<Particle>();
    private int mCount;
    private float mEmitCarry;
    private XorShiftRandom? mRandom;

    /// <summary>Seconds of one cycle.</summary>
    public float duration { get; set; } = 5f;
    public bool loop { get; set; } = true;
    public bool playOnAwake { get; set; } = true;
    public float startLifetime { get; set; } = 2f;
    public float startSpeed { get; set; } = 3f;
    public float startSize { get; set; } = 0.3f;
    public Color startColor { get; set; } = Color.white;
    /// <summary>Multiple of the usual gravity (9.81 m/s² down) applied to particles.</summary>
    public float gravityModifier { get; set; }
    /// <summary>Particles emitted per second while playing.</summary>
    public float rateOverTime { get; set; } = 10f;
    public ParticleBurst[] bursts { get; set; } = Array.Empty<ParticleBurst>();
    public int maxParticles { get; set; } = 1000;
    /// <summary>Half-angle in degrees of the emission cone around the forward axis; 90 is a hemisphere.</summary>
    public float shapeAngle { get; set; } = 25f;
    /// <summary>Particles fade to transparent over their life.</summary>
    public bool fadeOut { get; set; } = true;
    public int randomSeed { get; set; } = 1;
    /// <summary>How the quads are drawn; null is an unlit, blended default with a soft round texture.</summary>
    public Material? material { get; set; }

    public bool isPlaying { get; private set; }
    public bool isEmitting => isPlaying && (loop || time < MathF.Max(0.01f, duration));
    public bool isStopped => !isPlaying && mCount == 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float time { get; private set; }
    public int particleCount => mCount;

    protected internal override void Start()
    {
        if (playOnAwake && !isPlaying && time == 0f) Play();
    }

    public void Play()
    {
        if (!isPlaying) { time = 0f; mEmitCarry = 0f; }
        isPlaying = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        isPlaying = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => mCount = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne();
    }

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds; the renderer calls it every frame.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        var gravity = new Vector3(0f, -9.81f * gravityModifier, 0f);
        for (int i = 0; i < mCount; i++)
        {
            ref var p = ref mParticles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                mParticles[i] = mParticles[--mCount];
                i--;
                continue;
            }
            p.Velocity += gravity * deltaTime;
            p.Position += p.Velocity * deltaTime;
        }
        if (!isPlaying) return;

        float cycle = MathF.Max(0.01f, duration);
        float before = time;
        float after = before + deltaTime;
        float end = MathF.Min(after, cycle);
        if (before < cycle) EmitSpan(before, end, before == 0f);
        if (after < cycle)
        {
            time = after;
        }
        else if (loop)
        {
            // carry on into the next cycle (a very long step only ever wraps once)
            time = MathF.Min(after - cycle, cycle);
            EmitSpan(0f, time, true);
        }
        else
        {
            time = cycle;
            if (mCount == 0) isPlaying = false;
        }
    }

    /// <summary>Emits the bursts in (from, to] (also at from when <paramref name="includeFrom"/>) and the rate over that span.</summary>
    private void EmitSpan(float from, float to, bool includeFrom)
    {
        var list = bursts;
        for (int i = 0; i < list.Length; i++)
        {
            float bt = list[i].time;
            if ((bt > from || (includeFrom && bt == from)) && bt <= to) Emit(list[i].count);
        }
        mEmitCarry += rateOverTime * MathF.Max(0f, to - from);
        int n = (int)mEmitCarry;
        mEmitCarry -= n;
        Emit(n);
    }

    private void EmitOne()
    {
        if (mCount >= Math.Max(0, maxParticles)) return;
        if (mCount == mParticles.Length) Array.Resize(ref mParticles, Math.Max(16, Math.Min(Math.Max(1, maxParticles), mParticles.Length * 2)));
        mRandom ??= new XorShiftRandom(randomSeed);
        // a direction in the cone around forward
        float cosMax = MathF.Cos(Math.Clamp(shapeAngle, 0f, 180f) * MathEx.Deg2Rad);
        float cos = 1f - mRandom.Range(0f, 1f) * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = mRandom.Range(0f, MathF.PI * 2f);
        var local = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
        var t = transform;
        mParticles[mCount++] = new Particle
        {
            Position = t.position,
            Velocity = Vector3.Transform(local, t.rotation) * startSpeed,
            Lifetime = MathF.Max(1e-3f, startLifetime),
            Size = startSize,
        };
    }

    internal ReadOnlySpan<Particle> Live => mParticles.AsSpan(0, mCount);

    /// <summary>The colour of a particle at its age: the start colour, faded out when <see cref="fadeOut"/> is set.</summary>
    internal Color ColorAt(in Particle p)
    {
        var c = startColor;
        if (fadeOut) c.a *= 1f - p.Age / p.Lifetime;
        return c;
    }

    protected internal override void OnEnable() => RenderSystem.Of(this)?.Add(this);
    protected internal override void OnDisable() => RenderSystem.Of(this)?.Remove(this);
}
