/*
 * Keeps the entries in an array ordered newest first and mirrors it onto the rows, entry i on row
 * i. AddNewEntry finishes any put-in still under way and starts a coroutine that parks the new
 * entry in QueuedData, culls expired ones, slides the stack up if row 0 is taken and then inserts
 * the entry. QueuedData is what lets an interrupted put-in be completed instead of lost.
 */
using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// A short stack of rows, newest at row 0, each entry shown for five seconds. An entry arriving while the feed shows
/// something slides the feed up one row in 0.2 s and is put in after; a quicker arrival finishes the earlier put-in
/// at once, so no entry is lost.
/// </summary>
public sealed class MessageFeed : Behaviour
{
    public const float DISPLAY_DURATION = 5f;
    public const float FADE_IN_DURATION = 0.2f;
    public const float FADE_OUT_DURATION = 0.5f;
    public const float SLIDE_DURATION = 0.2f;

    public List<FeedEntryDisplay> FeedDisplay = new();

    private FeedEntryData?[] _feedData = [];
    private Coroutine? _handling;
    private RectTransform? _rect;

    public IReadOnlyList<FeedEntryData?> FeedData => _feedData;

    public FeedEntryData? QueuedData { get; private set; }

    public Vector2 RestPosition { get; private set; }

    public bool Sliding { get; private set; }

    protected override void Awake()
    {
        // The capacity is fixed here, so FeedDisplay must be filled before Awake runs; the
        // position read below is the one each slide starts from and returns to.
        _feedData = new FeedEntryData?[FeedDisplay.Count];
        _rect = RectTransform.Of(SceneObject);
        RestPosition = _rect.AnchoredPosition;
    }

    protected override void Start()
    {
        foreach (FeedEntryDisplay row in FeedDisplay)
            row.Init(this);
    }

    public void AddNewEntry(FeedEntryData entry)
    {
        if (!FeedEntryData.Verify(entry))
        {
            PlatformLog.LogError("FeedEntryData contains no data");
            return;
        }
        ResetForNewEntry();
        _handling = StartCoroutine(HandleNewEntry(entry));
    }

    public void ResetForNewEntry()
    {
        // Stopping here may cut a slide off halfway, so the position is put back by hand before
        // the waiting entry is inserted.
        if (_handling is not null)
            StopCoroutine(_handling);
        _handling = null;
        Sliding = false;
        if (_rect is not null)
            _rect.AnchoredPosition = RestPosition;
        AddAndRenderQueuedData();
    }

    public void QueueData(FeedEntryData entry) => QueuedData = entry;

    private void AddAndRenderQueuedData()
    {
        if (QueuedData is not { } queued)
            return;
        AddNewEntryToData(queued);
        RenderData();
        QueuedData = null;
    }

    private void AddNewEntryToData(FeedEntryData entry)
    {
        // Copies from the end down so that no entry is overwritten before it has moved; the oldest
        // falls out when the array is full.
        for (int i = _feedData.Length - 1; i > 0; i--)
            _feedData[i] = _feedData[i - 1];
        // Marked on insertion, so time spent sliding doesn't shorten the five seconds.
        entry.Mark();
        if (_feedData.Length > 0)
            _feedData[0] = entry;
    }

    private void RenderData()
    {
        // Stops at the first gap, as entries are packed from row 0. Rows past it aren't touched
        // and finish their own fades.
        for (int i = 0; i < _feedData.Length && _feedData[i] is { } entry; i++)
            FeedDisplay[i].Render(entry);
    }

    public void CullExpiredData()
    {
        for (int i = 0; i < _feedData.Length; i++)
        {
            if (_feedData[i] is { } entry && entry.MarkTime + DISPLAY_DURATION < Time.GameTime)
            {
                // Later slots hold older entries, so once one has expired the rest have too.
                for (int j = i; j < _feedData.Length; j++)
                    _feedData[j] = null;
                return;
            }
        }
    }

    private IEnumerator HandleNewEntry(FeedEntryData entry)
    {
        QueuedData = entry;
        CullExpiredData();
        if (_feedData.Length > 0 && _feedData[0] is not null)
        {
            // Stepped by hand inside this coroutine, so stopping _handling stops the slide with
            // it.
            IEnumerator slide = SlideUp();
            while (slide.MoveNext())
                yield return slide.Current;
        }
        AddAndRenderQueuedData();
        _handling = null;
    }

    private IEnumerator SlideUp()
    {
        Sliding = true;
        float height = FeedDisplay.Count > 0 ? RectTransform.Of(FeedDisplay[0].SceneObject).Rect.Height : 0f;
        float t = 0f;
        while (t < 1f)
        {
            if (_rect is not null)
                _rect.AnchoredPosition = RestPosition + new Vector2(0f, height * t);
            yield return null;
            // At 0.05 s a frame t grows by 0.25, so the stack is drawn at 0, 1/4, 1/2 and 3/4 of
            // the height. It then drops back to rest in the same step that moves the entries up a
            // row, which hides the jump.
            t += Time.DeltaTime / SLIDE_DURATION;
        }
        if (_rect is not null)
            _rect.AnchoredPosition = RestPosition;
        Sliding = false;
    }
}
