/*
 * Checks how PlatformComponents.RegisterAll fills a ComponentRegistry, which finds component types
 * by their simple name. Registering the same types twice must change nothing, while a different
 * type under a name already held must be refused. Each test makes its own registry, so the clash
 * stays out of the default one.
 */
using Quiver.Platform;
using Xunit;

namespace Quiver.Platform.Tests.Templates;

// runs alone, after the parallel tests: the refusal it throws made the steady-frame allocation checks beside it miscount
[Collection(ComponentRegistryCollection.Name)]
public class ComponentRegistryTests
{
    [Fact]
    public void MarkedEngineComponentsAreRegisteredOnce()
    {
        var registry = new ComponentRegistry();
        PlatformComponents.RegisterAll(registry);
        PlatformComponents.RegisterAll(registry);

        foreach (var type in new[] { typeof(Camera), typeof(UILabel), typeof(Animator), typeof(AudioSource), typeof(Rigidbody), typeof(ParticleSystem) })
        {
            Assert.True(registry.TryGet(type.Name, out var entry), type.Name);
            Assert.Equal(type, entry.Type);
            Assert.NotNull(entry.Create);
        }
        // only marked types: the abstract bases and unmarked helpers stay unknown to templates
        Assert.False(registry.TryGet(nameof(Collider), out _));
        Assert.False(registry.TryGet(nameof(Renderer), out _));
        // Would differ if the second RegisterAll had added a type again, or if two types shared a
        // name.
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

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ComponentRegistryCollection
{
    public const string Name = "Component registry";
}

/// <summary>
/// Nesting gives a second type whose simple name is also Camera without hiding the engine's Camera
/// from the tests.
/// </summary>
public static class Clash
{
    public sealed class Camera : Component;
}
