using System.Numerics;
using Raylib_cs;

namespace Quiver.Platform.RaylibBackend;

/// <summary>
/// Draws the widget toolkit's draw calls with "shaders/ui": one vertex array per draw call, uploaded only
/// when the call's vertices were written again. Each camera draws the screen-space roots it is the UI camera
/// of (before its image effects) and the world-space roots seen through it (after them); roots without a
/// camera draw over the window once every camera has drawn.
/// </summary>
internal sealed unsafe class UIPainter : IDisposable
{
    public const string ShaderPath = "shaders/ui";

    private readonly ShaderProgram? mProgram;
    private readonly Dictionary<UIDrawCall, Buffer> mBuffers = new();
    private readonly RaylibGlyphRasteriser mRasteriser = new();
    private readonly Func<Shader, ShaderProgram?> mPrograms;
    private readonly Shader? mEffectShader;

    /// <summary>What a hosted effect draws with when its material names no shader.</summary>
    public const string EffectShaderPath = "shaders/UI/Particle";

    public UIPainter(ContentStore store, Func<Shader, ShaderProgram?> programs)
    {
        mPrograms = programs;
        var src = store.Load<Shader>(ShaderPath);
        if (src is null) EngineLog.Warning($"the shader \"{ShaderPath}.glsl\" is missing; widgets are not drawn");
        else mProgram = ShaderProgram.Compile(src);
        mEffectShader = store.Load<Shader>(EffectShaderPath);
    }

    private sealed class Buffer
    {
        public uint Vao, Vbo, Ebo;
        public int Capacity, Revision = -1;
        public bool Chunked;
    }

    /// <summary>Which of the frame's draw calls a pass draws.</summary>
    private enum Pass
    {
        /// <summary>The screen-space roots whose UI camera is the pass's camera (and whose layer it draws).</summary>
        ScreenOfCamera,
        /// <summary>The world-space roots seen through the pass's camera.</summary>
        WorldOfCamera,
        /// <summary>Everything no camera drew this frame: roots without a UI camera, over the window.</summary>
        Rest,
    }

    private uint mGlyphTex;

    /// <summary>Draws the glyphs placed since the last frame into the atlas; once a frame, before any widget.</summary>
    public void BeginFrame(GpuResources gpu)
    {
        var glyphs = UIFontSet.Default?.Atlas;
        glyphs?.Flush(mRasteriser);
        mGlyphTex = glyphs is null ? gpu.TextureId(null) : gpu.TextureId(glyphs.texture);
    }

    /// <summary>The screen-space roots <paramref name="camera"/> draws as their UI camera; returns the number of GL draws.</summary>
    public int DrawScreenRoots(UISystem ui, GpuResources gpu, Camera camera) => Draw(ui, gpu, Pass.ScreenOfCamera, camera, null, null);

    /// <summary>The world-space roots seen through <paramref name="camera"/> (their <c>worldCamera</c>, else the main camera).</summary>
    public int DrawWorldRoots(UISystem ui, GpuResources gpu, Camera camera, Camera? main) => Draw(ui, gpu, Pass.WorldOfCamera, camera, main, null);

    /// <summary>What the cameras of the frame (<paramref name="drawn"/>) left: screen-space roots without a UI camera over the window.</summary>
    public int DrawRest(UISystem ui, GpuResources gpu, Camera? main, List<Camera> drawn) => Draw(ui, gpu, Pass.Rest, null, main, drawn);

    private static Camera? WorldCamera(UIDrawCall call, Camera? main) => call.root?.worldCamera ?? main;

    private static bool Takes(UIDrawCall call, Pass pass, Camera? camera, Camera? main, List<Camera>? drawn)
    {
        var root = call.root;
        switch (pass)
        {
            case Pass.ScreenOfCamera:
                return !call.worldSpace && root is not null && camera is not null && root.uiCamera == camera && camera.Draws(root.gameObject.layer);
            case Pass.WorldOfCamera:
                return call.worldSpace && WorldCamera(call, main) == camera;
            default:
                if (call.worldSpace) return WorldCamera(call, main) is { } wc && !drawn!.Contains(wc);
                return root?.uiCamera is null;
        }
    }

