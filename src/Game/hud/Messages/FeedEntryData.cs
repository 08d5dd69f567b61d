using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>One entry of the message feed: a first text, an icon and a second text, and when it entered the feed.</summary>
public sealed class FeedEntryData
{
    public FeedEntryData(string? firstString, Sprite? sprite, string? secondString)
    {
        FirstString = firstString;
        Sprite = sprite;
        SecondString = secondString;
    }

    public string? FirstString { get; }

    public Sprite? Sprite { get; }

    public string? SecondString { get; }

    public float MarkTime { get; private set; }

    public bool Marked { get; private set; }

    /// <summary>Notes the time it entered the feed, only the first time.</summary>
    public void Mark()
    {
        if (Marked)
            return;
        MarkTime = Time.GameTime;
        Marked = true;
    }

    /// <summary>Whether the entry has anything to show.</summary>
    public static bool Verify(FeedEntryData? entry) =>
        entry is not null && (!string.IsNullOrEmpty(entry.FirstString) || entry.Sprite is not null || !string.IsNullOrEmpty(entry.SecondString));
}
