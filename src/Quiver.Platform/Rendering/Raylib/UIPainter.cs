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

    /// <summary>What a hosted effect draws with when its material names no shader.</summary>
    public const string EffectShaderPath = "shaders/UI/Particle";

    private readonly ShaderProgram? mProgram;
    private readonly Dictionary<UIDrawCall, Buffer> mBuffers = new();
    private readonly Func<Shader, ShaderProgram?> mPrograms;
    private readonly Shader? mEffectShader;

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
        public int Capacity, Revision = -1, IndexCount;
    }

    private static ushort[] sIndices = Array.Empty<ushort>();

    /// <summary>Draws every draw call; returns the number of GL draws.</summary>
    public int Draw(UISystem ui, GpuResources gpu, Camera? fieldCamera)
    {
        var calls = ui.DrawCalls;
        if (mProgram is null || calls.Count == 0) return 0;
        var glyphs = UIFontSet.Default?.Atlas;
        glyphs?.Flush();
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
            if (call.isEffect)
            {
                if (DrawEffect(call, gpu, fieldCamera))
                {
                    draws++;
                    mProgram.Use();
                    world = null;
                }
                continue;
            }
            if (call.vertexCount == 0) continue;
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
            Rlgl.DrawVertexArrayElements(0, call.quadCount * 6, null);
            Rlgl.DisableVertexArray();
            draws++;
        }
        mProgram.End();
        Rlgl.EnableBackfaceCulling();
        return draws;
    }

    /// <summary>Draws the renderer an effect widget hosts, at the effect's place in its panel.</summary>
    private bool DrawEffect(UIDrawCall call, GpuResources gpu, Camera? fieldCamera)
    {
        if (call.widgets.Count == 0 || call.widgets[0] is not IUIEffectHost host || !call.widgets[0].isActiveAndEnabled) return false;
        host.OnWillRenderObject();
        if (host.hostedRenderer is not MeshRenderer { enabled: true } r || !EngineObject.Exists(r) || !r.gameObject.activeInHierarchy) return false;
        if (r.Mesh is not { } mesh || mesh.triangles.Length == 0) return false;
        var material = host.hostedMaterial ?? r.sharedMaterial;
        var shader = material?.shader ?? mEffectShader;
        if (shader is null || mPrograms(shader) is not { } program) return false;
        if (!Projection(call, fieldCamera, out var proj)) return false;
        var model = r.transform.localToWorldMatrix;
        var gm = gpu.Mesh(mesh);
        program.Use();
        program.SetMatrix("mvp", model * proj);
        program.SetMatrix("matModel", model);
        program.SetMaterial(material, 0, gpu.TextureId, gpu.TextureId(null));
        Rlgl.EnableVertexArray(gm.Vao);
        Rlgl.DrawVertexArrayElements(0, gm.IndexCount, null);
        Rlgl.DisableVertexArray();
        program.End();
        return true;
    }

    private bool SetProjection(UIDrawCall call, Camera? fieldCamera)
    {
        if (!Projection(call, fieldCamera, out var m)) return false;
        mProgram!.SetMatrix("mvp", m);
        return true;
    }

    private static bool Projection(UIDrawCall call, Camera? fieldCamera, out Matrix4x4 m)
    {
        if (call.worldSpace)
        {
            var cam = call.root?.worldCamera ?? fieldCamera;
            if (cam is null)
            {
                m = default;
                return false;
            }
            m = cam.GlView() * cam.GlProjection();
        }
        else
        {
            var o = call.root?.transform.position ?? Vector3.Zero;
            float w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
            m = Matrix4x4.CreateTranslation(-o) * Matrix4x4.CreateScale(2f / w, 2f / h, 0f);
        }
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
        int quads = verts / 4;
        var data = call.Data;
        if (b.Vao == 0 || verts > b.Capacity)
        {
            Release(b);
            int cap = Math.Max(64, b.Capacity);
            while (cap < verts) cap *= 2;
            cap = Math.Min(cap, 65536);
            b.Capacity = cap;
            int capQuads = cap / 4;
            if (sIndices.Length < capQuads * 6) sIndices = new ushort[capQuads * 6];
            for (int q = 0; q < capQuads; q++)
            {
                int v = q * 4, at = q * 6;
                sIndices[at] = (ushort)v; sIndices[at + 1] = (ushort)(v + 1); sIndices[at + 2] = (ushort)(v + 2);
                sIndices[at + 3] = (ushort)v; sIndices[at + 4] = (ushort)(v + 2); sIndices[at + 5] = (ushort)(v + 3);
            }
            b.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(b.Vao);
            b.Vbo = Rlgl.LoadVertexBuffer(null, cap * UIDrawCall.FloatsPerVertex * 4, true);
            const int stride = UIDrawCall.FloatsPerVertex * 4;
            Rlgl.SetVertexAttribute(0, 3, GpuMesh.GlFloat, false, stride, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(1, 3, GpuMesh.GlFloat, false, stride, 12);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(3, 4, GpuMesh.GlFloat, false, stride, 24);
            Rlgl.EnableVertexAttribute(3);
            Rlgl.SetVertexAttribute(4, 4, GpuMesh.GlFloat, false, stride, 40);
            Rlgl.EnableVertexAttribute(4);
            fixed (ushort* p = sIndices) b.Ebo = Rlgl.LoadVertexBufferElement(p, capQuads * 6 * 2, false);
            Rlgl.DisableVertexArray();
        }
        int n = Math.Min(verts, b.Capacity);
        fixed (float* p = data) Rlgl.UpdateVertexBuffer(b.Vbo, p, n * UIDrawCall.FloatsPerVertex * 4, 0);
        b.IndexCount = (n / 4) * 6;
        return b;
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
