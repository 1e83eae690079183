/*
 * Loads a viewer scene, clicks its buttons by caption, and checks the viewer's index, current row
 * and shown model afterwards. Load brings the scene up and returns the viewer component, while
 * Press turns a caption into a pointer move, press and release, with frames between them so the
 * GUI can react. Captions reads back the drawn text. The expected rows come from the same data
 * tables the viewers list, so the tests don't depend on how many rows there are. The last two
 * tests move the pointer by hand, for the camera drag and for a press that starts off the button.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;
using Quiver.Tests.screens;

namespace Quiver.Tests.debug;

/// <summary>The zombie and arrow viewers in their test scenes, driven through their immediate-mode buttons.</summary>
public sealed class ModelViewerTests : ScreenTest
{
    /// <summary>
    /// The two frames let the scene's components start and draw their buttons before a test looks
    /// at them. The result is null if the scene holds no such component, despite the non-null
    /// return type.
    /// </summary>
    private T Load<T>(string scene) where T : Component
    {
        var template = Resources.Load<Template>("scene/" + scene);
        Assert.NotNull(template);
        var root = template!.Instantiate();
        Frame();
        Frame();
        return root.GetComponentInChildren<T>()!;
    }

    private ImmediateGUISystem Gui => Engine.GetSystem<ImmediateGUISystem>()!;

    /// <summary>Presses and releases the pointer on the middle of the GUI button captioned <paramref name="caption"/>.</summary>
    private void Press(string caption)
    {
        // Single throws when no button or more than one has this caption, so a caption must be
        // unique on the screen being tested.
        var (_, rect) = Gui.Buttons.Single(b => b.text == caption);
        var c = rect.center;
        // GUI rectangles measure y from the top and the pointer from the bottom, hence the flip:
        // on a screen 720 high, a button centred at y = 40 is hit at 680.
        Input.MoveTo(new Vector2(c.X, Screen.height - c.Y));
        // Move, press and release need a frame apiece; set together, the GUI would see only the
        // final state and no click.
        Frame();
        Input.Press(0);
        Frame();
        Input.Release(0);
        Frame();
        Frame(); // the click acts during the frame's calls: the next frame draws its result
    }

    private string[] Captions() => Gui.Draws.Where(d => d.text is not null).Select(d => d.text!).ToArray();

    [Fact]
    public void TheZombieViewerShowsEveryRowAndWrapsBothWays()
    {
        var viewer = Load<TestAnimation>("testanimation");
        var rows = TableDataManager.instance.FindZombieInfo().mData.Values.ToList();
        Assert.Equal(rows.Select(r => r.mId), viewer.mAllZombies.Select(r => r.mId));
        Assert.Equal(rows[0].mPrefab, viewer.mCurZombie!.mPrefab);
        Assert.NotNull(viewer.zombie!.GetComponent<EnemyAnimation>());
        Assert.Equal(Vector3.Zero, viewer.zombie.transform.position);
        Assert.Contains(rows[0].mPrefab, Captions());
        Assert.All(Gui.Buttons, b => Assert.True(b.rect.width >= ModelViewer.ButtonWidth));
        Assert.True(Gui.Buttons[0].rect.y < Gui.Buttons[1].rect.y, "the buttons stack downwards");

        // One step back from index 0 must land on the last row, and one step forward from there on
        // 0 again. With five rows that is 0, 4, 0.
        Press(ModelViewer.Previous);
        Assert.Equal(rows.Count - 1, viewer.mIndex);
        Assert.Equal(rows[^1].mPrefab, viewer.mCurZombie!.mPrefab);
        Assert.Contains(rows[^1].mPrefab, Captions());
        Assert.Single(Engine.Scene.Roots, r => r.GetComponent<EnemyAnimation>() is not null);   // the one before is gone
        Press(ModelViewer.Next);
        Assert.Equal(0, viewer.mIndex);
        Assert.Equal(rows[0].mPrefab, viewer.mCurZombie!.mPrefab);
    }

    [Fact]
    public void DeathShowsTheRagdollAndTheWalkButtonsThenDoNothing()
    {
        var viewer = Load<TestAnimation>("testanimation");
        Press(TestAnimation.SwitchWalk);
        Assert.Equal(0, viewer.mWalkIndex);   // one walk name: wraps back to it
        Press(TestAnimation.Death);
        var ragdoll = viewer.zombie!;
        Assert.Null(ragdoll.GetComponent<EnemyAnimation>());
        Assert.NotNull(ragdoll.GetComponentInChildren<Rigidbody>());
        // With a second name available, a working walk button would move the index to 1. Finding
        // it still at 0 therefore shows the press was ignored, which the single name used before
        // could not tell apart from a wrap.
        viewer.allWalkName = new[] { "walk", "run" };
        Press(TestAnimation.SwitchWalk);
        Press(TestAnimation.OwnWalk);
        Press(TestAnimation.Hurt);
        Assert.Equal(0, viewer.mWalkIndex);
        Assert.Same(ragdoll, viewer.zombie);
        Assert.DoesNotContain(Lines, l => l.level >= EngineLogLevel.Error);
        Press(TestAnimation.Shadow);
        Assert.False(viewer.mShowShadow);
    }

    [Fact]
    public void ARowWithoutItsTemplateShowsNothingAndTheLabelStillNamesIt()
    {
        var viewer = Load<TestAnimation>("testanimation");
        // Swaps in a row whose template names lead to nothing, then calls CreateZombie directly
        // because changing the list alone doesn't rebuild the model.
        viewer.mAllZombies = new List<TableZombieInfo.Data> { new() { mId = 1, mPrefab = "No_Such_Zombie", mRagdoll = "No_Such_Ragdoll" } };
        viewer.mIndex = 0;
        viewer.CreateZombie();
        Frame();
        Assert.Null(viewer.zombie);
        Assert.Contains("No_Such_Zombie", Captions());
        // Both buttons now act with no model present. Next wraps from 0 to 0 in a list of one and
        // tries the same missing template again.
        Press(TestAnimation.Death);
        Press(ModelViewer.Next);
        Assert.Null(viewer.zombie);
        // An empty list has no row to wrap to, so the step must leave the index at 0 and the
        // current row null instead of computing a position from a count of zero.
        viewer.mAllZombies.Clear();
        Press(ModelViewer.Previous);
        Assert.Null(viewer.mCurZombie);
        Assert.Equal(0, viewer.mIndex);
    }

    [Fact]
    public void TheArrowViewerShowsEachShowModelStandingStillAndWraps()
    {
        var viewer = Load<TestDromelka>("testdromelka");
        var rows = TableDataManager.instance.FindArrowInfo().mDataList;
        Assert.Equal(rows.Count, viewer.mAllArrows.Count);
        Assert.Equal(new Vector3(0f, 0.1f, 0f), viewer.arrow!.transform.position);
        Assert.Contains(rows[0].mShowPrefab, Captions());
        Press(ModelViewer.Previous);
        Assert.Equal(rows[^1].mShowPrefab, viewer.mCurArrow!.mShowPrefab);
        // Not every arrow model need carry the flight component, so it is checked only where
        // found. The position check over 30 frames covers the models without it.
        if (viewer.arrow!.GetComponent<ArrowDemo>() is { } flight) Assert.False(flight.enabled);
        var at = viewer.arrow.transform.position;
        Frames(30);
        Assert.Equal(at, viewer.arrow.transform.position);
        Press(ModelViewer.Next);
        Assert.Equal(0, viewer.mIndex);
    }

    [Fact]
    public void HoldingTheButtonOrbitsTheCameraAroundTheOriginAndTheWheelDolliesIt()
    {
        Load<TestAnimation>("testanimation");
        var cam = Camera.main!.transform;
        // The orbit centre is the origin, so the length of the position is the orbit radius, which
        // a drag must leave unchanged.
        float distance = cam.position.Length();
        var before = cam.position;
        // The pointer is placed and a frame run before the press, so that the drag measures only
        // the later move of (100, 20) and not the jump to the starting spot.
        Input.MoveTo(new Vector2(900, 500));
        Frame();
        Input.Press(0);
        Frame();
        Input.MoveTo(new Vector2(1000, 520));
        Frame();
        Input.Release(0);
        Frame();
        Assert.NotEqual(before, cam.position);
        Assert.Equal(distance, cam.position.Length(), 3);
        // Taken after the drag, because the wheel moves the camera along its current view
        // direction: a scroll of 2 shifts it two units forward.
        var forward = cam.forward;
        before = cam.position;
        Input.Scroll(2f);
        Frame();
        Assert.True(Vector3.Distance(before + forward * 2f, cam.position) < 1e-4f);
    }

    [Fact]
    public void AGuiButtonAnswersOnlyToAPressAndReleaseOnIt()
    {
        var viewer = Load<TestAnimation>("testanimation");
        var (_, next) = Gui.Buttons.Single(b => b.text == ModelViewer.Next);
        // pressed elsewhere, released on it: no click
        Input.MoveTo(new Vector2(700, 100));
        Frame();
        Input.Press(0);
        Frame();
        Input.MoveTo(new Vector2(next.center.X, Screen.height - next.center.Y));
        Frame();
        // One frame is enough here, where Press runs two: a click acts during the frame itself,
        // and the index is read directly instead of from drawn captions.
        Input.Release(0);
        Frame();
        Assert.Equal(0, viewer.mIndex);
    }
}
