/*
 * Chooses the wheel's side from the control preset and applies it as a horizontal scale of 1 or -1
 * on its own transform. OnEnable renders the current side and then follows changes to the setting
 * and the preset; OnDisable drops the same listeners. Start hides the whole object while the
 * tutorial is running.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.DI;
using VeskCo.Utils;

/// <summary>
/// Puts the wheel on the right or, mirrored, on the left by the control preset; icons that must not read mirrored
/// are mirrored back. Hidden in the basic-training tutorial.
/// </summary>
public sealed class MessageWheelPosition : Behaviour
{
    public const string IS_RIGHT_KEY = ControlKeys.MessageWheelRight;

    public List<Transform> NonReversibleIcons = new();

    private ControlsPresetChanged? _presetChanged;
    private bool _ranOnce;

    /// <summary>
    /// Optional: without it, preset changes are heard through ControlsScreen alone. OnEnable is
    /// where it is listened to, so it has to be set before then.
    /// </summary>
    public void Init([InjectOptional] ControlsPresetChanged? presetChanged) => _presetChanged = presetChanged;

    protected override void Start()
    {
        if (_ranOnce)
            return;
        _ranOnce = true;
        if (PersistentData.RunningTutorial)
            SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        // Rendered on each enable, since changes made while disabled went unheard.
        Render(GetIsRightSide(ControlsPreset.LoadPreset()));
        Settings.OnChangeBool += OnChangeBool;
        ControlsScreen.OnChangePresetDone += OnChangePreset;
        _presetChanged?.ListenTry(OnChangePreset);
    }

    protected override void OnDisable()
    {
        Settings.OnChangeBool -= OnChangeBool;
        ControlsScreen.OnChangePresetDone -= OnChangePreset;
        _presetChanged?.UnlistenTry(OnChangePreset);
    }

    private void OnChangeBool(string key, bool value)
    {
        if (key == IS_RIGHT_KEY)
            Render(value);
    }

    private void OnChangePreset(ControlsPreset.Preset preset) => Render(GetIsRightSide(preset));

    public static bool GetIsRightSide(ControlsPreset.Preset preset)
    {
        switch (preset)
        {
            case ControlsPreset.Preset.Custom:
                // The custom preset leaves the side to the stored setting, which counts as right
                // when unset.
                return Settings.GetBool(IS_RIGHT_KEY, true);
            case ControlsPreset.Preset.RightHanded:
            case ControlsPreset.Preset.RightHandedPro:
                return true;
            case ControlsPreset.Preset.LeftHanded:
            case ControlsPreset.Preset.LeftHandedPro:
                return false;
            default:
                PlatformLog.LogError("unhandled preset");
                return true;
        }
    }

    public void Render(bool right)
    {
        Vector3 scale = right ? Vector3.One : new Vector3(-1f, 1f, 1f);
        if (Transform.LocalScale != scale)
            Transform.LocalScale = scale;
        // An icon under the mirrored root gets -1 as well, and -1 * -1 = 1 makes it read the right
        // way round. Its whole scale is replaced, so a listed icon can't keep a size set through
        // LocalScale.
        foreach (Transform icon in NonReversibleIcons)
        {
            if (icon is not null && icon.LocalScale != scale)
                icon.LocalScale = scale;
        }
    }
}
