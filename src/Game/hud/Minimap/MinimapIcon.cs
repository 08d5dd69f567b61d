using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// One minimap icon that follows one world object: its rectangle's anchors sit at the object's place in the
/// minimap camera's view, so the icon lands on the picture where the object stands; it may turn with the object.
/// Renders on even frames unless <see cref="UpdateEveryFrame"/>; a hidden icon is not moved.
/// </summary>
public class MinimapIcon : LateBehaviour
{
    /// <summary>Turn with the target's heading; off keeps the icon upright.</summary>
    public bool UpdateRotation;

    public bool UpdatePosition = true;

    /// <summary>Once set the icon no longer renders; it stays where it is.</summary>
    public bool StopUpdating;

    public bool UpdateEveryFrame;

    private Transform? _target;
    private RectTransform? _rectTransform;
    private Camera? _camera;
    private Image? _imgIcon;

    public Transform? Target => _target;

    public Camera? Camera => _camera;

    public Image? Image => _imgIcon;

    public RectTransform RectTransform => _rectTransform ??= RectTransform.Of(SceneObject);

    protected override void Awake()
    {
        _rectTransform = RectTransform.Of(SceneObject);
        _imgIcon = GetComponent<Image>();
        Init();
    }

    /// <summary>Called once at creation, after the image and rectangle are fetched.</summary>
    public virtual void Init()
    {
    }

    public void EnableImage()
    {
        if (_imgIcon is not null)
            _imgIcon.Enabled = true;
    }

    public void SetCamera(Camera? camera) => _camera = camera;

    public void SetTarget(Transform? target) => _target = target;

    public override void UpdateLate()
    {
        if (StopUpdating)
            return;
        if (UpdateEveryFrame || Time.FrameCount % 2 == 0)
            Render();
    }

    public void Render()
    {
        if (_target is null || _target.IsDestroyed)
        {
            if (_imgIcon is not null)
                _imgIcon.Enabled = false;
            return;
        }
        if (_camera is null || _imgIcon is not { Enabled: true })
            return;
        UpdateIconPosition();
        UpdateIconRotation();
    }

    public void UpdateIconPosition()
    {
        if (!UpdatePosition || _camera is null || _target is null || _target.IsDestroyed)
            return;
        Place(RectTransform, _camera, _target.Position);
    }

    public void UpdateIconRotation()
    {
        if (!UpdateRotation || _camera is null || _target is null || _target.IsDestroyed)
        {
            RectTransform.LocalEulerAngles = Vector3.Zero;
            return;
        }
        RectTransform.LocalEulerAngles = new Vector3(0f, 0f, IconTurn(_target.EulerAngles.Y, _camera.Transform.EulerAngles.Y));
    }

    /// <summary>The icon's turn about the view axis for a heading: clockwise on the picture as the object turns clockwise seen from above.</summary>
    public static float IconTurn(float targetYaw, float cameraYaw) => -(targetYaw - cameraYaw);

    /// <summary>Puts both anchors of the rectangle at the point's place in the camera's view (0,0 bottom left, 1,1 top right); nothing is clamped.</summary>
    public static void Place(RectTransform rect, Camera camera, Vector3 world)
    {
        Vector3 v = camera.WorldToViewportPoint(world);
        var anchor = new Vector2(v.X, v.Y);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
    }
}
