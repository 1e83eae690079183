/*
 * Simulates an audio mixer in memory: voices are slots in a list, and the index that OpenVoice
 * returns is the handle the per-voice calls take. Find turns a handle into its state or null, and
 * calls that change a voice return on null before they touch or log anything. Play, Pause, Resume
 * and Stop only set flags and time; the play position advances only when Update is called with a
 * time step. Changes go through Record, which appends to the log only when recording is on.
 */
using System.Globalization;

namespace Quiver.Platform;

/// <summary>One call that reached a <see cref="RecordingAudioBackend"/>.</summary>
public readonly record struct AudioEvent(string Kind, int Voice, string Clip, float Volume)
{
    /// <summary>
    /// A negative voice marks an event tied to no voice, so the number is left out: voice -1 gives
    /// "oneshot hit 0.5", voice 2 gives "play #2 hit 0.5".
    /// </summary>
    public override string ToString() => Voice < 0
        ? string.Create(CultureInfo.InvariantCulture, $"{Kind} {Clip} {Volume:0.###}")
        : string.Create(CultureInfo.InvariantCulture, $"{Kind} #{Voice} {Clip} {Volume:0.###}");
}

/// <summary>
/// A backend without a device: it keeps each voice's state and play time exactly as a mixer would
/// and, when asked, records every call in order. Tests read it; the game falls back to it to run silent.
/// Calls on a voice that is not open (closed, or after disposal) do nothing.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed class Voice
    {
        public AudioClip? Clip;
        public bool Loop;
        public float Volume = 1f;
        public bool Playing;
        /// <summary>
        /// Set only by pausing a playing voice, and cleared whenever Playing is set, so the two are
        /// never true together.
        /// </summary>
        public bool Paused;
        /// <summary>
        /// Play position in seconds, the unit of the clip's length.
        /// </summary>
        public float Time;
    }

    private readonly List<Voice?> mVoices = new();
    private readonly List<AudioEvent> mEvents = new();
    private readonly bool mRecord;

    /// <param name="record">false keeps the state without the event log (the silent fallback).</param>
    public RecordingAudioBackend(bool record = true) => mRecord = record;

    public string Name => mRecord ? "recording" : "silent";
    public bool IsAudible => false;
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Every call so far, oldest first (property changes that change nothing are not recorded).</summary>
    public IReadOnlyList<AudioEvent> Events => mEvents;
    public int VoiceCount => mVoices.Count;
    public void ClearEvents() => mEvents.Clear();

    /// <summary>
    /// The casts fold both bounds into one test: -1 becomes 4294967295, which is above any count.
    /// </summary>
    private Voice? Find(int voice) => (uint)voice < (uint)mVoices.Count ? mVoices[voice] : null;

    private void Record(string kind, int voice, AudioClip? clip, float volume)
    {
        if (mRecord) mEvents.Add(new AudioEvent(kind, voice, clip?.name ?? "-", volume));
    }

    public void PlayOneShot(AudioClip clip, float volume) => Record("oneshot", -1, clip, volume);

    public int OpenVoice()
    {
        mVoices.Add(new Voice());
        Record("open", mVoices.Count - 1, null, 1f);
        return mVoices.Count - 1;
    }

    public void CloseVoice(int voice)
    {
        if (Find(voice) is null) return;
        // The slot is emptied, not removed; removal would shift later voices and break the handles
        // their callers hold.
        mVoices[voice] = null;
        Record("close", voice, null, 0f);
    }

    public void SetClip(int voice, AudioClip? clip)
    {
        if (Find(voice) is not { } v) return;
        // Setting the same clip again must not interrupt it, since the lines below stop and rewind
        // the voice.
        if (ReferenceEquals(v.Clip, clip)) return;
        v.Clip = clip;
        v.Playing = v.Paused = false;
        v.Time = 0f;
        Record("clip", voice, clip, v.Volume);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Find(voice) is not { } v) return;
        if (v.Loop == loop) return;
        v.Loop = loop;
        Record(loop ? "loop" : "noloop", voice, v.Clip, v.Volume);
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is not { } v) return;
        if (v.Volume == volume) return;
        v.Volume = volume;
        Record("volume", voice, v.Clip, volume);
    }

    public void Play(int voice)
    {
        if (Find(voice) is not { } v) return;
        v.Time = 0f;
        v.Paused = false;
        // Without a clip the voice stays stopped, yet the call is still logged.
        v.Playing = v.Clip is not null;
        Record("play", voice, v.Clip, v.Volume);
    }

    public void Stop(int voice)
    {
        if (Find(voice) is not { } v) return;
        v.Playing = v.Paused = false;
        v.Time = 0f;
        Record("stop", voice, v.Clip, v.Volume);
    }

    public void Pause(int voice)
    {
        if (Find(voice) is not { } v) return;
        // A stopped voice must not become paused, or Resume could start one that was never
        // playing.
        if (!v.Playing) return;
        v.Playing = false;
        v.Paused = true;
        Record("pause", voice, v.Clip, v.Volume);
    }

    public void Resume(int voice)
    {
        if (Find(voice) is not { } v) return;
        if (!v.Paused) return;
        v.Paused = false;
        v.Playing = true;
        Record("resume", voice, v.Clip, v.Volume);
    }

    public bool IsPlaying(int voice) => Find(voice)?.Playing ?? false;
    public float GetTime(int voice) => Find(voice)?.Time ?? 0f;

    public void Update(float unscaledDelta)
    {
        for (int i = 0; i < mVoices.Count; i++)
        {
            var v = mVoices[i];
            if (v is not { Playing: true, Clip: { } clip }) continue;
            v.Time += unscaledDelta;
            if (v.Time < clip.length) continue;
            // With a 2 s clip at 1.9 s, a 0.3 s step reaches 2.2 and wraps to 0.2, keeping the
            // overshoot. A zero-length clip ends even when looping, because a remainder by zero
            // would turn Time into NaN.
            if (v.Loop && clip.length > 0f) v.Time %= clip.length;
            else
            {
                v.Playing = false;
                v.Time = 0f;
                Record("end", i, clip, v.Volume);
            }
        }
    }

    public void Release(AudioClip clip) => Record("release", -1, clip, 0f);

    /// <summary>
    /// With the list empty, Find returns null for the handles given out before; the event log is
    /// kept.
    /// </summary>
    public void Dispose() => mVoices.Clear();
}
