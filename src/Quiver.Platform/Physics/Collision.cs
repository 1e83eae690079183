using System.Numerics;

namespace Quiver.Platform;

/// <summary>One point where two colliders touch; the normal points from the other collider towards this one.</summary>
public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public Collider? thisCollider;
    public Collider? otherCollider;
}

/// <summary>
/// What a contact entry tells the receiving object. The instance is reused for the next entry:
/// copy out what you need instead of keeping it.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] mContacts = new ContactPoint[4];

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>This body's velocity minus the other's just before they met.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    public int contactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index), $"there are {contactCount} contacts");
        return mContacts[index];
    }

    /// <summary>A copy of the contact points.</summary>
    public ContactPoint[] contacts => mContacts.AsSpan(0, contactCount).ToArray();

    internal void SetContact(int index, in ContactPoint c) => mContacts[index] = c;
}
