using Raylib_cs;

namespace Quiver.Platform;

/// <summary>
/// Audio through raylib's device. One-shots play on a small pool of sound aliases per clip, so equal
/// sounds overlap; voices are audio streams fed from the clip's samples every frame, looping where asked.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames in each half of a stream's double buffer: about 0.19 s at 44.1 kHz, so frame hitches never starve it.</summary>
    private const int StreamBufferFrames = 8192;
    /// <summary>Most overlapping plays of one clip; a further play cuts the oldest.</summary>
    private const int AliasesPerClip = 6;

    private sealed class OneShot
    {
        public Sound Source;
        public readonly List<Sound> Aliases = new();
        public int Next;
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public AudioStream Stream;
        public bool HasStream;
        public int StreamRate, StreamChannels;
        public bool Loop, Playing, Paused;
        public int DrainLeft;   // halves of the buffer still to play out after the clip's end
        public float Volume = 1f;
        public long Position;   // next frame to feed
        public long Played;     // frames handed to the device since play, for the time
    }

    private readonly Dictionary<AudioClip, OneShot> mOneShots = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice?> mVoices = new();
    private readonly short[] mChunk = new short[StreamBufferFrames * 2];
    private float mMasterVolume = 1f;
    private bool mDisposed;

    private RaylibAudioBackend() { }

    /// <summary>Opens the default device; null when there is none (raylib has cleaned up after itself then).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        return new RaylibAudioBackend();
    }

    public string Name => "raylib";
    public bool IsAudible => !mDisposed;

    public float MasterVolume
    {
        get => mMasterVolume;
        set
        {
            mMasterVolume = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(mMasterVolume);
        }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (mDisposed || clip.samples == 0) return;
        if (!mOneShots.TryGetValue(clip, out var shot))
        {
            shot = new OneShot { Source = LoadSound(clip) };
            mOneShots[clip] = shot;
            clip.Unloaded += OnClipUnloaded;
        }
        Sound s = default;
        bool found = false;
        if (!Raylib.IsSoundPlaying(shot.Source)) { s = shot.Source; found = true; }
        for (int i = 0; !found && i < shot.Aliases.Count; i++)
            if (!Raylib.IsSoundPlaying(shot.Aliases[i])) { s = shot.Aliases[i]; found = true; }
        if (!found && shot.Aliases.Count < AliasesPerClip - 1)
        {
            s = Raylib.LoadSoundAlias(shot.Source);
            shot.Aliases.Add(s);
            found = true;
        }
        if (!found)
        {
            // all busy: restart the one after the last restarted
            shot.Next = (shot.Next + 1) % (shot.Aliases.Count + 1);
            s = shot.Next == 0 ? shot.Source : shot.Aliases[shot.Next - 1];
            Raylib.StopSound(s);
        }
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(s);
    }

    private static Sound LoadSound(AudioClip clip)
    {
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = p,
            };
            return Raylib.LoadSoundFromWave(wave); // copies the samples
        }
    }

    private void OnClipUnloaded(Asset a)
    {
        if (a is AudioClip c) Release(c);
    }

    public void Release(AudioClip clip)
    {
        if (mOneShots.Remove(clip, out var shot))
        {
            clip.Unloaded -= OnClipUnloaded;
            foreach (var alias in shot.Aliases) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(shot.Source);
        }
    }

    public int OpenVoice()
    {
        if (mDisposed) return -1;
        mVoices.Add(new Voice());
        return mVoices.Count - 1;
    }

    /// <summary>The open voice, or null (closed, or the device is gone): calls on it do nothing.</summary>
    private Voice? Find(int voice) => (uint)voice < (uint)mVoices.Count ? mVoices[voice] : null;

    public void CloseVoice(int voice)
    {
        if (Find(voice) is not { } v) return;
        DropStream(v);
        mVoices[voice] = null;
    }

    private static void DropStream(Voice v)
    {
        if (!v.HasStream) return;
        Raylib.StopAudioStream(v.Stream);
        Raylib.UnloadAudioStream(v.Stream);
        v.HasStream = false;
    }

    public void SetClip(int voice, AudioClip? clip)
    {
        if (Find(voice) is not { } v) return;
        if (ReferenceEquals(v.Clip, clip)) return;
        StopVoice(v);
        v.Clip = clip;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Find(voice) is { } v) v.Loop = loop;
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is not { } v) return;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (v.HasStream) Raylib.SetAudioStreamVolume(v.Stream, v.Volume);
    }

    public void Play(int voice)
    {
        if (Find(voice) is not { } v) return;
        StopVoice(v);
        if (v.Clip is not { } clip || clip.samples == 0) return;
        if (!v.HasStream || v.StreamRate != clip.frequency || v.StreamChannels != clip.channels)
        {
            DropStream(v);
            v.Stream = Raylib.LoadAudioStream((uint)clip.frequency, 16, (uint)clip.channels);
            v.HasStream = true;
            v.StreamRate = clip.frequency;
            v.StreamChannels = clip.channels;
        }
        Raylib.SetAudioStreamVolume(v.Stream, v.Volume);
        v.Position = v.Played = 0;
        v.Playing = true;
        Feed(v); // both halves of the buffer before the device starts pulling
        Raylib.PlayAudioStream(v.Stream);
    }

    private static void StopVoice(Voice v)
    {
        if (v.HasStream) Raylib.StopAudioStream(v.Stream);
        v.Playing = v.Paused = false;
        v.DrainLeft = 0;
        v.Position = v.Played = 0;
    }

    public void Stop(int voice)
    {
        if (Find(voice) is { } v) StopVoice(v);
    }

    public void Pause(int voice)
    {
        if (Find(voice) is not { } v) return;
        if (!v.Playing) return;
        v.Playing = false;
        v.Paused = true;
        Raylib.PauseAudioStream(v.Stream);
    }

    public void Resume(int voice)
    {
        if (Find(voice) is not { } v) return;
        if (!v.Paused) return;
        v.Paused = false;
        v.Playing = true;
        Raylib.ResumeAudioStream(v.Stream);
    }

    public bool IsPlaying(int voice)
    {
        if (Find(voice) is not { } v) return false;
        return v.Playing && v.HasStream && Raylib.IsAudioStreamPlaying(v.Stream);
    }

    public float GetTime(int voice)
    {
        if (Find(voice) is not { } v) return 0f;
        if (v.Clip is not { } clip || clip.samples == 0) return 0f;
        long played = Math.Max(0, v.Played - 2L * StreamBufferFrames);
        return played % clip.samples / (float)clip.frequency;
    }

    public void Update(float unscaledDelta)
    {
        foreach (var v in mVoices)
            if (v is { Playing: true }) Feed(v);
    }

    /// <summary>Refills every half of the stream's buffer the device has finished with.</summary>
    private void Feed(Voice v)
    {
        while (Raylib.IsAudioStreamProcessed(v.Stream))
        {
            if (v.DrainLeft > 0 && --v.DrainLeft == 0)
            {
                // the half holding the clip's last frames has been played out
                StopVoice(v);
                return;
            }
            int filled = v.DrainLeft > 0 ? 0 : FillChunk(v);
            if (filled < StreamBufferFrames)
            {
                Array.Clear(mChunk, filled * v.StreamChannels, (StreamBufferFrames - filled) * v.StreamChannels);
                if (v.DrainLeft == 0) v.DrainLeft = 2;
            }
            fixed (short* p = mChunk) Raylib.UpdateAudioStream(v.Stream, p, StreamBufferFrames);
            v.Played += StreamBufferFrames;
        }
    }

    /// <summary>Copies the clip's next frames into the chunk, wrapping when looped; returns the frames copied.</summary>
    private int FillChunk(Voice v)
    {
        var clip = v.Clip!;
        int ch = clip.channels;
        long total = clip.samples;
        int filled = 0;
        while (filled < StreamBufferFrames)
        {
            if (v.Position >= total)
            {
                if (!v.Loop) break;
                v.Position = 0;
            }
            int n = (int)Math.Min(StreamBufferFrames - filled, total - v.Position);
            Array.Copy(clip.Samples, v.Position * ch, mChunk, filled * ch, n * ch);
            filled += n;
            v.Position += n;
        }
        return filled;
    }

    public void Dispose()
    {
        if (mDisposed) return;
        mDisposed = true;
        foreach (var v in mVoices) if (v is not null) DropStream(v);
        mVoices.Clear();
        foreach (var clip in new List<AudioClip>(mOneShots.Keys)) Release(clip);
        Raylib.CloseAudioDevice();
    }
}
