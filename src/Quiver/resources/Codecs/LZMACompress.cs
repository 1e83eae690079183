using System.Buffers.Binary;
using SharpCompress.Compressors.LZMA;

namespace Quiver;

/// <summary>
/// LZMA in the single-stream container: 5 property bytes (5D: lc 3, lp 0, pb 2; 2 MiB dictionary), the
/// source length as a little-endian signed 64-bit number, then the coded data without an end marker.
/// </summary>
public sealed class LZMACompress : ICompress
{
    public const int DICTIONARY_SIZE = 0x200000;
    public const int HEADER_SIZE = 13;

    /// <summary>Largest result restored into memory; a larger stated length is refused before anything is allocated.</summary>
    public long MaxOutputBytes { get; set; } = DecodeLimits.DEFAULT_MAX_OUTPUT;

    public byte[]? CompressBytes(byte[] SourceByte) => CodecGuard.OrNull(SourceByte, static source =>
    {
        var output = new MemoryStream();
        Encode(new MemoryStream(source, writable: false), source.Length, output);
        return output.ToArray();
    });

    /// <summary>The header's length is the whole input's; the data is coded from its current position. The result is left at its end.</summary>
    public Stream? CompressStream(Stream SourceStream) => CodecGuard.OrNull<Stream, Stream>(SourceStream, static source =>
    {
        var output = new MemoryStream();
        Encode(source, source.Length, output);
        return output;
    });

    public byte[]? DecompressBytes(byte[] SourceByte) => CodecGuard.Restore(MaxOutputBytes, SourceByte, static (max, source) =>
    {
        var output = new CappedOutput(max);
        Decode(new MemoryStream(source, writable: false), output, max);
        return output.ToArray();
    });

    /// <summary>Restores from the input's current position; the result is left at its end.</summary>
    public Stream? DecompressStream(Stream SourceStream) => CodecGuard.OrNull<(Stream Source, long Max), Stream>((SourceStream, MaxOutputBytes), static s =>
    {
        var output = new CappedOutput(s.Max);
        Decode(s.Source, output, s.Max);
        var bytes = output.ToArray();
        return new MemoryStream(bytes, 0, bytes.Length, writable: true, publiclyVisible: true) { Position = bytes.Length };
    });

    private static void Encode(Stream input, long length, Stream output)
    {
        Span<byte> len = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(len, length);
        var body = new MemoryStream();
        byte[] props;
        using (var enc = LzmaStream.Create(new LzmaEncoderProperties(false, DICTIONARY_SIZE), false, body))
        {
            props = enc.Properties;
            input.CopyTo(enc);
        }
        output.Write(props, 0, props.Length);
        output.Write(len);
        body.Position = 0;
        body.CopyTo(output);
    }

    /// <summary>
    /// Reads the header and restores exactly the stated length into <paramref name="output"/>, which grows
    /// as data arrives. A stated length that is negative or above <paramref name="maxLength"/>, bad
    /// properties and data that ends early or is damaged throw <see cref="InvalidDataException"/> or the
    /// coder's own error. The coder's window is never larger than the stated length: no match can reach
    /// further back than the start of the output.
    /// </summary>
    internal static void Decode(Stream input, Stream output, long maxLength)
    {
        Span<byte> header = stackalloc byte[HEADER_SIZE];
        input.ReadExactly(header);
        byte[] props = header[..5].ToArray();
        long length = BinaryPrimitives.ReadInt64LittleEndian(header[5..]);
        if (length < 0 || length > maxLength)
            throw new InvalidDataException($"LZMA: stated length {length} is outside 0..{maxLength}");
        if (props[0] >= 9 * 5 * 5) throw new InvalidDataException($"LZMA: invalid properties byte 0x{props[0]:X2}");
        // the literal coder's tables grow with 2^(lc + lp); real coders never pass 4 (LZMA2 forbids it)
        int lc = props[0] % 9, lp = props[0] / 9 % 5;
        if (lc + lp > 4) throw new InvalidDataException($"LZMA: literal context bits {lc} and position bits {lp} exceed 4 together");
        uint dictionary = BinaryPrimitives.ReadUInt32LittleEndian(header[1..5]);
        if (dictionary > 1u << 30) throw new InvalidDataException($"LZMA: invalid dictionary size {dictionary}");
        if (length == 0) return;
        BinaryPrimitives.WriteUInt32LittleEndian(props.AsSpan(1), (uint)Math.Min(dictionary, Math.Max(length, 4096)));
        using var dec = LzmaStream.Create(props, input, -1, length, true);
        var buffer = new byte[(int)Math.Min(length, 16384)];
        long left = length;
        while (left > 0)
        {
            int n = dec.Read(buffer, 0, (int)Math.Min(left, buffer.Length));
            if (n <= 0) throw new InvalidDataException($"LZMA: the data ends {left} bytes before the stated length");
            output.Write(buffer, 0, n);
            left -= n;
        }
    }
}
