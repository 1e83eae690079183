using Quiver.Platform;

namespace Quiver;

public sealed partial class MenuManager
{
    /// <summary>A bar that runs round <paramref name="over01"/> times at one speed; one controller per segment, each on its own delay.</summary>
    public void AddProgressBarAnim(UIProgressBar? pgb, float from, float to, int over01, float totalTime, float delay)
    {
        if (over01 == 0)
        {
            UIAnimManager.AddUIProgressBarAnim(pgb, from, to, totalTime, delay, false);
            return;
        }
        foreach (var s in UILaps.Segments(from, to, over01, totalTime))
        {
            UIAnimManager.AddUIProgressBarAnim(pgb, s.start, s.end, s.time, delay, true);
            delay += s.time;
        }
    }

    /// <summary>A level label that shows <paramref name="fromLevel"/> and steps by one as each lap of the matching bar ends.</summary>
    public void AddLevelNumAnim(UILabel? label, int fromLevel, float from, float to, int over01, float totalTime, float delay)
    {
        if (EngineObject.Exists(label)) label!.text = UINumberText.Format(fromLevel);
        if (over01 == 0) return;
        int step = over01 > 0 ? 1 : -1;
        var segments = UILaps.Segments(from, to, over01, totalTime);
        for (int i = 0; i < segments.Count - 1; i++)
        {
            delay += segments[i].time;
            UIAnimManager.AddUITextTimer(label, UINumberText.Format(unchecked(fromLevel + step * (i + 1))), delay, true);
        }
    }
}
