using System.Numerics;
using Quiver.Platform;

namespace Quiver.Benchmarks;

/// <summary>
/// The benchmark field: 150 figures of six parts (torso box, head sphere, four capsule limbs) in a grid,
/// limbs swinging with time. Both benchmark sides take their poses from here.
/// </summary>
public static class FigureField
{
    public const int Figures = 150;
    public const int Columns = 15;
    public const float Spacing = 1.6f;

    public static Vector3 FigurePosition(int i) =>
        new((i % Columns - (Columns - 1) * 0.5f) * Spacing, 0f, (i / Columns) * Spacing + 4f);

    /// <summary>Part offsets from the figure's root; limbs hang from their joint.</summary>
    public static readonly Vector3 TorsoAt = new(0f, 1.2f, 0f), HeadAt = new(0f, 1.85f, 0f);
    public static readonly Vector3[] LimbJoints = { new(-0.32f, 1.5f, 0f), new(0.32f, 1.5f, 0f), new(-0.13f, 0.8f, 0f), new(0.13f, 0.8f, 0f) };
    public static readonly Vector3 TorsoScale = new(0.5f, 0.7f, 0.3f), HeadScale = new(0.35f, 0.35f, 0.35f), LimbScale = new(0.16f, 0.35f, 0.16f);

    /// <summary>The swing of limb <paramref name="limb"/> of figure <paramref name="figure"/> at time <paramref name="t"/>, in degrees about x.</summary>
    public static float Swing(int figure, int limb, float t) => MathF.Sin(t * 5f + figure * 0.37f) * (limb % 2 == 0 ? 35f : -35f);

    /// <summary>A limb's local pose below its joint: rotated about the joint, hanging 0.35 down.</summary>
    public static Matrix4x4 LimbLocal(float degrees) =>
        Matrix4x4.CreateScale(LimbScale) * Matrix4x4.CreateTranslation(0f, -0.35f, 0f) *
        Matrix4x4.CreateRotationX(degrees * MathEx.Deg2Rad);

    /// <summary>The camera both sides look through: behind the field, looking along +z and down.</summary>
    public static readonly Vector3 CameraAt = new(0f, 9f, -12f), CameraTarget = new(0f, 0f, 12f);
}

/// <summary>Swings a limb of the renderer side's figures.</summary>
public sealed class LimbSwing : Component
{
    public int figure, limb;

    protected internal override void Update() =>
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, FigureField.Swing(figure, limb, Time.time) * MathEx.Deg2Rad);
}
