namespace Quiver;

/// <summary>Standard easing curves, evaluated from a start to an end value at a time.</summary>
public static class EaseCurves
{
    public enum EaseType
    {
        linear, easeInQuad, easeOutQuad, easeInOutQuad, easeInCubic, easeOutCubic, easeInOutCubic,
        easeInSine, easeOutSine, easeInOutSine,
    }

    public static float Evaluate(EaseType type, float start, float end, float t) => start + (end - start) * Progress(type, t);

    /// <summary>The progress (0 at the start, 1 at the end) of <paramref name="type"/> at time <paramref name="t"/>.</summary>
    public static float Progress(EaseType type, float t) => type switch
    {
        EaseType.easeInQuad => Easing.InQuad(t),
        EaseType.easeOutQuad => Easing.OutQuad(t),
        EaseType.easeInOutQuad => Easing.InOutQuad(t),
        EaseType.easeInCubic => Easing.InCubic(t),
        EaseType.easeOutCubic => Easing.OutCubic(t),
        EaseType.easeInOutCubic => Easing.InOutCubic(t),
        EaseType.easeInSine => Easing.InSine(t),
        EaseType.easeOutSine => Easing.OutSine(t),
        EaseType.easeInOutSine => Easing.InOutSine(t),
        _ => t,
    };
}
