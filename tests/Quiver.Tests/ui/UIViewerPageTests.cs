/*
 * Runs the viewer's second page in the shipped scene without a display, covering the long list,
 * the two recycling lists and the fade button. Boot loads the scene, turns to page two by calling
 * the button's handler directly, and returns the UIViewerDemo through which the tests reach the
 * controls. Each test then moves a scroll view or calls a handler, steps frames, and reads the
 * state of the pooled objects.
 */
using System.Globalization;
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.ui;

/// <summary>The UI viewer's second page, booted headless from the shipped scene.</summary>
public sealed class UIViewerPageTests : UITest
{
    private UIViewerDemo Boot()
    {
        Screen.width = 1280;
        Screen.height = 720;
        var scene = Store.Load<Template>("scene/uiviewer");
        Assert.NotNull(scene);
        var root = scene!.Instantiate();
        Frame();
        var demo = root.GetComponent<UIViewerDemo>()!;
        Assert.False(demo.pageTwo!.activeSelf);
        demo.moreButton!.onClick[0]();
        Frame();
        Assert.True(demo.pageTwo.activeSelf);
        Assert.False(demo.pageOne[0].activeSelf);
        return demo;
    }

    /// <summary>
    /// Looks at inactive children too, so a pooled item that is hidden can still be read.
    /// </summary>
    private static string LabelOf(Transform item) => item.GetComponentInChildren<UILabel>(true)!.text;

    [Fact]
    public void TheBigListScrollsEndToEndWithAFixedSetOfObjects()
    {
        var demo = Boot();
        var big = demo.bigList!;
        var view = big.ScrollView!;
        Assert.Equal(100000, big.DataSize);
        Assert.Equal(13, big.ItemSize);
        Assert.Equal("100000", LabelOf(big.LastLine!.members[0]));
        int components = Engine.LiveComponentCount;
        var shown = new HashSet<int>();
        // drag down the whole list, 2,700 units (50 rows) a frame
        for (int f = 0; f < 2100 && big.ScrollLines.Max(l => l.index) < 99998; f++)
        {
            view.MoveRelative(new Vector3(0, 2700, 0));
            Frame();
            foreach (var l in big.ScrollLines) shown.Add(l.index);
        }
        Assert.Equal(99998, big.ScrollLines.Max(l => l.index));
        Assert.True(shown.Count > 10000, "lines shown on the way: " + shown.Count);
        // An unchanged component count shows that lines were reused on the way and none were
        // created.
        Assert.Equal(components, Engine.LiveComponentCount);
        Assert.Equal(13, big.ItemSize);
        // each recycled line shows the number of the data line it stands for
        foreach (var l in big.ScrollLines) Assert.Equal((l.index + 1).ToString(CultureInfo.InvariantCulture), LabelOf(l.members[0]));
    }

    [Fact]
    public void TheRecyclingListsRefillTheirPoolWhenDragged()
    {
        var demo = Boot();
        var grid = demo.gridList!;
        Assert.Equal(12, grid.items.Count);
        Assert.Equal("1", LabelOf(grid.items[0].transform));
        var sv = grid.scrollView!;
        // The drags go between a press and a release, as a pointer would send them: 40 of 30 units
        // make 1,200 in all.
        sv.Press(true);
        for (int i = 0; i < 40; i++)
        {
            sv.Drag(new Vector2(0, 30));
            Frame();
        }
        sv.Press(false);
        // A higher first index with the same 12 items means the pool moved along the data.
        Assert.True(grid.items[0].index >= 10, "first pooled index " + grid.items[0].index);
        Assert.Equal(12, grid.items.Count);
        Assert.Equal((grid.items[^1].index + 1).ToString(CultureInfo.InvariantCulture), LabelOf(grid.items[^1].transform));

        var table = demo.tableList!;
        var tv = table.scrollView!;
        tv.Press(true);
        for (int i = 0; i < 20; i++)
        {
            tv.Drag(new Vector2(-40, 0));
            Frame();
        }
        tv.Press(false);
        Assert.True(table.items[0].index >= 3, "first table index " + table.items[0].index);
    }

    [Fact]
    public void TheFadeButtonDarkensTheScreenThenClearsIt()
    {
        var demo = Boot();
        demo.fadeButton!.onClick[0]();
        for (int i = 0; i < 40; i++) Frame();
        Assert.True(XFadeInOut.IsFadeOut());
        // Fetched while the screen is dark, so the same object can be checked as inactive after
        // the fade in.
        var mask = XFadeInOut.sInstance!.sprite!;
        Assert.Equal(1f, mask.alpha);
        for (int i = 0; i < 100; i++) Frame();
        Assert.False(XFadeInOut.IsFading());
        Assert.False(mask.gameObject.activeInHierarchy);
        Assert.Contains(Texts(), l => l == "viewer: faded in");
    }
}
