using System.Numerics;
using State = ControlElement.ControlState;

/// <summary>
/// The built-in layouts of every HUD control, four states each in preset order (right-handed, left-handed,
/// right-handed pro, left-handed pro). In the pro presets scope, stance and the fixed joystick are off: the
/// half-screen taps scope and change stance, and the joystick comes under the finger.
/// </summary>
public static class PredefinedControlsSettings
{
    public const float PannerY = 0.64f;
    public const float ModernPannerY = 0.6775f;

    private static readonly Dictionary<string, int> Index = new(8, StringComparer.Ordinal)
    {
        [ControlKeys.Minimap] = 0,
        [ControlKeys.Panner] = 1,
        [ControlKeys.Shoot] = 2,
        [ControlKeys.Zoom] = 3,
        [ControlKeys.StanceButton] = 4,
        [ControlKeys.Shoot2] = 5,
        [ControlKeys.Joystick] = 6,
        [ControlKeys.Ability] = 7,
    };

    /// <summary>A new array of four states for the key, or null for a key without a table.</summary>
    public static State[]? GetPreset(string? key, bool modern)
    {
        if (key is null)
            return null;
        if (!Index.TryGetValue(key, out int row))
            return null;
        return row switch
        {
            0 => GetMapPresets(),
            1 => GetPanningPresets(modern),
            2 => GetShootPresets(),
            3 => GetZoomPresets(),
            4 => GetStancePresets(),
            5 => GetSecondShootPresets(),
            6 => GetJoystickPresets(),
            _ => GetAbilityPresets(),
        };
    }

    public static State[] GetMapPresets() => Row(On(0.88f, 0.85f), On(0.88f, 0.85f), On(0.88f, 0.85f), On(0.88f, 0.85f));

    public static State[] GetPanningPresets(bool modern)
    {
        float y = modern ? ModernPannerY : PannerY;
        return Row(On(0.88f, y), On(0.12f, y), On(0.88f, y), On(0.12f, y));
    }

    public static State[] GetShootPresets() => Row(On(0.228f, 0.427f), On(0.772f, 0.427f), On(0.228f, 0.427f), On(0.772f, 0.427f));

    public static State[] GetZoomPresets() => Row(On(0.109f, 0.336f), On(0.891f, 0.336f), Off(0.109f, 0.336f), Off(0.891f, 0.336f));

    public static State[] GetStancePresets() => Row(On(0.9f, 0.15f), On(0.1f, 0.15f), Off(0.9f, 0.15f), Off(0.1f, 0.15f));

    public static State[] GetSecondShootPresets() => Row(Off(0.772f, 0.427f), Off(0.228f, 0.427f), Off(0.772f, 0.427f), Off(0.228f, 0.427f));

    public static State[] GetJoystickPresets() => Row(On(0.2f, 0.15f), On(0.8f, 0.15f), Off(0.2f, 0.15f), Off(0.8f, 0.15f));

    public static State[] GetAbilityPresets() => Row(On(0.075f, 0.55f), On(0.925f, 0.55f), On(0.075f, 0.55f), On(0.925f, 0.55f));

    private static State[] Row(State rightHanded, State leftHanded, State rightHandedPro, State leftHandedPro) =>
        [rightHanded, leftHanded, rightHandedPro, leftHandedPro];

    private static State On(float x, float y) => new(true, new Vector2(x, y), 1f);

    private static State Off(float x, float y) => new(false, new Vector2(x, y), 1f);
}
