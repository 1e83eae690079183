/*
 * Gives names to the sound-table ids 1 to 26, which ResourceLibrary takes in PlaySfxById,
 * PlayMusicById and GetCommonSound. Only the number takes part in the lookup: file name, folder
 * and volume come from the table row, so a number here must match its row. An id without a row
 * plays nothing and logs nothing there.
 */
namespace Quiver;

/// <summary>The sound-table ("tSound") ids that code names.</summary>
public static class Sound
{
    public const int SFX_Basic_Attack_Bomb = 1;
    public const int SFX_Hit_Scorpion_1 = 2;
    public const int SFX_Hit_Scorpion_2 = 3;
    public const int Voice_Being_Hit_Hero_01 = 4;
    public const int Voice_Hit_Down_Hero_01 = 5;
    public const int SFX_LaunchBall = 6;
    public const int SFX_PickCoin = 7;
    public const int SFX_PickTool = 8;
    public const int menubgm = 9;
    public const int CAR_Drive_By_02_mono = 10;
    public const int CAR_Horn_Medium_5_Meters_Away_mono = 11;
    public const int Voice_Zombie_Die = 12;
    public const int SFX_Wind = 13;
    public const int SFX_Strange = 14;
    public const int SFX_LaunchDinosaur = 15;
    public const int SFX_LaunchDinosaurTool = 16;
    public const int Voice_Cow = 17;
    public const int battlebgm = 18;
    public const int Voice_Cock = 19;
    public const int battlebgm1 = 20;
    public const int battlebgm2 = 21;
    public const int battlebgm3 = 22;
    public const int battlebgm_cow = 23;
    public const int battlebgm_boss = 24;
    public const int winbgm = 25;
    public const int losebgm = 26;
}
