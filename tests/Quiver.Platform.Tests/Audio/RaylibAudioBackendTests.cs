using System.Runtime.InteropServices;
using Quiver.Platform;

namespace Quiver.Platform.Tests.Audio;

/// <summary>
/// The device backend on ALSA's null device. test.sh points ALSA_CONFIG_PATH at a null-device config;
/// a bare `dotnet test` gets one here, before the device is first opened.
/// </summary>
[Collection(AudioDeviceCollection.Name)]
public sealed class RaylibAudioBackendTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern unsafe int SetEnv(byte* name, byte* value, int overwrite);

    // native code reads the process environment, not .NET's copy
    private static unsafe void SetNativeEnv(string name, string value)
    {
        fixed (byte* n = System.Text.Encoding.UTF8.GetBytes(name + "\0"))
        fixed (byte* v = System.Text.Encoding.UTF8.GetBytes(value + "\0"))
            if (SetEnv(n, v, 0) != 0) throw new InvalidOperationException("setenv " + name + " failed");
    }

    internal static RaylibAudioBackend OpenNullDevice()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")))
        {
            var conf = Path.Combine(Path.GetTempPath(), "quiver-alsa-null.conf");
            File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            SetNativeEnv("ALSA_CONFIG_PATH", conf);
        }
        return RaylibAudioBackend.TryOpen() ?? throw new InvalidOperationException(
            "the audio device did not open; ALSA_CONFIG_PATH must name a file holding pcm.!default { type null }");
    }

    private static AudioClip Tone(int channels, int frames)
    {
        var s = new short[frames * channels];
        for (int i = 0; i < s.Length; i++) s[i] = (short)(8000 * Math.Sin(i * 0.05));
        return new AudioClip(s, channels, 44100) { name = "tone" };
    }

    [Fact]
    public void StreamsAndOneShotsPlayOnTheNullDevice()
    {
        using var audio = OpenNullDevice();
        Assert.True(audio.IsAudible);
        audio.MasterVolume = 0.8f;

        var music = Tone(2, 44100 * 3);
        int v = audio.OpenVoice();
        audio.SetClip(v, music);
        audio.SetLoop(v, true);
        audio.SetVolume(v, 0.5f);
        audio.Play(v);
        for (int i = 0; i < 10; i++) audio.Update(1f / 60f);
        Assert.True(audio.IsPlaying(v));

        audio.Pause(v);
        Assert.False(audio.IsPlaying(v));
        audio.Resume(v);
        Assert.True(audio.IsPlaying(v));

        // a mono clip on the same voice gets a stream of its own format
        audio.SetClip(v, Tone(1, 22050));
        Assert.False(audio.IsPlaying(v));
        audio.Play(v);
        Assert.True(audio.IsPlaying(v));
        audio.Stop(v);
        Assert.False(audio.IsPlaying(v));

        var hit = Tone(1, 4410);
        for (int i = 0; i < 10; i++) audio.PlayOneShot(hit, 0.3f); // more than the alias pool: the oldest restarts
        audio.Release(hit);
        audio.CloseVoice(v);
        Assert.False(audio.IsPlaying(v));
        audio.Play(v); // a closed voice ignores calls
        audio.CloseVoice(v);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioDeviceCollection
{
    public const string Name = "audio device";
}
