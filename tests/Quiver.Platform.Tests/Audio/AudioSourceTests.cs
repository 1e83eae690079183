/*
 * Checks the calls that AudioSource and AudioListener cause on an audio backend, with a
 * RecordingAudioBackend standing where a device would be. Source calls turn into recorded events,
 * which the tests compare as text, while ticks of the loop advance play time and update the master
 * volume. xUnit builds the class anew for each test, so each has its own loop, backend and voice
 * numbers. A second class covers the fallback to silence when no device opens.
 */
using Quiver.Platform;
using Quiver.Platform.Tests.Animation;

namespace Quiver.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly EngineLoop mLoop = new();
    private readonly RecordingAudioBackend mBackend = new();

    public AudioSourceTests() => mLoop.AddSystem(new AudioSystem(mBackend));
    public void Dispose() => mLoop.Dispose();

    /// <summary>A clip of <paramref name="seconds"/> at 100 frames a second, so frame times divide evenly.</summary>
    internal static AudioClip Clip(string name, float seconds) =>
        new(new short[(int)(seconds * 100)], 1, 100) { name = name };

    /// <summary>
    /// Drains the record: the backend's list is cleared after copying, so each assertion sees only
    /// what happened since the previous call.
    /// </summary>
    private string[] Events()
    {
        var list = new List<string>();
        foreach (var e in mBackend.Events) list.Add(e.ToString());
        mBackend.ClearEvents();
        return list.ToArray();
    }

    [Fact]
    public void SourceDrivesItsVoiceInOrder()
    {
        var src = new GameObject("music").AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = Clip("menubgm", 2f);
        src.loop = true;
        src.volume = 0.5f;
        Assert.Empty(Events()); // nothing reaches the device before the first play
        // Assigning the clip already takes a use of it, before any voice exists.
        Assert.Equal(1, src.clip!.UseCount);

        src.Play();
        // The voice is opened by the first Play, then given the settings stored so far, and only
        // then started. Each entry ends with the voice's volume at that moment, which is why open
        // still shows 1 and the rest 0.5.
        Assert.Equal(new[] { "open #0 - 1", "volume #0 - 0.5", "loop #0 - 0.5", "clip #0 menubgm 0.5", "play #0 menubgm 0.5" }, Events());
        Assert.True(src.isPlaying);

        src.Pause();
        Assert.False(src.isPlaying);
        src.UnPause();
        src.volume = 0.25f;
        src.mute = true;
        src.Stop();
        // Mute reaches the backend as volume 0, so the stop that follows shows 0 instead of 0.25.
        Assert.Equal(new[] { "pause #0 menubgm 0.5", "resume #0 menubgm 0.5", "volume #0 menubgm 0.25", "volume #0 menubgm 0", "stop #0 menubgm 0" }, Events());
        Assert.False(src.isPlaying);
    }

    [Theory]
    [InlineData(false, 10, true)]  // 0.1 s into a 0.25 s clip
    [InlineData(false, 30, false)] // past its end: an unlooped clip stops by itself
    [InlineData(true, 30, true)]   // a looped one wraps
    public void PlayTimeFollowsTheUnscaledFrameTime(bool loop, int frames, bool playing)
    {
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.clip = Clip("c", 0.25f);
        src.loop = loop;
        src.Play();
        // With scaled time each tick would advance the clip by nothing, and the unlooped 30-frame
        // case would still be playing.
        Time.timeScale = 0f; // audio runs on unscaled time
        for (int i = 0; i < frames; i++) mLoop.Tick(0.01f);
        Assert.Equal(playing, src.isPlaying);
        // For the looped case 30 frames make 0.3 s, and 0.3 % 0.25 leaves 0.05 s. Three decimals
        // absorb the rounding of the summed float steps.
        if (playing) Assert.Equal(frames * 0.01f % 0.25f, src.time, 3);
    }

    [Fact]
    public void EnableDisableAndDestroyFollowTheComponent()
    {
        var go = new GameObject("fx");
        // The object stays inactive until the clip is set, so that activation finds a clip to
        // play. Play is not called in this test.
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        var clip = Clip("hit", 1f);
        src.clip = clip;
        go.SetActive(true); // play on awake
        Assert.True(src.isPlaying);
        src.enabled = false;
        Assert.False(src.isPlaying);

        EngineObject.Destroy(go);
        // The tick lets the destruction finish before the test looks for the closed voice and the
        // returned clip use.
        mLoop.Tick(0.01f);
        Assert.Equal("close #0 - 0", mBackend.Events[^1].ToString());
        Assert.Equal(0, clip.UseCount);
    }

    [Fact]
    public void ASourceOutlivingItsAudioSystemIsHarmless()
    {
        var go = new GameObject("late");
        var src = go.AddComponent<AudioSource>();
        src.clip = Clip("c", 1f);
        src.Play();
        mLoop.Dispose(); // the backend goes first, as when a host shuts down before the scene is torn down
        Assert.False(src.isPlaying);
        src.volume = 0.3f;
        // Neither this call nor the volume change may throw or open a voice once the system is
        // gone; the final count of 0 checks the latter.
        src.Play();
        EngineObject.DestroyImmediate(go);
        Assert.Equal(0, mBackend.VoiceCount);
    }

    [Fact]
    public void OneShotsOverlapAndLeaveTheVoiceAlone()
    {
        var src = new GameObject("sfx").AddComponent<AudioSource>();
        src.volume = 0.5f;
        var hit = Clip("hit", 0.5f);
        src.PlayOneShot(hit, 1f);
        src.PlayOneShot(hit, 0.5f);
        src.PlayOneShot(null);
        // Each one-shot is scaled by the source's volume: 0.5 * 1 and 0.5 * 0.5. The null clip
        // leaves no entry, and there is no open entry because one-shots do not use the source's
        // voice.
        Assert.Equal(new[] { "oneshot hit 0.5", "oneshot hit 0.25" }, Events());
        Assert.False(src.isPlaying);
        src.mute = true;
        src.PlayOneShot(hit);
        Assert.Empty(Events());
    }

    [Fact]
    public void SoundIsHeardOnlyThroughAnEnabledListener()
    {
        // The master volume is brought up to date during a tick, so each change of listener needs
        // one before it can be checked.
        mLoop.Tick(0.01f);
        Assert.Equal(0f, mBackend.MasterVolume);
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        mLoop.Tick(0.01f);
        Assert.Equal(1f, mBackend.MasterVolume);
        ears.enabled = false;
        mLoop.Tick(0.01f);
        Assert.Equal(0f, mBackend.MasterVolume);
    }

    [Fact]
    public void WithoutAnAudioSystemASourceKeepsItsStateSilently()
    {
        using var bare = new EngineLoop();
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.clip = Clip("c", 1f);
        src.Play();
        Assert.True(src.isPlaying);
        src.Pause();
        Assert.False(src.isPlaying);
        src.UnPause();
        Assert.True(src.isPlaying);
        // The value -1 means no voice was opened, so the playing state above came from the source
        // itself.
        Assert.Equal(-1, src.Voice);
    }
}

/// <summary>Swaps the process-wide log sink, so it runs with the other log-capturing tests, alone.</summary>
[Collection(EngineLogCollection.Name)]
public sealed class AudioSystemLogTests
{
    [Fact]
    public void WithoutADeviceTheGameRunsSilentAndSaysSoOnce()
    {
        var lines = new List<string>();
        // The sink is shared by the whole process, so the finally block puts it back even when an
        // assertion fails.
        var old = EngineLog.Sink;
        EngineLog.Sink = (_, m) => lines.Add(m);
        try
        {
            // A factory that returns null plays the part of a device that cannot be opened.
            using var sys = AudioSystem.CreateDefault(() => null);
            Assert.False(sys.Backend.IsAudible);
            Assert.Equal("silent", sys.Backend.Name);
        }
        finally { EngineLog.Sink = old; }
        // Compared after the system has been disposed, so an extra line logged at shutdown would
        // fail the test too.
        Assert.Equal(new[] { "audio: no audio device could be opened; the game runs silent" }, lines);
    }
}
