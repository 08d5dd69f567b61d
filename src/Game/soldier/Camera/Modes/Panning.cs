using System.Numerics;
using Ostrelan.Platform;

namespace Tavrin.Rezava.Camera.Modes;

/// <summary>Free look around the soldier in world yaw while the player drags the panning area.</summary>
public class Panning : ThirdPerson
{
    public Panning(CameraModeController owner)
        : base(owner) => PanInput.OnPan += OnPan;

    /// <summary>Pitch, clamped to ±50 degrees.</summary>
    public float PanX { get; private set; }

    /// <summary>Yaw, unlimited.</summary>
    public float PanY { get; private set; }

    private void OnPan(float dx, float dy)
    {
        PanY += dx;
        PanX = Math.Clamp(Normalise(PanX - dy), -50f, 50f);
    }

    /// <summary>Folds an angle into −180..180.</summary>
    public static float Normalise(float angle)
    {
        angle %= 360f;
        if (angle > 180f)
            angle -= 360f;
        else if (angle < -180f)
            angle += 360f;
        return angle;
    }

    public override void Enter(CameraMode previousMode)
    {
        base.Enter(previousMode);
        if (Camera is not { TargetObject: { } pivot, Camera: { } camera } rig)
            return;
        rig.RelativeRotation = false;
        PanY = Rotations.ToEuler(camera.Transform.Rotation).Y;
        PanX = Rotations.ToEuler(pivot.Rotation).X;
        rig.SetRotation(PanX, PanY, 0f, 0f);
        UpdateDistance();
    }

    public override void Exit(CameraMode nextMode)
    {
        base.Exit(nextMode);
        if (Camera is not { TargetObject: { } pivot, Camera: { } camera } rig)
            return;
        rig.RelativeRotation = true;
        // The camera stays where it is, now relative to the soldier's back; the next mode swings it home.
        Vector3 back = -pivot.Forward;
        Vector3 toCamera = camera.Transform.Position - pivot.Position;
        float yaw = SignedAngle(back, toCamera, Vector3.UnitY);
        rig.SetRotation(PanX, yaw, 0f, 0f);
        UpdateDistance();
    }

    public override CameraMode Update()
    {
        if (IsGameFinish)
            return CameraMode.End;
        if (IsTargetDead)
            return CameraMode.Dead;
        if (IsTargetScoped)
            return CameraMode.FirstPerson;
        if (!IsPanning)
            return CameraMode.ThirdPerson;
        Follow();
        return CameraMode.None;
    }

    /// <summary>The view trails the finger with a short ease.</summary>
    protected void Follow()
    {
        Camera?.SetRotation(PanX, PanY, 0f, 0.2f);
        UpdateDistance();
    }

    public override bool CanTransitionFrom(CameraMode mode) => mode == CameraMode.ThirdPerson;

    private static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis) =>
        MathF.Atan2(Vector3.Dot(axis, Vector3.Cross(from, to)), Vector3.Dot(from, to)) * (180f / MathF.PI);

    public override void OnDestroy()
    {
        base.OnDestroy();
        PanInput.OnPan -= OnPan;
    }
}
