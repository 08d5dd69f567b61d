/*
 * Connects two network managers over loopback in one process, keeps messages flowing both ways
 * while the window runs, then judges the overlay by counting pixels in the saved screenshot. Order
 * matters: each manager has its Sink before it connects, the connection is made by stepping the
 * engine by hand, and the overlay and Traffic exist before the host runs. The engine is static
 * state, so the constructor and Dispose reset it around the test.
 */
using System.Net;
using Ostrelan.Platform;
using Ostrelan.Platform.Raylib;
using Tavrin.Network;
using Tavrin.Network.Stats;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Client.Tests.Net;

/// <summary>
/// A server and a client network manager talk over loopback inside the test while the client's statistics
/// overlay draws in a real window (a virtual screen under CI); the screenshot must show the panel with numbers
/// and bars in both graphs.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class NetworkStatsScreenshotTests : IDisposable
{
    /// <summary>
    /// The GUID keeps runs that share the temp folder from overwriting each other's picture.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), $"ostrelan-netstats-{Guid.NewGuid():N}.png");

    public NetworkStatsScreenshotTests() => Engine.Reset(manualClock: true);

    public void Dispose()
    {
        Engine.Reset();
        File.Delete(_path);
    }

    [SkippableFact]
    public void The_overlay_draws_live_traffic_numbers_and_both_graphs()
    {
        bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        // Under CI a missing display must not turn into a quiet skip, so the test goes on there
        // regardless.
        if (!ci)
            Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display to open a window on.");

        var server = new SceneObject("server").AddComponent<NetworkManager>();
        var client = new SceneObject("client").AddComponent<NetworkManager>();
        // The result can be dropped because the constructor registers the handler with its
        // manager.
        _ = new Sink(server);
        _ = new Sink(client);
        try
        {
            Assert.True(server.Listen("127.0.0.1", 0));
            // Port 0 lets the system pick a free port, so the client has to read the real one back
            // from the transport once it is known.
            int port = WaitFor(() => server.NetworkTransport?.Transport?.LocalEndPoints.FirstOrDefault()).Port;
            Assert.True(client.Connect("127.0.0.1", port));
            WaitFor(() => client.IsConnected && server.ConnectionsCount == 1 ? "connected" : null, step: true);

            var stats = NetworkStatsOverlay.Create(client);
            stats.Activate();
            new SceneObject("traffic").AddComponent<Traffic>().Managers = (client, server);

            using (var host = new RaylibHost(new WindowOptions { Title = "network stats", Width = 1280, Height = 720, Resizable = false, FrameLimit = 240, ScreenshotPath = _path }))
            {
                host.Open();
                host.Run();
            }

            Assert.True(File.Exists(_path), "No screenshot was written.");
            // Dispose deletes the picture at _path; this copy under a fixed name stays for a look
            // after the run, and the next run overwrites it.
            File.Copy(_path, Path.Combine(Path.GetTempPath(), "ostrelan-netstats-last.png"), overwrite: true);
            var shot = RL.LoadImage(_path);
            try
            {
                // The panel is 470 × 350 units in the top-right corner, 12 from both edges, at one pixel per unit.
                const int left = 1280 - 12 - 470, top = 12;
                // With left at 798, the strip is 470 × 5 = 2350 pixels, of which more than 1000
                // must be nearly white.
                Assert.True(Count(shot, left, top, left + 470, top + 5, c => c.R > 220 && c.G > 220 && c.B > 220) > 1000, "The status strip is not white.");
                Assert.True(Count(shot, left, top + 40, left + 470, top + 160, c => c.R > 150 && c.G > 150) > 400, "No text was drawn.");
                // The graphs start at x = 814 and x = 1044, and both must pass the same checks.
                foreach (int graphLeft in new[] { left + 16, left + 246 })
                {
                    int graphTop = top + 188;
                    // Bars shrink as a burst raises the scale, and the marker with them (down to its bottom row).
                    int bars = Count(shot, graphLeft, graphTop, graphLeft + 210, graphTop + 80, c => c.R < 60 && (c.G > 200 || c.B > 200));
                    Assert.True(bars > 40, $"A graph has {bars} bar pixels.");
                    // The marker is looked for by its magenta, in the graph's first 10 columns
                    // only.
                    int marker = Count(shot, graphLeft, graphTop, graphLeft + 10, graphTop + 80, c => c.R > 200 && c.B > 200 && c.G < 60);
                    Assert.True(marker >= 15, $"A graph has {marker} marker pixels.");
                }
            }
            finally
            {
                RL.UnloadImage(shot);
            }
        }
        finally
        {
            client.Shutdown(true);
            server.Shutdown(true);
        }
    }

    /// <summary>
    /// Polls until find returns something other than null, and fails after 20 s. With step set,
    /// each pass also advances the engine by 0.02 s, for conditions that need the engine's frames
    /// to come about.
    /// </summary>
    private static T WaitFor<T>(Func<T?> find, bool step = false) where T : class
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        T? found;
        while ((found = find()) is null)
        {
            Assert.True(DateTime.UtcNow < deadline, "not reached within 20 s");
            if (step)
                EngineLoop.Step(0.02f);
            Thread.Sleep(2);
        }
        return found;
    }

    private static int Count(Raylib_cs.Image image, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (match(RL.GetImageColor(image, x, y)))
                    n++;
            }
        }
        return n;
    }

    /// <summary>Takes the test's messages and drops them.</summary>
    private sealed class Sink : MessageHandler
    {
        /// <summary>
        /// Registers under the same id that Traffic writes, so the test's messages end here on
        /// either side.
        /// </summary>
        public Sink(NetworkManager manager)
            : base(manager, NetworkManager.RpcId) => manager.SetMessageHandler(this);

        public override void Receive(NetworkData data, NetworkConnection sender)
        {
        }
    }

    /// <summary>Traffic that swells and ebbs both ways, so the bars differ from column to column.</summary>
    private sealed class Traffic : Behaviour
    {
        private int _frame;

        public (NetworkManager Client, NetworkManager Server) Managers { get; set; }

        protected override void Update()
        {
            _frame++;
            // The cast cuts the fraction off: frame 14 gives 6.99 and so 6 messages, frame 42
            // gives 1.003 and so 1. The client sends that many, alternating reliable and
            // unreliable; the server sends half plus one, so 4 and 1, and neither side falls
            // silent.
            int wave = (int)(4 + 3 * MathF.Sin(_frame / 9f));
            for (int i = 0; i < wave; i++)
                Send(Managers.Client, Managers.Client.Server, reliable: i % 2 == 0);
            for (int i = 0; i < wave / 2 + 1; i++)
                Send(Managers.Server, Managers.Server.LiveConnections.FirstOrDefault(), reliable: true);
        }

        private static void Send(NetworkManager manager, NetworkConnection? to, bool reliable)
        {
            // FirstOrDefault gives null while the server has no live connection; that message is
            // then left out.
            if (to is null)
                return;
            using NetworkData data = NetworkDataPooler.Main.Get();
            manager.WriteMessageId(data, NetworkManager.RpcId);
            data.Write(42);
            if (reliable)
                to.SendReliable(data);
            else
                to.SendUnreliable(data);
        }
    }
}
