using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Base of the camera effects that draw the picture once through their shader with their parameters.
/// Without a shader the picture is copied unchanged. The material lives from the first picture after an
/// enable to the next disable.
/// </summary>
public abstract class SinglePassEffect : Component, IImageEffect
{
    public string shaderPath;
    public Shader? shader;
    [NotInTemplate] public Material? curMaterial;

    protected SinglePassEffect(string defaultShaderPath)
    {
        shaderPathDefault = defaultShaderPath;
        shaderPath = defaultShaderPath;
    }

    public string shaderPathDefault { get; }

    /// <summary>The shader; read, an empty path becomes the default one and an unset shader is found by it.</summary>
    public Shader? Shader
    {
        get
        {
            if (string.IsNullOrEmpty(shaderPath)) shaderPath = shaderPathDefault;
            shader ??= Platform.Shader.Find(shaderPath);
            return shader;
        }
        set => shader = value;
    }

    /// <summary>The current material, made from <see cref="shader"/> when there is none.</summary>
    public Material material => curMaterial ??= new Material(shader) { name = GetType().Name, hideFlags = HideFlags.HideAndDontSave };

    public virtual void SetDefault() => shader = Platform.Shader.Find(shaderPath);

    /// <summary>Puts the parameters on the material, in their order.</summary>
    protected abstract void SetParameters(Material m);

    protected override void Start()
    {
        if (!SystemInfo.supportsImageEffects || (shader is not null && !shader.isSupported)) enabled = false;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (shader is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        var m = material;
        SetParameters(m);
        Graphics.Blit(source, destination, m);
    }

    protected override void OnDisable() => curMaterial = null;

    /// <summary>The texture at a content path; null for none or for an asset of another kind.</summary>
    protected static Texture? LoadTexture(string path) => string.IsNullOrEmpty(path) ? null : Resources.Load<Texture>(path);
}

/// <summary>A tone curve with a soft glow of the bright parts.</summary>
[TemplateComponent]
public sealed class HDRGlow : SinglePassEffect
{
    public const string ShaderPathDefault = "kva/pixel/HDRGlow";
    public float exposure = 0.4f;
    public float bm = 0.4f;

    public HDRGlow() : base(ShaderPathDefault) { }

    public float Exposure { get => exposure; set => exposure = value; }
    public float Bm { get => bm; set => bm = value; }

    protected override void SetParameters(Material m)
    {
        m.SetFloat("_Exp", exposure);
        m.SetFloat("_BM", bm);
    }
}

/// <summary>Adds the parts of a 5x5 neighbourhood brighter than a threshold.</summary>
[TemplateComponent]
public sealed class Bloom5X5 : SinglePassEffect
{
    public const string ShaderPathDefault = "kva/Unlit/Other/Bloom5X5";
    public float inten = 512f;
    public float lum = 0.4f;

    public Bloom5X5() : base(ShaderPathDefault) { }

    protected override void SetParameters(Material m)
    {
        m.SetFloat("_Inten", inten);
        m.SetFloat("_Lum", lum);
    }
}

/// <summary>The 5x5 bloom and the tone-curve glow, blended.</summary>
[TemplateComponent]
public sealed class Bloom5X5_HDRGlow : SinglePassEffect
{
    public const string ShaderPathDefault = "kva/Unlit/Other/BloomHDRGlow5X5";
    public float exposure = 0.602f;
    public float bm = 0.236f;
    public float inten = 256f;
    public float lum = 0.15f;
    public float bloom2HDRlerp = 0.392f;

    public Bloom5X5_HDRGlow() : base(ShaderPathDefault) { }

    protected override void SetParameters(Material m)
    {
        m.SetFloat("_Exp", exposure);
        m.SetFloat("_BM", bm);
        m.SetFloat("_Inten", inten);
        m.SetFloat("_Lum", lum);
        m.SetFloat("_Bloom2HDRLerp", bloom2HDRlerp);
    }
}

/// <summary>Darkens the picture by a vignette texture, mixed in by an amount.</summary>
/// <remarks>The shader only multiplies the picture, so the camera's target is darkened in place.</remarks>
[TemplateComponent]
public sealed class SimpleVignette : SinglePassEffect, IMultiplyImageEffect
{
    public const string ShaderPathDefault = "kva/Unlit/Other/SimpleVignette";
    public const string vignetteTexturePathDefaul = "texture/SimpleVignette";
    public string vignetteTexturePath = vignetteTexturePathDefaul;
    public Texture? vignetteTexture;
    public float vignetteAmount = 1f;

    public SimpleVignette() : base(ShaderPathDefault) { }

    public Texture? VignetteTexture
    {
        get
        {
            if (string.IsNullOrEmpty(vignetteTexturePath)) vignetteTexturePath = vignetteTexturePathDefaul;
            vignetteTexture ??= LoadTexture(vignetteTexturePath);
            return vignetteTexture;
        }
        set => vignetteTexture = value;
    }

    public override void SetDefault()
    {
        base.SetDefault();
        vignetteTexture = LoadTexture(vignetteTexturePath);
    }

    public bool CanDrawOver => shader is not null;

    public void OnRenderOver(RenderTexture? destination)
    {
        var m = material;
        SetParameters(m);
        Graphics.BlitMultiply(destination, m);
    }

    protected override void SetParameters(Material m)
    {
        m.SetFloat("_VignetteAmount", vignetteAmount);
        if (vignetteTexture is not null) m.SetTexture("_VignetteTex", vignetteTexture);
    }
}

/// <summary>Heat shimmer: two scrolled samples of a noise texture offset the picture's lookup.</summary>
[TemplateComponent]
public sealed class Distortion : SinglePassEffect
{
    public const string ShaderPathDefault = "kva/FX/Distortion_RT";
    public const string disTexturePathDefaul = "";
    public string disTexturePath = disTexturePathDefaul;
    public Texture? disTexture;
    public float heatTime = 1f;
    public float heatForce = 0.1f;

    public Distortion() : base(ShaderPathDefault) { }

    public Texture? DisTexture
    {
        get
        {
            if (string.IsNullOrEmpty(disTexturePath)) disTexturePath = disTexturePathDefaul;
            disTexture ??= LoadTexture(disTexturePath);
            return disTexture;
        }
        set => disTexture = value;
    }

    public override void SetDefault()
    {
        base.SetDefault();
        disTexture = LoadTexture(disTexturePath);
    }

    protected override void SetParameters(Material m)
    {
        m.SetFloat("_HeatTime", heatTime);
        m.SetFloat("_heatForce", heatForce);
        if (disTexture is not null) m.SetTexture("_NoiseTex", disTexture);
    }
}
