using System.Globalization;

namespace Quiver;

public sealed partial class AccountManager
{
    public const string OLD_EXE_VERSION = "1.0";
    private const int REFUND_COIN_LIMIT = 10000000;

    /// <summary>Looks up a language text by row; the loaded language's texts unless a test replaces it.</summary>
    internal static Func<int, string> TextLookup = DefaultTextLookup;

    internal static string DefaultTextLookup(int row) => TextManager.Instance.GetText(row);

    /// <summary>
    /// Migrates a record of an older version once: a "1.0" record gets its upgrades refunded and reset,
    /// its best score cleared and its coins replaced by the compensation; then any version other than
    /// the current one is stamped current and both records are saved.
    /// </summary>
    public void CheckVersion()
    {
        if (mExeVersion == FrameLinks.EXE_VERSION) return;
        if (mExeVersion == OLD_EXE_VERSION) MigrateFromFirstVersion();
        mExeVersion = FrameLinks.EXE_VERSION;
        mResVersion = FrameLinks.RES_VERSION;
        Setting.SaveOption();
        Save();
    }

    private void MigrateFromFirstVersion()
    {
        long refund = mCoin <= REFUND_COIN_LIMIT ? mCoin : 0;
        foreach (ArrowData a in mArrowsData.Values)
        {
            TableArrowInfo.Data? row = Tables.FindArrowInfoById(a.id);
            if (row is not null)
            {
                refund += Refund(row.mAdvDamageData, a.damage_level);
                refund += Refund(row.mAdvBounceData, a.bounce_level);
                refund += Refund(row.mAdvLifeTime, a.life_level);
                refund += Refund(row.mAdvLaunchIntervalData, a.interval_level);
            }
            a.damage_level = 1;
            a.bounce_level = 0;
            a.life_level = 0;
            a.interval_level = 0;
        }
        mScore = 0;
        if (refund <= 0) return;

        int paid = Saturating.ToInt(refund);
        long times = ConfigInt("iCompensateTimes");
        int total = Saturating.ToInt(paid * times);
        mCoin = total;
        string formula = Num(paid) + "x" + Num(times) + "=" + Num(total);
        string title = TextLookup(Text.CompensateTitle);
        string content = FormatText(TextLookup(Text.CompensateContent), Num(paid), formula);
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
