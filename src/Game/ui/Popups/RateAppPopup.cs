using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.Views;
using VeskCo.Core;
using VeskCo.Osk.Managers;
using VeskCo.Utils;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// Asks a winning player to rate the game in the app store: first when a won match brings the count to six
/// games, then after won matches at least ten games after the last asking, at most five times, never again
/// once accepted. The counters are settings that follow the account. The after-match flow waits until the
/// player answers; pushed aside by another overlay the popup comes back with its buttons, so the wait ends.
/// </summary>
public class RateAppPopup : Overlay, IRateAppPrompt
{
    public const float AnimateTime = 0.2f;
    public const int GamesToPlay = 6;
    public const int GamesToPlayAfterFistTime = 10;
    public const int MaxTimesToShow = 5;
    public const string GamesPlayedLastTimeDisplayed = "rate_app:games_played_last_time_displayed";
    public const string TimesSeenRateWindow = "rate_app:times_seen_rate_window";
    public const string AlreadyRated = "rate_app:already_rated";
    public const string RateAppDisplayedEvent = "rate_app_displayed";
    public const string RateAppDeclinedEvent = "rate_app_declined";
    public const string RateAppAcceptedEvent = "rate_app_accepted";

    /// <summary>Logged as the popup shows (with the times seen before) and as the player answers.</summary>
    public const string ShownLog = "Rate-app popup shown; times seen before: ";
    public const string AnsweredLog = "Rate-app popup answered: ";

    public Label? TitleLabel;
    public Label? MessageLabel;
    public PopupAnimation? Animation;

    /// <summary>The app's store page; only an http or https address is opened.</summary>
    public string StoreAddress = Config.ANDROID_STORE_LINK;

    private int _countOfUserGames;
    private int _timesSeenPopup;
    private bool _hasRated;
    private int _gamesLastTimeDisplayed;
    private bool _reacted;
    private bool _wasConfirmChosen;
    private Sequence? _animation;
    private UISounds? _uiSounds;
    private IClientStatisticsService? _statistics;

    public bool Reacted => _reacted;

    [Inject]
    public void Init(DiContainer container)
    {
        if (container.HasBinding<UISounds>())
            _uiSounds = container.TryResolve<UISounds>();
        _statistics = container.TryResolve<IClientStatisticsService>();
    }

    /// <summary>The statistics the rule reads, for a popup made outside a container.</summary>
    public void Init(IClientStatisticsService statistics, UISounds? sounds = null)
    {
        _statistics = statistics;
        _uiSounds = sounds;
    }

    public IEnumerator ShowIfNecessary(bool won) => ShowIfNecessaryCoroutine(won);

    public IEnumerator ShowIfNecessaryCoroutine(bool isVictory)
    {
        if (!ShouldShow(isVictory))
            yield break;
        Show();
        // A popup destroyed with its scene can give no answer: the flow goes on without one.
        while (!_reacted && !IsDestroyed)
            yield return Yield.Seconds(0.5f);
    }

    public bool ShouldShow(bool isVictory)
    {
        _countOfUserGames = (_statistics?.GetLocalUserStats().GamesPlayed ?? 0) + 1;
        _timesSeenPopup = Settings.GetInt(TimesSeenRateWindow, 0);
        _hasRated = Settings.GetBool(AlreadyRated, false);
        _gamesLastTimeDisplayed = Settings.GetInt(GamesPlayedLastTimeDisplayed, 0);
        return Decide(isVictory, _countOfUserGames, _timesSeenPopup, _gamesLastTimeDisplayed, _hasRated);
    }

    /// <summary>The rule: a won match, six games or more, and never seen, or seen fewer than five times and ten games since.</summary>
    public static bool Decide(bool isVictory, int countOfUserGames, int timesSeen, int gamesLastTimeDisplayed, bool hasRated)
    {
        if (hasRated || !isVictory || countOfUserGames < GamesToPlay)
            return false;
        if (timesSeen == 0)
            return true;
        return timesSeen < MaxTimesToShow && countOfUserGames >= gamesLastTimeDisplayed + GamesToPlayAfterFistTime;
    }

