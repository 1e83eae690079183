/*
 * Defines the columns of each table in one place, for reading the CSV, for the rules and for the
 * binary output. Make builds a schema from short \"name:type\" entries, and All lists the schemas
 * that TableCompiler.Load reads. Column order is part of the layout: it fixes the CSV header and
 * the order in which cells are written.
 */
namespace Quiver.Content;

/// <summary>A column of a table: its header name in the CSV and its type in the binary file.</summary>
public sealed record TableColumn(string Name, string Type);

/// <summary>The fixed layout of one table: the CSV header must name these columns in this order.</summary>
public sealed record TableSchema(string Name, IReadOnlyList<TableColumn> Columns)
{
    /// <summary>
    /// Matches the exact name, case included. The exception points to a wrong name in the calling
    /// code, since a CSV with a wrong header is rejected before its cells are looked up.
    /// </summary>
    public int IndexOf(string column)
    {
        for (int i = 0; i < Columns.Count; i++) if (Columns[i].Name == column) return i;
        throw new ArgumentException($"{Name} has no column {column}", nameof(column));
    }

    private static TableSchema Make(string name, params string[] cols)
    {
        var list = new List<TableColumn>();
        foreach (var c in cols)
        {
            // Splits at the first colon: \"iHp:f\" becomes the name iHp with type Float. Any other
            // code is kept as the type name itself, so \"x:Num8\" would give Num8.
            var (n, t) = (c[..c.IndexOf(':')], c[(c.IndexOf(':') + 1)..]);
            list.Add(new TableColumn(n, t switch { "s" => TableBinary.String, "i" => TableBinary.Num32, "f" => TableBinary.Float, _ => t }));
        }
        return new TableSchema(name, list);
    }

    public static readonly TableSchema Config = Make("tConfig", "sId:s", "sValue:s");

    public static readonly TableSchema Sound = Make("tSound", "Str_Id:s", "Id:i", "filename:s", "Category:i", "Vol:f");

    public static readonly TableSchema Zombie = Make("tZombie",
        "iId:i", "sName:s", "sDesc:s", "sPrefab:s", "sRagdoll:s", "iBehavior:i", "iGroup:i", "iHp:f", "iSpeed:f",
        "iCoinDropProb:i", "iCoinDropNum:s");

    /// <summary>
    /// The letter that starts a column name does not set its type; the code after the colon does,
    /// so fBeginNum is an integer here.
    /// </summary>
    public static readonly TableSchema Wave = Make("tWave",
        "iId:i", "iDay:i", "iTime:i", "iDuration:i", "sProb:s", "fBeginNum:i", "fIncreaseTime:f", "fSpawnIntervalMax:f",
        "fSpawnIntervalMin:f", "fSpawnIntervalChangeTime:f", "fSpeedScale:f", "fScale:f", "fHp:f", "fCoinDropProb:f",
        "iCoinDropMin:i", "iCoinDropMax:i", "fToolDropProb:f", "iToolDropNum:i");

    /// <summary>
    /// Matches tWave except that one text column, iCoinDropNum, replaces the integer pair
    /// iCoinDropMin and iCoinDropMax, which is why CheckWaves treats coins in two ways.
    /// </summary>
    public static readonly TableSchema Endless = Make("tEndless",
        "iId:i", "iDay:i", "iTime:i", "iDuration:i", "sProb:s", "fBeginNum:i", "fIncreaseTime:f", "fSpawnIntervalMax:f",
        "fSpawnIntervalMin:f", "fSpawnIntervalChangeTime:f", "fSpeedScale:f", "fScale:f", "fHp:f", "fCoinDropProb:f",
        "iCoinDropNum:s", "fToolDropProb:f", "iToolDropNum:i");

    public static readonly TableSchema Arrow = Make("tArrow",
        "iId:i", "sName:s", "sDesc:s", "sPrefab:s", "sShowPrefab:s", "UnlockCondition:i", "UnlockCost:i",
        "LaunchInterval:f", "AdvInterval:s", "BasicDamage:i", "AdvDamage:s", "BasicBounce:i", "AdvBounce:s",
        "BounceName:s", "BasicLifeTime:f", "AdvLifeTime:s", "EffectScale:f");

    public static readonly TableSchema ArrowLevel = Make("tArrowLevel",
        "iId:i", "iLevel:i", "iCost:i", "LaunchInterval:f", "Damage:f", "Bounce:f", "LifeTime:f", "Critical:i", "Stun:i");

    public static readonly TableSchema Tool = Make("tTool",
        "iId:i", "sName:s", "sDesc:s", "sPrefab:s", "UnlockCost:i", "BuyCost:i", "LauchInterval:f", "Damage:i", "DmgScale:f");

    public static readonly TableSchema DayInfo = Make("tDayInfo",
        "iId:i", "sWinText:s", "sLoseText:s", "iMusicId:i", "iCoin:i", "iWinSceneId:i");

    public static readonly TableSchema ArrowBubble = Make("tArrowBubble", "iId:i", "iPossible:i", "sText:s", "sTextEN:s");

    /// <summary>
    /// Must stay below the schema fields: static initialisers run in textual order, and placed
    /// above them this list would hold nulls.
    /// </summary>
    public static readonly IReadOnlyList<TableSchema> All = new[]
    {
        Config, Sound, Zombie, Wave, Arrow, Tool, Endless, ArrowLevel, DayInfo, ArrowBubble,
    };
}
