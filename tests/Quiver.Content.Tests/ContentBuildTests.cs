/*
 * Runs the content build over a temporary source and output folder and checks which files reach
 * the output, which ones a later build removes, and which errors and exit codes come back. Most
 * tests follow one path: mDirs.Write fills the source, mDirs.Run builds and returns the exit code
 * with the error lines, and mDirs.OutputFiles lists the result. Pruning tests run twice over the
 * same folders, so the second run has to deal with what the first one left. The command line
 * theory calls Program.Invoke with its own writers instead of mDirs.Run.
 */
namespace Quiver.Content.Tests;

/// <summary>
/// ReceiverCheckTests carries the same collection name, and xUnit runs the tests of one collection
/// one after another, so the captures of the two classes cannot overlap.
/// </summary>
[Collection("console")] // the tool writes errors to Console.Error, which the runs capture
public sealed class ContentBuildTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory case, so every case starts with
    /// folders of its own.
    /// </summary>
    private readonly ContentFolders mDirs = new();

    public void Dispose() => mDirs.Dispose();

    [Fact]
    public void AuthoredFilesAreCopiedAndCompiledFoldersAndNotesAreNot()
    {
        foreach (var f in new[] { "prefabs/Zombie.json", "ui/atlas.png", "sfx/common/hit.wav", "fonts/DejaVuSans.ttf",
                     "shaders/lit.glsl", "anim/walk.anim", "sounds/hit.recipe",
                     "LICENSES.md", "prefabs/.hidden" })
            mDirs.Write(f, f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".anim", StringComparison.Ordinal) ? "{}" : "x");
        // Nine files go in and six come out: the sound recipe, the licence note and the dot file
        // must be left behind without an error.
        var (code, errors) = mDirs.Run();
        Assert.Equal(0, code);
        Assert.Empty(errors);
        Assert.Equal(new[] { "anim/walk.anim", "fonts/DejaVuSans.ttf", "prefabs/Zombie.json", "sfx/common/hit.wav", "shaders/lit.glsl", "ui/atlas.png" },
            mDirs.OutputFiles());
    }

    [Fact]
    public void FilesOfRemovedSourcesLeaveTheOutputButForeignFilesStay()
    {
        mDirs.Write("prefabs/Old.json", "{}");
        mDirs.Write("prefabs/Kept.json", "{}");
        Assert.Equal(0, mDirs.Run().Code);
        // Written straight into the output between the two builds, so no source ever stood behind
        // it; the second build must tell it from Old.json, which the first build put there.
        File.WriteAllText(Path.Combine(mDirs.Output, "notes.log"), "not ours");
        mDirs.Delete("prefabs/Old.json");

        Assert.Equal(0, mDirs.Run().Code);
        Assert.Equal(new[] { "notes.log", "prefabs/Kept.json" }, mDirs.OutputFiles());
    }

    [Fact]
    public void FilesCopiedByAFailedBuildArePrunedByTheNextGoodOne()
    {
        mDirs.Write("prefabs/Kept.json", "{}");
        mDirs.Write("anim/walk.anim.json", "{}");
        mDirs.Write("prefabs/Bad.json", "{ \"layer\": \"Unit9\" }");
        // The unknown layer makes this build fail, yet it may already have written files. The next
        // build has to know about those too, or they would stay in the output once their sources
        // are deleted.
        Assert.Equal(1, mDirs.Run().Code);

        mDirs.Delete("anim/walk.anim.json");
        mDirs.Delete("prefabs/Bad.json");
        Assert.Equal(0, mDirs.Run().Code);
        Assert.Equal(new[] { "prefabs/Kept.json" }, mDirs.OutputFiles());
    }

    [Theory]
    [InlineData("{\n  \"name\": \"a\",\n}", "content/prefabs/Bad.json(3,1): error: $: ")]
    [InlineData("{\n  \"children\": [ { \"nmae\": \"x\" } ]\n}", "content/prefabs/Bad.json(2,27): error: $.children[0].nmae: unknown key \"nmae\"")]
    [InlineData("{ \"components\": [ { \"type\": \"A\", \"fields\": {\n \"head\": { \"ref\": \"Body/Hed\" } } } ] }", "content/prefabs/Bad.json(2,19): error: $.components[0].fields.head: no object \"Body/Hed\" in this template")]
    [InlineData("{ \"components\": [ { \"type\": \"A\", \"fields\": {\n \"clip\": { \"asset\": \"sfx/none\" } } } ] }", "content/prefabs/Bad.json(2,21): error: $.components[0].fields.clip: no content at \"sfx/none\"")]
    [InlineData("{ \"layer\": \"Unit9\" }", "content/prefabs/Bad.json(1,12): error: $.layer: no layer is named \"Unit9\"")]
    [InlineData("{ \"transform\": { \"position\": [0, 1e39, 0] } }", "content/prefabs/Bad.json(1,34): error: $.transform.position[1]: the number 1E+39 is out of range for a float")]
    [InlineData("{ \"components\": [ { \"type\": \"A\", \"fields\": {\n \"anchor\": [1.5e308, 0, 0] } } ] }", "content/prefabs/Bad.json(2,13): error: $.components[0].fields.anchor[0]: the number 1.5E+308 is out of range")]
    public void BrokenTemplatesFailTheBuildWithFileLineAndPath(string json, string expectedStart)
    {
        // Positions in the expected text are one-based line and column of the offending value: in
        // the layer case column 12 is the opening quote of "Unit9", and for the misspelled key
        // column 27 is its value "x". The numbers cover two limits: 1e39 is beyond a float, while
        // 1.5e308 still fits a double and must be refused all the same.
        mDirs.Write("prefabs/Bad.json", json);
        var (code, errors) = mDirs.Run();
        Assert.Equal(1, code);
        // One mistake must give exactly one error, with no follow-up messages.
        var e = Assert.Single(errors);
        Assert.StartsWith(expectedStart, e);
    }

    [Fact]
    public void ContentReferencesMayNameAnyFileTheBuildWrites()
    {
        mDirs.Write("sfx/common/hit.wav", "x");
        mDirs.Write("prefabs/Arrow.json", "{}");
        // References leave out the extension, so "sfx/common/hit" has to find hit.wav. They must
        // resolve inside a list as well as directly in a field.
        mDirs.Write("prefabs/Bow.json", "{ \"components\": [ { \"type\": \"Bow\", \"fields\": { \"clip\": { \"asset\": \"sfx/common/hit\" }, " +
                                          "\"arrow\": { \"asset\": \"prefabs/Arrow\" }, \"list\": [ { \"asset\": \"prefabs/Arrow\" } ] } } ] }");
        Assert.Equal((0, Array.Empty<string>()), mDirs.Run());
    }

    [Fact]
    public void AMissingSourceFolderBuildsNothingWithoutError()
    {
        // This overload deletes only an empty folder, so nothing may be written to the source
        // before it.
        Directory.Delete(mDirs.Source);
        Assert.Equal((0, Array.Empty<string>()), mDirs.Run());
    }

    // the command line (SRC and OUT stand for the two folders) -> the exit code and the first line printed
    // (standard output for help and version, standard error for the rest); "broken" writes a bad template first
    [Theory]
    [InlineData("SRC OUT", false, 0, "")]
    [InlineData("SRC OUT", true, 1, "content/prefabs/Bad.json(1,12): error: $.layer: no layer is named \"Unit9\"")]
    [InlineData("--help", false, 0, "Description:")]
    [InlineData("SRC OUT -h", false, 0, "Description:")]
    [InlineData("--version", false, 0, "1.")]
    [InlineData("", false, 2, "Required argument 'SOURCE_DIR' missing for command: 'Quiver.Content'.")]
    [InlineData("SRC", false, 2, "Required argument 'OUTPUT_DIR' missing for command: 'Quiver.Content'.")]
    [InlineData("SRC OUT extra", false, 2, "Unrecognized command or argument 'extra'.")]
    [InlineData("--out SRC OUT", false, 2, "Unrecognized option '--out'.")]
    [InlineData("--version SRC OUT", false, 2, "--version option cannot be combined with other arguments.")]
    public void CommandLinesExitWithTheirCodeAndFirstLine(string args, bool broken, int code, string firstLine)
    {
        if (broken) mDirs.Write("prefabs/Bad.json", "{ \"layer\": \"Unit9\" }");
        // The line is split before SRC and OUT are replaced, so a temp path that contains spaces
        // still arrives as one argument.
        var argv = args.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a == "SRC" ? mDirs.Source : a == "OUT" ? mDirs.Output : a).ToArray();
        var (output, error) = (new StringWriter(), new StringWriter());
        Assert.Equal(code, Program.Invoke(argv, output, error));
        // "--help" also contains "-h", so one test covers both spellings. "--version" must match
        // the whole line, because together with folders it is a usage error and prints to the
        // error writer.
        bool helpOrVersion = args.Contains("-h") || args == "--version";
        var lines = (helpOrVersion ? output : error).ToString().Split(Environment.NewLine);
        Assert.StartsWith(firstLine, lines[0]);
        // A usage error prints exactly two lines; the last, empty element is what Split leaves
        // after the final line break.
        if (code == 2) Assert.Equal(new[] { "Run 'Quiver.Content --help' for the usage.", "" }, lines[1..]);
        // the build ran only for the two folders alone
        if (code != 1) Assert.Equal(args == "SRC OUT", File.Exists(Path.Combine(mDirs.Output, ContentBuildContext.ManifestName)));
    }
}
