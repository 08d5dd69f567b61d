/*
 * Ties a marker to the nearest button on its object or above it. The base class calls
 * AddUIListener when the marker is shown and RemoveUIListener when it is hidden, clicked or
 * destroyed.
 */
using Ostrelan.Platform.UI;

namespace VeskCo.Osk;

/// <summary>A marker on a button: the button's click clicks it through.</summary>
public class ButtonNotificationComponent : BaseNotificationComponent
{
    protected Button? _btnComponent;
    private bool _listening;

    protected override void Awake()
    {
        base.Awake();
        _btnComponent = SceneObject.GetComponentInParent<Button>();
    }

    public virtual void UserClickedButton() => UserClickedComponent();

    protected override void AddUIListener()
    {
        // The base may show the marker repeatedly; _listening keeps the click handler attached
        // once.
        if (_btnComponent is null || _listening)
            return;
        _listening = true;
        _btnComponent.OnClick.AddListener(UserClickedButton);
    }

    protected override void RemoveUIListener()
    {
        if (_btnComponent is null || !_listening)
            return;
        _listening = false;
        _btnComponent.OnClick.RemoveListener(UserClickedButton);
    }
}
