namespace Quiver;

/// <summary>
/// The segments of a bar that runs round: <c>over01</c> &gt; 0 passes the end forwards that many times
/// (from → 1, then 0 → 1 again, then 0 → to), &lt; 0 backwards (from → 0, 1 → 0 again, 1 → to); each
/// segment gets its share of the total time so the bar keeps one speed.
/// </summary>
public static class UILaps
{
    public readonly record struct Segment(float start, float end, float time);

    public static List<Segment> Segments(float from, float to, int over01, float totalTime)
    {
        var list = new List<Segment>();
        if (over01 == 0)
        {
            list.Add(new Segment(from, to, totalTime));
            return list;
        }
        bool forward = over01 > 0;
        int laps = forward ? over01 : -(long)over01 > int.MaxValue ? int.MaxValue : -over01;
        float first = forward ? 1f : 0f, again = forward ? 0f : 1f;
        float span = forward ? (1f - from) + (laps - 1) + to : from + (laps - 1) + (1f - to);
        float perUnit = span > 0f ? totalTime / span : 0f;
        list.Add(new Segment(from, first, perUnit * MathF.Abs(first - from)));
        for (int i = 0; i < laps - 1; i++) list.Add(new Segment(again, first, perUnit));
        list.Add(new Segment(again, to, perUnit * MathF.Abs(to - again)));
        return list;
    }
}
