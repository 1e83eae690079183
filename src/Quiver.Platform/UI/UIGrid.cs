/*
 * Positions the direct children of an object, either in cells of one fixed size or in rows and
 * columns sized from their content. Both components work alike: a pending flag, set at creation
 * and by repositionNow, makes the next LateUpdate call Reposition, which also runs from Start and
 * can be called directly. Reposition takes the filtered, sorted children from GetChildList and
 * writes their local positions, keeping each z. It then constrains the result to a parent panel if
 * asked, and calls onReposition last, when positions are final.
 */
using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// Lays its children out in cells of <see cref="cellWidth"/> x <see cref="cellHeight"/>, <see cref="maxPerLine"/>
/// to a line (0: one line), left to right then downwards (or top to bottom then rightwards).
/// </summary>
[TemplateComponent]
public class UIGrid : Component
{
    public enum Arrangement { Horizontal, Vertical }
    public enum Sorting { None, Alphabetic, Horizontal, Vertical, Custom }

    public Arrangement arrangement = Arrangement.Horizontal;
    public Sorting sorting = Sorting.None;
    public UIWidget.Pivot pivot = UIWidget.Pivot.TopLeft;
    public int maxPerLine;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    public bool hideInactive = true;
    public bool keepWithinPanel;
    public Action? onReposition;
    public Comparison<Transform>? onCustomSort;

    private bool mReposition = true;

    /// <summary>Lay out again at the next late update.</summary>
    public bool repositionNow { set { if (value) { mReposition = true; enabled = true; } } }

    /// <summary>The children laid out, in layout order.</summary>
    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (hideInactive && !c.gameObject.activeSelf) continue;
            if (c.gameObject.IsDestroyPending) continue;
            list.Add(c);
        }
        switch (sorting)
        {
            // Ordinal comparison goes by character code, so "10" sorts before "2". List.Sort is
            // not stable: children with equal keys may change places.
            case Sorting.Alphabetic: list.Sort(static (a, b) => string.CompareOrdinal(a.name, b.name)); break;
            case Sorting.Horizontal: list.Sort(static (a, b) => a.localPosition.X.CompareTo(b.localPosition.X)); break;
            // The operands are swapped so that the highest y, the topmost child, comes first.
            case Sorting.Vertical: list.Sort(static (a, b) => b.localPosition.Y.CompareTo(a.localPosition.Y)); break;
            // Without a comparison the case does not match and the children stay in sibling order.
            case Sorting.Custom when onCustomSort is not null: list.Sort(onCustomSort); break;
        }
        return list;
    }

    protected internal override void Start() => Reposition();

    protected internal override void LateUpdate()
    {
        if (mReposition) Reposition();
    }

    public virtual void Reposition()
    {
        // Cleared before any work, so a repositionNow set inside onReposition survives and
        // triggers another layout.
        mReposition = false;
        var list = GetChildList();
        // x counts along a line and y counts lines, whichever way the lines run. With maxPerLine
        // 3, five children get (0,0), (1,0), (2,0), (0,1), (1,1), leaving maxX 2 and maxY 1.
        int x = 0, y = 0, maxX = 0, maxY = 0;
        foreach (var t in list)
        {
            float z = t.localPosition.Z;
            // Vertical swaps the roles: the line number picks the column and the place in the line
            // picks the row. Rows go down, hence the negative y.
            t.localPosition = arrangement == Arrangement.Horizontal
                ? new Vector3(cellWidth * x, -cellHeight * y, z)
                : new Vector3(cellWidth * y, -cellHeight * x, z);
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
            if (++x >= maxPerLine && maxPerLine > 0) { x = 0; y++; }
        }
        if (pivot != UIWidget.Pivot.TopLeft && list.Count > 0)
        {
            var po = UIWidget.PivotOffset(pivot);
            // The extent runs from first to last cell origin, not over whole cells: three columns
            // of 200 give 400. A pivot offset of 0.5 in x then moves the children left by 200.
            float w = arrangement == Arrangement.Horizontal ? maxX * cellWidth : maxY * cellWidth;
            float h = arrangement == Arrangement.Horizontal ? maxY * cellHeight : maxX * cellHeight;
            float dx = po.X * w, dy = (1f - po.Y) * h;
            // Subtracting -dy raises the children, by the full height when the pivot offset's y is
            // 0.
            foreach (var t in list) t.localPosition -= new Vector3(dx, -dy, 0);
        }
        if (keepWithinPanel && UITools.FindInParents<UIPanel>(gameObject) is { } panel)
            UIScrollView.ConstrainWithin(panel, transform, true);
        onReposition?.Invoke();
    }
}

