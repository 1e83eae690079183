/*
 * Checks the loaded tables against rules that a cell's type cannot express, and reports breaches
 * to the build context instead of throwing. Check is the entry point: it first collects id sets
 * with Unique, then passes them to the checkers of the tables that refer to those ids. CoinRange,
 * CheckMix, LevelUpList and TextKey handle the small lists and keys held inside single cells. A
 * table absent from the dictionary is skipped by its own checker, but its id set is then empty, so
 * references to it are reported as unknown.
 */
using System.Globalization;

namespace Quiver.Content;

/// <summary>The cross-checks of the game's tables: ids, references between tables and to texts, lists, waves.</summary>
public sealed class TableRules
{
    private readonly ContentBuildContext mCtx;
    private readonly IReadOnlyDictionary<string, LoadedTable> mTables;
    /// <summary>
    /// Null means no key set was given; TextKey then still demands required keys but skips the
    /// lookup.
    /// </summary>
    private readonly IReadOnlySet<string>? mTextKeys;

    public TableRules(ContentBuildContext ctx, IReadOnlyDictionary<string, LoadedTable> tables, IReadOnlySet<string>? textKeys)
    {
        mCtx = ctx;
        mTables = tables;
        mTextKeys = textKeys;
    }

    /// <summary>Config keys the game reads and how each value must parse.</summary>
    public static readonly IReadOnlyList<(string Key, string Kind)> ConfigKeys = new[]
    {
        ("iAddMoreCoin", "int"), ("iMaxToolNum", "int"), ("iOfflineTimes", "int"), ("iMaxOfflineHours", "int"),
        ("iCompensateTimes", "int"), ("iUnlockSpeedUp", "int"), ("iAddLifeTimes", "int"), ("fExtraCoin", "float"),
        ("iCostDiamondForLife", "uint"), ("iAddLifeTool", "int"), ("fFrozenTimeWhenAddLife", "float"), ("fStunTime", "float"),
        ("fSpeedUp", "float"),
    };

    /// <summary>
    /// The row is an index into the loaded rows; Lines turns it into the CSV line, which differs
    /// because of the header and any row that was left out. A column name the schema lacks throws
    /// from Col.
    /// </summary>
    private void Err(LoadedTable t, int row, string column, string message) => mCtx.Error(t.File, t.Lines[row], t.Col(column), message);

    private LoadedTable? T(string name) => mTables.TryGetValue(name, out var t) ? t : null;

    public void Check()
    {
        var zombies = T("tZombie");
        var arrows = T("tArrow");
        var tools = T("tTool");
        var sounds = T("tSound");
        // These calls do two jobs: they report duplicates and build the sets the later checks look
        // ids up in, so they have to come first. For tDayInfo and tConfig just the duplicate
        // report is used.
        var soundIds = Unique(sounds, "Id");
        var zombieIds = Unique(zombies, "iId");
        var arrowIds = Unique(arrows, "iId");
        var toolIds = Unique(tools, "iId");
        Unique(T("tDayInfo"), "iId");
        UniqueText(T("tConfig"), "sId");

        if (tools is not null)
            for (int r = 0; r < tools.Count; r++)
                if (arrowIds.Contains(tools.Int(r, "iId")))
                    Err(tools, r, "iId", $"tool id {tools.Int(r, "iId")} is also an arrow id; arrows and tools share one pool, so their ids must differ");

        CheckConfig(T("tConfig"), toolIds);
        CheckSounds(sounds);
        // Besides checking the zombies this returns the groups they belong to, which both wave
        // checks need, so it must stay ahead of them.
        var groups = CheckZombies(zombies);
        CheckWaves(T("tWave"), zombieIds, groups, endless: false);
        CheckWaves(T("tEndless"), zombieIds, groups, endless: true);
        CheckArrows(arrows, T("tArrowLevel"), arrowIds);
        CheckTools(tools);
        CheckDays(T("tDayInfo"), soundIds);
        if (T("tArrowBubble") is { } bubbles)
            for (int r = 0; r < bubbles.Count; r++)
            {
                if (!arrowIds.Contains(bubbles.Int(r, "iId"))) Err(bubbles, r, "iId", $"no arrow has the id {bubbles.Int(r, "iId")}");
                if (bubbles.Int(r, "iPossible") <= 0) Err(bubbles, r, "iPossible", "a line's weight must be above 0");
            }
    }

