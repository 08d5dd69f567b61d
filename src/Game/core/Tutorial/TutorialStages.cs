using Ostrelan.Platform;
using VeskCo.Core;

/// <summary>The basic-training tutorial's stages, valued 0 upward in this order.</summary>
public enum TutorialStageKey
{
    None,
    HoldDevice,
    Turn,
    LookRight,
    LookLeft,
    Panning,
    Run,
    Fire,
    Reload,
    ScopeIn,
    HoldingBreath,
    ReleaseToShoot,
    HoldingCompletion,
    FocusScreen,
    PracticeHolding,
    ScopeOut,
    Move,
    SeeRifle,
    ProneScreen,
    StanceToProne,
    KillFirst,
    StressScreen,
    SeeRezava,
    Crawl,
    StanceToStand,
    Flank,
    AutoShootScreen,
    AutoShoot,
    Ending,
    RetryHold,
    Count,
}

/// <summary>
/// What the soldier, its weapon and the controls ask of the running tutorial: the stage running now, and
/// whether a shot struck a training target. The tutorial installs itself while it runs; outside it nothing
/// answers. What the player did goes through <see cref="TutorialEvent"/>.
/// </summary>
public interface ITutorialStages
{
    TutorialStageKey CurrentStageKey { get; }

    /// <summary>A shot struck this collider of a training target.</summary>
    void CheckHit(Collider collider);
}

/// <summary>The tutorial's stages as the lower subsystems reach them; a silent stand-in while none runs.</summary>
public static class TutorialStages
{
    private sealed class NoTutorial : ITutorialStages
    {
        public TutorialStageKey CurrentStageKey => TutorialStageKey.None;

        public void CheckHit(Collider collider)
        {
        }
    }

    public static readonly ITutorialStages None = new NoTutorial();

    private sealed class State
    {
        public ITutorialStages Current = None;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>The running tutorial's stages; <see cref="None"/> when it has not installed any.</summary>
    public static ITutorialStages Current
    {
        get => S.Current;
        set => S.Current = value ?? None;
    }

    /// <summary>The tutorial runs and its stage now is <paramref name="key"/>.</summary>
    public static bool IsRunning(TutorialStageKey key) => PersistentData.RunningTutorial && S.Current.CurrentStageKey == key;

    /// <summary>The tutorial runs and the last stage the player completed is <paramref name="key"/>.</summary>
    public static bool HasCompleted(TutorialStageKey key) => PersistentData.RunningTutorial && TutorialEvent.CompletedStage == key;

    /// <summary>Tells the tutorial a stage is done, only while it runs.</summary>
    public static void Raise(TutorialStageKey key) => TutorialEvent.Instance.Raise(key);
}
