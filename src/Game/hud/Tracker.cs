using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// One-time hints: a hint shows, pulsing for five seconds, once the player has done the wrong thing often enough,
/// unless he did the right thing often enough first; either way it is then tracked no more. The match's end hides it.
/// </summary>
public sealed class Tracker : Behaviour, IHintTracker
{
    public const float ShowTime = 5f;

    public SceneObject? Wrapper;
    public Text? Message;

    private readonly Dictionary<string, TrackedEvent> _trackedEvents = new(StringComparer.Ordinal);
    private CanvasGroup? _canvasGroup;
    private Coroutine? _pulsing;

    /// <summary>Seconds the hint has been shown.</summary>
    public float Timer { get; private set; }

    public IReadOnlyDictionary<string, TrackedEvent> TrackedEvents => _trackedEvents;

    protected override void Awake() => _canvasGroup = GetComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        GameManager.OnEndGame += OnEndGame;
        Dismiss();
    }

    protected override void OnDisable() => GameManager.OnEndGame -= OnEndGame;

    private void OnEndGame(GameManager manager)
    {
        StopPulsing();
        Dismiss();
    }

    /// <summary>Tracks the event under its name; the first registration of a name wins.</summary>
    public void Add(TrackedEvent trackedEvent) => _trackedEvents.TryAdd(trackedEvent.Name, trackedEvent);

    public void RegisterTrackedEvent(string name, string message, int totalActivate, int totalDismiss) =>
        Add(new TrackedEvent(name, message, totalActivate, totalDismiss));

    public void OnTackedEvent(string name)
    {
        if (!_trackedEvents.TryGetValue(name, out TrackedEvent? tracked) || !tracked.Trigger())
            return;
        _trackedEvents.Remove(name);
        DisplayMessage(tracked.Message);
    }

    public void OnTrackedDismiss(string name)
    {
        if (_trackedEvents.TryGetValue(name, out TrackedEvent? tracked) && tracked.Dismiss())
            _trackedEvents.Remove(name);
    }

    public void DisplayMessage(string text)
    {
        if (Message is not null)
            Message.Content = text;
        Wrapper?.SetActive(true);
        PlatformLog.Log("Hint shown: " + text);
        StopPulsing();
        _pulsing = StartCoroutine(TextPulsate());
    }

    public void Dismiss() => Wrapper?.SetActive(false);

    public bool IsShown => Wrapper is { } wrapper && wrapper.ActiveSelf;

    private void StopPulsing()
    {
        if (_pulsing is not null)
            StopCoroutine(_pulsing);
        _pulsing = null;
    }

    private IEnumerator TextPulsate()
    {
        Timer = 0f;
        while (Pulse(Time.DeltaTime))
            yield return null;
        _pulsing = null;
    }

    /// <summary>One frame of the pulse: between half and full opacity, a swing a second, for five seconds. Whether it goes on.</summary>
    public bool Pulse(float deltaTime)
    {
        if (Timer >= ShowTime)
        {
            Dismiss();
            return false;
        }
        Timer += deltaTime;
        if (_canvasGroup is not null)
            _canvasGroup.Alpha = 0.5f + 0.5f * PingPong(Timer, 0.5f) / 0.5f;
        return true;
    }

    private static float PingPong(float t, float length)
    {
        float m = t % (2f * length);
        return m <= length ? m : 2f * length - m;
    }
}
