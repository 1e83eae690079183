using System.Text;

namespace Quiver;

/// <summary>The codec of the chosen method, plus Base64 string forms of its bytes.</summary>
public static class CompressUtils
{
    public enum eMethod
    {
        None = 0,
        LZMA = 1,
        Zlib = 2,
        ZlibGzip = 3,
        Spare = 4,
    }

    /// <summary>The wrapper <see cref="ZlibGzipCompress"/> writes; only <see cref="GZip"/> differs from zlib.</summary>
    public enum eCompressType
    {
        ZLib = 0,
        Zip = 1,
        GZip = 2,
        BZip2 = 3,
    }

    // the current game's choice (GameRoot), so two games in one process never share it
    private sealed class Choice
    {
        public ICompress? Codec;
        public eMethod Method = eMethod.None;
        public eCompressType Type = eCompressType.ZLib;
    }

    private static Choice Game => GameRoot.Current.Own<Choice>();

    private static ICompress? sCurCompress => Game.Codec;

    public static eCompressType sCompressType
    {
        get => Game.Type;
        set => Game.Type = value;
    }

    /// <summary>Setting another method makes a new codec; setting the current one keeps it.</summary>
    public static eMethod Method
    {
        get => Game.Method;
        set
        {
            var game = Game;
            if (value == game.Method) return;
            game.Method = value;
            game.Codec = value switch
            {
                eMethod.LZMA => new LZMACompress(),
                eMethod.Zlib => new ZlibCompress(),
                eMethod.ZlibGzip => new ZlibGzipCompress(),
                _ => null,
            };
        }
    }

    internal static ICompress? Current => sCurCompress;

    public static byte[]? CompressBytes(byte[] SourceByte) => sCurCompress?.CompressBytes(SourceByte);

    public static byte[]? DecompressBytes(byte[] SourceByte) => sCurCompress?.DecompressBytes(SourceByte);

    public static Stream? CompressStream(Stream SourceStream) => sCurCompress?.CompressStream(SourceStream);

    public static Stream? DecompressStream(Stream SourceStream) => sCurCompress?.DecompressStream(SourceStream);

    /// <summary>The UTF-8 bytes of the text, compressed, as Base64 text; null when there is no result.</summary>
    public static string? CompressString(string SourceString)
    {
        var b = CompressBytes(Encoding.UTF8.GetBytes(SourceString));
        return b is null ? null : Convert.ToBase64String(b);
    }

    /// <summary>The reverse of <see cref="CompressString"/>; text that is not Base64 throws a <see cref="FormatException"/>.</summary>
    public static string? DecompressString(string SourceString)
    {
        var b = DecompressBytes(Convert.FromBase64String(SourceString));
        return b is null ? null : Encoding.UTF8.GetString(b);
    }

    internal static void ResetForTests() => GameRoot.Current.Set(new Choice());
}
