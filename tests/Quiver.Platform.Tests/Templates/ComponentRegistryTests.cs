using Quiver.Platform;
using Xunit;

namespace Quiver.Platform.Tests.Templates;

public class ComponentRegistryTests
{
    [Fact]
    public void MarkedEngineComponentsAreRegisteredOnceAndTheirFactoriesWork()
    {
        var registry = new ComponentRegistry();
        PlatformComponents.RegisterAll(registry);
        PlatformComponents.RegisterAll(registry);

        foreach (var type in new[] { typeof(Camera), typeof(UILabel), typeof(Animator), typeof(AudioSource), typeof(Rigidbody), typeof(ParticleSystem) })
        {
            Assert.True(registry.TryGet(type.Name, out var entry), type.Name);
            Assert.IsType(type, entry.Create!());
        }
        // only marked types: the abstract bases and unmarked helpers stay unknown to templates
        Assert.False(registry.TryGet(nameof(Collider), out _));
        Assert.False(registry.TryGet(nameof(Renderer), out _));
        Assert.Equal(registry.Types.Count, registry.Types.Select(t => t.Name).Distinct().Count());
    }

    [Fact]
    public void ANameTakenByAnotherTypeIsRefused()
    {
        var registry = new ComponentRegistry();
        registry.Register<Clash.Camera>();
        var e = Assert.Throws<InvalidOperationException>(() => PlatformComponents.RegisterAll(registry));
        Assert.Contains("\"Camera\" is taken", e.Message);
    }
}

public static class Clash
{
    public sealed class Camera : Component;
}
