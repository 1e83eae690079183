using System.Numerics;

namespace Quiver.Platform;

/// <summary>Whether a query reports triggers: as <see cref="Physics.queriesHitTriggers"/> says, never, or always.</summary>
public enum QueryTriggerInteraction { UseGlobal = 0, Ignore = 1, Collide = 2 }

/// <summary>One ray hit: where, the surface normal there, how far along the ray and what was hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;
    /// <summary>Texture coordinates at the hit; box, sphere and capsule colliders have none, so zero.</summary>
    public Vector2 textureCoord;
    /// <summary>The mesh triangle hit; -1 for box, sphere and capsule colliders (0 in the empty hit).</summary>
    public int triangleIndex;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider?.transform;

    public override readonly string ToString() => $"hit {collider?.name} at {point} ({distance:0.###})";
}
