namespace Quiver.Content;

/// <summary>
/// Copies authored files that the game reads as they are (templates, images, sounds, fonts, shaders, clips)
/// from the content folder to the runtime folder. Folders with their own compilers are left to them.
/// </summary>
public sealed class CopyCompiler : IContentCompiler
{
    /// <summary>Top-level folders compiled elsewhere: tables, texts and sound recipes.</summary>
    public static readonly string[] CompiledFolders = { "tables", "text", "sounds" };

    public string Name => "files";

    public void Compile(ContentBuildContext ctx)
    {
        foreach (var rel in AuthoredFiles(ctx.SourceRoot))
            ctx.Write(rel, File.ReadAllBytes(Path.Combine(ctx.SourceRoot, rel)));
    }

    /// <summary>Files copied as they are, relative to the content folder with '/' separators, in a stable order.</summary>
    public static IReadOnlyList<string> AuthoredFiles(string sourceRoot)
    {
        var list = new List<string>();
        if (!Directory.Exists(sourceRoot)) return list;
        foreach (var full in Directory.EnumerateFiles(sourceRoot, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(sourceRoot, full).Replace('\\', '/');
            if (IsCopied(rel)) list.Add(rel);
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>Everything but compiled folders, documentation (licences, notes) and hidden files.</summary>
    public static bool IsCopied(string rel)
    {
        var parts = rel.Split('/');
        if (parts.Length > 1 && Array.IndexOf(CompiledFolders, parts[0]) >= 0) return false;
        foreach (var p in parts)
            if (p.StartsWith('.')) return false;
        return !rel.EndsWith(".md", StringComparison.OrdinalIgnoreCase);
    }
}
