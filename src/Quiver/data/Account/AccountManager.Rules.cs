namespace Quiver;

public sealed partial class AccountManager
{
    /// <summary>
    /// Pause and quit stamp the leave time once (the first leave counts) and save; resume works out the
    /// offline income. The loop calls this on window focus loss, minimise and close, and on restore.
    /// </summary>
    public void OnApplicationPauseOrQuit(bool pause) => OfflineGain.OnPauseOrQuit(this, pause);

    /// <summary>Adds the income of the time since the leave stamp to <see cref="mOfflineGain"/> and clears the stamp (<see cref="OfflineGain"/>).</summary>
    internal void CalculateOfflineGain() => OfflineGain.Calculate(this);

    public void AddCoin(int _add, bool _save)
    {
        mCoin = Saturating.Add(mCoin, _add);
        if (_save) Save();
    }

    public void UpdateNewScore(uint _score, bool _save)
    {
        if (mScore >= _score) return;
        mScore = _score;
        if (_save) Save();
    }

    public void AddTotalKillNum(int _score, bool _save)
    {
        if (_score <= 0) return;
        mTotalKilled = Saturating.Add(mTotalKilled, _score);
        if (_save) Save();
    }

    public void SetDay(int day)
    {
        mDay = day;
        Save();
    }

    public void SetHighestDay(int day)
    {
        mHighestDay = day;
        Save();
    }

    /// <summary>The arrow in use; only an owned arrow other than the current one is taken (and saved).</summary>
    public int CurrentArrowId
    {
        get => mCurArrowId;
        set
        {
            if (value == mCurArrowId || !mArrowsData.ContainsKey(value)) return;
            mCurArrowId = value;
            Save();
        }
    }

    public bool IsGuideFinish
    {
        get => isGuideFinish;
        set
        {
            isGuideFinish = value;
            Save();
        }
    }

    /// <summary>Adds charges to a tool (made when new) and saves. The cap is the caller's to check.</summary>
    public ToolData GainTool(int _id, int _num)
    {
        if (!mToolsData.TryGetValue(_id, out ToolData? tool))
        {
            tool = new ToolData { id = _id };
            mToolsData.Add(_id, tool);
        }
        tool.num = Saturating.Add(tool.num, _num);
        mTotalToolNum = Saturating.Add(mTotalToolNum, _num);
        Save();
        return tool;
    }

    /// <summary>Takes charges from an owned tool; false when it is not owned or has too few. A tool at 0 stays owned.</summary>
    public bool UseTool(int _id, int _num)
    {
        if (!mToolsData.TryGetValue(_id, out ToolData? tool) || tool.num < _num) return false;
        tool.num = Saturating.Add(tool.num, -(long)_num);
        Save();
        mTotalToolNum = Saturating.Add(mTotalToolNum, -(long)_num);
        return true;
    }

    public int GetAllToolNum() => mTotalToolNum;

    public int GetMaxToolNum() => mMaxToolNum;

    public int GetWatchAdCountById(int _id) => mWatchAdCount.TryGetValue(_id, out int n) ? n : 0;

    public void AddWatchAdCountById(int _id)
    {
        mWatchAdCount[_id] = Saturating.Add(GetWatchAdCountById(_id), 1);
        Save();
    }
}
