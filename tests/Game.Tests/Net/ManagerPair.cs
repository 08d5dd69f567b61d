using System.Net;
using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Transports;

namespace Ostrelan.Game.Tests.Net;

/// <summary>
/// A server and a client network manager in one engine world, each with its network thread running. Time
/// is the engine's physics step plus one injected clock shared by both transports, so nothing waits on real
/// time except the few milliseconds the network threads need to take their turn.
/// </summary>
internal sealed class ManagerPair : IDisposable
{
    public const float Step = Lockstep.Step;

    private readonly Lockstep _lockstep = new();

    public ManagerPair(int seed = 1)
    {
        ServerSockets = new FaultySocketFactory(Clock, new FaultProfile(), seed * 100);
        ClientSockets = new FaultySocketFactory(Clock, new FaultProfile(), seed * 100 + 50);
        Server = Create("server", ServerSockets, ServerEvents);
        Client = Create("client", ClientSockets, ClientEvents);
    }

    public ManualClock Clock => _lockstep.Clock;

    public FaultySocketFactory ServerSockets { get; }

    public FaultySocketFactory ClientSockets { get; }

    public NetworkManager Server { get; }

    public NetworkManager Client { get; }

    public ManagerEvents ServerEvents { get; } = new();

    public ManagerEvents ClientEvents { get; } = new();

    public int Port { get; private set; }

    private NetworkManager Create(string name, FaultySocketFactory sockets, ManagerEvents events)
    {
        var manager = new SceneObject(name).AddComponent<NetworkManager>();
        _lockstep.Add(manager, sockets);
        manager.Handler = events;
        return manager;
    }

    /// <summary>Starts the server on an ephemeral loopback port and returns once its socket is open.</summary>
    public void Listen()
    {
        Assert.True(Server.Listen("127.0.0.1", 0));
        Port = Lockstep.WaitForSocket(Server).Port;
    }

    public IPEndPoint ServerEndPoint => new(IPAddress.Loopback, Port);

    public void Connect(int maxFrames = 500)
    {
        Listen();
        Assert.True(Client.Connect("127.0.0.1", Port));
        RunUntil(() => Client.IsConnected && Server.ConnectionsCount == 1, maxFrames);
    }

    /// <summary>One engine frame of one physics step; the clock moves with it and both network threads take a turn.</summary>
    public void Frame() => _lockstep.Frame();

    public void Run(double seconds) => _lockstep.Run(seconds);

    public void RunUntil(Func<bool> condition, int maxFrames = 1000) => _lockstep.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        Server.Shutdown(true);
        Client.Shutdown(true);
    }
}

/// <summary>What the game's hooks of a manager saw, with the thread each ran on.</summary>
internal sealed class ManagerEvents : INetworkManagerHandler
{
    public List<(NetworkConnection Connection, int Thread)> Connects { get; } = new();

    public List<(NetworkConnection Connection, DisconnectSource Source, int Thread)> Disconnects { get; } = new();

    public void OnConnect(NetworkConnection connection) => Connects.Add((connection, Environment.CurrentManagedThreadId));

    public void OnDisconnect(NetworkConnection connection, DisconnectSource source) =>
        Disconnects.Add((connection, source, Environment.CurrentManagedThreadId));

    public void OnDiscoverNetworkDetails(string ip, int port)
    {
    }
}

/// <summary>
/// Stands in for a game message handler: records each message's delivery kind and number, and the thread
/// it was handled on. Messages are the message id, a kind (0 to 7) and an int.
/// </summary>
internal sealed class ProbeHandler : MessageHandler
{
    public ProbeHandler(NetworkManager manager)
        : base(manager, NetworkManager.RpcId)
    {
        manager.SetMessageHandler(this);
    }

    public List<(int Kind, int Value, int Thread)> Received { get; } = new();

    /// <summary>A value that makes the handler throw, to show one failing message does not stop the next.</summary>
    public int? Poison { get; set; }

    public IEnumerable<int> Values(int kind) => Received.Where(r => r.Kind == kind).Select(r => r.Value);

    public override void Receive(NetworkData data, NetworkConnection sender)
    {
        int kind = data.ReadInt(0, 7);
        int value = data.ReadInt();
        if (value == Poison)
            throw new InvalidOperationException("poisoned message");
        Received.Add((kind, value, Environment.CurrentManagedThreadId));
    }

    public static NetworkData Message(NetworkManager manager, int kind, int value)
    {
        NetworkData data = NetworkDataPooler.Main.Get();
        manager.WriteMessageId(data, NetworkManager.RpcId);
        data.Write(kind, 0, 7);
        data.Write(value);
        return data;
    }
}
