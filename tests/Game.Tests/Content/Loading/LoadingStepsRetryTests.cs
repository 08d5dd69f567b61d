/*
 * Runs the retry loop of LoadingSteps and the log limiter FailureLog on a clock that the tests
 * own. The field _now is shared: the fake downloader stamps its attempts with it, the steps read
 * it through Clock, and RunFor advances it together with the frames. The retry tests start the
 * download step as a coroutine, let time pass, and compare the gaps between attempts, the lines in
 * _lines and the questions asked. The remaining tests need no frames and call the iterators,
 * CheckCommit or FailureLog directly.
 */
using System.Collections;
using Ostrelan.Platform;
using VeskCo.Osk.Loading;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Content.Loading;

/// <summary>
/// A download that keeps failing, on a manual clock: attempts 1, 2, 4 ... 30 s apart, one log line per kind per
/// 30 s, the retry question after every fifth failure, and the next round once it is answered.
/// </summary>
public sealed class LoadingStepsRetryTests : GameTest
{
    /// <summary>
    /// Read through lambdas, so the fake and the steps see each new value; passing the float itself
    /// would freeze their time at the start.
    /// </summary>
    private float _now;
    private readonly List<string> _lines = new();

    /// <summary>
    /// Has no behaviour of its own; it gives the test a component on which StartCoroutine can be
    /// called.
    /// </summary>
    private sealed class Runner : Behaviour;

    /// <summary>A bundle list that fails until <see cref="FailuresLeft"/> runs out, noting when each attempt started.</summary>
    private sealed class FlakyDownloads(Func<float> clock) : IBundleDownloads
    {
        public readonly List<float> Attempts = new();
        /// <summary>
        /// The default keeps failing for the whole test; setting it to 0 lets the next result be a
        /// success.
        /// </summary>
        public int FailuresLeft = int.MaxValue;

        public bool IsDone { get; private set; }
        public bool HadError { get; private set; }
        public string Status { get; private set; } = string.Empty;
        public string Commit { get; set; } = "b1";
        public float TotalProgress => 0f;
        public long TotalSize => 0;
        public long DownloadedSize => 0;
        public float EstimatedTimeRemaining => 0f;
        public float AverageSpeed => 0f;
        public float MostRecentSpeed => 0f;
        public float StatsTimer => 0f;
        public Action<bool>? ConfirmConnectionPopup { set { } }

        public void SetDownloadConfiguration(bool wifiOnly)
        {
        }

        public IEnumerator DownloadAndSortMetadata()
        {
            // Stamped before the yield, so the list holds when an attempt started, not when it
            // failed a frame later.
            Attempts.Add(clock());
            IsDone = false;
            yield return null;
            // Compared before it is decremented: with 1 left this attempt fails and the next
            // succeeds. It is read after the yield, so a change made while an attempt is under way
            // still decides that attempt.
            HadError = FailuresLeft-- > 0;
            Status = HadError ? "Could not download bundle metadata: Connection refused" : string.Empty;
            IsDone = true;
        }

        public SufficientDiskSpaceCheck CheckSufficientDiskSpace() => new(0);

        public void StartRequiredDownload()
        {
        }

        public void StopCurrentDownloadProcess()
        {
        }

        public void StartBackgroundDownload()
        {
        }
    }

    private (LoadingSteps Steps, FlakyDownloads Downloads) Steps()
    {
        var downloads = new FlakyDownloads(() => _now);
        var steps = new LoadingSteps(bundles: downloads) { Clock = () => _now, FailureSink = _lines.Add };
        // This flag is static and makes the download steps end without an attempt, so it is
        // cleared before the steps run.
        PersistentData.SkipDownloads = false;
        return (steps, downloads);
    }

    private void RunFor(float seconds, Func<bool>? until = null)
    {
        // The clock moves before each frame, so coroutines resumed in that frame see the new time.
        // The condition is checked before each step, which ends the run as soon as it holds.
        for (float end = _now + seconds; _now < end && !(until?.Invoke() ?? false); )
        {
            _now += 0.1f;
            Frame(0.1f);
        }
    }

