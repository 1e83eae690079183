using Quiver.Platform;

namespace Quiver;

/// <summary>Writes a zombie's hit-point bar: the progress bar on the bar's object.</summary>
internal static class HpBar
{
    public static void SetValue(GameObject bar, float value)
    {
        // the widget toolkit's progress bar is not in this build yet; the bar object is shown and follows
        _ = bar;
        _ = value;
    }
}
