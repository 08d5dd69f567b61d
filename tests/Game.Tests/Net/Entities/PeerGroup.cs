using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Transports;

namespace Ostrelan.Game.Tests.Net;

/// <summary>
/// A server and any number of clients on loopback, network threads running, in one engine world with one
/// shared manual clock. Every manager holds the same entity templates, as a real build would.
/// </summary>
internal sealed class PeerGroup : IDisposable
{
    public const float Step = 0.02f;

    private readonly List<NetworkManager> _all = new();
    private int _seed = 1;

    public PeerGroup(params SceneObject[] prefabs)
    {
        Prefabs = prefabs;
        Server = Create("server");
    }

    public ManualClock Clock { get; } = new();

    public IReadOnlyList<SceneObject> Prefabs { get; }

    public NetworkManager Server { get; }

    public List<NetworkManager> Clients { get; } = new();

    public int Port { get; private set; }

    private NetworkManager Create(string name)
    {
        var manager = new SceneObject(name).AddComponent<NetworkManager>();
        manager.TransportOptions = new UdpTransportOptions { Clock = Clock, Sockets = new FaultySocketFactory(Clock, new FaultProfile(), _seed++ * 100) };
        manager.Prefabs = Prefabs;
        _all.Add(manager);
        return manager;
    }

    public void Listen()
    {
        Assert.True(Server.Listen("127.0.0.1", 0));
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (Server.NetworkTransport!.Transport!.LocalEndPoints.Count == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the server never opened its socket");
            Thread.Sleep(1);
        }
        Port = Server.NetworkTransport.Transport.LocalEndPoints[0].Port;
    }

    /// <summary>Connects a new client and runs until both ends see the connection.</summary>
    public NetworkManager AddClient()
    {
        NetworkManager client = Create("client" + (Clients.Count + 1));
        Clients.Add(client);
        int expected = Server.ConnectionsCount + 1;
        Assert.True(client.Connect("127.0.0.1", Port));
        RunUntil(() => client.IsConnected && Server.ConnectionsCount == expected, 500);
        return client;
    }

    /// <summary>The server's connection to a client.</summary>
    public NetworkConnection ConnectionOf(NetworkManager client) =>
        Server.Connections.Single(c => c.IsConnected && c.ConnectionIP.Port == client.NetworkTransport!.Transport!.LocalEndPoints[0].Port);

    public void Frame()
    {
        EngineLoop.Step(Step);
        Clock.Advance(Step * 1000);
        foreach (NetworkManager manager in _all)
            WaitForTurn(manager);
    }

    public void Run(double seconds)
    {
        for (double t = 0; t < seconds; t += Step)
            Frame();
    }

    public void RunUntil(Func<bool> condition, int maxFrames = 1000)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
            Frame();
        Assert.True(condition(), $"condition not met after {maxFrames} frames");
    }

    private void WaitForTurn(NetworkManager manager)
    {
        UdpTransport? transport = manager.NetworkTransport?.Transport;
        if (transport is null || !transport.IsRunning)
            return;
        var deadline = DateTime.UtcNow.AddSeconds(2);
        while (transport.LastUpdate < Clock.Now && DateTime.UtcNow < deadline && transport.IsRunning)
            Thread.Yield();
    }

    public void Dispose()
    {
        foreach (NetworkManager manager in _all)
            manager.Shutdown(true);
    }
}
