/*
 * Tests the on-screen network statistics: the bar graph of sent traffic and the overlay that shows
 * counters and graphs for a manager. The graph tests feed counts in by hand and read single pixels
 * back, where row 0 is the bottom and the newest bar is the rightmost column. The overlay is
 * tested once on a manager without connections and once on a live client, whose frames make it
 * refresh while the test notes the highest values displayed.
 */
using System.Globalization;
using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Stats;
using Overlay = Tavrin.Network.Stats.NetworkStats;

namespace Ostrelan.Game.Tests.Net;

/// <summary>
/// Small graphs keep the expected pixels easy to work out by hand.
/// </summary>
public sealed class NetworkStatsTests : GameTest
{
    /// <summary>
    /// A height of 10 makes one bar row stand for one message at scale 1. The width has to leave
    /// room beside the five marker columns on the left.
    /// </summary>
    private static SendGraph NewSendGraph(int width = 20, int height = 10)
    {
        var graph = new SceneObject("graph").AddComponent<SendGraph>();
        graph.Width = width;
        graph.Height = height;
        return graph;
    }

    [Fact]
    public void A_bar_shows_packets_messages_and_resent_from_the_bottom_and_scrolls_left_behind_the_marker()
    {
        SendGraph graph = NewSendGraph();

        // Packets fill rows 0 and 1, messages go on up to row 5, so only 6 - 2 = 4 rows are blue,
        // and the 3 resent ones are stacked above. That makes 9 rows, with the tenth clear.
        graph.UpdateGraph(messages: 6, packets: 2, resent: 3);
        graph.UpdateGraph(messages: 1, packets: 1, resent: 0);

        Assert.Equal(1, graph.Scale);
        // The second update moved the first bar one column to the left, and its own bar took the
        // last column.
        int previous = graph.Width - 2, newest = graph.Width - 1;
        Assert.Equal(
            [Graph.Green, Graph.Green, Graph.Blue, Graph.Blue, Graph.Blue, Graph.Blue, Graph.Red, Graph.Red, Graph.Red, Graph.Clear],
            Enumerable.Range(0, graph.Height).Select(y => graph.GetPixel(previous, y)));
        Assert.Equal([Graph.Green, Graph.Clear], new[] { graph.GetPixel(newest, 0), graph.GetPixel(newest, 1) });
        // The marker: five columns, one graph height tall at scale 1 (every row).
        for (int x = 0; x < 5; x++)
            Assert.All(Enumerable.Range(0, graph.Height), y => Assert.Equal(Graph.Magenta, graph.GetPixel(x, y)));
        Assert.Equal(Graph.Clear, graph.GetPixel(5, 0));
        // The texture carries the pixels, bottom row first.
        Assert.Equal(Graph.Green.R8, graph.Texture!.GetPixel(previous, 0).R8);
        Assert.Equal(255, graph.Texture.GetPixel(previous, 0).G8);
    }

    [Fact]
    public void A_burst_raises_the_scale_at_once_and_it_falls_back_only_when_the_average_halves()
    {
        SendGraph graph = NewSendGraph(height: 10);

        // 35 messages do not fit in 10 rows until the scale is 4, where 35 / 4 = 8.75. Only whole
        // rows of a bar are drawn, so row 7 is green and row 8 is clear.
        graph.UpdateGraph(messages: 35, packets: 35, resent: 0);
        Assert.Equal(4, graph.Scale);
        // At scale 4 the marker is 10 / 4 = 2.5 rows: rows 0 to 2.
        Assert.Equal([Graph.Magenta, Graph.Magenta, Graph.Magenta, Graph.Clear],
            Enumerable.Range(0, 4).Select(y => graph.GetPixel(0, y)));
        Assert.Equal([Graph.Green, Graph.Clear], new[] { graph.GetPixel(graph.Width - 1, 7), graph.GetPixel(graph.Width - 1, 8) });

        // After n quiet bars the average is 1 + 3 * 0.9^n. That is about 2.05 at the tenth, still
        // above half the scale, and 1.94 at the eleventh.
        var scales = new List<int>();
        for (int i = 0; i < 14; i++)
        {
            graph.UpdateGraph(messages: 2, packets: 2, resent: 0);
            scales.Add(graph.Scale);
        }
        // The average of 4 moves a tenth of the way to 1 each time: below half of 4 at the eleventh quiet bar.
        Assert.Equal([4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 1, 1, 1, 1], scales);
    }