    private int Draw(UISystem ui, GpuResources gpu, Pass pass, Camera? camera, Camera? main, List<Camera>? drawn)
    {
        var calls = ui.DrawCalls;
        if (mProgram is null || calls.Count == 0) return 0;
        int draws = 0;
        bool begun = false;
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if ((!call.isEffect && call.vertexCount == 0) || !Takes(call, pass, camera, main, drawn)) continue;
            if (call.isEffect)
            {
                // a hosted renderer at its place in the panel's order; the widgets after it set their state again
                if (begun)
                {
                    mProgram.End();
                    begun = false;
                }
                if (DrawEffect(call, gpu, Projection(call, pass, camera, main))) draws++;
                continue;
            }
            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
                Rlgl.DisableBackfaceCulling();
                Rlgl.EnableColorBlend();
                mProgram.Use();
                begun = true;
            }
            mProgram.SetMatrix("mvp", Projection(call, pass, camera, main));
            var buf = Upload(call);
            mProgram.SetTexture("texture0", 0, gpu.TextureId(call.texture));
            mProgram.SetTexture("texture1", 1, mGlyphTex);
            mProgram.SetVector("clipRange", call.clipRange);
            mProgram.SetVector("clipSoftness", new Vector4(call.clipSoftness, 0, 0));
            mProgram.SetFloat("clipOn", call.clipped ? 1f : 0f);
            Rlgl.EnableVertexArray(buf.Vao);
            int quads = Math.Min(call.quadCount, buf.Capacity / 4);
            for (int first = 0; first < quads; first += UIQuadIndices.QuadsPerDraw)
            {
                // 16-bit indices reach 65,536 vertices: each further run of quads points the attributes further on
                if (buf.Chunked) PointAttributes(buf, first * 4);
                Rlgl.DrawVertexArrayElements(0, UIQuadIndices.IndexCount(quads, first), null);
                draws++;
            }
            if (buf.Chunked) PointAttributes(buf, 0);
            Rlgl.DisableVertexArray();
        }
        if (!begun) return draws;
        mProgram.End();
        Rlgl.EnableBackfaceCulling();
        return draws;
    }

    /// <summary>Draws the renderer an effect widget hosts with <paramref name="proj"/>, the projection of its root.</summary>
    private bool DrawEffect(UIDrawCall call, GpuResources gpu, Matrix4x4 proj)
    {
        if (call.widgets.Count == 0 || call.widgets[0] is not IUIEffectHost host || !call.widgets[0].isActiveAndEnabled) return false;
        host.OnWillRenderObject();
        if (host.hostedRenderer is not MeshRenderer { enabled: true } r || !EngineObject.Exists(r) || !r.gameObject.activeInHierarchy) return false;
        if (r.Mesh is not { } mesh || mesh.triangles.Length == 0) return false;
        var material = host.hostedMaterial ?? r.sharedMaterial;
        var shader = material?.shader ?? mEffectShader;
        if (shader is null || mPrograms(shader) is not { } program) return false;
        var model = r.transform.localToWorldMatrix;
        var gm = gpu.Mesh(mesh);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        program.Use();
        program.SetMatrix("mvp", model * proj);
        program.SetMatrix("matModel", model);
        program.SetMaterial(material, 0, gpu.TextureId, gpu.TextureId(null));
        Rlgl.EnableVertexArray(gm.Vao);
        Rlgl.DrawVertexArrayElements(0, gm.IndexCount, null);
        Rlgl.DisableVertexArray();
        program.End();
        Rlgl.EnableBackfaceCulling();
        return true;
    }

    private static Matrix4x4 Projection(UIDrawCall call, Pass pass, Camera? camera, Camera? main)
    {
        var cam = pass == Pass.ScreenOfCamera ? camera : call.worldSpace ? WorldCamera(call, main) : null;
        if (cam is not null) return cam.GlView() * cam.GlProjection();
        // no camera: the root's world space is window pixels around its position
        var o = call.root?.transform.position ?? Vector3.Zero;
        float w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        return Matrix4x4.CreateTranslation(-o) * Matrix4x4.CreateScale(2f / w, 2f / h, 0f);
    }

    private Buffer Upload(UIDrawCall call)
    {
        if (!mBuffers.TryGetValue(call, out var b))
        {
            b = new Buffer();
            mBuffers.Add(call, b);
        }
        if (b.Revision == call.revision) return b;
        b.Revision = call.revision;
        int verts = call.vertexCount;
        var data = call.Data;
        if (b.Vao == 0 || verts > b.Capacity)
        {
            Release(b);
            int cap = UIQuadIndices.VertexCapacity(verts, b.Capacity);
            b.Capacity = cap;
            b.Chunked = cap > UIQuadIndices.QuadsPerDraw * 4;
            var indices = UIQuadIndices.Indices(cap / 4);
            b.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(b.Vao);
            b.Vbo = Rlgl.LoadVertexBuffer(null, cap * UIDrawCall.FloatsPerVertex * 4, true);
            PointAttributes(b, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.EnableVertexAttribute(3);
            Rlgl.EnableVertexAttribute(4);
            fixed (ushort* p = indices) b.Ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * 2, false);
            Rlgl.DisableVertexArray();
        }
        fixed (float* p = data) Rlgl.UpdateVertexBuffer(b.Vbo, p, verts * UIDrawCall.FloatsPerVertex * 4, 0);
        return b;
    }

    /// <summary>Points the bound vertex array's attributes at the vertices from <paramref name="firstVertex"/> on.</summary>
    private static void PointAttributes(Buffer b, int firstVertex)
    {
        const int stride = UIDrawCall.FloatsPerVertex * 4;
        int at = firstVertex * stride;
        Rlgl.EnableVertexBuffer(b.Vbo);
        Rlgl.SetVertexAttribute(0, 3, GpuMesh.GlFloat, false, stride, at);
        Rlgl.SetVertexAttribute(1, 3, GpuMesh.GlFloat, false, stride, at + 12);
        Rlgl.SetVertexAttribute(3, 4, GpuMesh.GlFloat, false, stride, at + 24);
        Rlgl.SetVertexAttribute(4, 4, GpuMesh.GlFloat, false, stride, at + 40);
    }

    /// <summary>
    /// Clears only Vao, the mark of a live buffer; Capacity survives so Upload can grow from it.
    /// </summary>
    private static void Release(Buffer b)
    {
        if (b.Vao == 0) return;
        Rlgl.UnloadVertexArray(b.Vao);
        Rlgl.UnloadVertexBuffer(b.Vbo);
        Rlgl.UnloadVertexBuffer(b.Ebo);
        b.Vao = 0;
    }

    public void Dispose()
    {
        foreach (var b in mBuffers.Values) Release(b);
        mBuffers.Clear();
        mProgram?.Dispose();
    }
}
