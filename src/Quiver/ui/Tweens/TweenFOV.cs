/*
 * Runs a camera's field of view from its present value to a target, with reads and writes going
 * through the camera that cachedCamera finds.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>Tweens the field of view of the object's camera.</summary>
[TemplateComponent]
public sealed class TweenFOV : UITweener
{
    public float from = 45f;
    public float to = 45f;

    private Camera? mCam;

    /// <summary>
    /// A miss is not remembered: while there is no camera each access looks again, reads give 0 and
    /// writes do nothing.
    /// </summary>
    public Camera? cachedCamera => mCam ??= GetComponent<Camera>();

    public float value
    {
        get => cachedCamera?.fieldOfView ?? 0f;
        set
        {
            if (cachedCamera is { } cam) cam.fieldOfView = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * factor;

    public static TweenFOV? Begin(GameObject go, float duration, float to)
    {
        var c = Begin<TweenFOV>(go, duration);
        if (c is null) return null;
        c.from = c.value;
        c.to = to;
        return Ready(c, duration);
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
