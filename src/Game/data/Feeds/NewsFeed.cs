using System.Globalization;
using Ostrelan.Platform;
using VeskCo.Core;

/// <summary>
/// The news tab's articles (key "news_feed", fetched from the data service on every download), newest
/// first, and the unread count shown on the menu badge (<see cref="PersistentData.UnreadNews"/>).
/// </summary>
public sealed class NewsFeed : VorlaData
{
    public const string DataKey = "news_feed";

    /// <summary>The stored preference holding the publication date of the newest article the player has seen.</summary>
    public const string ReadMarkerKey = "News_Read";

    /// <summary>The badge shows counts below this; from it on, "99+".</summary>
    public const int MaxCount = 100;

    private Dictionary<int, NewsFeedData> _articles = new();
    private List<KeyValuePair<int, NewsFeedData>> _sorted = new();

    public static NewsFeed Instance => GameSession.Of<NewsFeed>();

    public override string Key => DataKey;

    public IReadOnlyDictionary<int, NewsFeedData> AllNewsArticals => _articles;

    /// <summary>The articles by publication date, newest first (equal dates in no defined order).</summary>
    public IReadOnlyList<KeyValuePair<int, NewsFeedData>> AllNewsArticalsSorted => _sorted;

    /// <summary>Replaces the articles once every row has loaded (a second row of one id fails the load), then counts the unread ones.</summary>
    public override void Load(object data)
    {
        var articles = new Dictionary<int, NewsFeedData>();
        foreach (var (index, row) in DataRows.Rows(data, Key))
        {
            var article = NewsFeedData.FromRow(row, Key, index);
            if (!articles.TryAdd(article.ID, article))
                throw DataRows.Duplicate(Key, index, $"id {article.ID}");
        }

        var sorted = articles.ToList();
        sorted.Sort((a, b) => b.Value.DatePublished.CompareTo(a.Value.DatePublished));
        (_articles, _sorted) = (articles, sorted);
        UnreadNewsCount();
    }

    /// <summary>
    /// Counts the articles published after the read marker (to whole seconds, so one of the marker's own
    /// second is read) and sets the badge text: the count, or "99+" from 100 on.
    /// </summary>
    public void UnreadNewsCount()
    {
        int count = 0;
        var marker = ReadMarker();
        foreach (var (_, article) in _sorted)
        {
            if (count >= MaxCount || (marker is { } seen && WholeSeconds(article.DatePublished) <= seen))
                break;
            count++;
        }

        PersistentData.UnreadNews = count < MaxCount ? count.ToString(CultureInfo.InvariantCulture) : "99+";
    }

    /// <summary>The news screen has shown every article: the newest one's date becomes the read marker and the badge reads "0".</summary>
    public void MarkAllRead()
    {
        if (_sorted.Count > 0)
        {
            Preferences.SetString(ReadMarkerKey, _sorted[0].Value.DatePublished.ToString("G", CultureInfo.CurrentCulture));
            Preferences.Save();
        }

        PersistentData.UnreadNews = "0";
    }

    // A marker that does not read as a date (written under another culture, say) counts as absent: everything is unread.
    private static DateTime? ReadMarker()
    {
        var text = Preferences.GetString(ReadMarkerKey);
        if (string.IsNullOrEmpty(text))
            return null;
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.RoundtripKind, out var date) ? WholeSeconds(date) : null;
    }

    private static DateTime WholeSeconds(DateTime date) =>
        new(date.Ticks - date.Ticks % TimeSpan.TicksPerSecond, date.Kind);
}
