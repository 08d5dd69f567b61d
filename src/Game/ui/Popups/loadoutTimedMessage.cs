/*
 * Shows a short message to the player for four seconds through a static call that finds the
 * current instance in a session slot. An instance enters the slot in Awake and Start and leaves it
 * in OnDestroy; without one, the call only logs a warning.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;

/// <summary>A message that shows for 4 s and goes; one per scene (<see cref="Instance"/>).</summary>
public sealed class loadoutTimedMessage : Behaviour
{
    private static loadoutTimedMessage? Stored
    {
        get => GameSession.Of<KeptSlot<loadoutTimedMessage>>().Value;
        set => GameSession.Of<KeptSlot<loadoutTimedMessage>>().Value = value;
    }

    public SceneObject? Wrapper;
    public Text? Message;

    private Coroutine? _display;

    public static loadoutTimedMessage? Instance => Stored != null && !Stored.IsDestroyed ? Stored : null;

    public static void ShowloadoutTimedMessage(string message)
    {
        var instance = Instance;
        if (instance is null)
        {
            PlatformLog.LogWarning("No message popup in this scene");
            return;
        }

        instance.showMessage(message);
    }

    protected override void Awake() => Stored ??= this;

    /// <summary>
    /// Awake takes the slot only if it is empty, while Start takes it over from any earlier holder.
    /// </summary>
    protected override void Start() => Stored = this;

    protected override void OnDestroy()
    {
        // Only the holder empties the slot, so a late destroy doesn't remove its successor.
        if (ReferenceEquals(Stored, this))
            Stored = null;
    }

    private void showMessage(string message)
    {
        // Otherwise the timer of the previous message would hide the new one too early.
        if (_display is not null)
            StopCoroutine(_display);
        Wrapper?.SetActive(false);
        if (Message is not null)
            Message.Content = message ?? string.Empty;
        _display = StartCoroutine(StartMessageLoop());
    }

    private IEnumerator StartMessageLoop()
    {
        yield return null;
        Wrapper?.SetActive(true);
        yield return Yield.Seconds(4f);
        Wrapper?.SetActive(false);
        _display = null;
    }
}
