using Quiver.Platform;

namespace Quiver.Content;

/// <summary>
/// Checks every template's structure (JSON syntax, keys, transforms, layers, reference shapes and targets) and
/// that each content reference names a file this build wrote. Component types and fields live in the
/// game assembly and are checked by the game's tests. Runs after the other compilers, so their outputs count.
/// </summary>
public sealed class TemplateCheckCompiler : IContentCompiler
{
    public string Name => "templates";

    public void Compile(ContentBuildContext ctx)
    {
        foreach (var rel in CopyCompiler.AuthoredFiles(ctx.SourceRoot))
        {
            if (!rel.EndsWith(".json", StringComparison.Ordinal)) continue;
            var full = Path.Combine(ctx.SourceRoot, rel);
            var doc = TemplateDocument.Parse(rel, File.ReadAllBytes(full));
            foreach (var e in doc.Errors) ctx.Error(full, e.Line, e.Column, $"{e.JsonPath}: {e.Message}");
            foreach (var a in doc.AssetRefs)
            {
                if (Produced(ctx, a.Path)) continue;
                var (line, col) = JsonTree.LineAndColumn(doc.Source, a.Value.Offset);
                ctx.Error(full, line, col, $"{a.JsonPath}: no content at \"{a.Path}\"");
            }
        }
    }

    /// <summary>Whether this build wrote a runtime file at the extension-less path.</summary>
    private static bool Produced(ContentBuildContext ctx, string path)
    {
        foreach (var o in ctx.Outputs)
            if (o.Length > path.Length && o.StartsWith(path, StringComparison.Ordinal) && o[path.Length] == '.' && o.IndexOf('/', path.Length) < 0)
                return true;
        return false;
    }
}