/// <summary>Lays its children out in rows of <see cref="columns"/> (0: one row), each cell as large as its content plus padding.</summary>
[TemplateComponent]
public class UITable : Component
{
    public enum Direction { Down, Up }

    public int columns;
    public Direction direction = Direction.Down;
    public UIGrid.Sorting sorting = UIGrid.Sorting.None;
    public Vector2 padding;
    public bool hideInactive = true;
    public bool keepWithinPanel;
    public Action? onReposition;
    /// <summary>The order of the <see cref="UIGrid.Sorting.Custom"/> sorting.</summary>
    public Comparison<Transform>? onCustomSort;

    private bool mReposition = true;

    /// <summary>
    /// Setting false does nothing; it does not cancel a pending layout.
    /// </summary>
    public bool repositionNow { set { if (value) { mReposition = true; enabled = true; } } }

    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if ((hideInactive && !c.gameObject.activeSelf) || c.gameObject.IsDestroyPending) continue;
            list.Add(c);
        }
        // Only these two sortings reorder a table; with the others children keep sibling order.
        if (sorting == UIGrid.Sorting.Alphabetic) list.Sort(static (a, b) => string.CompareOrdinal(a.name, b.name));
        else if (sorting == UIGrid.Sorting.Custom && onCustomSort is not null) list.Sort(onCustomSort);
        return list;
    }

    protected internal override void Start() => Reposition();

    protected internal override void LateUpdate()
    {
        if (mReposition) Reposition();
    }

    public virtual void Reposition()
    {
        mReposition = false;
        var list = GetChildList();
        // With columns at 0 all children share one row; the minimum of 1 keeps the division below
        // valid when there are none.
        int cols = columns > 0 ? columns : Math.Max(1, list.Count);
        // Rounds up so a partly filled last row counts: 7 children in 3 columns give (7 + 2) / 3 =
        // 3 rows.
        int rows = (list.Count + cols - 1) / cols;
        var bounds = new UIBounds[list.Count];
        var colWidth = new float[cols];
        var rowHeight = new float[Math.Max(1, rows)];
        for (int i = 0; i < list.Count; i++)
        {
            // Every child is measured before any is placed, because a column's width may come from
            // a later row.
            bounds[i] = UIBounds.Relative(list[i], list[i]);
            colWidth[i % cols] = MathF.Max(colWidth[i % cols], bounds[i].size.X);
            rowHeight[i / cols] = MathF.Max(rowHeight[i / cols], bounds[i].size.Y);
        }
        float y = 0f;
        for (int r = 0; r < rows; r++)
        {
            float x = 0f;
            for (int c = 0; c < cols; c++)
            {
                int i = r * cols + c;
                if (i >= list.Count) break;
                var b = bounds[i];
                var t = list[i];
                // Taking off the content's own minimum aligns its left edge wherever the child's
                // origin lies: with x 0, padding 5 and min.X -50, the child goes to 55 and its
                // edge to 5.
                float px = x + padding.X - b.min.X;
                // Down hangs the content's top edge below y; Up stands its bottom edge above y.
                float py = direction == Direction.Down ? y - padding.Y - b.max.Y : y + padding.Y - b.min.Y;
                t.localPosition = new Vector3(px, py, t.localPosition.Z);
                // Padding applies on both sides, so a 100 wide column with padding 5 advances x by
                // 110.
                x += colWidth[c] + padding.X * 2f;
            }
            y += direction == Direction.Down ? -(rowHeight[r] + padding.Y * 2f) : rowHeight[r] + padding.Y * 2f;
        }
        if (keepWithinPanel && UITools.FindInParents<UIPanel>(gameObject) is { } panel)
            UIScrollView.ConstrainWithin(panel, transform, true);
        onReposition?.Invoke();
    }
}
