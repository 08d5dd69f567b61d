/*
 * Drives the internet checker with scripted ping results and checks when it declares the network
 * down, when its popup opens and what the retry button does. Checker queues one letter per ping
 * and builds the component with hooks that count sends and restarts. RunUntilSent or Seconds then
 * advances the clock, and each send takes the next letter from the queue. Analytics events land in
 * a list that the tests count by name.
 */
using Ostrelan.Game.Tests.UI;
using Ostrelan.Platform;
using Ostrelan.Platform.Web;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI.Connectivity;

/// <summary>The internet checker on the headless clock over a scripted ping, with the menus' overlays.</summary>
public sealed class InternetCheckerTests : OverlayTest
{
    private readonly List<string> _events = new();
    private readonly Queue<char> _script = new();
    private int _sends;
    private int _restarts;

    /// <summary>
    /// The result is fixed on construction, so a ping created as not done stays that way and can
    /// end only through the checker's own timeout.
    /// </summary>
    private sealed class ScriptedPing(bool done, int time) : IPing
    {
        public bool IsDone { get; } = done;

        public int Time { get; } = time;
    }

    /// <summary>
    /// Keeps just the event names, in order, in the list the test class owns. Values and parameters
    /// are dropped because the tests only count names.
    /// </summary>
    private sealed class Events(List<string> names) : IAnalyticsRecorder
    {
        public bool IsInitialised => true;

        public void LogAppEvent(string name, float valueToSum, IReadOnlyDictionary<string, object> parameters) => names.Add(name);

        public void LogPurchase(float amount, string currencyCode, IReadOnlyDictionary<string, object> parameters) => names.Add("purchase");
    }

    /// <summary>
    /// xUnit builds a new instance for each test case, so the lists, the queue and the counters
    /// start empty every time.
    /// </summary>
    public InternetCheckerTests() => CustomAnalytics.Ensure(new Events(_events));

    private UpdatePopup Popup => Manager.GetOverlay<UpdatePopup>()!;

    private int NetworkEvents => _events.Count(e => e == InternetChecker.NetworkPopupEvent);

    // Each letter is one ping: 'f' no reply, 'a' an answer, 'n' never completes.
    private InternetChecker Checker(string script, string host = "127.0.0.1", bool check = true)
    {
        foreach (char c in script)
            _script.Enqueue(c);
        var so = new SceneObject("Internet Checker");
        // The object stays inactive until the address, the hooks and the popup controller are set,
        // so the checker first becomes active fully configured.
        so.SetActive(false);
        var checker = so.AddComponent<InternetChecker>();
        checker.PingAddress = host;
        checker.ShouldCheckPing = check;
        checker.SendPing = ip =>
        {
            Assert.Equal("127.0.0.1", ip);
            _sends++;
            // Once the script is used up, further pings never complete, so an extra send can't add
            // a failure before its timeout.
            char next = _script.Count > 0 ? _script.Dequeue() : 'n';
            // The time tells the two completed cases apart: 12 for an answer, -1 for no reply.
            return new ScriptedPing(next != 'n', next == 'a' ? 12 : -1);
        };
        checker.RestartAction = () => _restarts++;
        checker.Init(new UpdatePopupController());
        so.SetActive(true);
        return checker;
    }

    // The scripted pings end at once, so a ping's result counts in the frame it is sent.
    private void RunUntilSent(int sends)
    {
        // The count is a running total: after four sends, RunUntilSent(6) waits for two more. The
        // cap of 2000 frames of 0.05 s, 100 s in all, makes a checker that stops sending fail the
        // assertion instead of looping forever.
        for (int i = 0; i < 2000 && _sends < sends; i++)
            Frame(0.05f);
        Assert.Equal(sends, _sends);
    }

    /// <summary>
    /// The fourth failure in a row makes the network unreachable, and it and each further one send
    /// an event, so "ffffff" gives 3. An answer sets the count back to zero: "ffffafff" ends
    /// reachable with 3 failures and the 1 event from before the answer.
    /// </summary>
    [Theory]
    [InlineData("fff", true, 3, 0)]
    [InlineData("ffff", false, 4, 1)]
    [InlineData("fffaff", true, 2, 0)]
    [InlineData("ffffff", false, 6, 3)]
    [InlineData("ffffafff", true, 3, 1)]
    public void Failures_in_a_row_decide_the_network_and_each_unreachable_pass_sends_the_event(string script, bool reachable, int failures, int events)
    {
        var checker = Checker(script);
        RunUntilSent(script.Length);

        Assert.Equal(reachable, checker.IsNetworkReachable);
        Assert.Equal(failures, checker.PingFailures);
        Assert.Equal(events, NetworkEvents);
        // An answer does not close the popup. After "ffffafff" the network is reachable again and
        // the popup is still open.
        Assert.Equal(events > 0, Popup.IsActive.Value);
        if (events > 0)
        {
            Assert.Equal("Connection lost", Popup.TitleLabel!.Text.Value);
            Assert.Equal("Please try logging in again!", Popup.MessageLabel!.Text.Value);
            Assert.Equal("RETRY LOGIN", Popup.ButtonLabel!.Text.Value);
            Assert.Equal(UpdatePopup.PopupType.TextOnly, Popup.GetPopupType());
        }

        Assert.Empty(Errors);
    }

