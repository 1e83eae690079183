/*
 * Runs the toolkit's controls, template children and panel lookup inside a live UI loop. A test
 * builds a UIFixture, adds widgets below its root, steps the host so that new components take
 * effect, then scripts mouse or keyboard input for coming frames and steps again before asserting.
 * The tween hook, sound volume, keyboard and culture are static settings, so tests that change
 * them restore them in a finally block. The last test instead shows that volume and keyboard
 * belong to the current loop.
 */
using System.Globalization;
using System.Numerics;

namespace Quiver.Platform.Tests.UI;

/// <summary>A tween stand-in that records what the toolkit asks of it.</summary>
public sealed class RecordingTween : Component, IUITween
{
    public readonly List<string> Calls = new();
    public int group;

    /// <summary>
    /// Writes the direction first and " reset" only when asked: Play(true, true) gives "play
    /// forward reset", Play(false, false) gives "play reverse".
    /// </summary>
    public void Play(bool forward, bool reset) => Calls.Add($"play {(forward ? "forward" : "reverse")}{(reset ? " reset" : "")}");
    public void Toggle() => Calls.Add("toggle");
    public float tweenFactor { get; set; }
    public int tweenGroup => group;
}

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they change
/// static toolkit state.
/// </summary>
[Collection(UICollection.Name)]
public sealed class UIControlTests
{
    /// <summary>
    /// The middle of the 1280 x 720 window, where the root's origin lands, so a widget at local x =
    /// 100 is clicked at Centre + (100, 0).
    /// </summary>
    private static Vector2 Centre => new(640, 360);

    /// <summary>
    /// Schedules the click for the next frame, since the current one has already run, then steps
    /// three frames so that press and release are both handled before the caller asserts.
    /// </summary>
    private static void Click(UIFixture f, Vector2 at)
    {
        f.Input.ClickAt(f.Host.Frame + 1, at);
        f.Host.Step(3);
    }

    /// <summary>
    /// The fields are set straight after AddComponent and before the caller's next Step, so the
    /// toggle starts with its group and initial state in place. Group 0 stands for no group, which
    /// lets a toggle be switched off again.
    /// </summary>
    private static UIToggle Toggle(UIFixture f, string name, int group, bool on, float x)
    {
        var box = f.Add<UISprite>(f.Root.gameObject, name, 40, 40, new Vector3(x, 0, 0));
        var check = f.Add<UISprite>(box.gameObject, "check", 40, 40, Vector3.Zero, 1);
        var t = box.gameObject.AddComponent<UIToggle>();
        t.group = group;
        t.startsActive = on;
        t.activeSprite = check;
        return t;
    }

    [Fact]
    public void GroupedTogglesKeepOneOptionOn()
    {
        using var f = new UIFixture();
        var a = Toggle(f, "a", 3, true, -100);
        var b = Toggle(f, "b", 3, false, 0);
        var solo = Toggle(f, "solo", 0, false, 100);
        // Ends at 1: only the click that turns b on counts, while start-up and the click that
        // leaves b on raise no change.
        int changes = 0;
        b.onChange.Add(() => changes++);
        f.Host.Step(2);
        Assert.Equal((true, false), (a.value, b.value));
        Assert.Equal(0f, b.activeSprite!.alpha);

        Click(f, Centre);  // b
        Assert.Equal((false, true), (a.value, b.value));
        Assert.Equal(1f, b.activeSprite.alpha);
        Assert.Equal(0f, a.activeSprite!.alpha);
        Assert.Same(b, UIToggle.GetActiveToggle(3));
        Click(f, Centre);  // b again: a grouped option cannot be turned off
        Assert.True(b.value);
        Assert.Equal(1, changes);

        Click(f, Centre + new Vector2(100, 0));
        Assert.True(solo.value);
        Click(f, Centre + new Vector2(100, 0));
        Assert.False(solo.value);
    }

