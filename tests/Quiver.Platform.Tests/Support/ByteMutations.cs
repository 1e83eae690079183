namespace Quiver.Platform.Tests.Support;

/// <summary>Seeded damage to a good file for parser runs: truncations, token swaps, random bytes and pure noise, in turn.</summary>
internal static class ByteMutations
{
    public static IEnumerable<byte[]> Of(byte[] good, int seed, int rounds, string tokens)
    {
        var rng = new Random(seed);
        for (int round = 0; round < rounds; round++)
        {
            var b = (byte[])good.Clone();
            switch (round % 4)
            {
                case 0: b = b[..rng.Next(b.Length)]; break;
                case 1:
                    for (int i = rng.Next(1, 5); i > 0; i--) b[rng.Next(b.Length)] = (byte)tokens[rng.Next(tokens.Length)];
                    break;
                case 2:
                    for (int i = rng.Next(1, 5); i > 0; i--) b[rng.Next(b.Length)] = (byte)rng.Next(256);
                    break;
                default:
                    b = new byte[rng.Next(64)];
                    rng.NextBytes(b);
                    break;
            }
            yield return b;
        }
    }
}
