using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// A button that fires its actions after being held for <see cref="_pressTime"/> seconds; letting go earlier
/// fires nothing. A debug-only one does nothing in the live environment.
/// </summary>
public sealed class LongPressButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool _debugOnly = true;

    public int _pressTime = 5;

    public List<Action> _actions = new();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_debugOnly && Config.ENV == Config.Environment.Live)
            return;
        StopAllCoroutines();
        StartCoroutine(LongPress());
    }

    public void OnPointerUp(PointerEventData eventData) => StopAllCoroutines();

    public void InvokeActions()
    {
        foreach (var action in _actions.ToArray())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e, this);
            }
        }
    }

    private IEnumerator LongPress()
    {
        yield return Yield.Seconds(_pressTime);
        InvokeActions();
    }
}
