/*
 * Runs one row of the wave table, from choosing its zombies to timing their arrival and rolling
 * their loot. OnInit must come first: it expands the row's text into a list of zombie ids and
 * primes the timers. OnUpdate then advances the spawn interval and the usable front part of that
 * list, creates zombies through SpawnEnemy and raises isFinished when the duration is over.
 * DropFromEnemy is called separately for a zombie and shares only the row and the tool counter
 * with the rest.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>One running wave row: its zombie mix, spawn interval and range over time, and its drops.</summary>
public sealed class OneWaveData
{
    public int id;
    public WaveData tableData;
    /// <summary>
    /// Order matters, because zombieGenRange opens this list from the front. An id listed twice is
    /// drawn twice as often.
    /// </summary>
    public List<int> mWaveZombieIds = new();
    public float totalTimer;
    public float intervalTimer;
    public float intervalChangeTimer;
    public float curInterval;
    public float curSpeedScale, curHp, curScale;
    public int dropToolNum;
    public int zombieGenRange;
    public float zombieGenTime;
    public bool isFinished;

    public OneWaveData(int id, WaveData tableData)
    {
        this.id = id;
        this.tableData = tableData;
    }

    public void OnInit()
    {
        mWaveZombieIds.Clear();
        var groups = TableDataManager.instance.FindZombieInfo().mDataByGroup;
        // Entries are split by semicolons and are either a zombie id or group:count. "5;2:3" adds
        // zombie 5 and then three different members of group 2. Entries that do not parse and
        // unknown groups are skipped.
        foreach (var entry in tableData.mProb.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int colon = entry.IndexOf(':');
            if (colon < 0)
            {
                if (int.TryParse(entry, out int zid)) mWaveZombieIds.Add(zid);
                continue;
            }
            if (!int.TryParse(entry.AsSpan(0, colon), out int group) || !int.TryParse(entry.AsSpan(colon + 1), out int count)) continue;
            if (!groups.TryGetValue(group, out var members)) continue;
            int m = members.Count;
            // A count of zero or less, or one that reaches the group's size, takes the whole group
            // in table order instead of a draw.
            if (count > 0 && count < m)
            {
                var ids = new int[m];
                for (int i = 0; i < m; i++) ids[i] = members[i].mId;
                int n = m;
                for (int k = 0; k < count; k++)
                {
                    // Draws without repeats: the taken id is swapped behind the shrinking end n.
                    // From 11, 12, 13 a first draw of index 0 takes 11 and leaves 13, 12 for the
                    // next draw.
                    int i = EngineRandom.Range(0, n);
                    int taken = ids[i];
                    n--;
                    ids[i] = ids[n];
                    ids[n] = taken;
                    mWaveZombieIds.Add(taken);
                }
            }
            else
            {
                foreach (var row in members) mWaveZombieIds.Add(row.mId);
            }
        }
        totalTimer = 0f;
        intervalChangeTimer = 0f;
        // The spawn timer starts full, so the first zombie comes with the first update instead of
        // one interval later.
        curInterval = intervalTimer = tableData.fSpawnIntervalMax;
        curSpeedScale = tableData.fSpeedScale;
        curHp = tableData.fHp;
        curScale = tableData.fScale;
        zombieGenTime = 0f;
        // With an increase time the wave starts with only the first mBeginNum ids, capped at the
        // list's length; otherwise the whole list is open at once.
        zombieGenRange = tableData.fIncreaseTime != 0f ? Math.Min(tableData.mBeginNum, mWaveZombieIds.Count) : mWaveZombieIds.Count;
    }

    public void OnUpdate(float dt)
    {
        var row = tableData;
        totalTimer += dt;
        if (row.fSpawnIntervalChangeTime > 0f)
        {
            intervalChangeTimer += dt;
            // The interval slides from the maximum to the minimum: from 4 to 1 over 10 seconds it
            // is 2.5 after 5 seconds, and it stays at 1 from the tenth on.
            curInterval = intervalChangeTimer < row.fSpawnIntervalChangeTime
                ? BattleMath.Lerp(row.fSpawnIntervalMax, row.fSpawnIntervalMin, intervalChangeTimer / row.fSpawnIntervalChangeTime)
                : row.fSpawnIntervalMin;
        }
        else curInterval = row.fSpawnIntervalMin;

        if (row.fIncreaseTime > 0f)
        {
            int count = mWaveZombieIds.Count;
            int before = zombieGenRange;
            zombieGenTime += dt;
            zombieGenRange = zombieGenTime < row.fIncreaseTime
                ? Math.Min((int)BattleMath.Lerp(row.mBeginNum, count, zombieGenTime / row.fIncreaseTime), count)
                : count;
            if (zombieGenRange != before) DebugUtils.Log("zombieGenRange:" + zombieGenRange + "  " + zombieGenTime);
        }

        intervalTimer += dt;
        if (intervalTimer >= curInterval)
        {
            SpawnEnemy();
            // Subtracting keeps the overshoot, so the average rate does not depend on the frame
            // rate. One call spawns at most one zombie, and any backlog is worked off in the
            // following updates.
            intervalTimer -= curInterval;
        }
        // A negative duration never finishes by itself. The flag does not stop spawning; that ends
        // only when OnUpdate is no longer called.
        if (row.mDuration >= 0 && totalTimer >= row.mDuration) isFinished = true;
    }

    private void SpawnEnemy()
    {
        if (mWaveZombieIds.Count == 0) return;
        // A range of zero still spawns, using the first id only.
        int index = zombieGenRange > 0 ? EngineRandom.Range(0, zombieGenRange) : 0;
        var zrow = TableDataManager.instance.FindZombieInfoById(mWaveZombieIds[index]);
        // An id without a table row spawns nothing, yet its interval is used up.
        if (zrow is null) return;
        var demo = ArcherDemo.instance;
        var target = demo?.GetEnemyTargetPosition() ?? System.Numerics.Vector3.Zero;
        var e = EnemyBase.CreateByEnemyData(zrow, curSpeedScale, curHp, target, id, curScale);
        demo?.EnemyOnCreate(e);
    }

    /// <summary>The two drop rolls of a zombie of this wave: a tool, then coins.</summary>
    public void DropFromEnemy(EnemyBase _enemy)
    {
        var row = tableData;
        var demo = ArcherDemo.instance;
        bool endless = demo?.isEndlessMode ?? false;
        var account = AccountManager.instance;
        // A tool needs a positive chance and room under the wave's cap, where -1 means no cap.
        // Outside endless mode the account must also have room for another tool.
        if (row.mToolDropProb > 0f && (dropToolNum < row.mToopDropMax || row.mToopDropMax == -1)
            && (endless || account.GetAllToolNum() < account.GetMaxToolNum()))
        {
            float r = EngineRandom.Range(0f, 100f);
            var toolIds = TableDataManager.instance.FindToolInfo().mToolIds;
            // Chances are percentages: a value of 25 succeeds for rolls from 0 up to, but not
            // including, 25.
            if (r < row.mToolDropProb && toolIds.Count > 0)
            {
                int toolId = toolIds[EngineRandom.Range(0, toolIds.Count)];
                // the account first: a drop without a battle screen joins the battle at once and reads its charges
                if (!endless) account.GainTool(toolId, 1);
                demo?.ShowDropTool(toolId, _enemy);
                dropToolNum++;
            }
        }
        float r2 = EngineRandom.Range(0f, 100f);
        if (r2 < row.mCoinDropProb)
        {
            // The upper bound is exclusive, as in the index draws above: 1 and 4 give 1, 2 or 3
            // coins. A maximum not above the minimum gives exactly the minimum.
            int n = row.mCoinDropMax > row.mCoinDropMin ? EngineRandom.Range(row.mCoinDropMin, row.mCoinDropMax) : row.mCoinDropMin;
            if (n >= 1) demo?.ShowDropCoin(n, _enemy);
        }
    }
}
