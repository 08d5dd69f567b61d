using System.Numerics;
using Ostrelan.Platform;

namespace Tavrin.Rezava.Camera.Modes;

/// <summary>The orbit behind the watched soldier, pulled in against whatever stands between pivot and camera.</summary>
public class ThirdPerson : CameraModeBase
{
    /// <summary>The orbit distance with nothing in the way.</summary>
    public const float MaxDistance = 3.3f;
    public const float ProbeRadius = 0.3f;

    /// <summary>How far right of the soldier the orbit looks past him, with nothing in the way.</summary>
    public const float ShoulderOffset = 0.6f;

    private readonly RaycastHit[] _hits = new RaycastHit[128];

    public ThirdPerson(CameraModeController owner)
        : base(owner)
    {
        ReadMasks(null);
        GameManager.OnLoadGame += ReadMasks;
        UnscopedFieldOfView = FieldOfView.GetVerticalFoV(AspectRatio, 1f, FieldOfView.HorizontalFieldOfView);
        if (Camera is { } rig)
            rig.FieldOfView = UnscopedFieldOfView;
        PanInput.OnBeginPan += BeginPan;
        PanInput.OnEndPan += EndPan;
    }

    public int CollisionMask { get; set; }

    public bool IsActive { get; protected set; }

    public bool IsPanning { get; protected set; }

    public float UnscopedFieldOfView { get; }

    // The scene's reference record comes with the map, after the modes are built.
    private void ReadMasks(GameManager? manager)
    {
        var references = VeskCo.Osk.Context.SceneObjectContext.Singleton.GetInstance<ReferencesScript>();
        CollisionMask = references is { CameraCollisionMask: not 0 } ? references.CameraCollisionMask : Physics.DefaultRaycastLayers;
        if (references is { LevelCollisionMask: not 0 } && Target is { } target)
            target.CollisionMask = references.LevelCollisionMask;
    }

    private void BeginPan() => IsPanning = true;

    private void EndPan() => IsPanning = false;

    public override void Enter(CameraMode previousMode)
    {
        IsActive = true;
        if (Camera is not { } rig)
            return;
        rig.CameraMode = CameraController.Mode.Orbit;
        rig.RelativeRotation = true;
        rig.FieldOfView = UnscopedFieldOfView;
        rig.SetRotation(0f, 0f, 0f, 0.2f);
        UpdateDistance();
    }

    public override void Exit(CameraMode nextMode)
    {
        IsActive = false;
        // The other modes look from or at the pivot itself; the orbits set it again when they take over.
        if (Camera is { } rig)
            rig.ShoulderOffset = 0f;
    }

    public override CameraMode Update()
    {
        if (IsGameFinish)
            return CameraMode.End;
        if (IsTargetDead)
            return CameraMode.Dead;
        if (IsTargetScoped)
            return CameraMode.FirstPerson;
        if (IsPanning)
            return CameraMode.Panning;
        UpdateDistance();
        return CameraMode.None;
    }

    public override bool CanTransitionFrom(CameraMode mode) =>
        Among(mode, CameraMode.Overview, CameraMode.FirstPerson, CameraMode.Panning);

    /// <summary>
    /// Eases the orbit toward the free distance behind the shoulder point, which stands right of the pivot as
    /// far as a wall allows; the watched soldier's own colliders are ignored.
    /// </summary>
    protected void UpdateDistance()
    {
        if (Camera is not { TargetObject: { } pivot, Camera: { } camera } rig || Target is not { Target: not null } target)
            return;
        Vector3 p = pivot.Position;
        Transform? own = target.TargetTransform;
        // The camera looks along its own forward; before the first placement that may be anything: use the pivot's.
        Vector3 forward = camera.Transform.Forward;
        if ((camera.Transform.Position - p).LengthSquared() < 1e-8f || forward.LengthSquared() < 1e-8f)
            forward = pivot.Forward;
        Vector3 right = Vector3.Cross(Vector3.UnitY, forward);
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.Transform(Vector3.UnitX, pivot.Rotation);
        float shoulder = FreeShoulder(p, right, own);
        rig.ShoulderOffset = shoulder;
        rig.SetDistance(FreeDistance(p + right * shoulder, -Vector3.Normalize(forward), own), 0.1f);
    }

    /// <summary>The shoulder offset that keeps the probe's sphere clear of a wall at the soldier's right, by a margin.</summary>
    public float FreeShoulder(Vector3 pivot, Vector3 right, Transform? ownRoot) =>
        MathF.Max(0f, MathF.Min(ShoulderOffset, FreeDistance(pivot, right, ownRoot, ShoulderOffset + ProbeRadius + WallMargin) - ProbeRadius - WallMargin));

    private const float WallMargin = 0.05f;

    /// <summary>The distance from the pivot to the nearest hit along the direction, up to <see cref="MaxDistance"/>.</summary>
    public float FreeDistance(Vector3 pivot, Vector3 direction, Transform? ownRoot, float maxDistance = MaxDistance)
    {
        int count = Physics.SphereCastNonAlloc(pivot - ProbeRadius * direction, ProbeRadius, direction, _hits, maxDistance, CollisionMask);
        float best = maxDistance * maxDistance;
        for (int i = 0; i < count; i++)
        {
            Transform? hit = _hits[i].Transform;
            if (ownRoot is not null && hit is not null && (ReferenceEquals(hit, ownRoot) || ReferenceEquals(hit.Parent, ownRoot)))
                continue;
            best = MathF.Min(best, Vector3.DistanceSquared(_hits[i].Point, pivot));
        }
        return MathF.Sqrt(best);
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        GameManager.OnLoadGame -= ReadMasks;
        PanInput.OnBeginPan -= BeginPan;
        PanInput.OnEndPan -= EndPan;
    }
}
