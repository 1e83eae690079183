/*
 * Checks two recycling lists that show many entries with few pooled items. LoopScrollViewTable
 * moves items between the ends of a grid or table while its scroll view is dragged; BigListWrapper
 * keeps a fixed first and last line and reuses the lines between them. View builds the window,
 * root, clipping panel, scroll view and container that both share, and Loop and BigList add the
 * list under test. Refresh callbacks write entry indexes into a list, so a test sees which items
 * were filled again and in what order.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.ui;

/// <summary>The recycling list over the toolkit's grid and table, and the big list's grid and wrapper.</summary>
public sealed class ListTests : UITest
{
    private const string Item = """{ "name": "Item", "components": [ { "type": "UISprite", "fields": { "width": 90, "height": 90 } } ] }""";

    /// <summary>
    /// The template must be added before the load, which finds it by the same path.
    /// </summary>
    private Template ItemTemplate()
    {
        AddTemplate("test/Item", Item);
        return ResourceUtil.instance.Load<Template>("test/Item")!;
    }

    /// <summary>A root, a clipping panel of <paramref name="view"/> with a scroll view, and the item container.</summary>
    private (UIScrollView sv, GameObject container) View(Vector2 view, UIScrollView.Movement movement)
    {
        Screen.width = 1280;
        Screen.height = 720;
        var root = new GameObject("root");
        root.AddComponent<UIRoot>();
        var go = UITools.AddChild(root, "view");
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, view.X, view.Y);
        var sv = go.AddComponent<UIScrollView>();
        sv.movement = movement;
        // The drag effect and the restriction to the panel are off, so the content moves by the
        // dragged amount alone, with no spring or pull back to disturb the positions.
        sv.dragEffect = UIScrollView.DragEffect.None;
        sv.restrictWithinPanel = false;
        var container = UITools.AddChild(go, "items");
        return (sv, container);
    }

    /// <summary>
    /// The pool size is a request: a grid may raise it on Reset. The handler records the index of
    /// an item when it is filled, and does nothing when no list is given.
    /// </summary>
    private LoopScrollViewTable Loop(UIScrollView sv, GameObject container, int pool, List<int>? refreshed = null)
    {
        var loop = sv.gameObject.AddComponent<LoopScrollViewTable>();
        loop.itemPrefab = ItemTemplate();
        loop.itemParent = container;
        loop.itemCount = pool;
        loop.handler = i => refreshed?.Add(i.index);
        return loop;
    }

    /// <summary>
    /// Hidden spare items are left out; the order is that of the pool, from first to last.
    /// </summary>
    private static int[] Indexes(LoopScrollViewTable l) => l.items.Where(i => i.gameObject.activeSelf).Select(i => i.index).ToArray();

    private static UIGrid Grid(GameObject container, int perLine, float w = 100, float h = 100)
    {
        var g = container.AddComponent<UIGrid>();
        g.maxPerLine = perLine;
        g.cellWidth = w;
        g.cellHeight = h;
        return g;
    }

    [Fact]
    public void ScrollingPastTheLastItemMovesTheFirstToTheBackAndShiftsTheContainer()
    {
        var (sv, c) = View(new Vector2(200, 400), UIScrollView.Movement.Vertical);
        Grid(c, 1);
        var refreshed = new List<int>();
        var loop = Loop(sv, c, 10, refreshed);
        loop.Reset(100, -1f);
        Frame();
        Assert.Equal(Enumerable.Range(0, 10), Indexes(loop));
        Assert.Equal("000", loop.items[0].name);
        float y0 = c.transform.localPosition.Y;

        // The first filling has recorded its own entries; they are cleared so that just the
        // recycling shows.
        refreshed.Clear();
        sv.Press(true);
        sv.Drag(new Vector2(0, 200)); // the start is recorded, item 9 is still out of view
        Assert.Empty(refreshed);
        sv.Drag(new Vector2(0, 400));
        Assert.Equal(new[] { 10 }, refreshed);
        Assert.Equal(10, loop.items[^1].index);
        Assert.Equal("010", loop.items[^1].name);
        Assert.Equal(1, loop.items[0].index);
        // Taking item 0 away moves the remaining rows up one cell in the grid. Lowering the
        // container by 100 cancels that, so the visible items do not jump.
        Assert.Equal(y0 - 100f, c.transform.localPosition.Y, 3);
        // the recycled item sits one cell below the one that was last
        Assert.Equal(loop.items[^2].transform.position.Y - 100f, loop.items[^1].transform.position.Y, 3);
        sv.Press(false);

        // back towards the start until the first pooled item shows: the move is undone
        sv.Press(true);
        // As above, the first drag step after a press records the start; the step after it does
        // the recycling.
        sv.Drag(new Vector2(0, -1));
        refreshed.Clear();
        sv.Drag(new Vector2(0, -700));
        Assert.Equal(new[] { 0 }, refreshed);
        Assert.Equal(Enumerable.Range(0, 10), loop.items.Select(i => i.index));
        Assert.Equal(y0, c.transform.localPosition.Y, 3);
    }

    [Fact]
    public void ThreeArgumentResetFillsAroundTheIndexOrTheEndAndClampsAtZero()
    {
        var (sv, c) = View(new Vector2(200, 400), UIScrollView.Movement.Vertical);
        Grid(c, 1);
        var loop = Loop(sv, c, 10);
        (int drag, float amount, int first)[] cases = { (50, -1f, 49), (95, 0.5f, 90), (0, -1f, 0), (3, -1f, 2) };
        foreach (var (drag, amount, first) in cases)
        {
            loop.Reset(100, drag, amount);
            Assert.Equal(Enumerable.Range(first, 10), Indexes(loop));
        }
        // fewer entries than pooled items: the start is clamped, the extra items hidden
        loop.Reset(4, 2, -1f);
        Assert.Equal(new[] { 0, 1, 2, 3 }, Indexes(loop));
    }

    [Fact]
    public void AGridPoolGrowsToMatchTheLastRowAndIndexesPast999KeepTheirOrder()
    {
        var (sv, c) = View(new Vector2(300, 400), UIScrollView.Movement.Vertical);
        Grid(c, 3);
        var loop = Loop(sv, c, 9);
        // Ten entries in rows of three leave one in the last row, so the pool grows from 9 to 10
        // to end on a row of one as well.
        loop.Reset(10, -1f);
        Assert.Equal(10, loop.itemCount);
        Assert.Equal(10, loop.items.Count);
        Assert.Equal(Enumerable.Range(0, 10), Indexes(loop));

        // The filled range crosses from 999 to 1000, where names compared as text would put "1000"
        // before "999"; the layout has to follow the index.
        loop.Reset(2000, 995, -1f);
        var shown = loop.items.Where(i => i.gameObject.activeSelf).ToArray();
        Assert.Contains(shown, i => i.name == "1000");
        // laid out in data order: row by row, left to right
        var order = shown.OrderByDescending(i => MathF.Round(i.transform.localPosition.Y)).ThenBy(i => i.transform.localPosition.X).Select(i => i.index);
        Assert.Equal(shown.Select(i => i.index).OrderBy(i => i), order);
    }

    [Fact]
    public void HorizontalTableRecyclesByItsMeasuredWidth()
    {
        var (sv, c) = View(new Vector2(400, 200), UIScrollView.Movement.Horizontal);
        var table = c.AddComponent<UITable>();
        // Zero columns means a single row without a limit, which suits sideways scrolling.
        table.columns = 0;
        table.padding = new Vector2(5, 5);
        var loop = Loop(sv, c, 8);
        loop.Reset(50, -1f);
        Frame();
        float x0 = c.transform.localPosition.X;
        sv.Press(true);
        sv.Drag(new Vector2(-1, 0));
        sv.Drag(new Vector2(-600, 0));
        Assert.Equal(8, loop.items[^1].index);
        // A table has no fixed cell size, so the shift is measured: 90 of width plus 5 of padding
        // on both sides is 100. It is positive because the items extend to the right.
        Assert.Equal(x0 + 90f + 10f, c.transform.localPosition.X, 3);
    }

    [Fact]
    public void IfDragSwapsTheNotificationsForAPerFramePoll()
    {
        var (sv, c) = View(new Vector2(200, 400), UIScrollView.Movement.Vertical);
        Grid(c, 1);
        var loop = Loop(sv, c, 10);
        loop.Reset(100, -1f);
        // Removes the drag callback and leaves the check to the per-frame update, so a move made
        // by code takes effect one frame later.
        loop.IfDrag(true);
        Assert.Null(sv.onDragMove);
        sv.MoveRelative(new Vector3(0, 650, 0)); // no notification: nothing until the next frame
        Assert.Equal(9, loop.items[^1].index);
        Frame();
        Assert.Equal(10, loop.items[^1].index);
        loop.IfDrag(false);
        Assert.NotNull(sv.onDragMove);
        // Switching back also takes the present position as the new start, so the polled distance
        // is not counted again.
        Assert.Equal(sv.transform.position, loop.postionStart);
    }

    // --- the big list ----------------------------------------------------------------------------

    private BigListWrapper BigList(Vector2 view, UIScrollView.Movement movement, int perLine, List<int>? refreshed = null)
    {
        var (sv, c) = View(view, movement);
        var grid = c.AddComponent<BigListGrid>();
        // The grid must run the same way as the scroll view; movements other than horizontal get a
        // vertical grid.
        grid.arrangement = movement == UIScrollView.Movement.Horizontal ? BigListGrid.Arrangement.Horizontal : BigListGrid.Arrangement.Vertical;
        grid.maxPerLine = perLine;
        grid.cellWidth = 200;
        // The negative height places later lines further down.
        grid.cellHeight = -200;
        var w = c.AddComponent<BigListWrapper>();
        w.onItemRefresh = (_, i) => refreshed?.Add(i);
        return w;
    }

    [Fact]
    public void AHundredEntriesInAViewOfFiveLinesUseThirtyItemsAndEndOnALineOfOne()
    {
        var w = BigList(new Vector2(600, 1000), UIScrollView.Movement.Vertical, 3);
        w.Init(ItemTemplate(), 100, 0f);
        Assert.Equal(30, w.ItemSize);
        Assert.Equal(10, w.ItemLineSize);
        // A view of 1000 holds five lines of 200, and the pool has twice that, ten lines of three.
        // Two of them are the fixed first and last lines, which leaves eight to recycle.
        Assert.Equal(8, w.ScrollLines.Count);
        Assert.Equal("Item00", w.transform.GetChild(0).name);
        Assert.Equal("Item29", w.transform.GetChild(29).name);
        Assert.Equal(34, w.DataLineSize);
        var last = w.LastLine!;
        Assert.Equal(33, last.index);
        // 100 entries make 33 full lines and one more, index 33, that holds the single entry 99;
        // its other two items are hidden.
        Assert.Equal(1, last.activeCount);
        Assert.Equal(new[] { true, false, false }, last.members.Select(m => m.gameObject.activeSelf));
        Assert.Equal(-200f * 33, last.members[0].localPosition.Y, 3);
    }

    [Fact]
    public void RecycledLinesFollowTheLeadingEdgeAndOnlyAMovedLineIsRefreshed()
    {
        var refreshed = new List<int>();
        var w = BigList(new Vector2(600, 1000), UIScrollView.Movement.Vertical, 3, refreshed);
        w.Init(ItemTemplate(), 100, 0f);
        var panel = w.Panel!;

        // Moves the content until the panel's top edge lies at y in the list's own space, then
        // updates the lines directly without a frame. Raising the content lowers the edge in that
        // space by the same amount, hence now - y.
        void TopEdgeAt(float y)
        {
            var t = w.transform;
            float now = t.InverseTransformPoint(panel.worldCorners[1]).Y;
            t.localPosition += new Vector3(0, now - y, 0);
            w.UpdateLines();
        }

        TopEdgeAt(-450f);
        Assert.Equal(Enumerable.Range(2, 8), w.ScrollLines.Select(l => l.index).OrderBy(i => i));
        refreshed.Clear();
        TopEdgeAt(0f);
        Assert.Equal(Enumerable.Range(1, 8), w.ScrollLines.Select(l => l.index).OrderBy(i => i));
        Assert.Equal(new[] { 3, 4, 5 }, refreshed);
        // each data line keeps its pooled line: (line - 1) mod 8
        foreach (var l in w.ScrollLines) Assert.Equal(w.ScrollLines[(l.index - 1) % 8], l);

        refreshed.Clear();
        w.RefreshSpecifiedItem(1);
        Assert.Equal(new[] { 1 }, refreshed);
        w.RefreshSpecifiedItem(60); // line 20 is not shown
        // With 100 entries the last index is 99, so 100 and -1 are out of range and are ignored.
        w.RefreshSpecifiedItem(100);
        w.RefreshSpecifiedItem(-1);
        Assert.Equal(new[] { 1 }, refreshed);
    }

    [Fact]
    public void SmallAndEmptyListsHideTheUnusedLinesAndAStillViewHasNoPool()
    {
        var w = BigList(new Vector2(600, 1000), UIScrollView.Movement.Vertical, 3);
        // Four entries fill the fixed first line with three and the fixed last line with one, so
        // nothing is left for the recycled lines.
        w.Init(ItemTemplate(), 4, 0f);
        Assert.Equal(3, w.FirstLine!.activeCount);
        Assert.Equal(1, w.LastLine!.activeCount);
        Assert.All(w.ScrollLines, l => Assert.All(l.members, m => Assert.False(m.gameObject.activeSelf)));
        w.Resize(0);
        for (int i = 0; i < w.transform.childCount; i++) Assert.False(w.transform.GetChild(i).gameObject.activeSelf);

        // An unrestricted view has no single scroll direction and gets no pool. The calls below
        // must cope with that, while the entry count is still kept.
        var still = BigList(new Vector2(600, 1000), UIScrollView.Movement.Unrestricted, 3);
        still.Init(ItemTemplate(), 100, 0.5f);
        Assert.Equal(0, still.ItemSize);
        still.RefreshAllItems();
        still.UpdateLines();
        Assert.Equal(100, still.DataSize);
    }

    [Fact]
    public void GridLayoutKeepsOnePerLineAtLeastAndCentresOnItsPivot()
    {
        var grid = new GameObject("grid").AddComponent<BigListGrid>();
        grid.maxPerLine = 0;
        Assert.Equal(1, grid.maxPerLine);
        for (int i = 0; i < 4; i++) UITools.AddChild(grid.gameObject, "c" + i);
        grid.arrangement = BigListGrid.Arrangement.Vertical;
        grid.maxPerLine = 4;
        grid.Reposition();
        Assert.Equal(new[] { 0f, 200f, 400f, 600f }, grid.GetChildList().Select(t => t.localPosition.X));
        grid.pivot = UIWidget.Pivot.Center;
        grid.Reposition();
        // The row spans 600 from first to last centre, so a centred pivot moves it left by 300.
        Assert.Equal(new[] { -300f, -100f, 100f, 300f }, grid.GetChildList().Select(t => t.localPosition.X));
        grid.sorting = BigListGrid.Sorting.Horizontal;
        // Sorting by X gives the same order as the children, because the layout above placed them
        // from left to right.
        Assert.Equal(2, grid.GetIndex(grid.transform.GetChild(2)));
        Assert.True(grid.RemoveChild(grid.transform.GetChild(0)));
        // Removing something that is not in the grid is reported with false and not with an
        // exception.
        Assert.False(grid.RemoveChild(new GameObject("stranger").transform));
    }
}
