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
/// The component types templates may use, by type name. Registration is explicit: the engine layer
/// registers its own components, the game registers its components at start-up.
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

    public void Register<T>() where T : Component, new()
    {
        var entry = new ComponentType(typeof(T), static () => new T());
        var existing = mTypes.GetOrAdd(typeof(T).Name, entry);
        if (existing.Type != typeof(T))
            throw new InvalidOperationException(
                $"component name \"{typeof(T).Name}\" is taken by {existing.Type.FullName}; cannot register {typeof(T).FullName} too");
    }

    public bool TryGet(string name, out ComponentType type) => mTypes.TryGetValue(name, out type!);

    public bool Contains(Type type) => mTypes.TryGetValue(type.Name, out var t) && t.Type == type;

    public IReadOnlyCollection<ComponentType> Types => (IReadOnlyCollection<ComponentType>)mTypes.Values;
}
