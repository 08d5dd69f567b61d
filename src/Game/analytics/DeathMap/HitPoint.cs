#if DEVELOPMENT_TOOLS
using System.Numerics;
using Ostrelan.Platform;

/// <summary>
/// One hit on the death map: the hit marker, and with a selection around it the shooter's marker and the
/// line between them (one line shared by every marker). Development builds only.
/// </summary>
public sealed class HitPoint : Behaviour
{
    public Camera? Camera { get; private set; }

    public bool selected { get; private set; }

    public SceneObject? hitPoint { get; private set; }

    public SceneObject? shootPoint { get; private set; }

    public LineRenderer? trajectory { get; private set; }

    protected override void Awake()
    {
        hitPoint = Transform.Find("HitPosition")?.SceneObject;
        shootPoint = Transform.Find("ShootPosition")?.SceneObject;
        trajectory = SceneObject.FindObjectOfType<LineRenderer>();
        AnalyticsMenu.OnSwitchHitToogle += ManageTooggleSwitch;
    }

    protected override void OnDestroy() => AnalyticsMenu.OnSwitchHitToogle -= ManageTooggleSwitch;

    public void AttachCamera(Camera camera) => Camera = camera;

    // After the camera has normalised the selection on the release.
    protected override void LateUpdate()
    {
        if (!Input.GetMouseButtonUp(0) || !AnalyticsMenu.ACTIVE_HIT)
            return;
        var area = DeathMapCameraControl.selection;
        if (area.Width == 0f)
        {
            ResetPoint();
            return;
        }
        if (Camera is null)
            return;
        Vector3 screen = Camera.WorldToScreenPoint(Transform.Position);
        var point = new Vector2(screen.X, DeathMapCameraControl.InvertMouseY(screen.Y));
        bool inside = point.X >= area.X && point.X <= area.X + area.Width && point.Y >= area.Y && point.Y <= area.Y + area.Height;
        selected = inside;
        if (inside)
            SelectPoint();
        else
            UnSelectPoint();
    }

    public void ResetPoint()
    {
        hitPoint?.SetActive(true);
        shootPoint?.SetActive(false);
        if (trajectory is not null)
            trajectory.Enabled = false;
    }

    public void SelectPoint()
    {
        hitPoint?.SetActive(true);
        shootPoint?.SetActive(true);
        DisplayLineRenderer();
    }

    public void UnSelectPoint()
    {
        hitPoint?.SetActive(false);
        shootPoint?.SetActive(false);
        if (trajectory is not null)
            trajectory.Enabled = false;
    }

    public void DisplayLineRenderer()
    {
        if (trajectory is null || hitPoint is null || shootPoint is null)
            return;
        trajectory.Enabled = true;
        trajectory.PositionCount = 2;
        trajectory.SetPosition(0, shootPoint.Transform.Position);
        trajectory.SetPosition(1, hitPoint.Transform.Position);
        trajectory.SceneObject.SetActive(true);
    }

    public void ManageTooggleSwitch(bool on)
    {
        if (on)
            SelectPoint();
        else
            UnSelectPoint();
    }
}
#endif
