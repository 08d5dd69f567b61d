/*
 * Pins how the rewards table, the news feed, the queue tips and the parameter order turn decoded
 * JSON into state. The feed tests decode a literal with Json, pass it to Load and read the result
 * back from the same object. A Load that throws must leave what an earlier Load put there. The
 * news tests also share state outside the feed: the read marker in Preferences and the badge text
 * in PersistentData.UnreadNews.
 */
using System.Globalization;
using Ostrelan.Platform;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Data;

public sealed class FeedTests : GameTest
{
    private static object Json(string text) => PlainJson.Decode(text)!;

    /// <summary>
    /// Ids are positions in the argument list, and a null date gives an article with nothing but
    /// its id. Articles("d", null) yields [{"id":0,"title":"t0","date":"d"},{"id":1}].
    /// </summary>
    private static string Articles(params string?[] dates) =>
        "[" + string.Join(",", dates.Select((d, i) => d is null ? $"{{\"id\":{i}}}" : $"{{\"id\":{i},\"title\":\"t{i}\",\"date\":\"{d}\"}}")) + "]";

    [Fact]
    public void Rewards_are_read_by_event_id_and_a_second_row_of_one_id_fails_the_load()
    {
        var rewards = new Rewards();
        // The text "500" converts to 500, and amounts a row leaves out read as 0.
        rewards.Load(Json("""[ { "id": "kill", "xp": 50, "soft_currency": 10, "pbc": 20 }, { "id": "win", "xp": "500" } ]"""));
        Assert.Equal((50, 10, 20), (rewards.XP[Rewards.KillKey], rewards.SoftCurrency[Rewards.KillKey], rewards.PBC[Rewards.KillKey]));
        Assert.Equal((500, 0, 0), (rewards.XP[Rewards.WinKey], rewards.SoftCurrency[Rewards.WinKey], rewards.PBC[Rewards.WinKey]));
        Assert.Equal(["kill", "win"], rewards.Values.Select(v => v.Key));

        // The load throws at the second "lose" row, and even the first must not become visible, so
        // a failed document changes nothing.
        Assert.Throws<InvalidDataException>(() => rewards.Load(Json("""[ { "id": "lose" }, { "id": "lose", "xp": 1 } ]""")));
        Assert.Equal(50, rewards.XP[Rewards.KillKey]);
        Assert.False(rewards.XP.ContainsKey(Rewards.LoseKey));
    }

