using Ostrelan.Platform;

namespace VeskCo.Osk;

/// <summary>One condition of a marker on the same object.</summary>
public class NotificationCondition : Behaviour
{
    public virtual bool ExecuteCondition() => true;
}
