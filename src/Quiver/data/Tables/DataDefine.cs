/*
 * Gives loaders the zero-based position of each named column, to pass as the column argument of
 * the RawTable getters. The arrow, arrow level and tool loaders use it that way, one getter call
 * per field. RawTable checks only that the column exists and that its type suits the getter, so an
 * index that points at a neighbour of the same type yields wrong values without a warning. A
 * change of column order in a table file therefore needs the matching change here. The values are
 * constants, which the compiler copies into the code that uses them, so an assembly that refers to
 * them must be rebuilt after a change.
 */
namespace Quiver;

/// <summary>Column indexes of the table files, named book_sheet_variant_column after the sheets that make them.</summary>
public static class DataDefine
{
    public const int Config_Config_all_sId = 0;
    public const int Config_Config_all_sValue = 1;

    /// <summary>
    /// Str_Id takes column 0 and Id comes second, while the other groups start with their id, so a
    /// loop copied from another table would pick the wrong cell here.
    /// </summary>
    public const int Sound_Sound_client_Str_Id = 0;
    public const int Sound_Sound_client_Id = 1;
    public const int Sound_Sound_client_filename = 2;
    public const int Sound_Sound_client_Category = 3;
    public const int Sound_Sound_client_Vol = 4;

    public const int Zombie_Zombie_all_iId = 0;
    public const int Zombie_Zombie_all_sName = 1;
    public const int Zombie_Zombie_all_sDesc = 2;
    public const int Zombie_Zombie_all_sPrefab = 3;
    public const int Zombie_Zombie_all_sRagdoll = 4;
    public const int Zombie_Zombie_all_iBehavior = 5;
    public const int Zombie_Zombie_all_iGroup = 6;
    public const int Zombie_Zombie_all_iHp = 7;
    public const int Zombie_Zombie_all_iSpeed = 8;
    public const int Zombie_Zombie_all_iCoinDropProb = 9;
    public const int Zombie_Zombie_all_iCoinDropNum = 10;

    public const int Zombie_Wave_all_iId = 0;
    public const int Zombie_Wave_all_iDay = 1;
    public const int Zombie_Wave_all_iTime = 2;
    public const int Zombie_Wave_all_iDuration = 3;
    public const int Zombie_Wave_all_sProb = 4;
    public const int Zombie_Wave_all_fBeginNum = 5;
    public const int Zombie_Wave_all_fIncreaseTime = 6;
    public const int Zombie_Wave_all_fSpawnIntervalMax = 7;
    public const int Zombie_Wave_all_fSpawnIntervalMin = 8;
    public const int Zombie_Wave_all_fSpawnIntervalChangeTime = 9;
    public const int Zombie_Wave_all_fSpeedScale = 10;
    public const int Zombie_Wave_all_fScale = 11;
    public const int Zombie_Wave_all_fHp = 12;
    public const int Zombie_Wave_all_fCoinDropProb = 13;
    /// <summary>
    /// Columns 0 to 13 line up with Zombie_Endless_all; from here the two layouts part, because
    /// this one spends two columns on the coin count, a minimum and a maximum.
    /// </summary>
    public const int Zombie_Wave_all_iCoinDropMin = 14;
    public const int Zombie_Wave_all_iCoinDropMax = 15;
    public const int Zombie_Wave_all_fToolDropProb = 16;
    public const int Zombie_Wave_all_iToolDropNum = 17;

    public const int Zombie_Endless_all_iId = 0;
    public const int Zombie_Endless_all_iDay = 1;
    public const int Zombie_Endless_all_iTime = 2;
    public const int Zombie_Endless_all_iDuration = 3;
    public const int Zombie_Endless_all_sProb = 4;
    public const int Zombie_Endless_all_fBeginNum = 5;
    public const int Zombie_Endless_all_fIncreaseTime = 6;
    public const int Zombie_Endless_all_fSpawnIntervalMax = 7;
    public const int Zombie_Endless_all_fSpawnIntervalMin = 8;
    public const int Zombie_Endless_all_fSpawnIntervalChangeTime = 9;
    public const int Zombie_Endless_all_fSpeedScale = 10;
    public const int Zombie_Endless_all_fScale = 11;
    public const int Zombie_Endless_all_fHp = 12;
    public const int Zombie_Endless_all_fCoinDropProb = 13;
    /// <summary>
    /// A single coin number replaces the minimum and maximum of Zombie_Wave_all, so what follows
    /// sits one column lower: fToolDropProb is 15 here and 16 there. The constants of the two
    /// groups can't be swapped past column 13.
    /// </summary>
    public const int Zombie_Endless_all_iCoinDropNum = 14;
    public const int Zombie_Endless_all_fToolDropProb = 15;
    public const int Zombie_Endless_all_iToolDropNum = 16;

