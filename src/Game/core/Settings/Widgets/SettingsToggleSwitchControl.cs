using Ostrelan.Platform;

namespace VeskCo.Utils;

/// <summary>
/// Shows <see cref="SwapperControl"/> while its object's settings toggle is off. It reads the setting when it
/// starts and again when the controls screen resets the interface, not on every change. Main thread.
/// </summary>
public sealed class SettingsToggleSwitchControl : Behaviour
{
    private SettingsToggle? _toggle;

    public SceneObject? SwapperControl { get; set; }

    protected override void Start()
    {
        _toggle = GetComponent<SettingsToggle>();
        Refresh();
    }

    protected override void OnEnable() => ControlsScreenEvents.OnResetInterface += Refresh;

    protected override void OnDisable() => ControlsScreenEvents.OnResetInterface -= Refresh;

    private void Refresh()
    {
        _toggle ??= GetComponent<SettingsToggle>();
        if (SwapperControl is not null && _toggle is not null)
            SwapperControl.SetActive(!Settings.GetBool(_toggle.Key, false));
    }
}
