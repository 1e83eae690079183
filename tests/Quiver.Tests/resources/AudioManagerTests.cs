using System.Globalization;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.resources;

/// <summary>The audio manager on a loop whose audio goes to a recording backend; frames last 0.1 s.</summary>
public sealed class AudioManagerTests : FrameTest
{
    private readonly EngineLoop mLoop = new();
    private readonly RecordingAudioBackend mAudio = new();
    private readonly AudioManager mManager;
    private readonly GameSetting.OptionData mOptions = GameSetting.instance.option;
    private readonly bool mMusicWas, mSfxWas;

    private static readonly AudioClip A = Clip("menubgm"), B = Clip("battlebgm"), C = Clip("winbgm");

    public AudioManagerTests()
    {
        mLoop.AddSystem(new AudioSystem(mAudio));
        (mMusicWas, mSfxWas) = (mOptions.enableMusic, mOptions.enableSfx);
        mOptions.enableMusic = mOptions.enableSfx = true;
        mManager = new GameObject("Audio").AddComponent<AudioManager>();
        mLoop.Tick(0.1f);
    }

    public override void Dispose()
    {
        (mOptions.enableMusic, mOptions.enableSfx) = (mMusicWas, mSfxWas);
        foreach (var root in mLoop.Scene.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        mLoop.Dispose();
        base.Dispose();
    }

    /// <summary>A 100 s clip at 100 frames a second, long enough never to end during a test.</summary>
    private static AudioClip Clip(string name) => new(new short[10000], 1, 100) { name = name };

    private void Frames(int n) { for (int i = 0; i < n; i++) mLoop.Tick(0.1f); }

    /// <summary>The music channel as one line: clip, volume, playing, the fade running and the clip it fades to.</summary>
    private string Music()
    {
        var m = mManager.musicAudio!;
        string fade = mManager.isFadingOut ? "out" : mManager.isFadingIn ? "in" : "-";
        string next = mManager.isFadingOut ? mManager.nextBGM?.name ?? "-" : "-";
        return $"{m.clip?.name ?? "none"} {m.volume:0.##} {(m.isPlaying ? "playing" : "stopped")} {fade} {next}";
    }

    private int Plays(string clip) => mAudio.Events.Count(e => e.Kind == "play" && e.Clip == clip);

    [Fact]
    public void CreationMakesTheInstanceAListenerAndFourChannels()
    {
        Assert.Same(mManager, AudioManager.instance);
        var sources = mManager.GetComponents<AudioSource>();
        Assert.Equal(4, sources.Length);
        Assert.Equal(new[] { true, false, false, false }, sources.Select(s => s.playOnAwake));
        Assert.Same(sources[1], mManager.musicAudio);
        Assert.Same(sources[2], mManager.voxAudio);
        Assert.Same(sources[3], mManager.ambienceAudio);
        Assert.NotNull(mManager.GetComponent<AudioListener>());

        var second = new GameObject("Audio2").AddComponent<AudioManager>();
        Assert.Same(mManager, AudioManager.instance);
        Assert.Equal(4, second.GetComponents<AudioSource>().Length);
        Assert.Null(second.GetComponent<AudioListener>()); // only the instance looks for a listener

        EngineObject.Destroy(mManager.gameObject);
        Frames(1);
        Assert.Null(AudioManager.instance);
    }

    [Fact]
    public void EachClipNameIsHeardAtMostThreeTimesAFrame()
    {
        var hit = Clip("hit");
        var sameName = Clip("hit");
        var other = Clip("coin");
        mManager.PlaySfx(hit, 0.8f);
        mManager.PlaySfx(sameName, 0.8f);
        mManager.PlaySfx(other, 0.5f);
        mManager.PlaySfx(hit, 0.8f);
        mManager.PlaySfx(hit, 0.8f); // the fourth "hit" of the frame
        mManager.PlaySfx(null, 1f);
        Assert.Equal(new[] { "oneshot hit 0.8", "oneshot hit 0.8", "oneshot coin 0.5", "oneshot hit 0.8" },
            mAudio.Events.Select(e => e.ToString()));

        Frames(1);
        mAudio.ClearEvents();
        mOptions.enableSfx = false;
        for (int i = 0; i < 4; i++) mManager.PlaySfx(hit, 0.8f);
        // with effects off the plays are silent but still use up the frame's count
        Assert.Equal(new[] { "oneshot hit 0", "oneshot hit 0", "oneshot hit 0" }, mAudio.Events.Select(e => e.ToString()));
    }

    [Fact]
    public void EffectsAndFadesAllocateNothingOnceWarm()
    {
        var hit = Clip("hit");
        long bytes = 0;
        for (int i = 0; i < 200; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < 5; k++) mManager.PlaySfx(hit, 0.5f);
            if (i % 20 == 0) mManager.PlayMusic(i % 40 == 0 ? A : B, 0.5f, true, 0.8f);
            if (i >= 2) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            mLoop.Tick(0.1f);
            mAudio.ClearEvents();
        }
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void MusicFadesInFromSilenceOnRealTimeEvenAtTimeScaleZero()
    {
        GameTime.timeScale = 0f;
        mManager.PlayMusic(A, 0.5f, true, 0.8f);
        Assert.Equal("menubgm 0 playing in -", Music());
        Frames(2);
        Assert.Equal("menubgm 0.32 playing in -", Music());
        Frames(3);
        Assert.Equal("menubgm 0.8 playing - -", Music());

        GameTime.gameSpeed = 2f; // the speed-up makes fades faster
        mManager.StopMusic(0.8f);
        Frames(2);
        Assert.Equal("menubgm 0.4 playing out -", Music());
        Frames(2);
        Assert.Equal("none 0 stopped - -", Music());
    }

    /// <summary>Each case starts with "menubgm" playing looped at 0.8 and no fade running.</summary>
    [Theory]
    // the same looped clip only changes the volume: no restart, no fade
    [InlineData("A loop 0.5", 0, "menubgm 0.5 playing - -", 1)]
    // the same clip unlooped fades out, then starts again with a fade-in
    [InlineData("A once 0.8", 2, "menubgm 0.48 playing out menubgm", 1)]
    [InlineData("A once 0.8", 6, "menubgm 0.16 playing in -", 2)]
    // another clip fades the old one out, then fades in
    [InlineData("B loop 0.6", 3, "menubgm 0.24 playing out battlebgm", 1)]
    [InlineData("B loop 0.6", 7, "battlebgm 0.24 playing in -", 1)]
    [InlineData("B loop 0.6", 11, "battlebgm 0.6 playing - -", 1)]
    // a new clip during a fade-out replaces the queued one and the fade starts again at the full volume
    [InlineData("B loop 0.6; 3; C once 0.7", 0, "menubgm 0.24 playing out winbgm", 1)]
    [InlineData("B loop 0.6; 3; C once 0.7", 1, "menubgm 0.56 playing out winbgm", 1)]
    [InlineData("B loop 0.6; 3; C once 0.7", 6, "winbgm 0.14 playing in -", 1)]
    // the clip that is fading out stops at once and starts again from silence with a fade-in
    [InlineData("B loop 0.6; 3; A loop 0.8", 0, "menubgm 0 playing in -", 2)]
    [InlineData("B loop 0.6; 3; A loop 0.8", 5, "menubgm 0.8 playing - -", 2)]
    // a missing clip fades the music out to silence
    [InlineData("none loop 0.8", 3, "menubgm 0.32 playing out -", 1)]
    [InlineData("none loop 0.8", 5, "none 0 stopped - -", 1)]
    // stopping with no fade is immediate
    [InlineData("stop 0", 0, "none 0.8 stopped - -", 1)]
    [InlineData("stop 0; stop 0.5", 0, "none 0.8 stopped - -", 1)]
    public void MusicStateTable(string steps, int frames, string expected, int menuPlays)
    {
        mManager.PlayMusic(A, 0f, true, 0.8f);
        foreach (var step in steps.Split("; "))
        {
            var w = step.Split(' ');
            if (w.Length == 1) { Frames(int.Parse(w[0], CultureInfo.InvariantCulture)); continue; }
            if (w[0] == "stop") { mManager.StopMusic(float.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture)); continue; }
            var clip = w[0] switch { "A" => A, "B" => B, "C" => C, _ => null };
            mManager.PlayMusic(clip, 0.5f, w[1] == "loop", float.Parse(w[2], System.Globalization.CultureInfo.InvariantCulture));
        }
        Frames(frames);
        Assert.Equal(expected, Music());
        Assert.Equal(menuPlays, Plays("menubgm"));
    }

