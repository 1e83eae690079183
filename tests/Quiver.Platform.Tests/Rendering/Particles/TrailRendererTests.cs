/*
 * Checks how a trail records, ages and clears its points, and the ribbon mesh it builds from them.
 * Each test case gets a new scene and a trail on a plain object, and Fly moves that object and
 * steps the loop so that a frame sees one new position. Point 0 is the oldest. Tests predict
 * counts from three things: the distance moved per frame, the minimum vertex distance and the age
 * limit.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.Rendering.Particles;

public sealed class TrailRendererTests : IDisposable
{
    private readonly EffectScene mScene = new();
    private readonly TrailRenderer mTrail;

    /// <summary>
    /// The scene's field initialiser runs before this body, so the loop and camera exist when the
    /// trail is created.
    /// </summary>
    public TrailRendererTests()
    {
        mTrail = new GameObject("Arrow").AddComponent<TrailRenderer>();
        mTrail.time = 0.5f;
        mTrail.minVertexDistance = 0.1f;
    }

    public void Dispose() => mScene.Dispose();

    /// <summary>Moves the object by <paramref name="step"/> before each of <paramref name="frames"/> frames.</summary>
    private void Fly(int frames, Vector3 step)
    {
        // The move comes before the step, so the trail samples the new position in the same frame.
        for (int i = 0; i < frames; i++)
        {
            mTrail.transform.position += step;
            mScene.Step();
        }
    }

    /// <summary>
    /// Each 0.2 step exceeds the 0.1 minimum, so each frame adds a point, and half a second keeps
    /// about 30. The oldest is then near 12 - 30 × 0.2 = 6. The 32 resting frames last about 0.53
    /// s, enough for the flown points to expire.
    /// </summary>
    [Fact]
    public void PointsDropOnceTheyAreOlderThanTime()
    {
        Fly(60, new Vector3(0.2f, 0f, 0f));
        Assert.InRange(mTrail.positionCount, 30, 31); // half a second of frames
        Assert.InRange(mTrail.GetPosition(0).X, 5.7f, 6.3f); // half a second back from x = 12

        Fly(32, Vector3.Zero);
        Assert.True(mTrail.positionCount <= 1);
        Assert.False(mTrail.renderer!.enabled, "a resting trail with nothing behind it draws nothing");
    }

    /// <summary>
    /// Steps are 0.25 long. A minimum of 0.1 keeps each one, 1 keeps every fourth, and 3 keeps
    /// every twelfth, leaving points at 0, 3, 6 and 9.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 40)]
    [InlineData(1f, 10)]
    [InlineData(3f, 4)]
    public void APointIsKeptOnlyAfterMovingTheMinVertexDistance(float min, int expected)
    {
        // Long enough that none of the points expires during the 41 frames, so only distance
        // decides the count.
        mTrail.time = 10f;
        mTrail.minVertexDistance = min;
        mScene.Step(); // the first point, at the start
        Fly(40, new Vector3(0f, 0.25f, 0f)); // 10 units up
        Assert.InRange(mTrail.positionCount, expected, expected + 1);
        for (int i = 1; i < mTrail.positionCount; i++)
            Assert.True(Vector3.Distance(mTrail.GetPosition(i), mTrail.GetPosition(i - 1)) >= min - 1e-4f);
    }

    [Fact]
    public void ClearDropsEveryPointSoAReusedObjectLeavesNoStreak()
    {
        Fly(20, new Vector3(0.2f, 0f, 0f));
        Assert.True(mTrail.positionCount > 10);

        mTrail.Clear();
        Assert.Equal(0, mTrail.positionCount);
        // No frame runs between Clear and this move, so the next point is recorded at the new
        // place: one there, then three from Fly.
        mTrail.transform.position = new Vector3(-20f, 3f, 0f); // back to the bow
        mScene.Step();
        Fly(3, new Vector3(0f, 0f, 0.5f));

        Assert.Equal(4, mTrail.positionCount);
        Assert.Equal(new Vector3(-20f, 3f, 0f), mTrail.GetPosition(0));
        foreach (var t in EffectScene.WorldTriangles(mTrail.mesh!, mTrail.renderer!))
            Assert.True(t.a.X < -19f && t.b.X < -19f && t.c.X < -19f, "no triangle reaches back to where the arrow was");
    }

    [Fact]
    public void NotEmittingAddsNoPointsWhileTheKeptOnesAgeAway()
    {
        Fly(10, new Vector3(0.2f, 0f, 0f));
        int count = mTrail.positionCount;
        mTrail.emitting = false;
        Fly(10, new Vector3(0.2f, 0f, 0f));
        Assert.True(mTrail.positionCount <= count);
        // By now the newest kept point is 40 frames old, about 0.67 s against a limit of 0.5.
        Fly(30, new Vector3(0.2f, 0f, 0f));
        Assert.Equal(0, mTrail.positionCount);
    }

    [Fact]
    public void TheRibbonFacesTheCameraAndNarrowsAndFadesWithAge()
    {
        mScene.Camera.transform.position = new Vector3(2f, 6f, -12f);
        mScene.Camera.transform.LookAt(Vector3.Zero);
        mTrail.time = 1f;
        mTrail.startWidth = 1f;
        mTrail.endWidth = 0.2f;
        mTrail.startColor = Color.white;
        mTrail.endColor = new Color(1f, 1f, 1f, 0f);
        mTrail.transform.position = new Vector3(-3f, 0f, 0f);
        // A step is about 0.114 long, just over the minimum of 0.1, so each frame adds a point.
        // Fifty frames stay within the one-second limit, so none expires.
        Fly(50, new Vector3(0.1f, 0.02f, 0.05f));

        var tris = EffectScene.WorldTriangles(mTrail.mesh!, mTrail.renderer!);
        // a quad from each point to the next; the newest point sits at the object, so the last quad has no length
        Assert.Equal(2 * (mTrail.positionCount - 1), tris.Count);
        var eye = mScene.Camera.transform.position;
        Assert.All(tris, t => Assert.True(EffectScene.FacesViewer(t, eye), "a ribbon turned away from the camera is culled"));

        var v = mTrail.mesh!.vertices;
        // Each point owns two vertices, oldest first, and one more pair after them marks the
        // object's current position, with full width and alpha.
        int head = mTrail.positionCount * 2;
        Assert.Equal(1f, Vector3.Distance(v[head], v[head + 1]), 3);
        float oldest = Vector3.Distance(v[0], v[1]);
        // At 49 frames of age the width is 1 - 0.8 × 0.82, about 0.35.
        Assert.InRange(oldest, 0.2f, 0.7f); // about 0.8 s old of 1 s
        Assert.True(mTrail.mesh.colors[0].a < 0.5f && mTrail.mesh.colors[head].a == 1f);
    }

    [Fact]
    public void AFlyingTrailAllocatesNothingOnceItsPointsAreSteady()
    {
        Fly(60, new Vector3(0.2f, 0f, 0.05f));
        Assert.Equal(0, SteadyAllocation.Least(() => Fly(120, new Vector3(0.2f, 0f, 0.05f))));
        Assert.InRange(mTrail.positionCount, 30, 31);
    }

    /// <summary>
    /// The shaft's mesh filter already holds the cube, so the ribbon needs a renderer on a child
    /// object, which takes over the layer of its parent.
    /// </summary>
    [Fact]
    public void ATrailOnAnObjectThatDrawsItselfGetsItsOwnChild()
    {
        var arrow = new GameObject("Shaft") { layer = 9 };
        arrow.AddComponent<MeshFilter>().SetPrimitive(PrimitiveType.Cube);
        arrow.AddComponent<MeshRenderer>();
        var trail = arrow.AddComponent<TrailRenderer>();

        Assert.Equal(PrimitiveType.Cube, arrow.GetComponent<MeshFilter>()!.primitive);
        Assert.NotSame(arrow, trail.renderer!.gameObject);
        Assert.Same(arrow.transform, trail.renderer.transform.parent);
        Assert.Equal(9, trail.renderer.gameObject.layer);
    }
}
