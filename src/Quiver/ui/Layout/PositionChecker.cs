/*
 * Start looks the child up by name when none is assigned and records the depths of the widgets on
 * its direct children. Update then compares this object's world z with both thresholds every
 * frame. Depths are set from the recorded values rather than from the current ones, so a lift that
 * lasts many frames does not add up.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>Shows a child and lifts the depth of its widgets by the object's world z against two thresholds.</summary>
[TemplateComponent]
public sealed class PositionChecker : Component
{
    public float mEdgeZ;
    public bool mGreaterThan;
    public float mEdgeZ2;
    public bool mGreaterThan2;
    public string? mChildName;
    public Transform? mChild;

    private readonly List<UIWidget> mUIWgList = new();
    private readonly Dictionary<UIWidget, int> mUIWgOldDepthDict = new();

    protected override void Start()
    {
        if (mChild is null && !string.IsNullOrEmpty(mChildName)) mChild = transform.Find(mChildName);
        if (mUIWgList.Count != 0 || mChild is null) return;
        foreach (var c in mChild.Children)
        {
            var w = c.GetComponent<UIWidget>();
            if (w is null) continue;
            mUIWgList.Add(w);
            mUIWgOldDepthDict[w] = w.depth;
        }
    }

    protected override void Update()
    {
        if (mChild is null) return;
        float z = transform.position.Z;
        // With mGreaterThan set the child shows at or below mEdgeZ, otherwise strictly above it:
        // at an edge of 2, z = 2 shows it only with the flag set.
        mChild.gameObject.SetActive(mGreaterThan ? z <= mEdgeZ : z > mEdgeZ);
        bool lift = mGreaterThan2 ? z >= mEdgeZ2 : z < mEdgeZ2;
        foreach (var w in mUIWgList)
        {
            if (!Exists(w)) continue;
            int old = mUIWgOldDepthDict[w];
            w.depth = lift ? old + 10 : old;
        }
    }

    public void DebugPosition() => EngineLog.Info(name + " z = " + transform.position.Z.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
