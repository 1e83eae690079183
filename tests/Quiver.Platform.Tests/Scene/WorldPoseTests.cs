/*
 * Checks two parts of Transform against a plainer way to the same result: SetWorldPose with a
 * batch number against SetPositionAndRotation, and the world matrices and rotations it hands out
 * against ones composed from local values. The first test writes the same poses to two equal
 * three-level chains, compares them within a tolerance and follows the Version counters. The
 * second changes a chain between passes and demands exact equality.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.Scene;

public sealed class WorldPoseTests : IDisposable
{
    private readonly EngineLoop mLoop = new();
    public void Dispose() => mLoop.Dispose();

    // root scale; the middle transform's scale (non-uniform under a rotated parent shears the child's frame)
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(2f, 1f, 1f, 1f)]
    [InlineData(1f, 0.5f, 2f, 1.5f)]
    [InlineData(0.7f, 2f, 1f, 1f)]
    public void TheWriteBackPoseMatchesSettingPositionAndRotation(float rootScale, float sx, float sy, float sz)
    {
        // Builds a fresh root, mid and leaf with fixed poses, so two calls with the same scales
        // give chains that start out equal.
        static (Transform root, Transform mid, Transform leaf) Chain(float rootScale, Vector3 midScale)
        {
            var root = new GameObject("root").transform;
            root.position = new Vector3(1f, 2f, 3f);
            root.rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.3f, 0.2f);
            root.localScale = Vector3.One * rootScale;
            var mid = new GameObject("mid").transform;
            mid.SetParent(root, false);
            mid.localPosition = new Vector3(0.2f, 1f, -0.5f);
            mid.localRotation = Quaternion.CreateFromYawPitchRoll(-0.8f, 0.5f, 0.1f);
            mid.localScale = midScale;
            var leaf = new GameObject("leaf").transform;
            leaf.SetParent(mid, false);
            leaf.localPosition = new Vector3(0f, -0.7f, 0.1f);
            return (root, mid, leaf);
        }
        var midPos = new Vector3(-2f, 0.5f, 4f);
        var midRot = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(1.1f, 0.2f, -0.6f));
        var leafPos = new Vector3(-2.3f, -0.4f, 4.2f);
        var leafRot = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(0.3f, 1.2f, 0.4f));

        var (_, m1, l1) = Chain(rootScale, new Vector3(sx, sy, sz));
        // Parent before child: moving m1 carries l1 along, so the leaf's pose must be written last
        // to hold.
        m1.SetPositionAndRotation(midPos, midRot);
        l1.SetPositionAndRotation(leafPos, leafRot);

        var (_, m2, l2) = Chain(rootScale, new Vector3(sx, sy, sz));
        int midVersion = m2.Version, leafVersion = l2.Version;
        // Both writes share this number, which is how the leaf's version rises by one and not by
        // two.
        int batch = Transform.NewPoseBatch();
        m2.SetWorldPose(midPos, midRot, batch);
        l2.SetWorldPose(leafPos, leafRot, batch);

        foreach (var (a, b) in new[] { (m1, m2), (l1, l2) })
        {
            Assert.True(Vector3.Distance(a.position, b.position) < 1e-4f, $"{a.position} against {b.position}");
            // q and -q are the same rotation, hence the absolute value. A dot product of 0.99999
            // allows about half a degree between the two.
            Assert.True(MathF.Abs(Quaternion.Dot(a.rotation, b.rotation)) > 0.99999f, $"{a.rotation} against {b.rotation}");
            Assert.True(Vector3.Distance(a.localPosition, b.localPosition) < 1e-4f);
        }
        // the parent's write and the leaf's own each changed the leaf, but one batch moves its version once
        Assert.Equal(midVersion + 1, m2.Version);
        Assert.Equal(leafVersion + 1, l2.Version);
        // the leaf's matrix follows both writes
        Assert.True(Vector3.Distance(leafPos, l2.localToWorldMatrix.Translation) < 1e-4f);

        // a later batch moves versions again
        m2.SetWorldPose(midPos + Vector3.UnitX, midRot, Transform.NewPoseBatch());
        // The leaf was not written this time; its version rises because its parent moved. The
        // parent keeps its rotation and scale, so the leaf shifts by the same one unit in x, from
        // -2.3 to -1.3.
        Assert.Equal(leafVersion + 2, l2.Version);
        Assert.True(Vector3.Distance(leafPos + Vector3.UnitX, l2.position) < 1e-4f);
    }

    // the middle transform's scale; its parent and child stay at their own
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 2f, 1.5f)]
    [InlineData(-1f, 1f, 3f)]
    public void CachedMatricesAndRotationsEqualTheComposedOnes(float sx, float sy, float sz)
    {
        var root = new GameObject("root").transform;
        root.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.CreateFromYawPitchRoll(0.4f, -0.3f, 0.2f));
        root.localScale = new Vector3(2f, 2f, 2f);
        var mid = new GameObject("mid").transform;
        mid.SetParent(root, false);
        mid.localPosition = new Vector3(0.2f, 1f, -0.5f);
        mid.localRotation = Quaternion.CreateFromYawPitchRoll(-0.8f, 0.5f, 0.1f);
        mid.localScale = new Vector3(sx, sy, sz);
        var leaf = new GameObject("leaf").transform;
        leaf.SetParent(mid, false);
        leaf.localPosition = new Vector3(0f, -0.7f, 0.1f);
        leaf.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 1.2f, 0.4f);

        // Row-vector order: scale, then rotation, then translation, and a child's matrix goes to
        // the left of its parent's.
        static Matrix4x4 Local(Transform t) => Matrix4x4.CreateScale(t.localScale) *
            Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        // The second pass shows that the changes made at the end of the first got through to
        // values already read once.
        for (int pass = 0; pass < 2; pass++)
        {
            var rootM = Local(root);
            var midM = Local(mid) * rootM;
            var leafM = Local(leaf) * midM;
            // Parent on the left, normalized level by level; the check is exact, so rounding has
            // to come out the same. Scale takes no part, so the mirroring -1 case leaves the
            // expected rotation alone.
            var leafRot = Quaternion.Normalize(Quaternion.Normalize(root.localRotation * mid.localRotation) * leaf.localRotation);
            // read the leaf first: its parents are brought up to date on the way
            AssertSame(leafM, leaf.localToWorldMatrix);
            AssertSame(midM, mid.localToWorldMatrix);
            Assert.Equal(leafRot, leaf.rotation);
            // a change at the top reaches the cached values below
            root.localRotation = Quaternion.CreateFromYawPitchRoll(-1.2f, 0.1f, 0.7f);
            mid.localPosition += Vector3.UnitX;
        }
    }

    /// <summary>
    /// Uses == with no tolerance, so even a different order of multiplication could fail through
    /// rounding. A NaN fails too, as it equals nothing.
    /// </summary>
    private static void AssertSame(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(expected[r, c] == actual[r, c], $"[{r},{c}] {expected[r, c]} against {actual[r, c]}");
    }
}
