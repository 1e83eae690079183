using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The hit-point bar over a zombie or an ally: a copy of the battle's bar template under its bar root,
/// following its owner, with a progress bar on the bar's object and a second on its "transfer" child.
/// </summary>
internal static class HpBar
{
    public const string TransferChild = "transfer";

    /// <summary>A new bar following <paramref name="target"/> at <paramref name="height"/>; none without the battle's template or root.</summary>
    public static GameObject? Make(Transform target, float height)
    {
        var demo = ArcherDemo.instance;
        if (demo is null || demo.hpBarPrefab is null || !EngineObject.Exists(demo.hpBarRoot)) return null;
        var bar = EngineObject.Instantiate(demo.hpBarPrefab, demo.hpBarRoot);
        if (bar is null) return null;
        bar.SetActive(true);
        bar.AddAloneComponent<AlwaysFollow>().SetTarget(target, new Vector3(0f, height, 0f));
        return bar;
    }

    /// <summary>Shows <paramref name="value"/> on the bar and, when given, <paramref name="transfer"/> on its "transfer" child.</summary>
    public static void Show(GameObject bar, float value, float? transfer)
    {
        SetValue(bar, value);
        if (transfer is { } t && bar.transform.FindDeep(TransferChild) is { } child) SetValue(child.gameObject, t);
    }

    private static void SetValue(GameObject bar, float value)
    {
        if (bar.GetComponent<UIProgressBar>() is { } p) p.value = value;
    }
}
