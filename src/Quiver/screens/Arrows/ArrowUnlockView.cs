namespace Quiver;

/// <summary>
/// What the arrow screen shows for an arrow the player does not own: which unlock controls, and for the day,
/// kill and video conditions the condition text, "have/need" and the bar.
/// </summary>
public readonly record struct ArrowUnlockView(
    bool showLock, bool showUnlock, bool showByCoin, bool showByAds, bool showProgress, bool showMoney,
    int conditionText, int cost, int have, float fraction)
{
    /// <summary>The "new" marker shows exactly when the free unlock button does.</summary>
    public bool showNewTip => showUnlock;

    public string progressText => ArrowAttributes.Number(have) + "/" + ArrowAttributes.Number(cost);

    /// <summary>The view of <paramref name="row"/> for a player at these counts.</summary>
    public static ArrowUnlockView For(TableArrowInfo.Data row, int highestDay, uint totalKills, int watchedVideos)
    {
        int k = row.mUnlockCost;
        switch (row.mUnlockCondition)
        {
            case TableArrowInfo.UnlockCondition_Coin:
                return new(false, false, true, false, false, true, 0, k, 0, 0f);
            case TableArrowInfo.UnlockCondition_Advertise:
                return Progress(watchedVideos < k, false, watchedVideos >= k, Text.LockByAds, k, watchedVideos);
            case TableArrowInfo.UnlockCondition_NewDay:
                return Progress(false, k >= highestDay, k < highestDay, Text.LockByDay, k, highestDay - 1);
            case TableArrowInfo.UnlockCondition_KillTotal:
                int kills = (int)Math.Min(totalKills, int.MaxValue);
                bool open = k < 0 || kills >= k;
                return Progress(false, !open, open, Text.LockByTotal, k, kills);
            default:
                return new(false, true, false, false, false, false, 0, k, 0, 0f);
        }
    }

    private static ArrowUnlockView Progress(bool ads, bool locked, bool unlock, int text, int need, int have) =>
        new(locked, unlock, false, ads, true, false, text, need, have, Fraction(have, need));

    /// <summary>have / need within 0..1; a need of 0 or less is complete.</summary>
    public static float Fraction(int have, int need) => need <= 0 ? 1f : Math.Clamp((float)have / need, 0f, 1f);
}
