using System.Numerics;
using Ostrelan.Platform;

namespace VeskCo.Game.Character.Standalone;

/// <summary>
/// Shapes a simple body to the soldier's capsule every frame: its centre and size, lying along the forward
/// axis when the capsule does (prone), with the head at its top end.
/// </summary>
public sealed class StubPlayerModelRenderer : Behaviour
{
    public CapsuleCollider? CapsuleCollider;
    public Transform? HeadTransform;

    protected override void Awake() => CapsuleCollider ??= Transform.Parent?.SceneObject.GetComponent<CapsuleCollider>();

    protected override void LateUpdate()
    {
        if (CapsuleCollider is not { } capsule)
            return;
        float h = capsule.Height, r = capsule.Radius;
        bool lying = capsule.Direction == CapsuleDirection.Z;
        Transform.LocalPosition = capsule.Center;
        Transform.LocalScale = new Vector3(2f * r, h / 2f, 2f * r);
        Transform.LocalRotation = lying ? Rotations.Euler(90f, 0f, 0f) : Quaternion.Identity;
        if (HeadTransform is not null)
            HeadTransform.LocalPosition = capsule.Center + (lying ? Vector3.UnitZ : Vector3.UnitY) * (h / 2f - r);
    }
}