    [Fact]
    public void The_popup_of_a_lasting_outage_leaves_another_popup_open_and_returns_once_nothing_is_open()
    {
        Checker("ffff" + "f" + "f" + "f");
        RunUntilSent(4);
        Assert.True(Popup.IsActive.Value);

        // Something else asks the player while the network is down.
        Info.Show("Retry", "The download failed.", "RETRY", Record("retry"));
        Assert.False(Popup.IsActive.Value);
        // Failures five and six still send their events, making 3 with the fourth, but they
        // neither cover the open popup nor leave one suspended behind it.
        RunUntilSent(6);
        Assert.True(Info.IsActive.Value);
        Assert.False(Popup.IsActive.Value);
        Assert.Equal(0, Manager.SuspendedCount);
        Assert.Equal(3, NetworkEvents);

        Info.Hide();
        Frame();
        // The popup comes back with the next failed ping, the seventh, not by closing the other
        // one.
        RunUntilSent(7);
        Assert.True(Popup.IsActive.Value);
        Assert.Equal("Connection lost", Popup.Title);
    }

    [Fact]
    public void Retry_login_restarts_the_game()
    {
        Checker("ffff");
        RunUntilSent(4);
        Popup.ConfirmButtonClicked();
        Assert.Equal(1, _restarts);
        Assert.False(Popup.IsActive.Value);
    }

    [Fact]
    public void A_ping_that_never_completes_counts_as_failed_after_thirty_seconds()
    {
        var checker = Checker("nnnn");
        RunUntilSent(1);
        // 29 s stays under the thirty-second limit and 2 s more passes it, which leaves a margin
        // of a second on either side for the frame steps.
        Seconds(29f);
        Assert.Equal(0, checker.PingFailures);
        Seconds(2f);
        Assert.Equal(1, checker.PingFailures);
        // Four such waits and the pauses between them.
        Seconds(3 * (InternetChecker.PingTimeout + InternetChecker.PingInterval));
        // The clock now stands about a second past the fourth timeout, inside the pause that
        // follows, so no fifth ping has gone out.
        Assert.Equal(4, _sends);
        Assert.False(checker.IsNetworkReachable);
        Assert.True(Popup.IsActive.Value);
    }

    [Fact]
    public void With_checking_off_nothing_is_sent_and_nothing_changes()
    {
        var checker = Checker("ffff", check: false);
        Seconds(30f);
        Assert.Equal(0, _sends);
        Assert.True(checker.IsNetworkReachable);
        Assert.False(Popup.IsActive.Value);

        // The flag is read while running: the same checker begins to send, with its script still
        // whole because nothing was taken from it.
        checker.ShouldCheckPing = true;
        RunUntilSent(4);
        Assert.False(checker.IsNetworkReachable);
    }

    [Fact]
    public void A_host_that_does_not_resolve_is_logged_and_never_pinged()
    {
        // Blank: an empty one would be replaced by the services' host.
        Checker("ffff", host: " ");
        Seconds(20f);
        Assert.Equal(0, _sends);
        // The second space at the end is the host itself. Twenty seconds leave a single entry, so
        // the error is not repeated on each pass.
        Assert.Equal(["Invalid host:  "], Errors);
    }

    /// <summary>
    /// A given setting wins over the fallback: it is trimmed, an IPv6 address loses its brackets,
    /// and a missing port becomes 0. A null or empty setting takes host and port from the fallback
    /// URL, where https without a port gives 443.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:24030", "http://10.0.0.1:9/backend", "127.0.0.1", 24030)]
    [InlineData(" ping.example.org ", "http://10.0.0.1:9/backend", "ping.example.org", 0)]
    [InlineData("[::1]:5000", "http://10.0.0.1:9/backend", "::1", 5000)]
    [InlineData(null, "http://127.0.0.1:24030/backend", "127.0.0.1", 24030)]
    [InlineData("", "https://backend.example.org/v1", "backend.example.org", 443)]
    public void The_ping_target_is_the_setting_or_the_services_address(string? setting, string fallback, string host, int port) =>
        Assert.Equal((host, port), InternetChecker.PingTarget(setting, fallback));
}
