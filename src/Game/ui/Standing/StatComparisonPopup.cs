/*
 * Show stores whose record is wanted and starts two requests, one for the other player's record
 * and one for a refresh of the local account. Each half sets its own flag and calls TryShow, which
 * goes on only when both flags are set, so the answers may come in either order. TryShow then
 * fills the rows, shows the overlay and starts OpeningAnimation. The number in _request ties an
 * answer to the loading that asked for it. ClosePopup and HandleBackEvent both lead to
 * ClosingAnimation, which hides the overlay after its fade.
 */
using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.Views;
using VeskCo.Models;
using VeskCo.Osk.Managers;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// Compares the local player's statistics with another player's. It fetches the other's and refreshes the
/// local account side by side behind the loading indicator, and shows only once both have arrived: it fades
/// in over the blur, slides its close button in and reveals its rows one by one, each counting up.
/// </summary>
public class StatComparisonPopup : Overlay
{
    public const string RefreshFailedLog = "Statistic comparison failed: ";
    public const string NoAccountWarning = "IPlayerService not found. Ignore if running unit tests";
    /// <summary>
    /// OpeningAnimation puts the close button at the hidden position and slides it to the shown
    /// one; ClosingAnimation slides it back.
    /// </summary>
    public static readonly Vector2 CloseButtonShown = new(145f, 0f);
    public static readonly Vector2 CloseButtonHidden = new(250f, 250f);

    public View? TitleLabel;
    public View? StatList;
    public readonly ViewField<string> LocalPlayerDisplayName = new(string.Empty);
    public readonly ViewField<UserStatsModel?> LocalPlayerStats = new(null);
    public readonly ViewField<UserStatsModel?> OtherPlayer = new(null);
    public readonly ViewField<string> OtherPlayerName = new(string.Empty);
    public View? CloseButton;

    /// <summary>The two names over the columns.</summary>
    public Label? LocalNameLabel;
    public Label? OtherNameLabel;

    /// <summary>Each row's two values from the two records; the template pairs rows and statistics.</summary>
    public readonly List<(StatisticsEntryModern Row, Func<UserStatsModel, float> Value)> Rows = new();

    /// <summary>The overlays this popup belongs to; the current manager when unset.</summary>
    public OverlayManager? Overlays;

    private bool _localPlayerStatsRefreshed;
    private bool _otherPlayerStatsFetched;
    private string _otherPlayerUsername = string.Empty;
    private string _otherPlayerUserId = string.Empty;
    private Sequence? _animation;
    /// <summary>
    /// False from the start of OpeningAnimation until its blur step has ended; ClosePopup and the
    /// back event do nothing in that time.
    /// </summary>
    private bool _canClose;
    /// <summary>
    /// Number of the current comparison. If a Show for A takes 1 and a Show for B then takes 2, A's
    /// late answer still holds 1 and is dropped instead of filling B's column.
    /// </summary>
    private int _request;
    private IAccountManagementService? _accountService;
    private UISounds? _uiSounds;
    private IClientStatisticsService? _clientStatisticsService;

    [Inject]
    public void Init([InjectOptional] UISounds? uiSounds, [InjectOptional] IAccountManagementService? accountService, [InjectOptional] IClientStatisticsService? clientStatisticsService)
    {
        _uiSounds = uiSounds;
        _accountService = accountService;
        _clientStatisticsService = clientStatisticsService;
    }

    public string OtherPlayerUserId => _otherPlayerUserId;

    /// <summary>Every row has been revealed and has counted up.</summary>
    public bool RowsRevealed { get; private set; }

    public override void Initialize()
    {
        base.Initialize();
        _canClose = true;
    }

    /// <summary>
    /// A null id or name becomes an empty string. The active rows are made transparent here because
    /// OpeningAnimation reveals them one at a time.
    /// </summary>
    public void Show(string userId, string userName)
    {
        _uiSounds?.PlayBattleSound();
        _otherPlayerUserId = userId ?? string.Empty;
        _otherPlayerUsername = userName ?? string.Empty;
        foreach (var row in ActiveRows())
            row.SetAlpha(0f);
        StartLoading();
    }

    /// <summary>
    /// A missing blur image does not block closing, since the null it yields is not equal to true.
    /// </summary>
    public bool CanClosePopup => !IsClosing && _canClose && BlurBackgroundImage?.IsMakingBlurTexture() != true;

    public void ClosePopup()
    {
        if (!CanClosePopup)
            return;
        _uiSounds?.PlayBattleSound();
        StartCoroutine(ClosingAnimation());
    }

    /// <summary>
    /// Leaves by the same animation as ClosePopup, but without the sound.
    /// </summary>
    public override void HandleBackEvent()
    {
        if (!BlocksBackEvent.Value && CanClosePopup)
            StartCoroutine(ClosingAnimation());
    }

    /// <summary>
    /// The title goes off here so that the next opening can bring it back after its blur step.
    /// </summary>
    public override void Hide()
    {
        base.Hide();
        if (TitleLabel is not null)
            TitleLabel.IsActive.Value = false;
    }

    /// <summary>
    /// An assigned manager that has been destroyed counts as unset, and the current instance is
    /// used instead.
    /// </summary>
    private OverlayManager? Manager => Overlays is { IsDestroyed: false } own ? own : OverlayManager.Instance;

    private LoadingIndicatorOverlay? Wait => Manager?.GetOverlay<LoadingIndicatorOverlay>();

