using VeskCo.Osk.Setting;
using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Utils;

/// <summary>
/// Places the match camera every frame against its pivot (orbit, follow or look at) and runs timed,
/// eased interpolations of the camera's rotation and orbit distance. The camera modes decide; this only
/// executes. It owns the camera's vertical field of view.
/// </summary>
/// <remarks>Main thread, in the late update.</remarks>
public sealed class CameraController : LateBehaviour, IFarCamera
{
    /// <summary>The camera that renders the match; set when the scene is built.</summary>
    public Camera? FarCamera;

    /// <summary>The pivot that the camera target moves; set when the scene is built.</summary>
    public Transform? TargetObject;

    /// <summary>Normalised time to weight, for every timed interpolation.</summary>
    public EasingCurve InterpolationCurve = EasingCurve.Smooth;

    public Mode CameraMode { get; set; }

    /// <summary>The rotation is taken relative to the pivot's own.</summary>
    public bool RelativeRotation { get; set; }

    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    public Quaternion TargetRotation { get; private set; } = Quaternion.Identity;

    public Quaternion OriginalRotation { get; private set; } = Quaternion.Identity;

    public float CurrentRotationTime { get; private set; }

    public float RotationTime { get; private set; }

    public float Distance { get; private set; }

    public float TargetDistance { get; private set; }

    public float OriginalDistance { get; private set; }

    public float CurrentDistanceTime { get; private set; }

    public float DistanceTime { get; private set; }

    public Camera? Camera => FarCamera;

    Camera? IFarCamera.FarCamera => FarCamera;

    /// <summary>How far right of the pivot the orbit places its centre line, in metres; 0 orbits the pivot itself.</summary>
    public float ShoulderOffset { get; set; }

    /// <summary>
    /// Where the camera's centre line passes the pivot, as an offset from it, at the last placement: the
    /// shoulder offset in the orbit, zero in the other modes. Aim rays start there to follow the crosshair.
    /// </summary>
    public Vector3 CentreLineOffset { get; private set; }

    public float FieldOfView
    {
        get => FarCamera?.FieldOfView ?? 0f;
        set
        {
            if (FarCamera is not null)
                FarCamera.FieldOfView = value;
        }
    }

    /// <summary>Starts turning the camera to these Euler angles over the time; at 0 it turns at once.</summary>
    public void SetRotation(float x, float y, float z, float time)
    {
        Quaternion rotation = Rotations.Euler(x, y, z);
        OriginalRotation = Rotation;
        TargetRotation = rotation;
        CurrentRotationTime = 0f;
        RotationTime = time;
        if (time == 0f)
            Rotation = rotation;
    }

    /// <summary>Starts moving to this orbit distance over the time; at 0 it moves at once.</summary>
    public void SetDistance(float distance, float time)
    {
        OriginalDistance = Distance;
        TargetDistance = distance;
        CurrentDistanceTime = 0f;
        DistanceTime = time;
        if (time == 0f)
            Distance = distance;
    }

    protected override void Start() => ApplyShowDetailMeshes();

    /// <summary>Draws the map's detail meshes on the far camera, or not, by the graphics level.</summary>
    public void ApplyShowDetailMeshes()
    {
        if (FarCamera is not null)
            GraphicsSettings.ApplyShowDetailMeshes(FarCamera);
    }

    public override void UpdateLate() => Step(Time.DeltaTime);

    /// <summary>One frame: both interpolations, then the camera placed by the mode.</summary>
    public void Step(float deltaTime)
    {
        if (TargetObject is not { } pivot)
            return;
        if (CurrentRotationTime < RotationTime)
        {
            CurrentRotationTime += deltaTime;
            float weight = Math.Clamp(InterpolationCurve.Evaluate(CurrentRotationTime / RotationTime), 0f, 1f);
            Rotation = Quaternion.Normalize(Quaternion.Lerp(OriginalRotation, TargetRotation, weight));
        }
        else
            Rotation = TargetRotation;
        if (CurrentDistanceTime < DistanceTime)
        {
            CurrentDistanceTime += deltaTime;
            float weight = Math.Clamp(InterpolationCurve.Evaluate(CurrentDistanceTime / DistanceTime), 0f, 1f);
            Distance = OriginalDistance + (TargetDistance - OriginalDistance) * weight;
        }
        else
            Distance = TargetDistance;
        if (FarCamera is not { } camera)
            return;
        Transform view = camera.Transform;
        Quaternion r = RelativeRotation ? pivot.Rotation * Rotation : Rotation;
        switch (CameraMode)
        {
            case Mode.Orbit:
                // Beside the pivot, looking past it along the orbit's line, so the soldier never covers the aim point.
                Vector3 back = Vector3.Transform(-Vector3.UnitZ, r);
                CentreLineOffset = Vector3.Transform(Vector3.UnitX, r) * ShoulderOffset;
                view.Position = pivot.Position + CentreLineOffset + back * Distance;
                view.Rotation = Rotations.LookRotation(-back, Vector3.UnitY);
                break;
            case Mode.Follow:
                CentreLineOffset = Vector3.Zero;
                Vector3 euler = Rotations.ToEuler(r);
                view.Position = pivot.Position;
                view.Rotation = Rotations.Euler(euler.X, euler.Y, 0f);
                break;
            case Mode.LookAt:
                CentreLineOffset = Vector3.Zero;
                Quaternion look = Rotations.LookRotation(pivot.Position - view.Position, Vector3.UnitY);
                view.Rotation = Quaternion.Normalize(Quaternion.Lerp(view.Rotation, look, 0.1f));
                break;
        }
    }

    public override string ToString() => "CameraController";

    public enum Mode
    {
        None = 0,
        Orbit = 1,
        Follow = 2,
        LookAt = 3,
    }
}
