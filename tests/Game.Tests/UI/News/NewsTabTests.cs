/*
 * Loads a feed from JSON, builds the news tab from its template beside another tab, and switches
 * to it to see what opening does. Feed runs before Build, and Build leaves the news hidden, so a
 * test can tell the effects of building from those of SwitchTo(1). A Frame call after a switch
 * lets the views catch up before anything is read. Opened addresses land in _opened instead of a
 * browser, and warnings are looked up in the log.
 */
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Views;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.UI.News;

/// <summary>The news tab built from its template over a small feed: the read marker, the rows, the fades and the links.</summary>
public sealed class NewsTabTests : OverlayTest
{
    private readonly List<Uri> _opened = new();
    private readonly DiContainer _container = new();

    public NewsTabTests()
    {
        // Replaces the opener so a link is recorded and reported as opened without leaving the
        // test.
        Application.UrlOpener = uri =>
        {
            _opened.Add(uri);
            return true;
        };
        _container.Bind<UISounds>().FromInstance(Sounds).AsSingle();
        _container.Bind<Tavrin.API.ITeamInviteService>().FromInstance(new NoInvites()).AsSingle();
    }

    // The tab's invites are another test's; here they never answer.
    private sealed class NoInvites : Tavrin.API.ITeamInviteService
    {
        public void ListInvites(Action<VeskCo.Web.HttpAnswer?> answered)
        {
        }

        public void AcceptInvite(string squadSegment, int unit, Action<VeskCo.Web.HttpAnswer?> answered)
        {
        }
    }

    /// <summary>
    /// Fills the shared NewsFeed instance, which also sets the unread count: four articles without
    /// a read marker give "4".
    /// </summary>
    private static void Feed(string rows) => NewsFeed.Instance.Load(PlainJson.Decode(rows)!);

    // Four articles: the newest without a title, one without a date, one with a link that is no web address.
    private const string FourArticles = """
        [{"id":1,"title":"Oldest","subtitle":"","body":"one","link":"https://example.org/one","date":"2026-11-01T08:00:00Z"},
         {"id":2,"title":"Undated","subtitle":"","body":"two","link":""},
         {"id":3,"title":"Newest","subtitle":"","body":"three","link":"javascript:alert(1)","date":"2026-12-01T12:00:00Z"},
         {"id":4,"title":"","subtitle":"","body":"four","link":"","date":"2026-12-24T12:00:00Z"}]
        """;

    /// <summary>The tab under a switcher that shows another tab first, as the main screen holds it.</summary>
    private (ViewSwitcher Tabs, NewsContentsModern News) Build()
    {
        // Battle is added first and is the tab shown at the start, so News at index 1 stays
        // unopened until a test switches to it. The fixed size gives the list a real viewport, on
        // which the fades depend.
        var tabs = ViewFactory.Create<ViewSwitcher>(null, "Tabs", v => v.RectTransform.SizeDelta = new System.Numerics.Vector2(1920f, 780f));
        ViewFactory.Create<Region>(tabs, "Battle", v => v.RectTransform.FillParent());
        var holder = ViewFactory.Create<Region>(tabs, "News", v => v.RectTransform.FillParent());
        var news = NewsTemplates.Build(holder);
        // Injection walks the finished tree, so it has to follow the template build; the sounds
        // and the invite service reach the news views this way.
        _container.InjectSceneObject(tabs.SceneObject);
        Frame();
        return (tabs, news);
    }

    private static NewsFeedView FeedView(NewsContentsModern news) => news.GetComponentInChildren<NewsFeedView>(true)!;

