using System.Numerics;

namespace Quiver.Platform;

/// <summary>An axis-aligned box of widget corners in some object's local space.</summary>
public struct UIBounds
{
    public Vector3 min, max;
    public bool isEmpty;

    public Vector3 size => isEmpty ? Vector3.Zero : max - min;
    public Vector3 center => isEmpty ? Vector3.Zero : (min + max) * 0.5f;

    /// <summary>The box around every enabled widget on <paramref name="content"/> and below it, in <paramref name="relativeTo"/>'s space.</summary>
    public static UIBounds Relative(Transform relativeTo, Transform content)
    {
        var b = new UIBounds { isEmpty = true, min = new Vector3(float.MaxValue), max = new Vector3(float.MinValue) };
        var inv = relativeTo.worldToLocalMatrix;
        Add(ref b, content, inv);
        if (b.isEmpty) { b.min = Vector3.Zero; b.max = Vector3.Zero; }
        return b;
    }

    private static void Add(ref UIBounds b, Transform t, Matrix4x4 inv)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        if (UITools.Live<UIWidget>(go) is { enabled: true } w)
        {
            var c = w.worldCorners;
            for (int i = 0; i < 4; i++)
            {
                var p = Vector3.Transform(c[i], inv);
                b.min = Vector3.Min(b.min, p);
                b.max = Vector3.Max(b.max, p);
            }
            b.isEmpty = false;
        }
        for (int i = 0; i < t.childCount; i++) Add(ref b, t.GetChild(i), inv);
    }
}
