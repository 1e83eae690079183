/*
 * Steps a particle effect on the CPU: ages, culls and moves the live particles, then turns the
 * elapsed time into bursts and a steady rate of births. Live particles fill the first mCount slots
 * of mParticles and deaths reorder them, so an index is no lasting identity. Positions and
 * velocities stay in the simulation space, which decides how gravity is turned and whether a birth
 * is converted to world space.
 */
using System.Numerics;

namespace Quiver.Platform;

public sealed partial class ParticleSystem
{
    private const float Gravity = 9.81f;
    /// <summary>Cycles one frame may run through, so a tiny duration cannot stall a long frame.</summary>
    private const int MaxCyclesPerFrame = 16;

    internal struct Particle
    {
        public Vector3 Position, Velocity; // in the simulation space
        public float Age, Lifetime, Size;
        public Color Color;
    }

    private Particle[] mParticles = Array.Empty<Particle>();
    private int mCount;

    /// <summary>
    /// Lowering maxParticles kills nothing; births stop until enough particles have died.
    /// </summary>
    private int Cap => Math.Clamp(maxParticles, 0, MaxParticlesLimit);

    /// <summary>Ages and moves the live particles, then emits for the time passed.</summary>
    private void Advance(float dt)
    {
        var g = new Vector3(0f, -Gravity * gravityModifier, 0f);
        // Gravity pulls along world down, so in the object's own space it is turned by the inverse
        // rotation, or it would tilt with the object.
        if (simulationSpace == ParticleSystemSimulationSpace.Local && g != Vector3.Zero)
            g = Vector3.Transform(g, Quaternion.Inverse(transform.rotation));
        for (int i = 0; i < mCount; i++)
        {
            ref var p = ref mParticles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // order does not matter to blended quads: fill the hole with the last one
                mParticles[i--] = mParticles[--mCount];
                // The index was stepped back so that the particle moved into this slot is aged
                // too.
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }

        if (!mPlaying) return;
        // Emission follows the ageing loop, so newborns keep age 0 until the next step.
        if (mEmitting) RunCycle(dt);
        // a finished one-shot stops once its last particle died
        if (!mEmitting && mCount == 0) mPlaying = false;
    }

    /// <summary>Emits the rate and the bursts of [time, time + dt), wrapping into new cycles while looping.</summary>
    private void RunCycle(float dt)
    {
        float length = MathF.Max(duration, 1e-3f);
        float rate = MathF.Max(0f, rateOverTime);
        var list = bursts ?? Array.Empty<ParticleBurst>();
        for (int cycle = 0; dt > 0f && cycle < MaxCyclesPerFrame; cycle++)
        {
            float from = mTime;
            float step = MathF.Min(dt, length - from);
            float to = from + step;
            for (int i = 0; i < list.Length; i++)
            {
                float at = MathF.Max(0f, list[i].time);
                // The half-open span fires a burst on a step boundary once; one timed at or past
                // the cycle length never fires.
                if (at >= from && at < to) Emit(list[i].count);
            }
            // The fraction is carried between steps: at rate 10 and 0.03 s steps it reaches 1.2 on
            // the fourth, which emits one and keeps 0.2.
            mEmitCarry += rate * step;
            int n = (int)mEmitCarry;
            mEmitCarry -= n;
            Emit(n);

            dt -= step;
            mTime = to;
            if (mTime < length - 1e-6f) return;
            if (!loop)
            {
                mTime = length;
                mEmitting = false;
                return;
            }
            mTime = 0f;
        }
    }

    private bool EmitOne()
    {
        int cap = Cap;
        if (mCount >= cap) return false;
        // Capacity goes 16, 32, 64 and so on, cut to the cap.
        if (mCount == mParticles.Length)
            Array.Resize(ref mParticles, Math.Min(cap, Math.Max(16, mParticles.Length * 2)));

        SampleShape(out var pos, out var dir);
        // World particles are placed once at birth, so later moves of the object do not drag them
        // along.
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var t = transform;
            pos = t.TransformPoint(pos);
            dir = t.TransformDirection(dir);
        }
        var color = startColor;
        if (randomStartColor) color = Color.Lerp(startColor, startColor2, Random.Value);
        mParticles[mCount++] = new Particle
        {
            Position = pos,
            Velocity = dir * startSpeed,
            Lifetime = MathF.Max(1e-3f, startLifetime),
            Size = startSize,
            Color = color,
        };
        return true;
    }

    /// <summary>A start point and unit direction in the object's local space.</summary>
    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        float r = MathF.Max(0f, shapeRadius);
        if (shape == ParticleSystemShapeType.Sphere)
        {
            direction = RandomUnitVector();
            // The cube root spreads points evenly through the volume: 0.125 gives half the radius,
            // which encloses an eighth of the ball.
            position = direction * (r * MathF.Cbrt(Random.Value));
            return;
        }
        // cone: a point on the base disc, a direction within the half-angle around +z
        float phi = Random.Range(0f, MathF.PI * 2f);
        // Likewise for the disc's area: 0.25 gives half the radius.
        float d = r * MathF.Sqrt(Random.Value);
        position = new Vector3(d * MathF.Cos(phi), d * MathF.Sin(phi), 0f);
        float cosMax = MathF.Cos(Math.Clamp(shapeAngle, 0f, 180f) * MathEx.Deg2Rad);
        // An even spread of the cosine covers the cone's cap evenly; at 60 degrees it runs from 1
        // down to 0.5.
        float cos = 1f - Random.Value * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float psi = Random.Range(0f, MathF.PI * 2f);
        direction = new Vector3(sin * MathF.Cos(psi), sin * MathF.Sin(psi), cos);
    }

    /// <summary>
    /// Seed 0 draws a seed from EngineRandom; with a fixed seed, adding or reordering draws changes
    /// the effect.
    /// </summary>
    private IRandomSource Random => mRandom ??= new XorShiftRandom(mSeed != 0 ? mSeed : EngineRandom.Range(1, int.MaxValue));

    private Vector3 RandomUnitVector()
    {
        float z = Random.Range(-1f, 1f);
        float phi = Random.Range(0f, MathF.PI * 2f);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
    }

    internal float SizeAt(in Particle p)
    {
        if (!sizeOverLifetime) return p.Size;
        // Stays below 1 for live particles, and the minimum lifetime set at birth keeps the
        // division finite.
        float k = p.Age / p.Lifetime;
        return p.Size * (sizeOverLifetimeStart + (sizeOverLifetimeEnd - sizeOverLifetimeStart) * k);
    }

    internal Color ColorAt(in Particle p) =>
        colorOverLifetime ? p.Color * Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, p.Age / p.Lifetime) : p.Color;
}
