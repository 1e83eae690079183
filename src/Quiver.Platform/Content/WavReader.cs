/*
 * Walks the RIFF chunks after the 12-byte header, checks the format chunk and copies the first
 * data chunk's samples into an AudioClip. Other chunks before it are skipped, and everything after
 * it goes unread.
 */
using System.Buffers.Binary;

namespace Quiver.Platform;

/// <summary>Reads 16-bit PCM RIFF/WAVE files; anything else is refused with a clear message.</summary>
public static class WavReader
{
    public static AudioClip Read(byte[] data, string name)
    {
        var s = data.AsSpan();
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a RIFF/WAVE file");
        // channels doubles as the sign that a fmt chunk was accepted, since an accepted one leaves
        // it at 1 or 2.
        int pos = 12, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= s.Length)
        {
            var id = s.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(s.Slice(pos + 4, 4));
            pos += 8;
            // Comparing with the bytes left avoids the overflow that pos + size could hit. A
            // stored size above int.MaxValue reads as negative and is refused too.
            if (size < 0 || size > s.Length - pos) throw new InvalidDataException($"{name}: chunk runs past the end of the file");
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"{name}: short fmt chunk");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(pos, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(pos + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(s.Slice(pos + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(pos + 14, 2));
                if (format != 1 || bits != 16) throw new InvalidDataException($"{name}: only 16-bit PCM is supported");
                if (channels is < 1 or > 2) throw new InvalidDataException($"{name}: {channels} channels; only mono and stereo are supported");
                if (rate <= 0) throw new InvalidDataException($"{name}: the sample rate {rate} is not positive");
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException($"{name}: data chunk before fmt chunk");
                // An odd last byte is dropped: size 5 gives 2 samples. Stereo values stay
                // interleaved, so the length counts both channels.
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(s.Slice(pos + i * 2, 2));
                return new AudioClip(samples, channels, rate);
            }
            // a padded odd chunk may end the file without its pad byte
            pos += size + (size & 1);
        }
        throw new InvalidDataException($"{name}: no data chunk");
    }
}
