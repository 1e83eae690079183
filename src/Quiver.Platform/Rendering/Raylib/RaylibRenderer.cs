using System.Numerics;
using Raylib_cs;

namespace Quiver.Platform.RaylibBackend;

/// <summary>
/// Draws a <see cref="RenderSystem"/> through raylib's GL layer: every run of objects that share a mesh
/// and a texture is one instanced draw call fed from one persistent instance buffer.
/// Needs a raylib window; the windowed host makes it after the window opens and disposes it before closing.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend
{
    private readonly LitProgram mLit;
    private readonly TextPainter mText;
    private readonly InstanceBuffer mInstances = new();
    private readonly Dictionary<Mesh, GpuMesh> mMeshes = new();
    private readonly Dictionary<Texture2D, GpuTexture> mTextures = new();
    private readonly List<Camera> mCameraOrder = new();
    private DrawItem[] mItems = new DrawItem[256];
    private int mItemCount;

    public RaylibRenderer(ContentStore store)
    {
        var shader = store.Load<Shader>(RenderAssets.LitShaderPath)
            ?? throw new InvalidOperationException($"the lit shader \"{RenderAssets.LitShaderPath}.glsl\" is missing from {store.Root}");
        mLit = new LitProgram(shader);
        mText = new TextPainter(store);
    }

    public void Render(RenderSystem scene)
    {
        Rlgl.DrawRenderBatchActive();
        int drawCalls = 0, objects = 0;
        SortCameras(scene.Cameras);
        if (mCameraOrder.Count == 0) Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        foreach (var cam in mCameraOrder)
        {
            Clear(cam);
            Collect(scene, cam);
            objects += mItemCount;
            drawCalls += DrawItems(scene, cam);
        }
        mCameraOrder.Clear();
        drawCalls += mText.Draw(scene.Texts);
        scene.DrawCalls = drawCalls;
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

    private static void Clear(Camera cam)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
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

    private void Collect(RenderSystem scene, Camera cam)
    {
        mItemCount = 0;
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r) continue;
            var go = r.gameObject;
            if (!cam.Draws(go.layer)) continue;
            var mesh = r.Mesh;
            if (mesh is null || mesh.triangles.Length == 0) continue;
            var mat = r.sharedMaterial;
            if (mItemCount == mItems.Length) Array.Resize(ref mItems, mItems.Length * 2);
            ref var item = ref mItems[mItemCount++];
            item.Mesh = mesh;
            item.Texture = mat?.mainTexture;
            item.Queue = mat?.renderQueue ?? 2000;
            item.Model = r.transform.localToWorldMatrix;
            item.Color = mat?.color ?? Color.white;
            var off = mat?.mainTextureOffset ?? Vector2.Zero;
            var sc = mat?.mainTextureScale ?? Vector2.One;
            item.Uv = new Vector4(off.X, off.Y, sc.X, sc.Y);
        }
        Array.Sort(mItems, 0, mItemCount, DrawItem.Order);
    }

    private int DrawItems(RenderSystem scene, Camera cam)
    {
        if (mItemCount == 0) return 0;
        mInstances.Fill(mItems, mItemCount);

        var viewProj = cam.GlView() * cam.GlProjection();
        var sun = scene.SunLight;
        var lightDir = sun?.Direction ?? new Vector3(0, -1, 0);
        var lightCol = sun is null ? Color.black : sun.color * sun.intensity;
        mLit.Begin(viewProj, lightDir, lightCol, RenderSettings.ambientLight);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        int calls = 0;
        int start = 0;
        while (start < mItemCount)
        {
            int end = start + 1;
            while (end < mItemCount && mItems[end].SameBatch(mItems[start])) end++;
            var gpu = MeshFor(mItems[start].Mesh);
            uint tex = TextureFor(mItems[start].Texture);
            bool blended = mItems[start].Queue >= 3000;
            if (blended) Rlgl.DisableDepthMask();
            mLit.BindTexture(tex);
            Rlgl.EnableVertexArray(gpu.Vao);
            mInstances.Bind(start);
            Rlgl.DrawVertexArrayElementsInstanced(0, gpu.IndexCount, null, end - start);
            Rlgl.DisableVertexArray();
            if (blended) Rlgl.EnableDepthMask();
            calls++;
            start = end;
        }
        mLit.End();
        Rlgl.DisableDepthTest();
        return calls;
    }

    private GpuMesh MeshFor(Mesh mesh)
    {
        if (!mMeshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            mMeshes.Add(mesh, gpu);
            mesh.Unloaded += OnMeshUnloaded;
        }
        if (gpu.Revision != mesh.Revision) gpu.Upload(mesh);
        return gpu;
    }

    private void OnMeshUnloaded(Asset a)
    {
        if (a is Mesh m && mMeshes.Remove(m, out var gpu)) gpu.Dispose();
    }

    private uint TextureFor(Texture2D? tex)
    {
        if (tex is null) return Rlgl.GetTextureIdDefault();
        if (!mTextures.TryGetValue(tex, out var gpu))
        {
            gpu = new GpuTexture();
            mTextures.Add(tex, gpu);
            tex.Unloaded += OnTextureUnloaded;
        }
        if (gpu.Revision != tex.Revision || gpu.Id == 0) gpu.Upload(tex);
        return gpu.Id;
    }

    private void OnTextureUnloaded(Asset a)
    {
        if (a is Texture2D t && mTextures.Remove(t, out var gpu)) gpu.Dispose();
    }

    internal static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var (m, g) in mMeshes) { m.Unloaded -= OnMeshUnloaded; g.Dispose(); }
        mMeshes.Clear();
        foreach (var (t, g) in mTextures) { t.Unloaded -= OnTextureUnloaded; g.Dispose(); }
        mTextures.Clear();
        mInstances.Dispose();
        mText.Dispose();
        mLit.Dispose();
    }
}

/// <summary>One object to draw this frame.</summary>
internal struct DrawItem
{
    public Mesh Mesh;
    public Texture2D? Texture;
    public int Queue;
    public Matrix4x4 Model;
    public Color Color;
    public Vector4 Uv;

    public readonly bool SameBatch(in DrawItem o) => o.Mesh == Mesh && o.Texture == Texture && o.Queue == Queue;

    public static readonly IComparer<DrawItem> Order = new Comparer();

    private sealed class Comparer : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            int c = a.Queue.CompareTo(b.Queue);
            if (c != 0) return c;
            c = a.Mesh.GetHashCode().CompareTo(b.Mesh.GetHashCode());
            if (c != 0) return c;
            return (a.Texture?.GetHashCode() ?? 0).CompareTo(b.Texture?.GetHashCode() ?? 0);
        }
    }
}
