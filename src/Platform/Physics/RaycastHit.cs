using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// One result of a ray, sphere or capsule cast. The default value means "nothing hit" (no collider).
/// On a mesh collider <see cref="TriangleIndex"/>, <see cref="BarycentricCoordinate"/> and
/// <see cref="TextureCoord"/> describe the struck triangle; elsewhere the index is -1.
/// </summary>
public struct RaycastHit
{
    private Collider? _collider;

    /// <summary>The struck point in world space (zero for a sweep that starts inside the collider).</summary>
    public Vector3 Point { get; set; }

    /// <summary>The surface normal at the point, facing the caster.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>Distance from the origin along the direction to the hit (0 for a sweep that starts inside).</summary>
    public float Distance { get; set; }

    public Collider? Collider
    {
        readonly get => _collider;
        set => _collider = value;
    }

    public readonly SceneObject? SceneObject => _collider?.SceneObject;

    public readonly Transform? Transform => _collider?.Transform;

    /// <summary>The rigid body the struck collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => _collider?.AttachedRigidbody;

    /// <summary>Index of the struck triangle in the mesh's triangle list, or -1.</summary>
    public int TriangleIndex { get; set; }

    /// <summary>Weights of the struck triangle's three corners at the point.</summary>
    public Vector3 BarycentricCoordinate { get; set; }

    /// <summary>The mesh's first texture coordinate at the point; zero when the collider has none.</summary>
    public Vector2 TextureCoord { get; set; }

    public override readonly string ToString() =>
        _collider is null ? "RaycastHit(none)" : $"RaycastHit({_collider.Name}, point {Point}, distance {Distance})";
}