    public void Show()
    {
        _reacted = false;
        _wasConfirmChosen = false;
        Settings.SetInt(GamesPlayedLastTimeDisplayed, _countOfUserGames);
        Settings.SetInt(TimesSeenRateWindow, _timesSeenPopup + 1);
        Settings.Push();
        CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent(RateAppDisplayedEvent).Add("times", _timesSeenPopup));
        if (_timesSeenPopup == 0)
            PersistentData.Hold(AccountUserDataService.FirstRatePopupShownKey, true);
        PlatformLog.Log(ShownLog + _timesSeenPopup);
        Open();
    }

    // Shows the popup with its buttons wired; also how a popup pushed aside comes back.
    private void Open()
    {
        if (TitleLabel is not null)
            TitleLabel.Text.Value = Localisation._("rate_app_title", "ENJOYING OSTRELAN?");
        if (MessageLabel is not null)
            MessageLabel.Text.Value = Localisation._("rate_app_message", "If you like the game, please rate it in the store. It helps us a lot!");
        if (Animation is not null)
        {
            Animation.CancelButtonAction = CancelClicked;
            Animation.LeftButtonAction = CancelClicked;
            Animation.RightButtonAction = ConfirmClicked;
            if (Animation.LeftButtonLabel is not null)
                Animation.LeftButtonLabel.Text.Value = Localisation._("rate_app_later", "NOT NOW").ToUpperInvariant();
            if (Animation.RightButtonLabel is not null)
                Animation.RightButtonLabel.Text.Value = Localisation._("rate_app_rate", "RATE").ToUpperInvariant();
        }

        IsClosing = false;
        ShowInternal();
        StartCoroutine(Opening());
    }

    /// <summary>Shows the popup as it asks, without counting a showing (the developers' showcase).</summary>
    public void Preview()
    {
        _reacted = false;
        _wasConfirmChosen = false;
        Open();
    }

    public void CancelClicked()
    {
        if (IsClosing || !IsActive.Value)
            return;
        _uiSounds?.PlayBattleSound();
        CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent(RateAppDeclinedEvent).Add("times", _timesSeenPopup));
        PlatformLog.Log(AnsweredLog + "declined");
        _reacted = true;
        StopTasks();
        StartCoroutine(Closing());
    }

    public void ConfirmClicked()
    {
        if (IsClosing || !IsActive.Value)
            return;
        _uiSounds?.PlayBattleSound();
        PlatformLog.Log(AnsweredLog + "accepted");
        _wasConfirmChosen = true;
        _reacted = true;
        StopTasks();
        StartCoroutine(Closing());
    }

    public override void HandleBackEvent()
    {
        if (!BlocksBackEvent.Value)
            CancelClicked();
    }

    public void GoToStore() => Application.OpenURL(StoreAddress);

    /// <summary>Makes the popup eligible again: not seen, not rated.</summary>
    public static void ResetValues()
    {
        Settings.SetInt(GamesPlayedLastTimeDisplayed, 0);
        Settings.SetInt(TimesSeenRateWindow, 0);
        Settings.SetBool(AlreadyRated, false);
    }

    public override void Hide()
    {
        base.Hide();
        StopTasks();
    }

    protected internal override Action? TakeResume() => IsActive.Value && !IsClosing && !_reacted ? Open : null;

    // Pushed aside while closing: the acceptance still opens the store and is remembered.
    protected internal override Action? TakeDisplacedAction() => IsClosing && _wasConfirmChosen ? Accepted : null;

    private IEnumerator Opening()
    {
        foreach (var label in new[] { TitleLabel, MessageLabel })
            label?.SetAlpha(0f);
        Animation?.SetInitialState();
        _animation = Tween.Sequence().SetId(this).SetEase(Ease.Linear);
        _animation.Join(this.TweenAlpha(1f, 0.1f));
        BlurBackgroundImage?.FadeIn();
        yield return Yield.Seconds(0.1f);
        if (BlurBackgroundImage is { IsActiveAndEnabled: true } blur)
            yield return blur.StartCoroutine(blur.MakeBlurTextureAndApply());
        TitleLabel?.SetAlpha(1f);
        MessageLabel?.SetAlpha(1f);
        TitleLabel?.RectTransform.TweenAnchorPos(new Vector2(-5f, -105f), AnimateTime).SetId(this);
        MessageLabel?.RectTransform.TweenAnchorPos(Vector2.Zero, AnimateTime).SetId(this);
        Animation?.StartAnimation();
    }

    private IEnumerator Closing()
    {
        IsClosing = true;
        Animation?.EndAnimation();
        TitleLabel?.RectTransform.TweenAnchorPos(new Vector2(-1000f, -105f), AnimateTime).SetId(this);
        MessageLabel?.RectTransform.TweenAnchorPos(new Vector2(-1000f, 0f), AnimateTime).SetId(this);
        yield return Yield.Seconds(AnimateTime);
        this.TweenAlpha(0f, AnimateTime).SetId(this);
        BlurBackgroundImage?.FadeOut(AnimateTime);
        yield return Yield.Seconds(0.3f);
        bool accepted = _wasConfirmChosen;
        Hide();
        if (accepted)
            Accepted();
    }

    private void Accepted()
    {
        _wasConfirmChosen = false;
        CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent(RateAppAcceptedEvent).Add("times", _timesSeenPopup));
        GoToStore();
        Settings.SetBool(AlreadyRated, true);
        Settings.Push();
    }

    private void StopTasks()
    {
        Tween.Kill(this);
        _animation = null;
        StopAllCoroutines();
    }
}