    [Fact]
    public void Opening_marks_the_newest_article_read_and_the_badge_zero_and_building_the_menu_does_not()
    {
        Feed(FourArticles);
        Assert.Equal("4", PersistentData.UnreadNews);
        var (tabs, news) = Build();
        // Building the hidden tab must write no marker, or articles would count as read before the
        // player has seen them.
        Assert.False(Preferences.HasKey(NewsFeed.ReadMarkerKey));
        Assert.Equal("4", PersistentData.UnreadNews);

        tabs.SwitchTo(1, animate: false);
        Frame();
        // The newest date belongs to article 4, which has no title and gets no row; the marker
        // follows the feed, not the visible rows. RoundtripKind keeps the time in UTC, so the
        // expected text does not shift with the machine's time zone.
        var newest = DateTime.Parse("2026-12-24T12:00:00Z", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Equal(newest.ToString("G", CultureInfo.CurrentCulture), Preferences.GetString(NewsFeed.ReadMarkerKey));
        Assert.Equal("0", PersistentData.UnreadNews);
        Assert.NotNull(news);
    }

    [Fact]
    public void An_empty_feed_keeps_the_marker_and_still_clears_the_badge()
    {
        Preferences.SetString(NewsFeed.ReadMarkerKey, "kept");
        Feed("[]");
        // Set after Feed, because loading writes the unread count itself and would overwrite the
        // "3".
        PersistentData.UnreadNews = "3";
        var (tabs, news) = Build();
        tabs.SwitchTo(1, animate: false);
        Frame();
        Assert.Equal("kept", Preferences.GetString(NewsFeed.ReadMarkerKey));
        Assert.Equal("0", PersistentData.UnreadNews);
        Assert.Empty(FeedView(news).NewsArticles);
    }

    [Fact]
    public void Rows_run_newest_first_with_the_undated_last_and_the_untitled_left_out_and_are_measured_on_the_first_opening_only()
    {
        Feed(FourArticles);
        var (tabs, news) = Build();
        var feed = FeedView(news);
        // Titles are shown in capitals. The order is 1 December, 1 November, then the article
        // without a date; article 4 is the newest but is dropped with a warning that carries its
        // id.
        Assert.Equal(["NEWEST", "OLDEST", "UNDATED"], feed.NewsArticles.Select(a => a.TitleText));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message == string.Format(CultureInfo.InvariantCulture, NewsFeedView.NoTitleWarning, 4));
        Assert.Equal("TUE, 01 DEC 2026 12:00", feed.NewsArticles[0].DateText);
        // Heights are not worked out while the tab is hidden; the first opening does it.
        Assert.False(feed.IsMeasured);

        tabs.SwitchTo(1, animate: false);
        Frame();
        Assert.True(feed.IsMeasured);
        Assert.Equal(1, feed.OverviewStarts);
        // Each row's height follows its text: more lines, a taller row.
        foreach (var (row, article) in feed.Rows.Zip(feed.NewsArticles))
        {
            Assert.Equal(row.BoxHeight, article.Height.Value?.Pixels);
            // The box must be higher than padding plus body text, since the other parts of the row
            // take room too.
            Assert.True(row.BoxHeight > NewsItem.Padding + row.NewsBodyLabel!.TextComponent.PreferredHeight);
        }

        // A second opening measures nothing again; the overview still starts. A surplus row is skipped.
        var extra = NewsTemplates.Row(feed.ListContent!);
        feed.Rows.Add(extra);
        // No measuring gives a height of -1, so finding it unchanged after the second opening
        // proves that the rows were not measured again.
        feed.NewsArticles[0].Height.Value = new ElementSize(-1f);
        tabs.SwitchTo(0, animate: false);
        Frame();
        tabs.SwitchTo(1, animate: false);
        Frame();
        Assert.Equal(-1f, feed.NewsArticles[0].Height.Value?.Pixels);
        Assert.Equal(2, feed.OverviewStarts);
        // Called directly with four rows and three articles. The surplus row has no article to
        // take its text from and keeps a height of 0.
        feed.Measure();
        Assert.Equal(0f, extra.BoxHeight);
    }

    /// <summary>
    /// Position 1 is the top of the list and 0 the bottom. A fade shows on the side where more rows
    /// are hidden: only the bottom one at 1, both at 0.5, only the top one at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, true)]
    [InlineData(0.5f, true, true)]
    [InlineData(0f, true, false)]
    public void The_fades_follow_the_scroll_position(float position, bool top, bool bottom)
    {
        // Builds twelve long articles so the list is taller than its viewport. The format 00 pads
        // the day, so article 3 gets 2026-12-03, and the brackets added at the end make the joined
        // objects a JSON array.
        Feed(string.Join(",", Enumerable.Range(1, 12).Select(i =>
            $$"""{"id":{{i}},"title":"Article {{i}}","subtitle":"","body":"{{string.Join(" ", Enumerable.Repeat("Words that wrap over lines.", 6))}}","link":"","date":"2026-12-{{i:00}}T08:00:00Z"}"""))
            .Insert(0, "[") + "]");
        var (tabs, news) = Build();
        tabs.SwitchTo(1, animate: false);
        Frame();
        var feed = FeedView(news);
        // From the middle, so a fade that only keeps its state shows.
        feed.NewsItemList!.VerticalNormalizedPosition = 0.5f;
        Frame();
        feed.NewsItemList.VerticalNormalizedPosition = position;
        Frame();
        Assert.Equal((top, bottom), (feed.TopGradient!.IsActive.Value, feed.BottomGradient!.IsActive.Value));
    }

    [Fact]
    public void A_short_list_shows_no_fades()
    {
        // The three rows this feed yields fit into the viewport, so there is nothing to scroll to
        // on either side.
        Feed(FourArticles);
        var (tabs, news) = Build();
        tabs.SwitchTo(1, animate: false);
        Frame();
        var feed = FeedView(news);
        Assert.False(feed.TopGradient!.IsActive.Value || feed.BottomGradient!.IsActive.Value);
    }

    /// <summary>
    /// Script and file addresses are refused with a warning that quotes them. An empty link opens
    /// nothing either, and no warning is expected for it. The tap sound plays in all four cases.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/one", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void A_row_opens_only_a_web_link_and_always_taps(string link, bool opens)
    {
        Feed($$"""[{"id":1,"title":"Only","subtitle":"","body":"one","link":"{{link}}","date":"2026-11-01T08:00:00Z"}]""");
        var (tabs, news) = Build();
        tabs.SwitchTo(1, animate: false);
        Frame();
        // Counted after the tab has opened, so a sound made by the switch does not mix with the
        // one from OpenLink.
        int before = SoundCount;
        FeedView(news).Rows[0].OpenLink();
        Assert.Equal(opens ? [new Uri(link)] : [], _opened);
        Assert.Equal(1, SoundCount - before);
        if (!opens && link.Length > 0)
            Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains(link, StringComparison.Ordinal));
    }
}
