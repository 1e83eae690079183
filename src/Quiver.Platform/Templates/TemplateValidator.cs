namespace Quiver.Platform;

/// <summary>Checks template files strictly: types, fields, value kinds and references, with file and JSON path.</summary>
public static class TemplateValidator
{
    /// <summary>Checks one file's bytes; content references resolve through <paramref name="store"/> when given.</summary>
    public static IReadOnlyList<TemplateError> Validate(string file, byte[] bytes, ComponentRegistry registry, ContentStore? store = null)
    {
        Template.Compile(file, bytes, registry, store, out var errors);
        return errors;
    }

    /// <summary>Checks every ".json" template below the store's root against the store's registry and content.</summary>
    public static IReadOnlyList<TemplateError> ValidateAll(ContentStore store)
    {
        var errors = new List<TemplateError>();
        if (!Directory.Exists(store.Root)) return errors;
        var files = Directory.GetFiles(store.Root, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            var rel = Path.GetRelativePath(store.Root, f).Replace('\\', '/');
            errors.AddRange(Validate(rel, File.ReadAllBytes(f), store.Components, store));
        }
        return errors;
    }

    /// <summary>The extension-less paths of every template below the store's root.</summary>
    public static IReadOnlyList<string> TemplatePaths(ContentStore store)
    {
        if (!Directory.Exists(store.Root)) return Array.Empty<string>();
        var list = new List<string>();
        foreach (var f in Directory.GetFiles(store.Root, "*.json", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(store.Root, f).Replace('\\', '/');
            list.Add(rel[..^".json".Length]);
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
