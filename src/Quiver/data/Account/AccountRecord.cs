/*
 * Turns the account's progress into the saved JSON text and back. AccountManager.Save gets its
 * text from Write; AccountManager.Init hands stored text to Read, which assigns members straight
 * onto the live account as it goes. A required member that fails halfway therefore ends in
 * StartFresh, which resets what was already assigned. Damage inside a list costs only the entry
 * concerned, which SkipEntry logs. Member names and separators must stay the same in Write and
 * Read.
 */
using System.Text;
using System.Text.Json;
using static Quiver.AccountManager;

namespace Quiver;

/// <summary>The player record's text form: the account written as JSON members, and read back with its damage handled.</summary>
internal static class AccountRecord
{
    /// <summary>The record's JSON text: every member a string, in the stored order.</summary>
    public static string Write(AccountManager a) => RecordJson.Write(w =>
    {
        // The cast keeps the bits of a negative value, and Read casts back: -1 is written as
        // 4294967295 and returns as -1 before the range check.
        w.WriteString("wave", Num(unchecked((uint)a.mHighestDay)));
        w.WriteString("day", Num(a.mDay));
        w.WriteString("coin", Num(unchecked((uint)a.mCoin)));
        w.WriteString("diamond", Num(a.mDiamond));
        w.WriteString("score", Num(a.mScore));
        w.WriteString("ball", Num(a.mCurArrowId));
        w.WriteString("totalKill", Num(a.mTotalKilled));
        w.WriteString("lastOfflineTime", Num(a.mLastOfflineTime));
        w.WriteString("guideFinish", a.isGuideFinish ? "1" : "0");
        w.WriteString("arrow", Join(a.mArrowsData.Values));
        w.WriteString("tool", Join(a.mToolsData.Values));
        // Ids 3 and 5 with counts 2 and 1 give "3,2;5,1"; no entries give an empty text, which
        // Read accepts.
        var ads = new StringBuilder();
        foreach (var (id, count) in a.mWatchAdCount)
        {
            if (ads.Length > 0) ads.Append(';');
            ads.Append(Num(id)).Append(',').Append(Num(count));
        }
        w.WriteString("ads", ads.ToString());
    });

    /// <summary>
    /// string.Join calls each item's ToString, so that text must suit the type's ParseFromString
    /// and contain no ';'.
    /// </summary>
    private static string Join<T>(IEnumerable<T> items) where T : notnull => string.Join(";", items);

    /// <summary>
    /// Fills the account from a record text. A record that is not a JSON object, lacks a required member
    /// or names an arrow in use that it does not own gives the fresh state; such a file is kept aside and
    /// reported, so that the next save cannot overwrite the only copy of the player's progress.
    /// </summary>
    public static void Read(AccountManager a, string _data)
    {
        // Returns before anything is assigned, so the account keeps its present state and nothing
        // is set aside.
        if (string.IsNullOrEmpty(_data)) return;
        int maxDay = a.Tables.MaxDay;
        using JsonDocument? doc = RecordJson.ParseObject(_data);
        if (doc is null)
        {
            StartFresh(a, "the player record is not a JSON object");
            return;
        }
        JsonElement r = doc.RootElement;

        string? wave = RecordJson.Text(r, "wave");
        if (wave is null) { StartFresh(a, Missing("wave")); return; }
        // A stored 0 becomes 1, and a MaxDay of 0 also gives 1, because Clamp lets the lower bound
        // win.
        a.mHighestDay = Saturating.Clamp(unchecked((int)UIntOrZero(wave)), 1, maxDay);

        string? day = RecordJson.Text(r, "day");
        // Needs the highest day set above: with wave 12, a stored day 15 becomes 12, and a missing
        // day becomes 12 too.
        a.mDay = day is null ? a.mHighestDay : Saturating.Clamp(IntOrZero(day), 1, a.mHighestDay);

        string? coin = RecordJson.Text(r, "coin");
        if (coin is null) { StartFresh(a, Missing("coin")); return; }
        // Texts above 2147483647 turn negative in the cast and end as 0 coins.
        a.mCoin = Math.Max(0, unchecked((int)UIntOrZero(coin)));

        string? diamond = RecordJson.Text(r, "diamond");
        if (diamond is null) { StartFresh(a, Missing("diamond")); return; }
        a.mDiamond = UIntOrZero(diamond);
        string? score = RecordJson.Text(r, "score");
        if (score is null) { StartFresh(a, Missing("score")); return; }
        a.mScore = UIntOrZero(score);
        string? ball = RecordJson.Text(r, "ball");
        if (ball is null) { StartFresh(a, Missing("ball")); return; }
        a.mCurArrowId = IntOrZero(ball);
        string? kills = RecordJson.Text(r, "totalKill");
        if (kills is null) { StartFresh(a, Missing("totalKill")); return; }
        a.mTotalKilled = UIntOrZero(kills);

        a.mLastOfflineTime = LongOrZero(RecordJson.Text(r, "lastOfflineTime"));

        string? guide = RecordJson.Text(r, "guideFinish");
        // An absent flag is no damage; the account keeps the value it had.
        if (guide is not null) a.isGuideFinish = guide == "1";

        // Starts empty because TryAdd keeps the first entry of an id; arrows left from Reset would
        // otherwise win over the stored levels.
        a.mArrowsData = new OrderedDictionary<int, ArrowData>();
        string? arrows = RecordJson.Text(r, "arrow");
        if (string.IsNullOrEmpty(arrows)) { StartFresh(a, "no arrows"); return; }
        foreach (string piece in arrows.Split(';'))
        {
            ArrowData? arrow = ArrowData.ParseFromString(piece);
            if (arrow is null) SkipEntry("arrow");
            else a.mArrowsData.TryAdd(arrow.id, arrow);
        }
        // Checked only after the loop, since the entry skipped as damaged may be the arrow in use.
        if (!a.mArrowsData.ContainsKey(a.mCurArrowId)) { StartFresh(a, "the arrow in use is not owned"); return; }

        a.mToolsData = new OrderedDictionary<int, ToolData>();
        a.mTotalToolNum = 0;
        string? tools = RecordJson.Text(r, "tool");
        if (tools is null) { StartFresh(a, Missing("tool")); return; }
        // Owning no tools is valid, but splitting an empty text yields one empty piece, hence the
        // guard.
        if (tools.Length > 0)
        {
            foreach (string piece in tools.Split(';'))
            {
                ToolData? t = ToolData.ParseFromString(piece);
                if (t is null) SkipEntry("tool");
                else if (a.mToolsData.TryAdd(t.id, t)) a.mTotalToolNum = Saturating.Add(a.mTotalToolNum, t.num);
            }
        }

        a.mWatchAdCount = new OrderedDictionary<int, int>();
        string? ads = RecordJson.Text(r, "ads");
        if (string.IsNullOrEmpty(ads)) return;
        foreach (string piece in ads.Split(';'))
        {
            string[] p = piece.Split(',');
            // Fields after the second are ignored, and for a repeated id the first count stands.
            if (p.Length >= 2 && TryInt(p[0], out int id) && TryInt(p[1], out int count)) a.mWatchAdCount.TryAdd(id, count);
            else SkipEntry("watched-video");
        }
    }

    private static string Missing(string member) => "\"" + member + "\" is missing or unreadable";

    private static void StartFresh(AccountManager a, string reason)
    {
        a.Reset();
        a.Setting.KeepAside(GameSetting.ESavingType.ePlayerData, reason);
    }

    private static void SkipEntry(string kind) => DebugUtils.LogWarning("Skipped a damaged " + kind + " entry of the player record.");
}
