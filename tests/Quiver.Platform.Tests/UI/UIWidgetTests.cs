/*
 * Covers widgets and panels on the headless host: fitting the root to the window, anchors,
 * inherited alpha and tint, batching into draw calls, clipping, hit tests and steady-state
 * allocation. Tests build a small hierarchy, step the host so that anchors and draw calls are
 * brought up to date, then compare the results. Changes made afterwards take a further step to
 * reach the geometry. Draw calls are kept across steps, so a call fetched once shows the later
 * state too.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.UI;

[Collection(UICollection.Name)]
public sealed class UIWidgetTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(1920, 720, 1f)]    // wider: the height decides
    [InlineData(1280, 1024, 1f)]   // taller: the width decides
    [InlineData(2560, 1440, 2f)]
    public void TheDesignedRootFitsTheWindowAndAnchorsFollowItsEdges(int w, int h, float scale)
    {
        // The scale is the smaller of w / 1280 and h / 720. For 1280 x 1024 that is min(1, 1.42) =
        // 1, and the spare height becomes extra units.
        using var f = new UIFixture(w, h);
        var bg = f.Add<UIWidget>(f.Root.gameObject, "bg", 10, 10, Vector3.Zero);
        // Given only a target, SetAnchor stretches the widget to all four of its edges.
        bg.SetAnchor(f.Root.transform);
        var corner = f.Add<UIWidget>(f.Root.gameObject, "corner", 40, 20, Vector3.Zero);
        corner.pivot = UIWidget.Pivot.TopRight;
        // Only the right and top sides are anchored, so the widget is moved but not stretched. The
        // offset is in designed units.
        corner.rightAnchor.Set(f.Root.transform, 1f, -10f);
        corner.topAnchor.Set(f.Root.transform, 1f, -10f);
        f.Host.Step();

        Assert.Equal(scale, f.Root.transform.localScale.X, 4);
        // the stretched widget covers the whole window, in designed units
        Assert.Equal(w / scale, bg.width, 0);
        Assert.Equal(h / scale, bg.height, 0);
        // the corner widget keeps its size, 10 units in from the window's top-right corner
        Assert.Equal(40, corner.width);
        // Corner 2 is the top-right one, and screen y grows upwards. At 2560 x 1440 the 10 units
        // are 20 pixels, giving (2540, 1420).
        var screen = f.Camera.WorldToScreenPoint(corner.worldCorners[2]);
        Assert.Equal(w - 10 * scale, screen.X, 1);
        Assert.Equal(h - 10 * scale, screen.Y, 1);
    }

    [Fact]
    public void AResizedWindowRefitsTheRootAndItsAnchoredWidgets()
    {
        using var f = new UIFixture();
        var bar = f.Add<UIWidget>(f.Root.gameObject, "bar", 10, 50, Vector3.Zero);
        // Anchoring both sides sets the width: 1280 - 20 - 20 = 1240. Top and bottom have no
        // anchor, so the height stays at 50.
        bar.leftAnchor.Set(f.Root.transform, 0f, 20f);
        bar.rightAnchor.Set(f.Root.transform, 1f, -20f);
        f.Host.Step();
        Assert.Equal(1240, bar.width);
        // The height still gives a scale of 1, so the root is 1600 units wide and the bar 1600 -
        // 40 = 1560.
        Screen.width = 1600;  // wider than 16:9 at the same height: more units across
        f.Host.Step();
        Assert.Equal(1560, bar.width);
        Assert.Equal(50, bar.height);
    }

    [Fact]
    public void AnchorsToAnotherWidgetFollowIt()
    {
        using var f = new UIFixture();
        var frame = f.Add<UIWidget>(f.Root.gameObject, "frame", 300, 200, new Vector3(100, 50, 0));
        var inner = UITools.AddChild<UIWidget>(frame.gameObject, "inner");
        // The numbers are pairs of relative position and offset, placing each side 10 units inside
        // the frame: 300 - 20 by 200 - 20.
        inner.SetAnchor(frame.transform, 0f, 10f, 0f, 10f, 1f, -10f, 1f, -10f);
        f.Host.Step();
        Assert.Equal((280, 180), (inner.width, inner.height));
        frame.width = 500;
        f.Host.Step();
        Assert.Equal(480, inner.width);
        // The frame grows evenly about its centre, so the inner widget widens without moving.
        Assert.Equal(Vector3.Zero, inner.transform.localPosition);
    }

    [Fact]
    public void AlphaMultipliesAndTheAdditiveTintSumsDownTheHierarchy()
    {
        using var f = new UIFixture();
        var panelGo = UITools.AddChild(f.Root.gameObject, "screen");
        var panel = panelGo.AddComponent<UIPanel>();
        panel.alpha = 0.5f;
        panel.addColor = new Color(0.1f, 0f, 0f, 0f);
        var group = f.Add<UIWidget>(panelGo, "group", 100, 100, Vector3.Zero);
        group.alpha = 0.5f;
        group.addColor = new Color(0f, 0.2f, 0f, 0f);
        var sprite = f.Add<UISprite>(group.gameObject, "sprite", 50, 50, Vector3.Zero);
        sprite.color = new Color(1f, 0.5f, 0.25f, 0.8f);
        sprite.addColor = new Color(0f, 0f, 0.3f, 0f);
        f.Host.Step();

        // Alpha multiplies down the chain: 0.5 for the panel * 0.5 for the group * 0.8 for the
        // sprite = 0.2.
        Assert.Equal(0.2f, sprite.finalAlpha, 4);
        var call = Assert.Single(panel.drawCalls);
        Assert.Equal(4, call.vertexCount);
        for (int v = 0; v < 4; v++)
        {
            var c = call.GetColor(v);
            // Only the alpha is affected by the parents; red, green and blue stay as set on the
            // sprite.
            Assert.Equal((1f, 0.5f, 0.25f), (c.r, c.g, c.b));
            Assert.Equal(0.2f, c.a, 4);
            // Panel, group and sprite each tint a different channel, so a missing level would show
            // as a zero in its own channel.
            var add = call.GetAddColor(v);
            Assert.Equal((0.1f, 0.2f, 0.3f), (add.r, add.g, MathF.Round(add.b, 4)));
        }

        // changing a tint above rewrites only what it reaches
        group.addColor = Color.clear;
        f.Host.Step();
        Assert.Equal(0.3f, call.GetAddColor(0).b, 4);
        Assert.Equal(0f, call.GetAddColor(0).g);
        // The count is for the latest frame: one quad is rewritten after the change, then nothing
        // once the screen is still.
        Assert.Equal(4, f.UI.VerticesWritten);
        f.Host.Step();
        Assert.Equal(0, f.UI.VerticesWritten);
    }

    [Fact]
    public void PanelsDrawInDepthOrderAndTexturesSplitBatches()
    {
        using var f = new UIFixture();
        var other = new UITexture();
        var top = UITools.AddChild(f.Root.gameObject, "top");
        // The root's own panel has depth 0, so this one draws after it and needs a draw call of
        // its own, although it uses the same atlas.
        top.AddComponent<UIPanel>().depth = 10;
        var topSprite = f.Add<UISprite>(top, "top sprite", 10, 10, Vector3.Zero);
        // Depths run from 0 to 29 on one shared atlas, so these sprites would form a single batch
        // if nothing came between them.
        for (int i = 0; i < 30; i++) f.Add<UISprite>(f.Root.gameObject, "s" + i, 10, 10, Vector3.Zero, i);
        var label = f.Add<UILabel>(f.Root.gameObject, "label", 200, 40, Vector3.Zero, 15);
        label.text = "Score 10";
        var tex = f.Add<UITexture>(f.Root.gameObject, "tex", 10, 10, Vector3.Zero, 20);
        tex.texture = new Texture2D(4, 4);
        f.Host.Step();

        // root panel: sprites 0..20 with the label among them (text batches with any texture), the texture
        // (depth 20, added after sprite 20), sprites 21..29; then the top panel
        var calls = f.UI.DrawCalls;
        Assert.Equal(4, calls.Count);
        Assert.Equal(FixtureTexture(), calls[0].texture);
        Assert.Equal(tex.texture, calls[1].texture);
        Assert.Equal(FixtureTexture(), calls[2].texture);
        Assert.Same(topSprite.panel, calls[3].panel);
        // Sprites 0 to 20 alone make 21 * 4 = 84 vertices, and the label adds its glyphs.
        Assert.True(calls[0].vertexCount > 80);
        Assert.Contains(label, calls[0].widgets);
        Assert.Contains(Enumerable.Range(0, calls[0].vertexCount), v => calls[0].IsGlyph(v));
        // Glyph vertices are flagged one by one, which is how text can share a call with sprites.
        // Vertex 0 belongs to the first sprite.
        Assert.False(calls[0].IsGlyph(0));
    }

    private static Texture2D FixtureTexture() => UIFixture.Atlas.texture;

    [Fact]
    public void AClippingPanelGivesItsRegionToItsDrawCallsAndHidesHitsOutsideIt()
    {
        using var f = new UIFixture();
        var outer = UITools.AddChild(f.Root.gameObject, "outer");
        var po = outer.AddComponent<UIPanel>();
        po.clipping = UIClipping.SoftClip;
        // The region is given as centre x, y and full width, height in the panel's own space. This
        // one spans x -200 to 200, and the panel's position moves it by 100.
        po.baseClipRegion = new Vector4(0, 0, 400, 300);
        po.clipSoftness = new Vector2(8, 4);
        outer.transform.localPosition = new Vector3(100, 0, 0);
        var inner = UITools.AddChild(outer, "inner");
        var pi = inner.AddComponent<UIPanel>();
        pi.clipping = UIClipping.SoftClip;
        // Local x 50 to 250, moved by the outer panel's 100. The height of 500 exceeds the outer
        // region, so the outer one decides y.
        pi.baseClipRegion = new Vector4(150, 0, 200, 500);
        var item = f.Add<UISprite>(inner, "item", 600, 600, Vector3.Zero);
        item.raycastTarget = true;
        f.Host.Step();

        // nested regions intersect in world space: outer x -100..300, inner 150..350, so 150..300; y -150..150
        var call = Assert.Single(pi.drawCalls);
        Assert.True(call.clipped);
        // The clip range is a centre and half sizes: x 150 to 300 becomes 225 and 75.
        Assert.Equal(new Vector4(225, 0, 75, 150), call.clipRange);
        Assert.Equal(new Vector2(4, 4), call.clipSoftness); // the innermost panel's softness (its default)
        Assert.Equal(2, pi.clipCount);
        // The window's centre, (640, 360), is the UI origin, so 260 to the right is inside the
        // overlap and 100 is not.
        Assert.Equal(item, f.UI.Raycast(new Vector2(640 + 260, 360)));
        Assert.Null(f.UI.Raycast(new Vector2(640 + 100, 360)));   // inside the outer region only
        Assert.True(pi.IsVisible(item));

        // scrolling: the clip offset moves the region
        po.clipOffset = new Vector2(0, 100);
        f.Host.Step();
        // The outer region now spans y -50 to 250, which still lies within the inner one, so the
        // centre moves to 100 and the half height stays 150.
        Assert.Equal(new Vector4(225, 100, 75, 150), call.clipRange);
    }

    [Fact]
    public void NextUnusedDepthIsOneAboveTheHighestPanel()
    {
        using var f = new UIFixture();
        Assert.Equal(1, UIPanel.nextUnusedDepth); // the root's own panel sits at 0
        var a = UITools.AddChild<UIPanel>(f.Root.gameObject);
        // Each read looks at the current depths, with no step needed: 1 for the first panel, then
        // 2, then 3.
        a.depth = UIPanel.nextUnusedDepth;
        var b = UITools.AddChild<UIPanel>(f.Root.gameObject);
        b.depth = UIPanel.nextUnusedDepth;
        Assert.Equal((1, 2, 3), (a.depth, b.depth, UITools.GetNextUnusedDepth()));
        a.depth = 40;
        // The result follows the highest depth, not the number of panels or the one added last.
        Assert.Equal(41, UIPanel.nextUnusedDepth);
    }

    [Fact]
    public void ASteadyScreenAllocatesNothingPerFrame()
    {
        using var f = new UIFixture();
        var root = f.Root.gameObject;
        for (int i = 0; i < 40; i++)
        {
            // Each row of the loop takes three depths, button, label and bar, so text and sprites
            // alternate throughout the panel.
            var button = f.Add<UISprite>(root, "button " + i, 120, 40, new Vector3(-600 + i * 30, 200, 0), i * 3);
            button.type = UISprite.Type.Sliced;
            button.spriteName = "frame";
            button.gameObject.AddComponent<UIButton>();
            var label = f.Add<UILabel>(button.gameObject, "label", 110, 30, Vector3.Zero, i * 3 + 1);
            // Mixes colour tags with CJK text, so both tag parsing and font fallback are part of
            // the measured screen.
            label.text = i % 2 == 0 ? "[ffd700]Play[-] " + i : "开始 " + i;
            label.effectStyle = UILabel.Effect.Outline;
            var bar = f.Add<UISprite>(root, "bar " + i, 100, 10, new Vector3(-600 + i * 30, -100, 0), i * 3 + 2);
            bar.type = UISprite.Type.Filled;
            bar.fillDirection = UISprite.FillDirection.Radial360;
            var pb = bar.gameObject.AddComponent<UIProgressBar>();
            pb.foregroundWidget = bar;
            pb.value = i / 40f;
        }
        var listGo = UITools.AddChild(root, "list");
        var panel = listGo.AddComponent<UIPanel>();
        panel.clipping = UIClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, 300, 200);
        listGo.AddComponent<UIScrollView>();
        var grid = UITools.AddChild<UIGrid>(listGo, "grid");
        grid.maxPerLine = 1;
        grid.cellHeight = 50;
        for (int i = 0; i < 60; i++)
        {
            var item = f.Add<UISprite>(grid.gameObject, "item " + i, 280, 44, Vector3.Zero);
            item.gameObject.AddComponent<UIDragScrollView>();
            f.Add<UILabel>(item.gameObject, "name", 200, 30, Vector3.Zero, 1).text = "Item " + i;
        }
        // The pointer rests over the clipped list, so hit testing has something to find in each
        // frame.
        f.Input.MoveTo(new Vector2(640, 360));
        // Warms up first, so that buffers, glyphs and layouts made on first use are not counted.
        f.Host.Step(30);
        // Forty rows of button, label and bar make 120 widgets, and sixty list items with their
        // names make another 120.
        Assert.Equal(240, f.UI.Widgets.Count);
        Assert.InRange(f.UI.DrawCalls.Count, 1, 4);

        Assert.Equal(0, SteadyAllocation.Least(() => f.Host.Step(120)));
        // An unchanged screen must not rewrite vertices either, which allocation alone would not
        // reveal.
        Assert.Equal(0, f.UI.VerticesWritten);
    }

    /// <summary>Drives hit-point bars like a battle does: every bar moves and changes its value each frame.</summary>
    private sealed class BarMover : Component
    {
        /// <summary>
        /// Filled by the test before the first step. Pairs each bar with the transform to move, so
        /// Update needs no component lookup.
        /// </summary>
        public readonly List<(UIProgressBar bar, Transform t)> Bars = new();
        private int mFrame;

        protected internal override void Update()
        {
            mFrame++;
            for (int i = 0; i < Bars.Count; i++)
            {
                var (bar, t) = Bars[i];
                // Both values differ from the previous frame's, even when they wrap. For bar 3 at
                // frame 60, x is 30 + 10 = 40, y is 90 and the value is 63 / 100.
                t.localPosition = new Vector3(i * 10 + mFrame % 50, (i % 10) * 30, 0);
                bar.value = ((mFrame + i) % 100) / 100f;
            }
        }
    }

    [Fact]
    public void MovingHitPointBarsAllocateNothingPerFrame()
    {
        using var f = new UIFixture();
        var rootGo = new GameObject("UI 3D Root");
        rootGo.AddComponent<UIRoot>().worldSpace = true;
        var mover = rootGo.AddComponent<BarMover>();
        for (int i = 0; i < 150; i++)
        {
            var bg = f.Add<UISprite>(rootGo, "bar", 60, 8, Vector3.Zero);
            bg.type = UISprite.Type.Sliced;
            bg.spriteName = "frame";
            var fill = f.Add<UISprite>(bg.gameObject, "fill", 60, 8, Vector3.Zero, 1);
            fill.type = UISprite.Type.Sliced;
            fill.spriteName = "frame";
            var bar = bg.gameObject.AddComponent<UIProgressBar>();
            bar.foregroundWidget = fill;
            mover.Bars.Add((bar, bg.transform));
        }
        f.Host.Step(30);
        // All backgrounds and fills share one panel and one atlas, so they fit in one call.
        Assert.Single(f.UI.DrawCalls);
        Assert.Equal(0, SteadyAllocation.Least(() => f.Host.Step(120)));
        // Guards the zero above: the bars must really have been rebuilt, with more vertices than
        // one quad for each of the 150.
        Assert.True(f.UI.VerticesWritten > 150 * 4);
    }
}
