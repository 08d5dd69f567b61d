#if DEVELOPMENT_TOOLS
using System.Numerics;
using Ostrelan.Platform;

/// <summary>
/// Visible capsules over a soldier model's hit colliders, for the debug-colliders switch. They start hidden
/// and follow the soldier's visibility.
/// </summary>
public sealed class DebugPlayerColliders : Behaviour
{
    public List<SceneObject> allCapsules { get; } = new();

    public Renderer[] R { get; private set; } = [];

    protected override void Awake()
    {
        R = GetComponentsInChildren<Renderer>(includeInactive: true);
        PopulateColliders(Transform);
    }

    /// <summary>Children before their parents, so the innermost colliders come first.</summary>
    public void PopulateColliders(Transform transform)
    {
        foreach (Transform child in transform.Children.ToArray())
            PopulateColliders(child);
        AddCapsule(transform.SceneObject);
    }

    public void AddCapsule(SceneObject? obj)
    {
        if (obj?.GetComponent<CapsuleCollider>() is not { } collider)
            return;
        SceneObject capsule = Primitives.Create(PrimitiveType.Capsule, "DebugCapsule");
        if (capsule.GetComponent<Collider>() is { } own)
            DestroyImmediate(own);
        capsule.Transform.SetParent(obj.Transform, worldPositionStays: false);
        capsule.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        capsule.Transform.LocalScale = new Vector3(2f * collider.Radius, collider.Height / 2f, 2f * collider.Radius);
        capsule.Transform.LocalPosition = collider.Center;
        allCapsules.Add(capsule);
        capsule.SetActive(false);
    }

    public void ShowColliders(bool show)
    {
        foreach (var capsule in allCapsules)
        {
            if (!capsule.IsDestroyed)
                capsule.SetActive(show);
        }
    }
}
#endif
