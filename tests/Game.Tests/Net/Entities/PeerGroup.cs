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
    public const float Step = Lockstep.Step;

    private readonly Lockstep _lockstep = new();
    private int _seed = 1;

    public PeerGroup(params SceneObject[] prefabs)
    {
        Prefabs = prefabs;
        Server = Create("server");
    }

    public ManualClock Clock => _lockstep.Clock;

    public IReadOnlyList<SceneObject> Prefabs { get; }

    public NetworkManager Server { get; }

    public List<NetworkManager> Clients { get; } = new();

    public int Port { get; private set; }

    private NetworkManager Create(string name)
    {
        var manager = new SceneObject(name).AddComponent<NetworkManager>();
        _lockstep.Add(manager, new FaultProfile(), _seed++ * 100);
        manager.Prefabs = Prefabs;
        return manager;
    }

    public void Listen()
    {
        Assert.True(Server.Listen("127.0.0.1", 0));
        Port = Lockstep.WaitForSocket(Server).Port;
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

    public void Frame() => _lockstep.Frame();

    public void Run(double seconds) => _lockstep.Run(seconds);

    public void RunUntil(Func<bool> condition, int maxFrames = 1000) => _lockstep.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        _lockstep.ShutdownAll();
    }
}
