using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Blurs the camera's picture cheaply: halves it until it is at most <see cref="downSample"/> pixels wide
/// (the height takes as many halvings), blurs there with "Hidden/MobileBlur" and scales it back up.
/// </summary>
[TemplateComponent]
public sealed class MobileBlur : Component, IImageEffect
{
    public const string BlurShaderName = "Hidden/MobileBlur";

    public int downSample = 128;
    public bool onlyDownSample = true;
    public Shader? blurShader;
    [NotInTemplate] public Material? apply;
    public RenderTextureFormat rtFormat = RenderTextureFormat.Default;

    /// <summary>
    /// The reduced size of a width x height picture: the width halved (integer) while wider than
    /// <paramref name="maxWidth"/> (at least 1), the height shifted right as often; neither below 1.
    /// </summary>
    public static (int width, int height) ReducedSize(int width, int height, int maxWidth)
    {
        int limit = Math.Max(1, maxWidth);
        int w = width, n = 0;
        while (w > limit)
        {
            w /= 2;
            n++;
        }
        int h = n >= 31 ? 0 : height >> n;
        return (Math.Max(1, w), Math.Max(1, h));
    }

    protected override void Start()
    {
        blurShader ??= Shader.Find(BlurShaderName);
        bool supported = SystemInfo.supportsImageEffects && blurShader is { isSupported: true };
        if (supported)
            rtFormat = SystemInfo.SupportsRenderTextureFormat(RenderTextureFormat.RGB565) ? RenderTextureFormat.RGB565 : RenderTextureFormat.Default;
        else
            enabled = false;
        apply ??= new Material(blurShader) { name = nameof(MobileBlur), hideFlags = HideFlags.DontSave };
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var (w, h) = ReducedSize(source.width, source.height, downSample);
        var a = RenderTexture.GetTemporary(w, h, 0, rtFormat);
        if (onlyDownSample)
        {
            Graphics.Blit(source, a);
            Graphics.Blit(a, destination, apply, 1);
            RenderTexture.ReleaseTemporary(a);
            return;
        }
        var b = RenderTexture.GetTemporary(w, h, 0, rtFormat);
        Graphics.Blit(source, a);
        Graphics.Blit(a, b, apply, 0);
        Graphics.Blit(b, destination, apply, 1);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
    }

    protected override void OnDestroy() => apply = null;
}

/// <summary>Frees the render target of the camera on its object when the component is disabled during play.</summary>
[TemplateComponent]
public sealed class DestroyCameraRenderTexture : Component
{
    protected override void OnDisable()
    {
        if (!Application.isPlaying) return;
        var cam = GetComponent<Camera>();
        if (cam?.targetTexture is not { } rt) return;
        rt.Release();
        cam.targetTexture = null;
    }
}
