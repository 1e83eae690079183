using System.Globalization;
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Shows a long data list in a scroll view with a fixed pool of items: when the last (or first) pooled item
/// comes into view, items from the other end move over, take the next (or previous) data index, are refilled
/// by <see cref="handler"/>, and the container shifts by one row so nothing visibly jumps. Works over the
/// toolkit's grid or table in either scroll direction.
/// </summary>
[TemplateComponent]
public sealed class LoopScrollViewTable : Component
{
    public Template? itemPrefab;
    public GameObject? itemParent;
    public int itemCount;
    public Action<LoopScrollViewTableItem>? handler;
    public UITable? uiTable;
    public UIGrid? uiGrid;
    public UIScrollView? scrollView;
    public int data_count;
    public readonly List<LoopScrollViewTableItem> items = new();
    public Vector3 postionStart;
    public float paddingX, paddingY;
    public bool isTable;
    public int column;
    public bool ifDrag;

    private bool mNoContainer;
    private Action? mRecordStart, mMoveCheck;

    // the pool is laid out in data order whatever the number of digits in the names
    private static readonly Comparison<Transform> ByIndex = static (a, b) => IndexOf(a).CompareTo(IndexOf(b));

    private static int IndexOf(Transform t) => t.GetComponent<LoopScrollViewTableItem>()?.index ?? int.MaxValue;

    /// <summary>The pooled item at list position <paramref name="index"/>, or null outside the pool.</summary>
    public LoopScrollViewTableItem? GetListItem(int index) => index >= 0 && index < items.Count ? items[index] : null;

    private bool Init()
    {
        if (scrollView is null)
        {
            if (itemParent is null)
            {
                if (!mNoContainer) DebugUtils.LogError("LoopScrollViewTable on \"" + name + "\" has no item parent");
                mNoContainer = true;
                return false;
            }
            scrollView = GetComponent<UIScrollView>();
            if (scrollView is null)
            {
                if (!mNoContainer) DebugUtils.LogError("LoopScrollViewTable on \"" + name + "\" has no scroll view");
                mNoContainer = true;
                return false;
            }
            mRecordStart = RecordStart;
            mMoveCheck = MoveCheck;
            scrollView.onDragStarted = mRecordStart;
            scrollView.onDragMove = mMoveCheck;
            scrollView.onMomentumMove = mMoveCheck;
            uiGrid = itemParent.GetComponent<UIGrid>();
            if (uiGrid is not null)
            {
                isTable = false;
                uiGrid.sorting = UIGrid.Sorting.Custom;
                uiGrid.onCustomSort = ByIndex;
                paddingX = uiGrid.cellWidth;
                paddingY = uiGrid.cellHeight;
                column = uiGrid.maxPerLine;
            }
            else
            {
                uiTable = itemParent.GetComponent<UITable>();
                if (uiTable is null)
                {
                    // neither a grid nor a table: nothing to lay the pool out with, so no pool is made
                    DebugUtils.LogError("LoopScrollViewTable on \"" + name + "\": its item parent has neither a grid nor a table");
                    mNoContainer = true;
                    return false;
                }
                isTable = true;
                uiTable.sorting = UIGrid.Sorting.Custom;
                uiTable.onCustomSort = ByIndex;
                paddingX = 2f * uiTable.padding.X;
                paddingY = 2f * uiTable.padding.Y;
                column = uiTable.columns;
            }
            for (int i = 0; i < itemCount; i++) CreateItem(i).gameObject.SetActive(false);
        }
        if (mNoContainer) return false;
        if (column >= 2)
        {
            while (itemCount % column != data_count % column)
            {
                CreateItem(itemCount).gameObject.SetActive(false);
                itemCount++;
            }
        }
        return true;
    }

    private LoopScrollViewTableItem CreateItem(int i)
    {
        var go = UITools.AddChild(itemParent!, itemPrefab) ?? UITools.AddChild(itemParent!, "item");
        var item = go.AddComponent<LoopScrollViewTableItem>();
        item.index = i;
        go.name = NameOf(i);
        items.Add(item);
        return item;
    }

    private static string NameOf(int i) => i.ToString("D3", CultureInfo.InvariantCulture);

    private void ResetItem(int i, LoopScrollViewTableItem item)
    {
        item.index = i;
        item.gameObject.name = NameOf(i);
        handler?.Invoke(item);
    }

    /// <summary>Shows the list of <paramref name="_data_count"/> entries from its start.</summary>
    public void Reset(int _data_count, float _dragAmount)
    {
        data_count = _data_count;
        if (!Init()) return;
        for (int p = 0; p < items.Count; p++)
        {
            if (p < data_count)
            {
                ResetItem(p, items[p]);
                items[p].gameObject.SetActive(true);
            }
            else items[p].gameObject.SetActive(false);
        }
        Finish(_dragAmount);
    }

    /// <summary>Shows the list from around <paramref name="_dragIndex"/> (one entry before it, or the end of the list).</summary>
    public void Reset(int _data_count, int _dragIndex, float _dragAmount)
    {
        if (!Init()) return;
        data_count = _data_count;
        int s = _dragIndex + items.Count < data_count ? _dragIndex - 1 : data_count - items.Count;
        if (s < 0) s = 0;
        for (int p = 0; p < items.Count; p++)
        {
            if (s + p < data_count)
            {
                ResetItem(s + p, items[p]);
                items[p].gameObject.SetActive(true);
            }
            else items[p].gameObject.SetActive(false);
        }
        Finish(_dragAmount);
    }

