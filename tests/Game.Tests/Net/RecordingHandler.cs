/*
 * Stands in for the game behind a transport: it lists connects, disconnects and messages in the
 * order reported, so tests can wait on the counts and then check the contents. Connect requests
 * get the answer set in Admit, and the remaining callbacks do nothing. The lists have no lock, so
 * the callbacks and the test's reads belong on one thread.
 */
using System.Net;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Net;

/// <summary>Records what a transport reports; delivered payloads are kept as copies and their streams disposed.</summary>
internal sealed class RecordingHandler : INetworkTransportHandler
{
    public List<(int Id, IPEndPoint EndPoint)> Connects { get; } = new();

    public List<(int Id, DisconnectSource Source)> Disconnects { get; } = new();

    /// <summary>
    /// Reading an entry moves its ReadPointer, so a second ReadInt does not start at the first
    /// number again.
    /// </summary>
    public List<(int Id, NetworkData Data)> Messages { get; } = new();

    /// <summary>The verdict on every connect request.</summary>
    public bool Admit { get; set; } = true;

    public void OnConnect(INetworkTransport transport, int connectionId, IPEndPoint endpoint) => Connects.Add((connectionId, endpoint));

    public void OnDisconnect(INetworkTransport transport, int connectionId, DisconnectSource source) => Disconnects.Add((connectionId, source));

    public void OnMessage(INetworkTransport transport, int connectionId, NetworkData data)
    {
        // Sized by the bits written, 32 for a single int. The copy must be finished before the
        // stream is disposed below.
        var copy = new NetworkData(data.WritePointer);
        copy.Write(data, 0);
        Messages.Add((connectionId, copy));
        data.Dispose();
    }

    public void OnPing(INetworkTransport transport, int connectionId, int ping)
    {
    }

    public void OnStats(INetworkTransport transport, int connectionId, ConnectionStats stats)
    {
    }

    public void WriteConnectToken(INetworkTransport transport, IPEndPoint endpoint, NetworkData token)
    {
    }

    public int TokenReads { get; private set; }

    public bool ReadConnectToken(INetworkTransport transport, IPEndPoint endpoint, NetworkData token, NetworkData response)
    {
        // Counted before the verdict, so refused requests count too.
        TokenReads++;
        return Admit;
    }

    public void ReadConnectResponse(INetworkTransport transport, IPEndPoint endpoint, NetworkData response, bool success)
    {
    }
}
