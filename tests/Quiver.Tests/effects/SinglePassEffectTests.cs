/*
 * Tests the effects that draw the picture once through a single material, and the shaders they
 * ship with. Most tests add an effect to a camera, give it a shader, run a frame and compare the
 * recorder's blits and multiplies with the effect's curMaterial. The recorder's lists grow from
 * frame to frame, so counts cover the whole test so far. The last two use the real content folder
 * instead, to check lookup by name and that shaders declare what the effects pass.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.effects;

public sealed class SinglePassEffectTests : EffectTest
{
    /// <summary>
    /// The recorder never compiles a shader, so one instance serves all the effects and is only
    /// compared by reference.
    /// </summary>
    private static readonly Shader AnyShader = new("", "");

    /// <summary>
    /// Each row holds a function that adds the effect, the float properties in the order they are
    /// set, and their default values at the same positions. A new default or a changed order in an
    /// effect must be repeated here. The combined effect has its own defaults: its _Exp is 0.602,
    /// not HDRGlow's 0.4.
    /// </summary>
    public static TheoryData<Func<GameObject, SinglePassEffect>, string[], float[]> Effects => new()
    {
        { go => go.AddComponent<HDRGlow>(), new[] { "_Exp", "_BM" }, new[] { 0.4f, 0.4f } },
        { go => go.AddComponent<Bloom5X5>(), new[] { "_Inten", "_Lum" }, new[] { 512f, 0.4f } },
        { go => go.AddComponent<Bloom5X5_HDRGlow>(), new[] { "_Exp", "_BM", "_Inten", "_Lum", "_Bloom2HDRLerp" }, new[] { 0.602f, 0.236f, 256f, 0.15f, 0.392f } },
        { go => go.AddComponent<SimpleVignette>(), new[] { "_VignetteAmount" }, new[] { 1f } },
        { go => go.AddComponent<Distortion>(), new[] { "_HeatTime", "_heatForce" }, new[] { 1f, 0.1f } },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void DrawsThePictureOnceThroughItsMaterialWithItsParametersInOrder(Func<GameObject, SinglePassEffect> add, string[] names, float[] values)
    {
        var cam = MakeCamera();
        var fx = add(cam.gameObject);
        fx.shader = AnyShader;
        Frame();

        // an effect that only darkens multiplies the window in place; the others draw the picture through their material
        var (destination, material, pass) = fx is IMultiplyImageEffect
            ? Assert.Single(Recorder.Multiplied) is var m ? (m.Destination, m.Material, m.Pass) : default
            : Assert.Single(Recorder.Blits) is var b ? (b.Destination, b.Material, b.Pass) : default;
        // A multiplying effect must leave no blit at all, since copying the picture is the work it
        // saves.
        Assert.Equal(fx is IMultiplyImageEffect ? 0 : 1, Recorder.Blits.Count);
        Assert.Null(destination);
        Assert.Equal(-1, pass);
        Assert.Same(fx.curMaterial, material);
        Assert.Same(AnyShader, material!.shader);
        Assert.Equal(HideFlags.HideAndDontSave, material.hideFlags);
        Assert.Equal(names, material.FloatProperties.Keys);
        Assert.Equal(values, material.FloatProperties.Values);
        // without a texture none is passed
        Assert.Empty(material.TextureProperties);
    }

    [Fact]
    public void AVignetteDarkensTheCamerasTargetInPlaceAndInAChainReadsThePicture()
    {
        var cam = MakeCamera();
        cam.targetTexture = new RenderTexture(64, 32);
        var vignette = cam.gameObject.AddComponent<SimpleVignette>();
        vignette.shader = AnyShader;
        Frame();
        Assert.Same(cam.targetTexture, Assert.Single(Recorder.Multiplied).Destination);
        Assert.Empty(Recorder.Blits); // no picture to copy

        // with an effect that reads the picture the whole chain does
        cam.gameObject.AddComponent<HDRGlow>().shader = AnyShader;
        Frame();
        // Still the one multiply from the first frame: the second frame added none, because
        // HDRGlow needs the picture and so the vignette is drawn as a blit too.
        Assert.Single(Recorder.Multiplied);
        // Effects run in the order they were added, and only the last one writes to the camera's
        // target.
        Assert.Equal(new[] { vignette.curMaterial, cam.GetComponent<HDRGlow>()!.curMaterial }, Recorder.Blits.Select(b => b.Material));
        Assert.Same(cam.targetTexture, Recorder.Blits[1].Destination);
    }

    [Fact]
    public void TexturesArePassedWhenPresent()
    {
        var cam = MakeCamera();
        var vignette = cam.gameObject.AddComponent<SimpleVignette>();
        var distortion = cam.gameObject.AddComponent<Distortion>();
        var dark = new Texture2D(1, 1);
        var noise = new Texture2D(2, 2);
        vignette.shader = distortion.shader = AnyShader;
        vignette.vignetteTexture = dark;
        distortion.disTexture = noise;
        Frame();

        Assert.Same(dark, vignette.curMaterial!.GetTexture("_VignetteTex"));
        Assert.Same(noise, distortion.curMaterial!.GetTexture("_NoiseTex"));
    }

    [Fact]
    public void WithoutAShaderThePictureIsCopiedAndADisableMakesAFreshMaterial()
    {
        var cam = MakeCamera();
        var fx = cam.gameObject.AddComponent<Bloom5X5>();
        Frame();
        // The picture must still reach its destination, so a missing shader gives a plain copy,
        // not a skipped step. This is read before the next frame adds more blits.
        Assert.Null(Assert.Single(Recorder.Blits).Material);

        fx.shader = AnyShader;
        Frame();
        var first = fx.curMaterial;
        Assert.NotNull(first);
        Frame();
        // The material is kept from frame to frame and not made anew each time.
        Assert.Same(first, fx.curMaterial);

        // Disabling drops the material at once, without a frame; after enabling, the next frame
        // makes another.
        fx.enabled = false;
        Assert.Null(fx.curMaterial);
        fx.enabled = true;
        Frame();
        Assert.NotNull(fx.curMaterial);
        Assert.NotSame(first, fx.curMaterial);
    }

    [Fact]
    public void OnADeviceWithoutImageEffectsTheySwitchOff()
    {
        SystemInfo.supportsImageEffects = false;
        var fx = MakeCamera().gameObject.AddComponent<HDRGlow>();
        Frame();
        Assert.False(fx.enabled);
        Assert.Empty(Recorder.Blits);
    }

    [Fact]
    public void ShadersAndTexturesAreFoundByNameInTheContent()
    {
        // The store is static and serves the lookups by name, so the old one goes back in the
        // finally block even when an assert fails.
        var old = Resources.Store;
        var store = new ContentStore(Path.Combine(AppContext.BaseDirectory, "content"));
        RenderAssets.Register(store);
        Resources.Store = store;
        try
        {
            var hdr = new GameObject("a").AddComponent<HDRGlow>();
            hdr.shaderPath = "";
            // Reading the Shader property loads the effect's default shader and writes the default
            // path back to shaderPath. The store returns the same instance for the same name.
            Assert.Same(store.Load<Shader>("shaders/kva/pixel/HDRGlow"), hdr.Shader);
            Assert.Equal(HDRGlow.ShaderPathDefault, hdr.shaderPath);

            foreach (var name in new[] { Bloom5X5.ShaderPathDefault, Bloom5X5_HDRGlow.ShaderPathDefault, SimpleVignette.ShaderPathDefault,
                                         Distortion.ShaderPathDefault, MobileBlur.BlurShaderName })
                Assert.True(Shader.Find(name) is not null, name);

            var vignette = new GameObject("b").AddComponent<SimpleVignette>();
            vignette.vignetteTexturePath = "";
            Assert.IsType<Texture2D>(vignette.VignetteTexture);
            Assert.Equal("texture/SimpleVignette", vignette.vignetteTexturePath);
            // an asset of another kind counts as none
            var other = new GameObject("c").AddComponent<SimpleVignette>();
            other.vignetteTexturePath = "shaders/blit";
            Assert.Null(other.VignetteTexture);
            // the distortion's default texture path is empty: no texture
            Assert.Null(new GameObject("d").AddComponent<Distortion>().DisTexture);

            var glow = store.Load<Material>("materials/LayerGlow");
            Assert.NotNull(glow);
            // The material and Shader.Find must share one shader instance.
            Assert.Same(Shader.Find("Hidden/LayerGlow"), glow!.shader);
        }
        finally { Resources.Store = old; }
    }

    [Fact]
    public void EveryShippedEffectShaderDeclaresWhatItsEffectPasses()
    {
        var store = new ContentStore(Path.Combine(AppContext.BaseDirectory, "content"));
        RenderAssets.Register(store);
        Shader Load(string name) => store.Load<Shader>(Shader.Folder + name) ?? throw new InvalidOperationException("missing shader " + name);
        var cam = MakeCamera();
        var go = cam.gameObject;
        // The casts below use positions 3 and 4, so the order of this array matters.
        var effects = new SinglePassEffect[]
        {
            go.AddComponent<HDRGlow>(), go.AddComponent<Bloom5X5>(), go.AddComponent<Bloom5X5_HDRGlow>(),
            go.AddComponent<SimpleVignette>(), go.AddComponent<Distortion>(),
        };
        ((SimpleVignette)effects[3]).vignetteTexture = new Texture2D(1, 1);
        ((Distortion)effects[4]).disTexture = new Texture2D(1, 1);
        foreach (var fx in effects) fx.shader = Load(fx.shaderPathDefault);
        var glow = go.AddComponent<DefineGlow>();
        glow.glowMaterial = store.Load<Material>("materials/LayerGlow");
        // The effects fill their materials while drawing, so the property lists are only worth
        // reading after a frame.
        Frame();

        var materials = effects.Select(e => e.curMaterial!).Append(glow.glowMaterial!);
        foreach (var m in materials)
        {
            // The check goes from material to shader: for _Exp the source must contain exactly
            // "uniform float _Exp;", so other spacing or a precision word fails. A uniform that no
            // effect passes is not reported.
            var source = m.shader!.FragmentSource;
            foreach (var f in m.FloatProperties.Keys) Assert.Contains($"uniform float {f};", source);
            foreach (var v in m.VectorProperties.Keys) Assert.Contains($"uniform vec4 {v};", source);
            foreach (var t in m.TextureProperties.Keys) Assert.Contains($"uniform sampler2D {t};", source);
        }
        // These two shaders are drawn with numbered passes, which they can only tell apart through
        // _Pass.
        Assert.Contains("uniform int _Pass;", Load(MobileBlur.BlurShaderName).FragmentSource);
        Assert.Contains("uniform int _Pass;", glow.glowMaterial!.shader!.FragmentSource);
    }
}
