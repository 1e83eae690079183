/*
 * Drives mouse and Escape input from a script on a headless host and checks what Input reports in
 * each frame. A test queues actions on mHost.Script, at a numbered frame or directly between
 * steps, then calls Frame, which steps the host once and turns pointer, buttons and wheel into one
 * line. The expected arrays therefore read as timelines, one line per step.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.InputDevice;

public sealed class ScriptedInputTests : IDisposable
{
    private readonly HeadlessHost mHost = new();
    public void Dispose() => mHost.Dispose();

    private string Frame()
    {
        mHost.Step();
        var p = Input.mousePosition;
        return FormattableString.Invariant(
            $"({p.X},{p.Y}) L{B(0)} R{B(1)} M{B(2)} wheel={Input.mouseScrollDelta.Y}");
    }

    /// <summary>
    /// Joins down, held and up in that order: the frame of a press gives "dh", later frames "h",
    /// and the release frame only "u" because the button no longer counts as held. No state gives
    /// "-".
    /// </summary>
    private static string B(int b) =>
        (Input.GetMouseButtonDown(b) ? "d" : "") + (Input.GetMouseButton(b) ? "h" : "") + (Input.GetMouseButtonUp(b) ? "u" : "") is { Length: > 0 } s ? s : "-";

    [Fact]
    public void ButtonsGoDownHeldAndUpAndTheWheelCountsOneFrame()
    {
        var s = mHost.Script!;
        // Frames count from 1, so what is queued for frame 2 shows in the second line.
        s.At(2, i => { i.MoveTo(new Vector2(10, 20)); i.Press(0); i.Scroll(1f); })
         .At(3, i => i.Press(1))
         .At(4, i => { i.Release(0); i.Release(1); i.Scroll(-2f); });

        Assert.Equal(new[]
        {
            "(0,0) L- R- M- wheel=0",
            "(10,20) Ldh R- M- wheel=1",
            "(10,20) Lh Rdh M- wheel=0",
            "(10,20) Lu Ru M- wheel=-2",
            "(10,20) L- R- M- wheel=0",
        }, new[] { Frame(), Frame(), Frame(), Frame(), Frame() });
    }

    [Fact]
    public void CallsMadeBetweenFramesCountForTheNextFrame()
    {
        var s = mHost.Script!;
        Frame();
        s.MoveTo(new Vector2(5, 6));
        s.Press(2);
        s.Scroll(3f);
        Assert.Equal("(5,6) L- R- Mdh wheel=3", Frame());
        Assert.Equal("(5,6) L- R- Mh wheel=0", Frame());
    }

    [Fact]
    public void PressesAndReleasesWithinOneFrameEachGetAFrameOfTheirOwn()
    {
        var s = mHost.Script!;
        s.TapAt(2, new Vector2(10, 20))                                        // a quick click
         .At(4, i => { i.Press(0); i.Release(0); i.Press(0); })                 // a double tap ending held
         .At(8, i => { i.Release(0); i.Press(0); i.Release(0); i.Press(1); i.Release(1); }) // let go, tap, and a right tap
         .EscapeTapAt(12);
        var frames = new List<string>();
        // The Escape queries are evaluated after Frame has stepped, so they describe the same
        // frame as the text before them.
        for (int i = 0; i < 14; i++) frames.Add(Frame() + (Input.GetKeyDown(KeyCode.Escape) ? " Esc down" : "") + (Input.GetKeyUp(KeyCode.Escape) ? " Esc up" : ""));
        Assert.Equal(new[]
        {
            "(0,0) L- R- M- wheel=0",
            "(10,20) Ldh R- M- wheel=0",
            "(10,20) Lu R- M- wheel=0",
            "(10,20) Ldh R- M- wheel=0",
            "(10,20) Lu R- M- wheel=0",
            "(10,20) Ldh R- M- wheel=0",
            "(10,20) Lh R- M- wheel=0",
            "(10,20) Lu Rdh M- wheel=0",  // the release; the right tap's press comes along on its own button
            "(10,20) Ldh Ru M- wheel=0",
            "(10,20) Lu R- M- wheel=0",
            "(10,20) L- R- M- wheel=0",
            "(10,20) L- R- M- wheel=0 Esc down",
            "(10,20) L- R- M- wheel=0 Esc up",
            "(10,20) L- R- M- wheel=0",
        }, frames);
    }
}