    [Fact]
    public void PlayTweenAndToggleDriveTheGamesTweens()
    {
        using var f = new UIFixture();
        var target = UITools.AddChild(f.Root.gameObject, "target");
        var tween = target.AddComponent<RecordingTween>();
        var other = target.AddComponent<RecordingTween>();
        other.group = 1;
        var button = f.Add<UISprite>(f.Root.gameObject, "button", 100, 100, Vector3.Zero);
        var play = button.gameObject.AddComponent<UIPlayTween>();
        play.tweenTarget = target;
        play.resetOnPlay = true;
        f.Host.Step();
        Click(f, Centre);
        Assert.Equal(new[] { "play forward reset" }, tween.Calls);
        Assert.Empty(other.Calls);   // another group
        play.playDirection = UIPlayDirection.Toggle;
        Click(f, Centre);
        Assert.Equal("toggle", tween.Calls[^1]);

        play.trigger = UITrigger.OnPress;
        play.playDirection = UIPlayDirection.Reverse;
        play.resetOnPlay = false;
        tween.Calls.Clear();
        Click(f, Centre);
        Assert.Equal(new[] { "play reverse", "play forward" }, tween.Calls); // press plays the reverse of down, release of up

        var t = Toggle(f, "toggle", 0, false, 300);
        t.tweenTarget = target;
        f.Host.Step();
        // Cleared after the start-up step so that only the two clicks are compared: switching on
        // plays forward, switching off plays reverse.
        tween.Calls.Clear();
        Click(f, Centre + new Vector2(300, 0));
        Click(f, Centre + new Vector2(300, 0));
        Assert.Equal(new[] { "play forward", "play reverse" }, tween.Calls);
    }

    [Fact]
    public void TheAdditiveButtonModeTintsThroughTheGamesTween()
    {
        using var f = new UIFixture();
        var sprite = f.Add<UISprite>(f.Root.gameObject, "button", 100, 100, Vector3.Zero);
        var button = sprite.gameObject.AddComponent<UIButton>();
        button.additive = true;
        button.pressed = new Color(0.3f, 0.3f, 0.3f, 0f);
        var started = new List<(GameObject, float, Color)>();
        // While this hook is set, the button passes it the object, the duration and the target
        // tint instead of blending by itself. It is static, so the finally block has to clear it.
        UIButtonColor.addColorTween = (go, d, c) => started.Add((go, d, c));
        try
        {
            f.Host.Step();
            f.Input.MoveTo(Centre);
            f.Input.Press();
            f.Host.Step();
            Assert.Equal((sprite.gameObject, button.duration, button.pressed), started[^1]);
            Assert.Equal(Color.white, sprite.color); // the colour itself is left alone
        }
        finally { UIButtonColor.addColorTween = null; }

        // without the game's tween the toolkit blends the tint itself
        f.Input.Release();
        // Leaving the 100-pixel button and coming back gives it a fresh press, this time with no
        // hook set.
        f.Input.MoveTo(Centre + new Vector2(400, 0));
        f.Host.Step();
        f.Input.MoveTo(Centre);
        f.Input.Press();
        f.Host.Step(30);
        Assert.Equal(button.pressed, sprite.addColor);
    }

    [Fact]
    public void ClickSoundsPlayAtTheInterfaceVolume()
    {
        var audio = new RecordingAudioBackend();
        using var f = new UIFixture(audio: audio);
        var clip = new AudioClip(new short[100], 1, 22050) { name = "click" };
        var sprite = f.Add<UISprite>(f.Root.gameObject, "button", 100, 100, Vector3.Zero);
        var sound = sprite.gameObject.AddComponent<UIPlaySound>();
        sound.audioClip = clip;
        sound.volume = 0.8f;
        float before = UITools.soundVolume;
        try
        {
            UITools.soundVolume = 0.5f;
            f.Host.Step();
            Click(f, Centre);
            var shot = Assert.Single(audio.Events, e => e.Kind == "oneshot");
            // Component volume times interface volume: 0.8 x 0.5 = 0.4.
            Assert.Equal(0.4f, shot.Volume, 4);
            UITools.soundVolume = 0f;   // the options' sound switch off
            Click(f, Centre);
            // Still the single shot from the first click: at volume 0 no one-shot is started, not
            // even a silent one.
            Assert.Single(audio.Events, e => e.Kind == "oneshot");
        }
        finally { UITools.soundVolume = before; }
    }

