/*
 * Runs the opening result screen as two routines started together in OnEnable. Entry fades in the
 * backdrop, panel, emblem, title and message and then opens the skip, while ResultRoutine waits,
 * runs the rating prompt, finishes the fade and hands over in AfterFadeOut. They meet in
 * _skipAvailable, which Entry sets through BeforeFadeOut and ResultRoutine waits for. The texts,
 * emblem and music come from the fields SetPlayerResultData stores, so it has to be called before
 * SetResultTitleMessage. Both routines advance through Routines.Tick, from Update or from an
 * outside caller when TickOnUpdate is off.
 */
using System.Collections;
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Models;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The first screen after a match: the victory, defeat or tie title with its emblem and the line that says how
/// the match was decided fade in; then the rate-the-app prompt when it is due, the fade-out (a skip shortens
/// it once the entry has played, 5 s) and the hand-over to the individual screen.
/// </summary>
public class AfterMatchResultContents : View
{
    public const string ShownLog = "After match: result ";
    public const string SkipAvailableLog = "After match: result can be skipped";
    public const string EntryShownLog = "After match: result title shown";

    /// <summary>
    /// The numbers double as the indices ResultImageSwitcher is switched to, so they must follow
    /// the order of its views.
    /// </summary>
    public enum Result
    {
        Victory = 0,
        Defeat = 1,
        Tied = 2,
    }

    public ViewSwitcher? AfterMatchViewSwitcher;
    public View? Background;
    public View? ResultScreen;
    public View? ResultImage;
    public ViewSwitcher? ResultImageSwitcher;
    public Label? ResultTitleLabel;
    public Label? ResultMessageLabel;
    public Label? TitleFinishLabel;
    public Label? MessageFinishLabel;
    public UIRoutines Routines = new();
    /// <summary>
    /// When false, Update leaves Routines alone and whoever holds the screen has to tick them, or
    /// nothing fades in and the hand-over does not come.
    /// </summary>
    public bool TickOnUpdate = true;

    public Team _playerTeam;
    public Team _winningTeam;
    public Team _defaultWinningTeam;
    public VictoryType _victoryType;

    /// <summary>
    /// The emblem's starting scale; it shrinks from 1.8 to 1 as it fades in.
    /// </summary>
    private Vector2 _imageScaleValue = new(1.8f, 1.8f);
    /// <summary>
    /// The title's start Y minus the Y of its finish label, measured anew in OnEnable.
    /// </summary>
    private float _titleMoveVariable;
    private float _messageMoveVariable;
    private Vector2 _titleStart;
    private Vector2 _messageStart;
    /// <summary>
    /// Set by BeforeFadeOut at the end of the entry; from then on SkipScreen is heard and
    /// ResultRoutine may hand over.
    /// </summary>
    private bool _skipAvailable;
    private bool _skipActive;
    private IRateAppPrompt? _rateApp;

    public bool SkipAvailable => _skipAvailable;

    public bool SkipActive => _skipActive;

    /// <summary>
    /// The prompt is optional. ResultRoutine tells it whether the match was won, a tie counting as
    /// not won, and waits for it to end before fading.
    /// </summary>
    [Inject]
    public void Init([InjectOptional] IRateAppPrompt? rateApp) => _rateApp = rateApp;

    public IRateAppPrompt? RateApp
    {
        get => _rateApp;
        set => _rateApp = value;
    }

    public void SetPlayerResultData(Team playerTeam, Team winningTeam, VictoryType victoryType, Team defaultWinningTeam)
    {
        _playerTeam = playerTeam;
        _winningTeam = winningTeam;
        _victoryType = victoryType;
        _defaultWinningTeam = defaultWinningTeam;
    }

    public void Opening() => SetResultTitleMessage();

    /// <summary>
    /// Team.None as the winner is ruled out first, so two unset teams give Tied and not Victory; a
    /// player without a team gets Defeat when some team won.
    /// </summary>
    public static Result ResultOf(Team playerTeam, Team winningTeam) =>
        winningTeam != Team.None && playerTeam == winningTeam ? Result.Victory : winningTeam != Team.None ? Result.Defeat : Result.Tied;

