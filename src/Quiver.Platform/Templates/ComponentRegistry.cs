using System.Collections.Concurrent;

namespace Quiver.Platform;

/// <summary>A component type templates can name: its registered name and a factory (null for the implicit Transform).</summary>
public sealed class ComponentType
{
    internal ComponentType(Type type, Func<Component>? create)
    {
        Type = type;
        Create = create;
    }

    public string Name => Type.Name;
    public Type Type { get; }
    public Func<Component>? Create { get; }
}

/// <summary>
/// Marks a component type that templates may name. The build writes each assembly's table of marked types
/// (build/Quiver.ComponentTable), which <see cref="PlatformComponents.RegisterAll"/> and the game's
/// registration call, so a new component is its class and this line.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TemplateComponentAttribute : Attribute;

/// <summary>
/// The component types templates may use, by type name. Registration is explicit: each nameable component
/// carries <see cref="TemplateComponentAttribute"/>, and the generated table of an assembly's marked types is
/// registered at start-up (the engine layer's by <see cref="PlatformComponents.RegisterAll"/>).
/// </summary>
public sealed class ComponentRegistry
{
    private readonly ConcurrentDictionary<string, ComponentType> mTypes = new(StringComparer.Ordinal);

    public ComponentRegistry()
    {
        // every object has a Transform: templates reference it but never add it
        mTypes[nameof(Transform)] = new ComponentType(typeof(Transform), null);
    }

    /// <summary>The registry runtime template loads use.</summary>
    public static ComponentRegistry Default { get; } = new();

    public void Register<T>() where T : Component, new() => Add(new ComponentType(typeof(T), static () => new T()));

    private void Add(ComponentType entry)
    {
        var existing = mTypes.GetOrAdd(entry.Name, entry);
        if (existing.Type != entry.Type)
            throw new InvalidOperationException(
                $"component name \"{entry.Name}\" is taken by {existing.Type.FullName}; cannot register {entry.Type.FullName} too");
    }

    public bool TryGet(string name, out ComponentType type) => mTypes.TryGetValue(name, out type!);

    public bool Contains(Type type) => mTypes.TryGetValue(type.Name, out var t) && t.Type == type;

    public IReadOnlyCollection<ComponentType> Types => (IReadOnlyCollection<ComponentType>)mTypes.Values;
}

/// <summary>The engine layer's components that templates may name (renderer, widgets, animation, audio, physics).</summary>
public static class PlatformComponents
{
    /// <summary>Registers every marked component of the engine layer with <paramref name="registry"/>; repeating it is harmless.</summary>
    public static void RegisterAll(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        TemplateComponentTable.RegisterAll(registry);
    }
}
