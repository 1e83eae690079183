/*
 * Checks two camera components by stepping frames by hand through EffectTest. The blur is judged
 * from the outside: its size rule is called directly, then a whole frame is run and the blits the
 * recorder caught are compared. The second class covers freeing a camera's render target when the
 * component is disabled. Static screen and device settings are changed here, and EffectTest puts
 * the image effect flag back.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.effects;

public sealed class MobileBlurTests : EffectTest
{
    /// <summary>
    /// Both sides are halved together with integer division until the width fits: 1920x1080 goes
    /// 960x540, 480x270, 240x135, 120x67. Neither side falls below 1, so 4096x16 with limit 2 ends
    /// at 2x1, and a limit of zero or less still ends, at 1x1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 128, 120, 67)]
    [InlineData(128, 72, 128, 128, 72)]
    [InlineData(129, 72, 128, 64, 36)]
    [InlineData(1280, 720, 0, 1, 1)]
    [InlineData(1280, 720, -5, 1, 1)]
    [InlineData(4096, 16, 2, 2, 1)]
    public void HalvesUntilNoWiderThanTheLimit(int w, int h, int downSample, int ew, int eh) =>
        Assert.Equal((ew, eh), MobileBlur.ReducedSize(w, h, downSample));

    [Theory]
    [InlineData(true, new[] { "src>A:-1", "A>win:1" })]
    [InlineData(false, new[] { "src>A:-1", "A>B:0", "B>win:1" })]
    public void BlitsAtTheReducedSizeAndHandsEveryTemporaryBack(bool onlyDownSample, string[] expected)
    {
        Screen.width = 1920;
        Screen.height = 1080;
        var cam = MakeCamera();
        var blur = cam.gameObject.AddComponent<MobileBlur>();
        blur.onlyDownSample = onlyDownSample;
        blur.blurShader = new Shader("", "");
        // Counted before the frame, so that the last assert shows both the blur's and the chain's
        // temporaries returned.
        int before = RenderTexture.TemporariesInUse;
        Frame();

        var blits = Recorder.Blits;
        var a = blits[0].Destination!;
        var b = blits.Count > 2 ? blits[1].Destination : null;
        // The null test must come first: with onlyDownSample there is no B, and a null destination
        // would otherwise be named "B".
        string Name(Texture? t) => t is null ? "win" : t == a ? "A" : t == b ? "B" : "src";
        Assert.Equal(expected, blits.Select(x => $"{Name(x.Source)}>{Name(x.Destination)}:{x.Pass}"));
        Assert.Equal((120, 67), (a.width, a.height));
        Assert.Equal(RenderTextureFormat.Default, a.format);
        Assert.Null(blits[0].Material);
        Assert.Same(blur.apply, blits[^1].Material);
        Assert.Equal(before, RenderTexture.TemporariesInUse);
    }

    [Fact]
    public void WithoutItsShaderItSwitchesOff()
    {
        var blur = MakeCamera().gameObject.AddComponent<MobileBlur>();
        blur.blurShader = new Shader("", "");
        // The shader is set, so it is this flag that switches the effect off during the frame. The
        // material is made all the same.
        SystemInfo.supportsImageEffects = false;
        Frame();
        Assert.False(blur.enabled);
        Assert.NotNull(blur.apply);
        Assert.Empty(Recorder.Blits);
    }
}

public sealed class DestroyCameraRenderTextureTests : EffectTest
{
    [Fact]
    public void DisablingFreesTheCamerasTargetAndDoesNothingWithoutOne()
    {
        var cam = MakeCamera();
        var target = new RenderTexture(64, 64);
        cam.targetTexture = target;
        var free = cam.gameObject.AddComponent<DestroyCameraRenderTexture>();
        var bare = MakeCamera("Bare").gameObject.AddComponent<DestroyCameraRenderTexture>();
        Frame();

        // No frame runs between this and the asserts, so the target has to be detached and freed
        // within the setter itself.
        free.enabled = false;
        Assert.Null(cam.targetTexture);
        Assert.False(target.IsCreated);
        bare.enabled = false;
        Assert.Null(bare.GetComponent<Camera>()!.targetTexture);
    }
}
