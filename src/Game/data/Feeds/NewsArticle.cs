using System.Globalization;

namespace VeskCo.Osk.Data;

/// <summary>One row of the news tab, built from a feed entry: the texts as shown and the row's measured height.</summary>
public sealed class NewsArticle
{
    public const string DateFormat = "ddd, dd MMM yyyy HH:mm";

    public NewsArticle(NewsFeedData entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        TitleText = (entry.Title ?? string.Empty).ToUpper(CultureInfo.CurrentCulture);
        DateText = entry.DatePublished.ToString(DateFormat, CultureInfo.CurrentCulture).ToUpper(CultureInfo.CurrentCulture);
        BodyText = entry.Body ?? string.Empty;
        Link = entry.Link ?? string.Empty;
    }

    public string TitleText { get; }

    public string DateText { get; }

    public string BodyText { get; }

    public string Link { get; }

    /// <summary>The row's text height in pixels, set when the row is measured.</summary>
    public float Height { get; set; }
}
