/*
 * Turns an integer seed into a repeatable stream of 32-bit draws, from which both the integer and
 * float ranges are computed. Static callers go through EngineRandom, which forwards to the running
 * loop's source, or to one shared fallback when no loop is current. Draws advance the source's
 * state, so adding or reordering calls changes the results that follow.
 */
namespace Quiver.Platform;

/// <summary>A seedable random source. Integer ranges exclude the upper end; float ranges include both ends.</summary>
public interface IRandomSource
{
    void InitState(int seed);
    int Range(int minInclusive, int maxExclusive);
    float Range(float minInclusive, float maxInclusive);
    float Value { get; }
}

/// <summary>xorshift128 seeded through splitmix: fast, allocation-free and identical on every machine.</summary>
public sealed class XorShiftRandom : IRandomSource
{
    private uint mX, mY, mZ, mW;

    public XorShiftRandom(int seed = 0) => InitState(seed);

    public void InitState(int seed)
    {
        ulong s = (uint)seed;
        mX = Mix(ref s); mY = Mix(ref s); mZ = Mix(ref s); mW = Mix(ref s);
        // An all-zero state would make xorshift return zero forever, so one word is forced to be
        // nonzero.
        if ((mX | mY | mZ | mW) == 0) mW = 1;
    }

    private static uint Mix(ref ulong s)
    {
        s += 0x9E3779B97F4A7C15UL;
        ulong z = s;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)(z ^ (z >> 31));
    }

    public uint NextUInt()
    {
        uint t = mX ^ (mX << 11);
        mX = mY; mY = mZ; mZ = mW;
        mW = mW ^ (mW >> 19) ^ t ^ (t >> 8);
        return mW;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        // An empty or reversed range returns the lower bound without drawing, so the sequence does
        // not advance.
        if (maxExclusive <= minInclusive) return minInclusive;
        // Subtracting as long keeps wide ranges from overflowing: int.MinValue to int.MaxValue
        // spans 4294967295. Range(5, 8) spans 3, so a draw of 10 gives 5 + 10 % 3 = 6.
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextUInt() % span));
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive < minInclusive) (minInclusive, maxInclusive) = (maxInclusive, minInclusive);
        return minInclusive + (maxInclusive - minInclusive) * Value;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);
}

/// <summary>Static access to the running loop's random source.</summary>
public static class EngineRandom
{
    private static readonly IRandomSource Fallback = new XorShiftRandom(0);
    /// <summary>
    /// Looked up on each call, so a change of running loop takes effect at once.
    /// </summary>
    private static IRandomSource Current => EngineLoop.Current?.Random ?? Fallback;

    public static void InitState(int seed) => Current.InitState(seed);
    public static int Range(int minInclusive, int maxExclusive) => Current.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => Current.Range(minInclusive, maxInclusive);
    public static float value => Current.Value;
}
