using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Context;
using VeskCo.Osk.Setting;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// Watches the camera in the look-around stages: draws the eye over the look target while it is in front of the
/// camera, raises the stage's key once the player has looked straight at it for long enough, then flashes the
/// impact icon over it. Disabling the component stops a running check without raising.
/// </summary>
public sealed class TutorialLookCheck : Behaviour
{
    /// <summary>Degrees between the view and the target within which the player looks at it.</summary>
    public const float MarginOfError = 10f;

    /// <summary>Metres above the target's origin at which the icons are drawn.</summary>
    public const float OFFSET = 0.7f;

    /// <summary>Seconds a check lasts at the least, and the impact icon's flash.</summary>
    public const float HoldTime = 0.5f;

    public const string NoReferencesLog = "The tutorial map has no \"Map Parameters\" with TutorialReferences: the look check cannot start";

    public SceneObject? Eye;

    public SceneObject? Impact;

    public Camera? Camera;

    public SceneObject? Left;

    public SceneObject? Right;

    private bool _missingLogged;

    /// <summary>Takes the camera rig's camera and the map's two look targets; the references holder is the scene's when none is given.</summary>
    public void Init(ReferencesScript? refs = null)
    {
        _ = refs ?? SceneObjectContext.Singleton.GetInstance<ReferencesScript>();
        Camera = FindCamera();
        var parameters = SceneObject.Find(TutorialReferences.MapParametersName);
        var references = parameters?.GetComponent<TutorialReferences>();
        Left = references?.LeftTarget;
        Right = references?.RightTarget;
        if (references is null)
            LogMissing();
    }

    public SceneObject? CheckLeft(TutorialStageKey stageKey)
    {
        RunCheck(stageKey, Left);
        return Left;
    }

    public SceneObject? CheckRight(TutorialStageKey stageKey)
    {
        RunCheck(stageKey, Right);
        return Right;
    }

    /// <summary>Starts a check on <paramref name="target"/>; without a target it logs once and nothing is raised.</summary>
    public void RunCheck(TutorialStageKey stageKey, SceneObject? target)
    {
        if (target is null || !target)
        {
            LogMissing();
            return;
        }

        StartCoroutine(CheckLookDirection(stageKey, target));
    }

    /// <summary>The target's screen position, <see cref="OFFSET"/> above its origin, in the overlay's scale.</summary>
    public Vector3 GetTargetScreenPos(SceneObject target)
    {
        if (Camera is not { } camera || !camera)
            return Vector3.Zero;
        Vector3 screen = camera.WorldToScreenPoint(target.Transform.Position + Vector3.UnitY * OFFSET);
        return screen * ScreenResolutionScaler.GetCachedInverseDeviceScaler();
    }

    /// <summary>The eye shows while the target is in front of the camera.</summary>
    public void ShowEye(float angle) => Eye?.SetActive(angle < 90f);

    /// <summary>Degrees between the camera's view and the direction to <paramref name="target"/>.</summary>
    public static float AngleTo(Transform camera, Vector3 target)
    {
        var to = target - camera.Position;
        if (to.LengthSquared() < 1e-12f)
            return 0f;
        float cos = Vector3.Dot(Vector3.Normalize(camera.Forward), Vector3.Normalize(to));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * Rotations.Rad2Deg;
    }

    public IEnumerator CheckLookDirection(TutorialStageKey stageKey, SceneObject target)
    {
        while (Camera is null || !Camera)
        {
            Camera = FindCamera();
            if (Camera is null)
                yield return null;
        }

        float start = Time.GameTime;
        float angle = MarginOfError + 1f;
        while (true)
        {
            if (!target)
                yield break;
            Place(Eye, target);
            angle = AngleTo(Camera.Transform, target.Transform.Position);
            ShowEye(angle);
            yield return null;
            if (angle <= MarginOfError && Time.GameTime - start >= HoldTime)
                break;
        }

        Eye?.SetActive(false);
        TutorialEvent.Instance.Raise(stageKey);
        Impact?.SetActive(true);
        float shown = Time.GameTime;
        while (Time.GameTime - shown < HoldTime && target)
        {
            Place(Impact, target);
            yield return null;
        }

        Impact?.SetActive(false);
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        Eye?.SetActive(false);
        Impact?.SetActive(false);
    }

    private void Place(SceneObject? icon, SceneObject target)
    {
        if (icon is null || !icon)
            return;
        Vector3 screen = GetTargetScreenPos(target);
        if (icon.GetComponent<RectTransform>() is { } rect)
            rect.Position = new Vector2(screen.X, screen.Y);
        else
            icon.Transform.Position = screen;
    }

    private void LogMissing()
    {
        if (_missingLogged)
            return;
        _missingLogged = true;
        PlatformLog.LogError(NoReferencesLog, SceneObject);
    }

    private static Camera? FindCamera() =>
        SceneObjectContext.Singleton.GetInstance<CameraController>()?.Camera is { } camera && camera ? camera : null;
}
