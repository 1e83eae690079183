/*
 * Checks that a WAV reader returns channels, rate and samples from a good file, and its own error
 * for bad headers. Wav builds one tiny file in memory and lets a test replace single header
 * values, so each bad row differs from a good file in one field. The errors must be
 * InvalidDataException and begin with the file name given to Read.
 */
using System.Buffers.Binary;

namespace Quiver.Platform.Tests.Content;

public sealed class WavReaderTests
{
    /// <summary>A RIFF/WAVE file with a fmt chunk of the given channels and rate, and a data chunk of four samples.</summary>
    private static byte[] Wav(int channels = 1, int rate = 22050, int? dataSize = null)
    {
        // A 44-byte header and four 16-bit samples. The fields that are never written, byte rate
        // and block align at 28 to 33, stay 0, and the good file must still read.
        var b = new byte[44 + 8];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 bytes: 52 - 8 = 44.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        // Only the stated size changes; the array still holds 8 bytes of samples.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataSize ?? 8);
        for (int i = 0; i < 4; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + 2 * i), (short)(i * 1000 - 1500));
        return b;
    }

    [Fact]
    public void AGoodFileReads()
    {
        var clip = WavReader.Read(Wav(channels: 2, rate: 8000), "s.wav");
        Assert.Equal(2, clip.channels);
        Assert.Equal(8000, clip.frequency);
        Assert.Equal(new short[] { -1500, -500, 500, 1500 }, clip.Samples);
    }

    /// <summary>
    /// The two huge sizes lie so near the int limit that adding the data offset of 44 would wrap to
    /// a negative number, and a simple end check in int would let them through.
    /// </summary>
    public static TheoryData<string, byte[], string> Bad => new()
    {
        { "no channels", Wav(channels: 0), "0 channels" },
        { "three channels", Wav(channels: 3), "3 channels" },
        { "65535 channels", Wav(channels: 65535), "65535 channels" },
        { "rate 0", Wav(rate: 0), "sample rate 0" },
        { "negative rate", Wav(rate: -44100), "sample rate -44100" },
        { "data chunk of 0x7FFFFFFF", Wav(dataSize: 0x7FFFFFFF), "past the end" },
        { "data chunk of 0x7FFFFFF9", Wav(dataSize: 0x7FFFFFF9), "past the end" },
        { "negative chunk", Wav(dataSize: -2), "past the end" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void BadFormatsAreTheReadersOwnError(string name, byte[] bytes, string words)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Read(bytes, "s.wav"));
        Assert.Contains(words, e.Message);
        Assert.StartsWith("s.wav: ", e.Message);
        Assert.NotNull(name);
    }
}