    [Fact]
    public void ASliderFollowsThePointerAndAnInputTakesTypedText()
    {
        using var f = new UIFixture();
        var track = f.Add<UISprite>(f.Root.gameObject, "track", 200, 20, Vector3.Zero);
        var slider = track.gameObject.AddComponent<UISlider>();
        slider.foregroundWidget = track;
        slider.backgroundWidget = track;
        f.Host.Step();
        var s = f.Input;
        int at = f.Host.Frame + 1;
        // The track is 200 wide around x = 640, so it runs from 540 to 740. The press lands at
        // 590, and the drag to 700 gives (700 - 540) / 200 = 0.8.
        s.At(at, i => { i.MoveTo(Centre + new Vector2(-50, 0)); i.Press(); })
         .At(at + 1, i => i.MoveTo(Centre + new Vector2(60, 0)))
         .At(at + 2, i => i.Release());
        // Two steps cover the press and the move but not the release, so the value is read while
        // the pointer is still held.
        f.Host.Step(2);
        Assert.Equal(0.8f, slider.value, 3);
        f.Host.Step(2);

        var keys = new ScriptedKeyboard();
        UIInput.keyboard = keys;
        try
        {
            var field = f.Add<UISprite>(f.Root.gameObject, "field", 200, 40, new Vector3(0, 200, 0));
            var text = f.Add<UILabel>(field.gameObject, "text", 190, 30, Vector3.Zero, 1);
            var input = field.gameObject.AddComponent<UIInput>();
            input.label = text;
            input.defaultText = "Name";
            // The space counts as a character, so "Robin Hood" is cut to "Robin " with its
            // trailing space.
            input.characterLimit = 6;
            int submitted = 0;
            input.onSubmit.Add(() => submitted++);
            f.Host.Step();
            Assert.Equal("Name", text.text);
            keys.Type("ignored");   // not selected yet
            f.Host.Step();
            Click(f, Centre + new Vector2(0, 200));
            Assert.True(input.isSelected);
            keys.Type("Robin Hood");
            f.Host.Step();
            Assert.Equal("Robin ", input.value);
            // All three keys are handled in one frame and in order: backspace drops the space, the
            // new character fills the sixth place again, and Enter submits that finished value
            // once.
            keys.Backspace();
            keys.Type("名");
            keys.Enter();
            f.Host.Step();
            Assert.Equal("Robin名", input.value);
            Assert.Equal(1, submitted);
            Assert.Equal("Robin名|", text.text);
        }
        finally { UIInput.keyboard = null; }
    }

