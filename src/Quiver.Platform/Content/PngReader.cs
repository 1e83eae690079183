using System.Buffers.Binary;
using System.IO.Hashing;
using StbImageSharp;

namespace Quiver.Platform;

/// <summary>
/// Decodes PNG images (every colour type and bit depth, interlaced or not) into RGBA8 textures with
/// StbImageSharp. The chunks are checked first (checksums, header, size), since the decoder itself
/// skips checksums and would show a damaged file as garbled pixels.
/// </summary>
public static class PngReader
{
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    /// <summary>
    /// Bounds the allocations as well as the image: 8192 x 8192 x 4 is 268,435,456 bytes, so the
    /// int arithmetic for the RGBA buffer cannot overflow.
    /// </summary>
    private const int MaxSide = 8192;

    /// <summary>Reads the bytes of a ".png" file; throws <see cref="FormatException"/> naming the problem for bad data.</summary>
    public static Texture2D Read(byte[] data, string name = "image")
    {
        var (width, height) = CheckChunks(data, name);
        ImageResult image;
        try { image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw Bad(name, "image data is damaged: " + e.Message.Trim(' ', '\0')); }
        if (image.Width != width || image.Height != height || image.Data is null || image.Data.Length != width * height * 4)
            throw Bad(name, "image data does not match its header");
        return new Texture2D(width, height, image.Data);
    }

    /// <summary>Walks the chunks up to IEND; returns the header's size.</summary>
    private static (int Width, int Height) CheckChunks(byte[] data, string name)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw Bad(name, "not a PNG file");
        long width = -1, height = -1;
        int pos = 8;
        while (true)
        {
            if (pos + 12 > data.Length) throw Bad(name, "the file ends inside a chunk");
            uint len = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            if (len > (uint)(data.Length - pos - 12)) throw Bad(name, "a chunk runs past the end of the file");
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, (int)len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + (int)len));
            if (Crc32.HashToUInt32(data.AsSpan(pos + 4, 4 + (int)len)) != crc) throw Bad(name, $"chunk {type} is damaged (checksum)");
            if (pos == 8 && type != "IHDR") throw Bad(name, "the header chunk is missing");
            if (type == "IHDR")
            {
                if (len != 13) throw Bad(name, "bad header");
                width = BinaryPrimitives.ReadUInt32BigEndian(body);
                height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide) throw Bad(name, $"size {width} x {height} is outside 1..{MaxSide}");
            }
            pos += 12 + (int)len;
            if (type == "IEND") return ((int)width, (int)height);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Bad(...)" inside
    /// switch expressions and the compiler sees that the path ends.
    /// </summary>
    private static FormatException Bad(string name, string why) => new($"\"{name}\" is not a readable PNG: {why}");
}
