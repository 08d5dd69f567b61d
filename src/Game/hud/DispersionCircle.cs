using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Managers;
using VeskCo.Utils;

/// <summary>
/// The watched soldier's aim dispersion at the centre of the screen: a circle (and for some weapons a cross)
/// sized by the dispersion radius over the camera's field of view, in the weapon's crosshair colour. Hidden
/// while the soldier runs, reloads or is dead, and in the panning and death views.
/// </summary>
/// <remarks>Main thread, in the late update. A dedicated server has no such widget.</remarks>
public sealed class DispersionCircle : LateBehaviour
{
    public const float LerpsPerSecond = 60f;
    public const float LerpWeight = 0.3f;

    public Image? DispersionCircleImage;

    public Image[] DispersionCross = [];

    public CameraTarget? CameraTarget;

    public CameraModeController? Camera;

    private RectTransform? _rect;
    private ISoldierService _soldierService = new UnitParameterSoldierService();
    private float _size;
    private bool _lastScoped;

    public bool IsActive { get; private set; }

    public RectTransform? Rect => _rect;

    /// <summary>The widget's size in canvas units for a dispersion radius and a vertical field of view, both in degrees.</summary>
    public static float TargetSize(float radius, float fieldOfView) => radius / fieldOfView * 1536f * 2f;

    /// <summary>Eases from the current size toward the target: 30 percent of the gap per frame at 60 frames per second.</summary>
    public static float Ease(float current, float target, float deltaTime) =>
        target + (current - target) * MathF.Pow(1f - LerpWeight, deltaTime * LerpsPerSecond);

    public void Init(ISoldierService soldierService) => _soldierService = soldierService;

    protected override void Awake()
    {
        if (GameNetwork.IsServer && !GameNetwork.IsSinglePlayer)
        {
            Destroy(this);
            return;
        }
        _rect = SceneObject.GetComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        IsActive = true;
        Show(false);
        GameManager.OnEndGame += OnEndGame;
        CameraTarget.OnChangeTarget += OnChangeTarget;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        GameManager.OnEndGame -= OnEndGame;
        CameraTarget.OnChangeTarget -= OnChangeTarget;
    }

    private void OnEndGame(GameManager manager) => Destroy(SceneObject);

    private void OnChangeTarget(CharacterBehaviour character)
    {
        if (character.Character is not { } data)
            return;
        var colour = new Color(
            _soldierService.GetAdjustedWeaponParameterValue(data, "crosshair_r", 1f),
            _soldierService.GetAdjustedWeaponParameterValue(data, "crosshair_g", 1f),
            _soldierService.GetAdjustedWeaponParameterValue(data, "crosshair_b", 1f),
            _soldierService.GetAdjustedWeaponParameterValue(data, "crosshair_a", 1f));
        if (DispersionCircleImage is not null)
            DispersionCircleImage.Color = colour;
        foreach (Image part in DispersionCross)
            part.Color = colour;
    }

    public override void UpdateLate() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        CameraTarget ??= SceneObject.FindObjectOfType<CameraTarget>();
        Camera ??= CameraModeController.Current;
        if (CameraTarget?.Target is not CharacterBehaviour character
            || character.CharacterController is { HasRunningInput: true }
            || character.PlayerWeapon is not { IsReloading: false } weapon
            || Camera?.CurrentMode is CameraMode.Panning or CameraMode.SpectatorPanning or CameraMode.Dead
            || !character.IsReady || character.IsDead)
        {
            Show(false);
            return;
        }
        float fieldOfView = Camera?.Camera?.FieldOfView is > 0f and var fov ? fov : 60f;
        float target = TargetSize(weapon.Radius, fieldOfView);
        bool scoped = character.IsScoped;
        // Remote soldiers' radii arrive in network steps; the local one's is smooth already.
        _size = !character.IsLocalPlayer && IsActive && scoped == _lastScoped ? Ease(_size, target, deltaTime) : target;
        _lastScoped = scoped;
        if (_rect is not null)
            _rect.SizeDelta = new Vector2(_size, _size);
        Show(true);
    }

    public float Size => _size;

    /// <summary>Which images show is decided when the indicator turns on, from the watched soldier's weapon.</summary>
    public void Show(bool show)
    {
        if (show == IsActive)
            return;
        IsActive = show;
        WeaponData? weapon = show ? (CameraTarget?.Target as CharacterBehaviour)?.Character?.Data.PrimaryWeapon : null;
        ShowCircle(weapon?.ShowDispersionCircle ?? false);
        ShowCross(weapon?.ShowDispersionCross ?? false);
    }

    public void ShowCircle(bool show)
    {
        if (DispersionCircleImage is not null)
            DispersionCircleImage.Enabled = show;
    }

    public void ShowCross(bool show)
    {
        foreach (Image part in DispersionCross)
            part.Enabled = show;
    }
}
