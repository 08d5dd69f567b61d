using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// A contact between two colliders, handed to <c>OnCollisionEnter</c>, <c>OnCollisionStay</c> and
/// <c>OnCollisionExit</c> of the behaviours on the receiving collider's object and on its rigid body's object.
/// The physics system reuses the instance every step: read it during the callback and copy what must be kept.
/// An exit carries no contact points.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> ContactList = new(4);

    internal Collision(Collider thisCollider, Collider other)
    {
        ThisCollider = thisCollider;
        Collider = other;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The collider of the receiving side.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider's scene object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of the other side relative to the receiving side at the end of the step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount => ContactList.Count;

    public IReadOnlyList<ContactPoint> Contacts => ContactList;

    public ContactPoint GetContact(int index) => ContactList[index];

    /// <summary>Copies the contact points into <paramref name="buffer"/> and returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(buffer.Length, ContactList.Count);
        ContactList.CopyTo(0, buffer, 0, n);
        return n;
    }

    public int GetContacts(List<ContactPoint> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(ContactList);
        return into.Count;
    }
}
