using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.Osk.UI.Views;

/// <summary>Opens the settings screen: the container's settings view when there is one, else the older settings top menu.</summary>
public sealed class UISettingsButton : Behaviour
{
    public const string NoMenuWarning = "SettingsMenu not set on UISettingsButton";

    public SettingsTopMenu? SettingsMenu;

    private SettingsView? _settingsView;

    public SettingsView? SettingsView => _settingsView;

    [Inject]
    public void Init(DiContainer container) => _settingsView = container.HasBinding<SettingsView>() ? container.TryResolve<SettingsView>() : null;

    /// <summary>The settings view always opens, whatever <paramref name="enable"/> says; the top menu takes it as given.</summary>
    public void EnableSettingsMenu(bool enable)
    {
        if (_settingsView is not null)
            _settingsView.IsActive.Value = true;
        else if (SettingsMenu is null)
            PlatformLog.LogWarning(NoMenuWarning);
        else
            SettingsMenu.EnableSettingsMenu(enable);
    }
}
