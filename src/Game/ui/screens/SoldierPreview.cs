using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Loading;
using VeskCo.Playfab.Service;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The player's soldier as a live model, drawn by a camera of its own into a render texture the size of the
/// window that menu screens show as an image. The model is the one the loading held under "player_preview", or
/// one loaded from the soldier's bundle; a drag turns it (the turn runs out frame by frame) and tilts its aim.
/// A loading match releases the texture and ends the preview. Main thread.
/// </summary>
public class SoldierPreview : View
{
    public const float PitchSpeed = 10f;
    public const float DefaultYRotationDegrees = 150f;
    public const float MaxTurnPerFrame = 30f;
    public const string HeldPreviewKey = "player_preview";
    public const string LayerName = "SoldierPreview";
    public const string ShownLog = "Soldier preview shows ";

    /// <summary>
    /// The sliding preview that stands the models in front of this camera, when the layout has one: a new soldier
    /// then slides in while the old one slides out, with its spinner; without it a model replaces the old at once.
    /// </summary>
    public UnitPreview? Slider;

    /// <summary>The camera rig, made once per preview; it holds a camera among its children.</summary>
    public Func<SceneObject> CameraRigTemplate = SoldierPreviewRig.Create;

    public Vector3 _defaultCameraPosition = new(0.465f, 0.842f, -3.45f);

    private PlayerPreviewIK? _currentUnit;
    private IUnitData? _currentUnitData;
    private Coroutine? _loadRoutine;
    private float _pitch;
    private Camera? _soldierCamera;
    private SceneObject? _cameraRig;
    private RenderTexture? _texture;
    private PlayerServiceCurrentCharacterIdChangedSignal? _currentCharacterIdChangedSignal;
    private IPlayerService? _playerService;
    private GameManagementGameLoadingSignal? _gameLoading;
    private AssetManager? _assetManager;
    private bool _listening;

    /// <summary>The turn rate now, in degrees a frame.</summary>
    public float Pitch => _pitch;

    public PlayerPreviewIK? CurrentUnit => Slider is not null ? Slider.CurrentUnit : _currentUnit;

    public IUnitData? CurrentUnitData => Slider is not null ? Slider.CurrentUnitData : _currentUnitData;

    public Camera? SoldierCamera => _soldierCamera;

    [Inject]
    public void Init([InjectOptional] PlayerServiceCurrentCharacterIdChangedSignal? currentCharacterIdChangedSignal, [InjectOptional] IPlayerService? playerService,
        [InjectOptional] GameManagementGameLoadingSignal? gameLoading, [InjectOptional] AssetManager? assetManager)
    {
        _currentCharacterIdChangedSignal = currentCharacterIdChangedSignal;
        _playerService = playerService;
        _assetManager = assetManager;
        if (_gameLoading is null && gameLoading is not null)
        {
            _gameLoading = gameLoading;
            _gameLoading.Listen(DestroyBeforeCombat);
        }
        if (IsActiveAndEnabled)
            Listen();
    }

    /// <summary>The layer the preview's models and camera keep to, named on first use.</summary>
    public static int PreviewLayer
    {
        get
        {
            int layer = LayerMask.NameToLayer(LayerName);
            if (layer >= 0)
                return layer;
            for (layer = LayerMask.LayerCount - 1; layer > 5; layer--)
            {
                if (LayerMask.LayerToName(layer).Length == 0)
                {
                    LayerMask.SetLayerName(layer, LayerName);
                    return layer;
                }
            }
            return 0;
        }
    }

