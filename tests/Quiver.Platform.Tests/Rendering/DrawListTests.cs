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
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        go.transform.localScale = Vector3.One * 0.4f;
        go.AddComponent<MeshFilter>().SetPrimitive(type);
        go.AddComponent<MeshRenderer>().color = tint; // every part has a material of its own
    }

    [Fact]
    public void AFieldOf150ZombiesCostsOneDrawCallPerMeshKind()
    {
        for (int i = 0; i < 150; i++) Figure(new Vector3((i % 15 - 7) * 1.5f, 0f, (i / 15) * 2f), new Color(i / 150f, 0.5f, 0.3f));

        mList.Build(mRender, mCamera);
        Assert.Equal(900, mList.Count);
        Assert.Equal(3, mList.BatchCount);

        // a textured zombie breaks out of the batches of its meshes, and only those
        var painted = Figure(new Vector3(0f, 0f, 4f), Color.white);
        var tex = new Texture2D(2, 2);
        foreach (var r in painted.GetComponentsInChildren<MeshRenderer>()) r.mainTexture = tex;
        mList.Build(mRender, mCamera);
        Assert.Equal(906, mList.Count);
        Assert.Equal(6, mList.BatchCount);
    }

    [Fact]
    public void ObjectsBehindTheCameraOrOnMaskedLayersAreLeftOut()
    {
        Figure(new Vector3(0f, 0f, 5f), Color.red);
        Figure(new Vector3(0f, 0f, -40f), Color.red);   // behind the camera
        Figure(new Vector3(300f, 0f, 5f), Color.red);   // far off to the side
        var prop = Figure(new Vector3(2f, 0f, 5f), Color.blue);
        foreach (var t in prop.GetComponentsInChildren<Transform>()) t.gameObject.layer = LayerMask.NameToLayer("Unit2");

        mList.Build(mRender, mCamera);
        Assert.Equal(12, mList.Count);
        mCamera.cullingMask = LayerMask.GetMask("Unit1");
        mList.Build(mRender, mCamera);
        Assert.Equal(6, mList.Count);

        // opaque batches come before blended ones whatever the mesh
        var glass = Figure(new Vector3(-2f, 0f, 5f), Color.white);
        foreach (var r in glass.GetComponentsInChildren<MeshRenderer>()) r.material.renderQueue = 3000;
        mList.Build(mRender, mCamera);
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
        ground.AddComponent<MeshFilter>().SetPrimitive(PrimitiveType.Plane);
        ground.AddComponent<MeshRenderer>();

        mList.Build(mRender, mCamera);
        var shading = mList.Items.Take(mList.Count).GroupBy(i => i.Shading).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(6, shading[Shading.VertexColour]);
        Assert.Equal(6, shading[Shading.VertexTextured]);
        Assert.Equal(7, shading[Shading.PerPixel]);   // the unlit figure and the 10 m ground
        Assert.Equal(Shading.PerPixel, mList.Items.Take(mList.Count).Single(i => i.Mesh == Primitives.Get(PrimitiveType.Plane)).Shading);
        // each form is its own run of batches
        for (int i = 1; i < mList.Count; i++) Assert.True(mList.Items[i - 1].Key <= mList.Items[i].Key);
    }
}
