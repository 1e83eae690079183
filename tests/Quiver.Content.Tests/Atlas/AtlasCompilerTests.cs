/*
 * Feeds recipe files to the atlas compiler and checks the page, the sprite list and the error
 * messages. The first test drives AtlasCompiler directly, because it needs Drew, the recorded
 * outputs and the pixels; the others go through mDirs.Run, which returns an exit code and the
 * error lines. xUnit creates a new instance of the class for each test case, so each case gets its
 * own ContentFolders and disposes of it afterwards.
 */
using System.Text.Json;
using Quiver.Content.Atlas;

namespace Quiver.Content.Tests.Atlas;

/// <summary>
/// xUnit does not run tests of the same collection in parallel, so the captured errors of two runs
/// cannot mix.
/// </summary>
[Collection("console")] // the tool writes errors to Console.Error, which the runs capture
public sealed class AtlasCompilerTests : IDisposable
{
    private readonly ContentFolders mDirs = new();
    public void Dispose() => mDirs.Dispose();

    /// <summary>
    /// Covers both ways to write a size, one number for a square and a pair for width and height.
    /// The box is filled with white from edge to edge, which the pixel check relies on, and the
    /// test of doubly defined sprites needs both names.
    /// </summary>
    private const string Good = """
        { "sprites": {
          "dot": { "size": 16, "layers": [ { "circle": [8, 8, 6], "fill": "#ff8800" } ] },
          "box": { "size": [24, 12], "border": [4, 3, 5, 2], "layers": [ { "rect": [0, 0, 24, 12], "fill": "#ffffff" } ] }
        } }
        """;

