using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// A widget hosting the renderer on its object (a particle system's, or any mesh renderer's) inside its panel:
/// the renderer draws at the widget's place in the panel's depth order, its material takes the draw call's render
/// queue, switches to the clipped variant of its shader ("Hidden/" + name + " Clip" + count) while the panel or a
/// panel above clips, and gets each clip region in world space. Particles are scaled once to the UI root's size.
/// </summary>
[TemplateComponent]
public sealed class UIEffect : UIWidget, IUIEffectHost
{
    public bool autoMatchUIResolution = true;
    public int renderQueue_ReadOnly;
    public bool hasDoMatched;

    private Renderer? mRenderer;
    private UIPanel? mPanel;
    private int mClipCount;
    private Material? mDynamicMat;
    private string? mShaderName;
    private Shader? mShader;

    public override bool isEffect => true;
    public override bool hasVertices => true;

    /// <summary>The renderer's own material while the game runs.</summary>
    public Material? material
    {
        get => mDynamicMat;
        set => throw new NotImplementedException(GetType().Name + " has no material setter");
    }

    public new Texture? mainTexture
    {
        get => null;
        set => throw new NotImplementedException(GetType().Name + " has no mainTexture setter");
    }

    public Shader? shader
    {
        get => null;
        set => throw new NotImplementedException(GetType().Name + " has no shader setter");
    }

    /// <summary>The clip regions the material is set up for.</summary>
    public int clipCount => mClipCount;

    Renderer? IUIEffectHost.hostedRenderer => mRenderer;
    Material? IUIEffectHost.hostedMaterial => mDynamicMat;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!autoMatchUIResolution || hasDoMatched) return;
        hasDoMatched = true;
        var roots = UIRoot.list;
        if (roots.Count == 0) return;
        var root = roots[0];
        if (root.activeHeight == root.manualHeight || root.activeHeight <= 0) return;
        float ratio = (float)root.manualHeight / root.activeHeight;
        if (GetComponent<ParticleSystem>() is { } ps)
        {
            ps.startSizeMultiplier *= ratio;
            ps.startSpeedMultiplier *= ratio;
        }
    }

    protected override void Start()
    {
        base.Start();
        mRenderer = GetComponent<Renderer>();
        if (mRenderer is null) return;
        mRenderer.hostedByUI = true; // drawn by the toolkit in the panel's order, not by the cameras
        mDynamicMat = mRenderer.material;
        if (mDynamicMat.shader is { } s)
        {
            mShader = s;
            mShaderName = NameOf(s);
        }
    }

    /// <summary>The name <see cref="Shader.Find"/> knows a shader by.</summary>
    private static string NameOf(Shader s) =>
        s.path.StartsWith(Shader.Folder, StringComparison.Ordinal) ? s.path[Shader.Folder.Length..] : s.name;

    protected override void LateUpdate()
    {
        if (drawCall is not { } dc || mRenderer is null || mDynamicMat is null) return;
        if (dc.renderQueue == renderQueue_ReadOnly) return;
        renderQueue_ReadOnly = dc.renderQueue;
        mDynamicMat.renderQueue = dc.renderQueue;
    }

    /// <summary>Gives the material the shader variant for the panel's number of clip regions.</summary>
    public void UpdateMaterials()
    {
        var p = PanelOf();
        if (p is null || mDynamicMat is null) return;
        int count = p.clipCount;
        if (count == mClipCount) return;
        mClipCount = count;
        if (count == 0)
        {
            mDynamicMat.shader = mShader;
            return;
        }
        if (mShaderName is null) return;
        if (Shader.Find("Hidden/" + mShaderName + " Clip" + count) is { } clipped) mDynamicMat.shader = clipped;
    }

    private UIPanel? PanelOf() => panel ?? (mPanel = UITools.FindInParents<UIPanel>(gameObject));

    /// <summary>Before the renderer draws: the shader variant, then each clipping panel from this one up.</summary>
    public void OnWillRenderObject()
    {
        var p = PanelOf();
        if (p is null) return;
        if (mRenderer is not null) mRenderer.hostedByUI = true;
        UpdateMaterials();
        if (mDynamicMat is null || mClipCount <= 0) return;
        int i = 0;
        for (var q = p; q is not null; q = q.parentPanel)
            if (q.hasClipping) SetClipping(i++, q, 0f);
    }

    /// <summary>Writes clip region <paramref name="index"/> of <paramref name="p"/> into the material, rotated by <paramref name="angle"/> degrees.</summary>
    public void SetClipping(int index, UIPanel p, float angle)
    {
        if (mDynamicMat is null) return;
        var r = p.drawCallClipRange;
        var t = p.transform;
        var a = t.TransformPoint(new Vector3(r.X + r.Z, r.Y + r.W, 0f));
        var b = t.TransformPoint(new Vector3(r.X - r.Z, r.Y - r.W, 0f));
        float hw = (a.X - b.X) * 0.5f, hh = (a.Y - b.Y) * 0.5f;
        // a region of no size shows nothing, without dividing by zero
        const float tiny = 1e-4f;
        if (MathF.Abs(hw) < tiny) hw = tiny;
        if (MathF.Abs(hh) < tiny) hh = tiny;
        var soft = new Vector2(1000f, 1000f);
        var scale = t.lossyScale;
        var softness = p.clipSoftness;
        if (softness.X > 0f) soft.X = hw / softness.X / (MathF.Abs(scale.X) > tiny ? scale.X : 1f);
        if (softness.Y > 0f) soft.Y = hh / softness.Y / (MathF.Abs(scale.Y) > tiny ? scale.Y : 1f);
        if (index < 0 || index >= UIClipProperties.ClipRange.Length) return;
        mDynamicMat.SetVector(UIClipProperties.ClipRange[index],
            new Vector4(-((a.X + b.X) * 0.5f) / hw, -((a.Y + b.Y) * 0.5f) / hh, 1f / hw, 1f / hh));
        float rad = -angle * MathF.PI / 180f;
        mDynamicMat.SetVector(UIClipProperties.ClipArgs[index], new Vector4(soft.X, soft.Y, MathF.Sin(rad), MathF.Cos(rad)));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (mRenderer is not null && Exists(mRenderer)) mRenderer.hostedByUI = false;
        mDynamicMat = null;
    }
}
