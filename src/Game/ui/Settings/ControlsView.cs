/*
 * Holds the state of the Controls page and turns each choice on it into stored settings.
 * Initialize attaches handlers to the fields; after that, Show reads the store and fills them each
 * time the page is enabled. The user's actions arrive through the methods ending in Changed,
 * Clicked or Toggled, which update the fields and write the settings. The control copies given to
 * Adopt share the view's fields for preset, selection and size, so one assignment reaches them
 * together. Nearly every path ends in UpdateResetButtonState, which decides whether there is
 * anything to reset.
 */
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.DI;
using VeskCo.Osk.Configs;
using VeskCo.Utils;
using Preset = ControlsPreset.Preset;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The settings screen's Controls tab: the preset, and in the custom preset each control's place, size and
/// switch, the joystick mode, the three swaps, the look sensitivity and a reset to the custom defaults.
/// Everything is stored at once (leaving needs no save); the running HUD follows through the preset and
/// settings signals and the settings store's events. Main thread.
/// </summary>
public class ControlsView : View
{
    /// <summary>
    /// The template defines its sub-views' states under these names and SetPair and ControlSelected
    /// ask for them, so both sides must use the same constants.
    /// </summary>
    public const string SwapState = "Swap";
    public const string DisabledState = "Disabled";
    /// <summary>
    /// The ends of the page's slider. A stored value is checked only for being finite, not against
    /// this range.
    /// </summary>
    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 2f;

    public enum JoystickSettings
    {
        FixedJoystick = 0,
        SnapJoystick = 1,
        FollowJoystick = 2,
    }

    // The custom layout's defaults.
    public bool CustomStaticJoystic = true;
    /// <summary>
    /// Each default serves twice, as the value assumed when the key is not stored and as the value
    /// written by a reset. True stands for the side used by the right-handed presets.
    /// </summary>
    public bool CustomLeftPanelScope = true;
    public bool CustomMessageWheelRight = true;
    public bool CustomLeftPanelMove = true;

    /// <summary>The preset shown, as its stored number.</summary>
    public readonly ViewField<int> CurrentPresetIndex = new(0);
    /// <summary>
    /// Opens the page for editing: the option rows, the swaps, the reset and the control copies all
    /// follow it.
    /// </summary>
    public readonly ViewField<bool> IsCustomPreset = new(true);
    public readonly ViewField<bool> IsResetButtonDisabled = new(true);
    public readonly ViewField<float> LookSensitivity = new(AimPanel.DefaultSensitivity);

    // The scope, stance and joystick elements share these as their own switches.
    public readonly ViewField<bool> ScopeButtonEnabled = new(true);
    public readonly ViewField<bool> StanceButtonEnabled = new(true);
    /// <summary>
    /// True only for the fixed joystick. Snap and follow both have it off and are told apart by the
    /// StaticJoystick setting.
    /// </summary>
    public readonly ViewField<bool> JoystickEnabled = new(false);

    /// <summary>0: the button; 1: the tap area.</summary>
    public readonly ViewField<int> ScopeOptionSlider = new(0);
    public readonly ViewField<int> StanceOptionSlider = new(0);
    public readonly ViewField<int> JoystickOptionSlider = new((int)JoystickSettings.SnapJoystick);

    /// <summary>True: the default side.</summary>
    public readonly ViewField<bool> SwapScopeStanceValue = new(true);
    public readonly ViewField<bool> SwapMessageWheelCornerValue = new(true);
    public readonly ViewField<bool> SwapMoveTurnAreasValue = new(true);

    /// <summary>
    /// True while both the scope and the stance are buttons. It knows nothing of the preset, so the
    /// template joins it with IsCustomPreset before locking the swap button.
    /// </summary>
    public readonly ViewField<bool> IsSwapScopeStanceDisabled = new(true);
    /// <summary>
    /// An empty string means that nothing is selected. There is one key for the whole page, so
    /// selecting a control deselects the one before it.
    /// </summary>
    public readonly ViewField<string> SelectedElementKey = new(string.Empty);
    /// <summary>
    /// The size for whichever control is selected, with 1 as the neutral value. It is put back to 1
    /// whenever the selection is cleared by a preset or a reset.
    /// </summary>
    public readonly ViewField<float> ScaleSliderValue = new(1f);

