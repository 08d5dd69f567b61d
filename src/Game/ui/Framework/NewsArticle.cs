using System.Globalization;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Views;

namespace VeskCo.Osk.Data;

/// <summary>A news-feed entry as the news list shows it: upper-cased title and date, body and link as they are.</summary>
public sealed class NewsArticle
{
    public const string DateFormat = "ddd, dd MMM yyyy HH:mm";

    /// <summary>A null entry leaves every text null.</summary>
    public NewsArticle(NewsFeedData? data)
    {
        if (data is null)
            return;
        TitleText = data.Title?.ToUpper(CultureInfo.CurrentCulture);
        DateText = data.DatePublished.ToString(DateFormat, CultureInfo.CurrentCulture).ToUpper(CultureInfo.CurrentCulture);
        BodyText = data.Body;
        Link = data.Link;
    }

    public string? TitleText { get; }

    public string? DateText { get; }

    public string? BodyText { get; }

    public string? Link { get; }

    /// <summary>Unset until the news list lays the entry out.</summary>
    public ViewField<ElementSize?> Height { get; } = new(null);
}
