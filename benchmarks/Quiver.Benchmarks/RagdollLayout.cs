using System.Numerics;

namespace Quiver.Benchmarks;

internal enum PartShape { Box, Sphere, CapsuleX, CapsuleY }

/// <summary>
/// One ragdoll part: its offset from the torso, shape (box size, or radius and height), mass, the parent
/// it hangs on and the socket in its own frame. Parts start unrotated.
/// </summary>
internal readonly record struct RagdollPart(string Name, int Parent, Vector3 Offset, PartShape Shape, Vector3 Size, float Mass, Vector3 Anchor);

/// <summary>The ten-body ragdoll both physics benchmarks build: torso, head, arms in two parts, legs in two parts.</summary>
internal static class RagdollLayout
{
    public const int Ragdolls = 60;
    public const float FixedStep = 0.02f;

    public static readonly RagdollPart[] Parts =
    {
        new("Torso", -1, Vector3.Zero, PartShape.Box, new Vector3(0.4f, 0.6f, 0.25f), 6f, Vector3.Zero),
        new("Head", 0, new Vector3(0f, 0.45f, 0f), PartShape.Sphere, new Vector3(0.12f, 0f, 0f), 1.5f, new Vector3(0f, -0.14f, 0f)),
        new("UpperArmL", 0, new Vector3(-0.37f, 0.22f, 0f), PartShape.CapsuleX, new Vector3(0.06f, 0.32f, 0f), 1.2f, new Vector3(0.16f, 0f, 0f)),
        new("ForearmL", 2, new Vector3(-0.69f, 0.22f, 0f), PartShape.CapsuleX, new Vector3(0.05f, 0.3f, 0f), 0.8f, new Vector3(0.16f, 0f, 0f)),
        new("UpperArmR", 0, new Vector3(0.37f, 0.22f, 0f), PartShape.CapsuleX, new Vector3(0.06f, 0.32f, 0f), 1.2f, new Vector3(-0.16f, 0f, 0f)),
        new("ForearmR", 4, new Vector3(0.69f, 0.22f, 0f), PartShape.CapsuleX, new Vector3(0.05f, 0.3f, 0f), 0.8f, new Vector3(-0.16f, 0f, 0f)),
        new("ThighL", 0, new Vector3(-0.11f, -0.55f, 0f), PartShape.CapsuleY, new Vector3(0.08f, 0.46f, 0f), 2.5f, new Vector3(0f, 0.24f, 0f)),
        new("ShinL", 6, new Vector3(-0.11f, -1.02f, 0f), PartShape.CapsuleY, new Vector3(0.07f, 0.44f, 0f), 1.8f, new Vector3(0f, 0.23f, 0f)),
        new("ThighR", 0, new Vector3(0.11f, -0.55f, 0f), PartShape.CapsuleY, new Vector3(0.08f, 0.46f, 0f), 2.5f, new Vector3(0f, 0.24f, 0f)),
        new("ShinR", 8, new Vector3(0.11f, -1.02f, 0f), PartShape.CapsuleY, new Vector3(0.07f, 0.44f, 0f), 1.8f, new Vector3(0f, 0.23f, 0f)),
    };

    /// <summary>Twist about the bone, swing limits and the twist range, in degrees.</summary>
    public static Vector3 TwistAxis(in RagdollPart p) => p.Shape == PartShape.CapsuleX ? Vector3.UnitX : Vector3.UnitY;
    public static Vector3 SwingAxis(in RagdollPart p) => p.Shape == PartShape.CapsuleX ? Vector3.UnitY : Vector3.UnitX;
    public const float Swing1 = 40f, Swing2 = 30f, LowTwist = -20f, HighTwist = 40f;

    /// <summary>Where ragdoll <paramref name="i"/> starts: a 10 x 6 grid, torsos 1.6 m up.</summary>
    public static Vector3 Origin(int i) => new((i % 10) * 2.5f - 11f, 1.6f + (i % 3) * 0.3f, (i / 10) * 2.5f - 6f);

    /// <summary>A small seeded tumble so the ragdolls do not fall straight.</summary>
    public static Vector3 Spin(int i) => new(((i * 7) % 5 - 2) * 0.6f, ((i * 3) % 5 - 2) * 0.4f, ((i * 11) % 5 - 2) * 0.6f);
}