    public const int Zombie_Arrow_all_iId = 0;
    public const int Zombie_Arrow_all_sName = 1;
    public const int Zombie_Arrow_all_sDesc = 2;
    /// <summary>
    /// May name several prefabs joined by commas; TableArrowInfo splits the cell in that case.
    /// </summary>
    public const int Zombie_Arrow_all_sPrefab = 3;
    public const int Zombie_Arrow_all_sShowPrefab = 4;
    public const int Zombie_Arrow_all_UnlockCondition = 5;
    public const int Zombie_Arrow_all_UnlockCost = 6;
    public const int Zombie_Arrow_all_LaunchInterval = 7;
    /// <summary>
    /// The Adv columns hold text in the "cost:value;cost:value" form, or "NA" for no levels, and
    /// are read with GetStr, whereas the Basic columns beside them are plain numbers.
    /// </summary>
    public const int Zombie_Arrow_all_AdvInterval = 8;
    public const int Zombie_Arrow_all_BasicDamage = 9;
    public const int Zombie_Arrow_all_AdvDamage = 10;
    public const int Zombie_Arrow_all_BasicBounce = 11;
    public const int Zombie_Arrow_all_AdvBounce = 12;
    public const int Zombie_Arrow_all_BounceName = 13;
    public const int Zombie_Arrow_all_BasicLifeTime = 14;
    public const int Zombie_Arrow_all_AdvLifeTime = 15;
    public const int Zombie_Arrow_all_EffectScale = 16;

    public const int ArrowLevel_ArrowLevel_all_iId = 0;
    public const int ArrowLevel_ArrowLevel_all_iLevel = 1;
    public const int ArrowLevel_ArrowLevel_all_iCost = 2;
    /// <summary>
    /// TableArrowLevelInfo reads columns 3 to 6 with GetFloat and the two after them with GetInt.
    /// In a file with a type row the first four must be Float columns, since GetFloat doesn't widen
    /// integers.
    /// </summary>
    public const int ArrowLevel_ArrowLevel_all_LaunchInterval = 3;
    public const int ArrowLevel_ArrowLevel_all_Damage = 4;
    public const int ArrowLevel_ArrowLevel_all_Bounce = 5;
    public const int ArrowLevel_ArrowLevel_all_LifeTime = 6;
    public const int ArrowLevel_ArrowLevel_all_Critical = 7;
    public const int ArrowLevel_ArrowLevel_all_Stun = 8;

    public const int Zombie_Tool_all_iId = 0;
    public const int Zombie_Tool_all_sName = 1;
    public const int Zombie_Tool_all_sDesc = 2;
    public const int Zombie_Tool_all_sPrefab = 3;
    public const int Zombie_Tool_all_UnlockCost = 4;
    public const int Zombie_Tool_all_BuyCost = 5;
    public const int Zombie_Tool_all_LauchInterval = 6;
    public const int Zombie_Tool_all_Damage = 7;
    public const int Zombie_Tool_all_DmgScale = 8;

    public const int DayText_DayText_all_iId = 0;
    public const int DayText_DayText_all_sWinText = 1;
    public const int DayText_DayText_all_sLoseText = 2;
    public const int DayText_DayText_all_iMusicId = 3;
    public const int DayText_DayText_all_iCoin = 4;
    public const int DayText_DayText_all_iWinSceneId = 5;

    public const int ArrowBubble_ArrowBuuble_all_iId = 0;
    public const int ArrowBubble_ArrowBuuble_all_iPossible = 1;
    public const int ArrowBubble_ArrowBuuble_all_sText = 2;
    public const int ArrowBubble_ArrowBuuble_all_sTextEN = 3;
}
