using System.Net;
using Tavrin.Network;
using Tavrin.Network.Transports;

namespace Ostrelan.Game.Tests.Net;

/// <summary>
/// A server and a client transport on 127.0.0.1, driven together on the calling thread by one manual clock.
/// Each side's sends pass through its own <see cref="FaultProfile"/>.
/// </summary>
internal sealed class LoopbackPair : IDisposable
{
    public const int TickRate = 30;

    public LoopbackPair(int seed = 1, int? serverTick = null)
    {
        ServerSockets = new FaultySocketFactory(Clock, new FaultProfile(), seed * 100);
        ClientSockets = new FaultySocketFactory(Clock, new FaultProfile(), seed * 100 + 50);
        Server = new UdpTransport(ServerEvents, TickRate, new UdpTransportOptions { Clock = Clock, Sockets = ServerSockets, InitialTick = serverTick });
        Client = new UdpTransport(ClientEvents, TickRate, new UdpTransportOptions { Clock = Clock, Sockets = ClientSockets });
        Server.Listen("127.0.0.1", 0);
        Port = Server.LocalEndPoints[0].Port;
    }

    public ManualClock Clock { get; } = new();

    public FaultySocketFactory ServerSockets { get; }

    public FaultySocketFactory ClientSockets { get; }

    public FaultProfile ServerFaults => ServerSockets.Faults;

    public FaultProfile ClientFaults => ClientSockets.Faults;

    public RecordingHandler ServerEvents { get; } = new();

    public RecordingHandler ClientEvents { get; } = new();

    public UdpTransport Server { get; }

    public UdpTransport Client { get; }

    public int Port { get; }

    public IPEndPoint ServerEndPoint => new(IPAddress.Loopback, Port);

    private UdpConnection? _serverSide;
    private UdpConnection? _clientSide;

    /// <summary>The server's connection to the client (the first one), kept after it ends and leaves the table.</summary>
    public UdpConnection ServerSide => Server.Connections.Find(0) is { } c ? _serverSide = c : _serverSide!;

    /// <summary>The client's connection to the server (the first one), kept after it ends and leaves the table.</summary>
    public UdpConnection ClientSide => Client.Connections.Find(0) is { } c ? _clientSide = c : _clientSide!;

    public bool UpdateServer { get; set; } = true;

    public bool UpdateClient { get; set; } = true;

    /// <summary>Connects the client and waits until both ends have a connected connection.</summary>
    public void Connect(int maxSteps = 2000)
    {
        Client.Connect("127.0.0.1", Port);
        RunUntil(() => Server.Connections.Count == 1 && Client.Connections.Count == 1
                       && ServerSide.IsConnected && ClientSide.IsConnected, maxSteps);
    }

    public void Step(double milliseconds = 10)
    {
        Clock.Advance(milliseconds);
        if (UpdateServer)
            Server.Update();
        if (UpdateClient)
            Client.Update();
    }

    public void Run(double milliseconds, double step = 10)
    {
        for (double t = 0; t < milliseconds; t += step)
            Step(step);
    }

    /// <summary>Steps until the condition holds; fails the test after <paramref name="maxSteps"/> steps.</summary>
    public void RunUntil(Func<bool> condition, int maxSteps = 5000, double step = 10)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (condition())
                return;
            Step(step);
        }
        Assert.True(condition(), $"condition not met after {maxSteps} steps of {step} ms");
    }

    public void Dispose()
    {
        Server.Shutdown();
        Client.Shutdown();
    }

    /// <summary>A stream holding one int, for numbered messages.</summary>
    public static NetworkData Numbered(int value)
    {
        var data = new NetworkData(32);
        data.Write(value);
        return data;
    }
}
