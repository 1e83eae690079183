using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>Shared steps of the tools: the place ahead of the camera, range tests, shakes, the device buzz.</summary>
public static class ToolPlacement
{
    /// <summary>
    /// Puts <paramref name="t"/> on the ground <paramref name="distance"/> ahead of the main camera, facing along
    /// the camera's flat forward axis, and gives that axis (normalised); false, and nothing moved, without a
    /// main camera.
    /// </summary>
    public static bool PlaceAhead(Transform t, float distance, out Vector3 forward)
    {
        forward = Vector3.UnitZ;
        var cam = Camera.main;
        if (cam is null) return false;
        var ct = cam.transform;
        var f = ct.forward;
        f.Y = 0f;
        forward = BattleMath.Normalize(f);
        if (forward == Vector3.Zero) forward = Vector3.UnitZ;
        var p = ct.position + forward * distance;
        p.Y = 0f;
        t.position = p;
        t.rotation = MathEx.LookRotation(forward, Vector3.UnitY);
        return true;
    }

    /// <summary>The x-z range test of the ground tools.</summary>
    public static bool InRange(Vector3 a, Vector3 b, float radius) =>
        MathUtil.FastCheckInRange(a.X, a.Z, b.X, b.Z, radius, radius * radius);

    /// <summary>A static shake of the main camera from <paramref name="mag"/> to nothing.</summary>
    public static void ShakeCamera(float time, Vector3 mag, float frequency)
    {
        if (Camera.main is { } cam) ShakeUtil.Shake(cam.gameObject, time, mag, Vector3.Zero, frequency, true);
    }

    /// <summary>Buzzes the device once through the game's vibration when the option allows it (the desktop has no motor).</summary>
    public static void Vibrate()
    {
        if (GameSetting.instance.option.enableVibrate) GameRoot.Current.Services.Vibration.Vibrate();
    }

    /// <summary>A uniform point of a region given as (x min, z min, x max, z max).</summary>
    public static Vector3 InRegion(Vector4 region, float y) =>
        new(EngineRandom.Range(region.X, region.Z), y, EngineRandom.Range(region.Y, region.W));

    /// <summary>The mass of the projectile's own body; 0 for one without a body.</summary>
    public static float MassOf(ArrowDemo a) => a.Body?.mass ?? 0f;
}
