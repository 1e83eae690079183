/*
 * Runs the glow effect on a test camera and checks the second camera it creates, the blits it
 * issues and how it cleans up. Setup attaches the effect with chosen blur iterations, with or
 * without a material; a frame then makes the glow camera draw the listed layers into a texture,
 * which is reduced, blurred back and forth between two temporaries and composited onto the
 * picture. The recorder supplies the order of camera draws and blits that the tests compare.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.effects;

public sealed class DefineGlowTests : EffectTest
{
    private (Camera cam, DefineGlow glow) Setup(int iterations = 4, bool material = true)
    {
        var cam = MakeCamera();
        var glow = cam.gameObject.AddComponent<DefineGlow>();
        glow.glowCameraLayer = new List<int> { 8, 9 };
        glow.blurIterations = iterations;
        if (material) glow.glowMaterial = new Material { name = "Glow" };
        return (cam, glow);
    }

    /// <summary>
    /// The mask has one bit per layer: 8 and 9 give 0x100 + 0x200 = 0x300. An int shift uses only
    /// the low five bits of its count, so layer 40 acts as 40 - 32 = 8. Layer 31 sets the sign bit,
    /// which is why that expected value needs the unchecked cast.
    /// </summary>
    [Theory]
    [InlineData(new[] { 8, 9 }, 0x300)]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 40 }, 0x100)]
    [InlineData(new[] { 31, 0 }, unchecked((int)0x80000001))]
    public void TheGlowCameraDrawsOnlyTheListedLayers(int[] layers, int mask)
    {
        Assert.Equal(mask, DefineGlow.GlowMask(layers));

        var (cam, glow) = Setup();
        glow.glowCameraLayer = layers.ToList();
        // Changed after the effect was added, so the glow camera can match only if it copies these
        // values later than its component was attached.
        cam.fieldOfView = 40f;
        cam.transform.position = new System.Numerics.Vector3(1, 2, 3);
        Frame();

        var gc = glow.glowCamera!;
        Assert.Equal(DefineGlow.GlowCameraName, gc.gameObject.name);
        Assert.Equal(mask, gc.cullingMask);
        Assert.Equal(CameraClearFlags.SolidColor, gc.clearFlags);
        Assert.Equal(Color.clear, gc.backgroundColor);
        Assert.Same(glow.replaceRenderTexture, gc.targetTexture);
        Assert.Equal(40f, gc.fieldOfView);
        Assert.Equal(cam.transform.position, gc.transform.position);
        // it draws into its texture before the effect's camera composites it
        Assert.Equal(new[] { gc, cam }, Recorder.Drawn);
    }

    /// <summary>
    /// R is the glow camera's texture, B the first temporary and A the second. After the reduction
    /// into B, each iteration swaps the two, so an even count ends in B and an odd one in A: three
    /// iterations go B to A, A to B, B to A, and the composite must read A.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "R>B:0", "src>win:1 glow B" })]
    [InlineData(1, new[] { "R>B:0", "B>A:0", "src>win:1 glow A" })]
    [InlineData(3, new[] { "R>B:0", "B>A:0", "A>B:0", "B>A:0", "src>win:1 glow A" })]
    [InlineData(4, new[] { "R>B:0", "B>A:0", "A>B:0", "B>A:0", "A>B:0", "src>win:1 glow B" })]
    public void ReducesBlursAndCompositesTheTextureWrittenLast(int iterations, string[] expected)
    {
        var (_, glow) = Setup(iterations);
        int before = RenderTexture.TemporariesInUse;
        Frame();

        var blits = Recorder.Blits;
        // The temporaries are recognised by order of use: the first blit's target is B, and the
        // first other target that isn't the window is A. With zero iterations A stays null, which
        // is harmless because Name tests for null before comparing.
        var b = (RenderTexture)blits[0].Destination!;
        var a = blits.Select(x => x.Destination).FirstOrDefault(d => d is not null && d != b);
        string Name(Texture? t) => t is null ? "win" : t == glow.replaceRenderTexture ? "R" : t == b ? "B" : t == a ? "A" : "src";
        var seen = blits.Select(x => $"{Name(x.Source)}>{Name(x.Destination)}:{x.Pass}" + (x.Pass == 1 ? $" glow {Name(x.Glow)}" : "")).ToArray();
        Assert.Equal(expected, seen);
        Assert.All(blits, x => Assert.Same(glow.glowMaterial, x.Material));
        Assert.Equal((56, 56), (b.width, b.height));
        // The count must return to its starting value, which shows that the temporaries taken for
        // the blur were handed back.
        Assert.Equal(before, RenderTexture.TemporariesInUse);
        Assert.Equal(1f, glow.glowMaterial!.GetFloat("_BlurSpread"));
        Assert.Equal(1.2f, glow.glowMaterial.GetFloat("_GlowStrength"));
        Assert.Equal(Color.white, glow.glowMaterial.GetColor("_GlowColorMultiplier"));
    }

    [Fact]
    public void WithoutAMaterialThePictureIsCopied()
    {
        Setup(material: false);
        Frame();
        var blit = Assert.Single(Recorder.Blits);
        Assert.Null(blit.Material);
        Assert.Null(blit.Destination);
    }

    [Fact]
    public void TheGlowCameraFollowsTheEffectAndGoesWithIt()
    {
        var (cam, glow) = Setup();
        Frame();
        var gc = glow.glowCamera!;
        var first = glow.replaceRenderTexture!;
        Assert.Equal((1280, 720), (first.width, first.height));

        // No frame runs between the switch and the check, so the glow camera has to follow the
        // component immediately and not on its next update.
        glow.enabled = false;
        Assert.False(gc.gameObject.activeSelf);
        glow.enabled = true;
        Assert.True(gc.gameObject.activeSelf);

        // a resized window gets a glow target of the new size
        Screen.width = 800;
        Frame();
        Assert.NotSame(first, glow.replaceRenderTexture);
        Assert.Equal((800, 720), (glow.replaceRenderTexture!.width, glow.replaceRenderTexture.height));

        // Only the component is destroyed, so the camera object it made must go with it while the
        // camera it sat on survives.
        EngineObject.Destroy(glow);
        Frame();
        Assert.False(EngineObject.Exists(gc.gameObject));
        Assert.Null(glow.replaceRenderTexture);
        Assert.True(EngineObject.Exists(cam));
    }

    [Fact]
    public void OnADeviceWithoutImageEffectsItSwitchesOffAndItsCameraStaysOff()
    {
        // Set before Setup adds the component, so the effect meets the missing support from its
        // very first check.
        SystemInfo.supportsImageEffects = false;
        var (_, glow) = Setup();
        Frame();
        Assert.False(glow.enabled);
        Assert.False(glow.glowCamera!.gameObject.activeSelf);
        Assert.Contains(Lines, l => l.line.Contains("image effects are not supported"));
        Assert.Empty(Recorder.Blits);
    }
}
