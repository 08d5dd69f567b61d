using System.Collections;
using Ostrelan.Platform;

/// <summary>
/// The idle watch of the analytics session: 330 s without a press on the screen ends the session with
/// "timeout"; the next press starts a new one. It watches the touches themselves rather than taking the
/// presses, so every button and the game still get theirs. Clients only. Main thread.
/// </summary>
public sealed class ActivityDetection : Behaviour
{
    public const float CountDownTime = 330f;
    private const float Step = 0.5f;
    private static readonly WaitForSecondsRealtime StepWait = new(Step);

    public Coroutine? Countdown { get; private set; }

    public bool IsTimeout { get; private set; }

    protected override void Awake()
    {
        if (Config.SERVER)
        {
            Destroy(this);
            return;
        }
        Countdown = StartCoroutine(CountDown());
    }

    protected override void Update()
    {
        foreach (var touch in Input.Touches)
        {
            if (touch.Phase == TouchPhase.Began)
            {
                OnPress();
                return;
            }
        }
    }

    /// <summary>A press on the watched element.</summary>
    public void OnPress()
    {
        if (IsTimeout)
        {
            AnalyticsSession.Instance?.StartSession(isResuming: false);
            IsTimeout = false;
        }
        if (Countdown is not null)
            StopCoroutine(Countdown);
        Countdown = StartCoroutine(CountDown());
    }

    private IEnumerator CountDown()
    {
        float remaining = CountDownTime;
        do
        {
            remaining -= Step;
            yield return StepWait;
        }
        while (remaining > 0f);
        AnalyticsSession.Instance?.SessionTimeOut();
        IsTimeout = true;
        Countdown = null;
    }
}
