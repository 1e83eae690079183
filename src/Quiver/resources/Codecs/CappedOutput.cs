using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Quiver;

/// <summary>Output limits for every decoder: a restored size above the cap is refused before anything beyond it is allocated.</summary>
public static class DecodeLimits
{
    /// <summary>Largest result restored into memory when the caller knows no better size.</summary>
    public const long DEFAULT_MAX_OUTPUT = 64L * 1024 * 1024;
}

/// <summary>
/// A write-only stream that keeps what it is given in blocks of at most 256 KiB, never holding more than
/// its cap, and hands it back as one array of exactly the written length. At most the cap is held in
/// blocks and the cap again in the result, so a decoder using it never allocates more than twice its cap.
/// </summary>
internal sealed class CappedOutput(long maxBytes) : Stream
{
    // large enough to be allocated outside the young generation, so a big result is never copied by a collection
    private const int BLOCK = 256 * 1024;

    private readonly List<byte[]> mBlocks = new();
    private byte[]? mLast;
    private int mLastUsed;
    private long mLength;

    public long MaxBytes { get; } = maxBytes;

    public override long Length => mLength;

    /// <summary>Room that the next write may fill without passing the cap; grows the held blocks by at most one.</summary>
    public Span<byte> Room()
    {
        if (mLast is not null && mLastUsed < mLast.Length) return mLast.AsSpan(mLastUsed);
        long left = MaxBytes - mLength;
        if (left <= 0) return Span<byte>.Empty;
        // the first block is small, so a tiny result costs little
        int size = (int)Math.Min(left, mBlocks.Count == 0 ? 4096 : BLOCK);
        mLast = GC.AllocateUninitializedArray<byte>(size);
        mLastUsed = 0;
        mBlocks.Add(mLast);
        return mLast;
    }

    /// <summary>Records that <paramref name="n"/> bytes of the last <see cref="Room"/> were filled.</summary>
    public void Advance(int n)
    {
        mLastUsed += n;
        mLength += n;
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        while (buffer.Length > 0)
        {
            var room = Room();
            if (room.IsEmpty) throw TooLong();
            int n = Math.Min(room.Length, buffer.Length);
            buffer[..n].CopyTo(room);
            Advance(n);
            buffer = buffer[n..];
        }
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public InvalidDataException TooLong() => new($"the restored data is longer than the {MaxBytes} bytes allowed");

    /// <summary>Reads the stream to its end, refusing more than the cap.</summary>
    public void ReadAllFrom(Stream source)
    {
        while (true)
        {
            var room = Room();
            if (room.IsEmpty)
            {
                // full: one more byte would pass the cap
                Span<byte> probe = stackalloc byte[1];
                if (source.Read(probe) > 0) throw TooLong();
                return;
            }
            int n = source.Read(room);
            if (n <= 0) return;
            Advance(n);
        }
    }

    /// <summary>Each held block's filled part, in order.</summary>
    public IEnumerable<ReadOnlyMemory<byte>> Blocks()
    {
        for (int i = 0; i < mBlocks.Count; i++)
            yield return mBlocks[i].AsMemory(0, i == mBlocks.Count - 1 ? mLastUsed : mBlocks[i].Length);
    }

    /// <summary>Everything written as one array; the blocks are dropped.</summary>
    public byte[] ToArray()
    {
        if (mBlocks.Count == 1 && mLastUsed == mBlocks[0].Length)
        {
            var only = mBlocks[0];
            Clear();
            return only;
        }
        var all = GC.AllocateUninitializedArray<byte>((int)mLength);
        int at = 0;
        foreach (var b in Blocks())
        {
            b.Span.CopyTo(all.AsSpan(at));
            at += b.Length;
        }
        Clear();
        return all;
    }

    private void Clear()
    {
        mBlocks.Clear();
        mLast = null;
        mLastUsed = 0;
        mLength = 0;
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Position { get => mLength; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}

/// <summary>Adler-32 (RFC 1950) summed 32 bytes at a time.</summary>
internal static class Adler32
{
    private const uint MOD = 65521;
    // the largest run whose sums cannot overflow 32 bits before the modulus, rounded down to whole vectors
    private const int NMAX = 5552 / 32 * 32;

    public static uint Append(uint adler, ReadOnlySpan<byte> data)
    {
        uint a = adler & 0xFFFF, b = adler >> 16;
        while (data.Length > 0)
        {
            int n = Math.Min(data.Length, NMAX);
            int vectored = Vector256.IsHardwareAccelerated || Vector128.IsHardwareAccelerated ? n & ~31 : 0;
            if (vectored > 0)
            {
                b += a * (uint)vectored;
                Sum32(data[..vectored], out uint bytes, out uint weighted);
                a += bytes;
                b += weighted;
            }
            foreach (byte x in data[vectored..n])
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

    public static uint Of(ReadOnlySpan<byte> data) => Append(1, data);

    /// <summary>
    /// For a run of whole 32-byte chunks: the sum of its bytes, and the sum of each byte times the number of
    /// bytes from it to the run's end (itself included), which is what the run adds to Adler's second sum.
    /// </summary>
    private static void Sum32(ReadOnlySpan<byte> run, out uint bytes, out uint weighted)
    {
        var wLo = Vector256.Create((ushort)32, 31, 30, 29, 28, 27, 26, 25, 24, 23, 22, 21, 20, 19, 18, 17);
        var wHi = Vector256.Create((ushort)16, 15, 14, 13, 12, 11, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1);
        var s1 = Vector256<uint>.Zero;
        var before = Vector256<uint>.Zero;
        var s2 = Vector256<uint>.Zero;
        ref byte start = ref MemoryMarshal.GetReference(run);
        int chunks = run.Length / 32;
        for (int k = 0; k < chunks; k++)
        {
            var v = Vector256.LoadUnsafe(ref Unsafe.Add(ref start, k * 32));
            var (lo, hi) = Vector256.Widen(v);
            before += s1;
            var (p, q) = Vector256.Widen(lo + hi);
            s1 += p + q;
            var (r, s) = Vector256.Widen(lo * wLo + hi * wHi);
            s2 += r + s;
        }
        bytes = Vector256.Sum(s1);
        // each chunk's bytes count once more for every later chunk, 32 bytes each
        weighted = 32 * Vector256.Sum(before) + Vector256.Sum(s2);
    }
}
