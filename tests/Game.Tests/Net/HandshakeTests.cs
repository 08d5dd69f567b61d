using Ostrelan.Platform;
using System.Net;
using System.Net.Sockets;
using Tavrin.Network;
using Tavrin.Network.Transports;
using Tavrin.Network.Types;

namespace Ostrelan.Game.Tests.Net;

/// <summary>What a server manager answers to connect requests, sent from a raw socket.</summary>
public sealed class HandshakeTests : GameTest
{
    public static TheoryData<string, bool, bool?, string?> Requests => new()
    {
        // case, whether the game's handler admits, the verdict answered (none: no answer), the line logged
        // (a refusal is an error; a malformed packet a warning summing up what its sender had dropped)
        { "version 4.0", true, true, null },
        { "version 5.9", true, true, null },
        { "version 3.0", true, false, "library version 3.0 is older than 4.0" },
        { "token without a version", true, false, "has no library version" },
        { "token the game refuses", false, false, "connect token not accepted" },
        { "wrong magic", true, null, "Dropped from 127.0.0.1: 1 handshakes with a wrong magic" },
        { "response sent to a server", true, null, "Dropped from 127.0.0.1: 1 unexpected handshakes" },
    };

    [Theory(Timeout = 20_000)]
    [MemberData(nameof(Requests))]
    public async Task A_connect_request_is_answered_by_its_verdict(string request, bool gameAdmits, bool? verdict, string? logged)
    {
        await Task.Yield();
        using var pair = new ManagerPair();
        pair.Server.HandshakeHandler = new FixedVerdict(gameAdmits);
        pair.Listen();
        using var peer = RawSocket();

        peer.SendTo(Request(request), pair.ServerEndPoint);
        pair.Run(0.1);

        byte[]? reply = peer.Available > 0 ? Receive(peer) : null;
        if (verdict is null)
        {
            Assert.Null(reply);
        }
        else
        {
            Assert.NotNull(reply);
            (bool success, NetworkData rest) = ReadResponse(reply);
            Assert.Equal(verdict, success);
            if (gameAdmits)
                Assert.InRange(rest.UnreadBits, 0, 7); // nothing but the padding: no game payload after a version refusal
            else
                Assert.Equal(1, rest.ReadInt(0, 2)); // the game's rejection code travels back
        }
        Assert.Equal(verdict == true ? 1 : 0, pair.Server.ConnectionsCount);
        if (logged is null)
            Assert.Empty(Errors);
        else if (verdict is null)
            Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains(logged));
        else
            Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("Refused 1 handshakes") && l.Message.Contains(logged));
    }

    [Fact(Timeout = 20_000)]
    public async Task Refused_handshakes_from_many_addresses_are_summed_up_not_logged_one_by_one()
    {
        await Task.Yield();
        using var pair = new ManagerPair();
        pair.Listen();
        // Fifty addresses of the loopback network, as forged sources would be, each refused over and over.
        var peers = Enumerable.Range(2, 50).Select(i => RawSocket(IPAddress.Parse($"127.0.0.{i}"))).ToList();
        try
        {
            for (int round = 0; round < 20; round++)
            {
                foreach (Socket peer in peers)
                    peer.SendTo(Request(round % 2 == 0 ? "version 3.0" : "token without a version"), pair.ServerEndPoint);
                pair.Frame();
            }
            pair.Run(0.5);

            Assert.True(pair.Server.HandshakeRefusals.Total >= 50, $"only {pair.Server.HandshakeRefusals.Total} refused");
            Assert.Equal(0, pair.Server.ConnectionsCount);
            // The library's refusals and the transport's (the rate limit) have a line each at most.
            Assert.InRange(Log.Lines.Count(l => l.Message.Contains(" handshakes")), 1, 2);
            Assert.DoesNotContain(Log.Lines, l => l.Message.Contains("127.0.0."));
        }
        finally
        {
            peers.ForEach(p => p.Dispose());
        }
    }

    [Fact(Timeout = 20_000)]
    public async Task A_flood_of_requests_from_one_address_is_dropped_and_caps_its_connections()
    {
        await Task.Yield();
        using var pair = new ManagerPair();
        pair.Listen();
        var peers = Enumerable.Range(0, 100).Select(_ => RawSocket()).ToList();
        try
        {
            foreach (Socket peer in peers)
                peer.SendTo(Request("version 4.0"), pair.ServerEndPoint);
            pair.Run(0.2);

            UdpTransport transport = pair.Server.NetworkTransport!.Transport!;
            int answered = peers.Count(p => p.Available > 0);
            Assert.InRange(answered, 1, 25);
            Assert.InRange(pair.Server.ConnectionsCount, 1, transport.MaxConnectionsPerAddress);
            Assert.True(transport.ConnectRequestsDropped >= 75, $"only {transport.ConnectRequestsDropped} dropped");
            // Summed up together: the second reason's line comes once the interval of the first one is over.
            pair.Run(5.1);
            Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("too many connect requests from one address"));
            Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("the address already holds 16 connections"));
        }
        finally
        {
            peers.ForEach(p => p.Dispose());
        }
    }

    [Fact]
    public void The_version_prefix_is_18_bits()
    {
        var data = new NetworkData(64);
        NetworkInt.WriteField(data, Tavrin.Network.Version.Major, 8);
        NetworkInt.WriteField(data, Tavrin.Network.Version.Minor, 8);
        Assert.Equal(18, data.WritePointer);
        Assert.Equal(" 08 00 00", data.ToString());
    }

    private static byte[] Request(string request) => Datagrams.Frame(d =>
    {
        Datagrams.Type(d, 0);
        NetworkInt.WriteField(d, request == "wrong magic" ? 1234 : UdpHandshake.HandshakeId, 31);
        NetworkInt.WriteField(d, request == "response sent to a server" ? 1 : 0, 1);
        switch (request)
        {
            case "version 5.9":
                NetworkInt.WriteField(d, 5, 8);
                NetworkInt.WriteField(d, 9, 8);
                break;
            case "version 3.0":
                NetworkInt.WriteField(d, 3, 8);
                NetworkInt.WriteField(d, 0, 8);
                break;
            case "token without a version":
                d.WriteByte(1, 5);
                break;
            case "response sent to a server":
                d.Write(true);
                d.Write(5);
                break;
            default:
                NetworkInt.WriteField(d, 4, 8);
                NetworkInt.WriteField(d, 0, 8);
                break;
        }
    });

    /// <summary>The verdict and what follows the server's tick: the game's response, padded to a whole byte.</summary>
    private static (bool Success, NetworkData Remainder) ReadResponse(byte[] reply)
    {
        var data = new NetworkData(reply);
        Assert.Equal(TavrinNet.ID, NetworkInt.Read(data, 16));
        int checksum = NetworkInt.Read(data, 31);
        data.Shift();
        Assert.Equal(checksum, data.GetCheckSum());
        Assert.Equal(0, NetworkInt.Read(data, 2));
        Assert.Equal(UdpHandshake.HandshakeId, NetworkInt.Read(data, 31));
        Assert.Equal(1, NetworkInt.Read(data, 1));
        bool success = data.ReadBool();
        NetworkInt.Read(data, 31);
        return (success, data);
    }

    private static Socket RawSocket(IPAddress? address = null)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 2000 };
        socket.Bind(new IPEndPoint(address ?? IPAddress.Loopback, 0));
        return socket;
    }

    private static byte[] Receive(Socket socket)
    {
        var buffer = new byte[2048];
        int count = socket.Receive(buffer);
        return buffer.AsSpan(0, count).ToArray();
    }

    /// <summary>The game's verdict, with a rejection code in the response when it refuses.</summary>
    private sealed class FixedVerdict : IHandshakeHandler
    {
        private readonly bool _admit;

        public FixedVerdict(bool admit) => _admit = admit;

        public void WriteConnectToken(IPEndPoint endpoint, NetworkData token)
        {
        }

        public bool ReadConnectToken(IPEndPoint endpoint, NetworkData token, NetworkData response)
        {
            if (!_admit)
                response.Write(1, 0, 2);
            return _admit;
        }

        public void ReadResponseToken(IPEndPoint endpoint, NetworkData token, bool success)
        {
        }
    }
}
