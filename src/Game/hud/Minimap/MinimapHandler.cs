using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// The minimap widget: a top-down picture of the map that its orthographic camera renders for ten frames when
/// the widget is enabled (then the camera is switched off and the picture keeps the last image), and the icons
/// placed through that same camera, so picture and icons agree. Icons are drawn by layers, each a marker child:
/// death marks, zones, the local team, enemies, spy-plane marks. A tap maximises it onto the screen stack; a
/// second tap, a tap on the backdrop or the back key restores it to the place its control element stores.
/// </summary>
public sealed class MinimapHandler : Behaviour
{
    public static readonly Vector3 InitialCameraRotation = new(90f, 0f, 0f);
    public static readonly Vector2 MaximizedMapSize = new(1200f, 1200f);
    public const float DefaultCameraHigh = 150f;
    public const int SnapshotFrames = 10;

    private float _minimapCameraHigh = DefaultCameraHigh;
    private Vector2 _initialMapSize;
    private int _initialSiblingIndex;
    private Camera? _minimapCamera;
    private bool _maximized;
    private RectTransform? _rectTransform;
    private bool _listening;
    private bool _reportedNoMap;
    private Coroutine? _snapshot;
    private bool _enabledWithoutCamera;

    /// <summary>The widget's entry in the control layout: the player moves and scales the minimap like any control.</summary>
    public ControlElement? ControlElement;

    /// <summary>A backdrop shown only while maximised.</summary>
    public SceneObject? Background;

    /// <summary>The screen registration, enabled only while maximised.</summary>
    public UIScreen? UIScreenControl;

    /// <summary>The picture and the icons: shown (scale 1) once the map has given the camera its place.</summary>
    public RectTransform Content = null!;

    public RawImage? Picture;

    /// <summary>The five layer markers in drawing order: death marks, zones, team, enemies, spy-plane marks.</summary>
    public RectTransform[] Layers = [];

    public Camera? MinimapCamera => _minimapCamera;

    public bool Maximized => _maximized;

    public float CameraHigh => _minimapCameraHigh;

    /// <summary>The map picture has been placed and is showing.</summary>
    public bool Shown => Content is { } c && c.LocalScale.X > 0f;

    /// <summary>Frames the camera has rendered the picture since the widget was last enabled.</summary>
    public int SnapshotFramesDone { get; private set; }

    public RectTransform GetRectTransform() => _rectTransform ??= RectTransform.Of(SceneObject);

    /// <summary>Hands the widget its camera; the widget stays at scale 0 until the map places the camera.</summary>
    public void SetCamera(Camera camera)
    {
        _minimapCamera = camera;
        Content.LocalScale = Vector3.Zero;
        if (UIScreenControl is not null)
            UIScreenControl.Enabled = false;
    }

    // Built on a canvas that stays active, the widget was enabled before it had a camera: it takes its picture on
    // its first frame. (The match canvas is switched off before that and takes it when shown.)
    protected override void Start()
    {
        if (_enabledWithoutCamera)
            EnableMinimap();
    }

    /// <summary>The current draw position of layer marker 1 to 5.</summary>
    public int LayerIndex(int layer) => Layers[layer - 1].Transform.GetSiblingIndex();

    protected override void OnEnable()
    {
        EnableMinimap();
        if (!_listening)
        {
            GameManager.OnEndGame += OnEndGame;
            _listening = true;
        }
    }

    protected override void OnDisable()
    {
        StopListening();
        if (_snapshot is not null)
        {
            StopCoroutine(_snapshot);
            _snapshot = null;
        }
        if (_minimapCamera is { IsDestroyed: false } camera)
            camera.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        StopListening();
        if (_minimapCamera is { IsDestroyed: false } camera)
        {
            camera.TargetTexture?.Release();
            Destroy(camera.SceneObject);
        }
        _minimapCamera = null;
    }

    private void StopListening()
    {
        if (!_listening)
            return;
        GameManager.OnEndGame -= OnEndGame;
        _listening = false;
    }

    private void OnEndGame(GameManager manager) => Destroy(SceneObject);

