using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Quiver;

/// <summary>
/// The shared body of the zlib and gzip codecs. Compressing copies through one 4096-byte buffer per
/// instance. Restoring inflates straight into blocks capped at <see cref="MaxOutputBytes"/>, then checks
/// the stream's trailer (Adler-32 for zlib; CRC-32 and length for gzip), since the framework's inflaters
/// take a stream that stops early as a good one.
/// </summary>
public abstract class ZlibCodec : ICompress
{
    public static readonly int BUFF_SIZE = 4096;

    // a final empty fixed-Huffman block with its header and trailer
    private static readonly byte[] EmptyZlib = [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01];
    private static readonly byte[] EmptyGzip = [0x1F, 0x8B, 0x08, 0x00, 0, 0, 0, 0, 0x00, 0xFF, 0x03, 0x00, 0, 0, 0, 0, 0, 0, 0, 0];
    /// <summary>
    /// Scratch space for both copies of an operation, so one instance must not run two operations
    /// at once.
    /// </summary>
    protected readonly byte[] buffer = new byte[BUFF_SIZE];

    protected abstract bool Gzip { get; }
    protected abstract int Level { get; }

    /// <summary>Whether the coder stream is closed at the end (leaving the memory stream open) or only finished.</summary>
    protected abstract bool CloseCoder { get; }

    /// <summary>Largest result a restore gives; a longer one is refused before more is allocated.</summary>
    public long MaxOutputBytes { get; set; } = DecodeLimits.DEFAULT_MAX_OUTPUT;

    public Stream? CompressStream(Stream SourceStream) => CodecGuard.OrNull<(ZlibCodec Codec, Stream Source), Stream>((this, SourceStream), static s =>
    {
        var output = new MemoryStream();
        var coder = s.Codec.MakeCoder(output, CompressionMode.Compress);
        s.Codec.CopyStream(s.Source, coder);
        coder.Dispose();
        // the framework's coders write nothing at all for an empty input
        if (output.Length == 0) output.Write(s.Codec.Gzip ? EmptyGzip : EmptyZlib);
        return output;
    });

    /// <summary>Restores from the input's current position; the result is a memory stream left at its end.</summary>
    public Stream? DecompressStream(Stream SourceStream) => CodecGuard.OrNull<(ZlibCodec Codec, Stream Source), Stream>((this, SourceStream), static s =>
    {
        ArraySegment<byte> packed;
        if (s.Source is MemoryStream ms && ms.TryGetBuffer(out var whole))
        {
            packed = whole.Slice((int)ms.Position);
            // read to its end, as a copy would leave it
            ms.Position = ms.Length;
        }
        else
        {
            var copy = new MemoryStream();
            s.Source.CopyTo(copy);
            packed = new ArraySegment<byte>(copy.GetBuffer(), 0, (int)copy.Length);
        }
        var bytes = s.Codec.Inflate(packed);
        return new MemoryStream(bytes, 0, bytes.Length, writable: true, publiclyVisible: true) { Position = bytes.Length };
    });

    public byte[]? CompressBytes(byte[] SourceByte) => CodecGuard.OrNull<(ZlibCodec Codec, byte[] Source), byte[]>((this, SourceByte),
        static s => s.Codec.ToArray(s.Codec.CompressStream(new MemoryStream(s.Source, writable: false))));

    public byte[]? DecompressBytes(byte[] SourceByte) => CodecGuard.Restore(this, SourceByte, static (codec, source) => codec.Inflate(source));

    /// <summary>The restored bytes of a whole packed stream, refused beyond the cap or when the trailer does not match.</summary>
    private byte[] Inflate(ArraySegment<byte> packed)
    {
        var output = new CappedOutput(MaxOutputBytes);
        using (var coder = MakeCoder(new MemoryStream(packed.Array!, packed.Offset, packed.Count, writable: false), CompressionMode.Decompress))
            output.ReadAllFrom(coder);
        CheckTrailer(packed, output);
        return output.ToArray();
    }

    private byte[]? ToArray(Stream? result)
    {
        if (result is null) return null;
        try
        {
            long length = result.Length;
            if (length < 0 || length > Array.MaxLength) throw new InvalidDataException($"the result of {length} bytes does not fit in an array");
            result.Position = 0;
            var bytes = new byte[length];
            result.ReadExactly(bytes);
            return bytes;
        }
        finally
        {
            // Disposal is safe for the caller because the bytes are already copied; the coder
            // itself is disposed whatever CloseCoder says.
            if (CloseCoder) result.Dispose();
        }
    }

    private Stream MakeCoder(Stream inner, CompressionMode mode)
    {
        if (mode == CompressionMode.Decompress)
            return Gzip ? new GZipStream(inner, mode, leaveOpen: true) : new ZLibStream(inner, mode, leaveOpen: true);
        var options = new ZLibCompressionOptions { CompressionLevel = Level };
        return Gzip ? new GZipStream(inner, options, leaveOpen: true) : new ZLibStream(inner, options, leaveOpen: true);
    }

    private void CopyStream(Stream input, Stream output)
    {
        while (true)
        {
            int n = input.Read(buffer, 0, BUFF_SIZE);
            if (n <= 0) break;
            output.Write(buffer, 0, n);
        }
        output.Flush();
    }

    private void CheckTrailer(ReadOnlySpan<byte> packed, CappedOutput restored)
    {
        if (Gzip)
        {
            if (packed.Length < 18) throw new InvalidDataException("gzip: the stream is too short for its trailer");
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(packed[^8..]);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(packed[^4..]);
            var hash = new Crc32();
            foreach (var b in restored.Blocks()) hash.Append(b.Span);
            if (crc != hash.GetCurrentHashAsUInt32() || size != (uint)restored.Length)
                throw new InvalidDataException("gzip: the CRC-32 or length trailer does not match; the stream is damaged or truncated");
        }
        else
        {
            if (packed.Length < 6) throw new InvalidDataException("zlib: the stream is too short for its trailer");
            uint adler = BinaryPrimitives.ReadUInt32BigEndian(packed[^4..]);
            uint sum = 1;
            foreach (var b in restored.Blocks()) sum = Quiver.Adler32.Append(sum, b.Span);
            if (adler != sum)
                throw new InvalidDataException("zlib: the Adler-32 trailer does not match; the stream is damaged or truncated");
        }
    }

    internal static uint Adler32(ReadOnlySpan<byte> data) => Quiver.Adler32.Of(data);
}

/// <summary>zlib (RFC 1950) at zlib's default level.</summary>
public sealed class ZlibCompress : ZlibCodec
{
    protected override bool Gzip => false;
    protected override int Level => -1;
    protected override bool CloseCoder => false;
}

/// <summary>gzip (RFC 1952) when <see cref="CompressUtils.sCompressType"/> is GZip, zlib otherwise; level 6.</summary>
public sealed class ZlibGzipCompress : ZlibCodec
{
    /// <summary>
    /// Read afresh at each use, so the static setting must stay the same throughout an operation
    /// and match the wrapper of the data being restored.
    /// </summary>
    protected override bool Gzip => CompressUtils.sCompressType == CompressUtils.eCompressType.GZip;
    protected override int Level => 6;
    protected override bool CloseCoder => true;
}
