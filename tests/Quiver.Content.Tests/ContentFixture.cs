/*
 * Gives a test a private copy of chosen content folders, compiles it, and can make the running
 * engine read the result. The constructor copies the folders, Edit may then break a file, Build
 * runs the compilers, and UseOutput swaps the static resource store until its handle is disposed.
 * Dispose that handle before the fixture, since the fixture deletes the folder the store points
 * at. The collection declared at the end keeps tests that touch such static state from running
 * beside others.
 */
using Quiver.Content;
using Quiver.Platform;

namespace Quiver.Content.Tests;

/// <summary>The repository's authored content, copied to a temp folder so a test can break it, and built there.</summary>
public sealed class ContentFixture : IDisposable
{
    /// <summary>
    /// Found once per test process; if the search fails, the first use of this class throws a
    /// TypeInitializationException that wraps the real cause.
    /// </summary>
    public static readonly string RepoContent = FindContent();

    public readonly string Root = Path.Combine(Path.GetTempPath(), "quiver-content-tests", Guid.NewGuid().ToString("N"));
    public string Source => Path.Combine(Root, "content");
    public string Output => Path.Combine(Root, "out");

    public ContentFixture(params string[] folders)
    {
        // Only the named folders exist in the copy, so a compiler that needs another one must have
        // it listed here.
        foreach (var f in folders) Copy(Path.Combine(RepoContent, f), Path.Combine(Source, f));
        Directory.CreateDirectory(Output);
    }

    private static string FindContent()
    {
        // Climbs from the test binaries to the first folder that holds the solution file, so the
        // depth of the build output does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quiver.slnx"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("no Quiver.slnx above the test folder");
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public string PathOf(string relative) => Path.Combine(Source, relative);

    public void Edit(string relative, Func<string, string> change)
    {
        string p = PathOf(relative);
        string before = File.ReadAllText(p);
        string after = change(before);
        // A replacement that no longer matches the authored text would leave the file intact and
        // the test would check nothing; this makes it fail instead.
        Assert.NotEqual(before, after);
        File.WriteAllText(p, after);
    }

    public ContentBuildContext Build(params IContentCompiler[] compilers)
    {
        // The compilers run in argument order on one shared context. Errors are not asserted here,
        // so the caller has to look at the returned context's Errors.
        var ctx = new ContentBuildContext(Source, Output);
        foreach (var c in compilers) c.Compile(ctx);
        return ctx;
    }

    /// <summary>Points the game's loader at the built output and empties the table cache; undone by Dispose.</summary>
    public IDisposable UseOutput()
    {
        var old = Resources.Store;
        Resources.Store = new ContentStore(Output);
        TableDataManager.Reset();
        return new Restore(() =>
        {
            Resources.Store = old;
            TableDataManager.Reset();
        });
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    public void Dispose()
    {
        // A file still in use raises IOException, which must not fail a test that has already
        // passed; other exception types still get through.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Tests that swap the engine log's process-wide sink run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    /// <summary>
    /// A constant, because attribute arguments must be known at compile time.
    /// </summary>
    public const string NAME = "Game statics";
}
