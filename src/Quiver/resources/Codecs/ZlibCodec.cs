/*
 * Compresses and restores zlib or gzip data in memory, with the subclasses choosing only the
 * wrapper, the level and whether an intermediate result is disposed. The byte-array methods wrap
 * their input in a stream, call the stream methods and copy the result out through ToArray.
 * Decompression first gathers the packed input, inflates it, then compares the trailer with a
 * checksum of the restored data. Failures inside the stream methods become null, so callers test
 * the result instead of catching exceptions.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Quiver;

/// <summary>
/// The shared body of the zlib and gzip codecs: one 4096-byte copy buffer per instance, and a check of
/// the stream's trailer after inflating (Adler-32 for zlib; CRC-32 and length for gzip), since the
/// framework's inflaters take a stream that stops early as a good one.
/// </summary>
public abstract class ZlibCodec : ICompress
{
    public static int BUFF_SIZE = 4096;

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

    /// <summary>
    /// Reads from the source's current position and leaves the result positioned at its end; a
    /// caller must rewind before reading.
    /// </summary>
    public Stream? CompressStream(Stream SourceStream)
    {
        try
        {
            var output = new MemoryStream();
            var coder = MakeCoder(output, CompressionMode.Compress);
            CopyStream(SourceStream, coder);
            // Disposing writes the last block and the trailer, so it must come before the length
            // test; leaveOpen keeps the output usable.
            coder.Dispose();
            // the framework's coders write nothing at all for an empty input
            if (output.Length == 0) output.Write(Gzip ? EmptyGzip : EmptyZlib);
            return output;
        }
        catch (Exception) { return null; }
    }

    public Stream? DecompressStream(Stream SourceStream)
    {
        try
        {
            var packed = new MemoryStream();
            CopyStream(SourceStream, packed);
            // GetBuffer may be longer than what was written, so the slice ends at Length;
            // otherwise the trailer would be sought in unused space.
            var data = packed.GetBuffer().AsSpan(0, (int)packed.Length);
            packed.Position = 0;
            var output = new MemoryStream();
            using (var coder = MakeCoder(packed, CompressionMode.Decompress)) CopyStream(coder, output);
            // The trailer is taken from the last bytes of the input, so anything following the
            // compressed stream is read as trailer and fails the comparison.
            CheckTrailer(data, output);
            return output;
        }
        catch (Exception) { return null; }
    }

    public byte[]? CompressBytes(byte[] SourceByte)
    {
        try { return ToArray(CompressStream(new MemoryStream(SourceByte, writable: false))); }
        catch (Exception) { return null; }
    }

    public byte[]? DecompressBytes(byte[] SourceByte)
    {
        try
        {
            if (SourceByte is null)
            {
                DebugUtils.LogError("DecompressBytes null!");
                throw new ArgumentNullException(nameof(SourceByte));
            }
            // DecompressStream swallows its exception, so its null is turned into one here to
            // reach the log.
            return ToArray(DecompressStream(new MemoryStream(SourceByte, writable: false)))
                ?? throw new InvalidDataException("the data is damaged or incomplete");
        }
        catch (Exception e)
        {
            DebugUtils.LogError("Exception: " + e.Message);
            return null;
        }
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

    private void CheckTrailer(ReadOnlySpan<byte> packed, MemoryStream restored)
    {
        var data = restored.GetBuffer().AsSpan(0, (int)restored.Length);
        if (Gzip)
        {
            // 18 is gzip's 10-byte minimum header plus the 8-byte trailer: CRC-32, then length,
            // both little-endian. The length is stored modulo 2^32, hence the uint cast below.
            if (packed.Length < 18) throw new InvalidDataException("gzip: the stream is too short for its trailer");
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(packed[^8..]);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(packed[^4..]);
            if (crc != Crc32.HashToUInt32(data) || size != (uint)data.Length)
                throw new InvalidDataException("gzip: the CRC-32 or length trailer does not match; the stream is damaged or truncated");
        }
        else
        {
            // 6 is the 2-byte zlib header plus the 4-byte checksum, which is big-endian, unlike
            // gzip's fields.
            if (packed.Length < 6) throw new InvalidDataException("zlib: the stream is too short for its trailer");
            uint adler = BinaryPrimitives.ReadUInt32BigEndian(packed[^4..]);
            if (adler != Adler32(data))
                throw new InvalidDataException("zlib: the Adler-32 trailer does not match; the stream is damaged or truncated");
        }
    }

    /// <summary>
    /// Keeps two running sums and packs b above a. No data gives 1; the single byte 0x61 makes both
    /// sums 98, giving 0x00620062.
    /// </summary>
    internal static uint Adler32(ReadOnlySpan<byte> data)
    {
        const uint MOD = 65521;
        uint a = 1, b = 0;
        while (data.Length > 0)
        {
            // With both sums below MOD at the start, 5552 bytes of 255 bring b to at most
            // 4294690200, just under the uint limit, so the modulo can wait until the chunk ends.
            int n = Math.Min(data.Length, 5552);
            foreach (byte x in data[..n])
            {
                a += x;
                b += a;
            }
            a %= MOD;
            b %= MOD;
            data = data[n..];
        }
        return (b << 16) | a;
    }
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
