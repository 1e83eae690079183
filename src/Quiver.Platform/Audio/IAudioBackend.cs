namespace Quiver.Platform;

/// <summary>
/// The device side of audio. A voice is one streamed channel (an <see cref="AudioSource"/>'s clip: music,
/// voice, ambience); one-shots are fire-and-forget and may overlap. Volumes are 0 to 1.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for logs ("raylib", "recording").</summary>
    string Name { get; }

    /// <summary>True when sound reaches a device.</summary>
    bool IsAudible { get; }

    float MasterVolume { get; set; }

    /// <summary>Plays the clip once, on top of whatever else plays.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    int OpenVoice();
    void CloseVoice(int voice);

    /// <summary>Sets the voice's clip (null: none) and stops it.</summary>
    void SetClip(int voice, AudioClip? clip);
    void SetLoop(int voice, bool loop);
    void SetVolume(int voice, float volume);

    /// <summary>Starts the voice's clip from its beginning.</summary>
    void Play(int voice);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);

    /// <summary>True while the voice plays (false when paused, stopped or at the end of an unlooped clip).</summary>
    bool IsPlaying(int voice);

    /// <summary>Seconds into the voice's clip.</summary>
    float GetTime(int voice);

    /// <summary>Feeds streams and retires finished voices; called once per frame with the unscaled frame time.</summary>
    void Update(float unscaledDelta);

    /// <summary>Frees any device copy of the clip (the clip was unloaded).</summary>
    void Release(AudioClip clip);
}
