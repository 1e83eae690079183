/*
 * Checks that a sprite animation picks its frames by name prefix, orders them, advances with the
 * frame rate and either loops or stops on the last one. A small atlas built here supplies the
 * frames, and stepping the headless host drives the animation.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.UI;

[Collection(UICollection.Name)]
public sealed class UISpriteAnimationTests
{
    /// <summary>
    /// The frames are listed out of order, differ in size and sit beside an unprefixed "idle", so
    /// sorting, snapping and filtering each affect the result.
    /// </summary>
    private static UIAtlas FrameAtlas()
    {
        var tex = new Texture2D(64, 16);
        var json = "{\"width\":64,\"height\":16,\"sprites\":[" +
                   "{\"name\":\"run_2\",\"x\":16,\"y\":0,\"w\":16,\"h\":16},{\"name\":\"run_1\",\"x\":0,\"y\":0,\"w\":8,\"h\":8}," +
                   "{\"name\":\"run_3\",\"x\":32,\"y\":0,\"w\":12,\"h\":12},{\"name\":\"idle\",\"x\":48,\"y\":0,\"w\":16,\"h\":16}]}";
        return UIAtlas.Parse(System.Text.Encoding.UTF8.GetBytes(json), tex, "frames");
    }

    [Theory]
    [InlineData(true, new[] { "run_2", "run_3", "run_1", "run_2" })]
    [InlineData(false, new[] { "run_2", "run_3", "run_3", "run_3" })]
    public void FlipsThroughThePrefixedFramesInNameOrderAndLoopsOrStops(bool loop, string[] expected)
    {
        using var ui = new UIFixture();
        var sprite = ui.Add<UISprite>(ui.Root.gameObject, "anim", 10, 10, Vector3.Zero);
        sprite.atlas = FrameAtlas();
        sprite.spriteName = "run_1";
        var anim = sprite.gameObject.AddComponent<UISpriteAnimation>();
        anim.namePrefix = "run_";
        anim.framesPerSecond = 10;
        anim.loop = loop;
        // The first step collects the frame names while run_1 is still showing, so the first flip
        // leads to run_2.
        ui.Host.Step();
        Assert.Equal(new[] { "run_1", "run_2", "run_3" }, anim.frameNames);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            ui.Host.Step(6); // 0.1 s at 60 frames a second
            seen.Add(sprite.spriteName);
        }
        Assert.Equal(expected, seen);
        // Without looping, the animation holds run_3 and stops playing.
        Assert.Equal(loop, anim.isPlaying);
        // snapping sizes the sprite to the frame shown
        Assert.Equal(sprite.sprite!.width, sprite.width);
    }
}
