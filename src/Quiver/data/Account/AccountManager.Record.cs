/*
 * Writes the account as the JSON text of the player record and reads it back. RecordText packs
 * arrows, tools and watched-video counts into entries parted by ";" with fields parted by ",".
 * LoadDataFromDisk fills the fields member by member, so a failed requirement can come when some
 * are already set; it then goes through StartFresh, which calls Reset and has the file kept aside,
 * and stops. A damaged single entry is only skipped with a warning.
 */
using System.Text;
using System.Text.Json;

namespace Quiver;

public sealed partial class AccountManager
{
    /// <summary>The record's JSON text: every member a string, in the stored order.</summary>
    internal string RecordText() => RecordJson.Write(w =>
    {
        // Goes through uint here and back through the matching cast on load, so the text never has
        // a minus sign; -1 would be written as 4294967295.
        w.WriteString("wave", Num(unchecked((uint)mHighestDay)));
        w.WriteString("day", Num(mDay));
        w.WriteString("coin", Num(unchecked((uint)mCoin)));
        w.WriteString("diamond", Num(mDiamond));
        w.WriteString("score", Num(mScore));
        w.WriteString("ball", Num(mCurArrowId));
        w.WriteString("totalKill", Num(mTotalKilled));
        w.WriteString("lastOfflineTime", Num(mLastOfflineTime));
        w.WriteString("guideFinish", isGuideFinish ? "1" : "0");
        w.WriteString("arrow", Join(mArrowsData.Values));
        w.WriteString("tool", Join(mToolsData.Values));
        var ads = new StringBuilder();
        foreach (var (id, count) in mWatchAdCount)
        {
            // The separator goes before each entry but the first, giving text such as "3,1;7,2".
            if (ads.Length > 0) ads.Append(';');
            ads.Append(Num(id)).Append(',').Append(Num(count));
        }
        w.WriteString("ads", ads.ToString());
    });

    /// <summary>
    /// Entries come from each item's ToString, whose field order must match its ParseFromString.
    /// </summary>
    private static string Join<T>(IEnumerable<T> items) where T : notnull => string.Join(";", items);

    /// <summary>
    /// Fills the account from a record text. A record that is not a JSON object, lacks a required member
    /// or names an arrow in use that it does not own gives the fresh state; such a file is kept aside and
    /// reported, so that the next save cannot overwrite the only copy of the player's progress.
    /// </summary>
    internal void LoadDataFromDisk(string _data)
    {
        // Empty text leaves the account as it stands, with nothing reset or kept aside.
        if (string.IsNullOrEmpty(_data)) return;
        int maxDay = Tables.MaxDay;
        using JsonDocument? doc = RecordJson.ParseObject(_data);
        if (doc is null)
        {
            StartFresh("the player record is not a JSON object");
            return;
        }
        JsonElement r = doc.RootElement;

        string? wave = RecordJson.Text(r, "wave");
        if (wave is null) { StartFresh(Missing("wave")); return; }
        // Unreadable text counts as 0 and so becomes day 1; with a table maximum of 50, "80"
        // becomes 50.
        mHighestDay = Saturating.Clamp(unchecked((int)UIntOrZero(wave)), 1, maxDay);

        string? day = RecordJson.Text(r, "day");
        // Relies on mHighestDay being set just above, as both the upper bound and the value for an
        // absent member: with a highest day of 12, "20" gives 12.
        mDay = day is null ? mHighestDay : Saturating.Clamp(IntOrZero(day), 1, mHighestDay);

        string? coin = RecordJson.Text(r, "coin");
        if (coin is null) { StartFresh(Missing("coin")); return; }
        // Text above int.MaxValue turns negative in the cast and ends as 0 coins.
        mCoin = Math.Max(0, unchecked((int)UIntOrZero(coin)));

        string? diamond = RecordJson.Text(r, "diamond");
        if (diamond is null) { StartFresh(Missing("diamond")); return; }
        mDiamond = UIntOrZero(diamond);
        string? score = RecordJson.Text(r, "score");
        if (score is null) { StartFresh(Missing("score")); return; }
        mScore = UIntOrZero(score);
        string? ball = RecordJson.Text(r, "ball");
        if (ball is null) { StartFresh(Missing("ball")); return; }
        mCurArrowId = IntOrZero(ball);
        string? kills = RecordJson.Text(r, "totalKill");
        if (kills is null) { StartFresh(Missing("totalKill")); return; }
        mTotalKilled = UIntOrZero(kills);

        mLastOfflineTime = LongOrZero(RecordJson.Text(r, "lastOfflineTime"));

        string? guide = RecordJson.Text(r, "guideFinish");
        // Optional member: when absent, the flag keeps its present value.
        if (guide is not null) isGuideFinish = guide == "1";

        mArrowsData = new OrderedDictionary<int, ArrowData>();
        string? arrows = RecordJson.Text(r, "arrow");
        if (string.IsNullOrEmpty(arrows)) { StartFresh("no arrows"); return; }
        foreach (string piece in arrows.Split(';'))
        {
            ArrowData? a = ArrowData.ParseFromString(piece);
            if (a is null) SkipEntry("arrow");
            else mArrowsData.TryAdd(a.id, a);
        }
        // Has to follow the parsing, because the entry of the arrow in use may be one that was
        // skipped.
        if (!mArrowsData.ContainsKey(mCurArrowId)) { StartFresh("the arrow in use is not owned"); return; }

        mToolsData = new OrderedDictionary<int, ToolData>();
        mTotalToolNum = 0;
        string? tools = RecordJson.Text(r, "tool");
        // Unlike the arrows, an empty text is valid here and means that no tools are owned.
        if (tools is null) { StartFresh(Missing("tool")); return; }
        if (tools.Length > 0)
        {
            foreach (string piece in tools.Split(';'))
            {
                ToolData? t = ToolData.ParseFromString(piece);
                // Only entries actually added count towards the total, so "5,2;5,9;6,1" gives 3.
                if (t is null) SkipEntry("tool");
                else if (mToolsData.TryAdd(t.id, t)) mTotalToolNum = Saturating.Add(mTotalToolNum, t.num);
            }
        }

        mWatchAdCount = new OrderedDictionary<int, int>();
        string? ads = RecordJson.Text(r, "ads");
        // Absent or empty is accepted and leaves the counts empty.
        if (string.IsNullOrEmpty(ads)) return;
        foreach (string piece in ads.Split(';'))
        {
            string[] p = piece.Split(',');
            if (p.Length >= 2 && TryInt(p[0], out int id) && TryInt(p[1], out int count)) mWatchAdCount.TryAdd(id, count);
            else SkipEntry("watched-video");
        }
    }

    private static string Missing(string member) => "\"" + member + "\" is missing or unreadable";

    private void StartFresh(string reason)
    {
        Reset();
        Setting.KeepAside(GameSetting.ESavingType.ePlayerData, reason);
    }

    private static void SkipEntry(string kind) => DebugUtils.LogWarning("Skipped a damaged " + kind + " entry of the player record.");
}
