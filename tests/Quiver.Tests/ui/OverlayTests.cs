/*
 * Runs the overlays that MenuManager lays over ordinary screens, after BootGame has brought up the
 * game scene with its roots and service hooks. The message box answers through a callback once its
 * closing tween is done, and a counted topest mask is held up meanwhile. Popups remove themselves
 * after some frames, while the masks and the loading circle are switched on and off and reused.
 * Tests that need their own template or fade put it in beside the booted ones, and Frame moves
 * tweens and panel depths on.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.ui;

/// <summary>The message box, masks, popups and loading circle on the shipped templates and game scene.</summary>
public sealed class OverlayTests : UITest
{
    private static MenuManager M => MenuManager.Instance;

    /// <summary>
    /// Looks the box up afresh on each use and fails when there is none, so a test that expects no
    /// box calls Find itself and asserts null.
    /// </summary>
    private GameObject Box => M.UITopRoot!.Find("messagebox widget")!.gameObject;

    /// <summary>
    /// The path is relative to the given root, and a missing child or label fails the test here
    /// rather than giving an empty text.
    /// </summary>
    private static string LabelText(GameObject root, string path) => root.transform.Find(path)!.GetComponent<UILabel>()!.text;

    [Fact]
    public void BootingTheSceneLinksTheScreenHooksAndTheEventCamera()
    {
        BootGame();
        // Services that nobody has provided are marked with IAbsentService, so these two checks
        // show that booting linked real ones.
        Assert.IsNotAssignableFrom<IAbsentService>(Services.Screens);
        Assert.IsNotAssignableFrom<IAbsentService>(Services.Fade);
        Assert.Same(UICameraPointer.Instance, Gameloop.widgets);
        foreach (var root in new[] { "UI Root", "UI Top Root", "UI Topest Root", "UI 3D Root", "UI Top 3D Root" })
            Assert.NotNull(GameObject.Find(root)!.GetComponent<UIRoot>());
        Assert.NotNull(GameObject.Find("UI Root/Camera") ?? M.UIRoot!.Find("Camera")?.gameObject);
        // Five UI roots exist, yet one event camera alone may be registered.
        Assert.Single(UICamera.list);
    }

    /// <summary>
    /// Shows and hides are counted. Two shows and one hide leave 1, so the mask stays; the second
    /// hide gives 0 and turns it off. A third hide must not take the count to -1, or the single
    /// show after it would reach just 0 and the mask would stay hidden.
    /// </summary>
    [Fact]
    public void TopestMaskShowsWhileShowsOutnumberHides()
    {
        BootGame();
        M.ShowTopestMask(true);
        M.ShowTopestMask(true);
        var mask = M.UITopestRoot!.Find("TopestMask")!.gameObject;
        M.ShowTopestMask(false);
        Assert.True(mask.activeSelf);
        M.ShowTopestMask(false);
        Assert.False(mask.activeSelf);
        M.ShowTopestMask(false);
        Assert.Equal(0, M.topestMaskCount);
        M.ShowTopestMask(true);
        Assert.True(mask.activeSelf);
        Assert.Single(M.UITopestRoot!.Children, c => c.name == "TopestMask");
    }

    [Fact]
    public void ANewBoxReplacesTheOldOnesTextsAndCallbackAndAMaskTouchCancelsAfterTheClosingTween()
    {
        BootGame();
        var got = new List<string>();
        M.ShowMessageBox("First", "one", r => got.Add("first " + r));
        // The callback writes down the mask count at the moment it is called, so the expected text
        // "mask 0" proves that the mask is released before the caller hears the result.
        M.ShowMessageBox("Second", "two", r => got.Add("second " + r + " mask " + M.topestMaskCount));
        Assert.Single(M.UITopRoot!.Children, c => c.name == "messagebox widget");
        Assert.Equal("Second", LabelText(Box, "Container/title"));
        Assert.Equal("two", LabelText(Box, "Container/content"));
        Assert.True(M.IsShowingMessageBox());
        Frame();

        // A touch on the mask counts as Cancel. The answer is held back while the closing tween
        // runs, and the topest mask is up for that time with a count of 1.
        UIEvents.Click(Box.transform.Find("mask")!.gameObject);
        Assert.Equal(1, M.topestMaskCount);
        Assert.Empty(got);
        // The limit of 60 frames turns a callback that does not come into a failed assertion
        // instead of an endless loop.
        var stepped = 0;
        while (got.Count == 0 && stepped++ < 60) Frame();
        Assert.Equal(new[] { "second Cancel mask 0" }, got);
        Assert.False(M.IsShowingMessageBox());
        Assert.Equal(MessageBox.Result.Cancel, M.lastMessageBoxResult);
        // Thirty more frames show that the end of the tween does not report the result a second
        // time.
        for (int i = 0; i < 30; i++) Frame();
        Assert.Single(got);
    }

    [Fact]
    public void TheBoxDrawsAboveOpenScreensAndFadesTheScreenInWhenDark()
    {
        BootGame();
        AddTemplate("ui/Test_Page", "{ \"name\": \"Test_Page\", \"components\": [ { \"type\": \"UIPanel\" }, { \"type\": \"TestScreen\" } ] }");
        var screen = M.CreateMenu<TestScreen>("Test_Page", false)!;
        Frame();
        var fades = new List<float>();
        // Replaced after BootGame, because booting links a fade of its own. With IsFadeOut true,
        // showing the box must ask for one fade-in of 0.1 seconds, or the box would sit behind the
        // dark.
        Services.Fade = new DarkFade(fades);
        M.ShowMessageBox("t", "c", null);
        Assert.Equal(new[] { 0.1f }, fades);
        Assert.True(Box.GetComponent<UIPanel>()!.depth > screen.depth);
    }

    [Fact]
    public void TheShortFormRefusesAnEmptyLeftCaption()
    {
        BootGame();
        bool called = false;
        // An empty left caption is refused with a log line and no box, while null is accepted and
        // shows one. Closing through CloseMessageBox takes effect without a frame and does not
        // call the callback.
        M.ShowMessageBox("t", "c", _ => called = true, "");
        Assert.Contains(Texts(), l => l.EndsWith("Invalid format!", StringComparison.Ordinal));
        Assert.Null(M.UITopRoot!.Find("messagebox widget"));
        M.ShowMessageBox("t", "c", _ => called = true, null);
        Assert.True(M.IsShowingMessageBox());
        M.CloseMessageBox();
        Assert.False(M.IsShowingMessageBox());
        Assert.False(called);
    }

    [Fact]
    public void PopupsAreIndependentAndDestroyThemselves()
    {
        BootGame();
        M.ShowMessagePopup("a");
        M.ShowMessagePopup("b", new Vector3(10, 20, 0));
        M.ShowMessagePopup("c");
        // The objects are collected into an array while they are alive, because the popups later
        // leave the root and could not be found there by name. Unlike message boxes, a new popup
        // does not replace the one before it.
        var popups = M.UITopRoot!.Children.Where(c => c.name == "messagePopup").Select(c => c.gameObject).ToArray();
        Assert.Equal(3, popups.Length);
        Assert.Equal(new[] { "a", "b", "c" }, popups.Select(p => LabelText(p, "content")));
        Assert.Equal(new Vector3(10, 20, 0), popups[1].transform.position);
        Frame();
        Assert.All(popups, p => Assert.True(EngineObject.Exists(p)));
        // Stops as soon as the last popup is gone, and after 200 frames at the latest, so that a
        // popup that stays fails the assertion below.
        for (int i = 0; i < 200 && popups.Any(EngineObject.Exists); i++) Frame();
        Assert.All(popups, p => Assert.False(EngineObject.Exists(p)));
    }

    [Fact]
    public void APopupDrawsAboveTheScreensOpenOnTheTopRoot()
    {
        // The page carries a sprite so that its panel has something to draw. Without a draw call
        // there would be no place in the draw order to compare with the popup's.
        AddTemplate("ui/Top_Page", "{ \"name\": \"Top_Page\", \"components\": [ { \"type\": \"UIPanel\" }, { \"type\": \"TestScreen\" } ], " +
            "\"children\": [ { \"name\": \"bg\", \"components\": [ { \"type\": \"UISprite\", \"fields\": { \"atlas\": { \"asset\": \"ui/Game\" }, " +
            "\"spriteName\": \"panel_dark\", \"width\": 300, \"height\": 200 } } ] } ] }");
        BootGame();
        var screen = M.CreateMenu<TestScreen>("Top_Page", true)!;
        Frame(); // the screen takes the next panel depth
        Assert.Same(M.UITopRoot, screen.transform.parent);
        M.ShowMessagePopup("over the page");
        Frame();
        var popup = M.UITopRoot!.Find("messagePopup")!.GetComponent<UIPanel>()!;
        Assert.True(popup.depth > screen.depth, $"popup depth {popup.depth}, screen depth {screen.depth}");
        var calls = UISystem.For(Engine).DrawCalls.ToList();
        int lastScreenCall = calls.FindLastIndex(c => c.panel == screen.GetComponent<UIPanel>());
        int firstPopupCall = calls.FindIndex(c => c.panel == popup);
        // FindLastIndex and FindIndex give -1 when nothing matches. The two conditions together
        // therefore also fail when either the screen or the popup has no draw call.
        Assert.True(lastScreenCall >= 0 && firstPopupCall > lastScreenCall, $"screen's last call {lastScreenCall}, popup's first {firstPopupCall}");
    }

    /// <summary>
    /// ShowMask cannot find the scene's mask while it is inactive, so the first call changes
    /// nothing. Once the mask has been found active it is remembered, which is why the last call
    /// can switch it back on from the inactive state.
    /// </summary>
    [Fact]
    public void TheSceneMaskIsFoundOnceActiveAndRemembered()
    {
        BootGame();
        var mask = M.UIRoot!.parent!.Find("Mask Root/MASK")!.gameObject;
        mask.SetActive(false);
        M.ShowMask(true);
        Assert.False(mask.activeSelf);
        mask.SetActive(true);
        M.ShowMask(false);
        Assert.False(mask.activeSelf);
        M.ShowMask(true);
        Assert.True(mask.activeSelf);
    }

    [Fact]
    public void LockingShowsTheLoadingCircle()
    {
        BootGame();
        Assert.False(M.IsLocked());
        M.LockScreen();
        var circle = M.UITopestRoot!.Find("Waiting")!.gameObject;
        Assert.True(M.IsLocked());
        Assert.True(circle.activeSelf);
        M.UnlockScreen();
        Assert.False(circle.activeSelf);
        Assert.False(M.IsLocked());
        // Locking again must reuse the circle made the first time, so one child named "Waiting" is
        // still expected.
        M.LockScreen();
        Assert.True(circle.activeSelf);
        Assert.Single(M.UITopestRoot!.Children, c => c.name == "Waiting");
    }

    [Fact]
    public void HiddenScreensAndClosingAllGoThroughTheHooks()
    {
        BootGame();
        AddTemplate("ui/Test_Page", "{ \"name\": \"Test_Page\", \"components\": [ { \"type\": \"TestScreen\" } ] }");
        var s = M.CreateMenu<TestScreen>("Test_Page", false)!;
        // From here the test goes through the service hooks, and MenuManager is asked afterwards
        // whether the screen is really gone from its registry.
        Services.Screens.HideScreen(s.gameObject);
        Assert.False(s.gameObject.activeSelf);
        Services.Screens.CloseAllScreens();
        Assert.Null(M.FindMenu<TestScreen>());
        Assert.Contains("close:True", s.Calls);
    }

    [Fact]
    public void ABoxWhosePlayTweenPlaysNothingClosesAtOnce()
    {
        BootGame();
        // Takes the place of the shipped box template. Its UIPlayTween has no tween to play, so no
        // end of a tween will come to finish the closing. It has no title or content label either,
        // which ShowMessageBox has to bear.
        AddTemplate("ui/messagebox widget", """
        { "name": "messagebox widget", "components": [ { "type": "UIPanel" }, { "type": "UIPlayTween" } ],
          "children": [ { "name": "mask", "components": [ { "type": "UIWidget", "fields": { "width": 100, "height": 100 } } ] } ] }
        """);
        var got = new List<MessageBox.Result>();
        M.ShowMessageBox("t", "c", got.Add);
        UIEvents.Click(Box.transform.Find("mask")!.gameObject);
        // No frame runs between the click and this check: the result arrives within the click
        // itself, and the mask count is back at 0.
        Assert.Equal(new[] { MessageBox.Result.Cancel }, got);
        Assert.Equal(0, M.topestMaskCount);
    }
}

/// <summary>A screen that stays dark; records the fade-ins asked of it.</summary>
internal sealed class DarkFade(List<float> fadeIns) : IScreenFade
{
    public void FadeOut(Action onBlack) => onBlack();
    public void FadeIn() { }
    /// <summary>
    /// Stays true even after a fade-in was asked for, so each question finds the screen dark.
    /// </summary>
    public bool IsFadeOut => true;
    public void FadeInByTime(float seconds) => fadeIns.Add(seconds);
}
