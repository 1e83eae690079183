/*
 * Zooms an orthographic camera by blending its size from the value it has when Begin runs to a
 * target.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>Tweens the orthographic size of the object's camera.</summary>
[TemplateComponent]
public sealed class TweenOrthoSize : UITweener
{
    public float from = 1f;
    public float to = 1f;

    private Camera? mCam;

    public Camera? cachedCamera => mCam ??= GetComponent<Camera>();

    public float value
    {
        get => cachedCamera?.orthographicSize ?? 0f;
        set
        {
            if (cachedCamera is { } cam) cam.orthographicSize = value;
        }
    }

    /// <summary>
    /// The weights sum to 1: from 2 to 6, a factor of 0.25 gives 1.5 + 1.5 = 3.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public static TweenOrthoSize? Begin(GameObject go, float duration, float to)
    {
        var c = Begin<TweenOrthoSize>(go, duration);
        if (c is null) return null;
        c.from = c.value;
        // Must be set before Ready, which samples the end value at once when duration is 0 or
        // less.
        c.to = to;
        return Ready(c, duration);
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
