/*
 * Covers effects that live inside UI panels and are drawn in order with the widgets around them.
 * The helpers build a root, clipped panels and a particle effect; Frame lets the panels sort their
 * contents, and the tests then call OnWillRenderObject themselves to have the clip shader and
 * uniforms set on the effect's material. The remaining tests deal with the scaling of particles to
 * the root and with hiding them along with their host widget.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.ui;

/// <summary>Effects hosted in panels: their place in the draw order, the clipped shader variants and uniforms.</summary>
public sealed class PanelEffectTests : UITest
{
    /// <summary>
    /// The name given to Shader.Find, whereas the tests compare paths: "shaders/" plus this name
    /// without clipping, and a "Hidden/" variant ending in " Clip1" or " Clip2" with it.
    /// </summary>
    private const string ShaderName = "UI/Particle";

    private UIPanel Panel(GameObject parent, string name, Vector2 size, Vector2 softness)
    {
        var go = UITools.AddChild(parent, name);
        var p = go.AddComponent<UIPanel>();
        p.clipping = UIClipping.SoftClip;
        // The region holds the centre and then the full size, so a width of 400 reaches 200 to
        // either side of the panel's origin.
        p.baseClipRegion = new Vector4(0, 0, size.X, size.Y);
        p.clipSoftness = softness;
        return p;
    }

    private GameObject Root()
    {
        // The window is sized before the root is made. At 1280 by 720 one designed unit is one
        // world unit, which the expected clip numbers rely on.
        Screen.width = 1280;
        Screen.height = 720;
        var root = new GameObject("root");
        root.AddComponent<UIRoot>();
        return root;
    }

    private static UIEffect Effect(GameObject parent, int depth = 0)
    {
        var go = UITools.AddChild(parent, "fx");
        // Kept inactive while it is put together, so that the effect is first enabled when its
        // particle system has a material and its depth is set.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.material = new Material { shader = Shader.Find(ShaderName) };
        var fx = go.AddComponent<UIEffect>();
        fx.depth = depth;
        go.SetActive(true);
        return fx;
    }

    [Fact]
    public void TheClipUniformsOfA400By200PanelWithSoftness4()
    {
        var root = Root();
        var p = Panel(root, "clip", new Vector2(400, 200), new Vector2(4, 4));
        var fx = Effect(p.gameObject);
        Frame();
        // Called directly, since this is the step that writes the clip values to the material.
        fx.OnWillRenderObject();
        var m = fx.material!;
        var range = m.GetVector("_ClipRange0");
        // Z and W are one over half the region's size: 400 / 2 gives 1/200 and 200 / 2 gives
        // 1/100. X is the panel's negated world centre on the same scale.
        Assert.Equal(1f / 200f, range.Z, 6);
        Assert.Equal(1f / 100f, range.W, 6);
        // the range is in world space: the root sits at the window's centre
        var centre = p.transform.position;
        Assert.Equal(-centre.X / 200f, range.X, 4);
        // Half the size divided by the softness: 200 / 4 = 50 and 100 / 4 = 25.
        Assert.Equal(new Vector4(50, 25, 0, 1), m.GetVector("_ClipArgs0"));

        p.clipSoftness = Vector2.Zero;
        fx.OnWillRenderObject();
        // A softness of zero cannot be divided by, so 1000 stands in for the quotient and gives a
        // practically hard edge. The new value arrives without a frame in between.
        Assert.Equal(new Vector4(1000, 1000, 0, 1), m.GetVector("_ClipArgs0"));

        // a region of no size hides everything and divides by nothing
        p.baseClipRegion = Vector4.Zero;
        fx.OnWillRenderObject();
        var r0 = m.GetVector("_ClipRange0");
        Assert.True(float.IsFinite(r0.X) && float.IsFinite(r0.Z) && float.IsFinite(r0.W), r0.ToString());
    }

    /// <summary>
    /// One effect is moved from an open panel into two nested clips, then into one, then back out.
    /// The shader must follow in both directions, so a clipped variant may not stick once the clips
    /// are gone.
    /// </summary>
    [Fact]
    public void TheShaderFollowsTheClipCountAndNestedPanelsCountInnermostFirst()
    {
        var root = Root();
        var open = UITools.AddChild(root, "open").AddComponent<UIPanel>();
        var fx = Effect(open.gameObject);
        Frame();
        fx.OnWillRenderObject();
        Assert.Equal("shaders/UI/Particle", fx.material!.shader!.path);

        var outer = Panel(root, "outer", new Vector2(600, 600), Vector2.Zero);
        var inner = Panel(outer.gameObject, "inner", new Vector2(400, 200), new Vector2(4, 4));
        fx.transform.SetParent(inner.transform, false);
        // The frame lets the effect take up its new panel before its clips are counted.
        Frame();
        fx.OnWillRenderObject();
        Assert.Equal(2, fx.clipCount);
        Assert.Equal("shaders/Hidden/UI/Particle Clip2", fx.material!.shader!.path);
        // Index 0 belongs to the inner panel, 400 / 2 = 200, and index 1 to the outer one, 600 / 2
        // = 300.
        Assert.Equal(1f / 200f, fx.material.GetVector("_ClipRange0").Z, 6);
        Assert.Equal(1f / 300f, fx.material.GetVector("_ClipRange1").Z, 6);

        fx.transform.SetParent(outer.transform, false);
        Frame();
        fx.OnWillRenderObject();
        Assert.Equal("shaders/Hidden/UI/Particle Clip1", fx.material!.shader!.path);

        fx.transform.SetParent(open.transform, false);
        Frame();
        fx.OnWillRenderObject();
        Assert.Equal("shaders/UI/Particle", fx.material!.shader!.path);
    }

    [Fact]
    public void TheEffectTakesItsOwnDrawCallBetweenItsNeighboursAndItsRenderQueue()
    {
        var root = Root();
        var p = Panel(root, "clip", new Vector2(400, 200), Vector2.Zero);
        var below = UITools.AddChild<UISprite>(p.gameObject, "below");
        below.depth = 1;
        var above = UITools.AddChild<UISprite>(p.gameObject, "above");
        above.depth = 3;
        // Both sprites use the same atlas and sprite, so what parts them into two draw calls is
        // the effect, whose depth of 2 lies between their depths of 1 and 3.
        below.atlas = above.atlas = Store.Load<UIAtlas>("ui/Game");
        below.spriteName = above.spriteName = "white";
        var fx = Effect(p.gameObject, 2);
        Frame();
        Frame();
        var calls = p.drawCalls;
        Assert.Equal(3, calls.Count);
        Assert.Same(below, calls[0].widgets[0]);
        Assert.True(calls[1].isEffect);
        Assert.Same(fx, calls[1].widgets[0]);
        Assert.Same(above, calls[2].widgets[0]);
        // The material must carry the queue of the effect's own draw call, one above the sprite
        // below it, or the particles would be drawn out of order.
        Assert.Equal(calls[1].renderQueue, fx.material!.renderQueue);
        Assert.Equal(calls[0].renderQueue + 1, fx.renderQueue_ReadOnly);
        // the cameras leave the hosted renderer to the toolkit
        Assert.True(fx.GetComponent<MeshRenderer>()!.hostedByUI);

        // The effect takes its material from the particle system, so assigning one from outside
        // throws, even with null.
        Assert.Equal("UIEffect has no material setter", Assert.Throws<NotImplementedException>(() => fx.material = null).Message);
        Assert.Equal("UIEffect has no mainTexture setter", Assert.Throws<NotImplementedException>(() => fx.mainTexture = null).Message);
        Assert.Equal("UIEffect has no shader setter", Assert.Throws<NotImplementedException>(() => fx.shader = null).Message);
    }

    [Fact]
    public void ParticlesAreScaledToTheRootOnceOnTheFirstEnable()
    {
        // a window taller than 16:9 shows more designed units: 1280 x 1080 keeps the scale at 1
        Screen.width = 1280;
        Screen.height = 1080;
        var root = new GameObject("root").AddComponent<UIRoot>();
        Frame();
        Assert.Equal(1080, root.activeHeight);
        var fx = Effect(root.gameObject);
        var ps = fx.GetComponent<ParticleSystem>()!;
        // The scale is 720 over the root's active height, about 0.667 here. The untouched particle
        // system starts with size 1 and speed 5, so they become about 0.667 and 3.333.
        float expected = 720f / 1080f;
        Assert.Equal(expected, ps.startSize, 4);
        Assert.Equal(5f * expected, ps.startSpeed, 4);
        // Enabling again must not scale again, which would give a size of about 0.444.
        // hasDoMatched records that the scaling was done.
        fx.gameObject.SetActive(false);
        fx.gameObject.SetActive(true);
        Assert.Equal(expected, ps.startSize, 4);
        Assert.True(fx.hasDoMatched);
    }

    [Fact]
    public void TheCheckerHidesTheEffectsChildrenWhileItsWidgetIsInvisible()
    {
        var root = Root();
        var p = Panel(root, "clip", new Vector2(400, 200), Vector2.Zero);
        var w = UITools.AddChild<UIWidget>(p.gameObject, "host");
        w.width = 50;
        w.height = 50;
        var a = UITools.AddChild(w.gameObject, "a");
        var b = UITools.AddChild(w.gameObject, "b");
        // The checker sits on the host and switches the host's children, so it keeps running while
        // they are hidden and can bring them back.
        w.gameObject.AddComponent<ParticleVisableInWidgetChecker>();
        Frame();
        Frame();
        Assert.True(a.activeSelf && b.activeSelf);
        w.alpha = 0f;
        Frame();
        Assert.False(a.activeSelf || b.activeSelf);
        // Alpha is restored first, so that the position alone is the reason for hiding: x = 1000
        // lies far beyond the clip's half width of 200.
        w.alpha = 1f;
        w.transform.localPosition = new Vector3(1000, 0, 0); // out of the clip region
        Frame();
        Assert.False(a.activeSelf);
        w.transform.localPosition = Vector3.Zero;
        Frame();
        Assert.True(a.activeSelf && b.activeSelf);
    }
}
