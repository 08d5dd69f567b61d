using Ostrelan.Platform;
using VeskCo.Utils;

namespace VeskCo.Osk;

/// <summary>
/// A marker on a menu control: shown on its first frame while every condition on its object holds and the
/// player has not clicked the control through; the click-through is stored in the settings, which the backend
/// mirrors, so it holds after a restart and on another device. An object without conditions shows no marker.
/// </summary>
public class BaseNotificationComponent : Behaviour
{
    public string _conditionKey = string.Empty;
    public bool _defaultValueCondition;

    protected NotificationIndicatorView? _notificationIndicator;

    protected override void Awake() => _notificationIndicator = SceneObject.GetComponent<NotificationIndicatorView>();

    protected override void Start() => DisplayNotification();

    protected override void OnDestroy() => RemoveUIListener();

    public void DisplayNotification()
    {
        if (UserHasClickedThrough() || !ConditionsMet())
        {
            RemoveUIListener();
            _notificationIndicator?.ShowNotificationIcon(false);
            return;
        }

        AddUIListener();
        _notificationIndicator?.ShowNotificationIcon(true);
    }

    public bool UserHasClickedThrough() =>
        _conditionKey.Length > 0 && Settings.HasKey(_conditionKey) ? Settings.GetBool(_conditionKey, _defaultValueCondition) : _defaultValueCondition;

    public bool ConditionsMet()
    {
        var conditions = SceneObject.GetComponents<NotificationCondition>();
        if (conditions.Length == 0)
            return false;
        foreach (var condition in conditions)
        {
            if (!condition.ExecuteCondition())
                return false;
        }

        return true;
    }

    public void UserClickedComponent()
    {
        if (_conditionKey.Length > 0)
            Settings.SetBool(_conditionKey, true);
        RemoveUIListener();
        _notificationIndicator?.ShowNotificationIcon(false);
    }

    protected virtual void AddUIListener()
    {
    }

    protected virtual void RemoveUIListener()
    {
    }
}
