using System.Numerics;
using Raylib_cs;

namespace Quiver.Platform.RaylibBackend;

/// <summary>
/// Draws the widget toolkit's draw calls with "shaders/ui": one vertex array per draw call, uploaded only
/// when the call's vertices were written again. World-space roots draw through the field's camera first,
/// screen-space roots over the window after them.
/// </summary>
internal sealed unsafe class UIPainter : IDisposable
{
    public const string ShaderPath = "shaders/ui";

    private readonly ShaderProgram? mProgram;
    private readonly Dictionary<UIDrawCall, Buffer> mBuffers = new();
    private readonly RaylibGlyphRasteriser mRasteriser = new();

    public UIPainter(ContentStore store)
    {
        var src = store.Load<Shader>(ShaderPath);
        if (src is null) EngineLog.Warning($"the shader \"{ShaderPath}.glsl\" is missing; widgets are not drawn");
        else mProgram = ShaderProgram.Compile(src);
    }

    private sealed class Buffer
    {
        public uint Vao, Vbo, Ebo;
        public int Capacity, Revision = -1;
        public bool Chunked;
    }

    /// <summary>Draws every draw call; returns the number of GL draws.</summary>
    public int Draw(UISystem ui, GpuResources gpu, Camera? fieldCamera)
    {
        var calls = ui.DrawCalls;
        if (mProgram is null || calls.Count == 0) return 0;
        var glyphs = UIFontSet.Default?.Atlas;
        glyphs?.Flush(mRasteriser);
        uint glyphTex = glyphs is null ? gpu.TextureId(null) : gpu.TextureId(glyphs.texture);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        mProgram.Use();
        int draws = 0;
        bool? world = null;
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (call.isEffect || call.vertexCount == 0) continue;
            if (world != call.worldSpace || call.worldSpace)
            {
                world = call.worldSpace;
                if (!SetProjection(call, fieldCamera)) continue;
            }
            var buf = Upload(call);
            mProgram.SetTexture("texture0", 0, gpu.TextureId(call.texture));
            mProgram.SetTexture("texture1", 1, glyphTex);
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
        mProgram.End();
        Rlgl.EnableBackfaceCulling();
        return draws;
    }

    private bool SetProjection(UIDrawCall call, Camera? fieldCamera)
    {
        Matrix4x4 m;
        if (call.worldSpace)
        {
            var cam = call.root?.worldCamera ?? fieldCamera;
            if (cam is null) return false;
            m = cam.GlView() * cam.GlProjection();
        }
        else
        {
            var o = call.root?.transform.position ?? Vector3.Zero;
            float w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
            m = Matrix4x4.CreateTranslation(-o) * Matrix4x4.CreateScale(2f / w, 2f / h, 0f);
        }
        mProgram!.SetMatrix("mvp", m);
        return true;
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
