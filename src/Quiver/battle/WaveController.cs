/*
 * Turns the day's wave rows into OneWaveData objects and runs them on one timer. OnInit must come
 * before OnUpdate, as the constructor only stores the rows. OnUpdate starts the rows that are due,
 * steps the active waves and counts those that end.
 */
namespace Quiver;

/// <summary>
/// The battle's wave scheduler: starts each row at its second, runs the started waves, reports the day's
/// progress and when every wave is over, and rolls each dead zombie's drops through its wave.
/// </summary>
public sealed class WaveController
{
    public int id;
    public List<WaveData>? waveDataList;
    private List<OneWaveData> mWaveDatas = new();
    private Dictionary<int, OneWaveData> mWaveDataDic = new();
    private List<OneWaveData> mActiveWaves = new();
    private int curWave = -1;
    private float totalTimer;
    private int finishedWaves;
    private bool isFinished;
    private float dayTime = 1f;

    public WaveController(int id, List<WaveData>? waveDataList)
    {
        this.id = id;
        this.waveDataList = waveDataList;
    }

    public float DayTime => dayTime;

    public void OnInit()
    {
        mWaveDatas = new List<OneWaveData>();
        mWaveDataDic = new Dictionary<int, OneWaveData>();
        mActiveWaves = new List<OneWaveData>();
        dayTime = 1f;
        if (waveDataList is not null)
        {
            foreach (var row in waveDataList)
            {
                var w = new OneWaveData(row.mId, row);
                w.OnInit();
                mWaveDatas.Add(w);
                // If two rows share an id, both run, but drops go through the later one.
                mWaveDataDic[row.mId] = w;
                // The day lasts until the latest row end: rows of 0 + 30 and 20 + 25 give 45.
                // Starting from 1 keeps GetProgress from dividing by zero.
                dayTime = MathF.Max(dayTime, row.mTime + row.mDuration);
            }
        }
        curWave = -1;
        totalTimer = 0f;
        finishedWaves = 0;
        isFinished = false;
    }

    public void OnUpdate(float _dt)
    {
        totalTimer += _dt;
        // A long step can start several rows. The walk stops at the first row not yet due, so rows
        // must be in order of time.
        while (curWave + 1 < mWaveDatas.Count && totalTimer >= mWaveDatas[curWave + 1].tableData.mTime)
        {
            curWave++;
            var w = mWaveDatas[curWave];
            mActiveWaves.Insert(0, w);
            DebugUtils.Log("Start Endless Wave ID:" + w.id);
        }
        // Backwards, so that removing a finished wave skips none; waves started above get this
        // step too.
        for (int i = mActiveWaves.Count - 1; i >= 0; i--)
        {
            var w = mActiveWaves[i];
            w.OnUpdate(_dt);
            if (!w.isFinished) continue;
            mActiveWaves.RemoveAt(i);
            finishedWaves++;
            if (finishedWaves == mWaveDatas.Count) isFinished = true;
        }
    }

    public float GetProgress() => Math.Clamp(totalTimer / dayTime, 0f, 1f);

    public bool IsFinished() => isFinished;

    public void SetTimer(float _timer) => totalTimer = _timer;

    /// <summary>
    /// The next row to start is the one after this index; -1 means none has started.
    /// </summary>
    public void SetCurWave(int _wave) => curWave = _wave;

    public void DropFromEnemy(EnemyBase _enemy)
    {
        // Zombies with a wave id of zero or less belong to no wave and drop nothing here.
        if (_enemy is null || !Quiver.Platform.EngineObject.Exists(_enemy) || _enemy.WaveId <= 0) return;
        if (mWaveDataDic.TryGetValue(_enemy.WaveId, out var w)) w.DropFromEnemy(_enemy);
    }
}