    /// <summary>The key of the line that says how the match was decided.</summary>
    public static string MessageKey(Team playerTeam, Team winningTeam, VictoryType victoryType, Team defaultWinningTeam)
    {
        bool won = playerTeam == winningTeam;
        bool defended = defaultWinningTeam != Team.None;
        // The guarded arms stand before the plain ones of the same type, as the first match wins:
        // a Capture with a default winner gives result_victory_capture or result_defeat_capture,
        // one without it result_team_capture or result_enemy_capture. A Time result without a
        // default winner has one text for both sides.
        return victoryType switch
        {
            VictoryType.Elimination => won ? "result_victory_elimination" : "result_defeat_elimination",
            VictoryType.Capture when defended => won ? "result_victory_capture" : "result_defeat_capture",
            VictoryType.Capture => won ? "result_team_capture" : "result_enemy_capture",
            VictoryType.Time when defended => won ? "result_defended_objective" : "result_failed_capture",
            VictoryType.Time => "result_neither_capture",
            _ => won ? "result_victory_message" : "result_defeat_message",
        };
    }

    public void SetResultTitleMessage()
    {
        Result result = ResultOf(_playerTeam, _winningTeam);
        ResultImageSwitcher?.SwitchTo((int)result);
        if (ResultTitleLabel is not null)
            ResultTitleLabel.Text.Value = MenuResources.Text(PlayerResultModel.TitleKeyOf(_playerTeam, _winningTeam));
        if (ResultMessageLabel is not null)
            ResultMessageLabel.Text.Value = MenuResources.Text(MessageKey(_playerTeam, _winningTeam, _victoryType, _defaultWinningTeam));
        PlatformLog.Log($"{ShownLog}{result}: {ResultMessageLabel?.Text.Value}");
        // The result's own track plays under the screens.
        MusicManager.Instance?.SetMusicState(result switch
        {
            Result.Victory => MusicManager.MusicStates.VICTORY,
            Result.Defeat => MusicManager.MusicStates.DEFEAT,
            _ => MusicManager.MusicStates.TIE,
        });
    }

    public void SetWinningByCaptureMessage() => SetResultTitleMessage();

    public void SetWinningByTimeMessage() => SetResultTitleMessage();

    public void SkipScreen()
    {
        // A press before the entry has ended is dropped and not remembered, so the player has to
        // press again.
        if (_skipAvailable)
            _skipActive = true;
    }

    public void BeforeFadeOut()
    {
        _skipAvailable = true;
        PlatformLog.Log(SkipAvailableLog);
    }

    public void AfterFadeOut()
    {
        AfterMatchViewSwitcher?.SwitchTo(AfterMatchScreen.IndividualScreenId);
        // The labels go back to where the entry found them, as the next OnEnable reads their
        // positions as the start of the move.
        if (ResultTitleLabel is not null)
            ResultTitleLabel.RectTransform.AnchoredPosition = _titleStart;
        if (ResultMessageLabel is not null)
            ResultMessageLabel.RectTransform.AnchoredPosition = _messageStart;
        IsActive.Value = false;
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
        // Flags from an earlier showing are cleared, or the fade would be cut at once and would
        // not wait for the entry.
        _skipAvailable = false;
        _skipActive = false;
        _imageScaleValue = new Vector2(1.8f, 1.8f);
        if (ResultTitleLabel is not null && TitleFinishLabel is not null)
        {
            _titleStart = ResultTitleLabel.RectTransform.AnchoredPosition;
            _titleMoveVariable = _titleStart.Y - TitleFinishLabel.RectTransform.AnchoredPosition.Y;
            // The finish label serves as a marker for the end position: it is read, then hidden.
            TitleFinishLabel.IsActive.Value = false;
        }

        if (ResultMessageLabel is not null && MessageFinishLabel is not null)
        {
            _messageStart = ResultMessageLabel.RectTransform.AnchoredPosition;
            _messageMoveVariable = _messageStart.Y - MessageFinishLabel.RectTransform.AnchoredPosition.Y;
            MessageFinishLabel.IsActive.Value = false;
        }

        // Hidden here, before the routines start, because Over first calls its step a frame later.
        ResultTitleLabel?.SetAlpha(0f);
        ResultMessageLabel?.SetAlpha(0f);
        ResultImage?.SetAlpha(0f);
        if (ResultImage is not null)
            ResultImage.Transform.LocalScale = new Vector3(_imageScaleValue.X, _imageScaleValue.Y, 1f);
        Background?.SetAlpha(0f);
        ResultScreen?.SetAlpha(0f);
        // Routines left from an earlier showing go first; two entries would otherwise write the
        // same alphas and positions.
        Routines.StopAll();
        Routines.Start(Entry());
        Routines.Start(ResultRoutine());
    }

