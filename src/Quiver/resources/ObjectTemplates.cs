using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Where object templates are found and cloned. The template asset kind of the engine layer plugs in
/// here (<see cref="Kind"/> and <see cref="Instantiate"/>); until it does, no path holds a template.
/// </summary>
internal static class ObjectTemplates
{
    /// <summary>The asset type of object templates; null while the engine layer has none.</summary>
    public static Type? Kind;

    /// <summary>Clones a template detached, with the engine's clone name.</summary>
    public static Func<Asset, GameObject?> Instantiate = static _ => null;

    public static Asset? Find(string path, string? prefix, string? suffix)
    {
        if (Kind is null) return null;
        var asset = prefix is null
            ? ResourceUtil.instance.Load<Asset>(path)
            : ResourceUtil.instance.LoadInProjectPath<Asset>(path, prefix, suffix ?? "");
        return asset is not null && Kind.IsInstanceOfType(asset) ? asset : null;
    }

    public static GameObject? Clone(Asset template)
    {
        var go = Instantiate(template);
        return EngineObject.Exists(go) ? go : null;
    }
}
