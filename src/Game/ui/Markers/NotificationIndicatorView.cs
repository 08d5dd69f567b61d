/*
 * Switches a marker's icon and optional pulse together; both are found on the same object in
 * Awake, and either may be absent.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk;

/// <summary>The marker's icon, with its pulse when it has one.</summary>
public sealed class NotificationIndicatorView : Behaviour
{
    private Image? _imgNotificationIcon;
    private Behaviour? _throbEffect;

    public bool IsShown => _imgNotificationIcon is { Enabled: true };

    protected override void Awake()
    {
        _imgNotificationIcon = SceneObject.GetComponent<Image>();
        _throbEffect = SceneObject.GetComponent<NotificationPulse>();
    }

    /// <summary>
    /// Calls before Awake have no effect, since the components are not yet looked up.
    /// </summary>
    public void ShowNotificationIcon(bool show)
    {
        if (_imgNotificationIcon is not null)
            _imgNotificationIcon.Enabled = show;
        if (_throbEffect is not null)
            _throbEffect.Enabled = show;
    }
}
