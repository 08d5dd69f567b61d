using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Data;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The news tab's list: one row per article of the feed, newest first, each sized to its text once, on the
/// first showing; fades at the top and bottom edges while more of the list lies beyond them. A row opens its
/// link through the platform's URL opener, which takes only http(s) addresses. Main thread.
/// </summary>
public class NewsFeedView : View
{
    public const string NoTitleWarning = "News article {0} has no title; it is left out";
    public const string MeasuredLog = "News list measured: ";

    /// <summary>Faded in at every showing.</summary>
    public CanvasGroup? ListOverview;
    public ScrollRect? NewsItemList;
    public RectTransform? ListContent;
    public View? TopGradient;
    public View? BottomGradient;

    /// <summary>Makes one row under the list's content.</summary>
    public Func<RectTransform, NewsItem>? CreateRow;

    public readonly List<NewsArticle> NewsArticles = new();

    /// <summary>The rows the list presents, in order; there may be more than articles.</summary>
    public readonly List<NewsItem> Rows = new();

    public const float OverviewSeconds = 0.25f;

    private UISounds? _sounds;
    private float _overviewTime = float.PositiveInfinity;

    public bool IsMeasured { get; private set; }

    /// <summary>How often the overview has started.</summary>
    public int OverviewStarts { get; private set; }

    [Inject]
    public void Init([InjectOptional] UISounds? sounds) => _sounds = sounds;

    public override void Initialize()
    {
        base.Initialize();
        NewsArticles.Clear();
        foreach (var (id, entry) in NewsFeed.Instance.AllNewsArticalsSorted)
        {
            if (string.IsNullOrWhiteSpace(entry.Title))
            {
                PlatformLog.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, NoTitleWarning, id));
                continue;
            }

            NewsArticles.Add(new NewsArticle(entry));
        }

        if (CreateRow is not null && ListContent is not null)
        {
            foreach (var article in NewsArticles)
            {
                var row = CreateRow(ListContent);
                row.Owner = this;
                row.SetItem(article);
                Rows.Add(row);
            }
        }

        IsMeasured = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!IsInitialized || !SwitcherVisibility.IsShown(Transform))
            return;
        if (!IsMeasured && NewsItemList is not null)
            Measure();
        StartOverview();
    }

    /// <summary>Sizes each presented row that has an article and stacks the rows from the top.</summary>
    public void Measure()
    {
        float y = 0f;
        for (int i = 0; i < Rows.Count && i < NewsArticles.Count; i++)
        {
            var row = Rows[i];
            row.RecomputeHeight();
            NewsArticles[i].Height.Value = new ElementSize(row.BoxHeight);
            var rect = row.RectTransform;
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(0f, row.BoxHeight);
            rect.AnchoredPosition = new Vector2(0f, -y);
            y += row.BoxHeight;
        }

        if (ListContent is not null)
            ListContent.SizeDelta = ListContent.SizeDelta with { Y = y };
        IsMeasured = true;
        PlatformLog.Log(MeasuredLog + string.Join(", ", NewsArticles.Select(a => a.TitleText)));
    }

    public void StartOverview()
    {
        OverviewStarts++;
        _overviewTime = 0f;
        if (ListOverview is not null)
            ListOverview.Alpha = 0f;
    }

    /// <summary>A row's button: the tap, then its link when it has one.</summary>
    public void OpenLink(NewsItem row)
    {
        (_sounds ?? UISounds.Instance)?.PlayBattleSound();
        string link = row.Item?.Link ?? string.Empty;
        if (link.Length > 0)
            Application.OpenURL(link);
    }

    protected override void Update()
    {
        if (_overviewTime < OverviewSeconds)
        {
            _overviewTime += Time.UnscaledDeltaTime;
            if (ListOverview is not null)
                ListOverview.Alpha = Math.Clamp(_overviewTime / OverviewSeconds, 0f, 1f);
        }

        UpdateFades();
    }

    /// <summary>Hides the fade of the edge the list rests at; both show in between, none when the list fits.</summary>
    public void UpdateFades()
    {
        if (NewsItemList is null)
            return;
        if (ListContent is not null && ListContent.Rect.Height <= NewsItemList.ViewRect.Rect.Height)
        {
            SetShown(TopGradient, false);
            SetShown(BottomGradient, false);
            return;
        }

        float p = NewsItemList.VerticalNormalizedPosition;
        if (Approximately(p, 0f))
            SetShown(BottomGradient, false);
        else if (Approximately(p, 1f))
            SetShown(TopGradient, false);
        else
        {
            SetShown(TopGradient, true);
            SetShown(BottomGradient, true);
        }
    }

    private static void SetShown(View? view, bool shown)
    {
        if (view is not null)
            view.IsActive.Value = shown;
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
