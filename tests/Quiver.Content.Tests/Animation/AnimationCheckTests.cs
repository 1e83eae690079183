/*
 * Runs the content build over small animation files written to temporary folders and checks its
 * exit code, its error lines and the files it ships. ContentFolders supplies the source and output
 * folders, and its Run method returns the code together with the errors. Good content must come
 * out under the same relative paths; broken content must give code 1 and a single error that names
 * the file and the JSON path of the fault.
 */
namespace Quiver.Content.Tests.Animation;

[Collection("console")]
public sealed class AnimationCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees files left by
    /// another.
    /// </summary>
    private readonly ContentFolders mDirs = new();
    public void Dispose() => mDirs.Dispose();

    [Fact]
    public void GoodClipsAndControllersBuildAndAreShipped()
    {
        mDirs.Write("anim/walk.anim", """{ "wrapMode": "Loop", "curves": [ { "path": "Leg", "property": "localEulerAngles.x", "keys": [[0, 0], [1, 30]] } ] }""");
        mDirs.Write("anim/zombie.controller", """{ "layers": [ { "name": "Base Layer", "states": [ { "name": "walk", "clip": "anim/walk" } ] } ] }""");
        Assert.Equal((0, Array.Empty<string>()), mDirs.Run());
        Assert.Equal(new[] { "anim/walk.anim", "anim/zombie.controller" }, mDirs.OutputFiles());
    }

    [Theory]
    [InlineData("anim/bad.anim", """{ "curves": [ { "path": "Leg", "property": "localEulerAngles.q", "keys": [[0, 0]] } ] }""",
        "content/anim/bad.anim: error: $.curves[0].property: ")]
    [InlineData("anim/bad.controller", """{ "layers": [ { "name": "Base Layer", "states": [ { "name": "walk", "clip": "anim/run" } ] } ] }""",
        "content/anim/bad.controller: error: $.layers[0].states[0].clip: no animation clip at \"anim/run\"")]
    [InlineData("anim/bad.anim", """{ "curves": [ { "path": "figure_walk\ud800", "property": "localEulerAngles.x", "keys": [[0, 0]] } ] }""",
        "content/anim/bad.anim: error: $.curves[0].path: the text holds an escaped lone surrogate")]
    [InlineData("anim/bad.controller", """{ "layers": [ { "name": "Base Layer", "states": [ { "name": "walk", "clip": "figure_walk\ud800" } ] } ] }""",
        "content/anim/bad.controller: error: $.layers[0].states[0].clip: the text holds an escaped lone surrogate")]
    [InlineData("anim/bad.controller", """{ "layers": [ { "name": "Base Layer", "\udc00": 1 } ] }""",
        "content/anim/bad.controller: error: $.layers[0] (key 2): the text holds an escaped lone surrogate")]
    public void BrokenAnimationContentFailsTheBuild(string file, string json, string expectedStart)
    {
        mDirs.Write(file, json);
        var (code, errors) = mDirs.Run();
        Assert.Equal(1, code);
        // Single also fails when one fault sets off further errors. Only the start is compared,
        // which leaves the rest of the property message free.
        Assert.StartsWith(expectedStart, Assert.Single(errors));
    }
}
