/*
 * Sends scripted clicks along the whole path a real one takes: the input source is polled in
 * Frame, the loop passes the pointer on, and the event camera picks the widget that gets it. The
 * page's button counts what reaches it in mClicks, while a message box laid over it should catch
 * the click with its mask. Together they show that a box blocks the page while it is open and
 * frees it afterwards, even when it is closed twice.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.ui;

/// <summary>Clicks scripted through the input poll, the loop's pointer routing and the event camera.</summary>
public sealed class PointerClickTests : UITest
{
    private const string Page = """
    {
      "name": "Test_Page",
      "components": [ { "type": "UIPanel" }, { "type": "UIWidget", "fields": { "width": 1280, "height": 720 } }, { "type": "TestScreen" } ],
      "children": [
        { "name": "label", "transform": { "position": [0, 200, 0] },
          "components": [ { "type": "UILabel", "fields": { "text": "Test screen", "fontSize": 40, "width": 400, "height": 60, "depth": 1 } } ] },
        { "name": "picture", "transform": { "position": [-300, 0, 0] },
          "components": [ { "type": "UISprite", "fields": { "atlas": { "asset": "ui/Game" }, "spriteName": "icon_arrow_plain", "width": 128, "height": 128, "depth": 1 } } ] },
        { "name": "button", "transform": { "position": [0, -200, 0] },
          "components": [
            { "type": "UISprite", "fields": { "atlas": { "asset": "ui/Game" }, "spriteName": "btn_blue", "type": "Sliced", "width": 240, "height": 90, "depth": 2 } },
            { "type": "UIButton" } ] }
      ]
    }
    """;

    // the UI root fits 1280 x 720 to the window exactly: window point = world point + half the window
    private static readonly Vector2 Centre = new(640, 360);

    private readonly ScriptedInput mInput = new();
    private int mClicks;

    public PointerClickTests()
    {
        Screen.width = 1280;
        Screen.height = 720;
        // The script replaces the engine's input source before any frame runs, so the clicks
        // scheduled on mInput are the ones the poll sees.
        Engine.Input.Source = mInput;
        AddTemplate("ui/Test_Page", Page);
    }

    private void Click(Vector2 at)
    {
        // The click is scheduled for the next frame, which the first Frame below runs. The two
        // frames after it let the click run its course before the caller asserts.
        int f = Engine.Time.frameCount + 1;
        mInput.ClickAt(f, at);
        Frame();
        Frame();
        Frame();
    }

    [Fact]
    public void AClickOnTheScreensButtonArrivesButNotWhileTheMessageBoxCoversIt()
    {
        BootGame();
        var screen = MenuManager.Instance.CreateMenu<TestScreen>("Test_Page", false)!;
        Frame();
        var button = screen.transform.Find("button")!.GetComponent<UIButton>()!;
        button.onClick.Add(() => mClicks++);
        var buttonAt = Centre + new Vector2(0, -200);

        // step "click the button": it arrives
        Click(buttonAt);
        Assert.Equal(1, mClicks);

        // step "a box over the screen takes the click on its mask and cancels"
        var results = new List<MessageBox.Result>();
        MenuManager.Instance.ShowMessageBox("Title", "Over the screen", results.Add);
        Frame();
        // The same point as before, but the box's mask now lies over the button, so the click
        // cancels the box and mClicks stays at 1.
        Click(buttonAt);
        for (int i = 0; i < 60 && results.Count == 0; i++) Frame();
        Assert.Equal(new[] { MessageBox.Result.Cancel }, results);
        Assert.Equal(1, mClicks);

        // step "the box's OK button confirms"
        MenuManager.Instance.ShowMessageBox("Title", "Again", results.Add);
        for (int i = 0; i < 20; i++) Frame(); // the opening pop settles
        // The OK button is found by position, at (640 - 130, 360 - 132) = (510, 228). Moving it in
        // the box template means changing this offset too.
        Click(Centre + new Vector2(-130, -132));
        // The list already holds the first box's Cancel, so the wait lasts while the count is
        // still 1.
        for (int i = 0; i < 60 && results.Count == 1; i++) Frame();
        Assert.Equal(new[] { MessageBox.Result.Cancel, MessageBox.Result.OK }, results);

        // step "with the box gone the button takes clicks again"
        Click(buttonAt);
        Assert.Equal(2, mClicks);
    }
    [Fact]
    public void ABoxClosedTwiceWhileItsClosingTweenRunsLeavesTheScreenClickable()
    {
        BootGame();
        var screen = MenuManager.Instance.CreateMenu<TestScreen>("Test_Page", false)!;
        Frame();
        screen.transform.Find("button")!.GetComponent<UIButton>()!.onClick.Add(() => mClicks++);
        var buttonAt = Centre + new Vector2(0, -200);

        // The second close comes once from the escape key and once from a click on the button's
        // spot, each time while the first close is still running its tween.
        foreach (var secondClose in new Action[] { () => ScreenKeys.Escape(), () => Click(buttonAt) })
        {
            var results = new List<MessageBox.Result>();
            MenuManager.Instance.ShowMessageBox("Title", "Closed twice", results.Add);
            for (int i = 0; i < 20; i++) Frame();
            Assert.True(ScreenKeys.Escape());
            secondClose();
            for (int i = 0; i < 60 && MenuManager.Instance.IsShowingMessageBox(); i++) Frame();
            // Both closes together may give one result and must leave the mask count at 0. A count
            // left above 0 would keep the topest mask up over the page.
            Assert.Equal(new[] { MessageBox.Result.Cancel }, results);
            Assert.Equal(0, MenuManager.Instance.topestMaskCount);

            // Read anew in each pass, because the clicks of the pass before are still in the
            // counter.
            int before = mClicks;
            Click(buttonAt);
            Assert.Equal(before + 1, mClicks);
        }
    }
}
