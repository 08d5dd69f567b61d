using System.Collections.ObjectModel;
using System.Collections.Specialized;
using System.Numerics;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Models;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The board's scrolling list: one <see cref="LeaderboardListItem"/> per entry of the bound list, placed top
/// down; items of a cleared list are kept hidden and reused for the next board's rows.
/// </summary>
public class LeaderboardList : View
{
    public float RowHeight = 96f;

    public ScrollRect? Scroll;
    public RectTransform? Content;

    /// <summary>Makes one item under the content.</summary>
    public Func<RectTransform, LeaderboardListItem>? CreateItem;

    /// <summary>What a row's compare button opens.</summary>
    public Action<StandingsHighscore>? CompareRequested;

    private readonly List<LeaderboardListItem> _items = new();
    private ObservableCollection<StandingsHighscore>? _source;

    /// <summary>The row last scrolled into view, or -1.</summary>
    public int ScrolledToIndex { get; private set; } = -1;

    /// <summary>The items showing a row, in order.</summary>
    public IEnumerable<LeaderboardListItem> ShownItems => _items.Where(i => i.IsActive.Value);

    public void BindTo(ObservableCollection<StandingsHighscore> source)
    {
        if (_source is not null)
            _source.CollectionChanged -= SourceChanged;
        _source = source;
        _source.CollectionChanged += SourceChanged;
        Rebuild();
    }

    protected override void OnDestroy()
    {
        if (_source is not null)
            _source.CollectionChanged -= SourceChanged;
        base.OnDestroy();
    }

    private void SourceChanged(object? sender, NotifyCollectionChangedEventArgs e) => Rebuild();

    private void Rebuild()
    {
        var rows = _source ?? [];
        for (int i = 0; i < rows.Count; i++)
        {
            var item = i < _items.Count ? _items[i] : Add();
            if (item is null)
                return;
            item.CompareRequested = CompareRequested;
            item.Bind(rows[i], i);
            item.RectTransform.AnchoredPosition = new Vector2(0f, -i * RowHeight);
            item.IsActive.Value = true;
        }

        for (int i = rows.Count; i < _items.Count; i++)
            _items[i].IsActive.Value = false;
        if (Content is not null)
            Content.SizeDelta = Content.SizeDelta with { Y = rows.Count * RowHeight };
        if (rows.Count == 0)
            ScrolledToIndex = -1;
    }

    private LeaderboardListItem? Add()
    {
        if (CreateItem is null || Content is null)
            return null;
        var item = CreateItem(Content);
        var rect = item.RectTransform;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, RowHeight);
        _items.Add(item);
        return item;
    }

    /// <summary>Scrolls so that row <paramref name="index"/> is in view, at the bottom edge when it lies below.</summary>
    public void ScrollTo(int index)
    {
        int count = _source?.Count ?? 0;
        if (count == 0 || Content is null)
            return;
        index = Math.Clamp(index, 0, count - 1);
        ScrolledToIndex = index;
        float view = Scroll?.ViewRect.Rect.Height ?? RectTransform.Rect.Height;
        float max = Math.Max(0f, count * RowHeight - view);
        float y = Math.Clamp((index + 1) * RowHeight - view, 0f, max);
        Scroll?.StopMovement();
        Content.AnchoredPosition = Content.AnchoredPosition with { Y = y };
    }
}