    /// <summary>The selected control is on (off with no selection).</summary>
    public readonly ViewField<bool> SelectedElementOn = new(false);

    /// <summary>Every element's reset.</summary>
    public Action? ResetCallback;

    // Sub-views with "Default" and "Swap" states.
    public View? MovementPanel;
    public View? LookingPanel;
    public View? StancePanel;
    public View? ScopePanel;
    public View? MessageWheel;

    /// <summary>Sub-views of the size control with "Default" and "Disabled" states.</summary>
    public List<View> SizeViews = new();

    private readonly List<ControlElementComponent> _controlElements = new();
    /// <summary>
    /// The last answer to whether any control copy differs from its custom default; kept so that
    /// the swaps and the joystick mode can refresh the reset button without asking the copies
    /// again.
    /// </summary>
    private bool _elementChanged;
    /// <summary>
    /// Set while Show loads the sensitivity, so that the change handler does not store the value
    /// just read.
    /// </summary>
    private bool _showing;
    private UISounds? _uiSounds;
    private ControlsPresetChanged? _controlsPresetChanged;

    /// <summary>
    /// Both services are optional. Without the signal a preset change is still announced through
    /// ControlsScreen, and without sounds the Sounds property falls back to the global instance.
    /// </summary>
    [Inject]
    public void Init([InjectOptional] UISounds? uiSounds, [InjectOptional] ControlsPresetChanged? controlsPresetChanged)
    {
        _uiSounds = uiSounds;
        _controlsPresetChanged = controlsPresetChanged;
    }

    /// <summary>
    /// The fallback is looked up at each read and not kept, so a global instance that appears later
    /// is still found.
    /// </summary>
    public UISounds? Sounds
    {
        get => _uiSounds ?? UISounds.Instance;
        set => _uiSounds = value;
    }

    public IReadOnlyList<ControlElementComponent> ControlElements => _controlElements;

    /// <summary>Raised each time the page has shown the stored layout.</summary>
    public event Action? Shown;

    /// <summary>Hands the page's shared fields to one element; the page's template calls it for each.</summary>
    public void Adopt(ControlElementComponent element)
    {
        // The fields themselves are shared, not their values, so a change of preset, selection or
        // size needs no loop over the copies. Key and ElementEnabled must already have their final
        // values.
        element.CurrentPresetIndex = CurrentPresetIndex;
        element.IsControlable = IsCustomPreset;
        element.SelectedElementKey = SelectedElementKey;
        element.ScaleSliderValue = ScaleSliderValue;
        element.ElementChangedCallback = ElementChanged;
        // Keeps the page's switch in step when a control is turned on or off elsewhere, such as by
        // the scope row. Controls that are not selected are filtered out, or they would flip a
        // switch that belongs to another.
        element.ElementEnabled.Changed += on =>
        {
            if (SelectedElementKey.Value == element.Key)
                SelectedElementOn.Value = on;
        };
        // Chains the resets into one delegate, so a single invocation in ResetCustomControls
        // reaches each adopted copy.
        ResetCallback += element.ResetCustom;
        _controlElements.Add(element);
    }

    /// <summary>
    /// Attaches the handlers that carry a field's change to what depends on it. Show relies on
    /// them, so this has to run first.
    /// </summary>
    public override void Initialize()
    {
        base.Initialize();
        ScopeButtonEnabled.Changed += _ => ScopeButtonEnabledChanged();
        StanceButtonEnabled.Changed += _ => StanceButtonEnabledChanged();
        JoystickEnabled.Changed += _ => JoystickEnabledChanged();
        SwapScopeStanceValue.Changed += _ => UpdateScopeStanceAreas();
        SwapMessageWheelCornerValue.Changed += _ => UpdateMessageWheelCorner();
        SwapMoveTurnAreasValue.Changed += _ => UpdateMoveTurnAreas();
        SelectedElementKey.Changed += _ => ControlSelected();
        LookSensitivity.Changed += _ => LookSensitivityChanged();
    }

