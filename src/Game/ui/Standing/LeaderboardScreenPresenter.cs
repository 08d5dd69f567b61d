/*
 * Turns a selected tab into a fetch, and the answer into rows and a scroll position. A change of
 * ActivatedTabIndex runs SelectTimeFrame, which passes the state on to the tabs and calls
 * SetLeaderboardType; the controller's promise then starts FillList, which feeds Highscores, the
 * collection the list is bound to. FetchingLeaderboard goes true with the request and false once
 * the rows are in or the load has failed, and OnEnable reads it to spot a board left unfinished.
 * Initialize has to run before the first real opening, since OnEnable and SelectTimeFrame fetch
 * nothing until IsInitialized.
 */
using System.Collections;
using System.Collections.ObjectModel;
using System.Globalization;
using VeskCo.Playfab.Managers;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI.Models;
using VeskCo.Osk.UI.Presenters;
using VeskCo.Playfab.Service;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The leaderboard screen: four boards (tab i is board type i), always coming back on the daily one. A chosen
/// board is fetched around the player, added five rows a frame and scrolled to three rows past the player's
/// own; the tabs ignore taps while a board loads. Opened inside the menu's tab or full screen with its title.
/// </summary>
public class LeaderboardScreenPresenter : Presenter<LeaderboardController>
{
    public const int BatchSize = 5;
    public const int RowsPastPlayer = 3;
    public const string DayFormat = "dd MMM";
    public const string MonthFormat = "MMMM";
    public const string FailedLog = "Leaderboard: the board could not be loaded: ";
    public const string ShownLog = "Leaderboard: shown ";

    /// <summary>
    /// Minus one means that no tab is chosen yet, so the first opening finds an index other than
    /// the daily one and starts a load.
    /// </summary>
    [ChangeHandler(nameof(SelectTimeFrame))]
    public readonly ViewField<int> ActivatedTabIndex = new(-1);

    public View? FullScreenUI;
    public View? Title;
    public View? ScoreLabel;
    public View? ContentView;

    public readonly ViewField<string> DailyTabDateText = new(string.Empty);
    public readonly ViewField<string> WeeklyTabDateText = new(string.Empty);
    public readonly ViewField<string> MonthlyTabDateText = new(string.Empty);
    public readonly ViewField<string> Score90DayTabDateText = new(string.Empty);

    public readonly ObservableCollection<StandingsHighscore> Highscores = new();

    [ChangeHandler(nameof(FetchingChanged))]
    public readonly ViewField<bool> FetchingLeaderboard = new(false);

    [ChangeHandler(nameof(ListVisibleChanged))]
    public readonly ViewField<bool> IsListVisible = new(false);

    public RectOffset FullScreenMargin = new();

    [ChangeHandler(nameof(SkipTabAnimationChanged))]
    public readonly ViewField<bool> SkipTabAnimation = new(false);

    /// <summary>The tabs in board-type order, bound to <see cref="ActivatedTabIndex"/>.</summary>
    public List<LeaderboardTab> Tabs = new();

    public LeaderboardList? LeaderboardList;

    /// <summary>The overlays whose comparison popup and toasts the screen uses; the current manager when unset.</summary>
    public OverlayManager? Overlays;

    /// <summary>The date the tab labels are made from; now in UTC when unset.</summary>
    public Func<DateTime>? Now;

    private LeaderboardType _boardType = LeaderboardType.ScoreDaily;
    private Coroutine? _fillTask;
    /// <summary>
    /// Number of the newest fetch, compared by both promise callbacks with the copy they captured.
    /// OnDisable does not raise it, so an answer that reaches a closed screen is caught by the
    /// ActiveInHierarchy test instead.
    /// </summary>
    private int _request;

    public LeaderboardType BoardType => _boardType;

