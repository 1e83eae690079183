namespace Quiver.Platform;

/// <summary>
/// Plays a clip on one voice of the loop's <see cref="AudioSystem"/> (looped or once, paused, stopped) and
/// one-shots that overlap it. Without an audio system the source keeps its state and plays nothing.
/// Disabling the source stops it; enabling it with <see cref="playOnAwake"/> set plays its clip.
/// </summary>
[TemplateComponent]
public sealed class AudioSource : Component
{
    private AudioClip? mClip;
    private float mVolume = 1f;
    private bool mLoop;
    private bool mMute;
    private AudioSystem? mSystem;
    private int mVoice = -1;
    private bool mPlaying, mPaused; // used only without an audio system

    public bool playOnAwake = true;

    public AudioClip? clip
    {
        get => mClip;
        set
        {
            if (ReferenceEquals(mClip, value)) return;
            mClip?.ReleaseUse();
            mClip = value;
            mClip?.AddUse();
            mPlaying = mPaused = false;
            if (mVoice >= 0) mSystem!.Backend.SetClip(mVoice, value);
        }
    }

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => mVolume;
        set
        {
            mVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ApplyVolume();
        }
    }

    public bool loop
    {
        get => mLoop;
        set
        {
            mLoop = value;
            if (mVoice >= 0) mSystem!.Backend.SetLoop(mVoice, value);
        }
    }

    public bool mute
    {
        get => mMute;
        set
        {
            mMute = value;
            ApplyVolume();
        }
    }

    /// <summary>True while the clip plays: false when paused, stopped or past the end of an unlooped clip.</summary>
    public bool isPlaying => mVoice >= 0 ? mSystem!.Backend.IsPlaying(mVoice) : mPlaying;

    /// <summary>Seconds into the clip.</summary>
    public float time => mVoice >= 0 ? mSystem!.Backend.GetTime(mVoice) : 0f;

    /// <summary>The voice this source plays on, or -1 before its first play (or without an audio system).</summary>
    public int Voice => mVoice;

    private void ApplyVolume()
    {
        if (mVoice >= 0) mSystem!.Backend.SetVolume(mVoice, mMute ? 0f : mVolume);
    }

    private bool EnsureVoice()
    {
        if (mVoice >= 0) return true;
        mSystem ??= Loop?.GetSystem<AudioSystem>();
        if (mSystem is null) return false;
        var b = mSystem.Backend;
        mVoice = b.OpenVoice();
        b.SetVolume(mVoice, mMute ? 0f : mVolume);
        b.SetLoop(mVoice, mLoop);
        b.SetClip(mVoice, mClip);
        return true;
    }

    /// <summary>Plays the clip from its start; nothing without a clip.</summary>
    public void Play()
    {
        if (mClip is null) return;
        if (!EnsureVoice())
        {
            mPlaying = true;
            mPaused = false;
            return;
        }
        mSystem!.Backend.Play(mVoice);
    }

    public void Stop()
    {
        mPlaying = mPaused = false;
        if (mVoice >= 0) mSystem!.Backend.Stop(mVoice);
    }

    public void Pause()
    {
        if (mVoice >= 0) mSystem!.Backend.Pause(mVoice);
        else if (mPlaying) { mPlaying = false; mPaused = true; }
    }

    public void UnPause()
    {
        if (mVoice >= 0) mSystem!.Backend.Resume(mVoice);
        else if (mPaused) { mPlaying = true; mPaused = false; }
    }

    /// <summary>Plays a clip once at this source's volume times <paramref name="volumeScale"/>, over what already plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || mMute) return;
        mSystem ??= Loop?.GetSystem<AudioSystem>();
        mSystem?.Backend.PlayOneShot(oneShot, Math.Clamp(mVolume * volumeScale, 0f, 1f));
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && mClip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        if (mVoice >= 0) mSystem!.Backend.CloseVoice(mVoice);
        mVoice = -1;
        mClip?.ReleaseUse();
        mClip = null;
    }
}