    /// <summary>
    /// An enable that comes before Initialize is ignored, as the handlers are not yet attached;
    /// later ones reload the page from the store.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (!IsInitialized)
            return;
        Show();
    }

    /// <summary>What the page shows when it opens: the stored preset and sensitivity.</summary>
    public void Show()
    {
        // The index is set before the rest of the preset's state, so the control copies and the
        // carousel already have the new preset when the swaps and options follow.
        var preset = ControlsPreset.LoadPreset();
        CurrentPresetIndex.Value = ControlsPreset.PresetToInt(preset);
        UpdateControlsPreset(preset);
        float sensitivity = Settings.GetFloat(SettingsConstant.LookSensitivityKey, AimPanel.DefaultSensitivity);
        _showing = true;
        try
        {
            // A stored NaN or infinity is replaced by the default before it can reach the slider.
            // The finally block clears the flag even if a handler throws; otherwise later drags
            // would no longer be stored.
            LookSensitivity.Value = float.IsFinite(sensitivity) ? sensitivity : AimPanel.DefaultSensitivity;
        }
        finally
        {
            _showing = false;
        }
        // Applied directly, so the panels and the size row get their state even when the
        // assignments above left a field at the value it already had.
        UpdateScopeStanceAreas();
        UpdateMessageWheelCorner();
        UpdateMoveTurnAreas();
        ControlSelected();
        Shown?.Invoke();
    }

    /// <summary>
    /// Moves the page to a preset without storing the choice. IsCustomPreset comes first because
    /// UpdateResetButtonState returns at once while it is false.
    /// </summary>
    public void UpdateControlsPreset(Preset preset)
    {
        IsCustomPreset.Value = preset == Preset.Custom;
        // The selection is cleared before the shared size returns to 1, so that at that moment no
        // control is selected to take the new size as its own.
        SelectedElementKey.Value = string.Empty;
        ScaleSliderValue.Value = 1f;
        switch (preset)
        {
            case Preset.Custom:
                // The custom choices come from the store each time. A predefined preset overwrites
                // the fields but not the settings, so a left-handed look in between does not lose
                // them.
                JoystickEnabled.Value = Settings.GetBool(ControlKeys.JoystickStand, false);
                SwapScopeStanceValue.Value = Settings.GetBool(ControlKeys.LeftPanelScope, true);
                SwapMessageWheelCornerValue.Value = Settings.GetBool(ControlKeys.MessageWheelRight, true);
                SwapMoveTurnAreasValue.Value = Settings.GetBool(ControlKeys.LeftPanelMove, true);
                ScopeOptionSlider.Value = ScopeButtonEnabled.Value ? 0 : 1;
                StanceOptionSlider.Value = StanceButtonEnabled.Value ? 0 : 1;
                // Called directly as well, because the mode also depends on the StaticJoystick
                // setting, which can differ although JoystickEnabled has not changed.
                JoystickEnabledChanged();
                UpdateSwapScopeStanceButtonState();
                UpdateResetButtonState();
                break;
            case Preset.RightHanded or Preset.RightHandedPro:
                SetSwaps(true);
                break;
            case Preset.LeftHanded or Preset.LeftHandedPro:
                SetSwaps(false);
                break;
        }
    }

    /// <summary>
    /// Puts all three pairs on one side: true for the right-handed presets, false for the
    /// left-handed ones. Only the fields change; the stored custom sides stay as they were.
    /// </summary>
    private void SetSwaps(bool value)
    {
        SwapScopeStanceValue.Value = value;
        SwapMessageWheelCornerValue.Value = value;
        SwapMoveTurnAreasValue.Value = value;
    }

    /// <summary>A preset chosen on the page: shown, stored and announced.</summary>
    public void PresetChanged(Preset preset)
    {
        // Shows the preset first and stores it after, so the page is already up to date when
        // listeners outside it hear of the change.
        CurrentPresetIndex.Value = ControlsPreset.PresetToInt(preset);
        UpdateControlsPreset(preset);
        Store(preset);
    }

    /// <summary>The tutorial's start: the right-handed preset, stored and announced.</summary>
    public void RunRightHandedPreset()
    {
        CurrentPresetIndex.Value = ControlsPreset.PresetToInt(Preset.RightHanded);
        Store(Preset.RightHanded);
    }

    // HUD controls made outside a container hear only the layout screen's events, so both are raised.
    private void Store(Preset preset)
    {
        // Saved before either announcement, so a listener that loads the preset from the store
        // gets the new one.
        ControlsPreset.SavePreset(preset);
        _controlsPresetChanged?.Fire(preset);
        ControlsScreen.RaisePresetChanged(preset);
    }

    public void LookSensitivityChanged()
    {
        // Each finite change by the user is stored at once. Values set by Show are skipped, and so
        // is a NaN or an infinity, which therefore never gets into the store from here.
        float value = LookSensitivity.Value;
        if (!_showing && float.IsFinite(value))
            Settings.SetFloat(SettingsConstant.LookSensitivityKey, value);
    }

    /// <summary>
    /// Brings the size row and the page's switch in line with the selection. With no selection, or
    /// a key that no adopted copy has, the switch shows off.
    /// </summary>
    public void ControlSelected()
    {
        string state = SelectedElementKey.Value.Length > 0 ? DefaultState : DisabledState;
        foreach (var view in SizeViews)
            view.SetState(state);
        SelectedElementOn.Value = Selected()?.ElementEnabled.Value ?? false;
    }

    /// <summary>
    /// Finds the copy by its key, or gives null for an empty or unknown key. If two copies had the
    /// same key, the first adopted would win.
    /// </summary>
    private ControlElementComponent? Selected()
    {
        string key = SelectedElementKey.Value;
        return key.Length == 0 ? null : _controlElements.FirstOrDefault(e => e.Key == key);
    }

    /// <summary>The page's switch of the selected control (the switch has set <see cref="SelectedElementOn"/>).</summary>
    public void SelectedElementToggled()
    {
        // Writing the control's own switch sets off its usual chain: for the scope, off moves the
        // scope row to 1 and frees the tap swap. With no selection, or in a predefined preset, the
        // page's switch drops back to off.
        if (Selected() is { } element && IsCustomPreset.Value)
            element.ElementEnabled.Value = SelectedElementOn.Value;
        else
            SelectedElementOn.Value = false;
    }

    public bool HasSelection => SelectedElementKey.Value.Length > 0;

    /// <summary>
    /// The one place that follows the scope button, whether the row, the switch or a reset changed
    /// it. On gives row index 0, off gives 1.
    /// </summary>
    public void ScopeButtonEnabledChanged()
    {
        ScopeOptionSlider.Value = ScopeButtonEnabled.Value ? 0 : 1;
        UpdateSwapScopeStanceButtonState();
        UpdateResetButtonState();
    }

    public void StanceButtonEnabledChanged()
    {
        StanceOptionSlider.Value = StanceButtonEnabled.Value ? 0 : 1;
        UpdateSwapScopeStanceButtonState();
        UpdateResetButtonState();
    }

    /// <summary>
    /// Index 0 turns the button on, any other turns it off. The handler of ScopeButtonEnabled then
    /// sets the same index again, so the two settle at once.
    /// </summary>
    public void ScopeOptionChanged(int value)
    {
        ScopeOptionSlider.Value = value;
        ScopeButtonEnabled.Value = value == 0;
        UpdateResetButtonState();
    }

    public void StanceOptionChanged(int value)
    {
        StanceOptionSlider.Value = value;
        StanceButtonEnabled.Value = value == 0;
        UpdateResetButtonState();
    }

    /// <summary>Both buttons on leave no tap area to swap.</summary>
    public void UpdateSwapScopeStanceButtonState() => IsSwapScopeStanceDisabled.Value = ScopeButtonEnabled.Value && StanceButtonEnabled.Value;

    /// <summary>
    /// Works out the mode from two flags. Static with the switch on is fixed (0), static with it
    /// off is snap (1), and neither is follow (2). The fourth pair, on but not static, has no mode
    /// of its own, so the row keeps what it shows.
    /// </summary>
    public void JoystickEnabledChanged()
    {
        bool stationary = Settings.GetBool(ControlKeys.StaticJoystick, true);
        bool enabled = JoystickEnabled.Value;
        if (stationary && enabled)
            JoystickOptionSlider.Value = (int)JoystickSettings.FixedJoystick;
        else if (stationary)
            JoystickOptionSlider.Value = (int)JoystickSettings.SnapJoystick;
        else if (!enabled)
            JoystickOptionSlider.Value = (int)JoystickSettings.FollowJoystick;
        UpdateResetButtonState();
    }

    public void JoystickOptionChanged(int value)
    {
        // Set here because the handler below may not run: going from snap to follow leaves
        // JoystickEnabled off, and only the StaticJoystick setting differs.
        JoystickOptionSlider.Value = value;
        (bool Enabled, bool Stationary)? choice = (JoystickSettings)value switch
        {
            JoystickSettings.FixedJoystick => (true, true),
            JoystickSettings.SnapJoystick => (false, true),
            JoystickSettings.FollowJoystick => (false, false),
            _ => null,
        };
        // An index outside 0..2 stores nothing. As an example of the order, going from fixed (0)
        // to follow (2) with the switch written first would still read static as true, and the row
        // would jump to snap (1).
        if (choice is { } c)
        {
            // The mode first, so the joystick's switch reads it.
            Settings.SetBool(ControlKeys.JoystickStand, c.Enabled);
            Settings.SetBool(ControlKeys.StaticJoystick, c.Stationary);
            JoystickEnabled.Value = c.Enabled;
        }
        UpdateResetButtonState();
    }

    /// <summary>
    /// Checks the lock itself before the sound, so a call while both controls are buttons does
    /// nothing at all.
    /// </summary>
    public void SwapScopeStanceButtonClicked()
    {
        if (IsSwapScopeStanceDisabled.Value)
            return;
        PlayTapSound();
        SwapScopeStanceValue.Value = !SwapScopeStanceValue.Value;
        // The field's handler only moves the captions, so the new side has to be stored
        // separately; the other two swaps work the same way.
        Settings.SetBool(ControlKeys.LeftPanelScope, SwapScopeStanceValue.Value);
        UpdateResetButtonState();
    }

    public void SwapMessageWheelButtonClicked()
    {
        PlayTapSound();
        SwapMessageWheelCornerValue.Value = !SwapMessageWheelCornerValue.Value;
        Settings.SetBool(ControlKeys.MessageWheelRight, SwapMessageWheelCornerValue.Value);
        UpdateResetButtonState();
    }

    public void SwapMoveTurnButtonClicked()
    {
        PlayTapSound();
        SwapMoveTurnAreasValue.Value = !SwapMoveTurnAreasValue.Value;
        Settings.SetBool(ControlKeys.LeftPanelMove, SwapMoveTurnAreasValue.Value);
        UpdateResetButtonState();
    }

    /// <summary>
    /// One flag drives both captions, which keeps them on opposite sides.
    /// </summary>
    public void UpdateScopeStanceAreas() => SetPair(StancePanel, ScopePanel, SwapScopeStanceValue.Value);

    public void UpdateMessageWheelCorner() => SetPair(MessageWheel, null, SwapMessageWheelCornerValue.Value);

    public void UpdateMoveTurnAreas() => SetPair(MovementPanel, LookingPanel, SwapMoveTurnAreasValue.Value);

    /// <summary>
    /// Turns a side flag into a state name and gives it to both views. Either may be null: the
    /// message wheel has no partner, and panels not yet built are passed over.
    /// </summary>
    private static void SetPair(View? a, View? b, bool defaultSide)
    {
        string state = defaultSide ? DefaultState : SwapState;
        a?.SetState(state);
        b?.SetState(state);
    }

    /// <summary>In the custom preset the reset is off exactly when nothing differs from the custom defaults.</summary>
    public void UpdateResetButtonState()
    {
        if (!IsCustomPreset.Value)
            return;
        // The default is also the fallback of each read, so a key that was never stored counts as
        // unchanged.
        IsResetButtonDisabled.Value =
            Settings.GetBool(ControlKeys.StaticJoystick, CustomStaticJoystic) == CustomStaticJoystic
            && Settings.GetBool(ControlKeys.LeftPanelMove, CustomLeftPanelMove) == CustomLeftPanelMove
            && Settings.GetBool(ControlKeys.MessageWheelRight, CustomMessageWheelRight) == CustomMessageWheelRight
            && !_elementChanged;
    }

    /// <summary>
    /// Called by a copy when it changes. It asks all the copies again, because one returning to its
    /// default must not lock the reset while another still differs.
    /// </summary>
    public void ElementChanged()
    {
        _elementChanged = _controlElements.Any(e => e.ElementChanged.Value);
        UpdateResetButtonState();
    }

    /// <summary>
    /// Returns the custom layout to its defaults and stores them. The selection, settings and swaps
    /// go first and the control copies after, so the copies reset against values that are already
    /// final.
    /// </summary>
    public void ResetCustomControls()
    {
        PlayTapSound();
        // With nothing selected, the assignment below brings no new value, so the size row and the
        // switch are refreshed here instead.
        if (SelectedElementKey.Value.Length == 0)
            ControlSelected();
        SelectedElementKey.Value = string.Empty;
        // Both joystick settings are written before the copies reset. If that reset turns the
        // joystick's switch off, JoystickEnabledChanged reads off and static, which gives the snap
        // mode set here.
        Settings.SetBool(ControlKeys.JoystickStand, false);
        Settings.SetBool(ControlKeys.StaticJoystick, CustomStaticJoystic);
        JoystickOptionSlider.Value = (int)JoystickSettings.SnapJoystick;
        SwapScopeStanceValue.Value = CustomLeftPanelScope;
        SwapMessageWheelCornerValue.Value = CustomMessageWheelRight;
        SwapMoveTurnAreasValue.Value = CustomLeftPanelMove;
        // The sides are stored explicitly, since changing the fields above only moves the panels
        // in the preview.
        Settings.SetBool(ControlKeys.LeftPanelScope, CustomLeftPanelScope);
        Settings.SetBool(ControlKeys.MessageWheelRight, CustomMessageWheelRight);
        Settings.SetBool(ControlKeys.LeftPanelMove, CustomLeftPanelMove);
        ScaleSliderValue.Value = 1f;
        ResetCallback?.Invoke();
        // Set after the copies' resets, since those can call ElementChanged while others still
        // differ. The final state is known here: nothing is left to reset.
        _elementChanged = false;
        IsResetButtonDisabled.Value = true;
    }

    /// <summary>The layout screen over the running HUD, or none outside a match.</summary>
    public static ControlsScreen? LayoutScreen() => SceneObject.FindObjectOfType<ControlsScreen>(includeInactive: true);

    /// <summary>Leaves the settings for the layout screen over the running HUD.</summary>
    public void OpenLayoutScreen()
    {
        // Without a layout screen the call ends here, with no sound and the settings still open.
        if (LayoutScreen() is not { } screen)
            return;
        PlayTapSound();
        // The settings page is taken off the stack before the layout screen opens; the screen was
        // found beforehand, so the page is not closed with nothing to follow it.
        ViewStackManager.PopView(true);
        screen.Open();
    }

    /// <summary>
    /// Silent when there is neither an injected nor a global sound service.
    /// </summary>
    public void PlayTapSound() => Sounds?.PlaySound(UISounds.ClickClipName);

    /// <summary>The sensitivity slider's number: the value × 10, rounded.</summary>
    public static int ToSensitivitySlider(float value) => (int)MathF.Round(value * 10f);

    /// <summary>The size text: 1.25 reads "125%".</summary>
    public static string ToButtonSizeSlider(float scale) => (scale * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
}