    /// <summary>
    /// The first row with an id is accepted and each later one is reported. A cell that failed to
    /// convert reads as 0, so two such cells also show up as a duplicate id 0.
    /// </summary>
    private HashSet<int> Unique(LoadedTable? t, string column)
    {
        var seen = new HashSet<int>();
        if (t is null) return seen;
        for (int r = 0; r < t.Count; r++)
            if (!seen.Add(t.Int(r, column))) Err(t, r, column, $"duplicate id {t.Int(r, column)}");
        return seen;
    }

    private void UniqueText(LoadedTable? t, string column)
    {
        if (t is null) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int r = 0; r < t.Count; r++)
            if (!seen.Add(t.Text(r, column))) Err(t, r, column, $"duplicate key \"{t.Text(r, column)}\"");
    }

    private void CheckConfig(LoadedTable? t, HashSet<int> toolIds)
    {
        if (t is null) return;
        // The loop runs over the keys the game needs, not over the rows, so a row with some other
        // key draws no error here.
        foreach (var (key, kind) in ConfigKeys)
        {
            int row = -1;
            // The first matching row is the one checked; a second row with the same key has
            // already been reported by UniqueText.
            for (int r = 0; r < t.Count; r++) if (t.Text(r, "sId") == key) { row = r; break; }
            if (row < 0)
            {
                mCtx.Error(t.File, $"the config key \"{key}\" is missing; the game reads it as {(kind == "uint" ? "an unsigned integer" : kind == "int" ? "an integer" : "a number")}");
                continue;
            }
            string v = t.Text(row, "sValue").Trim();
            var inv = CultureInfo.InvariantCulture;
            // Values are stored as text because their types differ by key, so TableBinary has not
            // checked them and they are parsed here. As an example, \"-1\" passes as \"int\" but
            // fails as \"uint\".
            bool ok = kind switch
            {
                "int" => int.TryParse(v, NumberStyles.Integer, inv, out _),
                "uint" => uint.TryParse(v, NumberStyles.Integer, inv, out _),
                _ => float.TryParse(v, NumberStyles.Float, inv, out var f) && float.IsFinite(f),
            };
            if (!ok) Err(t, row, "sValue", $"the value of \"{key}\" must be {(kind == "float" ? "a number with \".\" as the decimal point" : kind == "uint" ? "an unsigned integer" : "an integer")}, found \"{v}\"");
            else if (key == "iAddLifeTool" && int.Parse(v, inv) > 0 && !toolIds.Contains(int.Parse(v, inv)))
                Err(t, row, "sValue", $"iAddLifeTool names the tool {v}, which tTool does not have (0 freezes the zombies instead)");
        }
    }

    /// <summary>
    /// Cells that failed to convert read as 0, so a bad Category is reported a second time here,
    /// while a bad Vol falls inside the range and keeps its one error.
    /// </summary>
    private void CheckSounds(LoadedTable? t)
    {
        if (t is null) return;
        for (int r = 0; r < t.Count; r++)
        {
            if (t.Int(r, "Category") is < 1 or > 7) Err(t, r, "Category", "the category must be 1 to 7");
            if (t.Text(r, "filename").Length == 0) Err(t, r, "filename", "a sound needs a file name");
            if (t.Float(r, "Vol") is < 0f or > 1f) Err(t, r, "Vol", "the volume must be from 0 to 1");
        }
    }

    private HashSet<int> CheckZombies(LoadedTable? t)
    {
        var groups = new HashSet<int>();
        if (t is null) return groups;
        for (int r = 0; r < t.Count; r++)
        {
            // Groups are collected from each row, even one that fails the checks below, so a
            // faulty zombie does not also make the waves naming its group fail.
            groups.Add(t.Int(r, "iGroup"));
            if (t.Int(r, "iBehavior") is < 1 or > 3) Err(t, r, "iBehavior", "the behaviour must be 1 (walker), 2 (stroller) or 3 (box)");
            if (t.Text(r, "sPrefab").Length == 0) Err(t, r, "sPrefab", "a zombie needs a template");
            if (t.Text(r, "sRagdoll").Length == 0) Err(t, r, "sRagdoll", "a zombie needs a ragdoll template");
            // Despite its prefix iHp is a Float column in the schema, so it must be read with
            // Float; Int would return 0 for each row.
            if (t.Float(r, "iHp") <= 0f) Err(t, r, "iHp", "hit points must be above 0");
            CoinRange(t, r, "iCoinDropNum", allowNA: false);
        }
        return groups;
    }

    /// <summary>
    /// Takes a cell such as \"2,5\", giving lo 2 and hi 5. \"3,3\" passes as a range of one value,
    /// \"5,2\" fails because the end lies below the start, and \"4\" fails because it has one part.
    /// Since the cell holds a comma it must be quoted in the CSV.
    /// </summary>
    private void CoinRange(LoadedTable t, int r, string column, bool allowNA)
    {
        string v = t.Text(r, column);
        if (allowNA && v == "NA") return;
        var parts = v.Split(',');
        var inv = CultureInfo.InvariantCulture;
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, inv, out int lo) || !int.TryParse(parts[1], NumberStyles.Integer, inv, out int hi))
            Err(t, r, column, $"the coin range \"{v}\" must be two integers joined by \",\"{(allowNA ? " or NA" : "")}");
        else if (lo < 0 || hi < lo) Err(t, r, column, $"the coin range \"{v}\" must run from 0 or more up to at least its start");
    }

    /// <summary>
    /// Serves tWave and tEndless, whose columns differ in how coins are given. Row order matters:
    /// each row is compared with the one directly above it.
    /// </summary>
    private void CheckWaves(LoadedTable? t, HashSet<int> zombieIds, HashSet<int> groups, bool endless)
    {
        if (t is null) return;
        if (endless && t.Count == 0) mCtx.Error(t.File, "the endless list needs at least one wave");
        var ids = new HashSet<(int, int)>();
        for (int r = 0; r < t.Count; r++)
        {
            // Endless waves share the made-up day 0, so their ids must be unique in the whole
            // table; in tWave the pair of day and id must be unique, and id 1 may recur on another
            // day.
            int day = endless ? 0 : t.Int(r, "iDay");
            if (!ids.Add((day, t.Int(r, "iId")))) Err(t, r, "iId", $"duplicate wave id {t.Int(r, "iId")}{(endless ? "" : $" in day {day}")}");
            if (!endless && day < 1) Err(t, r, "iDay", "days start at 1");
            // Times are compared within one day, and equal times pass. Rows at 0 s and 30 s on day
            // 1 followed by 0 s on day 2 are fine, because the day changed; in the endless list
            // times may not fall anywhere.
            if (r > 0 && (endless || t.Int(r - 1, "iDay") == day) && t.Int(r - 1, "iTime") > t.Int(r, "iTime"))
                Err(t, r, "iTime", $"waves start in file order: this wave starts at {t.Int(r, "iTime")} s, before the wave above it ({t.Int(r - 1, "iTime")} s)");
            // Only a fall from the row above is reported, so days may repeat or leave gaps.
            if (!endless && r > 0 && t.Int(r - 1, "iDay") > day) Err(t, r, "iDay", $"the days must be in rising order: day {day} follows day {t.Int(r - 1, "iDay")}");
            if (t.Float(r, "fSpawnIntervalMin") <= 0f) Err(t, r, "fSpawnIntervalMin", "the spawn interval must be above 0");
            // The maximum is the interval a wave begins with and the minimum the one it ends with;
            // equal values pass and mean a constant interval.
            if (t.Float(r, "fSpawnIntervalMax") < t.Float(r, "fSpawnIntervalMin")) Err(t, r, "fSpawnIntervalMax", "the first spawn interval must not be shorter than the final one");
            CheckMix(t, r, zombieIds, groups);
            if (endless) CoinRange(t, r, "iCoinDropNum", allowNA: true);
            else if (t.Int(r, "iCoinDropMin") < 0 || t.Int(r, "iCoinDropMax") < t.Int(r, "iCoinDropMin"))
                Err(t, r, "iCoinDropMax", "the coin range must run from 0 or more up to at least its start");
        }
        // Only the last row must have a negative duration. The count test keeps the index from
        // becoming -1 on an empty table, which was reported at the top.
        if (endless && t.Count > 0 && t.Int(t.Count - 1, "iDuration") >= 0)
            Err(t, t.Count - 1, "iDuration", "the last endless wave must run for ever (a negative duration)");
    }

    /// <summary>
    /// A mix is split at \";\" and each entry is judged by its number of parts: in \"3;2:5\" the
    /// entry \"3\" must be a zombie id, and \"2:5\" asks for 5 from group 2. A trailing \";\"
    /// leaves an empty entry, which fails both forms and gets the syntax error. Each bad entry has
    /// its own error.
    /// </summary>
    private void CheckMix(LoadedTable t, int r, HashSet<int> zombieIds, HashSet<int> groups)
    {
        string mix = t.Text(r, "sProb");
        if (mix.Trim().Length == 0) { Err(t, r, "sProb", "the zombie mix is empty"); return; }
        var inv = CultureInfo.InvariantCulture;
        foreach (var entry in mix.Split(';'))
        {
            var parts = entry.Split(':');
            if (parts.Length == 1 && int.TryParse(parts[0], NumberStyles.Integer, inv, out int id))
            {
                if (!zombieIds.Contains(id)) Err(t, r, "sProb", $"the mix names the zombie {id}, which tZombie does not have");
            }
            else if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, inv, out int g) && int.TryParse(parts[1], NumberStyles.Integer, inv, out _))
            {
                if (!groups.Contains(g)) Err(t, r, "sProb", $"the mix names the group {g}, which no zombie belongs to");
            }
            else Err(t, r, "sProb", $"the mix entry \"{entry}\" must be a zombie id or a group and a count joined by \":\"");
        }
    }

    /// <summary>
    /// Walks the level rows first to count them per arrow, since the pass over the arrows needs
    /// those counts to find arrows without levels. If the level table is absent, each arrow is
    /// reported as having none.
    /// </summary>
    private void CheckArrows(LoadedTable? arrows, LoadedTable? levels, HashSet<int> arrowIds)
    {
        if (arrows is null) return;
        bool free = false;
        var levelCount = new Dictionary<int, int>();
        if (levels is not null)
            for (int r = 0; r < levels.Count; r++)
            {
                int id = levels.Int(r, "iId");
                if (!arrowIds.Contains(id)) Err(levels, r, "iId", $"no arrow has the id {id}");
                // Here n is the running number, from 1, of this arrow's rows, so levels must rise
                // by one in file order, though rows of different arrows may mix. Levels 1, 2, 4
                // give an error on the third row, where n is 3.
                int n = levelCount[id] = levelCount.GetValueOrDefault(id) + 1;
                if (levels.Int(r, "iLevel") != n) Err(levels, r, "iLevel", $"this is level row {n} of arrow {id}; its level must be {n}");
                if (levels.Int(r, "iCost") < 0) Err(levels, r, "iCost", "a level cost must not be negative");
                if (levels.Float(r, "LaunchInterval") <= 0f) Err(levels, r, "LaunchInterval", "the launch interval must be above 0");
                if (levels.Int(r, "Critical") is < 0 or > 100) Err(levels, r, "Critical", "a chance is a percent from 0 to 100");
                if (levels.Int(r, "Stun") is < 0 or > 100) Err(levels, r, "Stun", "a chance is a percent from 0 to 100");
            }
        for (int r = 0; r < arrows.Count; r++)
        {
            int cond = arrows.Int(r, "UnlockCondition");
            // One arrow with condition 0 is enough for the whole table, so the flag is tested
            // after the loop and its error names the file without a row.
            if (cond == 0) free = true;
            if (cond is < 0 or > 4) Err(arrows, r, "UnlockCondition", "the unlock condition must be 0 (free), 1 (coins), 2 (day), 3 (kills) or 4 (videos)");
            if (cond == 1 && arrows.Int(r, "UnlockCost") < 0) Err(arrows, r, "UnlockCost", "a coin price must not be negative");
            if (!levelCount.ContainsKey(arrows.Int(r, "iId"))) Err(arrows, r, "iId", $"arrow {arrows.Int(r, "iId")} has no rows in tArrowLevel");
            if (arrows.Float(r, "LaunchInterval") <= 0f) Err(arrows, r, "LaunchInterval", "the launch interval must be above 0");
            if (arrows.Text(r, "sPrefab").Length == 0) Err(arrows, r, "sPrefab", "an arrow needs a projectile template");
            foreach (var col in new[] { "AdvInterval", "AdvDamage", "AdvBounce", "AdvLifeTime" }) LevelUpList(arrows, r, col);
            TextKey(arrows, r, "sName", required: true);
            TextKey(arrows, r, "sDesc", required: false);
        }
        if (!free) mCtx.Error(arrows.File, "no arrow is free (unlock condition 0); a new player would own none");
    }

    /// <summary>
    /// Accepts NA or pieces such as \"100:0.5;200:0.4\", each a whole-number cost and a decimal
    /// value. It stops at the first bad piece, so a cell yields at most one error.
    /// </summary>
    private void LevelUpList(LoadedTable t, int r, string column)
    {
        string v = t.Text(r, column);
        if (v == "NA") return;
        var inv = CultureInfo.InvariantCulture;
        foreach (var piece in v.Split(';'))
        {
            var parts = piece.Split(':');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, inv, out int cost) || !float.TryParse(parts[1], NumberStyles.Float, inv, out _))
            {
                Err(t, r, column, $"the level-up list \"{v}\" must be NA or cost:value pieces joined by \";\" (no empty piece), found \"{piece}\"");
                return;
            }
            if (cost < 0) { Err(t, r, column, $"the level-up list \"{v}\" has the negative cost {cost}"); return; }
        }
    }

    /// <summary>
    /// An empty optional key is accepted, but one that is filled in must exist even where it is
    /// optional.
    /// </summary>
    private void TextKey(LoadedTable t, int r, string column, bool required)
    {
        string key = t.Text(r, column);
        if (key.Length == 0)
        {
            if (required) Err(t, r, column, "a text key is needed here");
            return;
        }
        if (mTextKeys is not null && !mTextKeys.Contains(key)) Err(t, r, column, $"the text key \"{key}\" is not in content/text/keys.txt");
    }

    private void CheckTools(LoadedTable? t)
    {
        if (t is null) return;
        for (int r = 0; r < t.Count; r++)
        {
            if (t.Int(r, "UnlockCost") < 0) Err(t, r, "UnlockCost", "a coin price must not be negative");
            if (t.Int(r, "BuyCost") < 0) Err(t, r, "BuyCost", "a coin price must not be negative");
            // A cooldown of 0 is allowed, unlike an arrow's launch interval, which must be above
            // 0.
            if (t.Float(r, "LauchInterval") < 0f) Err(t, r, "LauchInterval", "a cooldown must not be negative");
            if (t.Text(r, "sPrefab").Length == 0) Err(t, r, "sPrefab", "a tool needs a projectile template");
        }
    }

    private void CheckDays(LoadedTable? t, HashSet<int> soundIds)
    {
        if (t is null) return;
        for (int r = 0; r < t.Count; r++)
        {
            TextKey(t, r, "sWinText", required: false);
            TextKey(t, r, "sLoseText", required: false);
            int music = t.Int(r, "iMusicId");
            // An id of 0 or less skips the lookup, so such a day needs no row in tSound.
            if (music > 0 && !soundIds.Contains(music)) Err(t, r, "iMusicId", $"the sound id {music} is not in tSound");
        }
    }
}
