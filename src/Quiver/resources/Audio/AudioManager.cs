using Quiver.Platform;

namespace Quiver;

/// <summary>
/// All of the game's sound: one-shot effects (at most <see cref="maxSameClipInOneFrame"/> plays of one clip
/// name per frame), music switched with a fade-out of the old clip and a fade-in of the new one, a voice
/// and an ambience channel. The options' music switch governs music and ambience, the effects switch
/// governs effects and voice; a channel that is off plays at volume 0. Fades run on
/// <see cref="GameTime.realDeltaTime"/>, so they follow the speed-up and go on while the time scale is 0.
/// </summary>
[TemplateComponent]
public class AudioManager : Component
{
    public int maxSameClipInOneFrame = 3;

    protected AudioSource? mMusicAudio;
    protected AudioSource? mSfxAudio;
    protected AudioSource? mAmbienceAudio;
    protected AudioSource? mVoxAudio;
    protected AudioClip? mNextBGM;
    protected bool mNextLoop;
    protected float mTimer;
    protected float mFadeTime;
    protected float mVolMusic;
    protected float mVolAmbience;
    protected bool mBeginFadeOut;
    protected bool mBeginFadeIn;

    // the current game's (GameRoot), so two games in one process never share it

    private static AudioManager? sInstance { get => GameRoot.Current.Get<AudioManager>(); set => GameRoot.Current.Set(value); }
    private GameServices? mGame;

    /// <summary>Music by sound-table row, as the states play it.</summary>
    private sealed class MusicById : IMusicPlayer
    {
        public void PlayMusicById(int id, bool loop, float volume) => ResourceLibrary.PlayMusicById(id, loop, volume);
    }

    private static readonly IMusicPlayer sMusic = new MusicById();
    protected AudioListener? mDefaultListener;
    protected int mCheckFrame = -1;
    protected readonly Dictionary<string, int> mSameClipCount = new(StringComparer.Ordinal);

    /// <summary>The active audio manager, or null.</summary>
    public static AudioManager? instance => sInstance;

    /// <summary>The music channel (for tests and the debug page).</summary>
    public AudioSource? musicAudio => mMusicAudio;
    public AudioSource? ambienceAudio => mAmbienceAudio;
    public AudioSource? voxAudio => mVoxAudio;
    public bool isFadingOut => mBeginFadeOut;
    public bool isFadingIn => mBeginFadeIn;
    public AudioClip? nextBGM => mNextBGM;

    private static GameSetting.OptionData Options => GameSetting.instance.option;
    private float TargetMusicVolume => Options.enableMusic ? mVolMusic : 0f;
    private float TargetAmbienceVolume => Options.enableMusic ? mVolAmbience : 0f;

    protected override void Awake()
    {
        if (sInstance is null)
        {
            sInstance = this;
            var listeners = EngineLoop.Current?.Scene.FindObjectsOfType<AudioListener>();
            mDefaultListener = listeners is { Length: > 0 } ? listeners[0] : gameObject.AddComponent<AudioListener>();
            mGame = GameRoot.Current.Services;
            mGame.Music = sMusic;
        }
        mSfxAudio = gameObject.AddComponent<AudioSource>();
        mMusicAudio = gameObject.AddComponent<AudioSource>();
        mMusicAudio.playOnAwake = false;
        mVoxAudio = gameObject.AddComponent<AudioSource>();
        mVoxAudio.playOnAwake = false;
        mAmbienceAudio = gameObject.AddComponent<AudioSource>();
        mAmbienceAudio.playOnAwake = false;
    }

    protected override void OnDestroy()
    {
        if (sInstance != this) return;
        sInstance = null;
        mGame?.Release(sMusic);
    }

    /// <summary>One-shot on the effects channel; plays beyond the frame's limit for the clip's name are dropped.</summary>
    public void PlaySfx(AudioClip? _clip, float _vol)
    {
        bool on = Options.enableSfx;
        if (_clip is null || mSfxAudio is null) return;
        int frame = Time.frameCount;
        if (mCheckFrame != frame)
        {
            mCheckFrame = frame;
            mSameClipCount.Clear();
        }
        string key = _clip.name;
        if (mSameClipCount.TryGetValue(key, out int count))
        {
            mSameClipCount[key] = ++count;
            if (count > maxSameClipInOneFrame) return;
        }
        else mSameClipCount[key] = 1;
        mSfxAudio.PlayOneShot(_clip, on ? _vol : 0f);
    }

