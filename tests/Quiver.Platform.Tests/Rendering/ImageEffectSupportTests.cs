/*
 * Covers what image effects need around them: the order in which cameras draw, copying one
 * camera's settings to another, and reading a material file that names its shader. The camera
 * tests build their objects through Cam inside the headless host, while the material test writes a
 * small content folder to disk, parses JSON against it and deletes it again.
 */
using System.Numerics;
using System.Text;

namespace Quiver.Platform.Tests.Rendering;

public sealed class ImageEffectSupportTests : IDisposable
{
    private readonly HeadlessHost mHost = new();
    public void Dispose() => mHost.Dispose();

    private static Camera Cam(string name, float depth, bool target)
    {
        var c = new GameObject(name).AddComponent<Camera>();
        c.depth = depth;
        if (target) c.targetTexture = new RenderTexture(8, 8);
        return c;
    }

    [Fact]
    public void CamerasWithATargetDrawFirstThenEachGroupByDepth()
    {
        var window2 = Cam("window2", 2, false);
        var tex1 = Cam("tex1", 1, true);
        var window0 = Cam("window0", 0, false);
        var tex0 = Cam("tex0", 0, true);
        // Ties with window0 on depth and comes later in the input, so the expected order also
        // requires equal cameras to keep their input order.
        var window0b = Cam("window0b", 0, false);
        var order = new List<Camera>();
        Camera.SortForDrawing(new[] { window2, tex1, window0, tex0, window0b }, order);
        Assert.Equal(new[] { "tex0", "tex1", "window0", "window0b", "window2" }, order.Select(c => c.gameObject.name));
    }

    [Fact]
    public void ACameraCopiesAnothersSettingsLayerAndPose()
    {
        var src = Cam("src", 3, true);
        src.fieldOfView = 35; src.nearClipPlane = 0.5f; src.farClipPlane = 90;
        src.backgroundColor = Color.red; src.clearFlags = CameraClearFlags.Depth; src.cullingMask = 0x30;
        src.gameObject.layer = 5;
        src.transform.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0f));
        var dst = Cam("dst", 0, false);
        dst.CopyFrom(src);
        Assert.Equal((35f, 0.5f, 90f, Color.red, CameraClearFlags.Depth, 0x30, 3f), (dst.fieldOfView, dst.nearClipPlane, dst.farClipPlane, dst.backgroundColor, dst.clearFlags, dst.cullingMask, dst.depth));
        Assert.Same(src.targetTexture, dst.targetTexture);
        Assert.Equal(5, dst.gameObject.layer);
        Assert.Equal(src.transform.position, dst.transform.position);
        // The dot product of two unit quaternions is near 1 when they hold the same rotation with
        // the same sign. The margin allows for rounding, but a copy with all signs flipped would
        // fail although it turns the same way.
        Assert.True(Quaternion.Dot(src.transform.rotation, dst.transform.rotation) > 0.9999f);
    }

    /// <summary>
    /// A null error marks the case that must parse; the other strings are fragments looked for in
    /// the exception message.
    /// </summary>
    [Theory]
    [InlineData("{\"shader\": \"fx/Copy\", \"color\": [1, 0.5, 0, 1]}", null)]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("{\"shader\": \"fx/Missing\"}", "\"fx/Missing\", which is not in the content")]
    [InlineData("{\"shader\": \"fx/Copy\", \"color\": [1, 1]}", "\"color\" must be an array of 3 to 4 numbers")]
    public void MaterialFilesNameTheirShader(string json, string? error)
    {
        var root = Directory.CreateTempSubdirectory("quiver-mat").FullName;
        try
        {
            // The path gives the shader its name: shaders/fx/Copy.glsl is what a material calls
            // fx/Copy. Nothing is written for fx/Missing, which makes that case fail.
            Directory.CreateDirectory(Path.Combine(root, "shaders", "fx"));
            File.WriteAllText(Path.Combine(root, "shaders", "fx", "Copy.glsl"), "[vertex]\nvoid main(){}\n[fragment]\nvoid main(){}\n");
            var store = new ContentStore(root);
            RenderAssets.Register(store);
            var bytes = Encoding.UTF8.GetBytes(json);
            if (error is null)
            {
                var m = MaterialFile.Parse(store, "materials/Copy", bytes);
                // Being the same instance as a direct load shows that the material shares the
                // store's shader instead of building its own.
                Assert.Same(store.Load<Shader>("shaders/fx/Copy"), m.shader);
                Assert.Equal(new Color(1, 0.5f, 0, 1), m.color);
                Assert.Equal("Copy", m.name);
            }
            else
                Assert.Contains(error, Assert.Throws<FormatException>(() => MaterialFile.Parse(store, "materials/Bad", bytes)).Message);
        }
        finally { Directory.Delete(root, true); }
    }
}
