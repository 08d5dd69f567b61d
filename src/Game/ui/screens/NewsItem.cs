using System.Numerics;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Data;

namespace VeskCo.Osk.UI.Views;

/// <summary>One row of the news list: title, body and footer (the date), sized to its text.</summary>
public class NewsItem : View
{
    /// <summary>Room around the row's texts, in pixels.</summary>
    public const float Padding = 40f;

    public View? NewsFooter;
    public View? NewsTitle;
    public View? NewsBody;
    public Label? NewsBodyLabel;
    public Label? TitleLabel;
    public Label? DateLabel;

    /// <summary>The list that opens the row's link.</summary>
    public NewsFeedView? Owner;

    public NewsArticle? Item { get; private set; }

    /// <summary>The row's whole height in pixels, text and padding.</summary>
    public float BoxHeight { get; private set; }

    /// <summary>Shows the article; the row is measured by <see cref="RecomputeHeight"/>.</summary>
    public void SetItem(NewsArticle article)
    {
        Item = article;
        if (TitleLabel is not null)
            TitleLabel.Text.Value = article.TitleText ?? string.Empty;
        if (NewsBodyLabel is not null)
            NewsBodyLabel.Text.Value = article.BodyText ?? string.Empty;
        if (DateLabel is not null)
            DateLabel.Text.Value = article.DateText ?? string.Empty;
    }

    /// <summary>The article's height from its footer, its body text and its title; the row and the body follow it.</summary>
    public void RecomputeHeight()
    {
        if (Item is not { } article)
            return;
        float footer = NewsFooter?.RectTransform.Rect.Height ?? 0f;
        float title = NewsTitle?.RectTransform.Rect.Height ?? 0f;
        float body = NewsBodyLabel?.TextComponent.PreferredHeight ?? 0f;
        float height = footer + body + title;
        article.Height.Value = new ElementSize(height);
        BoxHeight = height + Padding;
        if (NewsBody is not null)
            NewsBody.RectTransform.SizeDelta = NewsBody.RectTransform.SizeDelta with { Y = height };
        if (NewsBodyLabel is not null)
        {
            NewsBodyLabel.RectTransform.SizeDelta = NewsBodyLabel.RectTransform.SizeDelta with { Y = body };
            NewsBodyLabel.RectTransform.AnchoredPosition = new Vector2(NewsBodyLabel.RectTransform.AnchoredPosition.X, -title);
        }

        RectTransform.SizeDelta = RectTransform.SizeDelta with { Y = BoxHeight };
    }

    /// <summary>The row's button.</summary>
    public void OpenLink() => Owner?.OpenLink(this);
}
