using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>The device's gyroscope, where it has one.</summary>
public interface IGyroscope
{
    bool enabled { get; set; }
    float updateInterval { get; set; }
    Vector3 rotationRateUnbiased { get; }
}

/// <summary>Turns the object by the gyroscope's rate within per-axis limits; designers place it on scene objects.</summary>
[TemplateComponent]
public sealed class RotateByGyro : Component
{
    /// <summary>The current game's gyroscope; null on devices without one (the desktop), which turns the component off.</summary>
    public static IGyroscope? gyroscope { get => GameRoot.Current.Own<Device>().gyroscope; set => GameRoot.Current.Own<Device>().gyroscope = value; }

    private sealed class Device
    {
        public IGyroscope? gyroscope;
    }

    public Vector3 gyroRotationToMe = new(-1f, -1f, 0f);

    /// <summary>Largest accumulated turn per axis in degrees; 0 or less means no limit.</summary>
    public Vector3 maxChangeRotation = new(10f, 10f, 0f);

    private bool isGyroEnabledBefore;
    private Transform? tt;
    private Vector3 deltaRotation;

    /// <summary>A gyroscope attitude in the engine's convention.</summary>
    public static Quaternion ConvertRotation(Quaternion q) => new(q.X, q.Y, -q.Z, -q.W);

    protected override void Start()
    {
        var gyro = gyroscope;
        if (gyro is null)
        {
            enabled = false;
            return;
        }
        isGyroEnabledBefore = gyro.enabled;
        gyro.enabled = true;
        gyro.updateInterval = 0.1f;
        tt = transform;
        deltaRotation = Vector3.Zero;
    }

    protected override void Update()
    {
        var gyro = gyroscope;
        if (gyro is null || tt is null) return;
        var r = gyro.rotationRateUnbiased;
        var old = deltaRotation;
        deltaRotation = new Vector3(
            Step(r.X, gyroRotationToMe.X, old.X, maxChangeRotation.X),
            Step(r.Y, gyroRotationToMe.Y, old.Y, maxChangeRotation.Y),
            Step(r.Z, gyroRotationToMe.Z, old.Z, maxChangeRotation.Z));
        tt.localEulerAngles += deltaRotation - old;
    }

    /// <summary>The axis's new accumulated turn; a step past the limit is dropped whole.</summary>
    private static float Step(float rate, float factor, float current, float limit)
    {
        float candidate = rate * factor + current;
        return limit <= 0f || MathF.Abs(candidate) <= limit ? candidate : current;
    }

    protected override void OnDestroy()
    {
        if (gyroscope is { } gyro && tt is not null) gyro.enabled = isGyroEnabledBefore;
    }
}
