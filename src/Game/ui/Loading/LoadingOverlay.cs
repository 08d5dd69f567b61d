/*
 * Shows a message with a whole-second countdown over a scene through static Show and Hide calls,
 * which find the current overlay through a slot kept in the game session. ShowOverlay starts two
 * coroutines side by side: UpdateText rewrites the message and TimeOut runs the callback and
 * hides. Hiding stops both, so a wait hidden in time never runs its callback. Without an overlay
 * in the scene, Show and Hide only log an error.
 */
using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;

/// <summary>
/// The blocking wait of scenes without the menus' overlays: a message with the seconds left counted down
/// once a second, and a time-out that calls back and hides. One per scene (<see cref="Instance"/>).
/// </summary>
public sealed class LoadingOverlay : Behaviour
{
    public const string DefaultMessageKey = "menu_pelasewait_cap";

    private static LoadingOverlay? Stored
    {
        get => GameSession.Of<KeptSlot<LoadingOverlay>>().Value;
        set => GameSession.Of<KeptSlot<LoadingOverlay>>().Value = value;
    }

    public SceneObject? Wrapper;
    public Text? Message;
    public int Timeout;
    public Action? TimeoutCallback;

    /// <summary>
    /// Counts the showings, so TimeOut can tell whether its callback started a new one.
    /// </summary>
    private int _shows;

    public static LoadingOverlay? Instance => Stored != null && !Stored.IsDestroyed ? Stored : null;

    public bool IsShown => Wrapper is { ActiveSelf: true };

    public static void Show(string? message = null, int timeout = 30, Action? callback = null)
    {
        message ??= Localisation._(DefaultMessageKey);
        var instance = Instance;
        if (instance is null)
        {
            PlatformLog.LogError("No loading overlay in this scene");
            return;
        }

        instance.ShowOverlay(message, timeout, callback);
    }

    public static void Hide()
    {
        var instance = Instance;
        if (instance is null)
        {
            PlatformLog.LogError("No loading overlay in this scene");
            return;
        }

        instance.HideOverlay();
    }

    /// <summary>
    /// Takes the slot even when another overlay holds it, while Awake fills it only if empty; the
    /// overlay that started last is therefore the one in use.
    /// </summary>
    protected override void Start() => Stored = this;

    protected override void Awake() => Stored ??= this;

    protected override void OnDestroy()
    {
        // An overlay destroyed after another took the slot must not clear it for its successor.
        if (ReferenceEquals(Stored, this))
            Stored = null;
    }

    private void ShowOverlay(string message, int timeout, Action? callback)
    {
        // Drops the countdown of an earlier showing, which would otherwise write its own text and
        // time out this one.
        StopAllCoroutines();
        _shows++;
        if (Message is not null)
            Message.Content = message;
        // Both values are set before the coroutines start, since these read them from the fields.
        Timeout = timeout;
        TimeoutCallback = callback;
        // With zero or less the message stands without a countdown and stays until Hide.
        if (timeout > 0)
        {
            StartCoroutine(UpdateText(message));
            StartCoroutine(TimeOut());
        }

        Wrapper?.SetActive(true);
    }

    private void HideOverlay()
    {
        StopAllCoroutines();
        Wrapper?.SetActive(false);
    }

    private IEnumerator UpdateText(string message)
    {
        // Counts down to zero inclusive: a Timeout of 3 writes 3, 2, 1 and 0, a second apart, with
        // the 0 due about when TimeOut ends the wait.
        for (int n = 0; Timeout >= n; n++)
        {
            if (Message is not null)
                Message.Content = string.Create(CultureInfo.InvariantCulture, $"{message} {Timeout - n} SECONDS");
            yield return Yield.Seconds(1f);
        }
    }

    private IEnumerator TimeOut()
    {
        yield return Yield.Seconds(Timeout);
        var callback = TimeoutCallback;
        // Noted before the callback runs: if this is showing 1 and the callback shows the overlay
        // again, the count becomes 2, the two differ and the overlay stays up.
        int shows = _shows;
        try
        {
            callback?.Invoke();
        }
        finally
        {
            // A callback that showed the overlay again (a retry) keeps it up.
            if (shows == _shows)
                HideOverlay();
        }
    }
}