    [Fact]
    public void WithMusicOffMusicPlaysSilentlyAndTheSwitchTakesEffectNextFrame()
    {
        mOptions.enableMusic = false;
        mManager.PlayMusic(A, 0.5f, true, 0.6f);
        Frames(10);
        Assert.Equal("menubgm 0 playing - -", Music());

        mOptions.enableMusic = true;
        mManager.PlayMusic(A, 0.5f, true, 0.6f);
        Assert.Equal("menubgm 0.6 playing - -", Music());
        Assert.Equal(1, Plays("menubgm"));

        // the target is read anew in every fade step
        mManager.PlayMusic(B, 0.5f, true, 0.6f);
        Frames(1);
        mOptions.enableMusic = false;
        Frames(1);
        Assert.Equal("menubgm 0 playing out battlebgm", Music());
    }

    [Fact]
    public void AmbienceFollowsTheMusicSwitchAndVoiceTheEffectsSwitch()
    {
        var wind = Clip("SFX_Wind");
        mOptions.enableMusic = false;
        mManager.PlayAmbience(wind, true, 1f);
        var amb = mManager.ambienceAudio!;
        Assert.Equal((true, 0f, true), (amb.isPlaying, amb.volume, amb.loop));
        mOptions.enableMusic = true;
        mManager.SetAmbience(false);
        Assert.False(amb.isPlaying);
        mManager.SetAmbience(true);
        Assert.Equal((true, 1f), (amb.isPlaying, amb.volume));

        mManager.PlayAmbience(null, true, 1f); // a missing clip stops the channel and leaves its clip
        Assert.Equal((false, "SFX_Wind"), (amb.isPlaying, amb.clip?.name));
        mManager.StopAmbience();
        Assert.Null(amb.clip);

        mOptions.enableSfx = false;
        mManager.PlayVox(Clip("Voice_Cow"), 0.9f);
        Assert.Equal(("Voice_Cow", 0f, true), (mManager.voxAudio!.clip?.name, mManager.voxAudio.volume, mManager.voxAudio.isPlaying));
    }

    [Fact]
    public void SetMusicPausesAndResumesWithoutRestarting()
    {
        mManager.PlayMusic(A, 0f, true, 0.7f);
        Frames(3);
        mManager.SetMusic(false);
        Assert.Equal("menubgm 0.7 stopped - -", Music());
        mOptions.enableMusic = false;
        mManager.SetMusic(true);
        Assert.Equal("menubgm 0 playing - -", Music());
        Assert.Equal(1, Plays("menubgm"));
        Assert.Equal(0.3f, mManager.musicAudio!.time, 3);

        mManager.EnableDefaultListener(false);
        Frames(1);
        Assert.Equal(0f, mAudio.MasterVolume);
    }
}
