using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>The battle's backdrop: one of 14 drawn at each start, with its spawn range and music.</summary>
public static class BattleBackdrop
{
    public const string BackdropPath = "scene/SceneBG";
    public const int BackdropCount = 14;

    /// <summary>Spawn x range and music of each backdrop (index 1 to 14).</summary>
    internal static (Vector2 spawnX, int music) BackdropInfo(int n) => n switch
    {
        2 => (new Vector2(-5.6f, 2.2f), Sound.battlebgm1),
        3 or 5 => (new Vector2(-8f, 10f), Sound.battlebgm2),
        6 => (new Vector2(-3f, -1.48f), Sound.battlebgm3),
        8 => (new Vector2(-6.35f, 9.15f), Sound.battlebgm2),
        9 => (new Vector2(-4f, 5f), Sound.battlebgm1),
        10 => (new Vector2(-2.3f, 6.5f), Sound.battlebgm2),
        12 or 13 => (new Vector2(-2f, 2f), Sound.battlebgm3),
        14 => (new Vector2(-6f, 4f), Sound.battlebgm1),
        _ => (new Vector2(-10f, 10f), Sound.battlebgm),
    };

    /// <summary>Draws a backdrop for <paramref name="battle"/>'s renderer, sets its spawn ranges and plays its music (or the day's); the backdrop drawn.</summary>
    public static int Change(ArcherDemo battle, Renderer renderer, int day)
    {
        int n = EngineRandom.Range(1, BackdropCount + 1);
        if (ResourceLibrary.instance.LoadAsset<Material>(BackdropPath + n) is { } mat)
            renderer.sharedMaterial = mat;
        var (spawnX, music) = BackdropInfo(n);
        battle.spawnRandomX = spawnX;
        battle.spawnRandomZ = new Vector2(6f, 10f);
        if (!battle.isEndlessMode && TableDataManager.instance.FindDayInfo(day) is { mMusicId: > 0 } row) music = row.mMusicId;
        ResourceLibrary.PlayMusicById(music, true, -1f);
        return n;
    }
}
