using Quiver.Platform;

namespace Quiver;

/// <summary>Get-or-add of a component and a child search by name part.</summary>
public static class ExtensionComponent
{
    /// <summary>The object's component of type T, or a new one when it has none.</summary>
    public static T AddAloneComponent<T>(this GameObject _go) where T : Component, new() =>
        _go.GetComponent<T>() ?? _go.AddComponent<T>();

    public static Component AddAloneComponent(this GameObject _go, Type _type) =>
        _go.GetComponent(_type) ?? _go.AddComponent(_type);

    /// <summary>The direct children whose name contains <paramref name="_name"/> (case-sensitive), in order.</summary>
    public static Transform[]? FindChildContainsName(Transform? _trans, string? _name)
    {
        if (_trans is null || string.IsNullOrEmpty(_name)) return null;
        var found = new List<Transform>();
        for (int i = 0; i < _trans.childCount; i++)
        {
            var c = _trans.GetChild(i);
            if (c.name.Contains(_name, StringComparison.Ordinal)) found.Add(c);
        }
        return found.ToArray();
    }
}