    [Fact]
    public void WritesThePageAndItsListAndKeepsThemWhileTheRecipesStayTheSame()
    {
        mDirs.Write("ui/atlas/a.sprites", Good);
        // One compiler serves all the builds of this test, while each build gets a new context, so
        // errors and outputs are looked at build by build.
        var compiler = new AtlasCompiler();
        var ctx = new ContentBuildContext(mDirs.Source, mDirs.Output);
        compiler.Compile(ctx);
        Assert.Empty(ctx.Errors);
        Assert.True(compiler.Drew);
        // The output names do not follow the recipe file: a.sprites ends up in ui/Game.png and
        // ui/Game.atlas.
        Assert.Contains("ui/Game.png", ctx.Outputs);
        Assert.Contains("ui/Game.atlas", ctx.Outputs);

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(mDirs.Output, "ui/Game.atlas")));
        var root = doc.RootElement;
        // Compares the key names as a sequence, so an added, missing or reordered key fails the
        // test. The same holds for the keys of the box below.
        Assert.Equal(new[] { "width", "height", "sprites" }, root.EnumerateObject().Select(p => p.Name));
        var box = root.GetProperty("sprites").EnumerateArray().Single(e => e.GetProperty("name").GetString() == "box");
        Assert.Equal(new[] { "name", "x", "y", "w", "h", "border" }, box.EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { 4, 3, 5, 2 }, box.GetProperty("border").EnumerateArray().Select(e => e.GetInt32()));
        var page = Quiver.Platform.PngReader.Read(File.ReadAllBytes(Path.Combine(mDirs.Output, "ui/Game.png")));
        var (w, h, rgba) = (page.width, page.height, page.Pixels);
        // The size in the list must be that of the decoded page, or the sprite positions would not
        // fit the image.
        Assert.Equal(root.GetProperty("width").GetInt32(), w);
        Assert.Equal(root.GetProperty("height").GetInt32(), h);
        int bx = box.GetProperty("x").GetInt32(), by = box.GetProperty("y").GetInt32();
        // Looks at the point (10, 5) inside the 24 x 12 box, at 4 bytes a pixel in rows of w
        // pixels. With w = 64 and the box at (2, 3) the offset would be (8 * 64 + 12) * 4 = 2096.
        // The pixel must be opaque white.
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, rgba.AsSpan(((by + 5) * w + bx + 10) * 4, 4).ToArray());

        // unchanged: kept and still recorded as outputs
        var ctx2 = new ContentBuildContext(mDirs.Source, mDirs.Output);
        compiler.Compile(ctx2);
        // The same compiler has drawn before, so this also shows that Drew tells of the latest run
        // only.
        Assert.False(compiler.Drew);
        Assert.Contains("ui/Game.png", ctx2.Outputs);
        Assert.Contains("ui/Game.atlas", ctx2.Outputs);

        // an edit, a lost list, or a new recipe file draws it again
        foreach (var change in new Action[]
        {
            () => mDirs.Write("ui/atlas/a.sprites", Good.Replace("#ff8800", "#0088ff")),
            () => File.Delete(Path.Combine(mDirs.Output, "ui/Game.atlas")),
            () => mDirs.Write("ui/atlas/b.sprites", """{ "sprites": { "b": { "size": 4, "layers": [ { "rect": [0, 0, 4, 4], "fill": "#000" } ] } } }"""),
        })
        {
            // The changes pile up in the same folders, and each is made just before its own build.
            // The build before it left everything up to date, so only the new change can cause the
            // drawing. The colour edit keeps the length of the file, so comparing file sizes would
            // not notice it.
            change();
            var c = new ContentBuildContext(mDirs.Source, mDirs.Output);
            compiler.Compile(c);
            Assert.Empty(c.Errors);
            Assert.True(compiler.Drew);
        }
    }

    /// <summary>
    /// Pairs of a recipe and a part of the message it must cause. A template value that is not
    /// given is reported for the sprite using the template, and a sprite that uses a faulty one
    /// gets a message of its own ("t" has faults). The last recipe is an ordinary string because it
    /// needs a real line break: its stray brace is on the second line, hence "(2,".
    /// </summary>
    public static TheoryData<string, string> BadRecipes() => new()
    {
        { """{ "sprites": { "s": { "size": 8, "layers": [ { "circle": [4, 4, 2], "fil": "#fff" } ] } } }""", "sprite \"s\": layers[0]: unknown key \"fil\"" },
        { """{ "sprites": { "s": { "layers": [ { "circle": [4, 4, 2], "fill": "#fff" } ] } } }""", "sprite \"s\": size: missing" },
        { """{ "sprites": { "s": { "size": 0, "layers": [ { "circle": [4, 4, 2], "fill": "#fff" } ] } } }""", "sprite \"s\": size: 0 x 0" },
        { """{ "sprites": { "s": { "size": 8, "layers": [ { "circle": [4, 4, 2], "fill": "$nope" } ] } } }""", "sprite \"s\": layers[0].fill: no palette colour \"$nope\"" },
        { """{ "sprites": { "s": { "size": 8, "layers": [ { "circle": [4, 4, 2], "fill": "#ggg" } ] } } }""", "sprite \"s\": layers[0].fill: \"#ggg\" is not a colour" },
        { """{ "sprites": { "s": { "size": 8, "layers": [ { "circle": [4, 4], "fill": "#fff" } ] } } }""", "sprite \"s\": layers[0].circle: [cx, cy, r]" },
        { """{ "sprites": { "s": { "size": 8, "layers": [ { "circle": [4, 4, 2], "rect": [0, 0, 1, 1], "fill": "#fff" } ] } } }""", "sprite \"s\": layers[0]: one shape kind per shape" },
        { """{ "sprites": { "s": { "size": 8, "layers": [ { "circle": [4, 4, 2] } ] } } }""", "sprite \"s\": layers[0]: draws nothing" },
        { """{ "sprites": { "s": { "size": 8, "layers": [ { "path": "M 0 0 X 4 4", "fill": "#fff" } ] } } }""", "sprite \"s\": layers[0].path: path \"M 0 0 X 4 4\": unknown command 'X'" },
        { """{ "sprites": { "s": { "size": 8, "layers": [ { "path": "M 0 0 L 4 0 L 4 4 Z 1 1", "fill": "#fff" } ] } } }""", "expected a command letter" },
        { """{ "sprites": { "s": { "size": 8, "border": [5, 0, 5, 0], "layers": [ { "circle": [4, 4, 2], "fill": "#fff" } ] } } }""", "sprite \"s\": border: [5, 0, 5, 0] is larger than the 8 x 8 sprite" },
        { """{ "sprites": { "s": { "template": "t" } } }""", "sprite \"s\": template: no template \"t\"" },
        { """{ "templates": { "t": { "size": 8, "layers": [ { "circle": [4, 4, 2], "fill": "@c" } ] } }, "sprites": { "s": { "template": "t" } } }""", "sprite \"s\": layers[0].fill: no value for \"@c\"" },
        { """{ "sprites": { "s": { "size": 8, "layers": [ { "use": "gone", "at": [0, 0, 8, 8] } ] } } }""", "sprite \"s\": layers[0].use: no sprite \"gone\"" },
        { """{ "sprites": { "s": { "size": 8, "layers": [ { "use": "t", "at": [0, 0, 8, 8] } ] }, "t": { "size": 8, "layers": [ { "use": "s", "at": [0, 0, 8, 8] } ] } } }""", "uses itself through" },
        { """{ "sprites": { "s": { "size": 8, "layers": [ { "use": "t", "at": [0, 0, 8, 8] } ] }, "t": { "size": 8, "layers": [ { "use": "gone", "at": [0, 0, 8, 8] } ] } } }""", "sprite \"s\": layers[0].use: sprite \"t\" has faults" },
        { """{ "sprites": { "Big Name": { "size": 8, "layers": [] } } }""", "sprite \"Big Name\": names are lower-case" },
        { """{ "sprites": { "s": { "size": 8, "layers": [ ] } } }""", "sprite \"s\": layers: the sprite draws nothing" },
        { """{ "sprite": { } }""", "unknown key \"sprite\"" },
        { "{ \"sprites\": { \"s\": { \"size\": 8,\n \"layers\": [ } } }", "bad.sprites(2," },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void BadRecipesFailTheBuildNamingFileAndSprite(string recipe, string expected)
    {
        mDirs.Write("ui/atlas/bad.sprites", recipe);
        var (code, errors) = mDirs.Run();
        Assert.Equal(1, code);
        // One and the same error must hold both the file and the expected text; finding them in
        // two separate errors is not enough.
        Assert.Contains(errors, e => e.Contains("ui/atlas/bad.sprites", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
        // The folders are new for each case, so a page found here could only come from the failed
        // build.
        Assert.DoesNotContain("ui/Game.png", mDirs.OutputFiles());
    }

    [Fact]
    public void ASpriteDefinedInTwoFilesIsAnError()
    {
        mDirs.Write("ui/atlas/a.sprites", Good);
        // Only "box" is renamed, which leaves "dot" as the one name present in both files.
        mDirs.Write("ui/atlas/b.sprites", Good.Replace("\"box\"", "\"box2\""));
        var (code, errors) = mDirs.Run();
        Assert.Equal(1, code);
        // The error has to name b.sprites, the second file, as the place of the repeated
        // definition.
        Assert.Contains(errors, e => e.Contains("b.sprites", StringComparison.Ordinal) && e.Contains("sprite \"dot\" is defined twice", StringComparison.Ordinal));
    }
}
