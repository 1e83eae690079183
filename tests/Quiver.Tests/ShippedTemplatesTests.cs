/*
 * Checks the templates through a store that GameStore builds fresh for each test over the content
 * folder beside the test binaries. One test lists the JSON files in the repository's content
 * folder and expects the built store to offer the same paths, so a file left out or added by the
 * build shows up as a list difference. The other loads and validates what was built and puts the
 * errors into one failure message.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests;

/// <summary>Every template the game ships loads against the game's component registry and the built content.</summary>
public sealed class ShippedTemplatesTests
{
    private static string RuntimeContent => Path.Combine(AppContext.BaseDirectory, "content");

    private static string RepoContent
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Quiver.slnx"))) return Path.Combine(d.FullName, "content");
            throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
        }
    }

    private static ContentStore GameStore()
    {
        // the same registrations and loaders the app and its hosts make
        var registry = new ComponentRegistry();
        GameComponents.RegisterAll(registry);
        var store = new ContentStore(RuntimeContent) { Components = registry };
        RenderAssets.Register(store);
        return store;
    }

    [Fact]
    public void TheBuildLaysOutEveryAuthoredTemplate()
    {
        Assert.True(Directory.Exists(RuntimeContent), "the content build did not run: " + RuntimeContent);
        var authored = new List<string>();
        if (Directory.Exists(RepoContent))
        {
            foreach (var f in Directory.GetFiles(RepoContent, "*.json", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(RepoContent, f).Replace('\\', '/');
                // Only the first path segment decides: "text/a.json" is skipped, while
                // "prefabs/text/a.json" would be kept.
                if (rel.Split('/')[0] is "tables" or "text" or "sounds") continue;
                authored.Add(rel[..^".json".Length]);
            }
        }
        // The lists are compared element by element, so this ordinal order has to match the order
        // TemplatePaths returns.
        authored.Sort(StringComparer.Ordinal);
        Assert.Equal(authored, TemplateValidator.TemplatePaths(GameStore()));
    }

    [Fact]
    public void EveryShippedTemplateIsValid()
    {
        var errors = TemplateValidator.ValidateAll(GameStore());
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