    private void StartLoading()
    {
        Wait?.Show(0f, Hide, string.Empty, blocksBackEvent: false, showBackground: false);
        // Taken before the requests go out, because both callbacks capture this number and compare
        // it with the field.
        int request = ++_request;
        _localPlayerStatsRefreshed = false;
        _otherPlayerStatsFetched = false;
        // Cleared without a notification, so handlers do not see an empty record in between; the
        // answer then sets the new one with a notification.
        OtherPlayer.SetWithoutNotify(null);
        OtherPlayerName.Value = _otherPlayerUsername;

        var other = _clientStatisticsService?.GetUserStats(_otherPlayerUserId);
        // With no request there is nothing to wait for, so the indicator goes at once. The fetched
        // flag stays false, so the popup does not open, though the local half below still runs and
        // updates its fields.
        if (other is null)
            HideWait();
        else
        {
            other.Then(stats =>
            {
                if (request != _request)
                    return;
                if (stats is null)
                {
                    // The fetched flag stays false here, so this comparison does not open even if
                    // the local refresh succeeds.
                    HideWait();
                    return;
                }

                OtherPlayer.Value = stats;
                _otherPlayerStatsFetched = true;
                TryShow();
            });
        }

        // Without an account service there is nothing to refresh: the local half counts as ready
        // at once, with an empty name.
        if (_accountService is null)
        {
            PlatformLog.LogWarning(NoAccountWarning);
            PrepareLocal();
            return;
        }

        _accountService.RefreshAccountDataFromServer().Then(result =>
        {
            if (request != _request)
                return;
            if (result.Success)
            {
                PrepareLocal();
                return;
            }

            PlatformLog.LogError(RefreshFailedLog + result.Error);
            // The other half may still arrive: this comparison is over.
            _request++;
            HideWait();
        });
    }

    private void PrepareLocal()
    {
        _localPlayerStatsRefreshed = true;
        LocalPlayerDisplayName.Value = _accountService?.GetDisplayName() ?? string.Empty;
        LocalPlayerStats.Value = _clientStatisticsService?.GetLocalUserStats();
        TryShow();
    }

    /// <summary>
    /// Each half calls this when it is ready. The first call finds the other flag unset and
    /// returns; the second finds both set and opens the popup.
    /// </summary>
    private void TryShow()
    {
        if (!_localPlayerStatsRefreshed || !_otherPlayerStatsFetched)
            return;
        HideWait();
        FillRows();
        ShowInternal();
        StartCoroutine(OpeningAnimation());
    }

    private void HideWait()
    {
        if (Wait is { IsActive.Value: true } wait)
            wait.Hide();
    }

    private void FillRows()
    {
        if (LocalNameLabel is not null)
            LocalNameLabel.Text.Value = LocalPlayerDisplayName.Value;
        if (OtherNameLabel is not null)
            OtherNameLabel.Text.Value = OtherPlayerName.Value;
        // A missing record is replaced by a fresh model, so the row functions get no null and the
        // column shows the model's defaults.
        var local = LocalPlayerStats.Value ?? new UserStatsModel();
        var other = OtherPlayer.Value ?? new UserStatsModel();
        foreach (var (row, value) in Rows)
        {
            row.MainValue.Value = value(local);
            row.ComparingValue.Value = value(other);
            // A value equal to the row's last one raises no change: the labels are written all the same.
            row.StatisticValueSet();
        }
    }

    private IEnumerable<View> ActiveRows() =>
        StatList?.LayoutChildren.Where(c => c.IsActive.Value) ?? [];

    private IEnumerator OpeningAnimation()
    {
        RowsRevealed = false;
        _canClose = false;
        IsClosing = false;
        // A sequence left from an earlier animation would go on changing the same alpha, so it is
        // stopped first.
        _animation?.Kill();
        _animation = Tween.Sequence().SetEase(Ease.Linear).SetId(this);
        this.SetAlpha(0f);
        _animation.Join(this.TweenAlpha(1f, 0.1f));
        BlurBackgroundImage?.FadeIn();
        if (CloseButton is not null)
            CloseButton.RectTransform.AnchoredPosition = CloseButtonHidden;
        // As long as the fade above, so the blur texture is made once the fade has had its time.
        yield return Yield.Seconds(0.1f);
        if (BlurBackgroundImage is { IsActiveAndEnabled: true } blur)
            yield return blur.StartCoroutine(blur.MakeBlurTextureAndApply());
        _canClose = true;
        if (TitleLabel is not null)
            TitleLabel.IsActive.Value = true;
        CloseButton?.RectTransform.TweenAnchorPos(CloseButtonShown, 0.1f).SetId(this);
        // Copied to a list because the loop yields between rows, and a change to the children
        // meanwhile could break a running enumeration. Rows of another type appear at once,
        // without a wait.
        foreach (var row in ActiveRows().ToList())
        {
            row.SetAlpha(1f);
            if (row is StatisticsEntryModern entry)
            {
                yield return entry.StartCoroutine(entry.StartAnimation());
                // The entry's count-up runs on after its start step: the next row waits for the end.
                yield return Yield.Seconds(StatisticsEntryModern.AnimationTime);
            }
        }

        RowsRevealed = true;
    }

    /// <summary>
    /// IsClosing is set first, so CanClosePopup turns further requests away. The button slides for
    /// 0.5 s within the 1 s fade, and Hide comes after the full second.
    /// </summary>
    private IEnumerator ClosingAnimation()
    {
        IsClosing = true;
        _animation?.Kill();
        _animation = Tween.Sequence().SetEase(Ease.Linear).SetId(this);
        if (CloseButton is not null)
            _animation.Join(CloseButton.RectTransform.TweenAnchorPos(CloseButtonHidden, 0.5f));
        _animation.Join(this.TweenAlpha(0f, 1f));
        BlurBackgroundImage?.FadeOut(1f);
        yield return Yield.Seconds(1f);
        Hide();
    }
}
