/*
 * Gives a test its own source and output folders, helpers to write and delete sources, and a way
 * to run the tool in-process with its error output captured. Run swaps the process-wide
 * Console.Error, so runs must not overlap; the tests that use it share the "console" collection
 * for that reason.
 */
using System.Text;

namespace Quiver.Content.Tests;

/// <summary>A temporary authored folder and runtime folder for one test.</summary>
public sealed class ContentFolders : IDisposable
{
    public ContentFolders()
    {
        Root = Path.Combine(Path.GetTempPath(), "quiver-build-" + Guid.NewGuid().ToString("N"));
        Source = Path.Combine(Root, "content");
        // Only the source folder is created; the output is left for the tool to make, and
        // OutputFiles gives an empty array until it exists.
        Output = Path.Combine(Root, "out", "content");
        Directory.CreateDirectory(Source);
    }

    public string Root { get; }
    public string Source { get; }
    public string Output { get; }

    public void Write(string rel, string text) => Write(rel, Encoding.UTF8.GetBytes(text));

    public void Write(string rel, byte[] bytes)
    {
        var full = Path.Combine(Source, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Delete(string rel) => File.Delete(Path.Combine(Source, rel));

    /// <summary>
    /// Forward slashes, ordinal order and leaving out the tool's own manifest let tests compare the
    /// result with a literal list on any platform.
    /// </summary>
    public string[] OutputFiles() => Directory.Exists(Output)
        ? Directory.GetFiles(Output, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Output, f).Replace('\\', '/'))
            .Where(f => f != ContentBuildContext.ManifestName).OrderBy(f => f, StringComparer.Ordinal).ToArray()
        : Array.Empty<string>();

    /// <summary>Runs the tool as the build does; gives the exit code and what it wrote to stderr.</summary>
    public (int Code, string[] Errors) Run()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        // The finally puts the old writer back even when Main throws; otherwise later tests would
        // write into this buffer.
        try { code = Program.Main(new[] { Source, Output }); }
        finally { Console.SetError(old); }
        // Trimming removes the carriage return of Windows line ends, and a silent run gives an
        // empty array.
        return (code, err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
