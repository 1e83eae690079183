using System.Text;

namespace Quiver;

/// <summary>A whole file's bytes, with big-endian and zero-terminated readers for bundle headers.</summary>
public sealed class AssetBundleFormat
{
    private const int MAX_STRING = 128;

    private const int mOffset = 0; // no leading bytes are skipped
    private readonly byte[] mData;

    /// <summary>Reads the file whole; a missing file reads as one zero byte.</summary>
    public AssetBundleFormat(string _filePath)
    {
        if (!File.Exists(_filePath))
        {
            mData = [0];
            return;
        }
        var all = File.ReadAllBytes(_filePath);
        mData = mOffset == 0 ? all : all[Math.Min(mOffset, all.Length)..];
    }

    public byte[] GetData() => mData;

    public int GetLength() => mOffset + mData.Length;

    public static bool readBool(Stream _fs) => ReadByte(_fs) == 1;

    public static int readInt32(Stream _fs)
    {
        Span<byte> b = stackalloc byte[4];
        _fs.ReadExactly(b);
        return System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b);
    }

    /// <summary>UTF-8 text up to a zero byte, which must come within 128 bytes.</summary>
    public static string readStringNull(Stream _fs)
    {
        Span<byte> b = stackalloc byte[MAX_STRING];
        for (int i = 0; i < MAX_STRING; i++)
        {
            int x = _fs.ReadByte();
            if (x < 0) break;
            if (x == 0) return Encoding.UTF8.GetString(b[..i]);
            b[i] = (byte)x;
        }
        throw new InvalidDataException($"no zero byte within {MAX_STRING} bytes");
    }

    private static int ReadByte(Stream s)
    {
        int x = s.ReadByte();
        return x < 0 ? throw new EndOfStreamException() : x;
    }
}
