namespace VeskCo.Osk.Context;

/// <summary>A blocking wait over the screens with an optional time-out after which the caller hears of the failure.</summary>
public interface ILoadingOverlay
{
    void Show(float timeoutSeconds = 0f, Action? failCallback = null, string message = "", bool blocksBackEvent = false,
        bool showBackground = false, bool formatMessageWithTimeRemaining = false);

    void Hide();
}