    protected override void OnDisable()
    {
        Routines.StopAll();
        base.OnDisable();
    }

    protected override void Update()
    {
        // Unscaled time keeps the screen moving when the game's time scale is slowed or stopped.
        if (TickOnUpdate)
            Routines.Tick(Time.UnscaledDeltaTime);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private IEnumerator Over(float seconds, Action<float> step)
    {
        float t = 0f;
        while (t < seconds)
        {
            // Yields first, so step is called from the next frame on, and the clamp makes its last
            // value exactly 1. A length of 0 would never call it.
            yield return null;
            t += Routines.DeltaTime;
            step(Math.Clamp(t / seconds, 0f, 1f));
        }
    }

    // The entry: backdrop, panel, emblem with title, message, then a pause before the skip opens (5 s).
    private IEnumerator Entry()
    {
        yield return Over(1f, p => Background?.SetAlpha(Lerp(0f, 0.75f, p)));
        yield return Over(1f, p => ResultScreen?.SetAlpha(Lerp(0f, 0.75f, p)));
        // Taking the move off the start gives the finish label's height at the title's own X: a
        // start of 100 and a finish of 40 make a move of 60 and end at 40.
        Vector2 titleEnd = _titleStart - new Vector2(0f, _titleMoveVariable);
        yield return Over(0.5f, p =>
        {
            float scale = Lerp(_imageScaleValue.X, 1f, p);
            if (ResultImage is not null)
            {
                ResultImage.Transform.LocalScale = new Vector3(scale, scale, 1f);
                ResultImage.SetAlpha(p);
            }

            if (ResultTitleLabel is not null)
            {
                ResultTitleLabel.RectTransform.AnchoredPosition = Vector2.Lerp(_titleStart, titleEnd, p);
                ResultTitleLabel.SetAlpha(p);
            }
        });
        Vector2 messageEnd = _messageStart - new Vector2(0f, _messageMoveVariable);
        yield return Over(0.5f, p =>
        {
            if (ResultMessageLabel is not null)
            {
                ResultMessageLabel.RectTransform.AnchoredPosition = Vector2.Lerp(_messageStart, messageEnd, p);
                ResultMessageLabel.SetAlpha(p);
            }
        });
        PlatformLog.Log(EntryShownLog);
        // The fades of 1 + 1 + 0.5 + 0.5 s and this pause of 2 s make the 5 s after which the skip
        // opens.
        yield return Routines.Wait(2f);
        BeforeFadeOut();
    }

    private IEnumerator ResultRoutine()
    {
        // Entry is done with the backdrop and panel alphas after 2 s, so by 4 s the fade below can
        // take them over at 0.75 without both routines writing them.
        yield return Routines.Wait(4f);
        // The prompt comes when due; without one this step passes at once.
        if (_rateApp is not null)
            yield return _rateApp.ShowIfNecessary(_playerTeam == _winningTeam && _winningTeam != Team.None);
        // Backdrop and panel go from 0.75 to opaque over 1 s and are then cleared at once. Without
        // a prompt this ends at 4 + 1 = 5 s, about when the skip opens; a prompt moves the fade
        // later, where a skip can cut it short.
        float t = 0f;
        while (t < 1f && !_skipActive)
        {
            Background?.SetAlpha(Lerp(0.75f, 1f, t));
            ResultScreen?.SetAlpha(Lerp(0.75f, 1f, t));
            yield return null;
            t += Routines.DeltaTime;
        }

        // The skip waits for the entry to end: the fade holds until then.
        while (!_skipAvailable)
            yield return null;
        Background?.SetAlpha(0f);
        ResultScreen?.SetAlpha(0f);
        AfterFadeOut();
    }
}