    /// <summary>
    /// A count above 0 asks for that many generated articles, and 0 selects the fixed list of five
    /// in the test. With the marker at 12:00:00 that list gives 2: only 12:00:01 and 24 December
    /// are later. The undated article lies before even the marker of the year 2000, hence 4 and not
    /// 5.
    /// </summary>
    public static TheoryData<string?, int, string> Markers => new()
    {
        // read marker (null: none), articles, badge
        { null, 3, "3" },
        { null, 150, "99+" },
        { null, 99, "99" },
        { "not a date", 4, "4" },
        // the marker's own second counts as read, even with a fraction on the article
        { "2026-11-10T12:00:00.0000000", 0, "2" },
        { "2030-01-01T00:00:00.0000000", 0, "0" },
        { "2000-01-01T00:00:00.0000000", 0, "4" },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void The_unread_count_counts_articles_after_the_read_marker(string? marker, int generated, string badge)
    {
        var feed = new NewsFeed();
        // The marker has to be stored before Load, since the badge is read right after it with no
        // call between.
        if (marker is not null)
            Preferences.SetString(NewsFeed.ReadMarkerKey, marker);
        var dates = generated > 0
            ? Enumerable.Range(0, generated).Select(i => new DateTime(2026, 1, 1).AddHours(i).ToString("o", CultureInfo.InvariantCulture)).ToArray()
            : ["2026-11-10T12:00:00.9000000", "2026-11-10T11:59:59.0000000", "2026-11-10T12:00:01.0000000", "2026-12-24T08:00:00.0000000", null];

        feed.Load(Json(Articles(dates)));

        Assert.Equal(badge, PersistentData.UnreadNews);
    }

    [Fact]
    public void Articles_are_sorted_newest_first_and_marking_them_read_clears_the_badge()
    {
        var feed = new NewsFeed();
        feed.Load(Json(Articles("2026-11-01T08:00:00Z", null, "2026-12-01T12:00:00Z", "2026-11-15T09:30:00Z")));
        // The ids follow the dates 1 December, 15 November and 1 November; the undated article
        // holds DateTime.MinValue and so comes last.
        Assert.Equal([2, 3, 0, 1], feed.AllNewsArticalsSorted.Select(a => a.Key));
        Assert.Equal(DateTime.MinValue, feed.AllNewsArticals[1].DatePublished);
        // Without a read marker the undated article counts as unread too, so all four are in the
        // badge.
        Assert.Equal("4", PersistentData.UnreadNews);

        feed.MarkAllRead();
        Assert.Equal("0", PersistentData.UnreadNews);
        // The marker survives into the next load of the same feed.
        feed.Load(Json(Articles("2026-11-01T08:00:00Z", null, "2026-12-01T12:00:00Z", "2026-11-15T09:30:00Z")));
        Assert.Equal("0", PersistentData.UnreadNews);
    }

    /// <summary>
    /// The rows cover a date that is not text, a date that does not parse, a repeated id and a root
    /// that is not a list.
    /// </summary>
    [Theory]
    [InlineData("""[ { "id": 1, "date": 20261101 } ]""")]
    [InlineData("""[ { "id": 1, "date": "yesterday" } ]""")]
    [InlineData("""[ { "id": 1 }, { "id": 1, "date": "2026-11-01T08:00:00Z" } ]""")]
    [InlineData("""{ "id": 1 }""")]
    public void A_bad_news_feed_fails_the_load_and_keeps_the_articles(string document)
    {
        var feed = new NewsFeed();
        feed.Load(Json(Articles("2026-11-01T08:00:00Z")));
        Assert.Throws<InvalidDataException>(() => feed.Load(Json(document)));
        Assert.Single(feed.AllNewsArticals);
    }

    [Fact]
    public void The_queue_feed_keeps_the_visible_tips_in_order_with_their_line_breaks()
    {
        // The index starts at 3 so that its reset to -1 by a successful load can be seen.
        var feed = new QueueMessageFeed { HintIndex = 3 };
        // The raw literal keeps the backslashes, so the JSON decoder makes the line breaks. Both
        // \n and \r\n must come out as Environment.NewLine.
        feed.Load(Json("""
            [ { "body": "one\nline", "visible": true, "image": "a" }, { "body": "two", "visible": false },
              { "body": "three", "visible": true }, { "body": "four", "visible": false }, { "body": "five\r\nx", "visible": true } ]
            """));
        Assert.Equal(["one" + Environment.NewLine + "line", "three", "five" + Environment.NewLine + "x"], feed.Messages.Select(m => m.Body));
        Assert.Equal(("a", "sprites"), (feed.Messages[0].Asset, feed.Messages[0].Bundle));
        Assert.Equal(-1, feed.HintIndex);
    }

    [Fact]
    public void A_malformed_queue_feed_logs_or_fails_and_keeps_its_tips()
    {
        var feed = new QueueMessageFeed();
        feed.Load(Json("""[ { "body": "kept", "visible": true } ]"""));
        feed.HintIndex = 0;

        // A root that is not a list is only logged here, whereas the news feed throws for it. A
        // row whose "visible" is missing or is text does throw.
        feed.Load(Json("""{ "body": "x" }"""));
        Assert.Contains(Errors, e => e.Contains("Invalid data in queue_feed", StringComparison.Ordinal));
        Assert.Throws<InvalidDataException>(() => feed.Load(Json("""[ { "body": "no flag" } ]""")));
        Assert.Throws<InvalidDataException>(() => feed.Load(Json("""[ { "body": "text flag", "visible": "true" } ]""")));

        Assert.Equal(["kept"], feed.Messages.Select(m => m.Body));
        // The index is reset only by a load that succeeds, so it still points at the kept tip.
        Assert.Equal(0, feed.HintIndex);
    }

    [Fact]
    public void The_parameter_order_follows_the_rows()
    {
        // A row without "parameter" yields an empty string instead of being dropped, so later
        // names keep their row positions.
        Order.BuildParameterOrder([new() { ["parameter"] = "speed" }, new(), new() { ["parameter"] = "health" }]);
        Assert.Equal(["speed", "", "health"], Order.Parameters);
    }
}