    /// <summary>Places the camera from the map's parameters and renders the picture for ten frames; without them the widget stays invisible.</summary>
    public void EnableMinimap()
    {
        _enabledWithoutCamera = _minimapCamera is null;
        if (_minimapCamera is null || _minimapCamera.IsDestroyed)
            return;
        MapParameters? parameters = SceneObject.Find(MapParameters.ObjectName)?.GetComponent<MapParameters>();
        if (parameters is null || !(parameters.MinimapCameraSize > 0f) || !float.IsFinite(parameters.MinimapCameraSize))
        {
            if (!_reportedNoMap)
            {
                _reportedNoMap = true;
                PlatformLog.LogWarning(parameters is null
                    ? "The map has no \"" + MapParameters.ObjectName + "\": no minimap is shown"
                    : "The map's minimap camera size is " + parameters.MinimapCameraSize.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": no minimap is shown");
            }
            return;
        }
        _minimapCameraHigh = parameters.MinimapCameraSize;
        _minimapCamera.Transform.Position = parameters.MinimapCameraPosition;
        Content.LocalScale = Vector3.One;
        _minimapCamera.Orthographic = true;
        _minimapCamera.OrthographicSize = _minimapCameraHigh;
        _minimapCamera.Transform.Rotation = Rotations.Euler(InitialCameraRotation.X, InitialCameraRotation.Y, InitialCameraRotation.Z);
        _minimapCamera.SceneObject.SetActive(true);
        if (_snapshot is not null)
            StopCoroutine(_snapshot);
        _snapshot = StartCoroutine(SaveAndDisplay());
    }

    private IEnumerator SaveAndDisplay()
    {
        SnapshotFramesDone = 0;
        for (int i = 0; i < SnapshotFrames; i++)
        {
            yield return new WaitForEndOfFrame();
            SnapshotFramesDone++;
        }
        _snapshot = null;
        if (_minimapCamera is { IsDestroyed: false } camera)
            camera.SceneObject.SetActive(false);
        PlatformLog.Log("The minimap's picture is taken");
    }

    /// <summary>Points the icon at the target through the minimap camera, makes it a child of the picture at the draw position, and shows it.</summary>
    public void RegisterIcon(MinimapIcon icon, Transform target, int siblingIndex, bool enableImage)
    {
        IconSetup(icon, target);
        if (!ReferenceEquals(icon.Transform.Parent, Content.Transform))
            icon.Transform.SetParent(Content.Transform, worldPositionStays: false);
        icon.Transform.SetSiblingIndex(siblingIndex);
        icon.SceneObject.SetActive(true);
        if (enableImage)
            icon.EnableImage();
    }

    public void IconSetup(MinimapIcon icon, Transform target)
    {
        IconMinimapCameraSetup(icon);
        icon.SetTarget(target);
    }

    public void IconMinimapCameraSetup(MinimapIcon icon) => icon.SetCamera(_minimapCamera);

    /// <summary>Maximises the widget over the middle of the screen, or restores it.</summary>
    public void OpenClose()
    {
        RectTransform rect = GetRectTransform();
        if (!_maximized)
        {
            _initialMapSize = rect.SizeDelta;
            _initialSiblingIndex = Transform.GetSiblingIndex();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = MaximizedSize(rect.ParentRect?.Rect.Height ?? 0f);
            rect.LocalScale = Vector3.One;
            // Over the touch controls while it stands on the screen stack.
            Transform.SetAsLastSibling();
            if (UIScreenControl is not null)
                UIScreenControl.Enabled = true;
        }
        else
        {
            MinimiseMap();
        }
        _maximized = !_maximized;
        Background?.SetActive(_maximized);
    }

    public void MinimiseMap()
    {
        RectTransform rect = GetRectTransform();
        rect.SizeDelta = _initialMapSize;
        Transform.SetSiblingIndex(_initialSiblingIndex);
        ControlElement?.Render();
        if (UIScreenControl is not null)
            UIScreenControl.Enabled = false;
    }

    /// <summary>The maximised size: 1200 square, but never taller than the canvas, so the whole map shows on a wide screen.</summary>
    public static Vector2 MaximizedSize(float canvasHeight)
    {
        float side = canvasHeight > 0f ? MathF.Min(MaximizedMapSize.Y, canvasHeight * 0.94f) : MaximizedMapSize.Y;
        return new Vector2(side, side);
    }

    protected override void Update()
    {
        // No back-key handler runs in a match: the maximised map answers the key itself while it is the top screen.
        if (_maximized && Input.GetKeyUp(KeyCode.Escape) && AndroidButtonHandler.Instance is null
            && ReferenceEquals(ActiveScreens.CurrentScreen(), UIScreenControl))
            ActiveScreens.CloseScreen();
    }
}