    public override void Initialize()
    {
        base.Initialize();
        CreateCamera();
        PlayerCharacterData? character = _playerService?.GetCurrentCharacter();
        _currentUnitData = character?.Data;
        if (_currentUnitData is null)
            return;
        if (Slider is not null)
        {
            Slider.Layer = PreviewLayer;
            if (Slider.CurrentUnit is null)
                Slider.SetUpCurrentUnit();
            if (Slider.CurrentUnit is null)
                Show(_currentUnitData);
            return;
        }

        AssetManager? assets = Assets;
        if (assets is null || !assets.IsBundleLoaded(_currentUnitData.BundleName))
        {
            Show(_currentUnitData);
            return;
        }
        if (PersistentData.GetHeld(HeldPreviewKey, null, false) is not PlayerPreviewIK held)
        {
            // Nothing was held for the loaded bundle: the model loads on demand, as when the bundle is not loaded,
            // so the preview neither stays empty nor ignores a later call for this unit.
            Show(_currentUnitData);
            return;
        }
        _currentUnit = held;
        held.Transform.SetParent(Transform, true);
        held.Transform.Position = Vector3.Zero;
        SoldierPreviewModels.SetLayer(held.SceneObject, PreviewLayer);
        Tavrin.Util.CoroutineRunner.Run(UpdateObjectPosition());
    }

    private AssetManager? Assets => _assetManager is { IsDestroyed: false } assets ? assets : AssetManager.Instance;

    /// <summary>Shows the unit: ignored before initialisation and for the record already shown; otherwise the old model goes at once and the new one loads.</summary>
    public void ShowUnit(IUnitData? unit)
    {
        if (!IsInitialized || unit is null || ReferenceEquals(unit, CurrentUnitData))
            return;
        Show(unit);
    }

    private void Show(IUnitData unit)
    {
        if (Slider is not null)
        {
            // While the tab is being shown the slider may not be active yet: it takes the unit on the next frame.
            if (!SceneObject.ActiveInHierarchy || !Slider.IsActiveAndEnabled)
            {
                _pendingUnit = unit;
                return;
            }

            _pendingUnit = null;
            // Asked again for the soldier on his way in (the tab and the signal both ask): he keeps coming.
            if (ReferenceEquals(Slider.LoadingUnit, unit))
                return;
            // The first soldier, or the same one again after the tab was hidden, stands at once; a new one slides in.
            bool slide = Slider.CurrentUnit is not null || (_lastShown is not null && !ReferenceEquals(_lastShown, unit));
            _lastShown = unit;
            Slider.ShowUnit(unit, slide);
            return;
        }

        StopLoad();
        DestroyModel();
        // Asked while hidden (its tab is being shown, or another tab chose the soldier): it loads once shown.
        if (!SceneObject.ActiveInHierarchy)
        {
            _pendingUnit = unit;
            return;
        }

        _pendingUnit = null;
        _loadRoutine = StartCoroutine(LoadUnit(unit));
    }

    private IUnitData? _pendingUnit;
    private IUnitData? _lastShown;

    /// <summary>The texture the camera draws into, the camera made on first call; valid until the preview ends.</summary>
    public RenderTexture GetRenderTexture()
    {
        if (_soldierCamera is null)
        {
            CreateCamera();
            Tavrin.Util.CoroutineRunner.Run(UpdateObjectPosition());
        }
        return _texture!;
    }

    /// <summary>One drag step: sideways turns (the rate is replaced, held to ±30° a frame), up and down tilts the aim.</summary>
    public void DragSoldier(Ostrelan.Platform.UI.PointerEventData eventData) => DragSoldier(eventData.Delta);

    public void DragSoldier(Vector2 delta)
    {
        if (Slider is not null)
        {
            Slider.OnDrag(delta);
            return;
        }

        if (_currentUnit is null)
            return;
        _pitch = Math.Clamp(delta.X / -PitchSpeed, -MaxTurnPerFrame, MaxTurnPerFrame);
        if (delta.Y != 0f)
            _currentUnit.AddPitch(delta.Y / -PitchSpeed);
    }

    public void UnitChanged(PlayerCharacterData character) => ShowUnit(character?.Data);

    /// <summary>A match is loading: the texture is released and the preview, camera and model go.</summary>
    public void DestroyBeforeCombat(GameManager gameManager)
    {
        if (_soldierCamera is not null)
            _soldierCamera.TargetTexture = null;
        if (_texture is not null)
        {
            _texture.Release();
            _texture = null;
        }
        ViewStackManager.PopViewIfTop(this);
        _gameLoading?.UnlistenTry(DestroyBeforeCombat);
        StopListening();
        Destroy(SceneObject);
    }

