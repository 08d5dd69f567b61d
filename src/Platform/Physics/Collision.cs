using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// A contact between two colliders, handed to the <see cref="ICollisionListener"/> components on the receiving
/// collider's object and on its rigid body's object. The physics step reuses the instance every step: read it
/// during the call and copy what must be kept. An exit carries no contact points.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> ContactList = new(4);
    private readonly Vector3 _point;
    private readonly Vector3 _normal;

    /// <summary>A notice made by hand (tests, scripted contacts): one point and normal, no colliders.</summary>
    public Collision(SceneObject other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Other = other;
        _point = point;
        _normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    internal Collision(Collider thisCollider, Collider other)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Other = other.SceneObject;
    }

    /// <summary>The object touched: the other collider's scene object.</summary>
    public SceneObject Other { get; }

    /// <summary>The other collider (null on a notice made by hand).</summary>
    public Collider? Collider { get; }

    /// <summary>The collider of the receiving side (null on a notice made by hand).</summary>
    public Collider? ThisCollider { get; }

    public Transform Transform => Other.Transform;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The first contact point (or the point of a notice made by hand).</summary>
    public Vector3 Point => ContactList.Count > 0 ? ContactList[0].Point : _point;

    /// <summary>The first contact's normal, pointing away from <see cref="Other"/>.</summary>
    public Vector3 Normal => ContactList.Count > 0 ? ContactList[0].Normal : _normal;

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