    [Fact]
    public void AChildFromATemplateSitsAtItsParentOnItsLayer()
    {
        using var f = new UIFixture();
        var json = """
        {
          "name": "Row",
          "transform": { "position": [5.5, 7, 0], "scale": [2, 2, 2] },
          "components": [ { "type": "UISprite", "fields": { "width": 120, "height": 30, "alpha": 0.25, "fillAmount": 0.5, "type": "Filled",
                            "leftAnchor": { "target": { "ref": "" }, "relative": 0.5, "absolute": -2.5 } } } ],
          "children": [ { "name": "Name", "components": [ { "type": "UILabel", "fields": { "text": "Row", "fontSize": 18, "effectDistance": [1.5, 1.5] } } ] } ]
        }
        """;
        var culture = CultureInfo.CurrentCulture;
        Template? template;
        try
        {
            // numbers in templates do not depend on the machine's culture
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // German culture uses the dot as a group separator, so a parse bound to it would read
            // 0.25 as 25.
            template = Template.Compile("row.json", System.Text.Encoding.UTF8.GetBytes(json), ComponentRegistry.Default, null, out var errors);
            Assert.Empty(errors);
        }
        finally { CultureInfo.CurrentCulture = culture; }
        var parent = UITools.AddChild(f.Root.gameObject, "list");
        // Set before the row is made, because AddChild passes the parent's layer on to the row and
        // its child.
        parent.layer = 5;
        var row = UITools.AddChild(parent, template)!;
        Assert.Same(parent.transform, row.transform.parent);
        // The template's own position (5.5, 7, 0) and scale of 2 give way to the parent's origin
        // and unit scale.
        Assert.Equal(Vector3.Zero, row.transform.localPosition);
        Assert.Equal(Vector3.One, row.transform.localScale);
        Assert.Equal(5, row.layer);
        Assert.Equal(5, row.transform.GetChild(0).gameObject.layer);
        var sprite = row.GetComponent<UISprite>()!;
        Assert.Equal((0.25f, 0.5f, 0.5f, -2.5f), (sprite.alpha, sprite.fillAmount, sprite.leftAnchor.relative, sprite.leftAnchor.absolute));
        Assert.Same(row.transform, sprite.leftAnchor.target);
        Assert.Equal(new Vector2(1.5f, 1.5f), row.GetComponentInChildren<UILabel>()!.effectDistance);
        Assert.Null(UITools.AddChild(parent, (Template?)null));
    }

    [Fact]
    public void WidgetsLeaveAPanelWaitingForDestruction()
    {
        using var f = new UIFixture();
        var screen = UITools.AddChild(f.Root.gameObject, "screen");
        var panel = screen.AddComponent<UIPanel>();
        var w = f.Add<UISprite>(screen, "w", 10, 10, Vector3.Zero);
        f.Host.Step();
        Assert.Same(panel, w.panel);
        // Marks only the panel component; the screen object and its widget live on. Lookups must
        // pass over the doomed panel at once, and the next step moves the widget to the root's
        // panel.
        EngineObject.Destroy(panel);
        Assert.Same(f.Root.GetComponent<UIPanel>(), UITools.FindInParents<UIPanel>(w.gameObject));
        f.Host.Step();
        Assert.Same(f.Root.GetComponent<UIPanel>(), w.panel);
    }

    [Fact]
    public void EachLoopKeepsItsOwnKeyboardSoundVolumeAndRunningButton()
    {
        using var a = new UIFixture();
        // Written while a's loop is current, as building a fixture makes its loop the running one.
        UITools.soundVolume = 0f;
        var keys = new ScriptedKeyboard();
        UIInput.keyboard = keys;
        var button = f(a).AddComponent<UIButton>();
        UIButton? seenInA = null, seenInB = null;
        int clicksInB = 0;

        using var b = new UIFixture(); // the running loop now
        Assert.Equal(1f, UITools.soundVolume);
        Assert.Null(UIInput.keyboard);
        var other = f(b).AddComponent<UIButton>();
        other.onClick.Add(() => { clicksInB++; seenInB = UIButton.current; });
        // a click in one loop while the other runs a button's callbacks still goes through
        button.onClick.Add(() =>
        {
            seenInA = UIButton.current;
            // The switch happens inside a's callback, while a's UIButton.current is set. a's loop
            // must be current again before the callback returns, so that the outer click finishes
            // in the loop it began in.
            b.Host.Loop.MakeCurrent();
            UIEvents.Click(other.gameObject);
            a.Host.Loop.MakeCurrent();
        });
        // Building b left its loop current, so a's is chosen again before its button is clicked
        // and its settings are read.
        a.Host.Loop.MakeCurrent();
        UIEvents.Click(button.gameObject);
        Assert.Equal((button, other, 1), (seenInA, seenInB, clicksInB));
        Assert.Equal(0f, UITools.soundVolume);
        Assert.Same(keys, UIInput.keyboard);

        static GameObject f(UIFixture fx) => fx.Add<UISprite>(fx.Root.gameObject, "button", 100, 40, Vector3.Zero).gameObject;
    }
}
