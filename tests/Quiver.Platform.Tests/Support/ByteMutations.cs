using System.Text;

namespace Quiver.Platform.Tests.Support;

/// <summary>
/// Seeded damage to a good file for parser runs, in turn: truncations, token swaps, random bytes, pure
/// noise, and splices of whole sequences a single byte cannot make (JSON escapes of lone surrogates and
/// control characters, numbers beyond a float or a double).
/// </summary>
internal static class ByteMutations
{
    private static readonly byte[][] Splices = new[]
    {
        "\\ud800", "\\udfff", "\\ud83d", "\\udc00\\ud800", "\\u0000", "\\u001f", "\\\"", "\\\\",
        "1e39", "-1e39", "1.5e308", "1e400", "-0", "4294967296",
    }.Select(Encoding.ASCII.GetBytes).ToArray();

    public static IEnumerable<byte[]> Of(byte[] good, int seed, int rounds, string tokens)
    {
        var rng = new Random(seed);
        for (int round = 0; round < rounds; round++)
        {
            var b = (byte[])good.Clone();
            switch (round % 5)
            {
                case 0: b = b[..rng.Next(b.Length)]; break;
                case 1:
                    for (int i = rng.Next(1, 5); i > 0; i--) b[rng.Next(b.Length)] = (byte)tokens[rng.Next(tokens.Length)];
                    break;
                case 2:
                    for (int i = rng.Next(1, 5); i > 0; i--) b[rng.Next(b.Length)] = (byte)rng.Next(256);
                    break;
                case 3:
                    b = new byte[rng.Next(64)];
                    rng.NextBytes(b);
                    break;
                default:
                    b = Splice(b, rng);
                    break;
            }
            yield return b;
        }
    }

    /// <summary>Puts one sequence in, either over a few bytes or, half the time, just before a closing quote.</summary>
    private static byte[] Splice(byte[] b, Random rng)
    {
        var piece = Splices[rng.Next(Splices.Length)];
        int at = rng.Next(b.Length + 1);
        if (rng.Next(2) == 0)
        {
            int quote = Array.IndexOf(b, (byte)'"', at);
            if (quote > 0) at = quote;
        }
        int cut = Math.Min(rng.Next(3), b.Length - at);
        return [.. b.AsSpan(0, at), .. piece, .. b.AsSpan(at + cut)];
    }
}