    /// <summary>Plays the clip on the voice channel, replacing what it played.</summary>
    public void PlayVox(AudioClip? _clip, float _vol)
    {
        if (_clip is null || mVoxAudio is null) return;
        mVoxAudio.clip = _clip;
        mVoxAudio.volume = Options.enableSfx ? _vol : 0f;
        mVoxAudio.Play();
    }

    /// <summary>Switches the music: the same looped clip only changes volume; another fades the current one out first.</summary>
    public void PlayMusic(AudioClip? _clip, float _fadeTime, bool _loop, float _vol)
    {
        var music = mMusicAudio;
        if (music is null) return;
        mVolMusic = _vol;
        float target = TargetMusicVolume;
        if (_clip is null)
        {
            StopMusic(_fadeTime);
            return;
        }
        if (mBeginFadeOut && music.clip == _clip) StopMusic(0f);
        if (music.clip == _clip && _loop && music.loop)
        {
            music.volume = target;
            return;
        }
        if (_fadeTime > 0f)
        {
            mTimer = 0f;
            mFadeTime = _fadeTime;
            if (music.clip is null)
            {
                mBeginFadeOut = false;
                mBeginFadeIn = true;
                music.clip = _clip;
                music.loop = _loop;
                music.volume = 0f;
                music.Play();
                return;
            }
            mNextBGM = _clip;
            mNextLoop = _loop;
            mBeginFadeOut = true;
            mBeginFadeIn = false;
            return;
        }
        music.clip = _clip;
        music.loop = _loop;
        music.volume = target;
        music.Play();
        mBeginFadeOut = false;
        mBeginFadeIn = false;
    }

    /// <summary>Fades the music out to silence, or stops it at once with no fade or no clip.</summary>
    public virtual void StopMusic(float _fadeTime)
    {
        var music = mMusicAudio;
        if (music is null) return;
        if (_fadeTime > 0f && music.clip is not null)
        {
            mTimer = 0f;
            mFadeTime = _fadeTime;
            mNextBGM = null;
            mNextLoop = music.loop;
            mBeginFadeOut = true;
        }
        else
        {
            music.Stop();
            music.clip = null;
            mBeginFadeOut = false;
        }
        mBeginFadeIn = false;
    }

    /// <summary>true: music at its target volume and playing; false: music paused.</summary>
    public void SetMusic(bool bPause)
    {
        if (mMusicAudio is null) return;
        if (bPause) Resume(mMusicAudio, TargetMusicVolume);
        else mMusicAudio.Pause();
    }

    public void PlayAmbience(AudioClip? _clip, bool _loop, float _vol)
    {
        var amb = mAmbienceAudio;
        if (amb is null) return;
        if (_clip is null)
        {
            amb.Stop();
            return;
        }
        amb.clip = _clip;
        amb.loop = _loop;
        mVolAmbience = _vol;
        amb.volume = TargetAmbienceVolume;
        amb.Play();
    }

    public void StopAmbience()
    {
        if (mAmbienceAudio is null) return;
        mAmbienceAudio.Stop();
        mAmbienceAudio.clip = null;
    }

    /// <summary>true: ambience at its target volume and playing; false: ambience paused.</summary>
    public void SetAmbience(bool b)
    {
        if (mAmbienceAudio is null) return;
        if (b) Resume(mAmbienceAudio, TargetAmbienceVolume);
        else mAmbienceAudio.Pause();
    }

    public void EnableDefaultListener(bool b)
    {
        if (mDefaultListener is not null) mDefaultListener.enabled = b;
    }

    private static void Resume(AudioSource source, float volume)
    {
        source.volume = volume;
        source.UnPause();
        if (!source.isPlaying) source.Play();
    }

    /// <summary>Runs the music fades.</summary>
    protected override void Update()
    {
        var music = mMusicAudio;
        if (music is null) return;
        float dt = GameTime.realDeltaTime;
        if (mBeginFadeOut)
        {
            mTimer += dt;
            if (mTimer >= mFadeTime)
            {
                mTimer = 0f;
                mBeginFadeOut = false;
                music.volume = 0f;
                music.clip = mNextBGM;
                music.loop = mNextLoop;
                mNextBGM = null;
                if (music.clip is not null)
                {
                    music.Play();
                    mBeginFadeIn = true;
                }
            }
            else music.volume = TargetMusicVolume * (1f - mTimer / mFadeTime);
        }
        else if (mBeginFadeIn)
        {
            mTimer += dt;
            if (mTimer >= mFadeTime)
            {
                mTimer = 0f;
                mBeginFadeIn = false;
                music.volume = TargetMusicVolume;
            }
            else music.volume = TargetMusicVolume * (mTimer / mFadeTime);
        }
    }
}
