using Quiver.Platform;

namespace Quiver;

/// <summary>Writes a zombie's hit-point bar: the progress bar on the bar's object (or on its "transfer" child).</summary>
internal static class HpBar
{
    public static void SetValue(GameObject bar, float value)
    {
        if (bar.GetComponent<UIProgressBar>() is { } p) p.value = value;
    }
}
