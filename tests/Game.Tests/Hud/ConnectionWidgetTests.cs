/*
 * Feeds the connection warning with ping samples and message totals, moves its timers by hand and
 * checks when it shows. The constructor puts a fresh set of match widgets on a canvas; AddSample
 * fills the ping and packet loss windows and Check advances the timers by the step given, so these
 * tests need no real time. Others cover the reconnection overlay, a single-player game, and the
 * frame rate and ping counters, which follow Settings.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>The connection warning's samples and timers, and the counters.</summary>
public sealed class ConnectionWidgetTests : GameTest
{
    private readonly MatchScreenWidgets _widgets;

    public ConnectionWidgetTests()
    {
        var canvas = RectTransform.Create("canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        _widgets = MatchScreenWidgets.Create(canvas);
    }

    private UIConnectionWarning Warning => _widgets.ConnectionWarning;

    // Each row: a ping sample every two seconds and the messages sent and sent again since the last one, then how long
    // the check runs; whether the warning shows by then. Resends over 7.5 % must last past 3 s, a ping over 300 ms
    // past 5 s and not be steady.
    [Theory]
    [InlineData(new[] { 50, 50 }, 100, 10, 3.5f, true)]
    [InlineData(new[] { 50, 50 }, 100, 10, 2.5f, false)]
    [InlineData(new[] { 50, 50 }, 100, 7, 10f, false)]
    [InlineData(new[] { 50, 50 }, 0, 0, 10f, false)]
    [InlineData(new[] { 320, 420 }, 100, 0, 5.5f, true)]
    [InlineData(new[] { 320, 420 }, 100, 0, 4.5f, false)]
    [InlineData(new[] { 400, 402 }, 100, 0, 10f, false)]
    [InlineData(new[] { 700, 702 }, 100, 0, 5.5f, true)]
    [InlineData(new[] { 300, 300 }, 100, 0, 10f, false)]
    public void The_warning_shows_once_a_bad_connection_has_lasted(int[] pings, int sentEach, int resentEach, float seconds, bool shown)
    {
        // Steadiness excuses a high ping only up to a point: 400 and 402 never warn, while 700 and
        // 702 do. An average of exactly 300 is not over the limit, and a row with nothing sent
        // must count as no loss.
        Assert.True(Warning.CheckingConnection);
        long sent = 0, resent = 0;
        foreach (int ping in pings)
        {
            // AddSample takes running totals, so the amounts per sample are summed first: 100 and
            // 10 become 100/10, then 200/20, which is 10 % resent.
            sent += sentEach;
            resent += resentEach;
            Warning.AddSample(ping, sent, resent);
        }
        // Adding 0.1 as a float drifts, and the small margin stops that from causing an extra
        // step: 3.5 s gives 35 checks.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.1f)
            Warning.Check(0.1f);
        Assert.Equal(shown, Warning.IsShown);
    }

    [Fact]
    public void Samples_keep_the_last_ten_seconds_and_a_recovered_connection_clears_the_warning()
    {
        for (int i = 1; i <= 7; i++)
            Warning.AddSample(100 * i, i * 100L, i * 20L);
        // At two seconds a sample, ten seconds hold five, so 100 and 200 have dropped out. The
        // rest average 500, and 20 of each 100 messages were resent.
        Assert.Equal([300, 400, 500, 600, 700], Warning.PingValues);
        Assert.Equal(500f, Warning.AveragePing);
        Assert.Equal(20f, Warning.AveragePacketLoss);
        // Four seconds is past the 3 s limit for resends but short of the 5 s for ping, so it is
        // the loss that raises the warning.
        for (int i = 0; i < 40; i++)
            Warning.Check(0.1f);
        Assert.True(Warning.IsShown);

        // Five good samples push out all the bad ones. The resent total stays at 140, where the
        // first loop left it, so the loss falls to zero and a single check clears the warning and
        // both timers.
        for (int i = 8; i <= 12; i++)
            Warning.AddSample(40, i * 100L, 140);
        Warning.Check(0.1f);
        Assert.False(Warning.IsShown);
        Assert.Equal((0f, 0f), (Warning.PacketLossTimer, Warning.PingTimer));
    }

    [Fact]
    public void The_reconnection_overlay_takes_the_warning_s_place_and_drops_its_samples()
    {
        ReconnectOverlay overlay = ReconnectOverlay.Create();
        overlay.Panel!.SetActive(true);
        Warning.ReconnectionOverlay = overlay;
        Warning.AddSample(500, 100, 50);
        Warning.Check(0.1f);
        Assert.False(Warning.IsShown);
        // An active overlay panel empties both windows, so the old samples cannot raise the
        // warning after reconnecting.
        Assert.Empty(Warning.PingValues);
        Assert.Empty(Warning.PacketLossValues);
    }

    [Fact]
    public void A_single_player_game_has_no_connection_sampling()
    {
        var root = new SceneObject(GameNetwork.ObjectName);
        root.AddComponent<Tavrin.Network.NetworkManager>().TransportOptions = new Tavrin.Network.Transports.UdpTransportOptions { Clock = new Net.ManualClock() };
        GameNetwork network = root.AddComponent<GameNetwork>();
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        network.StartSinglePlayer();
        var canvas = RectTransform.Create("practice canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        // Needs a new set of widgets, since those from the constructor were made before the
        // single-player game started.
        UIConnectionWarning warning = MatchScreenWidgets.Create(canvas).ConnectionWarning;
        Assert.False(warning.SceneObject.ActiveSelf);
        Assert.False(warning.CheckingConnection);
        network.NetworkManager.Shutdown(true);
    }

    [Fact]
    public void The_counters_follow_their_settings_and_show_each_new_value()
    {
        UIGameStats stats = _widgets.GameStats;
        Frame();
        Assert.True(stats.FPSText!.Enabled && stats.PingText!.Enabled);
        Assert.False(stats.UpdatePing);

        Settings.SetBool(UIGameStats.FPS_COUNTER, false);
        // Each setting hides the number and its label together, at once and without a frame, and
        // leaves the other counter alone.
        Assert.False(stats.FPSText.Enabled || stats.FPSLabel!.Enabled);
        Assert.True(stats.PingText.Enabled);
        Settings.SetBool(UIGameStats.PING_COUNTER, false);
        Assert.False(stats.PingText.Enabled || stats.PingLabel!.Enabled);

        // Both counters are hidden by now, yet new values must still reach their texts.
        stats.SetPing(42);
        Assert.Equal("42", stats.PingText.Content);
        stats.SetPing(43);
        Assert.Equal("43", stats.PingText.Content);
        stats.SetFramesPerSec(60);
        Assert.Equal(("60", 60), (stats.FPSText.Content, stats.OldFramesPerSec));
    }
}
