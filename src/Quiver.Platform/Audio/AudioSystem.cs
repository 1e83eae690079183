namespace Quiver.Platform;

/// <summary>
/// The loop's audio: owns the backend, feeds its streams once per frame and applies the listener's
/// volume. Sources and listeners find it through their loop; without one they keep their state silently.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private int mListeners;
    private float mAppliedMaster = -1f;

    public AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; }

    /// <summary>
    /// The device backend, or a silent one when no device opens (said once in the log). Set
    /// ALSA_CONFIG_PATH to a file holding <c>pcm.!default { type null }</c> to open a device on a machine
    /// without a sound card.
    /// </summary>
    public static AudioSystem CreateDefault(Func<IAudioBackend?>? open = null) => new(OpenDevice(open));

    /// <summary>The device backend, or a silent one (said once in the log) when no device opens.</summary>
    public static IAudioBackend OpenDevice(Func<IAudioBackend?>? open = null)
    {
        var backend = (open ?? RaylibAudioBackend.TryOpen)();
        if (backend is not null) return backend;
        EngineLog.Warning("audio: no audio device could be opened; the game runs silent");
        return new RecordingAudioBackend(record: false);
    }

    /// <summary>The audio system of the running loop, or null.</summary>
    public static AudioSystem? Current => EngineLoop.Current?.GetSystem<AudioSystem>();

    internal void ListenerEnabled(bool on) => mListeners += on ? 1 : -1;

    /// <summary>Live, enabled listeners; with none the game is not heard.</summary>
    public int ListenerCount => mListeners;

    public override void EndFrame()
    {
        float master = mListeners > 0 ? AudioListener.volume : 0f;
        if (master != mAppliedMaster)
        {
            Backend.MasterVolume = master;
            mAppliedMaster = master;
        }
        Backend.Update(Loop.Time.unscaledDeltaTime);
    }

    public override void Dispose()
    {
        Backend.Dispose();
        base.Dispose();
    }
}
