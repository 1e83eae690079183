using Quiver.Platform;

namespace Quiver;

/// <summary>The leave stamp and the coins earned while away.</summary>
internal static class OfflineGain
{
    private const int OFFLINE_MIN_SECONDS = 3600;

    /// <summary>Pause and quit stamp the leave time once (the first leave counts) and save; resume works out the income.</summary>
    public static void OnPauseOrQuit(AccountManager a, bool pause)
    {
        if (!pause)
        {
            Calculate(a);
            return;
        }
        if (a.mLastOfflineTime != 0) return;
        a.mLastOfflineTime = a.NowSeconds;
        a.Save();
    }

    /// <summary>
    /// Adds the income of the time since the leave stamp to the account's pending gain and clears the stamp
    /// (not saved here). Pays only after an hour away and never on day 1. Time stays 64-bit throughout.
    /// </summary>
    public static void Calculate(AccountManager a)
    {
        if (a.mLastOfflineTime <= 0) return;
        long seconds = a.NowSeconds - a.mLastOfflineTime;
        if (seconds >= OFFLINE_MIN_SECONDS && a.mDay > 1)
        {
            long times = a.ConfigInt("iOfflineTimes");
            long hours = Math.Min(a.ConfigInt("iMaxOfflineHours"), seconds / 3600);
            IReadOnlyList<WaveData>? waves = a.Tables.FindWaveInfo(a.mDay);
            if (waves is { Count: > 0 })
            {
                int min = waves[0].mCoinDropMin, max = waves[0].mCoinDropMax;
                long coins = a.Random?.Range(min, max) ?? EngineRandom.Range(min, max);
                long gain = Math.Clamp(times * hours, int.MinValue, int.MaxValue) * coins;
                a.mOfflineGain = Saturating.Add(a.mOfflineGain, gain);
            }
        }
        a.mLastOfflineTime = 0;
    }
}
