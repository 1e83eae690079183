/*
 * Checks the camera's conversions between world, viewport and screen, its GL matrices, its layer
 * mask and its sphere culling, in perspective and orthographic views. The constructor places one
 * tagged camera in a headless host whose screen is 1280 x 720, and the pixel values below depend
 * on that size. Most checks compare two independent routes to the same answer, such as a ray
 * against its projection or the GL matrices against the viewport math. The culling theories make a
 * second, untransformed camera so that the view planes can be worked out by hand.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost mHost = new();
    private readonly Camera mCamera;

    public CameraTests()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        mCamera = go.AddComponent<Camera>();
        // Off the origin and turned on two axes, so the conversions must apply both translation
        // and rotation to pass.
        go.transform.position = new Vector3(1f, 5f, -10f);
        go.transform.eulerAngles = new Vector3(20f, 15f, 0f);
    }

    public void Dispose() => mHost.Dispose();

    /// <summary>
    /// Pixel x, pixel y and depth in front of the camera: the screen centre, its bottom left and
    /// top right corners, and a point between.
    /// </summary>
    public static TheoryData<float, float, float> ScreenPoints => new()
    {
        { 640f, 360f, 5f },
        { 0f, 0f, 12f },
        { 1280f, 720f, 1f },
        { 200f, 650f, 40f },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void ScreenPointToRayAndWorldToScreenPointRoundTrip(float x, float y, float depth)
    {
        // Depth counts along the camera's forward axis, while off-centre rays slant away from it,
        // so depth is divided by the cosine between them. For the corner at 60 degrees and 16:9
        // the cosine is about 0.647, and depth 12 lies about 18.5 along the ray.
        var ray = mCamera.ScreenPointToRay(new Vector3(x, y, 0f));
        // walk along the ray to the point at the wanted depth in front of the camera
        float along = depth / Vector3.Dot(ray.direction, mCamera.transform.forward);
        var world = ray.GetPoint(along);

        var back = mCamera.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
        Assert.Equal(world.X, mCamera.ScreenToWorldPoint(back).X, 3);
    }

    [Fact]
    public void RightIsRightAndUpIsUpWithTheOriginAtTheBottomLeft()
    {
        var t = mCamera.transform;
        var ahead = t.position + t.forward * 10f;
        var centre = mCamera.WorldToScreenPoint(ahead);
        var right = mCamera.WorldToScreenPoint(ahead + t.right);
        var up = mCamera.WorldToScreenPoint(ahead + t.up);

        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.True(right.X > centre.X, "a point to the camera's right must land right of the centre");
        Assert.True(up.Y > centre.Y, "a point above must land higher (y counts up from the bottom)");
    }

    [Fact]
    public void TheGlMatricesPutWorldPointsWhereTheCameraMathDoes()
    {
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first;
        // swapping the two would project before moving into camera space.
        var vp = mCamera.GlView() * mCamera.GlProjection();
        var points = new[] { new Vector3(0, 0, 0), new Vector3(3, 1, 4), new Vector3(-2, 6, 20) };
        foreach (var p in points)
        {
            var clip = Vector4.Transform(new Vector4(p, 1f), vp);
            var viewport = mCamera.WorldToViewportPoint(p);
            // After the division by W, clip coordinates run from -1 to 1 and viewport ones from 0
            // to 1, hence the shift and halving.
            Assert.Equal(viewport.X, (clip.X / clip.W + 1f) * 0.5f, 4);
            Assert.Equal(viewport.Y, (clip.Y / clip.W + 1f) * 0.5f, 4);
            Assert.InRange(clip.Z / clip.W, -1f, 1f);
        }
    }

    [Fact]
    public void CullingMaskSelectsLayersAndMainFindsTheTaggedCamera()
    {
        mCamera.cullingMask = LayerMask.GetMask("Unit1", "Ground");
        Assert.True(mCamera.Draws(LayerMask.NameToLayer("Unit1")));
        Assert.True(mCamera.Draws(LayerMask.NameToLayer("Ground")));
        Assert.False(mCamera.Draws(LayerMask.NameToLayer("Unit2")));
        // Layer 0 is not in the mask, so it is rejected like any other unlisted layer.
        Assert.False(mCamera.Draws(0));

        var other = new GameObject("Other").AddComponent<Camera>();
        // The second camera is enabled but untagged, so it is passed over. That also makes main
        // null once the tagged camera is disabled, until the other one gets the tag.
        Assert.Same(mCamera, Camera.main);
        mCamera.enabled = false;
        Assert.Null(Camera.main);
        other.gameObject.tag = Camera.MainCameraTag;
        Assert.Same(other, Camera.main);
    }

    /// <summary>
    /// The radius is compared with the distance square to the slanted side plane, not with the
    /// sideways overshoot. At depth 10 the half width is 10 * tan 30 * 16/9 = 10.26, so x 10.76
    /// overshoots by 0.50 but is only about 0.35 from the plane: radius 0.3 is out and 0.4 is in.
    /// Above, 6.5 is about 0.63 from the plane, between 0.5 and 0.7.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.1f, true)]
    [InlineData(0f, 0f, -1f, 0.5f, false)]      // behind
    [InlineData(0f, 0f, -0.2f, 0.6f, true)]     // reaches past the near plane
    [InlineData(0f, 0f, 1001f, 0.5f, false)]    // beyond the far plane
    [InlineData(10.76f, 0f, 10f, 0.3f, false)]  // right of the view by more than its radius
    [InlineData(10.76f, 0f, 10f, 0.4f, true)]
    [InlineData(0f, 6.5f, 10f, 0.5f, false)]    // above
    [InlineData(0f, -6.5f, 10f, 0.7f, true)]
    public void SpheresOutsideTheViewAreCulled(float x, float y, float z, float radius, bool visible)
    {
        var go = new GameObject("Culling Camera");
        var cam = go.AddComponent<Camera>(); // at the origin looking along +z, 60 degrees, 16:9
        Assert.Equal(visible, cam.SphereInView(new Vector3(x, y, z), radius, cam.worldToCameraMatrix));
    }

    [Fact]
    public void PointsAreInViewExactlyWhenTheyLandOnTheScreen()
    {
        // The fixed seed gives the same 500 points on every run of a given runtime, so a failure
        // can be repeated.
        var random = new Random(7);
        var view = mCamera.worldToCameraMatrix;
        for (int i = 0; i < 500; i++)
        {
            var p = new Vector3(random.NextSingle() * 60f - 30f, random.NextSingle() * 40f - 20f, random.NextSingle() * 60f - 20f);
            var v = mCamera.WorldToViewportPoint(p);
            // The depth test is needed because dividing by a negative depth can mirror a point
            // behind the camera into the 0 to 1 range. With radius 0 the sphere test must agree
            // with this point test.
            bool onScreen = v.Z >= mCamera.nearClipPlane && v.Z <= mCamera.farClipPlane && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
            Assert.Equal(onScreen, mCamera.SphereInView(p, 0f, view));
        }
    }

    [Fact]
    public void OrthographicViewEdgesMapToTheScreenEdgesAtAnyDepth()
    {
        mCamera.orthographic = true;
        mCamera.orthographicSize = 4f;
        var t = mCamera.transform;
        foreach (float depth in new[] { 1f, 10f, 300f })
        {
            var ahead = t.position + t.forward * depth;
            // The orthographic size is half the view's height, so the top edge is 4 up and the
            // right edge 4 * 16/9 = 7.11 across, with no dependence on depth.
            var topRight = mCamera.WorldToScreenPoint(ahead + t.up * 4f + t.right * (4f * 16f / 9f));
            var bottomLeft = mCamera.WorldToScreenPoint(ahead - t.up * 4f - t.right * (4f * 16f / 9f));
            Assert.Equal(1280f, topRight.X, 2);
            Assert.Equal(720f, topRight.Y, 2);
            Assert.Equal(0f, bottomLeft.X, 2);
            Assert.Equal(0f, bottomLeft.Y, 2);
            Assert.Equal(depth, topRight.Z, 3);
        }

        // the GL projection agrees, and the depth range covers near to far
        var vp = mCamera.GlView() * mCamera.GlProjection();
        // The near plane must map to -1 and the far plane to 1. NaN marks the third point, whose
        // depth is not checked.
        foreach (var (p, ndcZ) in new[] { (t.position + t.forward * mCamera.nearClipPlane, -1f), (t.position + t.forward * mCamera.farClipPlane, 1f), (t.position + t.forward * 20f + t.right * 3f - t.up, float.NaN) })
        {
            var clip = Vector4.Transform(new Vector4(p, 1f), vp);
            var viewport = mCamera.WorldToViewportPoint(p);
            Assert.Equal(viewport.X, (clip.X / clip.W + 1f) * 0.5f, 4);
            Assert.Equal(viewport.Y, (clip.Y / clip.W + 1f) * 0.5f, 4);
            if (!float.IsNaN(ndcZ)) Assert.Equal(ndcZ, clip.Z / clip.W, 3);
        }
    }

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void OrthographicRaysRunAlongTheViewAndRoundTrip(float x, float y, float depth)
    {
        mCamera.orthographic = true;
        mCamera.orthographicSize = 3f;
        var ray = mCamera.ScreenPointToRay(new Vector3(x, y, 0f));
        Assert.Equal(1f, Vector3.Dot(ray.direction, mCamera.transform.forward), 4);
        // The rays run parallel to forward, so distance along the ray is already the depth and no
        // cosine is needed.
        var world = ray.GetPoint(depth);
        var back = mCamera.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
        Assert.Equal(world, mCamera.ScreenToWorldPoint(back), new Vector3Comparer(1e-3f));

        var centre = mCamera.ScreenPointToRay(new Vector3(640f, 360f, 0f));
        // The centre ray starts at the camera itself, so depth is counted from its position and
        // not from the near plane.
        Assert.Equal(mCamera.transform.position, centre.origin, new Vector3Comparer(1e-4f));
    }

    /// <summary>
    /// The box sides run parallel to the view, so overshoot and distance are the same: 9.2 - 8.89 =
    /// 0.31 falls between radius 0.3 and 0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 500f, 0.1f, true)]    // far away but inside the box (a perspective view would too)
    [InlineData(9.2f, 0f, 2f, 0.3f, false)]   // right of the box (half width 8.89) by more than its radius
    [InlineData(9.2f, 0f, 2f, 0.4f, true)]
    [InlineData(0f, 5.6f, 2f, 0.5f, false)]   // above the box
    [InlineData(0f, 0f, -1f, 0.5f, false)]    // behind
    public void OrthographicCullingUsesTheBox(float x, float y, float z, float radius, bool visible)
    {
        var cam = new GameObject("Ortho Culling").AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        Assert.Equal(visible, cam.SphereInView(new Vector3(x, y, z), radius, cam.worldToCameraMatrix));
    }

    /// <summary>
    /// Treats vectors as equal when they lie within the tolerance. Such equality cannot give
    /// matching hashes for near values, so the hash is constant; use it for comparing pairs, not as
    /// a key comparer for large sets.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
