/*
 * Builds the same field of swinging figures twice, once as engine objects and once as raw raylib
 * instanced draws, so that the cost of a frame can be compared. BenchWindow must open first,
 * because both scenes load graphics resources in their constructors, and it must close only after
 * they are disposed. Each scene sets everything up when constructed, and then each Frame call
 * advances 1/60 s and draws once. Poses, scales and the camera come from FigureField; the direct
 * scene mirrors them in z, since raylib's frame is right-handed. The layer scene leaves posing to
 * LimbSwing components, while the direct scene recomputes its matrices every frame.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Platform.RaylibBackend;
using Raylib_cs;
using Color = Quiver.Platform.Color;
using Material = Quiver.Platform.Material;
using Transform = Quiver.Platform.Transform;

namespace Quiver.Benchmarks;

/// <summary>Opens one hidden-size window for the rendering benchmarks (under Xvfb on a machine without a display).</summary>
public static class BenchWindow
{
    public static void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Quiver benchmark");
        // InitWindow does not throw when it fails, so readiness is checked here, before any later
        // call relies on a graphics context.
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run the rendering benchmarks under xvfb-run");
        // Zero removes raylib's frame cap; with a cap, EndDrawing would wait and the timings would
        // measure that wait.
        Raylib.SetTargetFPS(0);
        // The engine's screen size is set by hand and must match the size given to InitWindow.
        Screen.width = 1280;
        Screen.height = 720;
    }

    public static void Close() => Raylib.CloseWindow();

    /// <summary>
    /// Walks up from the executable's directory until a folder holds Quiver.slnx and returns that
    /// folder's content subfolder, so the result does not depend on the working directory. Whether
    /// the content folder exists is not checked.
    /// </summary>
    public static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quiver.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no Quiver.slnx above " + AppContext.BaseDirectory);
    }
}

/// <summary>The figures as scene objects drawn by the engine layer's renderer: one loop tick per frame.</summary>
public sealed class LayerFigureScene : IDisposable
{
    private readonly EngineLoop mLoop;
    public RenderSystem Render { get; }

    public LayerFigureScene()
    {
        var store = new ContentStore(BenchWindow.ContentRoot());
        RenderAssets.Register(store);
        mLoop = new EngineLoop();
        Render = mLoop.AddSystem(new RenderSystem(new RaylibRenderer(store)));
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        cam.transform.position = FigureField.CameraAt;
        cam.transform.LookAt(FigureField.CameraTarget);
        new GameObject("Sun").AddComponent<Light>().transform.eulerAngles = new Vector3(50f, 30f, 0f);

        // One material per kind of part, shared by all figures; their colours match the byte
        // colours in DirectFigureScene, e.g. 0.8 * 255 = 204 and 0.3 * 255 = 76.5, rounded to 77.
        var torso = new Material { color = new Color(0.8f, 0.25f, 0.25f) };
        var head = new Material { color = new Color(0.95f, 0.8f, 0.65f) };
        var limb = new Material { color = new Color(0.25f, 0.3f, 0.45f) };
        for (int i = 0; i < FigureField.Figures; i++)
        {
            // Each figure makes 11 objects: the root, torso, head, four joints and four capsules.
            // Only six carry a mesh, so 150 figures give 900 drawn parts.
            var root = new GameObject("Figure");
            root.transform.position = FigureField.FigurePosition(i);
            Part(root.transform, PrimitiveType.Cube, torso, FigureField.TorsoAt, FigureField.TorsoScale);
            Part(root.transform, PrimitiveType.Sphere, head, FigureField.HeadAt, FigureField.HeadScale);
            for (int l = 0; l < 4; l++)
            {
                // The joint stays unscaled and takes the rotation, and the capsule hangs 0.35
                // below it. The limb therefore swings about its upper end, as
                // FigureField.LimbLocal computes for the other side.
                var joint = new GameObject("Joint");
                joint.transform.SetParent(root.transform, false);
                joint.transform.localPosition = FigureField.LimbJoints[l];
                var swing = joint.AddComponent<LimbSwing>();
                swing.figure = i;
                swing.limb = l;
                Part(joint.transform, PrimitiveType.Capsule, limb, new Vector3(0f, -0.35f, 0f), FigureField.LimbScale);
            }
        }
    }

    private static void Part(Transform parent, PrimitiveType type, Material mat, Vector3 at, Vector3 scale)
    {
        var go = new GameObject(type.ToString());
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().SetPrimitive(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
    }

    public void Frame()
    {
        Raylib.BeginDrawing();
        // The step is fixed, whatever time really passed, so frame n shows the same moment in
        // every run.
        mLoop.Tick(1f / 60f);
        Raylib.EndDrawing();
    }

    public void Dispose() => mLoop.Dispose();
}

/// <summary>
/// The same meshes drawn by raylib directly: one <c>DrawMeshInstanced</c> per mesh kind, with the renderer's own
/// per-vertex lit shader (content/shaders/lit_vertex.glsl, the form without a texture that the renderer picks
/// for these figures), its instance-transform location set by hand. Poses come from the same swing.
/// </summary>
public sealed unsafe class DirectFigureScene : IDisposable
{
    private readonly Raylib_cs.Mesh[] mMeshes = new Raylib_cs.Mesh[3];
    private readonly Raylib_cs.Material[] mMaterials = new Raylib_cs.Material[3];
    /// <summary>
    /// One matrix array per kind, in the order cube, sphere, capsule: 150, 150 and 600 entries.
    /// They are allocated once and overwritten each frame, which keeps Frame free of array
    /// allocations.
    /// </summary>
    private readonly Matrix4x4[][] mTransforms = { new Matrix4x4[FigureField.Figures], new Matrix4x4[FigureField.Figures], new Matrix4x4[FigureField.Figures * 4] };
    private readonly Raylib_cs.Shader mShader;
    private readonly int mColourAttrib;
    private readonly Vector4[] mColours = new Vector4[3];
    private float mTime;
    public int DrawCalls { get; private set; }

    public DirectFigureScene()
    {
        var store = new ContentStore(BenchWindow.ContentRoot());
        RenderAssets.Register(store);
        var lit = store.Load<Quiver.Platform.Shader>(RenderAssets.VertexLitShaderPath) ?? throw new InvalidOperationException("the per-vertex lit shader is missing");
        mShader = Raylib.LoadShaderFromMemory(lit.VertexSource, lit.FragmentSource);
        // raylib passes its view-projection as the mvp of an instanced draw
        mShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(mShader, "viewProj");
        // DrawMeshInstanced feeds the per-instance matrices to the attribute stored in the model
        // matrix slot, so this must be an attribute location, not a uniform's.
        mShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(mShader, "instanceModel");
        mColourAttrib = Raylib.GetShaderLocationAttrib(mShader, "instanceColor");
        // the light of LayerFigureScene's sun and the default ambient, in raylib's frame (z flipped)
        var sun = Vector3.Transform(Vector3.UnitZ, Quiver.Platform.MathEx.FromEuler(new Vector3(50f, 30f, 0f))) * new Vector3(1, 1, -1);
        SetVec3("lightDir", Vector3.Normalize(sun));
        SetVec3("lightColor", Vector3.One);
        var ambient = RenderSettings.ambientLight;
        SetVec3("ambientColor", new Vector3(ambient.r, ambient.g, ambient.b));
        SetVec3("cameraPos", FigureField.CameraAt * new Vector3(1, 1, -1));
        // Mode 0 stands for no fog; otherwise the enum's number goes to the shader.
        int fog = RenderSettings.fog ? (int)RenderSettings.fogMode : 0;
        Raylib.SetShaderValue(mShader, Raylib.GetShaderLocation(mShader, "fogMode"), fog, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(mShader, Raylib.GetShaderLocation(mShader, "fogParams"),
            new Vector4(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity, 0f), ShaderUniformDataType.Vec4);
        var fc = RenderSettings.fogColor;
        SetVec3("fogColor", new Vector3(fc.r, fc.g, fc.b));
        var kinds = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Capsule };
        var colours = new[] { new Raylib_cs.Color(204, 64, 64, 255), new Raylib_cs.Color(242, 204, 166, 255), new Raylib_cs.Color(64, 77, 115, 255) };
        for (int k = 0; k < 3; k++)
        {
            mMeshes[k] = ToRaylib(Primitives.Get(kinds[k]));
            mMaterials[k] = Raylib.LoadMaterialDefault();
            mMaterials[k].Shader = mShader;
            mMaterials[k].Maps[(int)MaterialMapIndex.Albedo].Color = colours[k];
            mColours[k] = new Vector4(colours[k].R, colours[k].G, colours[k].B, 255f) / 255f;
        }
    }

    private void SetVec3(string name, Vector3 v) => Raylib.SetShaderValue(mShader, Raylib.GetShaderLocation(mShader, name), v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Copies an engine mesh into raylib's native buffers and uploads it. The source needs a normal
    /// for each vertex, and its indices must fit in 16 bits.
    /// </summary>
    private static Raylib_cs.Mesh ToRaylib(Quiver.Platform.Mesh m)
    {
        var r = new Raylib_cs.Mesh(m.vertexCount, m.triangles.Length / 3);
        // The buffers are allocated before the spans below are taken, since the spans are views of
        // that native memory, sized by the counts given to the constructor.
        r.AllocVertices();
        r.AllocNormals();
        r.AllocIndices();
        var v = r.VerticesAs<Vector3>();
        var n = r.NormalsAs<Vector3>();
        var idx = r.IndicesAs<ushort>();
        for (int i = 0; i < m.vertexCount; i++)
        {
            // into raylib's right-handed frame: z flips
            v[i] = m.vertices[i] * new Vector3(1, 1, -1);
            n[i] = m.normals[i] * new Vector3(1, 1, -1);
        }
        // the mirror turns the winding: swap two corners so the faces that face the camera stay the front faces
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            // A triangle 0, 1, 2 is stored as 0, 2, 1.
            idx[i] = (ushort)m.triangles[i];
            idx[i + 1] = (ushort)m.triangles[i + 2];
            idx[i + 2] = (ushort)m.triangles[i + 1];
        }
        Raylib.UploadMesh(ref r, false);
        return r;
    }

    public void Frame()
    {
        mTime += 1f / 60f;
        var flip = new Vector3(1, 1, -1);
        for (int i = 0; i < FigureField.Figures; i++)
        {
            var root = Matrix4x4.CreateTranslation(FigureField.FigurePosition(i) * flip);
            // Numerics multiplies row vectors, so the order reads scale, offset, then figure
            // position. The transpose moves the translation from the last row to the last column,
            // where raylib's matrix layout expects it. The torso and head offsets have z = 0 and
            // need no flip.
            mTransforms[0][i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(FigureField.TorsoScale) * Matrix4x4.CreateTranslation(FigureField.TorsoAt) * root);
            mTransforms[1][i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(FigureField.HeadScale) * Matrix4x4.CreateTranslation(FigureField.HeadAt) * root);
            for (int l = 0; l < 4; l++)
            {
                // Mirroring z reverses the sense of a rotation about x, hence the negated angle.
                // At a swing of 30 degrees the capsule's centre sits at z = -0.175 in the engine's
                // frame; here -30 degrees puts it at +0.175, the mirrored place.
                var local = FigureField.LimbLocal(-FigureField.Swing(i, l, mTime)) * Matrix4x4.CreateTranslation(FigureField.LimbJoints[l] * flip);
                // Limb l of figure i takes slot i * 4 + l, so figure 2's last limb is at 11.
                mTransforms[2][i * 4 + l] = Matrix4x4.Transpose(local * root);
            }
        }
        var cam = new Camera3D(FigureField.CameraAt * flip, FigureField.CameraTarget * flip, Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(48, 77, 120, 255));
        Raylib.BeginMode3D(cam);
        DrawCalls = 0;
        for (int k = 0; k < 3; k++)
        {
            // the per-instance colour the renderer streams is one constant per kind here
            var colour = mColours[k];
            // With no array bound to this attribute, the shader reads the default value for all
            // instances, so it has to be set before each kind's draw.
            Rlgl.SetVertexAttributeDefault(mColourAttrib, &colour, (int)ShaderAttributeDataType.Vec4, 4);
            // Pins the managed array while raylib reads it through the pointer.
            fixed (Matrix4x4* t = mTransforms[k]) Raylib.DrawMeshInstanced(mMeshes[k], mMaterials[k], t, mTransforms[k].Length);
            DrawCalls++;
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Needs the window still open, as unloading frees GPU objects. The three materials share one
    /// shader, so it is unloaded once.
    /// </summary>
    public void Dispose()
    {
        for (int k = 0; k < 3; k++) Raylib.UnloadMesh(mMeshes[k]);
        Raylib.UnloadShader(mShader);
    }
}
