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

    private readonly LitProgram mLit, mVertexTextured, mVertexColour;
    private readonly ShaderProgram mSky, mBlit;
    private readonly TextPainter mText;
    private readonly UIPainter mUi;
    private readonly ImmediatePainter mGui = new();
    private readonly InstanceBuffer mInstances = new();
    private readonly GpuResources mGpu = new();
    private readonly Dictionary<Shader, ShaderProgram?> mPrograms = new();
    private readonly List<Camera> mCameraOrder = new();
    private readonly List<IImageEffect> mEffects = new();
    private readonly Mesh mQuad = FullScreenQuad();
    private readonly DrawList mList = new();
    private int mCalls;

    public RaylibRenderer(ContentStore store)
    {
        mLit = new LitProgram(Require(store, RenderAssets.LitShaderPath));
        var vertexLit = Require(store, RenderAssets.VertexLitShaderPath);
        mVertexTextured = new LitProgram(vertexLit, "TEXTURED");
        mVertexColour = new LitProgram(vertexLit);
        mSky = ShaderProgram.Compile(Require(store, SkyShaderPath)) ?? throw new InvalidOperationException("the sky shader did not compile");
        mBlit = ShaderProgram.Compile(Require(store, BlitShaderPath)) ?? throw new InvalidOperationException("the blit shader did not compile");
        mText = new TextPainter(store);
        mUi = new UIPainter(store, Program);
    }

    private static Shader Require(ContentStore store, string path) => store.Load<Shader>(path)
        ?? throw new InvalidOperationException($"the shader \"{path}.glsl\" is missing from {store.Root}");

    public void Render(RenderSystem scene)
    {
        Rlgl.DrawRenderBatchActive();
        mCalls = 0;
        int objects = 0;
        Camera.SortForDrawing(scene.Cameras, mCameraOrder);
        if (mCameraOrder.Count == 0) Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        var ui = scene.Loop.GetSystem<UISystem>();
        var gizmos = scene.Loop.GetSystem<GizmoSystem>();
        var main = scene.MainCamera;
        if (ui is not null) mUi.BeginFrame(mGpu);
        foreach (var cam in mCameraOrder)
        {
            ImageEffectChain.Collect(cam, mEffects);
            var final = cam.targetTexture;
            bool over = ImageEffectChain.DrawsOver(mEffects);
            var target = mEffects.Count > 0 && !over ? RenderTexture.GetTemporary(cam.pixelWidth, cam.pixelHeight, 24) : final;
            Bind(target);
            // a camera that keeps what is below (a UI camera) hands its effects that picture with its own on top
            if (target != final && cam.clearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing) CopyPicture(final, target!);
            Clear(cam);
            long mark = FrameStats.Now();
            mList.Build(scene, cam);
            scene.Loop.Stats.Add(FramePart.CollectAndSort, mark);
            objects += mList.Count;
            DrawItems(scene, cam, SkyAfterOpaque && cam.clearFlags == CameraClearFlags.Skybox ? RenderSettings.skybox : null);
            if (gizmos is not null && cam == main) mCalls += DrawGizmos(gizmos, cam);
            if (ui is not null) mCalls += mUi.DrawScreenRoots(ui, mGpu, cam);
            if (over) ImageEffectChain.RunOver(mEffects, final);
            else if (mEffects.Count > 0) ImageEffectChain.Run(mEffects, target!, final);
            if (ui is not null)
            {
                Bind(final);
                mCalls += mUi.DrawWorldRoots(ui, mGpu, cam, scene.MainCamera);
            }
        }
        Bind(null);
        if (ui is not null) mCalls += mUi.DrawRest(ui, mGpu, scene.MainCamera, mCameraOrder);
        mCameraOrder.Clear();
        mCalls += mText.Draw(scene.Texts);
        if (scene.Loop.GetSystem<ImmediateGUISystem>() is { } gui) mCalls += mGui.Draw(gui, mGpu);
        scene.DrawCalls = mCalls;
        scene.ObjectsDrawn = objects;
    }

    /// <summary>Makes <paramref name="target"/> (null: the window) the framebuffer drawn into.</summary>
    private void Bind(RenderTexture? target)
    {
        // Geometry that raylib has queued must reach the old framebuffer before another is bound.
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

    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000, GlFramebuffer = 0x8D40;

    /// <summary>Copies the picture of <paramref name="source"/> (null: the window) into <paramref name="destination"/>, which stays bound.</summary>
    private void CopyPicture(RenderTexture? source, RenderTexture destination)
    {
        Rlgl.DrawRenderBatchActive();
        uint src = source is null ? 0 : mGpu.Target(source).Id, dst = mGpu.Target(destination).Id;
        int sw = source?.width ?? Raylib.GetRenderWidth(), sh = source?.height ?? Raylib.GetRenderHeight();
        Rlgl.BindFramebuffer(GlReadFramebuffer, src);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, dst);
        NativeRlgl.BlitFramebuffer(0, 0, sw, sh, 0, 0, destination.width, destination.height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, dst);
    }

    private void Clear(Camera cam)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                // the sky itself comes after the opaque objects, where they left the far plane's depth
                Raylib.ClearBackground(ToRaylib(cam.backgroundColor));
                if (!SkyAfterOpaque && RenderSettings.skybox is { } sky) DrawSky(cam, sky);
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

    /// <summary>
    /// Whether the sky is drawn after the opaque objects, depth-tested at the far plane so that it fills only the
    /// pixels they left (true, as shipped), or under everything first; the benchmarks pair the two.
    /// </summary>
    public static bool SkyAfterOpaque { get; set; } = true;

    private void DrawSky(Camera cam, Material sky)
    {
        var viewProj = cam.GlView() * cam.GlProjection();
        if (!Matrix4x4.Invert(viewProj, out var inv)) return;
        mSky.Use();
        mSky.SetMatrix("invViewProj", inv);
        mSky.SetVector("_Color", sky.color.ToVector4());
        mSky.SetVector("_HorizonColor", sky.HasProperty("_HorizonColor") ? sky.GetVector("_HorizonColor") : new Vector4(0.85f, 0.88f, 0.92f, 1f));
        mSky.SetVector("_GroundColor", sky.HasProperty("_GroundColor") ? sky.GetVector("_GroundColor") : new Vector4(0.35f, 0.33f, 0.3f, 1f));
        if (SkyAfterOpaque)
        {
            // the quad lies just inside the far plane: it passes the depth test only where nothing was drawn
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
            DrawQuad(depthTested: true);
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }
        else DrawQuad();
        mSky.End();
    }

    /// <inheritdoc />
    /// <remarks>
    /// The shader gets the pass as "_Pass" (-1, all passes, draws pass 0), the source's and the
    /// destination's texel sizes as "texture0_TexelSize" and "_TargetTexelSize" (1/w, 1/h, w, h), each
    /// material texture's as "NAME_TexelSize", the scaled time in seconds as "_Time", and a neutral 1x1
    /// white texture on every sampler the material leaves unset.
    /// </remarks>
    public void Blit(Texture source, RenderTexture? destination, Material? material, int pass)
    {
        Bind(destination);
        // A missing material or shader, or one that failed to compile, falls back to the plain
        // blit program.
        var program = material?.shader is { } s ? Program(s) ?? mBlit : mBlit;
        program.Use();
        SetPassUniforms(program, mGpu.TextureId(source), ShaderProgram.TexelSize(source), destination, material, pass);
        Rlgl.DisableColorBlend();
        DrawQuad();
        Rlgl.EnableColorBlend();
        program.End();
    }

    /// <inheritdoc />
    public void BlitMultiply(RenderTexture? destination, Material material, int pass)
    {
        // Without a usable program nothing is drawn and the destination keeps its content, where
        // Blit would fall back to its own program.
        if (material.shader is not { } shader || Program(shader) is not { } program) return;
        Bind(destination);
        // before the program: a blend change flushes raylib's batch, which unbinds the program in use
        Rlgl.SetBlendFactors(GlDstColor, GlZero, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
        program.Use();
        SetPassUniforms(program, Rlgl.GetTextureIdDefault(), ShaderProgram.TexelSize(1, 1), destination, material, pass);
        DrawQuad();
        program.End();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>The uniforms every full-screen pass gets (see <see cref="Blit"/>), with <paramref name="texture0"/> as its source.</summary>
    private void SetPassUniforms(ShaderProgram program, uint texture0, Vector4 texelSize0, RenderTexture? destination, Material? material, int pass)
    {
        program.SetTexture("texture0", 0, texture0);
        program.SetVector("texture0_TexelSize", texelSize0);
        program.SetVector("_TargetTexelSize", destination is null
            ? ShaderProgram.TexelSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight())
            : ShaderProgram.TexelSize(destination));
        program.SetInt("_Pass", Math.Max(0, pass));
        program.SetFloat("_Time", Time.time);
        program.SetMaterial(material, 1, mGpu.TextureIdOf, Rlgl.GetTextureIdDefault());
    }

    private const int GlZero = 0, GlDstColor = 0x0306, GlFuncAdd = 0x8006;

    private void DrawQuad(bool depthTested = false)
    {
        var gpu = mGpu.Mesh(mQuad);
        if (!depthTested) Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(gpu.Vao);
        Rlgl.DrawVertexArrayElements(0, gpu.IndexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        mCalls++;
    }

    /// <summary>
    /// Compiles a shader on first use and remembers the outcome, null included, so a broken one
    /// isn't compiled again on each pass. isSupported passes the outcome on to whoever holds the
    /// shader.
    /// </summary>
    private ShaderProgram? Program(Shader s)
    {
        if (!mPrograms.TryGetValue(s, out var p))
        {
            p = ShaderProgram.Compile(s);
            s.isSupported = p is not null;
            mPrograms[s] = p;
        }
        return p;
    }

    /// <summary>Draws the camera's list; <paramref name="sky"/> (null: none) after the opaque runs, before the blended ones.</summary>
    private void DrawItems(RenderSystem scene, Camera cam, Material? sky)
    {
        int count = mList.Count;
        if (count == 0)
        {
            if (sky is not null) DrawSky(cam, sky);
            return;
        }
        var items = mList.Items;
        mInstances.Fill(items, count);

        var viewProj = cam.GlView() * cam.GlProjection();
        var sun = scene.SunLight;
        var lightDir = sun?.Direction ?? new Vector3(0, -1, 0);
        var lightCol = sun is null ? Color.black : sun.color * sun.intensity;
        var camPos = cam.transform.position;
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        LitProgram? program = null;
        int start = 0;
        while (start < count)
        {
            int end = DrawList.RunEnd(items, count, start);
            ref readonly var first = ref items[start];
            if (sky is not null && first.Queue >= 3000)
            {
                program?.End();
                program = null;
                DrawSky(cam, sky);
                sky = null;
                Rlgl.EnableDepthTest();
            }
            var wanted = ProgramFor(first.Shading);
            if (wanted != program)
            {
                program?.End();
                program = wanted;
                program.Begin(viewProj, lightDir, lightCol, RenderSettings.ambientLight);
                program.SetView(camPos);
            }
            var gpu = mGpu.Mesh(first.Mesh);
            bool blended = first.Queue >= 3000;
            if (blended) Rlgl.DisableDepthMask();
            program.SetUnlit(first.Unlit);
            program.BindTexture(mGpu.TextureId(first.Texture));
            if (program.HasLightmaps) SetLightmap(program, first.Lightmap);
            Rlgl.EnableVertexArray(gpu.Vao);
            mInstances.Bind(start);
            Rlgl.DrawVertexArrayElementsInstanced(0, gpu.IndexCount, null, end - start);
            Rlgl.DisableVertexArray();
            if (blended) Rlgl.EnableDepthMask();
            mCalls++;
            start = end;
        }
        program?.End();
        if (sky is not null) DrawSky(cam, sky);
        Rlgl.DisableDepthTest();
    }

    private void SetLightmap(LitProgram program, LightmapData? lightmap)
    {
        if (lightmap?.lightmapColor is not { } color)
        {
            program.SetLightmap(0, 0, 0);
            return;
        }
        bool directional = LightmapSettings.lightmapsMode == LightmapsMode.CombinedDirectional && lightmap.lightmapDir is not null;
        program.SetLightmap(directional ? 2 : 1, mGpu.TextureId(color), mGpu.TextureId(directional ? lightmap.lightmapDir : null));
    }

    /// <summary>The debug overlay's guide lines, seen through the main camera, after its field and before the widgets.</summary>
    private static int DrawGizmos(GizmoSystem gizmos, Camera cam)
    {
        var lines = gizmos.Lines;
        if (lines.Count == 0) return 0;
        var viewProj = cam.GlView() * cam.GlProjection();
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (Gizmos.Project(viewProj, l.from, l.to, w, h, out var a, out var b)) Raylib.DrawLineEx(a, b, 2f, ToRaylib(l.color));
        }
        Rlgl.DrawRenderBatchActive();
        return 1;
    }

    private LitProgram ProgramFor(Shading shading) => shading switch
    {
        Shading.VertexTextured => mVertexTextured,
        Shading.VertexColour => mVertexColour,
        _ => mLit,
    };

    /// <summary>
    /// The corners span -1 to 1 in x and y, the full width and height of clip space, with UV (0, 0)
    /// at the bottom left to match GL's first texture row.
    /// </summary>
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
    /// <summary>
    /// Rounds, then clamps: 0.5 gives 127.5 and so 128, while 1.2 gives 306 and is held at 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        // This also frees the full-screen quad's buffers, which live in the same cache as the
        // scene's meshes.
        mGpu.Dispose();
        foreach (var p in mPrograms.Values) p?.Dispose();
        mPrograms.Clear();
        mInstances.Dispose();
        mText.Dispose();
        mUi.Dispose();
        mSky.Dispose();
        mBlit.Dispose();
        mLit.Dispose();
        mVertexTextured.Dispose();
        mVertexColour.Dispose();
    }
}