    /// <summary>
    /// Each service is optional, so the controller is built even when none of them is registered.
    /// </summary>
    [Inject]
    public void Init([InjectOptional] ILeaderboardService? leaderboardService, [InjectOptional] ITitleDataService? titleDataService, [InjectOptional] UISounds? sounds) =>
        _controller = new LeaderboardController(leaderboardService, titleDataService, sounds);

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        IsActive.Value = false;
        ActivatedTabIndex.Value = -1;
    }

    public override void Initialize()
    {
        base.Initialize();
        IsActive.Value = false;
        Highscores.Clear();
        FetchingLeaderboard.Value = false;
        IsListVisible.Value = false;
        // Called directly so that the list takes the hidden state even if the field already held
        // false and assigning it raised no change.
        ListVisibleChanged();
        _boardType = LeaderboardType.ScoreDaily;
        foreach (var tab in Tabs)
            tab.Owner = ActivatedTabIndex;
        if (LeaderboardList is not null)
        {
            LeaderboardList.CompareRequested = Compare;
            LeaderboardList.BindTo(Highscores);
        }
    }

    public void OpenScreen() => OpenScreen(FullScreenMargin, true);

    public void OpenScreen(RectOffset margin, bool showTitle)
    {
        if (ContentView is not null)
        {
            // The top and right margins are negated because OffsetMax is measured from the upper
            // right corner, where inward is negative: a right margin of 40 gives an X of -40.
            ContentView.RectTransform.OffsetMin = new System.Numerics.Vector2(margin.Left, margin.Bottom);
            ContentView.RectTransform.OffsetMax = new System.Numerics.Vector2(-margin.Right, -margin.Top);
        }

        IsActive.Value = true;
        if (FullScreenUI is not null)
            FullScreenUI.IsActive.Value = showTitle;
        // Only the full-screen variant goes on the view stack; inside the menu's tab the screen is
        // not pushed.
        if (showTitle)
            ViewStackManager.PushView(this);
    }

    public void CloseScreen() => IsActive.Value = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        // The template shows the screen before it is built and injected; its first opening comes later.
        if (!IsInitialized)
            return;
        // There are three ways in. Another tab, or none, is switched to daily, and that change
        // starts the load. Daily with a load still marked as running was cut short by closing, and
        // as the index would not change, SelectTimeFrame is called by hand. Otherwise the rows are
        // still there and only need showing.
        if (ActivatedTabIndex.Value != (int)LeaderboardType.ScoreDaily)
            StartCoroutine(SelectDailyWithoutAnimation());
        else if (FetchingLeaderboard.Value)
            SelectTimeFrame();
        else
            IsListVisible.Value = true;
        UpdatePeriodLabels();
    }

    protected override void OnDisable()
    {
        IsListVisible.Value = false;
        // A tab switch cut short by the disable must not leave the tabs without their animation.
        SkipTabAnimation.Value = false;
        // FetchingLeaderboard is left true when a fill is stopped here. That is what makes
        // OnEnable load the board again instead of showing half of it.
        if (_fillTask is not null)
        {
            StopCoroutine(_fillTask);
            _fillTask = null;
        }

        base.OnDisable();
    }

    private IEnumerator SelectDailyWithoutAnimation()
    {
        // The flag goes up before the index changes, so the tabs jump to their places, and comes
        // down a frame later so that the player's own taps animate again.
        SkipTabAnimation.Value = true;
        ActivatedTabIndex.Value = (int)LeaderboardType.ScoreDaily;
        yield return null;
        SkipTabAnimation.Value = false;
    }

    public void SelectTimeFrame()
    {
        foreach (var tab in Tabs)
        {
            // The skip flag is copied before the index, because the new index is what selects or
            // deselects a tab and the tab reads the flag while doing so.
            tab.SkipAnimation.Value = SkipTabAnimation.Value;
            tab.ActivatedTabIndex.Value = ActivatedTabIndex.Value;
        }

        // Stops the reset to -1, and an index with no board type behind it, from starting a fetch;
        // the tabs have still been updated above.
        if (IsInitialized && ActivatedTabIndex.Value >= 0 && Enum.IsDefined((LeaderboardType)ActivatedTabIndex.Value))
            SetLeaderboardType((LeaderboardType)ActivatedTabIndex.Value);
    }

    public void SetLeaderboardType(LeaderboardType type)
    {
        _boardType = type;
        FetchingLeaderboard.Value = true;
        IsListVisible.Value = false;
        if (_fillTask is not null)
        {
            StopCoroutine(_fillTask);
            _fillTask = null;
        }

        // Only the latest request fills the list: an older board arriving late is dropped.
        int request = ++_request;
        // Without a controller a rejected promise takes its place, so that case ends in the same
        // Catch as a failed load: warning, empty list, tabs released, toast.
        var promise = _controller?.ChangeLeaderBoard(type) ?? Ostrelan.Platform.Promises.Promise<List<StandingsHighscore>>.Rejected(new InvalidOperationException("No controller"));
        promise.Then(entries =>
        {
            // Leaving here on a closed screen keeps FetchingLeaderboard true, so the next opening
            // fetches again.
            if (request != _request || IsDestroyed || !SceneObject.ActiveInHierarchy)
                return;
            _fillTask = StartCoroutine(FillList(entries ?? []));
        }).Catch(error =>
        {
            if (request != _request || IsDestroyed)
                return;
            PlatformLog.LogWarning(FailedLog + error.Message);
            Highscores.Clear();
            FetchingLeaderboard.Value = false;
            IsListVisible.Value = true;
            (Overlays is { IsDestroyed: false } own ? own : OverlayManager.Instance)?.GetOverlay<ToastPopup>()
                ?.ShowWarning(MenuResources.Text("leaderboard_load_failed"));
        });
    }

    private IEnumerator FillList(List<StandingsHighscore> entries)
    {
        // The previous board's rows stay in the collection, hidden, until the new answer has
        // arrived.
        Highscores.Clear();
        var batch = new List<StandingsHighscore>(BatchSize);
        int own = -1;
        for (int i = 0; i < entries.Count; i++)
        {
            batch.Add(entries[i]);
            if (entries[i].IsUser)
                own = i;
            // Rows go in five at a time with a frame between, which spreads the cost of creating
            // them. With 12 entries, rows 0 to 4 and 5 to 9 are added here and the last two after
            // the loop; with 10, nothing is left over.
            if ((i + 1) % BatchSize == 0)
            {
                foreach (var entry in batch)
                    Highscores.Add(entry);
                batch.Clear();
                yield return null;
            }
        }

        foreach (var entry in batch)
            Highscores.Add(entry);
        yield return new WaitForFixedUpdate();
        // With 20 rows and the player at index 10 the target is 13; at index 18 it stops at 19,
        // the last row. Without an own row, or on an empty board, it is 0.
        int target = TargetIndex(Highscores.Count, own);
        LeaderboardList?.ScrollTo(target);
        PlatformLog.Log(string.Create(CultureInfo.InvariantCulture, $"{ShownLog}{_boardType}: {Highscores.Count} rows, own row {own}, in view {target}"));
        _fillTask = null;
        FetchingLeaderboard.Value = false;
        IsListVisible.Value = true;
    }

    /// <summary>The row to bring into view: three past the player's own, within the board; the top without one.</summary>
    public static int TargetIndex(int count, int own) => own >= 0 ? Math.Min(count - 1, own + RowsPastPlayer) : 0;

    public void UpdatePeriodLabels()
    {
        var now = Now?.Invoke() ?? DateTime.UtcNow;
        var culture = CultureInfo.CurrentCulture;
        DailyTabDateText.Value = now.ToString(DayFormat, culture);
        WeeklyTabDateText.Value = DateFormatController.GetWeekDetails(now, DayFormat, DayFormat, culture);
        MonthlyTabDateText.Value = now.ToString(MonthFormat, culture);
        Score90DayTabDateText.Value = _controller?.Get90DayDateLabel() ?? string.Empty;
        // This order has to match the tabs, 90 days first and then daily, weekly and monthly,
        // because texts are given out by index. Tabs beyond the fourth, or without a DayText, are
        // passed over.
        string[] texts = [Score90DayTabDateText.Value, DailyTabDateText.Value, WeeklyTabDateText.Value, MonthlyTabDateText.Value];
        for (int i = 0; i < Tabs.Count && i < texts.Length; i++)
        {
            if (Tabs[i].DayText is { } label)
                label.Text.Value = texts[i];
        }
    }

    public void FetchingChanged()
    {
        foreach (var tab in Tabs)
            tab.FetchingLeaderboard.Value = FetchingLeaderboard.Value;
    }

    public void SkipTabAnimationChanged()
    {
        foreach (var tab in Tabs)
            tab.SkipAnimation.Value = SkipTabAnimation.Value;
    }

    public void ListVisibleChanged()
    {
        if (LeaderboardList is not null)
            LeaderboardList.IsActive.Value = IsListVisible.Value;
    }

    /// <summary>The back control of the full-screen variant: a match that is loaded is unloaded after a second.</summary>
    public void BackToScreen()
    {
        _controller?.PlayBattleSound();
        if (GameManager.Instance is { } game)
            game.UnloadGame(1f);
    }

    /// <summary>
    /// An overlay manager that has been destroyed is treated like one that was not set. If no
    /// manager or popup is found, the click does nothing.
    /// </summary>
    private void Compare(StandingsHighscore entry) =>
        (Overlays is { IsDestroyed: false } own ? own : OverlayManager.Instance)?.GetOverlay<StatComparisonPopup>()?.Show(entry.UserId, entry.Username);
}
