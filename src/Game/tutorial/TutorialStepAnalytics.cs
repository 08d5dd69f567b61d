namespace VeskCo.Osk.Tutorial;

/// <summary>
/// A first pass through the basic training as analytics: each step reported started and finished at most once,
/// with its duration from its first start to its first finish and how often it was started again. A player who
/// has completed the training before sends nothing. Main thread.
/// </summary>
public sealed class TutorialStepAnalytics
{
    public const string StartStepEvent = "start_tutorial_step";
    public const string FinishStepEvent = "finish_tutorial_step";
    public const string CompleteEvent = "complete_tutorial";

    private readonly float[] _startingTimes = new float[(int)TutorialStageKey.Count];
    private readonly bool[] _startedAlready = new bool[(int)TutorialStageKey.Count];
    private readonly bool[] _finishedAlready = new bool[(int)TutorialStageKey.Count];
    private readonly int[] _timesRestarted = new int[(int)TutorialStageKey.Count];
    private readonly Action<AnalyticsEvent> _send;
    private readonly Func<float> _clock;

    /// <param name="send">Sends an event; the analytics facade's by default.</param>
    /// <param name="clock">Seconds since the game started; the game clock by default.</param>
    public TutorialStepAnalytics(Action<AnalyticsEvent>? send = null, Func<float>? clock = null)
    {
        _send = send ?? (e => CustomAnalytics.Instance?.SendEvent(e));
        _clock = clock ?? (() => Ostrelan.Platform.Time.RealtimeSinceStartup);
    }

    /// <summary>Whether this run reports at all: the account had not completed the training when the match started.</summary>
    public bool Enabled { get; set; }

    public int TimesRestarted(int stepNumber) => InRange(stepNumber) ? _timesRestarted[stepNumber] : 0;

    public static AnalyticsEvent CreateTutorialEvent(string eventName, string stepName, int stepNumber) =>
        new AnalyticsEvent(eventName)
            .Add("step", stepName)
            .Add("stepNumber", stepNumber)
            .Add("versionMajor", TutorialConfig.VersionMajor)
            .Add("versionMinor", TutorialConfig.VersionMinor);

    public void SendTutorialStartEvent(TutorialStageKey step, int stepNumber)
    {
        if (!Enabled || !InRange(stepNumber))
            return;
        if (_startedAlready[stepNumber])
        {
            _timesRestarted[stepNumber]++;
            return;
        }

        _send(CreateTutorialEvent(StartStepEvent, step.ToString(), stepNumber));
        _startedAlready[stepNumber] = true;
        _startingTimes[stepNumber] = _clock();
        _timesRestarted[stepNumber] = 0;
    }

    public void SendTutorialFinishEvent(TutorialStageKey step, int stepNumber)
    {
        if (!Enabled || !InRange(stepNumber) || _finishedAlready[stepNumber])
            return;
        _send(CreateTutorialEvent(FinishStepEvent, step.ToString(), stepNumber)
            .Add("duration", _clock() - _startingTimes[stepNumber])
            .Add("restarts", _timesRestarted[stepNumber]));
        _finishedAlready[stepNumber] = true;
    }

    public void SendCompleteEvent()
    {
        if (!Enabled)
            return;
        _send(new AnalyticsEvent(CompleteEvent)
            .Add("versionMajor", TutorialConfig.VersionMajor)
            .Add("versionMinor", TutorialConfig.VersionMinor));
    }

    private static bool InRange(int stepNumber) => stepNumber >= 0 && stepNumber < (int)TutorialStageKey.Count;
}
