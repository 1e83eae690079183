/*
 * Holds a breakpoint curve that is checked once on construction and not changed afterwards, then
 * sampled by time through At. Scaled and the factories Constant and Adsr build new curves through
 * the same constructor, so its ordering check covers them too.
 */
namespace Quiver.Content.Audio;

/// <summary>
/// A value over time given by breakpoints (seconds, value), held flat before the first and after the last.
/// Pitch curves interpolate on a log scale so that sweeps sound even.
/// </summary>
public sealed class Curve
{
    private readonly float[] mTimes;
    private readonly float[] mValues;
    private readonly bool mLog;

    public Curve(IReadOnlyList<(float time, float value)> points, bool logarithmic = false)
    {
        if (points.Count == 0) throw new ArgumentException("a curve needs at least one point", nameof(points));
        mTimes = new float[points.Count];
        mValues = new float[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            // Equal times are allowed and make a jump: At returns the earlier value at that exact
            // moment and the later one just after it.
            if (i > 0 && points[i].time < points[i - 1].time) throw new ArgumentException("curve times must not go back", nameof(points));
            mTimes[i] = points[i].time;
            mValues[i] = points[i].value;
        }
        mLog = logarithmic;
    }

    public static Curve Constant(float value) => new(new[] { (0f, value) });

    public float End => mTimes[^1];
    /// <summary>
    /// Checking the breakpoints is enough, since interpolation stays between its two neighbours.
    /// </summary>
    public float Max { get { float m = mValues[0]; foreach (var v in mValues) m = MathF.Max(m, v); return m; } }
    public float Min { get { float m = mValues[0]; foreach (var v in mValues) m = MathF.Min(m, v); return m; } }

    /// <summary>Scales every value (a transposed pitch curve, a louder envelope).</summary>
    public Curve Scaled(float factor)
    {
        var pts = new (float, float)[mTimes.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = (mTimes[i], mValues[i] * factor);
        return new Curve(pts, mLog);
    }

    public float At(float t)
    {
        if (t <= mTimes[0]) return mValues[0];
        int n = mTimes.Length;
        if (t >= mTimes[n - 1]) return mValues[n - 1];
        int i = 1;
        while (mTimes[i] < t) i++;
        float t0 = mTimes[i - 1], t1 = mTimes[i];
        float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
        float a = mValues[i - 1], b = mValues[i];
        // A ratio needs both ends above zero; otherwise the segment falls back to linear. Halfway
        // from 200 to 800 this gives 400, not 500.
        if (mLog && a > 0f && b > 0f) return a * MathF.Pow(b / a, u);
        return a + (b - a) * u;
    }

    /// <summary>An attack-decay-sustain-release envelope for a note held <paramref name="gate"/> seconds.</summary>
    public static Curve Adsr(float attack, float decay, float sustain, float release, float gate)
    {
        // The minimum attack keeps the division below from hitting zero, and both minimums stop
        // the level from jumping.
        attack = MathF.Max(attack, 0.001f);
        release = MathF.Max(release, 0.005f);
        var pts = new List<(float, float)> { (0f, 0f) };
        if (gate <= attack)
        {
            // A note shorter than its attack releases from the level it reached: gate 0.05 with
            // attack 0.1 peaks at 0.5.
            float peak = gate / attack;
            pts.Add((gate, peak));
            pts.Add((gate + release, 0f));
        }
        else if (gate <= attack + decay)
        {
            // The gate ends during the decay, so release starts from the level in between: attack
            // 0.01, decay 0.2, sustain 0.7 and gate 0.11 give 0.85.
            float level = 1f + (sustain - 1f) * (gate - attack) / MathF.Max(decay, 1e-4f);
            pts.Add((attack, 1f));
            pts.Add((gate, level));
            pts.Add((gate + release, 0f));
        }
        else
        {
            pts.Add((attack, 1f));
            pts.Add((attack + decay, sustain));
            pts.Add((gate, sustain));
            pts.Add((gate + release, 0f));
        }
        return new Curve(pts);
    }
}
