/// <summary>
/// The element keys of the laid-out HUD controls (also the suffixes of their stored layout) and the names of
/// the stored control options.
/// </summary>
public static class ControlKeys
{
    public const string Minimap = "Minimap";
    public const string Panner = "Panner";
    public const string Shoot = "Shoot";
    public const string Zoom = "Zoom";
    public const string StanceButton = "Stance Button";
    public const string Shoot2 = "Shoot2";
    public const string Joystick = "Joystick";
    public const string Ability = "Ability";

    public const string EnabledPrefix = "control:enabled:";
    public const string XPrefix = "control:x:";
    public const string YPrefix = "control:y:";
    public const string ScalePrefix = "control:scale:";

    /// <summary>Custom layout: the joystick knob is clamped.</summary>
    public const string StaticJoystick = "Static Joystick";

    /// <summary>Custom layout: the fixed joystick option chosen in the editor.</summary>
    public const string JoystickStand = "Joystick Stand";

    /// <summary>Custom layout: the movement area is the left half (else the right).</summary>
    public const string LeftPanelMove = "Left Panel Move";

    /// <summary>Custom layout: the scope tap area is the left half (the stance area the other).</summary>
    public const string LeftPanelScope = "Left Panel Scope";

    public const string MessageWheelRight = "Message Wheel Right";

    public static string EnabledKey(string key) => EnabledPrefix + key;

    public static string XKey(string key) => XPrefix + key;

    public static string YKey(string key) => YPrefix + key;

    public static string ScaleKey(string key) => ScalePrefix + key;
}
