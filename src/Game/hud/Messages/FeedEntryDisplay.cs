/*
 * Shows one feed entry as two shadowed texts with an icon between them, and drives the row's
 * opacity from the entry's age. MessageFeed calls Init once, then Render whenever its data shifts.
 * Render fills in the values, sets the opacity for the present age and starts the Fade coroutine,
 * which recomputes it from the same mark time until AlphaAt turns negative and then clears the
 * row.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>One row of the message feed: fades its entry in over 0.2 s and out over its last 0.5 s of five.</summary>
public sealed class FeedEntryDisplay : Behaviour
{
    public Text? First;
    public Text? FirstShadow;
    public Image? Image;
    public Text? Second;
    public Text? SecondShadow;
    public CanvasGroup? CanvasGroup;

    private Coroutine? _fade;

    public MessageFeed? Controller { get; private set; }

    public bool Ready { get; private set; }

    protected override void OnEnable() => Clear();

    public void Init(MessageFeed feed)
    {
        Controller = feed;
        Ready = true;
    }

    public void Clear()
    {
        if (CanvasGroup is not null)
            CanvasGroup.Alpha = 0f;
        SetText(First, FirstShadow, null);
        SetText(Second, SecondShadow, null);
        if (Image is not null)
            Image.Enabled = false;
    }

    /// <summary>
    /// Needs Init first and an entry the feed has already marked; otherwise it logs an error and
    /// leaves the row as it was.
    /// </summary>
    public void Render(FeedEntryData entry)
    {
        if (!Ready)
        {
            PlatformLog.LogError("FeedEntryDisplay not initialized");
            return;
        }
        if (!entry.Marked)
        {
            PlatformLog.LogError("Data not marked with a time by controlling MessageFeed");
            return;
        }
        // The row may still be fading its earlier entry; left running, that coroutine would write
        // its own opacity over the new one and clear the row when the earlier entry expired.
        if (_fade is not null)
            StopCoroutine(_fade);
        _fade = null;
        if (Time.GameTime - entry.MarkTime >= MessageFeed.DISPLAY_DURATION)
        {
            Clear();
            return;
        }
        SetValues(entry);
        // The age counts from the mark time, not from this call, so an entry moved to another row
        // carries on its fade where it was.
        SetAlpha(AlphaAt(Time.GameTime - entry.MarkTime));
        _fade = StartCoroutine(Fade(entry.MarkTime));
    }

    public void SetValues(FeedEntryData entry)
    {
        SetText(First, FirstShadow, entry.FirstString);
        SetText(Second, SecondShadow, entry.SecondString);
        if (Image is null)
            return;
        Image.Sprite = entry.Sprite;
        Image.Enabled = entry.Sprite is not null;
    }

    /// <summary>
    /// An empty value disables both texts and leaves their old content in place, unseen.
    /// </summary>
    private static void SetText(Text? text, Text? shadow, string? value)
    {
        bool shown = !string.IsNullOrEmpty(value);
        foreach (Text? t in new[] { text, shadow })
        {
            if (t is null)
                continue;
            if (shown)
                t.Content = value!;
            t.Enabled = shown;
        }
    }

    public void SetAlpha(float alpha)
    {
        if (CanvasGroup is not null && MathF.Abs(CanvasGroup.Alpha - alpha) >= 0.001f)
            CanvasGroup.Alpha = alpha;
    }

    /// <summary>The row's opacity an entry shows with after this long in the feed; below zero once it is gone.</summary>
    public static float AlphaAt(float timeAlive)
    {
        if (timeAlive >= MessageFeed.DISPLAY_DURATION)
            return -1f;
        // An age of 0.1 s gives 0.1 / 0.2 = 0.5. A negative age is held at 0, because Fade takes a
        // result below zero as expired.
        if (timeAlive < MessageFeed.FADE_IN_DURATION)
            return Math.Max(0f, timeAlive) / MessageFeed.FADE_IN_DURATION;
        // The fade-out begins after 4.5 s: an age of 4.75 s gives 0.25 / 0.5 = 0.5.
        if (timeAlive > MessageFeed.DISPLAY_DURATION - MessageFeed.FADE_OUT_DURATION)
            return (MessageFeed.DISPLAY_DURATION - timeAlive) / MessageFeed.FADE_OUT_DURATION;
        return 1f;
    }

    private IEnumerator Fade(float markTime)
    {
        while (true)
        {
            float alpha = AlphaAt(Time.GameTime - markTime);
            if (alpha < 0f)
            {
                Clear();
                _fade = null;
                yield break;
            }
            SetAlpha(alpha);
            yield return null;
        }
    }
}
