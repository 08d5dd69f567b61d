/*
 * Ties a marker to the nearest toggle on its object or above it, listening only while the base
 * class shows the marker.
 */
using Ostrelan.Platform.UI;

namespace VeskCo.Osk;

/// <summary>A marker on a toggle: a change either way clicks it through.</summary>
public class ToggleNotificationComponent : BaseNotificationComponent
{
    protected Toggle? _toggleComponent;
    private bool _listening;

    protected override void Awake()
    {
        base.Awake();
        _toggleComponent = SceneObject.GetComponentInParent<Toggle>();
    }

    /// <summary>
    /// The new value is ignored, so switching off counts as well as switching on.
    /// </summary>
    public void UserClickedToggle(bool value) => UserClickedComponent();

    protected override void AddUIListener()
    {
        // Repeated showing must not attach a second handler.
        if (_toggleComponent is null || _listening)
            return;
        _listening = true;
        _toggleComponent.OnValueChanged.AddListener(UserClickedToggle);
    }

    protected override void RemoveUIListener()
    {
        if (_toggleComponent is null || !_listening)
            return;
        _listening = false;
        _toggleComponent.OnValueChanged.RemoveListener(UserClickedToggle);
    }
}
