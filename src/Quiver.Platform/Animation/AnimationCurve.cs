namespace Quiver.Platform;

/// <summary>One key of a curve: a value at a time with the slopes on either side (Hermite tangents).</summary>
public struct Keyframe
{
    public float time, value, inTangent, outTangent;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// A scalar curve of keys evaluated by cubic Hermite interpolation between neighbouring keys.
/// Before the first key it holds the first value, after the last key the last value.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] mKeys;

    public AnimationCurve(params Keyframe[] keys)
    {
        mKeys = Array.Empty<Keyframe>();
        this.keys = keys;
    }

    /// <summary>A copy of the keys; setting sorts nothing and rejects keys whose time goes backwards.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])mKeys.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            for (int i = 0; i < value.Length; i++)
            {
                if (!float.IsFinite(value[i].time) || !float.IsFinite(value[i].value))
                    throw new ArgumentException($"key {i} has a time or value that is not a finite number", nameof(value));
                if (i > 0 && value[i].time < value[i - 1].time)
                    throw new ArgumentException($"key {i} at {value[i].time} comes before key {i - 1} at {value[i - 1].time}; keys must be in time order", nameof(value));
            }
            mKeys = (Keyframe[])value.Clone();
        }
    }

    public int length => mKeys.Length;
    public Keyframe this[int index] => mKeys[index];

    /// <summary>Time of the last key, or 0 without keys.</summary>
    public float EndTime => mKeys.Length == 0 ? 0f : mKeys[^1].time;

    /// <summary>A curve through the points with straight segments between them.</summary>
    public static AnimationCurve Linear(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) keys[i] = new Keyframe(points[i].time, points[i].value);
        var curve = new AnimationCurve(keys);
        curve.SetLinearTangents();
        return curve;
    }

    /// <summary>A curve through the points with smooth (Catmull-Rom) tangents and flat ends.</summary>
    public static AnimationCurve Smooth(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) keys[i] = new Keyframe(points[i].time, points[i].value);
        var curve = new AnimationCurve(keys);
        curve.SetSmoothTangents();
        return curve;
    }

    public static AnimationCurve Constant(float time0, float time1, float value) => Linear((time0, value), (time1, value));

    /// <summary>Sets every tangent to the slope of its segment, so the curve runs straight from key to key.</summary>
    public void SetLinearTangents()
    {
        var k = mKeys;
        for (int i = 0; i < k.Length; i++)
        {
            k[i].inTangent = i > 0 ? Slope(k[i - 1], k[i]) : 0f;
            k[i].outTangent = i < k.Length - 1 ? Slope(k[i], k[i + 1]) : 0f;
        }
    }

    /// <summary>Sets inner tangents to the slope between the neighbours and the end tangents flat.</summary>
    public void SetSmoothTangents()
    {
        var k = mKeys;
        for (int i = 0; i < k.Length; i++)
        {
            float t = 0f;
            if (i > 0 && i < k.Length - 1) t = Slope(k[i - 1], k[i + 1]);
            k[i].inTangent = t;
            k[i].outTangent = t;
        }
    }

    private static float Slope(in Keyframe a, in Keyframe b)
    {
        float dt = b.time - a.time;
        float slope = dt > 1e-9f ? (b.value - a.value) / dt : 0f;
        return float.IsFinite(slope) ? slope : 0f;
    }

    public float Evaluate(float time)
    {
        var k = mKeys;
        if (k.Length == 0) return 0f;
        if (time <= k[0].time || k.Length == 1) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;

        // last key at or before time
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[hi];
        float dt = b.time - a.time;
        if (dt <= 1e-9f) return b.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        float v = h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
        // extreme keys or tangents can overflow; a pose never receives a number that is not finite
        if (float.IsFinite(v)) return v;
        float straight = a.value + (b.value - a.value) * s;
        return float.IsFinite(straight) ? straight : a.value;
    }
}