    private void Finish(float dragAmount)
    {
        Reposition();
        var sv = scrollView!;
        if (dragAmount >= 0f && dragAmount <= 1f)
        {
            if (sv.movement == UIScrollView.Movement.Vertical) sv.SetDragAmount(0f, dragAmount, false);
            else sv.SetDragAmount(dragAmount, 0f, false);
        }
        else sv.ResetPosition();
    }

    private void Reposition()
    {
        if (isTable) uiTable?.Reposition();
        else uiGrid?.Reposition();
    }

    /// <summary>True: check the position every frame instead of on the scroll view's drag notifications.</summary>
    public void IfDrag(bool _ifDrag)
    {
        ifDrag = _ifDrag;
        if (scrollView is null) return;
        if (ifDrag)
        {
            if (scrollView.onDragStarted == mRecordStart) scrollView.onDragStarted = null;
            if (scrollView.onDragMove == mMoveCheck) scrollView.onDragMove = null;
            if (scrollView.onMomentumMove == mMoveCheck) scrollView.onMomentumMove = null;
        }
        else
        {
            scrollView.onDragStarted = mRecordStart;
            scrollView.onDragMove = mMoveCheck;
            scrollView.onMomentumMove = mMoveCheck;
            RecordStart();
        }
    }

    private void RecordStart()
    {
        if (scrollView is not null) postionStart = scrollView.transform.position;
    }

    protected override void Update()
    {
        if (ifDrag) MoveCheck();
    }

    private bool UpwardTable => isTable && uiTable is { direction: UITable.Direction.Up };

    /// <summary>Grows the end the content moves towards when its outermost item is in view.</summary>
    public void MoveCheck()
    {
        if (data_count <= 0 || scrollView is null || items.Count == 0) return;
        var pos = scrollView.transform.position;
        int dir = 0; // 1: back, -1: front
        switch (scrollView.movement)
        {
            case UIScrollView.Movement.Horizontal:
                if (pos.X < postionStart.X) dir = 1;
                else if (pos.X > postionStart.X) dir = -1;
                break;
            case UIScrollView.Movement.Vertical:
                if (pos.Y > postionStart.Y) dir = 1;
                else if (pos.Y < postionStart.Y) dir = -1;
                break;
        }
        if (UpwardTable) dir = -dir;
        if (dir > 0 && items[^1].IsVisible) AddToBack();
        else if (dir < 0 && items[0].IsVisible) AddToFront();
    }

    private int RowItems => column >= 2 ? column : 1;

    private void AddToBack()
    {
        bool moved = false;
        float w = 0f, h = 0f;
        for (int r = 0; r < RowItems; r++)
        {
            var last = items[^1];
            if (last.index >= data_count - 1) break;
            var first = items[0];
            items.RemoveAt(0);
            items.Add(first);
            w = first.Width;
            h = first.Height;
            ResetItem(last.index + 1, first);
            moved = true;
        }
        if (!moved) return;
        Shift(w, h, 1f);
    }

    private void AddToFront()
    {
        bool moved = false;
        float w = 0f, h = 0f;
        for (int r = 0; r < RowItems; r++)
        {
            var first = items[0];
            if (first.index <= 0) break;
            var last = items[^1];
            items.RemoveAt(items.Count - 1);
            items.Insert(0, last);
            w = last.Width;
            h = last.Height;
            ResetItem(first.index - 1, last);
            moved = true;
        }
        if (!moved) return;
        Shift(w, h, -1f);
    }

    /// <summary>Lays the pool out again and moves the container one row to make up for it (sign 1: grown at the back).</summary>
    private void Shift(float w, float h, float sign)
    {
        Reposition();
        var t = itemParent!.transform;
        var p = t.localPosition;
        bool vertical = scrollView!.movement == UIScrollView.Movement.Vertical;
        bool horizontal = scrollView.movement == UIScrollView.Movement.Horizontal;
        if (!vertical && !horizontal) return;
        float dy, dx;
        if (!isTable)
        {
            dy = -paddingY;
            dx = paddingX;
        }
        else if (!UpwardTable)
        {
            dy = -(h + paddingY);
            dx = w + paddingX;
        }
        else
        {
            dy = h + paddingY;
            dx = -(w + paddingX);
        }
        if (vertical) p.Y += dy * sign;
        else p.X += dx * sign;
        t.localPosition = p;
    }
}

/// <summary>A pooled item of a <see cref="LoopScrollViewTable"/>: the data index it shows.</summary>
[TemplateComponent]
public sealed class LoopScrollViewTableItem : Component
{
    public int index;

    /// <summary>True when any widget on the item or below it is visible in its panel.</summary>
    public bool IsVisible => AnyVisible(transform);

    private static bool AnyVisible(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return false;
        if (UITools.Live<UIWidget>(t.gameObject) is { enabled: true } w
            && (w.panel ?? UITools.FindInParents<UIPanel>(t.gameObject)) is { } p && p.IsVisible(w)) return true;
        for (int i = 0; i < t.childCount; i++)
            if (AnyVisible(t.GetChild(i))) return true;
        return false;
    }

    public float Width => UIBounds.Relative(transform, transform).size.X;
    public float Height => UIBounds.Relative(transform, transform).size.Y;
}
