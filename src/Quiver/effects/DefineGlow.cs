using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Makes the objects on <see cref="glowCameraLayer"/> glow. A glow camera kept in step with this camera
/// draws only those layers into <see cref="replaceRenderTexture"/> on transparent black; the image is
/// reduced to a small square, blurred with pass 0 of <see cref="glowMaterial"/> and laid over the
/// camera's picture by pass 1, which reads "_Glow".
/// </summary>
[TemplateComponent]
public sealed class DefineGlow : Component, IImageEffect, ICameraPreRender
{
    public const string GlowCameraName = "GlowCamera";

    public Material? glowMaterial;
    public float blurSpread = 1f;
    public float glowStrength = 1.2f;
    public Color glowColorMultiplier = Color.white;
    public int downsampleSize = 56;
    public int blurIterations = 4;
    public List<int> glowCameraLayer = new();
    public HideFlags cameraHideFlags;
    [NotInTemplate] public Camera? glowCamera;
    [NotInTemplate] public RenderTexture? replaceRenderTexture;

    private Camera? mCamera;

    public void UpdateMatProperty()
    {
        if (glowMaterial is null) return;
        glowMaterial.SetFloat("_BlurSpread", blurSpread);
        glowMaterial.SetFloat("_GlowStrength", glowStrength);
        glowMaterial.SetColor("_GlowColorMultiplier", glowColorMultiplier);
    }

    /// <summary>The culling mask of the glow camera: one bit per listed layer (taken modulo 32).</summary>
    public static int GlowMask(IReadOnlyList<int> layers)
    {
        int mask = 0;
        for (int i = 0; i < layers.Count; i++) mask |= 1 << (layers[i] & 31);
        return mask;
    }

    protected override void Start()
    {
        if (!SystemInfo.supportsImageEffects)
        {
            EngineLog.Info($"{nameof(DefineGlow)} on \"{name}\": image effects are not supported on this device; the effect is off");
            enabled = false;
        }
        mCamera = GetComponent<Camera>();
        UpdateMatProperty();
        var go = new GameObject(GlowCameraName);
        glowCamera = go.AddComponent<Camera>();
        if (mCamera is not null) replaceRenderTexture = MakeTarget(mCamera);
        Follow();
        // a camera made while the effect is off stays off with it
        if (!enabled) go.SetActive(false);
    }

    protected override void Update()
    {
        if (glowCamera is not null && Exists(glowCamera)) glowCamera.gameObject.hideFlags = cameraHideFlags;
    }

    /// <summary>Before this camera renders: the glow camera takes its settings and draws the glowing layers.</summary>
    public void OnPreRender()
    {
        if (mCamera is null || glowCamera is null || !Exists(glowCamera)) return;
        // a resized window gets a target of its new size
        if (replaceRenderTexture is null || replaceRenderTexture.width != mCamera.pixelWidth || replaceRenderTexture.height != mCamera.pixelHeight)
        {
            replaceRenderTexture?.Release();
            replaceRenderTexture = MakeTarget(mCamera);
        }
        Follow();
    }

    private void Follow()
    {
        if (glowCamera is null) return;
        if (mCamera is not null) glowCamera.CopyFrom(mCamera);
        glowCamera.cullingMask = GlowMask(glowCameraLayer);
        glowCamera.clearFlags = CameraClearFlags.SolidColor;
        glowCamera.backgroundColor = Color.clear;
        glowCamera.targetTexture = replaceRenderTexture;
    }

    private static RenderTexture MakeTarget(Camera cam) =>
        new(cam.pixelWidth, cam.pixelHeight, 0, RenderTextureFormat.ARGB32) { name = "GlowTarget" };

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (glowMaterial is null || replaceRenderTexture is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        UpdateMatProperty();
        int size = Math.Max(1, downsampleSize);
        var a = RenderTexture.GetTemporary(size, size, 0, RenderTextureFormat.ARGB32);
        var b = RenderTexture.GetTemporary(size, size, 0, RenderTextureFormat.ARGB32);
        Graphics.Blit(replaceRenderTexture, b, glowMaterial, 0);
        var last = b;
        for (int i = 0; i < blurIterations; i++)
        {
            if (i % 2 == 0) { Graphics.Blit(b, a, glowMaterial, 0); last = a; }
            else { Graphics.Blit(a, b, glowMaterial, 0); last = b; }
        }
        // the composite reads the texture written last, for odd counts too
        glowMaterial.SetTexture("_Glow", last);
        Graphics.Blit(source, destination, glowMaterial, 1);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
    }

    protected override void OnEnable()
    {
        if (glowCamera is not null && Exists(glowCamera)) glowCamera.gameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (glowCamera is not null && Exists(glowCamera)) glowCamera.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (glowCamera is not null) DestroyImmediate(glowCamera.gameObject);
        glowCamera = null;
        replaceRenderTexture?.Release();
        replaceRenderTexture = null;
    }
}
