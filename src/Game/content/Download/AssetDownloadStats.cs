/*
 * Polls an AssetDownloader's byte totals and turns them into a speed and a time left. Update
 * starts the Measure coroutine once the downloader has work, then advances Timer and recomputes
 * the time left each frame. Measure alone sets the speeds, and clears IsActive when it finds the
 * downloader done, which lets Update begin a fresh measurement for a later run.
 */
using System.Collections;
using Ostrelan.Platform;
using VeskCo.Core;

namespace VeskCo.Osk.Loading;

/// <summary>
/// Measures the download's speed and the time left for the progress displays: a first sample after 2 s becomes the
/// average; later samples each second are blended in, at a weight of 0.5 for the next five, then 0.1. A sample in
/// which the downloaded total fell (a failed bundle) changes nothing. Main thread.
/// </summary>
public sealed class AssetDownloadStats : Behaviour
{
    public const float RefreshRate = 1.0f;
    public const float SmoothingFactor = 0.1f;
    public const float FirstSample = 2f;
    private const int HalfWeightSamples = 5;

    private int _samples;

    public static AssetDownloadStats? Instance => GameSession.Of<ContentDeliveryState>().Stats is { IsDestroyed: false } s ? s : null;

    public float EstimatedTimeRemaining { get; private set; }

    public float AverageSpeed { get; private set; }

    public float MostRecentSpeed { get; private set; }

    public float Timer { get; private set; }

    public bool IsActive { get; private set; }

    /// <summary>The downloader measured; the one on the same object unless set.</summary>
    public AssetDownloader? Downloader { get; set; }

    protected override void Awake()
    {
        // The first instance to wake keeps the session slot; OnDestroy empties it only for that
        // instance.
        GameSession.Of<ContentDeliveryState>().Stats ??= this;
        Downloader ??= GetComponent<AssetDownloader>();
    }

    protected override void OnDestroy()
    {
        var state = GameSession.Of<ContentDeliveryState>();
        if (ReferenceEquals(state.Stats, this))
            state.Stats = null;
    }

    protected override void Update()
    {
        if (Downloader is not { } downloader)
            return;
        if (!downloader.IsDone && !IsActive)
            StartCoroutine(Measure(downloader));
        if (!IsActive)
            return;
        Timer += Time.UnscaledDeltaTime;
        // Bytes left over bytes per second gives seconds: 50 MB at 5 MB/s is 10 s. While the
        // average is zero the estimate keeps its last value.
        if (AverageSpeed > 0f)
            EstimatedTimeRemaining = (downloader.TotalDownloadSize - downloader.TotalDownloadedSize) / AverageSpeed;
    }

    private IEnumerator Measure(AssetDownloader downloader)
    {
        IsActive = true;
        Timer = AverageSpeed = EstimatedTimeRemaining = 0f;
        long snapshot = downloader.TotalDownloadedSize;
        double since = Time.RealtimeSinceStartupAsDouble;
        yield return new WaitForSecondsRealtime(FirstSample);
        if (downloader.TotalDownloadedSize >= snapshot)
        {
            MostRecentSpeed = Speed(downloader.TotalDownloadedSize - snapshot, since);
            AverageSpeed = MostRecentSpeed;
        }

        _samples = 0;
        while (true)
        {
            // Checked only between samples, so IsActive can outlast the download by about a
            // second, and a run begun in that gap carries on the same average.
            if (downloader.IsDone)
            {
                IsActive = false;
                yield break;
            }

            snapshot = downloader.TotalDownloadedSize;
            since = Time.RealtimeSinceStartupAsDouble;
            yield return new WaitForSecondsRealtime(RefreshRate);
            // The next pass takes the lower total as its new base, and the skipped sample uses up
            // none of the half-weight ones.
            if (downloader.TotalDownloadedSize < snapshot)
                continue;
            MostRecentSpeed = Speed(downloader.TotalDownloadedSize - snapshot, since);
            float weight = SmoothingFactor;
            if (_samples < HalfWeightSamples)
            {
                weight = 0.5f;
                _samples++;
            }

            // With an average of 4 and a sample of 8, weight 0.5 gives 6 and weight 0.1 gives 4.4.
            AverageSpeed = weight * MostRecentSpeed + (1f - weight) * AverageSpeed;
        }
    }

    private static float Speed(long bytes, double since)
    {
        // Divides by the time really elapsed, since a wait can end later than asked.
        double seconds = Time.RealtimeSinceStartupAsDouble - since;
        return seconds > 0 ? (float)(bytes / seconds) : 0f;
    }
}
