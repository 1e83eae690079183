/*
 * Keeps an end time on the GameTime.realTime clock and derives the remaining seconds from it each
 * frame, writing them to the label. The static Add methods put the component on a label's object
 * and start it from a duration or a Unix end time. Both ways end in Finish, which goes idle and
 * calls finishCb.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>Counts a label down to zero on real time and calls back once when it gets there.</summary>
[TemplateComponent]
public sealed class UITimeCountDown : Component
{
    /// <summary>
    /// -1 means idle: Update then leaves the label alone.
    /// </summary>
    public float endTime = -1f;
    public float countTime;
    public UILabel? label;
    [NotInTemplate] public Action? finishCb;

    protected override void Awake() => label = GetComponent<UILabel>();

    public static UITimeCountDown? AddCountDown(UILabel? label, int countDown)
    {
        var c = Get(label);
        c?.SetCountTime(countDown);
        return c;
    }

    public static UITimeCountDown? AddEndTime(UILabel? label, int endTime)
    {
        var c = Get(label);
        c?.SetEndTime(endTime);
        return c;
    }

    public static UITimeCountDown? AddEndTimeByMilSec(UILabel? label, long endTimeMilSec)
    {
        var c = Get(label);
        // Integer division drops the part second: 1999 ms becomes second 1.
        c?.SetEndTime(endTimeMilSec / 1000);
        return c;
    }

    private static UITimeCountDown? Get(UILabel? label) =>
        label is null || !Exists(label) ? null : label.gameObject.AddAloneComponent<UITimeCountDown>();

    public void SetCountTime(float n)
    {
        countTime = n;
        endTime = n + GameTime.realTime;
        // Finishes inside this call, so finishCb has to be set beforehand to be invoked.
        if (n <= 0f) Finish();
    }

    /// <summary>Counts to the Unix second <paramref name="unixEnd"/>; a moment gone finishes at once.</summary>
    public void SetEndTime(long unixEnd)
    {
        long left = unixEnd - GameTime.GetSecTime();
        countTime = left;
        if (left > 0) endTime = left + GameTime.realTime;
        else Finish();
    }

    public void SetFinishCallback(Action? callback) => finishCb = callback;

    private void Finish()
    {
        // State is cleared before the callback, so a countdown started from within it is not
        // overwritten.
        endTime = -1f;
        countTime = 0f;
        finishCb?.Invoke();
    }

    protected override void Update()
    {
        if (endTime == -1f) return;
        countTime = endTime - GameTime.realTime;
        if (countTime <= 0f) Finish();
        if (label is not null && Exists(label)) label.text = GetCountTimeStr();
    }

    /// <summary>
    /// Rounds up, so 0.2 seconds left still reads 1 and 0 appears only at the end.
    /// </summary>
    public int GetCountTime() => (int)MathF.Ceiling(countTime);

    public string GetCountTimeStr() => GameTime.SecondToString2(GetCountTime());
}
