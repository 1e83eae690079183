using Quiver.Platform;

namespace Quiver;

/// <summary>Sounds and music by sound-table id: the row gives the clip's name, folder and volume.</summary>
public sealed partial class ResourceLibrary
{
    /// <summary>The folder of a sound row's category: music (6) under "music/", interface effects (2) under "sfx/ui/", the rest under "sfx/common/".</summary>
    public static string SoundFolder(int _category) => _category switch
    {
        (int)TableSoundInfo.Category.Music => PATH_BGM,
        (int)TableSoundInfo.Category.Sfx_UI => PATH_UI_SFX,
        _ => PATH_COMMON_SFX,
    };

    /// <summary>The clip of a sound-table id; null without a row, a clip or an audio manager.</summary>
    public static AudioClip? GetCommonSound(int _sfxId)
    {
        var row = TableDataManager.instance.FindSoundInfo(_sfxId);
        if (row is null || AudioManager.instance is null) return null;
        return instance.GetSound(SoundFolder(row.mCategory), row.mFileName);
    }

    /// <summary>Plays the id once on the effects channel at the row's volume.</summary>
    public static void PlaySfxById(int _sfxId)
    {
        var row = TableDataManager.instance.FindSoundInfo(_sfxId);
        var audio = AudioManager.instance;
        if (row is null || audio is null) return;
        audio.PlaySfx(GetCommonSound(_sfxId), row.mVolume);
    }

    /// <summary>Plays the id as music with a 0.5 s fade; <paramref name="_vol"/> -1 takes the row's volume.</summary>
    public static void PlayMusicById(int _sfxId, bool _loop, float _vol)
    {
        var row = TableDataManager.instance.FindSoundInfo(_sfxId);
        var audio = AudioManager.instance;
        if (row is null || audio is null) return;
        if (_vol == -1f) _vol = row.mVolume;
        audio.PlayMusic(GetCommonSound(_sfxId), 0.5f, _loop, _vol);
    }

    /// <summary>Stops the music with the fade, and the ambience.</summary>
    public static void StopMusic(float _fadeTime)
    {
        var audio = AudioManager.instance;
        if (audio is null) return;
        audio.StopMusic(_fadeTime);
        audio.StopAmbience();
    }
}
