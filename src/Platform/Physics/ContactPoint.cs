using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// One point of a contact as seen by the collider that receives the event: <see cref="Normal"/> points from
/// <see cref="OtherCollider"/> towards <see cref="ThisCollider"/>, and <see cref="Separation"/> is the gap
/// between the two along it (negative while they interpenetrate).
/// </summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public float Separation { get; }

    public Collider ThisCollider { get; }

    public Collider OtherCollider { get; }
}
