namespace Quiver.Content.Audio;

/// <summary>A small seeded generator (xorshift32) so every render repeats exactly.</summary>
public sealed class Rng
{
    private uint mState;

    public Rng(int seed) => mState = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    public uint NextUInt()
    {
        uint x = mState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return mState = x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) / 16777216f;

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;

    /// <summary>Uniform integer in [0, count).</summary>
    public int Next(int count) => (int)(NextUInt() % (uint)count);
}
