namespace VeskCo.Osk.Configs;

/// <summary>
/// The setting keys of the touch-control layout and the two values of the download choice, named once: the
/// control keys are the touch controls' own (<see cref="ControlKeys"/>, <see cref="AimPanel.SensitivityKey"/>).
/// </summary>
public static class SettingsConstant
{
    public const string ControlEnableKey = ControlKeys.EnabledPrefix + "{0}";
    public const string ControlPositionXKey = ControlKeys.XPrefix + "{0}";
    public const string ControlPositionYKey = ControlKeys.YPrefix + "{0}";
    public const string ControlScaleKey = ControlKeys.ScalePrefix + "{0}";
    public const string LookSensitivityKey = AimPanel.SensitivityKey;
    public const string StaticJoysticKey = ControlKeys.StaticJoystick;
    public const string JoystickStandKey = ControlKeys.JoystickStand;
    public const string LeftPanelMoveKey = ControlKeys.LeftPanelMove;
    public const string MessageWheelRightKey = ControlKeys.MessageWheelRight;
    public const string LeftPanelScopeKey = ControlKeys.LeftPanelScope;
    public const string MinimapElementKey = ControlKeys.Minimap;
    public const string PannerElementKey = ControlKeys.Panner;
    public const string ShootElementKey = ControlKeys.Shoot;
    public const string ZoomElementKey = ControlKeys.Zoom;
    public const string StanceElementKey = ControlKeys.StanceButton;
    public const string SecondShootElementKey = ControlKeys.Shoot2;
    public const string JoystickElementKey = ControlKeys.Joystick;
    public const string AbilityElementKey = ControlKeys.Ability;

    /// <summary>Download choice: bundles download over Wi-Fi only.</summary>
    public const int WiFiOnly = 1;

    /// <summary>Download choice: bundles download over Wi-Fi and mobile data.</summary>
    public const int WiFiNData = 0;
}
