using System.Net;
using Ostrelan.Platform;
using Tavrin.Network.Types;

namespace Tavrin.Network.Transports;

/// <summary>
/// Admits a peer before any message flows: the client's request carries the connect token, the server's
/// response its verdict, its tick clock and the game's response. Runs on the transport's thread.
/// </summary>
internal sealed class UdpHandshake
{
    /// <summary>Magic number at the start of every handshake packet.</summary>
    public const int HandshakeId = 4321;

    private const int MagicBits = 31;
    private const int DirectionBits = 1;
    private const int TickBits = 31;

    internal UdpHandshake(UdpTransport transport) => Transport = transport;

    /// <summary>The server's tick from the last response.</summary>
    public int CurrentTick { get; private set; }

    public UdpTransport Transport { get; }

    public long LastHandshake { get; private set; }

    /// <summary>Sends a request to the endpoint, at most once per second.</summary>
    public void Send(IPEndPoint endpoint)
    {
        long now = Transport.Clock.Now;
        if (now - LastHandshake < TimeSpan.TicksPerSecond)
            return;
        LastHandshake = now;
        using NetworkData request = NetworkDataPooler.Main.Get();
        NetworkInt.WriteField(request, HandshakeId, MagicBits);
        NetworkInt.WriteField(request, 0, DirectionBits);
        try
        {
            Transport.Handler?.WriteConnectToken(Transport, endpoint, request);
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
            return;
        }
        Transport.SendConnection(request, endpoint);
    }

    /// <summary>
    /// Handles a handshake packet (after its type). True when the exchange succeeded at this end: on the
    /// server when the peer was admitted, on the client when the response says so.
    /// </summary>
    public bool Receive(IPEndPoint endpoint, NetworkData data)
    {
        if (data.UnreadBits < MagicBits + 1 + DirectionBits + 1)
        {
            Transport.Reject(endpoint, Rejection.TruncatedHandshake);
            return false;
        }
        int magic = NetworkInt.Read(data, MagicBits);
        if (magic != HandshakeId)
        {
            Transport.Reject(endpoint, Rejection.HandshakeMagic);
            return false;
        }
        int direction = NetworkInt.Read(data, DirectionBits);
        switch (direction)
        {
            case 0 when Transport.IsServer:
                return ReceiveRequest(endpoint, data);
            case 1 when Transport.IsClient && Transport.IsConnected:
                return false; // a duplicate of the response that connected us: its old tick must not set our clock back
            case 1 when Transport.IsClient && endpoint.Equals(Transport.Server):
                return ReceiveResponse(endpoint, data);
            default:
                // A request sent to a client, or a response from anyone but our server, would admit a peer
                // that was never asked for.
                Transport.Reject(endpoint, Rejection.HandshakeDirection);
                return false;
        }
    }

    private bool ReceiveRequest(IPEndPoint endpoint, NetworkData data)
    {
        // A flood is dropped unanswered before anything is spent on it.
        if (!Transport.Limiter.TryTake(endpoint.Address, Transport.Clock.Now))
            return false;
        using NetworkData reply = NetworkDataPooler.Main.Get();
        using NetworkData response = NetworkDataPooler.Main.Get();
        bool verdict;
        try
        {
            INetworkTransportHandler? handler = Transport.Handler;
            if (!Transport.IsConnectedPeer(endpoint) && Transport.LiveConnections(endpoint.Address) >= Transport.MaxConnectionsPerAddress)
            {
                Transport.Handshakes.Count($"the address already holds {Transport.MaxConnectionsPerAddress} connections");
                verdict = false;
            }
            else
            {
                verdict = handler is null || handler.ReadConnectToken(Transport, endpoint, data, response);
            }
        }
        catch (IndexOutOfRangeException)
        {
            // A token shorter than its fields: a refusal, counted like any other malformed input.
            Transport.Reject(endpoint, Rejection.UnreadableToken);
            verdict = false;
            response.Init();
        }
        catch (Exception e)
        {
            // A token that the reader chokes on is a refusal, never a failure of the receive loop.
            PlatformLog.LogException(e);
            verdict = false;
            response.Init();
        }
        NetworkInt.WriteField(reply, HandshakeId, MagicBits);
        NetworkInt.WriteField(reply, 1, DirectionBits);
        NetworkBool.Write(reply, verdict);
        NetworkInt.WriteField(reply, Transport.CurrentTick, TickBits);
        reply.Write(response, 0);
        Transport.SendConnection(reply, endpoint);
        return verdict;
    }

    private bool ReceiveResponse(IPEndPoint endpoint, NetworkData data)
    {
        if (data.UnreadBits < 1 + TickBits + 1)
        {
            Transport.Reject(endpoint, Rejection.TruncatedHandshake);
            return false;
        }
        bool success = NetworkBool.Read(data);
        int tick = NetworkInt.Read(data, TickBits);
        CurrentTick = tick;
        try
        {
            Transport.Handler?.ReadConnectResponse(Transport, endpoint, data, success);
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
        }
        return success;
    }
}
