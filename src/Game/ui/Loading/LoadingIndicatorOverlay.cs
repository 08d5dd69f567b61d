/*
 * Shows a blocking wait and makes sure its failure callback runs at most once. Show stores the
 * callback and starts the TimeOut coroutine, which brings in the blur, the spinner and the
 * message, then counts down. The wait ends by Hide, which drops the callback, by the time running
 * out or the back event, which run it, or by displacement, which hands it over. Each of these
 * clears the field first, so whichever comes first decides the outcome.
 */
using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using VeskCo.Osk.Context;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The menus' blocking wait: a spinner, a message that may count the seconds left, an optional blurred
/// backdrop and a time-out that reports failure. Pushed aside by another overlay, it reports failure too, so
/// a caller waiting on it never waits for ever.
/// </summary>
public class LoadingIndicatorOverlay : Overlay, ILoadingOverlay
{
    /// <summary>
    /// Applies only to calls made on the class: through ILoadingOverlay an omitted timeout is 0,
    /// which means no time-out at all.
    /// </summary>
    public const float DefaultTimeOut = 10f;

    public Label? MessageLabel;
    public LoadingIndicator? LoadingIcon;

    private Action? _failCallback;

    void ILoadingOverlay.Show(float timeoutSeconds, Action? failCallback, string message, bool blocksBackEvent,
        bool showBackground, bool formatMessageWithTimeRemaining) =>
        Show(timeoutSeconds, failCallback, message, blocksBackEvent, showBackground, formatMessageWithTimeRemaining);

    public void Show(float timeoutSeconds = DefaultTimeOut, Action? failCallback = null, string message = "", bool blocksBackEvent = false,
        bool showBackground = false, bool formatMessageWithTimeRemaining = false)
    {
        // The blur, spinner and label are switched on later, by the TimeOut coroutine.
        ShowInternal();
        message ??= string.Empty;
        // A counting message starts with the full time; the coroutine then rewrites it with what
        // remains.
        UpdateMessageLabel(formatMessageWithTimeRemaining ? Format(message, timeoutSeconds) : message);
        BlocksBackEvent.Value = blocksBackEvent;
        _failCallback = failCallback;
        // A null format tells the coroutine to leave the message as it is.
        StartCoroutine(TimeOut(timeoutSeconds, showBackground, formatMessageWithTimeRemaining ? message : null));
    }

    public override void Hide()
    {
        // Whoever hides it has heard, or was told, of the outcome.
        _failCallback = null;
        // Ends the countdown too, so a hidden overlay cannot time out later.
        StopAllCoroutines();
        if (BlurBackgroundImage is not null)
            BlurBackgroundImage.IsActive.Value = false;
        if (MessageLabel is not null)
            MessageLabel.IsActive.Value = false;
        if (LoadingIcon is not null)
            LoadingIcon.IsActive.Value = false;
        base.Hide();
    }

    public override void HandleBackEvent()
    {
        if (BlocksBackEvent.Value)
            return;
        // Copied before Hide, which would clear it, and run after it, so the callback finds the
        // overlay already hidden.
        var fail = _failCallback;
        _failCallback = null;
        Hide();
        fail?.Invoke();
    }

    /// <summary>
    /// Passes the callback to the caller, which then has the duty to run it; a second call returns
    /// null.
    /// </summary>
    protected internal override Action? TakeDisplacedAction()
    {
        var fail = _failCallback;
        _failCallback = null;
        return fail;
    }

    private void UpdateMessageLabel(string text)
    {
        if (MessageLabel is not null)
            MessageLabel.Text.Value = text;
    }

    /// <summary>
    /// The message is a composite format whose argument 0 is the seconds: "Wait {0:0}" with 7.6
    /// gives "Wait 8". Text without a placeholder comes back unchanged, and a malformed format is
    /// logged and shown as written.
    /// </summary>
    private static string Format(string format, float seconds)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, seconds);
        }
        catch (FormatException)
        {
            PlatformLog.LogWarning($"The loading message \"{format}\" is not a format for the seconds left");
            return format;
        }
    }

    private IEnumerator TimeOut(float timeoutSeconds, bool showBackground, string? updateFormat)
    {
        // Taken before the blur is made, so the time spent on it counts towards the time-out.
        float start = Time.GameTime;
        if (showBackground && BlurBackgroundImage is not null)
        {
            BlurBackgroundImage.IsActive.Value = true;
            BlurBackgroundImage.FadeIn();
            yield return Yield.Seconds(0.1f);
            // Checked again because the image may have been switched off during the short wait.
            if (BlurBackgroundImage.IsActiveAndEnabled)
                yield return BlurBackgroundImage.StartCoroutine(BlurBackgroundImage.MakeBlurTextureAndApply());
        }

        if (LoadingIcon is not null)
            LoadingIcon.IsActive.Value = true;
        if (MessageLabel is not null)
            MessageLabel.IsActive.Value = true;
        // Zero or less waits without limit; the overlay then stays until something else ends it.
        if (timeoutSeconds <= 0f)
            yield break;
        while (true)
        {
            // With a time-out of 10, a start at 5 and a game time of 12, 3 seconds remain.
            float remaining = timeoutSeconds - (Time.GameTime - start);
            if (remaining <= 0f)
            {
                var fail = _failCallback;
                // Cleared before the call, so nothing the callback sets off can run it a second
                // time.
                _failCallback = null;
                fail?.Invoke();
                Hide();
                yield break;
            }

            if (updateFormat is not null)
                UpdateMessageLabel(Format(updateFormat, remaining));
            yield return null;
        }
    }
}
