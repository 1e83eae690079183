using System.Numerics;

namespace Quiver.Platform.Tests.Rendering;

/// <summary>The shipped viewer scene, built headless from the repository's content folder.</summary>
public sealed class ViewerSceneTests
{
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quiver.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no Quiver.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheViewerSceneBuildsItsCameraSunAndPrimitives()
    {
        using var host = new HeadlessHost();
        var store = new ContentStore(ContentRoot());
        RenderAssets.Register(store);

        var template = store.Load<Template>("scene/viewer");
        Assert.NotNull(template);
        // the scene writes the shared render settings; other tests read them under this lock
        lock (typeof(RenderSettings))
        {
            template.Instantiate();
            Assert.True(RenderSettings.fog);
            Assert.NotNull(RenderSettings.skybox);
        }
        host.Step(2);

        var render = host.Loop.GetSystem<RenderSystem>()!;
        var cam = Camera.main;
        Assert.NotNull(cam);
        // ground, five primitives, two markers, twelve pillars, six parts of the figure and five of the ragdoll,
        // besides the meshes the fountain and the trail draw into while they have something to show
        int effects = 0;
        foreach (var r in render.Renderers)
            if (r.GetComponent<ParticleSystem>() is not null || r.GetComponent<TrailRenderer>() is not null) effects++;
        Assert.Equal(31, render.Renderers.Count - effects);
        Assert.True(GameObject.Find("Viewer/Fountain")!.GetComponent<ParticleSystem>()!.particleCount > 0);
        Assert.NotNull(store.Load<Texture2D>("viewer/checker"));
        Assert.Equal(1.1f, render.SunLight!.intensity, 3);
        Assert.Single(render.Texts);
        Assert.Contains("Quiver viewer", render.Texts[0].text);
        // the marker on +x shows right of the centre, the one on +z further up the screen (farther away)
        var right = cam.WorldToScreenPoint(GameObject.Find("Right marker")!.transform.position);
        var forward = cam.WorldToScreenPoint(GameObject.Find("Forward marker")!.transform.position);
        var capsule = cam.WorldToScreenPoint(GameObject.Find("Capsule")!.transform.position);
        Assert.True(right.X > 640f);
        Assert.True(forward.Y > capsule.Y - 40f && forward.Z > capsule.Z);
        Assert.NotNull(store.Load<Shader>(RenderAssets.LitShaderPath));

        // the ragdoll falls to the ground in one piece, drawing its trail on the way
        var head = GameObject.Find("Viewer/Ragdoll/Chest/Head")!.transform;
        var trail = head.GetComponent<TrailRenderer>()!;
        host.StepUntil(() => head.position.Y < 0.4f, 300, "the ragdoll's head reaches the ground");
        Assert.True(trail.positionCount > 10);
        Assert.True(Vector3.Distance(head.position, GameObject.Find("Viewer/Ragdoll")!.transform.position) < 1.2f);
    }
}
