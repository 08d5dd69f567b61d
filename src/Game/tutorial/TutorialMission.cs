using Ostrelan.Platform;

namespace VeskCo.Osk.Tutorial;

/// <summary>One mission of the basic training: its stages in order and how many of them are done.</summary>
public sealed class TutorialMission
{
    public const string NoPreviousStageLog = "No previous stage to revert";

    /// <summary>One stage: its key, the banner's texts and, for a splash stage, the name of its picture.</summary>
    public sealed class Stage(
        TutorialStageKey key, string? primaryMessage = null, string? completionMessage = null, string? secondaryMessage = null,
        string? splashScreenImage = null)
    {
        public TutorialStageKey Key { get; } = key;

        public string? PrimaryMessage { get; } = primaryMessage;

        public string? SecondaryMessage { get; } = secondaryMessage;

        public string? CompletionMessage { get; } = completionMessage;

        public string? SplashScreenImage { get; } = splashScreenImage;

        public bool IsSplash => SplashScreenImage is not null;
    }

    private readonly Stage[] _stages;

    public TutorialMission(TutorialMissionKey name, Stage[] stages)
    {
        Name = name;
        _stages = (Stage[])stages.Clone();
    }

    public TutorialMissionKey Name { get; }

    public IReadOnlyList<Stage> Stages => _stages;

    /// <summary>Stages done; the stage at this index is the current one.</summary>
    public int CompletedStages { get; private set; }

    /// <summary>The stage to play, or null when all are done.</summary>
    public Stage? CurrentStage() => CompletedStages < _stages.Length ? _stages[CompletedStages] : null;

    /// <summary>Completes the current stage when <paramref name="stageKey"/> is its key; otherwise changes nothing.</summary>
    public bool CompleteStage(TutorialStageKey stageKey)
    {
        if (CurrentStage() is not { } current || current.Key != stageKey)
            return false;
        CompletedStages++;
        return true;
    }

    /// <summary>Steps back one stage (a hold to try again); at the first stage it only says so.</summary>
    public void UncompleteLastStage()
    {
        if (CompletedStages <= 0)
        {
            PlatformLog.Log(NoPreviousStageLog);
            return;
        }

        CompletedStages--;
    }

    public bool IsAllCompleted() => CompletedStages == _stages.Length;

    public void SetCompleted() => CompletedStages = _stages.Length;
}