    [Fact]
    public void Without_a_player_the_pause_doubles_to_30_seconds_and_one_line_per_30_seconds_is_logged()
    {
        var (steps, downloads) = Steps();
        bool done = false;
        IEnumerator Run()
        {
            yield return steps.DownloadBundleMetadata();
            done = true;
        }

        new SceneObject("runner").AddComponent<Runner>().StartCoroutine(Run());
        // The ninth attempt starts at about 121 s and the run stops there, before that attempt has
        // failed, so it adds no fifth log line.
        RunFor(200f, () => downloads.Attempts.Count >= 9);

        // Attempts start on 0.1 s frames and take a frame to fail, so the gaps run slightly over
        // the nominal pause; rounding removes that.
        var gaps = downloads.Attempts.Zip(downloads.Attempts.Skip(1), (a, b) => MathF.Round(b - a)).ToArray();
        Assert.Equal([1f, 2f, 4f, 8f, 16f, 30f, 30f, 30f], gaps);
        // Attempts 0, 1, 3, 7, 15, 31, 61, 91 s: a line at 0, 31, 61 and 91.
        Assert.Equal(4, _lines.Count);
        Assert.Contains("the bundle list of b1", _lines[0], StringComparison.Ordinal);
        Assert.Contains("more since the last report", _lines[1], StringComparison.Ordinal);

        // The ninth attempt is still waiting at its yield and reads this value when it resumes, so
        // it is the one that succeeds.
        downloads.FailuresLeft = 0;
        RunFor(40f, () => done);
        Assert.True(done);
    }

    [Fact]
    public void With_a_player_the_fifth_failure_asks_and_the_answer_starts_the_next_five()
    {
        var (steps, downloads) = Steps();
        var asked = new List<(string Status, Action Retry)>();
        bool done = false;
        IEnumerator Run()
        {
            yield return steps.DownloadBundleMetadata(null, (status, retry) => asked.Add((status, retry)));
            done = true;
        }

        new SceneObject("runner").AddComponent<Runner>().StartCoroutine(Run());
        // Five attempts need only 1 + 2 + 4 + 8 = 15 s of pauses, so a loop that went on without
        // an answer would show a sixth attempt well within this time.
        RunFor(120f);
        Assert.Equal(5, downloads.Attempts.Count);
        Assert.Single(asked);
        Assert.Contains("Connection refused", asked[0].Status, StringComparison.Ordinal);

        float retried = _now;
        asked[0].Retry();
        RunFor(120f);
        Assert.Equal(10, downloads.Attempts.Count);
        // The next round starts at once, with the short pauses again.
        var round = downloads.Attempts.Skip(5).ToArray();
        // Allows a few 0.1 s frames between the answer and the new attempt, but not the 1 s pause.
        Assert.InRange(round[0] - retried, 0f, 0.5f);
        Assert.Equal([1f, 2f, 4f, 8f], round.Zip(round.Skip(1), (a, b) => MathF.Round(b - a)));
        Assert.Equal(2, asked.Count);

        // The services are back: the next round succeeds at its first attempt.
        downloads.FailuresLeft = 0;
        asked[1].Retry();
        RunFor(5f, () => done);
        Assert.True(done);
        Assert.Equal(11, downloads.Attempts.Count);
    }

    [Fact]
    public void A_skipped_visit_touches_no_downloader()
    {
        var (steps, downloads) = Steps();
        PersistentData.SkipDownloads = true;
        var list = steps.DownloadBundleMetadata();
        var required = steps.DownloadRequiredBundles();

        // An iterator runs nothing until its first MoveNext, so this call is what exercises the
        // step; false means that it ended without waiting for anything.
        Assert.False(list.MoveNext());
        Assert.False(required.MoveNext());
        Assert.Empty(downloads.Attempts);
    }

    [Fact]
    public void A_new_bundle_commit_makes_the_bundle_steps_run()
    {
        var (steps, downloads) = Steps();
        PersistentData.SkipDownloads = true;
        downloads.Commit = "an older commit";

        steps.CheckCommit();
        Assert.False(PersistentData.SkipDownloads);

        PersistentData.SkipDownloads = true;
        // The commit is unchanged since the previous call, so the flag must survive; only a commit
        // that differs from the last one seen clears it.
        steps.CheckCommit();
        Assert.True(PersistentData.SkipDownloads);
    }

    [Fact]
    public void A_kind_that_recovers_is_logged_at_once_when_it_fails_again()
    {
        var log = new FailureLog(() => _now, _lines.Add);
        log.Failed("a", "first");
        // Only 5 s after the first line, so the second failure of "a" is held back. "b" is limited
        // separately, and the recovery ends the wait for "a", so its next failure is logged at the
        // same 5 s.
        _now = 5f;
        log.Failed("a", "held");
        log.Failed("b", "other kind");
        log.Recovered("a");
        log.Failed("a", "again");

        Assert.Equal(["first", "other kind", "again"], _lines);
    }
}
