/*
 * Checks where UIGrid and UITable put their children by comparing local positions with values
 * worked out by hand. The first grid is laid out by a host step; after later changes the tests
 * call Reposition themselves and read the positions at once. Y decreases downwards, so later rows
 * have negative values.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.UI;

[Collection(UICollection.Name)]
public sealed class UILayoutTests
{
    /// <summary>
    /// Positions come in child order, not in the order the layout sorted them.
    /// </summary>
    private static Vector3[] Positions(Transform t) => Enumerable.Range(0, t.childCount).Select(i => t.GetChild(i).localPosition).ToArray();

    [Fact]
    public void AGridPlacesItsChildrenInCellsLineByLine()
    {
        using var f = new UIFixture();
        var grid = UITools.AddChild<UIGrid>(f.Root.gameObject, "grid");
        grid.cellWidth = 100;
        grid.cellHeight = 50;
        grid.maxPerLine = 3;
        // The names are out of order for the later sort, and the start (7, 7, 2) shows which
        // children were moved: the inactive "e" keeps it.
        foreach (var name in new[] { "d", "b", "a", "c", "e" }) f.Add<UIWidget>(grid.gameObject, name, 10, 10, new Vector3(7, 7, 2));
        grid.transform.GetChild(4).gameObject.SetActive(false);
        f.Host.Step();
        // left to right, then down; an inactive child takes no cell; z is kept
        Assert.Equal(new[] { new Vector3(0, 0, 2), new Vector3(100, 0, 2), new Vector3(200, 0, 2), new Vector3(0, -50, 2), new Vector3(7, 7, 2) },
                     Positions(grid.transform));

        // Columns of two, filled downwards in name order: a (0, 0), b (0, -50), c (100, 0), d
        // (100, -50). The inactive "e" is missing from GetChildList too.
        grid.sorting = UIGrid.Sorting.Alphabetic;
        grid.arrangement = UIGrid.Arrangement.Vertical;
        grid.maxPerLine = 2;
        grid.Reposition();
        Assert.Equal(new[] { "a", "b", "c", "d" }, grid.GetChildList().Select(t => t.name));
        var a = grid.transform.Find("a")!.localPosition;
        var c = grid.transform.Find("c")!.localPosition;
        Assert.Equal((Vector3.Zero + new Vector3(0, 0, 2), new Vector3(100, 0, 2)), (a, c));

        // one line of four cells 200 wide, centred on the grid: everything moves left by 300
        var line = UITools.AddChild<UIGrid>(f.Root.gameObject, "line");
        line.cellWidth = 200;
        // Unshifted, the cells would be at 0, 200, 400 and 600; centring subtracts half of that
        // 600.
        line.pivot = UIWidget.Pivot.Center;
        for (int i = 0; i < 4; i++) f.Add<UIWidget>(line.gameObject, "i" + i, 10, 10, Vector3.Zero);
        int repositioned = 0;
        // The host isn't stepped after this, so the one call counted comes from the explicit
        // Reposition.
        line.onReposition = () => repositioned++;
        line.Reposition();
        Assert.Equal(new[] { -300f, -100f, 100f, 300f }, Positions(line.transform).Select(p => p.X));
        Assert.Equal(1, repositioned);
    }

    [Fact]
    public void ATableSizesItsCellsByTheirContent()
    {
        using var f = new UIFixture();
        var table = UITools.AddChild<UITable>(f.Root.gameObject, "table");
        table.columns = 2;
        table.padding = new Vector2(5, 2);
        int[] widths = { 100, 40, 60, 80 };
        int[] heights = { 20, 30, 10, 10 };
        for (int i = 0; i < 4; i++)
        {
            var w = f.Add<UIWidget>(table.gameObject, "cell " + i, widths[i], heights[i], Vector3.Zero);
            // With a top-left pivot a widget's position is the corner of its content, so the
            // padding shows directly in the numbers.
            w.pivot = UIWidget.Pivot.TopLeft;
        }
        table.Reposition();
        var p = Positions(table.transform);
        // column 0 is 100 wide (+ 2 x 5 padding), row 0 is 30 high (+ 2 x 2)
        Assert.Equal(new Vector3(5, -2, 0), p[0]);
        // Column 1 starts at 100 + 10 = 110, plus 5 padding. Row 1 starts at 30 + 4 = 34, plus 2,
        // giving -36.
        Assert.Equal(new Vector3(115, -2, 0), p[1]);
        Assert.Equal(new Vector3(5, -36, 0), p[2]);
        Assert.Equal(new Vector3(115, -36, 0), p[3]);
    }
}
