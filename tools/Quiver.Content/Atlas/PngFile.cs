/*
 * Writes an RGBA page as a PNG and later finds the recipe hash in such a file without decoding its
 * pixels. Write filters and deflates the rows, and passes each part to Chunk, which frames it.
 * ReadHash walks the same framing through Chunks and returns the text stored under HashKey.
 * AtlasCompiler compares that text with the current recipe hash, so writer and reader must agree
 * on the key and its NUL separator.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Quiver.Content.Atlas;

/// <summary>8-bit RGBA PNG, written with a text chunk that carries the recipe hash (the engine's <c>PngReader</c> decodes it).</summary>
internal static class PngFile
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    public const string HashKey = "quiver-recipe";

    public static byte[] Write(int width, int height, byte[] rgba, string hash)
    {
        using var ms = new MemoryStream();
        ms.Write(Signature);
        // The last three bytes stay 0: deflate compression, the standard filter set, no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "tEXt", Encoding.Latin1.GetBytes(HashKey + "\0" + hash));

        int stride = width * 4;
        // Each row takes one extra byte in front, which holds its filter type.
        var raw = new byte[(stride + 1) * height];
        var best = new byte[stride];
        var trial = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            // per row, the filter with the smallest sum of magnitudes
            long bestScore = long.MaxValue;
            byte bestType = 0;
            for (byte f = 0; f < 5; f++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // The neighbours are the same channel of the pixel to the left (4 bytes back),
                    // above, and above left; outside the image they count as 0.
                    int a = i >= 4 ? rgba[y * stride + i - 4] : 0;
                    int b = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                    int c = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                    int v = rgba[y * stride + i] - Predict(f, a, b, c);
                    trial[i] = (byte)v;
                    // Differences wrap to a byte and are scored as signed: 250 counts as -6,
                    // magnitude 6. The strict comparison below gives ties to the lower filter
                    // number.
                    int sv = (sbyte)(byte)v;
                    score += sv < 0 ? -sv : sv;
                }
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = f;
                    Array.Copy(trial, best, stride);
                }
            }
            raw[y * (stride + 1)] = bestType;
            Array.Copy(best, 0, raw, y * (stride + 1) + 1, stride);
        }
        using (var z = new MemoryStream())
        {
            // The inner using closes the zlib stream before z is read, because closing writes its
            // last block and checksum.
            using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>The recipe hash stored in a PNG this class wrote, or null.</summary>
    public static string? ReadHash(byte[] png)
    {
        foreach (var (type, data) in Chunks(png))
            if (type == "tEXt")
            {
                var text = Encoding.Latin1.GetString(data);
                if (text.StartsWith(HashKey + "\0", StringComparison.Ordinal)) return text[(HashKey.Length + 1)..];
            }
        return null;
    }

    private static int Predict(byte filter, int a, int b, int c) => filter switch
    {
        0 => 0,
        1 => a,
        2 => b,
        3 => (a + b) >> 1,
        _ => Paeth(a, b, c),
    };

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a=10, b=20, c=15
    /// the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static IEnumerable<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature)) yield break;
        int pos = 8;
        while (pos + 12 <= png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            // The 12 bytes are length, type and CRC. The sum is made in long so that a huge length
            // cannot overflow; a chunk that runs past the end stops the walk.
            if (len < 0 || pos + 12 + (long)len > png.Length) yield break;
            var type = Encoding.ASCII.GetString(png, pos + 4, 4);
            yield return (type, png.AsSpan(pos + 8, len).ToArray());
            pos += 12 + len;
            if (type == "IEND") yield break;
        }
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(data);
        // The CRC covers type and data but not the length.
        var hash = new Crc32();
        hash.Append(head[4..]);
        hash.Append(data);
        uint crc = hash.GetCurrentHashAsUInt32();
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }
}
