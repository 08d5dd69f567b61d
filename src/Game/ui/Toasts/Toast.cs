/*
 * Shows one message at a time on a toast already placed in the scene. The static Show methods find
 * the live instance, which registers itself in Awake, and hand it the text, time and colour. A
 * coroutine then holds the message, fades the wrapper and deactivates it. Without an instance, a
 * call only logs a warning and returns null.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;

/// <summary>
/// The plain toast of scenes without the menus' overlays (the match): a coloured text that shows its time,
/// fades over half a second and goes. One per scene (<see cref="Instance"/>).
/// </summary>
public sealed class Toast : Behaviour
{
    public const float FADING_TIME = 0.5f;
    /// <summary>
    /// The lengths leave out the fade, so a short toast is seen for 1.0 + 0.5 = 1.5 seconds.
    /// </summary>
    public const float LENGHT_SHORT = 1.0f;
    public const float LENGHT_LONG = 3.0f;

    private static Toast? Stored
    {
        get => GameSession.Of<KeptSlot<Toast>>().Value;
        set => GameSession.Of<KeptSlot<Toast>>().Value = value;
    }

    public SceneObject? Wrapper;
    public Text? Message;
    public CanvasGroup? WrapperCanvasGroup;

    private Coroutine? _running;

    /// <summary>
    /// A stored toast that has been destroyed counts as none.
    /// </summary>
    public static Toast? Instance => Stored != null && !Stored.IsDestroyed ? Stored : null;

    public static Toast? Show(string message, float time, Color color)
    {
        var instance = Instance;
        if (instance is null)
        {
            PlatformLog.LogWarning("No toast in this scene");
            return null;
        }

        // Moves the toast after its siblings so that they do not cover it.
        instance.Transform.SetAsLastSibling();
        instance.ShowPopup(message, time, color);
        return instance;
    }

    public static Toast? ShowShort(string message) => Show(Upper(message), LENGHT_SHORT, Color.White);

    public static Toast? ShowLong(string message) => Show(Upper(message), LENGHT_LONG, Color.White);

    public static Toast? ShowError(string message) => Show(Upper(message), LENGHT_LONG, Color.Red);

    protected override void Awake() => Stored = this;

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this toast; another may have registered since,
        // and must stay reachable.
        if (ReferenceEquals(Stored, this))
            Stored = null;
    }

    private static string Upper(string? message) => (message ?? string.Empty).ToUpperInvariant();

    private void ShowPopup(string message, float time, Color color)
    {
        if (Message is not null)
        {
            Message.Content = message ?? string.Empty;
            Message.Color = color;
        }

        Wrapper?.SetActive(true);
        // Without this, the earlier message's run would go on to fade and hide the new one.
        if (_running is not null)
            StopCoroutine(_running);
        _running = StartCoroutine(Run(time));
    }

    private IEnumerator Run(float time)
    {
        // A run stopped during its fade leaves the wrapper partly transparent.
        if (WrapperCanvasGroup is not null)
            WrapperCanvasGroup.Alpha = 1f;
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime;
            if (t >= time)
                break;
            yield return null;
        }

        t = 0f;
        while (true)
        {
            t += Time.DeltaTime;
            // Falls evenly: 0.2 seconds into the fade gives 1 - 0.2 / 0.5 = 0.6.
            if (WrapperCanvasGroup is not null)
                WrapperCanvasGroup.Alpha = Math.Clamp(1f - t / FADING_TIME, 0f, 1f);
            if (t >= FADING_TIME)
            {
                Wrapper?.SetActive(false);
                _running = null;
                yield break;
            }

            yield return null;
        }
    }
}
