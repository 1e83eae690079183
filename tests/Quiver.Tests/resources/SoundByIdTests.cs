/*
 * Plays and looks up sounds by their table id, using the shipped sound table and clips instead of
 * made-up ones. The constructor points the static content store at that content, resets the
 * tables, switches both sound options on and creates an AudioManager; Dispose undoes these shared
 * changes. The tests call the static methods of ResourceLibrary and read the result from the
 * manager's audio sources or from the events that RecordingAudioBackend has collected. Fades only
 * advance when the loop is ticked.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.resources;

/// <summary>Sounds by sound-table id against the shipped table and the built clips.</summary>
public sealed class SoundByIdTests : FrameTest
{
    private static string RuntimeContent => Path.Combine(AppContext.BaseDirectory, "content");

    private readonly EngineLoop mLoop = new();
    private readonly RecordingAudioBackend mAudio = new();
    /// <summary>
    /// Taken before the constructor body swaps the store, so Dispose can put it back.
    /// </summary>
    private readonly ContentStore mOldStore = Resources.Store;
    private readonly AudioManager mManager;
    private readonly GameSetting.OptionData mOptions = GameSetting.instance.option;
    private readonly bool mMusicWas, mSfxWas;

    public SoundByIdTests()
    {
        Resources.Store = new ContentStore(RuntimeContent);
        // Reset follows the swap, so the rows are read from the shipped content and not left over
        // from an earlier test. Dispose keeps the same order for the tests that come after.
        TableDataManager.Reset();
        mLoop.AddSystem(new AudioSystem(mAudio));
        (mMusicWas, mSfxWas) = (mOptions.enableMusic, mOptions.enableSfx);
        mOptions.enableMusic = mOptions.enableSfx = true;
        mManager = new GameObject("Audio").AddComponent<AudioManager>();
    }

    public override void Dispose()
    {
        (mOptions.enableMusic, mOptions.enableSfx) = (mMusicWas, mSfxWas);
        // The loop walks a copy because destroying a root changes the list of roots.
        foreach (var root in mLoop.Scene.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        mLoop.Dispose();
        Resources.Store = mOldStore;
        TableDataManager.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Of the categories listed, only 6 and 2 have a folder of their own; the others, 0 included,
    /// end in the common one.
    /// </summary>
    [Theory]
    [InlineData(6, "music/")]
    [InlineData(2, "sfx/ui/")]
    [InlineData(1, "sfx/common/")]
    [InlineData(5, "sfx/common/")]
    [InlineData(7, "sfx/common/")] // battle music rows load from the common folder, not from "music/"
    [InlineData(0, "sfx/common/")]
    public void CategoryPicksTheFolder(int category, string folder) => Assert.Equal(folder, ResourceLibrary.SoundFolder(category));

    [Fact]
    public void EverySoundRowHasItsClip()
    {
        // The ids between these two constants must run without a gap: a number with no row fails
        // the test, so a new sound has to bring both its row and its clip.
        for (int id = Sound.SFX_Basic_Attack_Bomb; id <= Sound.losebgm; id++)
        {
            var row = TableDataManager.instance.FindSoundInfo(id);
            Assert.True(row is not null, $"no sound row {id}");
            var clip = ResourceLibrary.GetCommonSound(id);
            Assert.True(clip is not null, $"sound {id}: no clip at {ResourceLibrary.SoundFolder(row!.mCategory)}{row.mFileName}");
            Assert.Equal(row.mFileName, clip!.name);
        }
        Assert.Null(ResourceLibrary.GetCommonSound(999));
    }

    [Fact]
    public void NoAudioManagerMeansNoClipAndNoSound()
    {
        // Destroyed at once, without waiting for a frame, so the static instance is already null
        // on the next line. The calls after it must do nothing quietly instead of throwing.
        EngineObject.DestroyImmediate(mManager.gameObject);
        Assert.Null(AudioManager.instance);
        Assert.Null(ResourceLibrary.GetCommonSound(Sound.SFX_PickCoin));
        ResourceLibrary.PlaySfxById(Sound.SFX_PickCoin);
        ResourceLibrary.PlayMusicById(Sound.menubgm, true, -1f);
        ResourceLibrary.StopMusic(0f);
        Assert.DoesNotContain(mAudio.Events, e => e.Kind is "oneshot" or "play");
    }

    [Fact]
    public void EffectsPlayAtTheRowVolume()
    {
        var row = TableDataManager.instance.FindSoundInfo(Sound.SFX_PickCoin)!;
        ResourceLibrary.PlaySfxById(Sound.SFX_PickCoin);
        // An unknown id is skipped, so exactly one effect is on record, the coin's.
        ResourceLibrary.PlaySfxById(999);
        var e = Assert.Single(mAudio.Events, e => e.Kind == "oneshot");
        Assert.Equal(("SFX_PickCoin", row.mVolume), (e.Clip, e.Volume));
    }

    [Theory]
    [InlineData(-1f, -1f)] // -1 takes the row's volume
    [InlineData(0f, 0f)]   // any other value is used as it is, 0 included
    [InlineData(0.3f, 0.3f)]
    public void MusicByIdUsesTheRowVolumeOnlyForMinusOne(float asked, float expected)
    {
        var row = TableDataManager.instance.FindSoundInfo(Sound.menubgm)!;
        // The row's volume is not known to the test data, so an expected value of -1 stands for it
        // and is filled in here. In the case of 0 the music must still be playing, only silently.
        if (expected < 0f) expected = row.mVolume;
        ResourceLibrary.PlayMusicById(Sound.menubgm, true, asked);
        for (int i = 0; i < 10; i++) mLoop.Tick(0.1f); // past the 0.5 s fade-in
        Assert.Equal(("menubgm", expected, true), (mManager.musicAudio!.clip?.name, mManager.musicAudio.volume, mManager.musicAudio.isPlaying));
    }

    [Fact]
    public void StopMusicFadesTheMusicAndStopsTheAmbience()
    {
        ResourceLibrary.PlayMusicById(Sound.battlebgm, true, -1f);
        // The ambience has to be running first, otherwise finding it stopped later would show
        // nothing.
        mManager.PlayAmbience(ResourceLibrary.GetCommonSound(Sound.SFX_Wind), true, 1f);
        for (int i = 0; i < 10; i++) mLoop.Tick(0.1f);
        ResourceLibrary.StopMusic(0.5f);
        // The ambience loses its clip at once, while the music is still fading.
        Assert.Null(mManager.ambienceAudio!.clip);
        Assert.True(mManager.isFadingOut);
        // Six steps of 0.1 s go past the 0.5 s fade; only then is the music's clip cleared.
        for (int i = 0; i < 6; i++) mLoop.Tick(0.1f);
        Assert.Null(mManager.musicAudio!.clip);
    }
}
