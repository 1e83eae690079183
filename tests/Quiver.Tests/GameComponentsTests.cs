using Quiver.Platform;

namespace Quiver.Tests;

/// <summary>The one registration call covers exactly the classes marked [TemplateComponent], in both assemblies.</summary>
public sealed class GameComponentsTests
{
    [Fact]
    public void TheRegistryHoldsEveryMarkedComponentAndNothingElse()
    {
        var registry = new ComponentRegistry();
        GameComponents.RegisterAll(registry);
        GameComponents.RegisterAll(registry); // repeating it is harmless

        var marked = new[] { typeof(Component).Assembly, typeof(GameComponents).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsDefined(typeof(TemplateComponentAttribute), inherit: false))
            .ToHashSet();
        var registered = registry.Types.Select(t => t.Type).Where(t => t != typeof(Transform)).ToHashSet();

        Assert.Empty(marked.Except(registered));
        Assert.Empty(registered.Except(marked));
        // partial classes, nested namespaces and both assemblies are reached; marks are not inherited
        Assert.Contains(typeof(Rigidbody), registered);
        Assert.Contains(typeof(ArcherDemo), registered);
        Assert.Contains(typeof(UILabel), registered);
        Assert.All(registered, t => Assert.False(t.IsAbstract, t.Name));
        Assert.Equal(registered.Count, registered.Select(t => t.Name).Distinct(StringComparer.Ordinal).Count());
    }
}