    protected override void Update()
    {
        if (Slider is not null)
        {
            if (_pendingUnit is { } pending && IsInitialized && Slider.IsActiveAndEnabled)
                Show(pending);
            return;
        }

        if (_currentUnit is null || _currentUnit.IsDestroyed)
        {
            _pitch = 0f;
            return;
        }
        if (MathF.Abs(_pitch) <= 0.01f)
            return;
        Transform model = _currentUnit.Transform;
        model.Rotation = model.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _pitch * MathF.PI / 180f);
        _pitch += (0f - _pitch) * 0.1f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Listen();
        if (_pendingUnit is { } pending && IsInitialized)
            Show(pending);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopListening();
        StopLoad();
        DestroyModel();
    }

    protected override void OnDestroy()
    {
        _gameLoading?.UnlistenTry(DestroyBeforeCombat);
        StopListening();
        _texture?.Release();
        base.OnDestroy();
    }

    private void Listen()
    {
        if (_listening || _currentCharacterIdChangedSignal is null)
            return;
        _currentCharacterIdChangedSignal.ListenTry(UnitChanged);
        _listening = true;
    }

    private void StopListening()
    {
        if (!_listening)
            return;
        _currentCharacterIdChangedSignal?.UnlistenTry(UnitChanged);
        _listening = false;
    }

    private void StopLoad()
    {
        if (_loadRoutine is not null)
            StopCoroutine(_loadRoutine);
        _loadRoutine = null;
    }

    private void DestroyModel()
    {
        if (_currentUnit is not null && !_currentUnit.IsDestroyed)
            Destroy(_currentUnit.SceneObject);
        _currentUnit = null;
        _currentUnitData = null;
    }

    private void CreateCamera()
    {
        if (_soldierCamera is not null)
            return;
        SceneObject rig = _cameraRig = CameraRigTemplate();
        rig.Transform.SetParent(Transform, true);
        rig.Transform.Position = _defaultCameraPosition;
        _soldierCamera = rig.GetComponentInChildren<Camera>(true);
        if (_soldierCamera is null)
        {
            PlatformLog.LogError("The soldier preview's camera rig holds no camera");
            return;
        }
        _texture = new RenderTexture(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height), 16, RenderTextureFormat.ARGB32) { Name = "Soldier Preview" };
        _soldierCamera.TargetTexture = _texture;
        _soldierCamera.CullingMask = 1 << PreviewLayer;
    }

    private IEnumerator UpdateObjectPosition()
    {
        yield return null;
        if (IsDestroyed)
            yield break;
        if (_cameraRig is { IsDestroyed: false } rig)
            rig.Transform.Position = _defaultCameraPosition;
        if (_currentUnit is { IsDestroyed: false } unit)
            PlaceModel(unit.Transform);
    }

    // Whatever the UI tree's scale, the model stands at the origin at unit world scale.
    private void PlaceModel(Transform model)
    {
        model.SetParent(null, true);
        model.LocalScale = Vector3.One;
        model.SetParent(Transform, true);
        model.Position = Vector3.Zero;
    }

    private IEnumerator LoadUnit(IUnitData unit)
    {
        SceneObject? template = null;
        yield return SoldierPreviewModels.LoadTemplate(() => Assets, unit, loaded => template = loaded);
        if (template is null)
            yield break;
        SceneObject model = EngineObject.Instantiate(template);
        model.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, DefaultYRotationDegrees * MathF.PI / 180f));
        model.Transform.SetParent(Transform, true);
        PlaceModel(model.Transform);
        SoldierPreviewModels.Prepare(model, Assets, PreviewLayer);
        _currentUnitData = unit;
        _currentUnit = model.AddComponent<PlayerPreviewIK>();
        _loadRoutine = null;
        yield return null;
        _currentUnit?.Initialize();
        PlatformLog.Log(ShownLog + unit.AssetName);
    }
}
