using Quiver.Platform;

namespace Quiver;

/// <summary>The game's own random source, seeded from the clock when first used; it can be switched off.</summary>
public sealed class RandomUtil
{
    // the current game's (GameRoot), so two games in one process never share it
    private static RandomUtil? sInstance { get => GameRoot.Current.Get<RandomUtil>(); set => GameRoot.Current.Set(value); }
    private readonly Random mSystemRandom;
    private bool _random = true;

    public static RandomUtil instance => sInstance ??= new RandomUtil(unchecked((int)GameTime.GetMilSecTime()));

    internal RandomUtil(int seed) => mSystemRandom = new Random(seed);

    /// <summary>Off: every draw gives the lower bound.</summary>
    public bool random { set => _random = value; }

    /// <summary>An integer in [min, max); min when off or when max is not above min.</summary>
    public int Int(int min, int max) => !_random || max <= min ? min : mSystemRandom.Next(min, max);

    /// <summary>min + (max − min) × a double in [0, 1), narrowed to float; min when off.</summary>
    public float Float(float min, float max) => !_random ? min : (float)(min + ((double)max - min) * mSystemRandom.NextDouble());

    /// <summary>
    /// A source of its own for a component that must not shift the loop's sequence, seeded from the loop's clock
    /// (the wall clock in the game, the test's clock in tests) and <paramref name="salt"/>, so two made at the
    /// same moment still differ.
    /// </summary>
    public static IRandomSource FromClock(int salt)
    {
        long ms = GameTime.GetMilSecTime();
        return new XorShiftRandom(unchecked((int)ms ^ (int)(ms >> 32) ^ salt * 0x2E1B4C7));
    }

    /// <summary>Replaces the process instance with one of a fixed seed.</summary>
    internal static void SeedForTests(int seed) => sInstance = new RandomUtil(seed);
}
