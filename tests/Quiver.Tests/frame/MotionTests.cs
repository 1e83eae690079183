/*
 * Drives the shake, follow and gyroscope components frame by frame through an EngineLoop and
 * checks the transforms they leave behind. Components are attached to game objects, then
 * mLoop.Tick advances them by a fixed sixtieth of a second, so durations translate into frame
 * counts: 0.1 s is six frames. GameTime and the gyroscope are static, so they are reset around the
 * tests.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver.Tests.frame;

public sealed class MotionTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly EngineLoop mLoop = new();

    public MotionTests() => GameTime.ResetForTests();

    public void Dispose()
    {
        mLoop.Dispose();
        GameTime.ResetForTests();
        // The gyroscope is static; a fake left here would reach NoGyroscopeNoTurn, which counts on
        // there being none.
        RotateByGyro.gyroscope = null;
    }

    private float[] ShakeXs(GameObject go, int frames)
    {
        var xs = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            mLoop.Tick(Dt);
            xs[i] = go.transform.localPosition.X;
        }
        return xs;
    }

    [Fact]
    public void EveryFrameShakeAlternatesAndFadesThenRestores()
    {
        var go = new GameObject("cam");
        go.transform.localPosition = new Vector3(5, 1, 0);
        ShakeUtil.Shake(go, 0.1f, new Vector3(1, 0, 0), Vector3.Zero, 0f, true);
        var xs = ShakeXs(go, 7);
        // The amplitude falls linearly over six frames while the sign flips: +5/6, -4/6, +3/6,
        // -2/6, +1/6 around X = 5. The remaining ticks reach the end, where the position is
        // restored and the component disabled.
        float[] expected = { 5.8333f, 4.3333f, 5.5f, 4.6667f, 5.1667f };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], xs[i], 3);
        Assert.Equal(new Vector3(5, 1, 0), go.transform.localPosition);
        Assert.False(go.GetComponent<ShakeUtil>()!.enabled);
    }

    [Fact]
    public void FrequencyShorterThanAFrameGivesThePositiveAmplitudeEachFrame()
    {
        var go = new GameObject("cam");
        // A frequency of 0.01 s is shorter than one frame of 0.0167 s, so the offset stays
        // positive and just shrinks.
        ShakeUtil.Shake(go, 0.1f, new Vector3(0, 2, 0), Vector3.Zero, 0.01f, true);
        float prev = float.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            mLoop.Tick(Dt);
            float y = go.transform.localPosition.Y;
            Assert.True(y > 0 && y < prev);
            prev = y;
        }
        mLoop.Tick(Dt);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
    }

    [Fact]
    public void FirstOscillationOfAFreshShakeHasNoAmplitude()
    {
        var go = new GameObject("cam");
        // One oscillation of 0.1 s lasts six frames. The first five show no offset, and three more
        // ticks lead into the second oscillation.
        ShakeUtil.Shake(go, 1f, Vector3.One, Vector3.One, 0.1f, true);
        for (int i = 0; i < 5; i++)
        {
            mLoop.Tick(Dt);
            Assert.Equal(Vector3.Zero, go.transform.localPosition);
        }
        for (int i = 0; i < 3; i++) mLoop.Tick(Dt);
        Assert.NotEqual(Vector3.Zero, go.transform.localPosition);
    }

    [Fact]
    public void ShakeKeepsRunningWhilePausedAndOtherMotionSurvives()
    {
        var go = new GameObject("cam");
        GameTime.timeScale = 0f;
        // Time scale is 0, yet the shake advances. With the last argument false it removes its own
        // offset at the end instead of writing back a saved position, so the Z move of 3 remains.
        ShakeUtil.Shake(go, 0.05f, new Vector3(1, 0, 0), Vector3.Zero, 0f, false);
        mLoop.Tick(Dt);
        Assert.NotEqual(0f, go.transform.localPosition.X);
        go.transform.localPosition += new Vector3(0, 0, 3); // someone else moves it meanwhile
        for (int i = 0; i < 4; i++) mLoop.Tick(Dt);
        Assert.Equal(new Vector3(0, 0, 3), go.transform.localPosition);
    }

    [Fact]
    public void SecondShakeRestoresThePositionSavedBeforeTheFirst()
    {
        var go = new GameObject("cam");
        go.transform.localPosition = new Vector3(1, 2, 3);
        ShakeUtil.Shake(go, 0.1f, new Vector3(1, 1, 0), Vector3.Zero, 0f, true);
        mLoop.Tick(Dt);
        // Starts while the first shake still holds the object off its place. Saving the current
        // position now would make that offset permanent.
        ShakeUtil.Shake(go, 0.05f, new Vector3(0, 0, 1), Vector3.Zero, 0f, true);
        for (int i = 0; i < 5; i++) mLoop.Tick(Dt);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.localPosition);
    }

    [Fact]
    public void ZeroTimeShakeAddsNothing()
    {
        var go = new GameObject("cam");
        ShakeUtil.Shake(go, 0f, Vector3.One, Vector3.One, 0f, true);
        // A null object is accepted without an exception, and a zero duration adds no component.
        ShakeUtil.Shake(null, 1f, Vector3.One, Vector3.One, 0f, true);
        Assert.Null(go.GetComponent<ShakeUtil>());
    }

    [Fact]
    public void FollowCopiesPositionAndOnlyTheChosenParts()
    {
        var target = new GameObject("zombie");
        target.transform.position = new Vector3(3, 0, 4);
        target.transform.rotation = MathEx.FromEuler(0, 90, 0);
        target.transform.localScale = new Vector3(2, 2, 2);
        var bar = new GameObject("bar").AddComponent<AlwaysFollow>();
        mLoop.Tick(Dt);
        Assert.Equal(Vector3.Zero, bar.transform.position);

        // Until a target is set the follower stays put. Afterwards position is copied plus the
        // offset, (3, 0 + 2, 4), while scale and rotation wait for their switches.
        bar.SetTarget(target.transform, new Vector3(0, 2, 0));
        bar.followScale = true;
        mLoop.Tick(Dt);
        Assert.Equal(new Vector3(3, 2, 4), bar.transform.position);
        Assert.Equal(Quaternion.Identity, bar.transform.rotation);
        Assert.Equal(new Vector3(2, 2, 2), bar.transform.localScale);
        bar.followAngle = true;
        mLoop.Tick(Dt);
        Assert.Equal(target.transform.rotation, bar.transform.rotation);
    }

    private sealed class FakeGyro : IGyroscope
    {
        public bool enabled { get; set; }
        public float updateInterval { get; set; }
        public Vector3 rotationRateUnbiased { get; set; }
    }

    [Fact]
    public void GyroTurnStopsAtTheLimitAndRestoresTheGyroState()
    {
        // X and Y rates are applied negated, as whole degrees per frame without scaling by frame
        // time; the Z rate is ignored.
        var gyro = new FakeGyro { rotationRateUnbiased = new Vector3(-4, 3, 7) };
        RotateByGyro.gyroscope = gyro;
        var go = new GameObject("sky");
        go.AddComponent<RotateByGyro>();
        mLoop.Tick(Dt);
        Assert.True(gyro.enabled);
        Assert.Equal(0.1f, gyro.updateInterval);
        Assert.Equal(new Vector3(4, -3, 0), go.transform.localEulerAngles, new Vec3Near());

        mLoop.Tick(Dt);
        mLoop.Tick(Dt); // x would reach 12: the step is dropped; y reaches -9
        Assert.Equal(new Vector3(8, -9, 0), go.transform.localEulerAngles, new Vec3Near());
        // A turn away from the limit must still work: 8 - 2 = 6.
        gyro.rotationRateUnbiased = new Vector3(2, 0, 0);
        mLoop.Tick(Dt);
        Assert.Equal(new Vector3(6, -9, 0), go.transform.localEulerAngles, new Vec3Near());

        // The gyroscope was off before the component enabled it, so after destruction it must be
        // off again.
        EngineObject.Destroy(go);
        mLoop.Tick(Dt);
        Assert.False(gyro.enabled);
    }

    [Fact]
    public void NoGyroscopeNoTurn()
    {
        var go = new GameObject("sky");
        var r = go.AddComponent<RotateByGyro>();
        mLoop.Tick(Dt);
        Assert.False(r.enabled);
        Assert.Equal(Quaternion.Identity, go.transform.localRotation);
    }

    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Wraps a difference into -180 up to but excluding 180, so -3 and 357 compare as equal:
        /// -360 becomes 0.
        /// </summary>
        private static float W(float a) => (a % 360f + 540f) % 360f - 180f;
        public bool Equals(Vector3 a, Vector3 b) =>
            MathF.Abs(W(a.X - b.X)) < 1e-3f && MathF.Abs(W(a.Y - b.Y)) < 1e-3f && MathF.Abs(W(a.Z - b.Z)) < 1e-3f;
        /// <summary>
        /// Values within the tolerance must share a hash code, which a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
