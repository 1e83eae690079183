using System.Numerics;

namespace Quiver.Platform.Tests.Rendering.Particles;

/// <summary>The shipped viewer effects template: a spark fountain and an orbiting comet with a trail.</summary>
public sealed class ParticleTemplateTests
{
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quiver.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no Quiver.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheViewerEffectsTemplateSparksAndDrawsATrail()
    {
        using var scene = new EffectScene();
        var store = new ContentStore(ContentRoot());
        var template = store.Load<Template>("viewer/particles");
        Assert.NotNull(template);
        var root = template.Instantiate();
        scene.Run(1.5f);

        var fountain = root.transform.Find("Spark fountain")!.GetComponent<ParticleSystem>()!;
        Assert.True(fountain.isPlaying && fountain.loop);
        Assert.InRange(fountain.particleCount, 60, 110); // 60 a second living 1.4 s, and the first burst gone
        Assert.True(fountain.renderer!.enabled);

        var comet = root.transform.Find("Orbit/Comet")!;
        var trail = comet.Find("Tail")!.GetComponent<TrailRenderer>()!;
        Assert.True(trail.positionCount > 20, "the orbiting comet leaves points behind");
        Assert.Same(trail.gameObject, trail.renderer!.gameObject); // the tail draws nothing else, so it carries the mesh itself
        var tris = EffectScene.WorldTriangles(trail.mesh!, trail.renderer);
        Assert.NotEmpty(tris);
        Assert.All(tris, t => Assert.InRange(Vector3.Distance(t.a, Vector3.Zero), 1.5f, 3.5f));
    }
}
