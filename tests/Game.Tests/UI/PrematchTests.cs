/*
 * Builds the prematch view from its template inside a small container and steps frames by hand to
 * check the queue timer, leaving the queue, statistics polling, the map-download box and the tips.
 * The nested classes replace the queue client, the analytics recorder and the HTTP transport, and
 * record what the views ask of them. The constructor wires these up and leaves the view hidden; a
 * test sets its delegates on the view or the box, calls Show, then advances frames. Because
 * nothing answers or finishes leaving by itself, a test decides when a request completes and when
 * the queue has been left.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using Tavrin.API;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;
using VeskCo.Utils;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.UI;

/// <summary>The prematch view's deployment view, map-download box and tips, built from their template.</summary>
public sealed class PrematchTests : GameTest
{
    private readonly DiContainer _container = new();
    private readonly Queue _queue = new();
    private readonly Recorder _recorder = new();
    private readonly HeldTransport _transport = new();
    private readonly StartGame _launch;
    private readonly PrematchView _prematch;

    /// <summary>A queue whose leaving lasts as long as the test says.</summary>
    private sealed class Queue : ISelvaneClient
    {
        /// <summary>
        /// Counts calls so that tests can prove a cancel was sent once or not at all.
        /// </summary>
        public int Requests;
        public int Cancels;

        public bool IsLeaving { get; set; }

        public void RequestMatch() => Requests++;

        /// <summary>A cancel starts a leave that lasts until the test ends it.</summary>
        public bool SlowLeave;

        /// <summary>
        /// With SlowLeave unset, leaving is over as soon as it is asked for, so the view can close
        /// within a few frames. With it set, IsLeaving stays true until the test clears it.
        /// </summary>
        public void CancelRequest()
        {
            Cancels++;
            IsLeaving = SlowLeave;
        }
    }

    private sealed class Recorder : IAnalyticsRecorder
    {
        /// <summary>
        /// Keeps events in the order they were logged; purchases are dropped, as no test here reads
        /// them.
        /// </summary>
        public readonly List<(string Name, float Sum, IReadOnlyDictionary<string, object> Parameters)> Events = new();

        public bool IsInitialised => true;

        public void LogAppEvent(string name, float valueToSum, IReadOnlyDictionary<string, object> parameters) => Events.Add((name, valueToSum, parameters));

        public void LogPurchase(float amount, string currencyCode, IReadOnlyDictionary<string, object> parameters)
        {
        }
    }

    /// <summary>A transport that answers only when the test says: a presence service that does not answer.</summary>
    private sealed class HeldTransport : IHttpTransport
    {
        /// <summary>
        /// Holds the completion callback next to its call, so a test can answer a given request
        /// later, or leave it unanswered.
        /// </summary>
        public readonly List<(HttpCall Call, Action<HttpAnswer> Done)> Calls = new();

        public void Send(HttpCall call, Action<HttpAnswer> done) => Calls.Add((call, done));
    }

    /// <summary>
    /// The order matters: signals and the queue client are declared before StartGame is created
    /// from the container, StartGame is bound before the views are injected, and the views are
    /// injected before the tree is initialised.
    /// </summary>
    public PrematchTests()
    {
        Units.Instance.Load(PlainJson.Decode("""
            [{"id":1,"role":"rifle","nation":1,"hide":false,"tree":1,"level":0,"soldier_bundle":"none","soldier_asset":"none","primary_weapon":""}]
            """)!);
        CustomAnalytics.Ensure(_recorder);
        Server.Transport = _transport;
        _container.DeclareSignal<PlayerServiceCurrentCharacterIdChangedSignal>();
        _container.DeclareSignal<GameManagementGameLoadingSignal>();
        _container.DeclareSignal<AccountLoggedoutByOrlunSignal>();
        _container.Bind<ISelvaneClient>().FromInstance(_queue).AsSingle();
        _launch = _container.InstantiateComponent<StartGame>(new SceneObject("Start Game"));
        _container.Bind<StartGame>().FromInstance(_launch).AsSingle();
        var ui = ViewFactory.Create<UserInterface>(null, "Prematch UI");
        _prematch = PrematchTemplates.Build(ui);
        // Inactive views are included because parts such as the download box start hidden and need
        // their dependencies as well.
        foreach (var view in _prematch.SceneObject.GetComponentsInChildren<View>(includeInactive: true))
            _container.Inject(view);
        ViewFactory.InitializeTree(ui);
        // The stack is static, so it is emptied to let a test's Peek see just what that test
        // pushed.
        ViewStack.Clear();
        // Supplies the format for the box's size line: downloaded and total mebibytes, as in "3 /
        // 10 MB".
        ViewResources.Dictionary(ViewResources.Texts).Set(DownloadMapBox.ProgressFormatKey, "{0} / {1} MB");
        Frame();
    }

    public override void Dispose()
    {
        // The unit list is a shared instance, so the unit loaded by the constructor is taken out
        // again before the base clean-up.
        Units.Instance.Load(new List<object?>());
        base.Dispose();
    }

    private DeploymentView Deployment => _prematch.DeploymentView!;

    private DownloadMapBox Box => Deployment.DownloadMapBox!;

    /// <summary>
    /// The frame lets the view react to becoming active before the test goes on.
    /// </summary>
    private void Show()
    {
        _prematch.IsActive.Value = true;
        Frame();
    }

    /// <summary>
    /// The filter is lazy and runs again when enumerated, so a fresh call also sees events logged
    /// since the last one.
    /// </summary>
    private IEnumerable<(string Name, float Sum, IReadOnlyDictionary<string, object> Parameters)> Events(string name) =>
        _recorder.Events.Where(e => e.Name == name);

    /// <summary>
    /// Fractions are cut, not rounded: 59.9 gives 59. There is no hour part: 3725 s is 62 × 60 + 5,
    /// shown as 62:05.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(3725f, "62:05")]
    [InlineData(6000f, "100:00")]
    public void The_elapsed_time_shows_whole_minutes_and_seconds_with_the_minutes_uncapped(float seconds, string shown) =>
        Assert.Equal(shown, DeploymentView.FormatElapsed(seconds));

    [Fact]
    public void The_elapsed_time_stands_still_while_the_map_download_box_shows_and_resumes_from_its_value()
    {
        bool latest = false;
        Box.BundlesForTag = _ => ["outpost"];
        // The lookup reads the captured flag on each call, so changing latest later completes the
        // download. The 5 extra bytes check that the size line truncates to 3.
        Box.BundleLookup = _ => new BundleProgress(10 * DownloadMapBox.Mebibyte, 3 * DownloadMapBox.Mebibyte + 5, latest);
        int finished = 0;
        Box.Finished = () => finished++;
        Show();
        // 120 frames of 0.05 s make 6 s on the timer.
        for (int i = 0; i < 120; i++)
            Frame(0.05f);
        string before = Deployment.ElapsedTime!.Text.Value;
        Assert.Equal("00:06", before);

        Box.ShowPopup("online", ["online"]);
        Assert.False(Deployment.QueueBox!.IsActive.Value);
        // Another 6 s pass under the box and must not be counted.
        for (int i = 0; i < 120; i++)
            Frame(0.05f);
        Assert.Equal(before, Deployment.ElapsedTime.Text.Value);
        Assert.Contains("3 / 10", Box.DownloadSizeText!.Text.Value, StringComparison.Ordinal);
        Assert.Equal(0, finished);

        latest = true;
        Frame(0.05f);
        Assert.Equal(1, finished);
        Assert.False(Box.IsActive.Value);
        Assert.True(Deployment.QueueBox.IsActive.Value);
        // One second more gives 7, not 13: the timer goes on from its held value.
        for (int i = 0; i < 20; i++)
            Frame(0.05f);
        Assert.Equal("00:07", Deployment.ElapsedTime.Text.Value);
    }

    [Fact]
    public void A_game_found_while_waiting_sends_one_queue_wait_event_and_a_later_back_does_nothing()
    {
        Show();
        Deployment.EnteredQueue();
        // 25 frames of 0.1 s are 2.5 s of waiting. The event's duration is in milliseconds, so
        // about 2500 is expected, with 100 either way for frame steps.
        for (int i = 0; i < 25; i++)
            Frame(0.1f);
        // StartGame is told of the game first, then the deployment view.
        _launch.OnGameFound();
        Deployment.GameFound();
        var found = Assert.Single(Events(DeploymentView.QueueWaitEvent));
        Assert.Equal("game_found", found.Parameters["method"]);
        Assert.InRange(Convert.ToSingle(found.Parameters["duration"], System.Globalization.CultureInfo.InvariantCulture), 2400f, 2600f);
        Assert.Equal(Convert.ToSingle(found.Parameters["duration"], System.Globalization.CultureInfo.InvariantCulture), found.Sum);
        Assert.False(Deployment.BackButton!.IsActive.Value);
        Assert.True(Deployment.LoadingIndicator!.IsActive.Value);
        Assert.False(Deployment.QueueBox!.IsActive.Value);

        // Both ways back are tried, since once a game is found neither may cancel it, log a second
        // event or close the view.
        Deployment.HandleBackEvent();
        Deployment.ClickBackButton();
        Frame();
        Assert.Single(Events(DeploymentView.QueueWaitEvent));
        Assert.Equal(0, _queue.Cancels);
        Assert.True(_prematch.IsActive.Value);
    }

    [Fact]
    public void Back_leaves_the_queue_waits_while_it_is_left_then_closes_the_prematch_view()
    {
        Show();
        Assert.Same(_prematch, ViewStack.Peek());
        Deployment.EnteredQueue();
        Frame(0.5f);
        // Has to be set before the back event, because the cancel copies it into IsLeaving.
        _queue.SlowLeave = true;
        _prematch.HandleBackEvent();
        Frame(0.01f);
        Assert.Equal("cancel", Assert.Single(Events(DeploymentView.QueueWaitEvent)).Parameters["method"]);
        Assert.Equal(1, _queue.Cancels);
        Assert.True(Deployment.IsClosing.Value);

        // A second back and a rejection while closing change nothing.
        _prematch.HandleBackEvent();
        Deployment.GameRejected();
        // Three seconds pass while the queue is still being left, which shows that the view waits
        // for IsLeaving and not for a fixed delay.
        for (int i = 0; i < 30; i++)
            Frame(0.1f);
        Assert.True(_prematch.IsActive.Value);
        Assert.Single(Events(DeploymentView.QueueWaitEvent));

        // Ending the leave lets the pending close finish, without another cancel.
        _queue.IsLeaving = false;
        for (int i = 0; i < 15; i++)
            Frame(0.1f);
        Assert.False(_prematch.IsActive.Value);
        Assert.False(Deployment.IsClosing.Value);
        Assert.Equal(1, _queue.Cancels);
    }

    [Fact]
    public void Closing_under_a_popup_hides_the_prematch_view_and_leaves_the_popup_on_top()
    {
        Show();
        Deployment.EnteredQueue();
        var popup = ViewFactory.Create<Region>(null, "Popup");
        // The popup now lies above the prematch view, so closing must take out the view beneath
        // and not simply pop the top of the stack.
        ViewStack.Push(popup);
        Deployment.ClickBackButton();
        for (int i = 0; i < 5; i++)
            Frame(0.1f);
        Assert.False(_prematch.IsActive.Value);
        Assert.Same(popup, ViewStack.Peek());
        Assert.True(popup.IsActive.Value);
    }

    [Fact]
    public void A_rejection_while_hidden_changes_nothing_and_one_while_waiting_closes_without_a_second_cancel()
    {
        // Show has not been called yet, so the view is hidden and the rejection must not start a
        // close.
        Deployment.GameRejected();
        Assert.False(Deployment.IsClosing.Value);

        Show();
        Deployment.EnteredQueue();
        Deployment.GameRejected();
        Assert.True(Deployment.IsClosing.Value);
        Assert.Empty(Events(DeploymentView.QueueWaitEvent));
        for (int i = 0; i < 5; i++)
            Frame(0.1f);
        Assert.False(_prematch.IsActive.Value);
        // A rejection closes the view by itself: no cancel goes to the queue client and no wait
        // event is logged.
        Assert.Equal(0, _queue.Cancels);
    }

    /// <summary>
    /// Leaving is blocked in just one case: an automatic queue is needed and the account does not
    /// report onboarding as complete. Either condition alone is enough to allow it.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Pause_and_back_leave_the_queue_only_once_onboarding_is_finished(bool needsAutoQueue, bool accountSaysComplete, bool leaves)
    {
        // Both delegates are set before Show, since the back button's visibility is checked right
        // after it.
        Deployment.NeedsAutoQueue = () => needsAutoQueue;
        Deployment.OnboardingCompleted = () => accountSaysComplete;
        Show();
        Assert.Equal(leaves, Deployment.BackButton!.IsActive.Value);
        Deployment.EnteredQueue();
        Frame(0.5f);

        Application.NotifyPause(true);
        Frame();
        Frame();
        Assert.Equal(leaves ? ["paused"] : [], Events(DeploymentView.QueueWaitEvent).Select(e => (string)e.Parameters["method"]).ToArray());
        Assert.Equal(leaves ? 1 : 0, _queue.Cancels);
        // In these rows the pause has already started the leave; the back key check below concerns
        // the blocked row.
        if (leaves)
            return;
        _prematch.HandleBackEvent();
        Assert.Equal(0, _queue.Cancels);
        Assert.False(Deployment.IsClosing.Value);
    }

    [Fact]
    public void A_presence_service_that_does_not_answer_never_has_more_than_one_statistics_request_in_flight()
    {
        Show();
        Deployment.EnteredQueue();
        // Ten seconds pass with the first request unanswered, and polling must not add another.
        for (int i = 0; i < 100; i++)
            Frame(0.1f);
        var call = Assert.Single(_transport.Calls);
        Assert.EndsWith("/stats/" + Config.MAJOR + "." + Config.MINOR, call.Call.Url, StringComparison.Ordinal);
        Assert.Equal(TimeSpan.FromSeconds(DeploymentView.StatsTimeoutSeconds), call.Call.Timeout);

        // The time-out ends it without a retry; the next poll is the next request.
        call.Done(HttpAnswer.TimeOut());
        // A few short frames give the poll time to notice the answer and log the error, too short
        // for the next poll to fall due.
        Frame(0.01f);
        Frame(0.01f);
        Frame(0.01f);
        Assert.Contains(Log.Lines, l => l.Message.Contains(DeploymentView.StatsErrorLog, StringComparison.Ordinal));
        // 1.2 s is long enough for one further request but not for two.
        for (int i = 0; i < 12; i++)
            Frame(0.1f);
        Assert.Equal(2, _transport.Calls.Count);

        // A pending request is dropped when the view closes.
        _prematch.IsActive.Value = false;
        Frame();
        Assert.False(Deployment.IsPollPending);
    }

    /// <summary>
    /// The first row replaces both counts. The others lack a field, hold text instead of a number
    /// or are not JSON, and keep 5 and 2. In the second row even the valid 12 is refused: the
    /// counts change together or not at all.
    /// </summary>
    [Theory]
    [InlineData("""{"online": 12, "queued": 3}""", 12, 3)]
    [InlineData("""{"online": 12}""", 5, 2)]
    [InlineData("""{"online": "many", "queued": 3}""", 5, 2)]
    [InlineData("not json", 5, 2)]
    public void A_statistics_answer_sets_both_counts_and_a_bad_one_keeps_the_last(string body, int online, int queued)
    {
        Show();
        Deployment.EnteredQueue();
        Frame(0.01f);
        Frame(0.01f);
        // A good first answer sets known counts, so that a bad second one has something to keep.
        _transport.Calls[0].Done(HttpAnswer.Answer(200, """{"online": 5, "queued": 2}"""));
        // Waits for the next poll, without which Calls[1] would not exist yet.
        for (int i = 0; i < 12; i++)
            Frame(0.1f);
        Assert.Equal((5, 2), (Deployment.OnlineCount.Value, Deployment.QueueCount.Value));
        _transport.Calls[1].Done(HttpAnswer.Answer(200, body));
        Frame(0.01f);
        Frame(0.01f);
        Frame(0.01f);
        Assert.Equal((online, queued), (Deployment.OnlineCount.Value, Deployment.QueueCount.Value));
        Assert.Equal(online.ToString(System.Globalization.CultureInfo.InvariantCulture), Deployment.OnlineCountText!.Text.Value);
    }

    [Fact]
    public void A_box_whose_bundles_are_all_latest_finishes_on_its_first_frame_and_hides_once()
    {
        var bundles = new Dictionary<string, BundleProgress>
        {
            ["outpost"] = new(4 * DownloadMapBox.Mebibyte, 0, true),
            ["outpost.manifest"] = new(1024, 0, true),
        };
        // Overlapping tags and a repeated name check that a bundle is listed once, in first-seen
        // order. "gone" has no entry, so its lookup gives null, and it is logged and left out.
        Box.BundlesForTag = tag => tag == "online" ? ["outpost", "outpost.manifest", "gone", "outpost"] : ["outpost"];
        Box.BundleLookup = name => bundles.TryGetValue(name, out var b) ? b : null;
        int finished = 0;
        Box.Finished = () => finished++;
        Show();

        Box.ShowPopup("maps,online", ["maps", "online"]);
        Assert.Equal(["outpost", "outpost.manifest"], Box.Bundles);
        Assert.Contains(Log.Lines, l => l.Message == "Bundle not found: gone");
        Assert.Single(Events(DownloadMapBox.ShowEvent));
        Frame();
        Assert.Equal(1, finished);
        Assert.False(Box.IsActive.Value);
        // The box has already hidden itself, so this extra Hide must not log a second event or
        // finish again.
        Box.Hide();
        Frame();
        var hidden = Assert.Single(Events(DownloadMapBox.HideEvent));
        Assert.Equal("maps,online", hidden.Parameters["requirement_tag"]);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_box_that_leaves_the_end_to_another_popup_shows_the_progress_but_reports_nothing()
    {
        Box.BundlesForTag = _ => ["outpost"];
        Box.BundleLookup = _ => new BundleProgress(DownloadMapBox.Mebibyte, 0, true);
        int finished = 0;
        Box.Finished = () => finished++;
        // Turns off the finish callback and both analytics events; the box still opens and hides
        // itself when its bundle is latest.
        Box.Reports = false;
        Show();
        Box.ShowPopup("online", ["online"]);
        Assert.True(Box.IsActive.Value);
        Frame();
        Assert.False(Box.IsActive.Value);
        Assert.Equal(0, finished);
        Assert.Empty(Events(DownloadMapBox.ShowEvent).Concat(Events(DownloadMapBox.HideEvent)));
    }

    /// <summary>
    /// In the second row 1 of 3 MiB is downloaded, but the bundle is latest and so counts as 3. In
    /// the third row the size is one byte short of a mebibyte and truncates to 0.
    /// </summary>
    [Theory]
    // download size (the patch's where one applies), downloaded, latest: the line in whole mebibytes
    [InlineData(3 * DownloadMapBox.Mebibyte, DownloadMapBox.Mebibyte + 10, false, "1 / 3 MB")]
    [InlineData(3 * DownloadMapBox.Mebibyte, DownloadMapBox.Mebibyte, true, "3 / 3 MB")]
    [InlineData(DownloadMapBox.Mebibyte - 1, 0, false, "0 / 0 MB")]
    public void The_size_line_counts_a_latest_bundle_whole_and_truncates_to_mebibytes(long size, long downloaded, bool latest, string line)
    {
        Box.BundlesForTag = _ => ["a", "b"];
        // The second bundle adds no bytes but is not latest, which keeps the box open in the row
        // where "a" is complete.
        Box.BundleLookup = name => name == "a" ? new BundleProgress(size, downloaded, latest) : new BundleProgress(0, 0, false);
        Show();
        Box.ShowPopup("online", ["online"]);
        Frame();
        Assert.Equal(line, Box.DownloadSizeText!.Text.Value);
    }

    /// <summary>
    /// Makes one visible message per body, with images named tip_0, tip_1 and so on. The bodies are
    /// serialised as JSON strings, so quotes and braces in them survive the decoding.
    /// </summary>
    private static QueueMessageFeed Feed(params string[] bodies)
    {
        var feed = new QueueMessageFeed();
        feed.Load(PlainJson.Decode("[" + string.Join(",", bodies.Select((b, i) =>
            $$"""{"body": {{System.Text.Json.JsonSerializer.Serialize(b)}}, "visible": true, "image": "tip_{{i}}"}"""))+ "]")!);
        return feed;
    }

    /// <summary>
    /// Sets the feed and the picture loader before showing the view, since the first tip appears on
    /// show. The extra frame lets the loader get past its yield. The returned list fills as
    /// pictures are requested.
    /// </summary>
    private (PrematchView View, List<string> Loads) Tips(QueueMessageFeed feed, Func<string, Sprite?>? picture = null)
    {
        var loads = new List<string>();
        _prematch.Feed = () => feed;
        _prematch.PictureLoader = (bundle, asset, done) => Load(bundle, asset, done, loads, picture);
        Show();
        Frame();
        return (_prematch, loads);
    }

    private static System.Collections.IEnumerator Load(string bundle, string asset, Action<Sprite?> done, List<string> loads, Func<string, Sprite?>? picture)
    {
        // Noted before the yield, so a request is listed even when its picture turns out to be
        // missing.
        loads.Add(bundle + "/" + asset);
        yield return null;
        // Without a picture function a small sprite named after the asset is made; with one, its
        // result is passed on, and null means a missing picture.
        done(picture is null ? Sprite.Create(new Texture2D(2, 2), name: asset) : picture(asset));
    }

    [Fact]
    public void Next_and_previous_wrap_both_ways_and_a_picture_loaded_before_loads_no_bundle()
    {
        var feed = Feed("one", "two", "three");
        var (view, loads) = Tips(feed);
        Assert.True(view.IsTipEnabled.Value);
        // Read from the view, not assumed to be 0; the expected indices below are counted from it.
        int start = view.TipIndex;
        Assert.Equal(start, feed.HintIndex);

        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            view.NextTip();
            Frame();
            Frame();
            seen.Add(view.TipIndex);
        }
        // From a start of 1 the pages would be 2, 0, 1: three steps through three tips end where
        // they began.
        Assert.Equal([(start + 1) % 3, (start + 2) % 3, start], seen);
        Assert.Equal(feed.Messages[start].Body, view.TipText!.Text.Value);
        view.PreviousTip();
        Frame();
        Frame();
        // Adding 2 modulo 3 is one step back without going negative: from 0 it gives 2.
        Assert.Equal((start + 2) % 3, view.TipIndex);
        Assert.Equal(feed.HintIndex, view.TipIndex);

        // Each picture came from its bundle once; the pages after reused it.
        Assert.Equal(3, loads.Count);
        Assert.All(loads, l => Assert.StartsWith("sprites/tip_", l, StringComparison.Ordinal));
        Assert.True(view.TipImage!.Enabled);
        // Loaded sprites are kept by image name, which is how five page views needed three loads.
        Assert.Same(view.Assets["tip_" + view.TipIndex], view.TipImage.Sprite);
    }

    [Fact]
    public void One_tip_does_not_page_a_missing_picture_shows_the_default_and_no_tips_hide_the_panel()
    {
        var (view, _) = Tips(Feed("only"), _ => null);
        view.NextTip();
        view.PreviousTip();
        Frame();
        Frame();
        Assert.Equal(0, view.TipIndex);
        Assert.Same(view.DefaultTipSprite, view.TipImage!.Sprite);
        Assert.True(view.TipImage.Enabled);

        // Hiding and showing again makes the view read the new, empty feed.
        view.IsActive.Value = false;
        view.Feed = () => new QueueMessageFeed();
        view.IsActive.Value = true;
        Frame();
        Assert.False(view.IsTipEnabled.Value);
        Assert.False(view.TipPanel!.IsActive.Value);
    }

    /// <summary>
    /// Bodies go through string formatting, so doubled braces come out single. "{0}" has no
    /// argument to fill it and a lone brace is malformed; both fall back to the raw text.
    /// </summary>
    [Theory]
    [InlineData("Use {{cover}} to live", "Use {cover} to live", false)]
    [InlineData("Costs {0} credits", "Costs {0} credits", true)]
    [InlineData("A lone { brace", "A lone { brace", true)]
    public void A_tip_body_is_formatted_and_one_with_bad_braces_shows_as_written_with_a_warning_and_its_picture(string body, string shown, bool warns)
    {
        var (view, loads) = Tips(Feed(body));
        Assert.Equal(shown, view.TipText!.Text.Value);
        // The warning ends its prefix with the image name, which tells which tip has the bad text.
        Assert.Equal(warns, Log.Lines.Any(l => l.Type == LogType.Warning && l.Message.StartsWith(PrematchView.BadTipLog + "tip_0", StringComparison.Ordinal)));
        Assert.Equal(["sprites/tip_0"], loads);
        Assert.True(view.TipImage!.Enabled);
    }
}