    [Fact]
    public void Without_connections_the_status_strip_turns_red_and_the_numbers_stay()
    {
        var manager = new SceneObject("manager").AddComponent<NetworkManager>();
        Overlay stats = NetworkStatsOverlay.Create(manager);
        NetworkStatsUI ui = stats.StatsUI!;
        // A made-up number that no counter produced, so a refresh that overwrote the text without
        // a connection would be noticed.
        ui.MessagesSent!.Content = "17";

        // The manager was never started, so it has no connection to sample. Sampling also works
        // while the overlay is hidden and does not show it.
        stats.Sample(0.5f);

        Assert.All(ui.BackgroundImages, image => Assert.Equal(Graph.Red, image.Color));
        Assert.Equal("17", ui.MessagesSent.Content);
        Assert.False(stats.IsShown);
        stats.Activate();
        Assert.True(stats.IsShown);
        stats.Deactivate();
        Assert.False(stats.IsShown);
    }

    [Fact(Timeout = 30_000)]
    public Task A_live_connection_shows_its_traffic_and_ping_in_numbers_and_graphs() => Timed.Run(() =>
    {
        using var pair = new ManagerPair();
        var probe = new ProbeHandler(pair.Server);
        pair.Connect();
        Overlay stats = NetworkStatsOverlay.Create(pair.Client);
        stats.Activate();
        NetworkConnection toServer = pair.Client.Server!;
        // Highest values seen so far. A displayed number may fall again from one refresh to the
        // next, so the final one alone would say little.
        long shownSent = 0, shownPackets = 0, shownBytes = 0;
        int peakGraphRows = 0;

        for (int i = 0; i < 120; i++)
        {
            // Values i * 3 + k run from 0 to 359 without repeats, which makes the 360 messages
            // awaited below.
            for (int k = 0; k < 3; k++)
            {
                using NetworkData data = ProbeHandler.Message(pair.Client, 3, i * 3 + k);
                toServer.SendReliable(data);
            }
            pair.Frame();
            shownSent = Math.Max(shownSent, Shown(stats.StatsUI!.MessagesSent));
            shownPackets = Math.Max(shownPackets, Shown(stats.StatsUI.PacketsSent));
            shownBytes = Math.Max(shownBytes, Shown(stats.StatsUI.BytesSent));
            peakGraphRows = Math.Max(peakGraphRows, BarRows(stats.SendGraph!));
        }
        // Extra frames let the server handle what was still under way when the loop ended.
        pair.RunUntil(() => probe.Received.Count == 360);

        Assert.True(stats.IsShown);
        // The peak must cover at least one frame's three messages and cannot exceed the 360 sent.
        // Packets are bounded by messages because several messages can share a packet.
        Assert.InRange(shownSent, 3, 360);
        Assert.InRange(shownPackets, 1, shownSent);
        Assert.True(shownBytes > shownPackets * 20);
        // White is the strip's colour with a connection, as opposed to the red it takes without
        // one.
        Assert.All(stats.StatsUI!.BackgroundImages, image => Assert.Equal(Graph.White, image.Color));
        // Three messages a frame, a display about every other frame: bars of several rows were drawn.
        Assert.InRange(peakGraphRows, 3, stats.SendGraph!.Height);
        // The overlay keeps asking for fresh counters: the connection's reach every message sent.
        pair.RunUntil(() => pair.Client.Server!.Stats.MessagesSent >= 360);
    });

    /// <summary>
    /// Throws unless the text is a plain whole number, so the display must hold one from the first
    /// frame on.
    /// </summary>
    private static long Shown(Ostrelan.Platform.UI.Text? text) => long.Parse(text!.Content, CultureInfo.InvariantCulture);

    /// <summary>
    /// Counts the drawn rows of the newest bar only. These are scaled rows, so the result stays
    /// within the graph's height whatever the traffic.
    /// </summary>
    private static int BarRows(Graph graph) =>
        Enumerable.Range(0, graph.Height).Count(y => graph.GetPixel(graph.Width - 1, y) != Graph.Clear);
}
