namespace Quiver;

/// <summary>Compresses and restores bytes and streams; every operation answers null on failure.</summary>
public interface ICompress
{
    byte[]? CompressBytes(byte[] SourceByte);
    byte[]? DecompressBytes(byte[] SourceByte);
    Stream? CompressStream(Stream SourceStream);
    Stream? DecompressStream(Stream SourceStream);
}
