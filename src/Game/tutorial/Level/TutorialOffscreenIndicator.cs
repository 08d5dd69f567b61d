using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Core;
using VeskCo.Osk.Context;
using VeskCo.Utils;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// Shows a left or right arrow at the screen edge while the tutorial's current target lies outside the camera's
/// horizontal view. One per process while the tutorial runs; outside it, or as a second copy, it removes itself.
/// </summary>
public sealed class TutorialOffscreenIndicator : StandardBehaviour
{
    private sealed class State
    {
        public TutorialOffscreenIndicator? Instance;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>The active indicator, or null.</summary>
    public static TutorialOffscreenIndicator? Instance => S.Instance is { } i && i ? i : null;

    /// <summary>What the arrows point at; none hides both.</summary>
    public SceneObject? target { get; set; }

    public SceneObject? leftArrow;

    public SceneObject? rightArrow;

    /// <summary>Half the camera's horizontal field of view, in degrees.</summary>
    public float maxAngle;

    /// <summary>The camera the angles are measured from.</summary>
    public Camera? nearCamera;

    private bool _started;

    public void SetTarget(SceneObject? newTarget) => target = newTarget;

    public void RemoveTarget() => target = null;

    /// <summary>Half the horizontal field of view of <paramref name="camera"/>, in degrees, from its vertical one and its aspect.</summary>
    public static float GetHalfHoizontalFOV(Camera camera) => GetHalfHoizontalFOV(camera.FieldOfView, camera.Aspect);

    public static float GetHalfHoizontalFOV(float verticalFieldOfView, float aspect) =>
        MathF.Atan(aspect * MathF.Tan(verticalFieldOfView * MathF.PI / 180f * 0.5f)) * 180f / MathF.PI;

    /// <summary>Scoping and dying change the field of view; turning the third-person camera into panning does not.</summary>
    public void OnChangeMode(CameraModeController controller, CameraMode oldMode, CameraMode newMode)
    {
        if ((oldMode == CameraMode.ThirdPerson && newMode == CameraMode.Panning) || (oldMode == CameraMode.Panning && newMode == CameraMode.ThirdPerson))
            return;
        if (nearCamera is { } camera && camera)
            maxAngle = GetHalfHoizontalFOV(camera);
    }

    public void SetArrows(bool left, bool right)
    {
        leftArrow?.SetActive(left);
        rightArrow?.SetActive(right);
    }

    /// <summary>
    /// The yaw, 0 to 360 degrees, of the turn from <paramref name="forward"/> onto <paramref name="toTarget"/>: small
    /// to the right, near 360 to the left, 180 straight behind.
    /// </summary>
    public static float YawTowards(Vector3 forward, Vector3 toTarget, Vector3 up)
    {
        var turn = FromToRotation(forward, toTarget, up);
        float yaw = Rotations.ToEuler(turn).Y % 360f;
        return yaw < 0f ? yaw + 360f : yaw;
    }

    /// <summary>Which arrows show for a target at <paramref name="yaw"/> with half the view <paramref name="halfAngle"/>.</summary>
    public static (bool Left, bool Right) ArrowsFor(float yaw, float halfAngle)
    {
        if (!(halfAngle < yaw && yaw < 360f - halfAngle))
            return (false, false);
        return yaw < 180f ? (false, true) : (true, false);
    }

    protected override void Start()
    {
        _started = true;
        if (!PersistentData.RunningTutorial || (Instance is { } other && other != this))
        {
            Destroy(SceneObject);
            return;
        }

        S.Instance = this;
        FindCamera();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        CameraModeController.OnChangeMode += OnChangeMode;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CameraModeController.OnChangeMode -= OnChangeMode;
    }

    protected override void OnDestroy()
    {
        CameraModeController.OnChangeMode -= OnChangeMode;
        if (ReferenceEquals(S.Instance, this))
            S.Instance = null;
    }

    public override void UpdateStandard()
    {
        if (!_started || !ReferenceEquals(S.Instance, this))
            return;
        // The match's camera rig may come after the overlay.
        if (nearCamera is null || !nearCamera)
            FindCamera();
        if (target is not { } t || !t || !t.ActiveSelf || nearCamera is not { } camera || !camera)
        {
            SetArrows(false, false);
            return;
        }

        var cameraTransform = camera.Transform;
        float yaw = YawTowards(cameraTransform.Forward, t.Transform.Position - cameraTransform.Position, cameraTransform.Up);
        var (left, right) = ArrowsFor(yaw, maxAngle);
        SetArrows(left, right);
    }

    private void FindCamera()
    {
        if (SceneObjectContext.Singleton.GetInstance<CameraController>()?.Camera is { } camera && camera)
        {
            nearCamera = camera;
            maxAngle = GetHalfHoizontalFOV(camera);
        }
    }

    // Opposite directions have no single shortest turn: the turn about the camera's up axis is taken.
    private static Quaternion FromToRotation(Vector3 from, Vector3 to, Vector3 up)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot > 0.999999f)
            return Quaternion.Identity;
        if (dot < -0.999999f)
            return Quaternion.CreateFromAxisAngle(up.LengthSquared() > 1e-12f ? Vector3.Normalize(up) : Vector3.UnitY, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(a, b));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
