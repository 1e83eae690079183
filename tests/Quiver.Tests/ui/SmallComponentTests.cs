/*
 * Runs small UI components on game objects built in code and checks what they leave behind in
 * labels, transforms and active flags. Tests that depend on time advance the loop with Frame() or
 * Engine.Tick between setup and assertion, while the tag and path lookups call static methods and
 * read the result at once. Components that act when enabled are added to a switched-off object,
 * filled in, and then switched on. The localization test changes the language option that all code
 * shares, so it restores the old value in a finally block.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.ui;

public sealed class SmallComponentTests : LoopTest
{
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void GetListItemReusesOrAddsOne()
    {
        var go = new GameObject("button");
        var first = UIListItem.GetListItem(go)!;
        Assert.Equal((0, 0, 0, 0), (first.Index, first.Id, first.Quality, first.Value));
        // The id of 7 marks this instance, so the id of 0 checked on the later tag shows that
        // nothing was carried over from it.
        first.Id = 7;
        Assert.Same(first, UIListItem.GetListItem(go));
        Assert.Single(go.GetComponents<UIListItem>());
        Assert.Null(UIListItem.GetListItem(null));

        // a tag waiting for destruction is no longer found: a fresh one is added
        EngineObject.Destroy(first);
        Assert.Null(go.GetComponent<UIListItem>());
        var second = UIListItem.GetListItem(go)!;
        Assert.NotSame(first, second);
        Assert.Equal(0, second.Id);
    }

    [Fact]
    public void CountdownCallsBackBeforeTheZeroIsShown()
    {
        var label = new GameObject("clock").AddComponent<UILabel>();
        var seen = new List<string>();
        var c = UITimeCountDown.AddCountDown(label, 3)!;
        c.SetFinishCallback(() => seen.Add("done while showing " + label.text));
        // Four ticks of one second run against a count of 3. The third tick adds two entries, the
        // callback's and then the label's, which proves the order; the fourth adds only "00:00",
        // so the callback is not repeated.
        for (int i = 0; i < 4; i++)
        {
            Engine.Tick(1f);
            seen.Add(label.text);
        }
        Assert.Equal(new[] { "00:02", "00:01", "done while showing 00:01", "00:00", "00:00" }, seen);
        Assert.Equal(-1f, c.endTime);
        Assert.Null(UITimeCountDown.AddCountDown(null, 3));

        int calls = 0;
        var now = new GameObject("now").AddComponent<UILabel>();
        now.text = "kept";
        var z = UITimeCountDown.AddCountDown(now, 0)!; // no callback yet: set one and count again
        z.SetFinishCallback(() => calls++);
        // The count of 0 given to AddCountDown had no callback to run, so it is set again now that
        // one is attached. The tick that follows would expose a second call, and "kept" shows that
        // a zero count leaves the label's text alone.
        z.SetCountTime(0);
        Engine.Tick(1f);
        Assert.Equal(1, calls);
        Assert.Equal("kept", now.text);
    }

    [Fact]
    public void EndTimesInThePastFinishAndMillisecondsTruncate()
    {
        var label = new GameObject("clock").AddComponent<UILabel>();
        long now = GameTime.GetSecTime();
        var c = UITimeCountDown.AddEndTime(label, (int)(now - 10))!;
        Assert.Equal(-1f, c.endTime);
        Assert.Equal(0, c.GetCountTime());
        // The odd 999 ms must be dropped, not rounded up: (now + 5) * 1000 + 999 becomes now + 5,
        // which leaves 5 seconds and not 6. The sum is done in long, because now is a long.
        c = UITimeCountDown.AddEndTimeByMilSec(label, (now + 5) * 1000 + 999)!;
        Assert.Equal(5, c.GetCountTime());
    }

    [Fact]
    public void ToggleHelperReportsTheSwitchedOnToggleOnce()
    {
        var root = new GameObject("group");
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = Child(root, "t" + i).AddComponent<UIToggle>();
            t.group = 5;
            return t;
        }).ToList();
        // Switched off until the list and the callback are set, so that activation finds both in
        // place.
        root.SetActive(false);
        var helper = root.AddComponent<UIToggleHelper>();
        helper.toggleList = toggles;
        var got = new List<(int, string?)>();
        helper.onToggleChange = (i, go) => got.Add((i, go?.name));
        root.SetActive(true);
        Frame();
        // Three assignments give one report: the second repeats the current index, and 9 lies
        // outside the three toggles, so it neither reports nor moves the current toggle away from
        // t1.
        helper.CurrentToggleIndex = 1;
        helper.CurrentToggleIndex = 1;
        helper.CurrentToggleIndex = 9;
        Assert.Equal(new[] { (1, (string?)"t1") }, got);
        Assert.Equal("t1", helper.CurrentToggleGo!.name);
    }

    [Fact]
    public void ScrollItemSlidesAlongItsCurveAndSkipsAnUnchangedPlace()
    {
        var list = new GameObject("list");
        list.AddComponent<UIPanel>();
        var item = Child(list, "item");
        item.transform.localPosition = new Vector3(0, -100, 0);
        var move = item.AddComponent<UIScrollViewExtraMove>();
        Frame();
        Assert.Equal(-25f, item.transform.localPosition.X, 4);
        // Only x changes here and y stays at -100. Working the curve out again would put x back to
        // -25, so the 3 that survives the frame shows that an unchanged y skips the work.
        item.transform.localPosition = new Vector3(3, -100, 0);
        Frame();
        Assert.Equal(3f, item.transform.localPosition.X);
    }

    [Fact]
    public void SearchChildComponentWalksUpAndDown()
    {
        var a = new GameObject("a");
        var b = Child(a, "b");
        var c = Child(b, "c");
        var d = Child(a, "d");
        var e = Child(d, "e");
        var label = e.AddComponent<UILabel>();
        // From c the first ".." reaches b and the second reaches a; the path then goes down
        // through d to e.
        Assert.Same(e, UISimpleUtility.SearchChildComponent(c, "../../d/e", "GameObject"));
        Assert.Same(label, UISimpleUtility.SearchChildComponent(c.transform, "../../d/e", "UILabel"));
        Assert.Same(b, UISimpleUtility.SearchChildComponent(c, "..", "GameObject"));
        Assert.Same(e, UISimpleUtility.SearchChildComponent(a, "d/e", "GameObject"));
        // The three ways to get null: climbing above the root, reaching an object that lacks the
        // wanted component, and having no start object.
        Assert.Null(UISimpleUtility.SearchChildComponent(a, "../../..", "GameObject"));
        Assert.Null(UISimpleUtility.SearchChildComponent(a, "d/e", "UISprite"));
        Assert.Null(UISimpleUtility.SearchChildComponent(null, "d", "GameObject"));
    }

    [Fact]
    public void PlayTweenWhenActiveRestartsTheTweensOnEachEnable()
    {
        var go = new GameObject("pulse");
        var t = go.AddComponent<RecordingTween>();
        t.duration = 0.1f;
        go.AddComponent<PlayTweenWhenActive>();
        // The limit of 20 frames makes a tween that never ends fail the next assertion instead of
        // hanging the test.
        for (int i = 0; i < 20 && t.enabled; i++) Frame();
        Assert.False(t.enabled);
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(t.enabled);
        Assert.Contains(t.Samples, s => s.v == 0f && !s.done);
    }

    [Fact]
    public void ListGroupFoldsByPlayingBackAndKeepsTheObjectsActive()
    {
        var group = new GameObject("group").AddComponent<UIListGroup>();
        var row = new GameObject("row");
        var t = row.AddComponent<RecordingTween>();
        group.AddChild(row);
        group.ShowChilds(false);
        Assert.False(row.activeSelf);
        group.ExtendForServerList(true);
        Assert.True(row.activeSelf);
        Assert.Equal(1, t.direction);
        // Folding plays the tween backwards and must leave the row active, since a row switched
        // off at this point would show none of that movement. The fold state therefore has to be
        // read from extend, not from activeSelf.
        group.ExtendForServerList(false);
        Assert.True(row.activeSelf);
        Assert.Equal(-1, t.direction);
        Assert.False(group.extend);
    }

    [Fact]
    public void LocalizationLeavesTheTemplatesTextUntilTheLanguageDiffers()
    {
        var options = GameSetting.instance.option;
        var was = options.curLanguage;
        try
        {
            options.curLanguage = TextManager.LANGUAGE.EN;
            var go = new GameObject("caption");
            go.SetActive(false);
            var label = go.AddComponent<UILabel>();
            label.text = "written in the template";
            var loc = go.AddComponent<UILocalization>();
            loc.textHead = "COMMON_CONFIRM";
            go.SetActive(true);
            // The language is still EN, so enabling the component must not replace the template's
            // text, even though textHead names another one.
            Assert.Equal("written in the template", label.text);

            options.curLanguage = TextManager.LANGUAGE.FR;
            // The component is expected to compare languages when it is enabled, so the object is
            // switched off and on after the option changes.
            go.SetActive(false);
            go.SetActive(true);
            Assert.Equal(TextManager.Instance.GetText("COMMON_CONFIRM"), label.text);
            Assert.Equal(TextManager.LANGUAGE.FR, loc.nowShowLanguage);
        }
        finally
        {
            options.curLanguage = was;
        }
    }
}
