namespace Quiver.Content;

/// <summary>One kind of authored content turned into runtime content (tables, texts, sounds, copied files).</summary>
public interface IContentCompiler
{
    string Name { get; }
    void Compile(ContentBuildContext ctx);
}

/// <summary>A problem in authored content, located by file and, where known, line (row) and column.</summary>
public sealed record ContentError(string File, int Line, int Column, string Message)
{
    public override string ToString() =>
        Line > 0 ? (Column > 0 ? $"{File}({Line},{Column}): error: {Message}" : $"{File}({Line}): error: {Message}")
                 : $"{File}: error: {Message}";
}

/// <summary>What a compiler reads from and writes to, and where it reports errors.</summary>
public sealed class ContentBuildContext
{
    private readonly List<ContentError> mErrors = new();
    private readonly HashSet<string> mOutputs = new(StringComparer.Ordinal);

    public ContentBuildContext(string sourceRoot, string outputRoot)
    {
        SourceRoot = Path.GetFullPath(sourceRoot);
        OutputRoot = Path.GetFullPath(outputRoot);
    }

    /// <summary>The authored content folder (content/ in the repository).</summary>
    public string SourceRoot { get; }
    /// <summary>The runtime content folder next to the executable.</summary>
    public string OutputRoot { get; }
    public IReadOnlyList<ContentError> Errors => mErrors;
    /// <summary>Runtime paths written so far, relative to the output root, with extension.</summary>
    public IReadOnlyCollection<string> Outputs => mOutputs;

    public void Error(string file, int line, int column, string message) =>
        mErrors.Add(new ContentError(Relative(file), line, column, message));

    public void Error(string file, string message) => Error(file, 0, 0, message);

    /// <summary>Writes a runtime file (relative path with extension), only when its bytes changed.</summary>
    public void Write(string relativePath, byte[] data)
    {
        mOutputs.Add(relativePath.Replace('\\', '/'));
        var full = Path.Combine(OutputRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(data)) return;
        File.WriteAllBytes(full, data);
    }

    /// <summary>The list of files the last build wrote, kept in the output folder.</summary>
    public const string ManifestName = ".content-files";

    /// <summary>
    /// Deletes runtime files an earlier build wrote and this one did not (left from renamed or removed sources),
    /// then records this build's files. Only files named in the earlier list are touched. Call after every
    /// compiler ran without errors. Returns the relative paths removed.
    /// </summary>
    public IReadOnlyList<string> PruneStale()
    {
        var removed = new List<string>();
        var manifest = Path.Combine(OutputRoot, ManifestName);
        if (File.Exists(manifest))
        {
            foreach (var line in File.ReadAllLines(manifest))
            {
                var rel = line.Trim();
                if (rel.Length == 0 || mOutputs.Contains(rel) || !IsInside(rel)) continue;
                var full = Path.Combine(OutputRoot, rel);
                if (!File.Exists(full)) continue;
                File.Delete(full);
                removed.Add(rel);
                for (var dir = Path.GetDirectoryName(full); dir is not null && dir.Length > OutputRoot.Length; dir = Path.GetDirectoryName(dir))
                {
                    if (Directory.EnumerateFileSystemEntries(dir).Any()) break;
                    Directory.Delete(dir);
                }
            }
        }
        Directory.CreateDirectory(OutputRoot);
        var now = mOutputs.ToList();
        now.Sort(StringComparer.Ordinal);
        File.WriteAllLines(manifest, now);
        removed.Sort(StringComparer.Ordinal);
        return removed;
    }

    /// <summary>
    /// After a failed build: adds what this run wrote to the manifest without pruning, so the next
    /// good build still knows these files and removes the ones no source makes any more.
    /// </summary>
    public void RecordPartialOutputs()
    {
        var manifest = Path.Combine(OutputRoot, ManifestName);
        var all = new SortedSet<string>(mOutputs, StringComparer.Ordinal);
        if (File.Exists(manifest))
            foreach (var line in File.ReadAllLines(manifest))
                if (line.Trim().Length > 0) all.Add(line.Trim());
        if (all.Count == 0) return;
        Directory.CreateDirectory(OutputRoot);
        File.WriteAllLines(manifest, all);
    }

    private bool IsInside(string rel)
    {
        var full = Path.GetFullPath(Path.Combine(OutputRoot, rel));
        return full.StartsWith(OutputRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    public string Relative(string file) =>
        Path.IsPathRooted(file) ? Path.GetRelativePath(Path.GetDirectoryName(SourceRoot)!, file).Replace('\\', '/') : file;
}
