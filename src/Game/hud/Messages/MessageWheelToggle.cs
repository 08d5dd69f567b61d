using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Animation;
using Ostrelan.Platform.UI;

/// <summary>
/// The wheel's open button. Each send closes the wheel and locks the button for 3 s, or for 10 s when five sends
/// fell within 20 s (that burst is then forgotten); the button's ring fills while it is locked.
/// </summary>
public sealed class MessageWheelToggle : Behaviour
{
    public const string BOOL_KEY = "is_open";
    public const int THRESHOLD = 5;
    public const float THRESHOLD_WINDOW = 20f;
    public const float NORMAL_TIMEOUT = 3f;
    public const float THRESHOLD_TIMEOUT = 10f;

    public Button? Button;
    public SceneObject? MessageWheel;
    public Animator? WheelAnimator;
    public Image? Image;
    public Behaviour? Background;

    /// <summary>The clock the locks are timed on, in seconds since the application started.</summary>
    public Func<float> Now = () => Time.UnscaledTime;

    private readonly float[] _lastTimes = [-20f, -20f, -20f, -20f, -20f];
    private Coroutine? _unlock;

    public IReadOnlyList<float> LastTimes => _lastTimes;

    public bool IsLocked => Button is { Interactable: false };

    public bool IsWheelOpen => WheelAnimator is { } animator && animator.GetBool(BOOL_KEY);

    protected override void OnEnable()
    {
        GameMessenger.OnMessageSent += OnMessageSent;
        Reset();
    }

    protected override void OnDisable() => GameMessenger.OnMessageSent -= OnMessageSent;

    public void ToggleMessageWheel() => OpenWheel(!IsWheelOpen);

    public void OpenWheel(bool open)
    {
        if (WheelAnimator is { } animator && animator.GetBool(BOOL_KEY) != open)
            animator.SetBool(BOOL_KEY, open);
        // The animator's open state shows the message buttons; closed, they take no touch.
        MessageWheel?.SetActive(open);
    }

    public void Reset()
    {
        if (Button is not null)
            Button.Interactable = true;
        if (Image is not null)
            Image.FillAmount = 1f;
        if (Background is not null)
            Background.Enabled = false;
    }

    public void OnMessageSent()
    {
        RecordTime();
        bool burst = ThresholdReached();
        if (_unlock is not null)
            StopCoroutine(_unlock);
        _unlock = null;
        DisableToggleFor(burst ? THRESHOLD_TIMEOUT : NORMAL_TIMEOUT);
        OpenWheel(false);
    }

    public void RecordTime()
    {
        for (int i = _lastTimes.Length - 1; i > 0; i--)
            _lastTimes[i] = _lastTimes[i - 1];
        _lastTimes[0] = Now();
    }

    public bool ThresholdReached()
    {
        if (Now() - _lastTimes[THRESHOLD - 1] >= THRESHOLD_WINDOW)
            return false;
        Array.Fill(_lastTimes, 0f);
        return true;
    }

    public void DisableToggleFor(float duration)
    {
        if (Button is not null)
            Button.Interactable = false;
        _unlock = StartCoroutine(EnableAfter(duration));
    }

    /// <summary>The ring's fill while locked: from 1/6 to 5/6 of the way round.</summary>
    public static float LockedFill(float elapsed, float duration) => (elapsed / duration + 0.25f) / 1.5f;

    private IEnumerator EnableAfter(float duration)
    {
        float start = Now();
        if (Background is not null)
            Background.Enabled = true;
        while (true)
        {
            float elapsed = Now() - start;
            if (elapsed >= duration)
            {
                Reset();
                _unlock = null;
                yield break;
            }
            float fill = LockedFill(elapsed, duration);
            if (Image is not null && MathF.Abs(Image.FillAmount - fill) >= 0.001f)
                Image.FillAmount = fill;
            yield return null;
        }
    }
}
