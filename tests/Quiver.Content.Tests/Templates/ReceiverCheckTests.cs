/*
 * Checks that the build rejects a template that names a method which no component of the called
 * object has, and that the shipped content has no such mistake. Each theory case writes one
 * template beside a shared clip and controller, runs the build, and expects either silence or one
 * exact message. The last test runs only the receiver check, directly on the repository's content.
 */
namespace Quiver.Content.Tests.Templates;

/// <summary>Methods that templates name for the game to call by name must exist on a component of the object called.</summary>
[Collection("console")]
public sealed class ReceiverCheckTests : IDisposable
{
    private readonly ContentFolders mDirs = new();
    public void Dispose() => mDirs.Dispose();

    /// <summary>
    /// The event at 0.5 seconds is what calls "OnShake"; its time appears in the expected messages.
    /// </summary>
    private const string ShakeClip = """{ "length": 1, "events": [ { "time": 0.5, "function": "OnShake", "float": 0.2 } ] }""";
    /// <summary>
    /// Reaches the clip through a state, so the Animator cases prove that the check follows
    /// controller to state to clip.
    /// </summary>
    private const string Controller = """{ "layers": [ { "name": "Base Layer", "states": [ { "name": "walk", "clip": "anim/shake" } ] } ] }""";

    // a zombie's animation answers "OnShake"; a button has no "OnShake" and no "OnDone"
    [Theory]
    [InlineData("""{ "components": [ { "type": "EnemyAnimation" }, { "type": "Animation", "fields": { "clip": { "asset": "anim/shake" } } } ] }""", null)]
    [InlineData("""{ "components": [ { "type": "EnemyAnimation" }, { "type": "Animator", "fields": { "controller": { "asset": "anim/walker" } } } ] }""", null)]
    [InlineData("""{ "components": [ { "type": "SomeTestOnlyType" }, { "type": "Animation", "fields": { "clip": { "asset": "anim/shake" } } } ] }""", null)]
    [InlineData("""{ "components": [ { "type": "UIButton" }, { "type": "Animation", "fields": { "clips": [ { "asset": "anim/shake" } ] } } ] }""",
        "content/prefabs/Bad.json(1,87): error: $.components[1].fields.clips: no component of object \"Bad\" has the method \"OnShake\" for the event at 0.5 s of clip \"anim/shake\"")]
    [InlineData("""{ "children": [ { "name": "Legs", "components": [ { "type": "Animator", "fields": { "controller": { "asset": "anim/walker" } } } ] } ] }""",
        "content/prefabs/Bad.json(1,99): error: $.children[0].components[0].fields.controller: no component of object \"Bad/Legs\" has the method \"OnShake\" for the event at 0.5 s of clip \"anim/shake\"")]
    [InlineData("""{ "components": [ { "type": "TweenScale", "fields": { "eventReceiver": { "ref": "Target" }, "callWhenFinished": "OnDone" } } ], "children": [ { "name": "Target", "components": [ { "type": "UIButton" } ] } ] }""",
        "content/prefabs/Bad.json(1,113): error: $.components[0].fields.callWhenFinished: no component of object \"Bad/Target\" has the method \"OnDone\" (taking the tween or nothing) that the TweenScale on \"Bad\" calls when it finishes")]
    [InlineData("""{ "components": [ { "type": "TweenScale", "fields": { "callWhenFinished": "OnDone" } } ] }""", null)]
    public void NamedMethodsAreCheckedOnTheObjectCalled(string template, string? expected)
    {
        // Both assets are written for every case, even those that use neither, so that no
        // reference is left unresolved and the receiver check alone decides the result.
        mDirs.Write("anim/shake.anim", ShakeClip);
        mDirs.Write("anim/walker.controller", Controller);
        // The templates give their root no name; the messages call it "Bad" after the file, and a
        // child "Bad/Legs".
        mDirs.Write("prefabs/Bad.json", template);
        var (code, errors) = mDirs.Run();
        // Null stands for a build that must pass. That includes an object with a SomeTestOnlyType
        // component and a tween that names a method but no receiver.
        if (expected is null)
        {
            Assert.Equal((0, Array.Empty<string>()), (code, errors));
            return;
        }
        Assert.Equal(1, code);
        // The whole message is compared. For the tween, the position is that of the method name,
        // while the object named is the receiver, "Bad/Target".
        Assert.Equal(expected, Assert.Single(errors));
    }

    [Fact]
    public void TheShippedContentNamesOnlyMethodsItsObjectsHave()
    {
        // Reads the repository folder in place, without a copy; the context's output is the temp
        // folder.
        var ctx = new ContentBuildContext(ContentFixture.RepoContent, mDirs.Output);
        new ReceiverCheckCompiler().Compile(ctx);
        Assert.Empty(ctx.Errors);
    }
}
