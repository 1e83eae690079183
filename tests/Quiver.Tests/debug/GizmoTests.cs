/*
 * Builds circle and curve components on fresh objects, runs frames of the test loop, and checks
 * the lines the gizmo system then holds, read through Drawn. Setup installs scripted input and
 * switches the static overlay flag on, and Dispose puts the flag's earlier value back. Two tests
 * skip the frame: one calls OnDrawGizmos directly to see what gizmo state it leaves behind, the
 * other feeds points straight into the screen projection.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.debug;

/// <summary>The guide circle and curve, collected by the engine's gizmo pass while the debug overlay is on.</summary>
public sealed class GizmoTests : LoopTest
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the flag as it was
    /// before the test forces it to true.
    /// </summary>
    private readonly bool mOverlay = Gizmos.overlay;
    private readonly ScriptedInput mInput = new();

    public GizmoTests()
    {
        Engine.Input.Source = mInput;
        Gizmos.overlay = true;
    }

    public override void Dispose()
    {
        Gizmos.overlay = mOverlay;
        base.Dispose();
    }

    /// <summary>
    /// Looked up afresh on each read, so it reflects the latest frame. With no gizmo system it
    /// falls back to an empty list, and a count then reads zero instead of throwing.
    /// </summary>
    private IReadOnlyList<GizmoLine> Drawn => Engine.GetSystem<GizmoSystem>()?.Lines ?? Array.Empty<GizmoLine>();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} != {actual}");

    [Fact]
    public void ACircleOfStepPointOneHasSixtyThreePointsAndSixtyThreeLinesInItsTransformsSpace()
    {
        var go = new GameObject("Range");
        go.transform.position = new Vector3(2f, 1f, 0f);
        var circle = go.AddComponent<GizmosCircle>();
        circle.mTransform = go.transform;
        circle.mRadius = 2f;
        Frame();
        // The angles run 0, 0.1, up to 6.2, because 6.3 would pass a full turn of about 6.283.
        // That gives 63 points and 62 lines between neighbours, and the closing line makes 63.
        Assert.Equal(63, Drawn.Count);
        Near(new Vector3(4f, 1f, 0f), Drawn[0].from);
        Near(Drawn[0].from, Drawn[^1].to);                       // the closing line
        // With centre (2, 1, 0) and radius 2 the last point is about (3.99, 1, -0.17), just short
        // of the start at (4, 1, 0).
        Near(new Vector3(2f + 2f * MathF.Cos(6.2f), 1f, 2f * MathF.Sin(6.2f)), Drawn[^1].from);
        Assert.All(Drawn, l => Assert.Equal(Color.green, l.color));
        Assert.Equal(63, Drawn.Select(l => l.from).Distinct().Count());
    }

    [Fact]
    public void TheCircleSavesTheGizmoStateAndAStepTooSmallIsRaisedOnce()
    {
        var go = new GameObject("Range");
        var circle = go.AddComponent<GizmosCircle>();
        circle.mTransform = go.transform;
        circle.mTheta = 0f;
        var m = Matrix4x4.CreateTranslation(5f, 0f, 0f);
        Gizmos.matrix = m;
        Gizmos.color = Color.red;
        // Called directly so that the matrix and colour set just above are what the method finds
        // and has to put back. The zero step must be raised, since an angle that grows by zero
        // never completes the turn.
        circle.OnDrawGizmos();
        Assert.Equal(m, Gizmos.matrix);
        Assert.Equal(Color.red, Gizmos.color);
        Assert.Equal(GizmosCircle.MinTheta, circle.mTheta);
    }

    [Fact]
    public void ACircleWithoutItsTransformSaysSoAndDrawsNothing()
    {
        new GameObject("Range").AddComponent<GizmosCircle>();
        Frame();
        Assert.Empty(Drawn);
        Assert.Contains(Texts(), l => l == "Transform is NULL.");
    }

    [Fact]
    public void ACurveWithoutHandlesIsTheStraightLineUpToNinetyNinePercent()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.transform.position = new Vector3(10f, 0f, 5f);
        var curve = new GameObject("Path").AddComponent<BezierLineCheck>();
        curve.startPoint = a.transform;
        curve.endPoint = b.transform;
        Frame();
        // A split of n gives n - 1 lines ending at t = (n - 1) / n: 99 lines up to 0.99 here, none
        // for a split of 1, and three up to 0.75 for a split of 4 further down.
        Assert.Equal(99, Drawn.Count);
        Near(Vector3.Zero, Drawn[0].from);
        // at t = 0.99; without handles the curve eases in and out, so that is 3t^2 - 2t^3 of the distance
        float share = 3f * 0.99f * 0.99f - 2f * 0.99f * 0.99f * 0.99f;
        // The share works out at 2.9403 - 1.9406, about 0.9997, so the last line stops near
        // (9.997, 0, 4.999), a little before the end point.
        Near(new Vector3(10f, 0f, 5f) * share, Drawn[^1].to);
        Assert.True(share < 1f);
        Assert.All(Drawn, l => Assert.True(MathF.Abs(l.to.Z * 2f - l.to.X) < 1e-4f, "off the straight line"));
        Assert.All(Drawn, l => Assert.Equal(Color.white, l.color));   // the current gizmo colour, not lineColor

        curve.split = 1;
        Frame();
        Assert.Empty(Drawn);
        curve.split = 4;
        curve.startHandle = new GameObject("H").transform;
        curve.startHandle.position = new Vector3(0f, 8f, 0f);
        Frame();
        Assert.Equal(3, Drawn.Count);
        Near(curve.mBezier!.GetPoint(0.75f), Drawn[^1].to);
        Assert.True(Drawn[0].to.Y > 0f, "the handle bends the curve");
    }

    [Fact]
    public void NothingIsDrawnWithTheOverlayOffAndF3SwitchesIt()
    {
        var a = new GameObject("A");
        var curve = new GameObject("Path").AddComponent<BezierLineCheck>();
        curve.startPoint = a.transform;
        curve.endPoint = new GameObject("B").transform;
        Gizmos.overlay = false;
        Frame();
        Assert.Empty(Drawn);
        // Only the change from up to down switches the overlay: the frame with the key released
        // leaves it on, and the next press turns it off. The lines appear in the same frame as the
        // press, so the switch has to act before the gizmos are collected.
        mInput.SetF3(true);
        Frame();
        Assert.True(Gizmos.overlay);
        Assert.Equal(99, Drawn.Count);
        mInput.SetF3(false);
        Frame();
        Assert.True(Gizmos.overlay);
        mInput.SetF3(true);
        Frame();
        Assert.False(Gizmos.overlay);
        Assert.Empty(Drawn);
    }

    [Fact]
    public void ALineIsCutWhereItPassesBehindTheCamera()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var viewProj = cam.GlView() * cam.GlProjection();
        // Both points lie on the viewing axis, so they project onto the middle of a 1280 by 720
        // picture, (640, 360).
        Assert.True(Gizmos.Project(viewProj, new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 10f), 1280f, 720f, out var a, out var b));
        Assert.True(Vector2.Distance(new Vector2(640f, 360f), a) < 0.5f);
        Assert.True(Vector2.Distance(a, b) < 0.5f);
        Assert.False(Gizmos.Project(viewProj, new Vector3(0f, 0f, -5f), new Vector3(1f, 0f, -10f), 1280f, 720f, out _, out _));
        // This line starts behind the camera and ends in front of it. Dividing by a depth of zero
        // or less would give an infinite or mirrored point, so the start has to be cut to the
        // visible side first.
        Assert.True(Gizmos.Project(viewProj, new Vector3(1f, 0f, -5f), new Vector3(1f, 0f, 5f), 1280f, 720f, out a, out b));
        Assert.True(float.IsFinite(a.X) && float.IsFinite(a.Y));
        Assert.True(b.X > 640f, "+x lies right of the centre");
    }
}
