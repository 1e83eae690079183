using System.Text;
using static System.FormattableString;

namespace Quiver;

/// <summary>Game data that cannot be used: a damaged file or content that breaks a rule of its table.</summary>
public abstract class GameDataException : Exception
{
    protected GameDataException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>A data or text file that cannot be read: truncated, a bad length, an impossible count, a cell that is not a number.</summary>
public sealed class TableFormatException : GameDataException
{
    public TableFormatException(string message) : base(message) { }
}

/// <summary>A table that reads but breaks a rule of its content: a repeated id, a missing config key, a malformed list.</summary>
public sealed class TableContentException : GameDataException
{
    public TableContentException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Little-endian reader over one file's bytes for the table and text formats. Strings carry a 7-bit
/// encoded byte count followed by UTF-16LE text. Every read is bounds-checked and fails with a
/// <see cref="TableFormatException"/> naming the file and the offset.
/// </summary>
internal ref struct TableReader
{
    private readonly ReadOnlySpan<byte> mData;
    private readonly string mFile;
    private int mPos;

    public TableReader(ReadOnlySpan<byte> data, string file)
    {
        mData = data;
        mFile = file;
        mPos = 0;
    }

    public int Position => mPos;
    public int Remaining => mData.Length - mPos;

    public TableFormatException Error(string what) => new(Invariant($"\"{mFile}\" at byte {mPos}: {what}"));

    private ReadOnlySpan<byte> Take(int count, string what)
    {
        if (count > Remaining) throw Error(Invariant($"the file ends inside {what} ({count} bytes needed, {Remaining} left)"));
        var s = mData.Slice(mPos, count);
        mPos += count;
        return s;
    }

    public byte ReadByte(string what) => Take(1, what)[0];
    public short ReadInt16(string what) => BitConverterLE.Int16(Take(2, what));
    public int ReadInt32(string what) => BitConverterLE.Int32(Take(4, what));
    public float ReadSingle(string what) => BitConverterLE.Single(Take(4, what));

    /// <summary>The 7-bit encoded length of a string: at most five bytes, lowest group first.</summary>
    public int Read7BitLength(string what)
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte(what);
            if (shift == 28 && b > 0x0F) throw Error($"the length of {what} does not fit in 32 bits");
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (result > int.MaxValue) throw Error($"the length of {what} is negative");
                return (int)result;
            }
        }
        throw Error($"the length of {what} runs over five bytes");
    }

    public string ReadString(string what)
    {
        int start = mPos;
        int length = Read7BitLength(what);
        if (length > Remaining) throw Error(Invariant($"{what} claims {length} bytes but only {Remaining} are left"));
        if ((length & 1) != 0)
        {
            mPos = start;
            throw Error(Invariant($"{what} has an odd byte count {length}; UTF-16 text takes two bytes a unit"));
        }
        var bytes = Take(length, what);
        return Encoding.Unicode.GetString(bytes);
    }
}

internal static class BitConverterLE
{
    public static short Int16(ReadOnlySpan<byte> b) => System.Buffers.Binary.BinaryPrimitives.ReadInt16LittleEndian(b);
    public static int Int32(ReadOnlySpan<byte> b) => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(b);
    public static float Single(ReadOnlySpan<byte> b) => System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(b);
}
