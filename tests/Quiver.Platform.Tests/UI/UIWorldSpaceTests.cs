/*
 * Covers UI placed in the 3D field and widgets drawn with a perspective centre, plus widgets that
 * reserve a draw call for an effect. Each test steps the host and then reads vertex positions from
 * the draw calls. These are in world units, so root scale, bar value and perspective pull all show
 * in them. A call fetched once is read again after later steps, because it is updated in place.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.UI;

/// <summary>A bar in the field under a world-space root, seen by the main camera; the perspective centre; hosted effects.</summary>
[Collection(UICollection.Name)]
public sealed class UIWorldSpaceTests
{
    /// <summary>
    /// Stands for hosted content: it only reports itself as an effect and adds no geometry.
    /// </summary>
    private sealed class EffectWidget : UIWidget
    {
        public override bool isEffect => true;
    }

    public sealed class Centre : Component, IUIPerspectiveCenter
    {
        /// <summary>
        /// Sets the strength of the pull: a vertex z behind the centre is scaled towards it by 5 /
        /// (5 + z).
        /// </summary>
        public float cameraDistance => 5f;
    }

    [Fact]
    public void AWorldSpaceBarDrawsThroughTheFieldCameraAndTakesHits()
    {
        using var f = new UIFixture();
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        // Puts the camera 10 units in front of the bar, with the bar in the middle of its view.
        cam.transform.position = new Vector3(0, 0, -10);
        var rootGo = new GameObject("UI 3D Root");
        var root = rootGo.AddComponent<UIRoot>();
        root.worldSpace = true;
        // At this scale the 100-unit bar is 1 unit wide and 0.12 high in the world.
        rootGo.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var bg = f.Add<UISprite>(rootGo, "hp", 100, 12, new Vector3(0, 0, 0));
        var bar = bg.gameObject.AddComponent<UIProgressBar>();
        bar.foregroundWidget = bg;
        bar.value = 0.5f;
        bg.raycastTarget = true;
        f.Host.Step();

        // A world-space root is not fitted to the window, so its scale remains the one set by the
        // test.
        Assert.Equal(1f, root.pixelScale);
        Assert.Equal(new Vector3(0.01f, 0.01f, 0.01f), rootGo.transform.localScale); // left alone
        var call = f.UI.DrawCalls[0];   // world-space calls come first
        Assert.True(call.worldSpace);
        Assert.Same(root, call.root);
        Assert.Equal(-0.5f, call.GetPosition(0).X, 4);   // half of the metre-wide bar drawn, in world units
        Assert.Equal(0f, call.GetPosition(2).X, 4);
        Assert.Equal(bg, f.UI.Raycast(new Vector2(640, 360)));
        // 140 pixels from the centre is well outside so thin a bar.
        Assert.Null(f.UI.Raycast(new Vector2(640, 500)));

        // the bar follows an object in the field
        bg.transform.position = new Vector3(2, 1, 0);
        f.Host.Step();
        // The left edge is the new x less half the bar's width: 2 - 0.5 = 1.5.
        Assert.Equal(1.5f, call.GetPosition(0).X, 4);
        var screen = cam.GetComponent<Camera>()!.WorldToScreenPoint(new Vector3(2, 1, 0));
        Assert.Equal(bg, f.UI.Raycast(new Vector2(screen.X, screen.Y)));

        // a screen-space widget above it wins the hit
        var over = f.Add<UIWidget>(f.Root.gameObject, "over", 2000, 2000, Vector3.Zero);
        over.raycastTarget = true;
        f.Host.Step();
        // The same point hit the bar a step earlier, so only the new widget's precedence can
        // change the answer.
        Assert.Equal(over, f.UI.Raycast(new Vector2(screen.X, screen.Y)));
    }

    [Fact]
    public void APerspectiveCentrePullsVerticesBehindItTowardsIt()
    {
        using var f = new UIFixture();
        var centre = UITools.AddChild<Centre>(f.Root.gameObject, "centre");
        var s = f.Add<UISprite>(f.Root.gameObject, "s", 100, 100, new Vector3(100, 0, 5));
        s.perspectiveCenter = centre;
        f.Host.Step();
        var call = f.UI.DrawCalls[0];
        // z 5 behind the centre: k = 5 / (5 + 5) = 0.5, so x 50..150 becomes 25..75
        Assert.Equal(25f, call.GetPosition(0).X, 3);
        Assert.Equal(75f, call.GetPosition(2).X, 3);
        // At z 0 the factor is 5 / (5 + 0) = 1, so the left edge returns to 50.
        s.transform.localPosition = new Vector3(100, 0, 0);   // level with the centre: untouched
        f.Host.Step();
        Assert.Equal(50f, call.GetPosition(0).X, 3);
    }

    [Fact]
    public void APerspectiveCentreSetLaterOrMovedPullsTheVerticesAgain()
    {
        using var f = new UIFixture();
        var centre = UITools.AddChild<Centre>(f.Root.gameObject, "centre");
        var s = f.Add<UISprite>(f.Root.gameObject, "s", 100, 100, new Vector3(100, 0, 5));
        f.Host.Step();
        var call = f.UI.DrawCalls[0];
        Assert.Equal(50f, call.GetPosition(0).X, 3);   // no centre yet

        s.perspectiveCenter = centre;                   // set after the first frame
        f.Host.Step();
        Assert.Equal(25f, call.GetPosition(0).X, 3);

        // Vertices must be rebuilt though the sprite itself did not change: 100 - 50 * 0.5 = 75
        // and 100 + 50 * 0.5 = 125.
        centre.transform.localPosition = new Vector3(100, 0, 0);   // the centre moves: x 50..150 about 100, halved
        f.Host.Step();
        Assert.Equal(75f, call.GetPosition(0).X, 3);
        Assert.Equal(125f, call.GetPosition(2).X, 3);

        s.perspectiveCenter = null;                     // taken away: drawn flat again
        f.Host.Step();
        Assert.Equal(50f, call.GetPosition(0).X, 3);
    }

    [Fact]
    public void AnEffectWidgetGetsAFlaggedDrawCallInDepthOrder()
    {
        using var f = new UIFixture();
        f.Add<UISprite>(f.Root.gameObject, "below", 10, 10, Vector3.Zero, 0);
        var fx = f.Add<EffectWidget>(f.Root.gameObject, "effect", 10, 10, Vector3.Zero, 1);
        f.Add<UISprite>(f.Root.gameObject, "above", 10, 10, Vector3.Zero, 2);
        f.Host.Step();
        var calls = f.UI.DrawCalls;
        // The two sprites share an atlas and would batch together; the effect between them forces
        // separate calls.
        Assert.Equal(3, calls.Count);
        Assert.True(calls[1].isEffect);
        // The call is kept although it is empty, because it holds the effect's place in the
        // drawing order.
        Assert.Equal(0, calls[1].vertexCount);
        Assert.Same(fx, Assert.Single(calls[1].widgets));
        // Strictly rising queues leave the effect a slot between the sprites below and above it.
        Assert.True(calls[0].renderQueue < calls[1].renderQueue && calls[1].renderQueue < calls[2].renderQueue);
    }
}
