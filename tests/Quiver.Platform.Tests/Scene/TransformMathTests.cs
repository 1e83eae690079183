/*
 * Checks how Transform converts between euler angles, rotations, directions, and local and world
 * space. Expected vectors are mostly worked out by hand and compared through Near, which allows
 * for float rounding. The transforms belong to new GameObjects, with mLoop created beforehand and
 * kept until Dispose; no test here ticks it.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.Scene;

public sealed class TransformMathTests : IDisposable
{
    private readonly EngineLoop mLoop = new();
    public void Dispose() => mLoop.Dispose();

    /// <summary>
    /// Compares by straight-line distance, so the tolerance is in the units of the vectors: world
    /// units for positions, degrees for angles. A NaN component fails, since the comparison is then
    /// false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // euler degrees -> where +z (forward), +y (up) and +x (right) point afterwards
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> EulerCases => new()
    {
        { new(0, 0, 0), Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX },
        { new(0, 90, 0), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ },   // yaw right
        { new(90, 0, 0), -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX },   // pitch down
        { new(0, 0, 90), Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY },   // roll
        { new(0, 180, 0), -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX },
        // z first, then x, then y: pitched down 30 degrees, then turned 45 to the right
        { new(30, 45, 0), new(MathF.Sqrt(0.5f) * MathF.Cos(MathF.PI / 6), -0.5f, MathF.Sqrt(0.5f) * MathF.Cos(MathF.PI / 6)),
          new(MathF.Sqrt(0.5f) * 0.5f, MathF.Cos(MathF.PI / 6), MathF.Sqrt(0.5f) * 0.5f), new(MathF.Sqrt(0.5f), 0, -MathF.Sqrt(0.5f)) },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerDegreesTurnTheAxesYUpZForward(Vector3 euler, Vector3 forward, Vector3 up, Vector3 right)
    {
        var t = new GameObject("t").transform;
        // With no parent, world and local rotation are the same.
        t.eulerAngles = euler;
        Near(forward, t.forward);
        Near(up, t.up);
        Near(right, t.right);
        // reading the angles back gives the same rotation
        Assert.True(MathEx.Angle(t.rotation, MathEx.FromEuler(t.eulerAngles)) < 0.01f);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 0f, 5f)]
    [InlineData(0f, 270f, 0f)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z)
    {
        var t = new GameObject("t").transform;
        t.localEulerAngles = new Vector3(x, y, z);
        // Distance does not wrap angles: 350 read back as -10 would be 360 away and fail, as would
        // 270 returned as -90.
        Near(new Vector3(x, y, z), t.localEulerAngles, 1e-2f);
    }

    [Fact]
    public void LocalAndWorldRoundTripThroughRotatedScaledParents()
    {
        var root = new GameObject("root").transform;
        root.position = new Vector3(2, 0, 3);
        root.eulerAngles = new Vector3(0, 90, 0);
        root.localScale = new Vector3(2, 2, 2);
        var mid = new GameObject("mid").transform;
        mid.SetParent(root, false);
        mid.localPosition = new Vector3(0, 1, 1);
        mid.localEulerAngles = new Vector3(0, 0, 90);
        var leaf = new GameObject("leaf").transform;
        leaf.SetParent(mid, false);
        leaf.localPosition = new Vector3(1, 0, 0);

        // root turned right and doubled: mid's local (0,1,1) is world (2+2, 2, 3)
        Near(new Vector3(4, 2, 3), mid.position);
        // mid rolled 90: its +x points world up, doubled by the root's scale
        Near(new Vector3(4, 4, 3), leaf.position);

        var world = new Vector3(-1, 7, 0.5f);
        Near(world, leaf.TransformPoint(leaf.InverseTransformPoint(world)));
        // The setter has to undo the scale, yaw and roll of both parents to find the local
        // position that gives this world point.
        leaf.position = world;
        Near(world, leaf.position);
        Near(new Vector3(2, 2, 2), leaf.lossyScale);

        var keep = leaf.position;
        // Passing true keeps the world pose: with no parent left to supply it, the factor 2 moves
        // from root into the leaf's own localScale.
        leaf.SetParent(null, true);
        Near(keep, leaf.position);
        Near(new Vector3(2, 2, 2), leaf.localScale);
    }

    [Fact]
    public void LookAtTurnsForwardTowardsTheTargetAndKeepsUpUp()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 2, 3);
        // The offset is (3, 0, 4): level, so up stays +y, and the yaw is atan2(3, 4), about 36.87
        // degrees.
        var target = new Vector3(4, 2, 7);
        t.LookAt(target);
        Near(Vector3.Normalize(target - t.position), t.forward);
        Near(Vector3.UnitY, t.up);
        Assert.Equal(MathF.Atan2(3, 4) * MathEx.Rad2Deg, t.eulerAngles.Y, 2);

        t.LookAt(t.position + Vector3.UnitY * 5f); // straight up: still a valid rotation
        // Forward is now parallel to the world's up axis, which therefore cannot fix the roll, so
        // the direction alone is checked.
        Near(Vector3.UnitY, t.forward);
        t.LookAt(t.position); // no direction: unchanged
        Near(Vector3.UnitY, t.forward);
    }
}
