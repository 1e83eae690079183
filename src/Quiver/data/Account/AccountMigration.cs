using System.Globalization;
using static Quiver.AccountManager;

namespace Quiver;

/// <summary>The one-time migration of a first-version record: its upgrades refunded and reset, its coins compensated.</summary>
internal static class AccountMigration
{
    public const string OLD_EXE_VERSION = "1.0";
    private const int REFUND_COIN_LIMIT = 10000000;

    /// <summary>
    /// Migrates a record of an older version once: a "1.0" record gets its upgrades refunded and reset,
    /// its best score cleared and its coins replaced by the compensation; then any version other than
    /// the current one is stamped current and both records are saved.
    /// </summary>
    public static void CheckVersion(AccountManager a)
    {
        if (a.mExeVersion == FrameLinks.EXE_VERSION) return;
        if (a.mExeVersion == OLD_EXE_VERSION) MigrateFromFirstVersion(a);
        a.mExeVersion = FrameLinks.EXE_VERSION;
        a.mResVersion = FrameLinks.RES_VERSION;
        a.Setting.SaveOption();
        a.Save();
    }

    private static void MigrateFromFirstVersion(AccountManager a)
    {
        long refund = a.mCoin <= REFUND_COIN_LIMIT ? a.mCoin : 0;
        foreach (ArrowData arrow in a.mArrowsData.Values)
        {
            TableArrowInfo.Data? row = a.Tables.FindArrowInfoById(arrow.id);
            if (row is not null)
            {
                refund += Refund(row.mAdvDamageData, arrow.damage_level);
                refund += Refund(row.mAdvBounceData, arrow.bounce_level);
                refund += Refund(row.mAdvLifeTime, arrow.life_level);
                refund += Refund(row.mAdvLaunchIntervalData, arrow.interval_level);
            }
            arrow.damage_level = 1;
            arrow.bounce_level = 0;
            arrow.life_level = 0;
            arrow.interval_level = 0;
        }
        a.mScore = 0;
        if (refund <= 0) return;

        int paid = Saturating.ToInt(refund);
        long times = a.ConfigInt("iCompensateTimes");
        int total = Saturating.ToInt(paid * times);
        a.mCoin = total;
        string formula = Num(paid) + "x" + Num(times) + "=" + Num(total);
        string title = a.TextLookup(Text.CompensateTitle);
        string content = FormatText(a.TextLookup(Text.CompensateContent), Num(paid), formula);
        // the screens show it in the message box, whose close brings the main menu back
        var screens = GameRoot.Current.Services.Navigation;
        if (screens is not IAbsentService) screens.ShowCompensateBox(title, content);
        else DebugUtils.Log("Compensation " + formula + " paid; no message box is wired.");
    }

    private static long Refund(TableArrowInfo.LevelUpData list, int level)
    {
        if (list.mCosts is not { } costs) return 0;
        long sum = 0;
        for (int k = 0; k < level && k < costs.Count; k++) sum += costs[k];
        return sum;
    }

    private static string FormatText(string pattern, string a, string b)
    {
        try { return string.Format(CultureInfo.InvariantCulture, pattern, a, b); }
        catch (FormatException) { return pattern; }
    }
}
