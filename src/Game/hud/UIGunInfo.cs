using System.Globalization;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// The weapon panel of the watched soldier: weapon name, role icon, rounds and "/" magazine size, or the reloading
/// notice while it reloads. A tap reloads the local player's own weapon when it can. Texts and objects are
/// switched only when their value changes.
/// </summary>
public sealed class UIGunInfo : LateBehaviour
{
    public const string ReloadingNotice = "RELOADING";

    public Text? GunModelText;
    public Text? BulletsText;
    public Text? MagazineSizeText;
    public Image? GunModeIcon;
    public SceneObject? GunNameGroup;
    public SceneObject? Separator;
    public SceneObject? MagazineGroup;
    public SceneObject? ReloadingText;
    public HudSprites? Sprites;

    private bool _isReloading;
    private bool _hidden = true;
    private int _magazine;
    private int _magazineSize;

    /// <summary>Set while the basic training locks the controls: taps do nothing.</summary>
    public bool Disabled { get; set; }

    public bool IsReloading => _isReloading;

    public int Magazine => _magazine;

    public int MagazineSize => _magazineSize;

    protected override void OnEnable()
    {
        base.OnEnable();
        CameraTarget.OnChangeTarget += OnChangeTarget;
        PlayerBehaviour.OnCreateLocalPlayer += OnChangeTarget;
        if (CameraTarget.Current?.TargetAsCharacterBehaviour is { } watched)
            OnChangeTarget(watched);
    }

    // Built enabled, it first ran before its parts were handed to it.
    protected override void Start()
    {
        if (CameraTarget.Current?.TargetAsCharacterBehaviour is { } watched)
            OnChangeTarget(watched);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CameraTarget.OnChangeTarget -= OnChangeTarget;
        PlayerBehaviour.OnCreateLocalPlayer -= OnChangeTarget;
    }

    private void OnChangeTarget(PlayerBehaviour player) => OnChangeTarget((CharacterBehaviour)player);

    public void OnChangeTarget(CharacterBehaviour character)
    {
        if (CameraTarget.Current?.TargetAsCharacterBehaviour is not { } watched)
            watched = character;
        if (GunModelText is not null)
            GunModelText.Content = watched.Character?.Data.PrimaryWeapon?.Name ?? string.Empty;
        if (GunModeIcon is null)
            return;
        if (watched.Role is not (Role.Rifle or Role.Rezava or Role.Scout))
            PlatformLog.LogWarning("Unable to find appropriate gun icon for role.");
        GunModeIcon.Sprite = Sprites?.Role(watched.Role);
    }

    public override void UpdateLate()
    {
        if (CameraTarget.Current?.TargetAsCharacterBehaviour is { } watched)
            Render(watched, CameraModeController.Current?.CurrentMode ?? CameraMode.None);
    }

    public void Render(CharacterBehaviour watched, CameraMode mode) => Render(mode, watched.PlayerWeapon?.CurrentWeapon);

    /// <summary>The weapon in the watched soldier's hands: hidden in the death camera or without one.</summary>
    public void Render(CameraMode mode, Weapon? weapon)
    {
        if (mode == CameraMode.Dead || weapon is null)
        {
            Hide();
            return;
        }
        // After a hide (the death camera, no weapon yet) the parts come back at once, not at the next reload.
        if (weapon.IsReloading != _isReloading || _hidden)
        {
            _isReloading = weapon.IsReloading;
            _hidden = false;
            ShowParts(_isReloading);
        }
        if (weapon.Magazine != _magazine || BulletsText is { Content.Length: 0 })
        {
            _magazine = weapon.Magazine;
            if (BulletsText is not null)
                BulletsText.Content = _magazine.ToString(CultureInfo.InvariantCulture);
        }
        if (weapon.MagazineSize != _magazineSize || MagazineSizeText is { Content.Length: 0 })
        {
            _magazineSize = weapon.MagazineSize;
            if (MagazineSizeText is not null)
                MagazineSizeText.Content = "/" + _magazineSize.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowParts(bool reloading)
    {
        Set(ReloadingText, reloading);
        Set(GunNameGroup, !reloading);
        Set(Separator, !reloading);
        Set(MagazineGroup, !reloading);
    }

    public void Hide()
    {
        _hidden = true;
        Set(ReloadingText, false);
        Set(GunNameGroup, false);
        Set(Separator, false);
        Set(MagazineGroup, false);
    }

    private static void Set(SceneObject? part, bool active)
    {
        if (part is not null && part.ActiveSelf != active)
            part.SetActive(active);
    }

    /// <summary>Whether a tap reloads: the local player's own weapon, not reloading, not full, controls not locked.</summary>
    public static bool CanReload(CharacterBehaviour watched, bool reloading, int magazine, int magazineSize, bool disabled) =>
        watched.IsLocalPlayer && !reloading && magazine < magazineSize && !disabled;

    /// <summary>The tap on the panel.</summary>
    public void Reload()
    {
        CharacterBehaviour? watched = CameraTarget.Current?.TargetAsCharacterBehaviour;
        if (watched is null)
        {
            PlatformLog.LogError("UIGunInfo.Reload() was called when in an invalid state. Controller was null");
            return;
        }
        if (watched.PlayerWeapon is not { } handling)
        {
            PlatformLog.LogError("UIGunInfo.Reload() was called when in an invalid state. Controller.PlayerWeapon was null");
            return;
        }
        if (handling.CurrentWeapon is not { } weapon)
        {
            PlatformLog.LogError("UIGunInfo.Reload() was called when in an invalid state. Weapon was null");
            return;
        }
        if (CanReload(watched, weapon.IsReloading, weapon.Magazine, weapon.MagazineSize, Disabled))
            handling.Reload();
    }
}
