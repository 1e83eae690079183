/*
 * Builds a whole WAV file in memory and reads back the recipe hash stored in it. Write lays out
 * the format, hash and data chunks in that order. ReadHash walks the chunks from the front and
 * gives up at the data chunk, so the hash must stay ahead of the samples.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quiver.Content.Audio;

/// <summary>16-bit PCM RIFF/WAVE files with a "qrcp" chunk holding the hash of the recipe they were made from.</summary>
public static class WavFile
{
    private static readonly byte[] HashChunk = "qrcp"u8.ToArray();

    public static byte[] Write(short[] samples, int channels, int rate, string recipeHash)
    {
        var hash = Encoding.ASCII.GetBytes(recipeHash);
        // RIFF chunks are padded to even length: a 5-character hash takes 6 bytes, while its size
        // field still says 5.
        int hashSize = hash.Length + (hash.Length & 1);
        int dataSize = samples.Length * 2;
        var b = new byte[12 + 24 + 8 + hashSize + 8 + dataSize];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte header.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], b.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        // Bytes per second at 2 bytes a sample: 22050 Hz mono gives 44100.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        int p = 36;
        HashChunk.CopyTo(s[p..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[(p + 4)..], hash.Length);
        hash.CopyTo(s[(p + 8)..]);
        p += 8 + hashSize;
        "data"u8.CopyTo(s[p..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[(p + 4)..], dataSize);
        p += 8;
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(p + i * 2)..], samples[i]);
        return b;
    }

    /// <summary>The recipe hash stored in a file this tool wrote; null for any other file.</summary>
    public static string? ReadHash(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        int p = 12;
        while (p + 8 <= file.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(file[(p + 4)..]);
            if (size < 0 || p + 8 + size > file.Length) return null;
            if (file.Slice(p, 4).SequenceEqual(HashChunk)) return Encoding.ASCII.GetString(file.Slice(p + 8, size));
            if (file.Slice(p, 4).SequenceEqual("data"u8)) return null;
            // Steps over the 8-byte header, the body and any pad byte, so a size of 5 advances by
            // 14.
            p += 8 + size + (size & 1);
        }
        return null;
    }
}
