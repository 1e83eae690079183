/*
 * Checks how DrawList turns the scene's renderers into sorted draw items and batches: culling,
 * layers, queues, shading forms, lightmaps and levels of detail. The constructor sets up a
 * headless host with one main camera above the field and takes the render system from the host's
 * loop. Tests place objects, mostly six-part figures made by Figure and Part, call Build, and then
 * read Items, Count and BatchCount. Build has to be called again after each change to the scene or
 * the camera, because the results describe the last build.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    private readonly HeadlessHost mHost = new();
    private readonly Camera mCamera;
    private readonly RenderSystem mRender;
    private readonly DrawList mList = new();

    public DrawListTests()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        mCamera = go.AddComponent<Camera>();
        // The camera stands high behind the origin and looks down the field along +Z, so objects
        // with a small positive z are in view and z = -40 is behind it.
        go.transform.position = new Vector3(0f, 8f, -14f);
        go.transform.LookAt(new Vector3(0f, 0f, 10f));
        mRender = mHost.Loop.GetSystem<RenderSystem>()!;
    }

    public void Dispose() => mHost.Dispose();

    /// <summary>A zombie-like figure: a box body, a sphere head and four capsule limbs, each part with its own tint.</summary>
    private static GameObject Figure(Vector3 at, Color tint)
    {
        var root = new GameObject("Zombie") { layer = LayerMask.NameToLayer("Unit1") };
        root.transform.position = at;
        Part(root, PrimitiveType.Cube, new Vector3(0, 1.2f, 0), tint);
        Part(root, PrimitiveType.Sphere, new Vector3(0, 1.9f, 0), tint);
        for (int i = 0; i < 4; i++) Part(root, PrimitiveType.Capsule, new Vector3(i < 2 ? -0.3f : 0.15f, i < 2 ? 1.2f : 0.5f, 0), tint);
        return root;
    }

    private static void Part(GameObject root, PrimitiveType type, Vector3 at, Color tint)
    {
        var go = new GameObject(type.ToString()) { layer = root.layer };
        // The parent is set without keeping the world pose, and the local position and scale
        // follow, so the offsets count from the figure's root wherever it stands.
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        go.transform.localScale = Vector3.One * 0.4f;
        go.AddComponent<MeshFilter>().SetPrimitive(type);
        go.AddComponent<MeshRenderer>().color = tint; // every part has a material of its own
    }

    [Fact]
    public void ARendererOnALightmapDrawsPerPixelWithItInABatchOfItsOwn()
    {
        // The lightmaps are static and outlive the host, so they are put back in the finally block
        // even when a check fails; other tests would otherwise draw with them.
        var was = LightmapSettings.lightmaps;
        try
        {
            var map = new LightmapData { lightmapColor = new Texture2D(4, 4) };
            LightmapSettings.lightmaps = new[] { map };
            MeshRenderer Box(float x, int index)
            {
                var go = new GameObject("box");
                go.transform.position = new Vector3(x, 0.5f, 4f);
                go.AddComponent<MeshFilter>().SetPrimitive(PrimitiveType.Cube);
                var r = go.AddComponent<MeshRenderer>();
                r.lightmapIndex = index;
                r.lightmapScaleOffset = new Vector4(0.5f, 0.5f, 0.25f, 0f);
                return r;
            }
            // All four boxes share the cube mesh and differ only in their lightmap index: -1 for
            // none, 0 twice for a valid one, and 3 beyond the single entry. Whatever splits them
            // into batches is therefore the lightmap.
            Box(-1f, -1);
            Box(0f, 0);
            Box(1f, 0);
            Box(2f, 3);   // no lightmap at that index: live light
            mList.Build(mRender, mCamera);
            // Only the first Count entries of Items belong to the build, so every reader has to
            // cut the list there.
            var items = mList.Items.Take(mList.Count).ToArray();
            var baked = items.Where(i => i.Lightmap is not null).ToArray();
            Assert.Equal(2, baked.Length);
            Assert.All(baked, i => Assert.Same(map, i.Lightmap));
            Assert.All(baked, i => Assert.Equal(Shading.PerPixel, i.Shading));
            Assert.All(baked, i => Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0f), i.LightmapST));
            Assert.All(items.Where(i => i.Lightmap is null), i => Assert.Equal(Shading.VertexColour, i.Shading));
            Assert.Equal(2, mList.BatchCount);   // the baked pair, and the two lit live
        }
        finally { LightmapSettings.lightmaps = was; }
    }

    [Fact]
    public void AFieldOf150ZombiesCostsOneDrawCallPerMeshKind()
    {
        // The grid is 15 wide and 10 deep, x from -10.5 to 10.5 and z from 0 to 18, all of it in
        // view. The tints differ, which must not split a batch.
        for (int i = 0; i < 150; i++) Figure(new Vector3((i % 15 - 7) * 1.5f, 0f, (i / 15) * 2f), new Color(i / 150f, 0.5f, 0.3f));

        mList.Build(mRender, mCamera);
        // 150 figures of 6 parts each, so none may be culled.
        Assert.Equal(900, mList.Count);
        // one batch per mesh drawn: the cube, and each level of detail of the sphere and capsule in use
        int meshes = Meshes(mList.Items.Take(mList.Count));
        // At least the cube and one level each of sphere and capsule; at most the cube and every
        // level of both.
        Assert.InRange(meshes, 3, 1 + 2 * Primitives.DetailLevels);
        Assert.Equal(meshes, mList.BatchCount);

        // a textured zombie breaks out of the batches of its meshes, and only those
        var painted = Figure(new Vector3(0f, 0f, 4f), Color.white);
        var tex = new Texture2D(2, 2);
        foreach (var r in painted.GetComponentsInChildren<MeshRenderer>()) r.mainTexture = tex;
        mList.Build(mRender, mCamera);
        Assert.Equal(906, mList.Count);
        // The textured parts share one texture, so they add one batch for each distinct mesh among
        // them, while the batches of the plain figures stay whole.
        Assert.Equal(meshes + Meshes(mList.Items.Take(mList.Count).Where(i => i.Texture == tex)), mList.BatchCount);
    }

    [Fact]
    public void ObjectsBehindTheCameraOrOnMaskedLayersAreLeftOut()
    {
        Figure(new Vector3(0f, 0f, 5f), Color.red);
        Figure(new Vector3(0f, 0f, -40f), Color.red);   // behind the camera
        Figure(new Vector3(300f, 0f, 5f), Color.red);   // far off to the side
        var prop = Figure(new Vector3(2f, 0f, 5f), Color.blue);
        // The parts have layers of their own and do not follow the root, so each transform's
        // object is changed.
        foreach (var t in prop.GetComponentsInChildren<Transform>()) t.gameObject.layer = LayerMask.NameToLayer("Unit2");

        mList.Build(mRender, mCamera);
        // Two figures in view with 6 parts each; the one behind and the one off to the side add
        // nothing.
        Assert.Equal(12, mList.Count);
        mCamera.cullingMask = LayerMask.GetMask("Unit1");
        mList.Build(mRender, mCamera);
        // The mask drops the prop on Unit2. The two figures out of view are on Unit1 as well, so
        // they stay out by position alone.
        Assert.Equal(6, mList.Count);

        // opaque batches come before blended ones whatever the mesh
        var glass = Figure(new Vector3(-2f, 0f, 5f), Color.white);
        foreach (var r in glass.GetComponentsInChildren<MeshRenderer>()) r.material.renderQueue = 3000;
        mList.Build(mRender, mCamera);
        // The mask is still on Unit1, which leaves the first figure and the glass one. They use
        // the same kinds of mesh, so only the queue can separate them into a first and a second
        // six.
        Assert.Equal(12, mList.Count);
        for (int i = 0; i < 6; i++) Assert.Equal(2000, mList.Items[i].Queue);
        for (int i = 6; i < 12; i++) Assert.Equal(3000, mList.Items[i].Queue);
    }

    [Fact]
    public void SmallLitObjectsAreShadedPerVertexAndLargeOrUnlitOnesPerPixel()
    {
        Figure(new Vector3(0f, 0f, 5f), Color.red);
        var painted = Figure(new Vector3(2f, 0f, 5f), Color.white);
        foreach (var r in painted.GetComponentsInChildren<MeshRenderer>()) r.mainTexture = new Texture2D(2, 2);
        var glow = Figure(new Vector3(-2f, 0f, 5f), Color.white);
        foreach (var r in glow.GetComponentsInChildren<MeshRenderer>()) r.material.unlit = true;
        var ground = new GameObject("Ground") { layer = LayerMask.NameToLayer("Unit1") };
        // The plane is one renderer among the small parts, lit and without a texture, so only its
        // size can move it to per-pixel shading.
        ground.AddComponent<MeshFilter>().SetPrimitive(PrimitiveType.Plane);
        ground.AddComponent<MeshRenderer>();

        mList.Build(mRender, mCamera);
        var shading = mList.Items.Take(mList.Count).GroupBy(i => i.Shading).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(6, shading[Shading.VertexColour]);
        // Each part has a texture object of its own; the form depends on having a texture, not on
        // sharing one.
        Assert.Equal(6, shading[Shading.VertexTextured]);
        // Six unlit parts and one plane.
        Assert.Equal(7, shading[Shading.PerPixel]);   // the unlit figure and the 10 m ground
        Assert.Equal(Shading.PerPixel, mList.Items.Take(mList.Count).Single(i => i.Mesh == Primitives.Get(PrimitiveType.Plane)).Shading);
        // each form is its own run of batches
        for (int i = 1; i < mList.Count; i++) Assert.True(mList.Items[i - 1].Key <= mList.Items[i].Key);
        // the per-vertex forms draw first, so the per-pixel ground is shaded only where they leave it
        var order = mList.Items.Take(mList.Count).Select(i => i.Shading).ToList();
        Assert.True(order.LastIndexOf(Shading.VertexColour) < order.IndexOf(Shading.PerPixel));
        Assert.True(order.LastIndexOf(Shading.VertexTextured) < order.IndexOf(Shading.PerPixel));
    }

    private static int Meshes(IEnumerable<DrawItem> items) => items.Select(i => i.Mesh).Distinct().Count();

    /// <summary>
    /// The limits belong to the finer level: exactly FineDetailPixels is still level 0, and a
    /// hundredth less is level 1. Infinity and NaN must give the finest mesh, so a size that cannot
    /// be worked out never makes an object coarse.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(500f, 0)]
    [InlineData(DrawList.FineDetailPixels, 0)]
    [InlineData(DrawList.FineDetailPixels - 0.01f, 1)]
    [InlineData(DrawList.CoarseDetailPixels, 1)]
    [InlineData(DrawList.CoarseDetailPixels - 0.01f, 2)]
    [InlineData(1f, 2)]
    [InlineData(0f, 2)]
    public void TheDetailLevelFollowsTheScreenRadius(float pixels, int level) => Assert.Equal(level, DrawList.DetailLevel(pixels));

    [Fact]
    public void SharedPrimitivesFarDownTheFieldDrawCoarserMeshesAndCustomMeshesNever()
    {
        // a 1280 x 720 target, 60 degrees high: a unit sphere (bounding radius 0.866) spans 540 / depth pixels
        mCamera.targetTexture = new RenderTexture(1280, 720);
        mCamera.transform.position = Vector3.Zero;
        mCamera.transform.rotation = Quaternion.Identity;
        // Has the shape of the shared sphere but is a mesh of its own. It is placed 60 m off,
        // where the shared one would be drawn at level 2, so keeping its mesh shows that the swap
        // is limited to shared primitives.
        var custom = Primitives.Build(PrimitiveType.Sphere);
        var cases = new (PrimitiveType Type, Vector3 At, Mesh Expected)[]
        {
            (PrimitiveType.Sphere, new Vector3(0f, 0f, 5f), Primitives.Get(PrimitiveType.Sphere, 0)),    // 108 px
            (PrimitiveType.Sphere, new Vector3(1f, 0f, 15f), Primitives.Get(PrimitiveType.Sphere, 1)),   // 36 px
            (PrimitiveType.Sphere, new Vector3(-2f, 0f, 60f), Primitives.Get(PrimitiveType.Sphere, 2)),  // 9 px
            (PrimitiveType.Sphere, new Vector3(0f, 0f, 0.5f), Primitives.Get(PrimitiveType.Sphere, 0)),  // the camera is inside it
            (PrimitiveType.Cylinder, new Vector3(3f, 0f, 80f), Primitives.Get(PrimitiveType.Cylinder, 2)),
            (PrimitiveType.Cube, new Vector3(-3f, 0f, 80f), Primitives.Get(PrimitiveType.Cube)),
        };
        var placed = new List<(MeshRenderer, Mesh)>();
        foreach (var (type, at, expected) in cases)
        {
            var go = new GameObject(type.ToString()) { layer = LayerMask.NameToLayer("Unit1") };
            go.transform.position = at;
            go.AddComponent<MeshFilter>().SetPrimitive(type);
            placed.Add((go.AddComponent<MeshRenderer>(), expected));
        }
        var own = new GameObject("Own") { layer = LayerMask.NameToLayer("Unit1") };
        own.transform.position = new Vector3(0f, 2f, 60f);
        own.AddComponent<MeshFilter>().sharedMesh = custom;
        var ownRenderer = own.AddComponent<MeshRenderer>();
        placed.Add((ownRenderer, custom));
        // The list is sorted when built, so its order says nothing about placement. A red of i /
        // 10 gives each object a colour of its own by which its draw item is found again.
        for (int i = 0; i < placed.Count; i++) placed[i].Item1.color = new Color(i / 10f, 0f, 0f);

        mList.Build(mRender, mCamera);
        Assert.Equal(placed.Count, mList.Count);
        var drawn = mList.Items.Take(mList.Count).ToList();
        for (int i = 0; i < placed.Count; i++)
        {
            var colour = placed[i].Item1.color;
            Assert.True(drawn.Single(d => d.Color == colour).Mesh == placed[i].Item2, $"case {i} drew the wrong mesh");
        }

        // an orthographic view sizes by its height alone: 20 m high on 720 pixels puts every unit sphere under 20 pixels
        mCamera.orthographic = true;
        mCamera.orthographicSize = 20f;
        mList.Build(mRender, mCamera);
        // The levels of one primitive have the same DetailLevels, so this picks out the shared
        // sphere at whatever level it was drawn and leaves out the custom one.
        var spheres = mList.Items.Take(mList.Count).Where(d => d.Mesh.DetailLevels == Primitives.Get(PrimitiveType.Sphere).DetailLevels).ToList();
        // The four spheres of the table, from 0.5 to 60 m away. The nearest drew at level 0 in
        // perspective, so level 2 for all of them shows that depth no longer counts.
        Assert.Equal(4, spheres.Count);
        Assert.All(spheres, d => Assert.Same(Primitives.Get(PrimitiveType.Sphere, 2), d.Mesh));
    }
}
