using System.Numerics;
using Raylib_cs;

namespace Quiver.Platform.RaylibBackend;

/// <summary>
/// Draws a <see cref="RenderSystem"/> through raylib's GL layer. Every run of objects that share a mesh,
/// a texture, a queue and lighting is one instanced draw call fed from one persistent instance buffer.
/// Cameras draw in depth order into the window or their target texture, with the sky first and their
/// image effects after. Needs a raylib window; the windowed host makes it after the window opens and
/// disposes it before closing.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IBlitter
{
    public const string SkyShaderPath = "shaders/sky";
    public const string BlitShaderPath = "shaders/blit";

    private readonly LitProgram mLit;
    private readonly ShaderProgram mSky, mBlit;
    private readonly TextPainter mText;
    private readonly InstanceBuffer mInstances = new();
    private readonly GpuResources mGpu = new();
    private readonly Dictionary<Shader, ShaderProgram?> mPrograms = new();
    private readonly List<Camera> mCameraOrder = new();
    private readonly List<IImageEffect> mEffects = new();
    private readonly Mesh mQuad = FullScreenQuad();
    private DrawItem[] mItems = new DrawItem[256];
    private int mItemCount;
    private int mCalls;

    public RaylibRenderer(ContentStore store)
    {
        mLit = new LitProgram(Require(store, RenderAssets.LitShaderPath));
        mSky = ShaderProgram.Compile(Require(store, SkyShaderPath)) ?? throw new InvalidOperationException("the sky shader did not compile");
        mBlit = ShaderProgram.Compile(Require(store, BlitShaderPath)) ?? throw new InvalidOperationException("the blit shader did not compile");
        mText = new TextPainter(store);
    }

    private static Shader Require(ContentStore store, string path) => store.Load<Shader>(path)
        ?? throw new InvalidOperationException($"the shader \"{path}.glsl\" is missing from {store.Root}");

    public void Render(RenderSystem scene)
    {
        Rlgl.DrawRenderBatchActive();
        mCalls = 0;
        int objects = 0;
        SortCameras(scene.Cameras);
        if (mCameraOrder.Count == 0) Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        foreach (var cam in mCameraOrder)
        {
            ImageEffectChain.Collect(cam, mEffects);
            var final = cam.targetTexture;
            var target = mEffects.Count > 0 ? RenderTexture.GetTemporary(cam.pixelWidth, cam.pixelHeight, 24) : final;
            Bind(target);
            Clear(cam);
            Collect(scene, cam);
            objects += mItemCount;
            DrawItems(scene, cam);
            if (mEffects.Count > 0) ImageEffectChain.Run(mEffects, target!, final);
        }
        mCameraOrder.Clear();
        Bind(null);
        mCalls += mText.Draw(scene.Texts);
        scene.DrawCalls = mCalls;
        scene.ObjectsDrawn = objects;
    }

    private void SortCameras(IReadOnlyList<Camera> cameras)
    {
        mCameraOrder.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int at = mCameraOrder.Count;
            while (at > 0 && mCameraOrder[at - 1].depth > c.depth) at--;
            mCameraOrder.Insert(at, c);
        }
    }

    /// <summary>Makes <paramref name="target"/> (null: the window) the framebuffer drawn into.</summary>
    private void Bind(RenderTexture? target)
    {
        Rlgl.DrawRenderBatchActive();
        if (target is null)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        else
        {
            Rlgl.EnableFramebuffer(mGpu.Target(target).Id);
            Rlgl.Viewport(0, 0, target.width, target.height);
        }
    }

    private void Clear(Camera cam)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(ToRaylib(cam.backgroundColor));
                if (RenderSettings.skybox is { } sky) DrawSky(cam, sky);
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRaylib(cam.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void DrawSky(Camera cam, Material sky)
    {
        var viewProj = cam.GlView() * cam.GlProjection();
        if (!Matrix4x4.Invert(viewProj, out var inv)) return;
        mSky.Use();
        mSky.SetMatrix("invViewProj", inv);
        mSky.SetVector("_Color", sky.color.ToVector4());
        mSky.SetVector("_HorizonColor", sky.HasProperty("_HorizonColor") ? sky.GetVector("_HorizonColor") : new Vector4(0.85f, 0.88f, 0.92f, 1f));
        mSky.SetVector("_GroundColor", sky.HasProperty("_GroundColor") ? sky.GetVector("_GroundColor") : new Vector4(0.35f, 0.33f, 0.3f, 1f));
        DrawQuad();
        mSky.End();
    }

    /// <inheritdoc />
    public void Blit(Texture source, RenderTexture? destination, Material? material, int pass)
    {
        Bind(destination);
        var program = material?.shader is { } s ? Program(s) ?? mBlit : mBlit;
        program.Use();
        program.SetTexture("texture0", 0, mGpu.TextureId(source));
        program.SetMaterial(material, 1, mGpu.TextureIdOf);
        Rlgl.DisableColorBlend();
        DrawQuad();
        Rlgl.EnableColorBlend();
        program.End();
    }

    private void DrawQuad()
    {
        var gpu = mGpu.Mesh(mQuad);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(gpu.Vao);
        Rlgl.DrawVertexArrayElements(0, gpu.IndexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        mCalls++;
    }

    private ShaderProgram? Program(Shader s)
    {
        if (!mPrograms.TryGetValue(s, out var p))
        {
            p = ShaderProgram.Compile(s);
            mPrograms[s] = p;
        }
        return p;
    }

    private void Collect(RenderSystem scene, Camera cam)
    {
        mItemCount = 0;
        var renderers = scene.Renderers;
        var worldToCamera = cam.worldToCameraMatrix;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!cam.Draws(r.gameObject.layer)) continue;
            var mesh = r switch
            {
                MeshRenderer mr => mr.Mesh,
                SkinnedMeshRenderer sr => sr.sharedMesh,
                _ => null,
            };
            if (mesh is null || mesh.triangles.Length == 0) continue;
            var model = r.transform.localToWorldMatrix;
            if (!InView(cam, mesh.bounds, model, worldToCamera)) continue;
            Add(mesh, r.sharedMaterial, model, Color.white);
        }
        mItems.AsSpan(0, mItemCount).Sort(DrawItem.Order);
    }

    /// <summary>The mesh's bounding sphere, moved and scaled by the model matrix, against the view.</summary>
    private static bool InView(Camera cam, Bounds bounds, in Matrix4x4 model, in Matrix4x4 worldToCamera)
    {
        var centre = Vector3.Transform(bounds.center, model);
        float sx = new Vector3(model.M11, model.M12, model.M13).LengthSquared();
        float sy = new Vector3(model.M21, model.M22, model.M23).LengthSquared();
        float sz = new Vector3(model.M31, model.M32, model.M33).LengthSquared();
        float radius = bounds.extents.Length() * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return cam.SphereInView(centre, radius, worldToCamera);
    }

    private void Add(Mesh mesh, Material? mat, Matrix4x4 model, Color tint)
    {
        if (mItemCount == mItems.Length) Array.Resize(ref mItems, mItems.Length * 2);
        ref var item = ref mItems[mItemCount++];
        item.Mesh = mesh;
        item.MeshKey = mesh.GetHashCode();
        item.Texture = mat?.mainTexture;
        item.Queue = mat?.renderQueue ?? 2000;
        item.Unlit = mat?.unlit ?? false;
        item.Model = model;
        item.Color = (mat?.color ?? Color.white) * tint;
        var off = mat?.mainTextureOffset ?? Vector2.Zero;
        var sc = mat?.mainTextureScale ?? Vector2.One;
        item.Uv = new Vector4(off.X, off.Y, sc.X, sc.Y);
    }

    private void DrawItems(RenderSystem scene, Camera cam)
    {
        if (mItemCount == 0) return;
        mInstances.Fill(mItems, mItemCount);

        var viewProj = cam.GlView() * cam.GlProjection();
        var sun = scene.SunLight;
        var lightDir = sun?.Direction ?? new Vector3(0, -1, 0);
        var lightCol = sun is null ? Color.black : sun.color * sun.intensity;
        mLit.Begin(viewProj, lightDir, lightCol, RenderSettings.ambientLight);
        mLit.SetView(cam.transform.position);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        int start = 0;
        while (start < mItemCount)
        {
            int end = start + 1;
            while (end < mItemCount && mItems[end].SameBatch(mItems[start])) end++;
            ref readonly var first = ref mItems[start];
            var gpu = mGpu.Mesh(first.Mesh);
            bool blended = first.Queue >= 3000;
            if (blended) Rlgl.DisableDepthMask();
            mLit.SetUnlit(first.Unlit);
            mLit.BindTexture(mGpu.TextureId(first.Texture));
            Rlgl.EnableVertexArray(gpu.Vao);
            mInstances.Bind(start);
            Rlgl.DrawVertexArrayElementsInstanced(0, gpu.IndexCount, null, end - start);
            Rlgl.DisableVertexArray();
            if (blended) Rlgl.EnableDepthMask();
            mCalls++;
            start = end;
        }
        mLit.End();
        Rlgl.DisableDepthTest();
    }

    private static Mesh FullScreenQuad()
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int a = b.Vertex(new Vector3(-1, -1, 0), n, new Vector2(0, 0));
        int c = b.Vertex(new Vector3(1, -1, 0), n, new Vector2(1, 0));
        int d = b.Vertex(new Vector3(1, 1, 0), n, new Vector2(1, 1));
        int e = b.Vertex(new Vector3(-1, 1, 0), n, new Vector2(0, 1));
        b.Quad(a, c, d, e);
        return b.ToMesh("FullScreenQuad");
    }

    /// <summary>A unit quad facing -z, so that under a camera's rotation it faces that camera.</summary>
    internal static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        mGpu.Dispose();
        foreach (var p in mPrograms.Values) p?.Dispose();
        mPrograms.Clear();
        mInstances.Dispose();
        mText.Dispose();
        mSky.Dispose();
        mBlit.Dispose();
        mLit.Dispose();
    }
}

/// <summary>One object (or particle) to draw this frame.</summary>
internal struct DrawItem
{
    public Mesh Mesh;
    public int MeshKey;
    public Texture? Texture;
    public int Queue;
    public bool Unlit;
    public Matrix4x4 Model;
    public Color Color;
    public Vector4 Uv;

    public readonly bool SameBatch(in DrawItem o) => o.Mesh == Mesh && o.Texture == Texture && o.Queue == Queue && o.Unlit == Unlit;

    /// <summary>Queue, then mesh, texture and lighting, so each batch is one run; cached so sorting allocates nothing.</summary>
    public static readonly Comparison<DrawItem> Order = Compare;

    private static int Compare(DrawItem a, DrawItem b)
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = a.MeshKey.CompareTo(b.MeshKey);
        if (c != 0) return c;
        c = (a.Texture?.GetHashCode() ?? 0).CompareTo(b.Texture?.GetHashCode() ?? 0);
        if (c != 0) return c;
        return a.Unlit.CompareTo(b.Unlit);
    }
}
