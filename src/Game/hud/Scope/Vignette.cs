/*
 * Scales and tints a dark overlay for the watched soldier. A change of target reads the tint's
 * alpha and both scale limits from the soldier's weapon parameters into the image and fields. Each
 * late update then asks ScopeView whether the first-person view applies, and either hides the
 * image or blends the limits by the weapon's current radius, multiplies by the aspect ratio and
 * shows it.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Managers;
using VeskCo.Utils;

/// <summary>
/// The darkened edge of the first-person view: it widens with the watched weapon's dispersion, from
/// <see cref="MinScaleValue"/> at none to <see cref="MaxScaleValue"/> at the most.
/// </summary>
/// <remarks>Main thread, in the late update. A dedicated server has no such widget.</remarks>
public sealed class Vignette : LateBehaviour
{
    public Image? Image;

    public CameraTarget? CameraTarget;

    public CameraModeController? Camera;

    public float MinScaleValue = 1.3f;

    public float MaxScaleValue = 1.5f;

    private ISoldierService _soldierService = new UnitParameterSoldierService();
    /// <summary>
    /// Stays at 16:9 when Awake finds no screen height; otherwise it is measured there once.
    /// </summary>
    private float _aspect = 16f / 9f;

    public bool IsActive { get; private set; }

    public void Init(ISoldierService soldierService) => _soldierService = soldierService;

    /// <summary>The scale for a dispersion radius of a weapon: never below 1, so the edge never closes in on the aim.</summary>
    public static float Scale(float radius, float maxRadius, float minScale, float maxScale)
    {
        // A maximum of 0 or less counts as no dispersion, which also avoids dividing by zero.
        // Radius 2 of 8 gives t = 0.25, and with limits 1.3 and 1.5 a scale of 1.35.
        float t = maxRadius > 0f ? Math.Clamp(radius / maxRadius, 0f, 1f) : 0f;
        float min = MathF.Max(minScale, 1f);
        return min + t * (maxScale - min);
    }

    protected override void Awake()
    {
        if (GameNetwork.IsServer && !GameNetwork.IsSinglePlayer)
        {
            Destroy(this);
            return;
        }
        if (Screen.Height > 0)
            _aspect = (float)Screen.Width / Screen.Height;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Set first because Show returns early when the state is unchanged; without it,
        // Show(false) could leave the image on.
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

    public void OnChangeTarget(CharacterBehaviour character)
    {
        if (character.Character is not { } data)
            return;
        if (Image is not null)
            Image.Color = new Color(0f, 0f, 0f, _soldierService.GetAdjustedWeaponParameterValue(data, "weapon_vignette_alpha", 1f));
        // These overwrite the public fields, so values set by hand last only until the next
        // watched soldier with character data.
        MinScaleValue = _soldierService.GetAdjustedWeaponParameterValue(data, "weapon_vignette_min_scale", 1.3f);
        MaxScaleValue = _soldierService.GetAdjustedWeaponParameterValue(data, "weapon_vignette_max_scale", 1.5f);
    }

    public override void UpdateLate()
    {
        CameraTarget ??= SceneObject.FindObjectOfType<CameraTarget>();
        Camera ??= CameraModeController.Current;
        if (!ScopeView.Watches(CameraTarget, Camera, out CharacterBehaviour character) || character.PlayerWeapon is not { } weapon)
        {
            Show(false);
            return;
        }
        // The square is one screen height wide, so the aspect ratio makes it cover the width: at
        // 16:9 a scale of 1.3 becomes about 2.31 heights, against a screen 1.78 heights wide.
        // Equal factors keep the circle round.
        float s = Scale(weapon.Radius, weapon.MaxRadius, MinScaleValue, MaxScaleValue) * _aspect;
        Transform.LocalScale = new Vector3(s, s, s);
        // Follows the parent's height each frame, keeping the rect square when the canvas is
        // resized.
        if (SceneObject.GetComponent<RectTransform>() is { ParentRect: { } parent } rect)
            rect.SizeDelta = new Vector2(parent.Height, 0f);
        Show(true);
    }

    public void Show(bool show)
    {
        if (show == IsActive)
            return;
        IsActive = show;
        if (Image is not null)
            Image.Enabled = show;
    }
}
