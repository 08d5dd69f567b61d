using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Utils;

/// <summary>
/// A tick-and-cross pair bound to a boolean setting: the tick shows on, the cross off. It writes what the player
/// picks (mirrored to the backend), follows changes made elsewhere, and writes its default when the controls
/// screen resets the controls. Main thread.
/// </summary>
public sealed class SettingsToggle : Behaviour
{
    public ITickBoxPresenter? CheckboxToggle { get; set; }

    /// <summary>On while the setting is on; the player's control (its changes reach <see cref="OnToggle"/>).</summary>
    public Toggle? Tick { get; set; }

    public Toggle? Cross { get; set; }

    /// <summary>The setting's plain name (the store adds its prefix).</summary>
    public string Key { get; set; } = string.Empty;

    public bool Default { get; set; }

    protected override void OnEnable()
    {
        Show(Settings.GetBool(Key, Default));
        Tick?.OnValueChanged.AddListener(OnToggle);
        Settings.OnChangeBool += OnChange;
        ControlsScreenEvents.OnReset += OnReset;
    }

    protected override void OnDisable()
    {
        Tick?.OnValueChanged.RemoveListener(OnToggle);
        Settings.OnChangeBool -= OnChange;
        ControlsScreenEvents.OnReset -= OnReset;
    }

    private void OnChange(string name, bool value)
    {
        if (name == Key)
            Show(value);
    }

    // Without notifying, so showing a value never writes it back.
    private void Show(bool value)
    {
        Tick?.SetIsOnWithoutNotify(value);
        Cross?.SetIsOnWithoutNotify(!value);
        CheckboxToggle?.OnTickBoxChange();
    }

    public void OnToggle(bool value)
    {
        CheckboxToggle?.OnTickBoxChange();
        Settings.SetBool(Key, value, localOnly: false);
    }

    // Written even when the stored value already is the default: the change event then redraws every toggle.
    private void OnReset() => Settings.SetBool(Key, Default, localOnly: false);
}
