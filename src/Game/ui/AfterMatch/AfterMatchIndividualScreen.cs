/*
 * Plays the local player's result as one timed routine: the title fades in, the rank bar fills,
 * the score rows count up, then the total, and the continue button appears. SetPlayerResultData
 * has to run before the view is enabled, since OnEnable reads the title from the model and starts
 * Present. Update advances the routine through Routines. A skip only raises a flag; Present looks
 * at it through Checkpoint between steps, which puts everything in its end state.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Data;
using VeskCo.Osk.UI.Models;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The local player's own match after it: the rank section takes the match's XP and bonus into the bar, then
/// the score rows count up one after another into the total, with a second's pause after each row that is not
/// zero. A skip jumps to the end state at the next step; continue then goes to the team scores.
/// </summary>
public class AfterMatchIndividualScreen : View
{
    public const string ShownLog = "After match: individual screen";
    public const string ContinueShownLog = "After match: individual screen complete";
    public const string SkipLog = "After match: skip requested";

    public TreeViewSwitcher? ParentViewSwitcher;
    public ViewSwitcher? AfterMatchViewSwitcher;
    public View? ResultScreen;
    public Label? ResultTitle;
    /// <summary>
    /// Rows count up in list order; Present passes over those that are inactive.
    /// </summary>
    public readonly List<AfterMatchScoreContainer> IndividualScoreList = new();
    public AfterMatchScoreContainer? SpotScore;
    public AfterMatchScoreContainer? AssistScore;
    public AfterMatchScoreContainer? CaptureScore;
    public AfterMatchScoreContainer? DamageScore;
    public AfterMatchScoreContainer? KillScore;
    public AfterMatchScoreContainer? TotalPlayerScore;
    public AfterMatchProgressSection? ExperienceProgress;
    public TrapezoidBackground? ContinueButton;
    public View? SkipButton;
    public UIRoutines Routines = new();

    /// <summary>Off where a test steps <see cref="Routines"/> with a clock of its own.</summary>
    public bool TickOnUpdate = true;

    private PlayerResultModel _playerResultModel = new();
    private bool _enableSkipAnimation;
    private float _waitingTimeSeconds;
    private UISounds? _uiSounds;
    private MainUIModern? _mainUIModern;
    private bool _hasVictoryBonus;
    /// <summary>
    /// Kept apart from the total row, whose own value can change while other rows feed it, so the
    /// count and a skip both end on the match's score.
    /// </summary>
    private int _totalScore;
    private UIRoutines.Routine? _presentation;

    public bool SkipRequested => _enableSkipAnimation;

    /// <summary>
    /// Doubles as the state that decides whether a press continues or skips; it is false when there
    /// is no button.
    /// </summary>
    public bool ContinueShown => ContinueButton is { } button && button.IsActive.Value;

    /// <summary>The pause after the step that ran last.</summary>
    public float WaitingTimeSeconds => _waitingTimeSeconds;

    public PlayerResultModel PlayerResult => _playerResultModel;

    [Inject]
    public void Init([InjectOptional] MainUIModern? mainUIModern, [InjectOptional] UISounds? uiSounds)
    {
        // A null injection keeps a main UI already set through the property.
        _mainUIModern = mainUIModern ?? _mainUIModern;
        _uiSounds = uiSounds;
    }

    public MainUIModern? MainUI
    {
        get => _mainUIModern;
        set => _mainUIModern = value;
    }

    public void SetPlayerResultData(LobbyPlayer? player, IBattleLogPlayerStats? stats, Enums.Team winningTeam)
    {
        _playerResultModel = new PlayerResultModel(player, player?.Team ?? Enums.Team.None, winningTeam);
        // In single player or without stats only the result model is replaced; the rows, total and
        // bonus flag stay as they were.
        if (!GameNetwork.IsSinglePlayer && stats is not null)
            SetScoreData(stats);
    }

    public void SetScoreData(IBattleLogPlayerStats stats)
    {
        // The second argument is where the count starts, so each row runs from 0 up to its stat.
        SpotScore?.SetScoreValue(stats.Spots, 0);
        AssistScore?.SetScoreValue(stats.SuppressionKillAssists, 0);
        CaptureScore?.SetScoreValue(stats.CaptureProgress, 0);
        DamageScore?.SetScoreValue(stats.Damage, 0);
        KillScore?.SetScoreValue(stats.Kills, 0);
        TotalPlayerScore?.SetScoreValue(stats.Score, 0);
        _totalScore = stats.Score;
        ExperienceProgress?.InitialiseData(stats);
        // Present plays the bonus stretch only when this is set; the flag keeps it from needing
        // the stats again.
        _hasVictoryBonus = stats.VictoryXPBonus > 0;
    }

    // The screens act only once built: the build enables every view before the switchers hide them.
    private bool _built;

    public override void Initialize()
    {
        base.Initialize();
        _built = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_built)
            return;
        if (_mainUIModern is not null)
            _mainUIModern.IsCombatHidden.Value = true;
        // A skip left from an earlier showing would otherwise end this one at its first
        // checkpoint.
        _enableSkipAnimation = false;
        // Must be hidden before Present starts, because ShowContinue returns early while the
        // button is active.
        if (ContinueButton is not null)
            ContinueButton.IsActive.Value = false;
        if (SkipButton is not null)
            SkipButton.IsActive.Value = true;
        ResultScreen?.SetAlpha(0f);
        if (ResultTitle is not null)
            ResultTitle.Text.Value = MenuResources.Text(_playerResultModel.TitleKey);
        PlatformLog.Log(ShownLog);
        // Stops a presentation still running, so two never drive the same rows.
        Routines.StopAll();
        _presentation = Routines.Start(Present());
    }

    protected override void OnDisable()
    {
        Routines.StopAll();
        base.OnDisable();
    }

    protected override void Update()
    {
        // Unscaled time keeps the presentation running at normal speed whatever the game's time
        // scale is.
        if (TickOnUpdate)
            Routines.Tick(Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// False before the first start, since a null routine does not match the pattern, and false
    /// once it has finished or been stopped.
    /// </summary>
    public bool IsPresenting => _presentation is { Done: false, Stopped: false };

    public void ClickSkipButton()
    {
        // Logs only the first request; further presses change nothing.
        if (!_enableSkipAnimation)
            PlatformLog.Log(SkipLog);
        _enableSkipAnimation = true;
    }

    public void ClickContinueButton()
    {
        _uiSounds?.PlayBattleSound();
        MoveToNextScreen();
    }

    /// <summary>
    /// One entry for both meanings of a press: before the continue button shows it asks for a skip,
    /// afterwards it opens the team scores.
    /// </summary>
    public void MoveToNextScreen()
    {
        if (ContinueShown)
            AfterMatchViewSwitcher?.SwitchTo(AfterMatchScreen.TeamScreenId);
        else
            ClickSkipButton();
    }

    /// <summary>
    /// A row worth 250 gives a pause of 1 s; a row worth 0, or no row, gives none, so empty rows
    /// pass without delay.
    /// </summary>
    public void CalculateWaitingTime(AfterMatchScoreContainer? row) => _waitingTimeSeconds = row is not null && row.ScoreValue != 0 ? 1f : 0f;

    private IEnumerator Present()
    {
        float t = 0f;
        // The title fades in over 2 s, so at t = 0.5 its alpha is 0.25. A skip pressed meanwhile
        // waits for the fade to end, as the first checkpoint comes after it.
        while (t < 2f)
        {
            yield return null;
            t += Routines.DeltaTime;
            ResultScreen?.SetAlpha(Math.Clamp(t / 2f, 0f, 1f));
        }

        Checkpoint();
        if (!_enableSkipAnimation && ExperienceProgress is not null)
        {
            CalculateWaitingTime(ExperienceProgress.Experience);
            // Copied before the animation runs, so the pause does not depend on what happens to
            // the shared field meanwhile.
            float pause = _waitingTimeSeconds;
            yield return ExperienceProgress.PlayExperienceAnimation();
            yield return Routines.Wait(pause);
        }

        Checkpoint();
        // Has to follow the experience step, because the bonus stretches begin where the match's
        // XP left the bar.
        if (!_enableSkipAnimation && _hasVictoryBonus && ExperienceProgress is not null)
        {
            CalculateWaitingTime(ExperienceProgress.VictoryBonus);
            float pause = _waitingTimeSeconds;
            yield return ExperienceProgress.PlayVictoryAnimation();
            yield return Routines.Wait(pause);
        }

        foreach (AfterMatchScoreContainer row in IndividualScoreList)
        {
            if (!row.IsActive.Value)
                continue;
            Checkpoint();
            // After a skip the loop only runs through the remaining rows; Checkpoint has already
            // set their end state, and repeating it does no harm.
            if (_enableSkipAnimation)
                continue;
            CalculateWaitingTime(row);
            float pause = _waitingTimeSeconds;
            row.PlayCountUpAnimtion();
            yield return Routines.Wait(pause);
        }

        Checkpoint();
        // The checkpoint has already set the total and shown the continue button, so counting the
        // total would replay a finished row.
        if (_enableSkipAnimation)
            yield break;
        if (TotalPlayerScore is { } total)
        {
            // A row that fed the total as it counted leaves it where the count starts; it ends on the match's score.
            total.SetScoreValue(_totalScore, total.ContributionFed ? total.ScoreValue : 0);
            CalculateWaitingTime(total);
            float pause = _waitingTimeSeconds;
            total.PlayCountUpAnimtion();
            yield return Routines.Wait(pause);
        }

        // No checkpoint follows the total's pause; a skip pressed during it changes nothing, as
        // the button comes next anyway.
        ShowContinue();
    }

    /// <summary>
    /// Does nothing until a skip is requested, then finishes the bar, the rows and the total
    /// together. It can run several times after one skip, so each step here must be repeatable.
    /// </summary>
    private void Checkpoint()
    {
        if (!_enableSkipAnimation)
            return;
        ExperienceProgress?.SkipAnimation();
        foreach (AfterMatchScoreContainer row in IndividualScoreList)
            row.SkipCountUpAnimation();
        if (TotalPlayerScore is { } total)
        {
            // Sets the full score first, because rows cut short may have fed the total only part
            // of it.
            total.SetScoreValue(_totalScore, 0);
            total.SkipCountUpAnimation();
        }

        ShowContinue();
    }

    private void ShowContinue()
    {
        // Keeps repeated checkpoints from logging completion again once the button is up.
        if (ContinueShown)
            return;
        if (SkipButton is not null)
            SkipButton.IsActive.Value = false;
        if (ContinueButton is not null)
            ContinueButton.IsActive.Value = true;
        PlatformLog.Log(ContinueShownLog);
    }
}
