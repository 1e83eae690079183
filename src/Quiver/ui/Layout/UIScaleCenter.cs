/*
 * Measures distances in screen pixels through the main UI camera, so scaling follows what is seen
 * rather than world units. Start, Update and the end of a drag run the same Rescale pass, which
 * sets each active item's scale through ScaleAt and tracks the nearest one. When
 * forwardCenterWidget is set, the pass also moves a depth bonus from the previous nearest item to
 * the new one.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>Scales a list's items by their on-screen distance to an anchor and lifts the closest above the rest.</summary>
[TemplateComponent]
public sealed class UIScaleCenter : Component
{
    public delegate void OnDepthChangeCallBack(Transform item, bool forward);

    public Transform? anchorTransform;
    public bool forwardCenterWidget;
    public float normalScaleDistance = 200f;
    public float maxScaleDistance = 10f;
    public float maxScale = 1.2f;
    public float minScale = 1f;
    public Transform? mLastCloseTransform;
    public Transform? closeTransform;
    public int depthChange = 20;
    [NotInTemplate] public OnDepthChangeCallBack? onDepthChange;

    private readonly List<Transform> mItems = new();

    protected override void Start() => Rescale();

    protected override void Update() => Rescale();

    public void OnDragFinished()
    {
        if (enabled) Rescale();
    }

    /// <summary>The scale factor for an item <paramref name="d"/> pixels from the anchor.</summary>
    public float ScaleAt(float d)
    {
        if (d < maxScaleDistance) return maxScale;
        if (d > normalScaleDistance) return minScale;
        // Falls linearly from maxScale to minScale between the two distances. With the defaults, d
        // = 105 is halfway through the 10 to 200 range, giving 1 + 0.5 * 0.2 = 1.1.
        return minScale + (1f - (d - maxScaleDistance) / (normalScaleDistance - maxScaleDistance)) * (maxScale - minScale);
    }

    public void Rescale()
    {
        if (anchorTransform is null || transform.childCount == 0) return;
        var cam = UIHelper.MainUICamera();
        if (cam is null) return;
        UIHelper.OrderedChildren(gameObject, mItems);
        var anchor = cam.WorldToScreenPoint(anchorTransform.position);
        float closest = float.MaxValue;
        foreach (var item in mItems)
        {
            if (!item.gameObject.activeInHierarchy) continue;
            float d = Vector3.Distance(cam.WorldToScreenPoint(item.position), anchor);
            if (d < closest)
            {
                closeTransform = item;
                closest = d;
            }
            float f = ScaleAt(d);
            item.localScale = new Vector3(f, f, f);
            // Sits inside the loop, so the bonus is handed on as nearer items turn up. Each
            // hand-over takes depthChange from the old holder before adding it to the new one,
            // which keeps the sums balanced.
            if (closeTransform != mLastCloseTransform && forwardCenterWidget)
            {
                if (mLastCloseTransform is not null) ChangeDepth(mLastCloseTransform, -depthChange);
                if (closeTransform is not null) ChangeDepth(closeTransform, depthChange);
                mLastCloseTransform = closeTransform;
            }
        }
    }

    private void ChangeDepth(Transform item, int add)
    {
        // The change is relative, so every lift needs a matching call with the opposite sign to
        // restore the depths.
        foreach (var w in item.gameObject.GetComponentsInChildren<UIWidget>(true)) w.depth += add;
        onDepthChange?.Invoke(item, add > 0);
    }
}
