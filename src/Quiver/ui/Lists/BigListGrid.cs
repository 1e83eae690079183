/*
 * Gathers the child transforms, optionally filters and sorts them, then assigns their positions
 * line by line. Reposition is the full pass: it looks up the panel on first use, places the
 * children, constrains them to the panel if asked and raises onReposition. AddChild and
 * RemoveChild run only the placing step, ResetPosition, which lays out from cell (0, 0) and then
 * shifts everything for pivots other than TopLeft.
 */
using System.Globalization;
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The grid of a <see cref="BigListWrapper"/>: places the children in lines of <see cref="maxPerLine"/>, steps of
/// <see cref="cellWidth"/> and <see cref="cellHeight"/> (negative: downwards), aligned by <see cref="pivot"/>,
/// optionally springing them to their places. It lays out only when asked.
/// </summary>
[TemplateComponent]
public class BigListGrid : Component
{
    public enum Arrangement { Horizontal = 0, Vertical = 1 }
    public enum Sorting { None = 0, Alphabetic = 1, Horizontal = 2, Vertical = 3, Custom = 4 }

    public Arrangement arrangement = Arrangement.Horizontal;
    public Sorting sorting = Sorting.None;
    public UIWidget.Pivot pivot = UIWidget.Pivot.TopLeft;
    public int _maxPerLine = 1;
    public float cellWidth = 200f;
    public float cellHeight = -200f;
    public bool animateSmoothly;
    public bool hideInactive;
    public bool keepWithinPanel;
    public Action? onReposition;
    public Comparison<Transform>? onCustomSort;
    /// <summary>
    /// One-shot request: the next Reposition clears it and, if no sorting is chosen, switches to
    /// Alphabetic for good.
    /// </summary>
    public bool sorted;

    protected bool mReposition;
    protected UIPanel? mPanel;
    protected bool mInitDone;

    private static readonly Comparison<Transform> ByName =
        static (a, b) => CultureInfo.CurrentCulture.CompareInfo.Compare(a.name, b.name, CompareOptions.None);
    private static readonly Comparison<Transform> ByX = static (a, b) => a.localPosition.X.CompareTo(b.localPosition.X);
    /// <summary>
    /// Operands are swapped so that the highest y comes first, giving top-to-bottom order.
    /// </summary>
    private static readonly Comparison<Transform> ByYDown = static (a, b) => b.localPosition.Y.CompareTo(a.localPosition.Y);

    public int maxPerLine
    {
        get
        {
            if (_maxPerLine <= 0) _maxPerLine = 1;
            return _maxPerLine;
        }
        set => _maxPerLine = Math.Max(1, value);
    }

    /// <summary>
    /// The direction in which neighbours within a line run, opposite to arrangement: under
    /// Horizontal, ResetPosition steps by cellHeight inside a line and by cellWidth from line to
    /// line.
    /// </summary>
    public Arrangement RealArrangement => arrangement == Arrangement.Horizontal ? Arrangement.Vertical : Arrangement.Horizontal;

    public bool repositionNow
    {
        set
        {
            if (!value) return;
            mReposition = true;
            enabled = true;
        }
    }

    /// <summary>
    /// Builds a new list on each call, so callers may change it without touching the hierarchy.
    /// List.Sort is not stable, so children that compare equal can swap places.
    /// </summary>
    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (hideInactive && !c.gameObject.activeSelf) continue;
            list.Add(c);
        }
        switch (sorting)
        {
            case Sorting.None: break;
            case Sorting.Alphabetic: list.Sort(ByName); break;
            case Sorting.Horizontal: list.Sort(ByX); break;
            case Sorting.Vertical: list.Sort(ByYDown); break;
            default:
                if (onCustomSort is not null) list.Sort(onCustomSort);
                else Sort(list);
                break;
        }
        return list;
    }

    public Transform? GetChild(int index)
    {
        var list = GetChildList();
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    public int GetIndex(Transform trans) => GetChildList().IndexOf(trans);

    public void AddChild(Transform trans) => AddChild(trans, false);

    public void AddChild(Transform trans, bool sort)
    {
        if (trans is null) return;
        trans.SetParent(transform, false);
        ResetPosition(GetChildList());
    }

    /// <summary>
    /// Closes the gap by laying out the others without t, but leaves t parented here; later calls
    /// to GetChildList still find it until the caller detaches it, or deactivates it under
    /// hideInactive.
    /// </summary>
    public bool RemoveChild(Transform t)
    {
        var list = GetChildList();
        if (!list.Remove(t)) return false;
        ResetPosition(list);
        return true;
    }

    public virtual void Init()
    {
        mInitDone = true;
        mPanel = UITools.FindInParents<UIPanel>(gameObject);
    }

    protected virtual void Sort(List<Transform> list) { }

    public virtual void Reposition()
    {
        // Init waits for an active hierarchy; until it has run mPanel is null and
        // ConstrainWithinPanel does nothing.
        if (!mInitDone && gameObject.activeInHierarchy) Init();
        if (sorted)
        {
            sorted = false;
            if (sorting == Sorting.None) sorting = Sorting.Alphabetic;
        }
        ResetPosition(GetChildList());
        if (keepWithinPanel) ConstrainWithinPanel();
        onReposition?.Invoke();
    }

    public void ConstrainWithinPanel()
    {
        if (mPanel is null) return;
        UIScrollView.ConstrainWithin(mPanel, transform, true);
    }

    protected virtual void ResetPosition(List<Transform> list)
    {
        mReposition = false;
        // e is the place within the line and f the line; the maxima record the used extent for the
        // pivot shift. With 3 per line, child 4 gets e = 1, f = 1.
        int e = 0, f = 0, maxE = 0, maxF = 0;
        int perLine = maxPerLine;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            float z = t.localPosition.Z;
            var target = arrangement == Arrangement.Vertical
                ? new Vector3(e * cellWidth, f * cellHeight, z)
                : new Vector3(f * cellWidth, e * cellHeight, z);
            // The threshold is a squared length, so a child within 0.01 units of its place is
            // snapped there instead of getting a spring.
            if (animateSmoothly && (t.localPosition - target).LengthSquared() >= 0.0001f)
            {
                var sp = SpringPosition.Begin(t.gameObject, target, 15f);
                sp.updateScrollView = true;
                sp.ignoreTimeScale = true;
            }
            else t.localPosition = target;
            maxE = Math.Max(maxE, e);
            maxF = Math.Max(maxF, f);
            if (++e >= perLine)
            {
                e = 0;
                f++;
            }
        }
        if (pivot == UIWidget.Pivot.TopLeft) return;
        var po = UIWidget.PivotOffset(pivot);
        // Shifts by the pivot's share of the used extent. With an offset of (0.5, 0.5), Vertical
        // arrangement, 2 per line, 4 children and cells of 200 by -200, dx = 100 and dy = -100, so
        // subtracting them moves the children left and up by 100.
        float dx = arrangement == Arrangement.Vertical ? po.X * maxE * cellWidth : po.X * maxF * cellWidth;
        float dy = arrangement == Arrangement.Vertical ? (1f - po.Y) * maxF * cellHeight : (1f - po.Y) * maxE * cellHeight;
        var shift = new Vector3(dx, dy, 0f);
        var me = transform;
        for (int i = 0; i < me.childCount; i++)
        {
            var c = me.GetChild(i);
            // A child still springing gets its goal shifted, because moving only its current
            // position would let the spring carry it to the unshifted place.
            if (c.GetComponent<SpringPosition>() is { enabled: true } sp) sp.target -= shift;
            else c.localPosition -= shift;
        }
    }
}
