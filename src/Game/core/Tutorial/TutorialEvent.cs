using VeskCo.Core;

/// <summary>A tutorial event's handler: the stage key the player has just completed.</summary>
public delegate void TutEvent(TutorialStageKey completedStage);

/// <summary>
/// The one hub through which gameplay code tells the basic training what the player has just done. Only a
/// running tutorial with listeners hears it; <see cref="CompletedStage"/> is the key last delivered and
/// survives from one tutorial run to the next. Main thread.
/// </summary>
public sealed class TutorialEvent
{
    private sealed class State
    {
        public readonly TutorialEvent Hub = new();
        public TutEvent? Event;
        public TutorialStageKey CompletedStage = TutorialStageKey.None;
    }

    private TutorialEvent()
    {
    }

    private static State S => GameSession.Of<State>();

    public static TutorialEvent Instance => S.Hub;

    public static event TutEvent? Event
    {
        add => S.Event += value;
        remove => S.Event -= value;
    }

    /// <summary>The key most recently delivered to listeners; <see cref="TutorialStageKey.None"/> until one is.</summary>
    public static TutorialStageKey CompletedStage => S.CompletedStage;

    /// <summary>Delivers the key to every listener in subscription order, only while the tutorial runs and someone listens.</summary>
    public void Raise(TutorialStageKey completedStage)
    {
        if (!PersistentData.RunningTutorial)
            return;
        State state = S;
        if (state.Event is not { } handlers)
            return;
        state.CompletedStage = completedStage;
        handlers(completedStage);
    }
}
