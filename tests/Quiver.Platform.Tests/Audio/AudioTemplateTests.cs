/*
 * Checks that an AudioSource inside a template loads its clip and starts it as soon as the
 * template is instantiated. The sound is a small WAV built in memory and written to a temporary
 * content root, and a recording backend takes the place of a device, so the test can read which
 * plays were asked for.
 */
using System.Buffers.Binary;
using Quiver.Platform;
using Quiver.Platform.Tests.Templates;

namespace Quiver.Platform.Tests.Audio;

/// <summary>An effect template carrying a sound, as the game's effect prefabs do.</summary>
public sealed class AudioTemplateTests : IDisposable
{
    private readonly ContentRoot mContent = new();
    private readonly EngineLoop mLoop = new();
    private readonly RecordingAudioBackend mAudio = new();

    public AudioTemplateTests()
    {
        PlatformComponents.RegisterAll(mContent.Registry);
        // The audio system has to be in the loop before the template is made, so that the source's
        // play reaches the recorder.
        mLoop.AddSystem(new AudioSystem(mAudio));
    }

    public void Dispose()
    {
        mLoop.Dispose();
        mContent.Dispose();
    }

    /// <summary>
    /// Builds silent 16-bit mono PCM at 100 Hz behind a 44-byte header: 50 frames are 100 data
    /// bytes and last half a second.
    /// </summary>
    private static byte[] Wav(int frames)
    {
        var b = new byte[44 + frames * 2];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 144 - 8 = 136 for 50 frames.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], b.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], 100);
        // Bytes per second: 100 frames of 2 bytes each. It must agree with the rate and the block
        // size around it.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], 200);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], frames * 2);
        return b;
    }

    [Fact]
    public void ASourceInATemplatePlaysItsClipWhenMade()
    {
        mContent.Write("sfx/common/boom.wav", Wav(50));
        mContent.Write("effects/Boom.json", """
            { "name": "Boom", "components": [
              { "type": "AudioSource", "fields": { "clip": { "asset": "sfx/common/boom" }, "volume": 0.4, "loop": false } } ] }
            """);
        var boom = mContent.Store.Load<Template>("effects/Boom")!.Instantiate();
        var src = boom.GetComponent<AudioSource>()!;
        // The clip is named after the last part of its path, and it is playing before any tick.
        Assert.Equal(("boom", 0.4f, true), (src.clip?.name, src.volume, src.isPlaying));
        Assert.Contains("play #0 boom 0.4", mAudio.Events.Select(e => e.ToString()));
        for (int i = 0; i < 6; i++) mLoop.Tick(0.1f); // the half-second clip ends by itself
        Assert.False(src.isPlaying);
    }
}
