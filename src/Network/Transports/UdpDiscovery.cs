using System.Net;
using System.Net.Sockets;
using System.Text;
using Ostrelan.Platform;
using Tavrin.Network.Types;

namespace Tavrin.Network.Transports;

/// <summary>
/// LAN discovery on a socket of its own: a listener answers announcements with its game port; a broadcaster
/// announces every tick until the first valid answer, which it reports to its transport. Exclusive roles.
/// </summary>
/// <remarks>
/// Network thread only, inside the transport's tick. Every datagram is a stranger's: anything that is not
/// exactly an announcement or an answer is dropped and counted (one log line per report period), and one tick
/// reads and answers a bounded number of datagrams. An answer only claims a host; the game still connects
/// through the handshake, which decides.
/// </remarks>
internal sealed class UdpDiscovery
{
    public const string ClientAuthToken = "OSK-LAN-ANNOUNCE-v01";
    public const string ServerAuthToken = "OSK-LAN-RESPONSE-v01";
    public const int DiscoveryPort = 25005;

    /// <summary>Sources whose last answer is remembered; beyond it the longest-quiet one is forgotten.</summary>
    public const int MaxSources = 1024;

    private const int TextBytes = 20;

    // The text (a length field of 9 bits and 20 bytes), then for an answer the port (sign and 31 bits).
    private const int TextBits = 9 + TextBytes * 8;
    private const int PortBits = 31;
    private const int AnswerBits = TextBits + 1 + PortBits;

    private static readonly byte[] ClientText = Encoding.ASCII.GetBytes(ClientAuthToken);
    private static readonly byte[] ServerText = Encoding.ASCII.GetBytes(ServerAuthToken);

    private readonly UdpDiscoveryOptions _options;
    private readonly byte[] _receiveBuffer = new byte[NetworkData.MAX_SIZE * 2];
    private readonly NetworkData _received = new(0);
    private readonly Dictionary<IPAddress, long> _lastAnswer = new();
    private long _dropped;
    private long _droppedUnreported;
    private long _lastDropReport = long.MinValue;
    private long _lastSendFailureReport = long.MinValue;

    private UdpDiscovery(UdpTransport? transport, int port, UdpDiscoveryOptions? options)
    {
        UdpTransport = transport;
        Port = port;
        _options = options ?? UdpDiscoveryOptions.Default;
    }

    public Socket? Client { get; private set; }

    /// <summary>The game port a listener announces.</summary>
    public int Port { get; }

    public bool IsListening { get; private set; }

    public bool IsBroadcasting { get; private set; }

    public NetworkData? BroadcastMessageData { get; private set; }

    public NetworkData? BroadcastResponseData { get; private set; }

    public IPEndPoint? BroadcastEndpoint { get; private set; }

    /// <summary>The transport that hears of the first answer (a broadcaster's).</summary>
    public UdpTransport? UdpTransport { get; }

    /// <summary>Datagrams dropped as not ours, malformed or claiming an impossible port (diagnostics and tests).</summary>
    public long DatagramsDropped => Interlocked.Read(ref _dropped);

    /// <summary>Sends the socket refused (diagnostics and tests).</summary>
    public long SendFailures { get; private set; }

    /// <summary>Announcements left unanswered because a tick had answered its bound already, or their source was answered within the second.</summary>
    public long AnswersSkipped { get; private set; }

    /// <summary>The bound local endpoint, once the socket is open.</summary>
    public IPEndPoint? LocalEndPoint => Client?.LocalEndPoint as IPEndPoint;

    /// <summary>A listener for the game port: its socket binds the discovery port on every address.</summary>
    public static UdpDiscovery CreateListener(int gamePort, UdpDiscoveryOptions? options = null)
    {
        var discovery = new UdpDiscovery(null, gamePort, options);
        discovery.Client = OpenSocket(new IPEndPoint(IPAddress.Any, discovery._options.Port));
        return discovery;
    }

    /// <summary>A broadcaster for the transport: its socket takes a port the system picks.</summary>
    public static UdpDiscovery CreateBroadcaster(UdpTransport? transport, UdpDiscoveryOptions? options = null)
    {
        var discovery = new UdpDiscovery(transport, 0, options);
        discovery.Client = OpenSocket(new IPEndPoint(IPAddress.Any, 0));
        return discovery;
    }

    private static Socket OpenSocket(IPEndPoint bind)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { EnableBroadcast = true };
        try
        {
            socket.Bind(bind);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        return socket;
    }

    /// <summary>Starts answering announcements (unless already listening or broadcasting).</summary>
    public void Listen()
    {
        if (IsListening || IsBroadcasting)
            return;
        IsListening = true;
        var answer = new NetworkData(NetworkData.MAX_SIZE * 8);
        answer.Write(ServerAuthToken);
        NetworkInt.WriteField(answer, Port, PortBits);
        BroadcastResponseData = answer;
    }

    /// <summary>Starts announcing (unless already listening or broadcasting).</summary>
    public void Broadcast()
    {
        if (IsListening || IsBroadcasting)
            return;
        if (!IPAddress.TryParse(_options.BroadcastAddress, out IPAddress? address) || address.AddressFamily != AddressFamily.InterNetwork)
        {
            PlatformLog.LogError($"LAN discovery: the broadcast address \"{_options.BroadcastAddress}\" is not an IPv4 address");
            return;
        }
        IsBroadcasting = true;
        var announcement = new NetworkData(NetworkData.MAX_SIZE * 8);
        announcement.Write(ClientAuthToken);
        BroadcastMessageData = announcement;
        BroadcastEndpoint = new IPEndPoint(address, _options.Port);
    }

    /// <summary>One tick: a broadcaster announces and reads answers; a listener answers announcements.</summary>
    public void Tick(long now)
    {
        if (Client is null)
            return;
        if (IsBroadcasting)
        {
            Send(BroadcastMessageData!, BroadcastEndpoint!, now);
            ReadAnswers(now);
        }
        else if (IsListening)
        {
            ReadAnnouncements(now);
        }
        ReportDrops(now, force: false);
    }

    private void ReadAnswers(long now)
    {
        for (int n = 0; n < _options.MaxDatagramsPerTick && Client is not null; n++)
        {
            if (Receive() is not { } received)
                return;
            (int count, IPEndPoint from) = received;
            if (!TryReadAnswer(_receiveBuffer, count, out int port, out string reason))
            {
                Drop(now, from, reason);
                continue;
            }
            // The first valid answer ends the broadcast: the transport closes this socket.
            if (UdpTransport is { } transport)
                transport.NotifyDiscoveredAddress(from.Address.ToString(), port);
            else
                Shutdown();
            return;
        }
    }

    private void ReadAnnouncements(long now)
    {
        int answered = 0;
        for (int n = 0; n < _options.MaxDatagramsPerTick && Client is not null; n++)
        {
            if (Receive() is not { } received)
                return;
            (int count, IPEndPoint from) = received;
            if (!TryReadText(_receiveBuffer, count, ClientText, 0, out string reason))
            {
                Drop(now, from, reason);
                continue;
            }
            switch (Admit(count, from.Address, now, answered))
            {
                case Verdict.TooShort:
                    Drop(now, from, $"an announcement of {count} bytes, shorter than its answer");
                    continue;
                case Verdict.Skip:
                    AnswersSkipped++;
                    continue;
            }
            answered++;
            Send(BroadcastResponseData!, from, now);
        }
    }

    internal enum Verdict
    {
        Answer,
        TooShort,
        Skip,
    }

    /// <summary>
    /// Whether an announcement of <paramref name="count"/> bytes from <paramref name="source"/> is answered now,
    /// the <paramref name="answered"/>-th answer of this tick. An answer is never larger than its request (honest
    /// announcements have the answer's full size), so a forged source cannot make the host amplify; and a
    /// source gets at most one answer a second, under the tick's bound for all, so one flooding source cannot
    /// take every answer. An answer taken counts for the source.
    /// </summary>
    internal Verdict Admit(int count, IPAddress source, long now, int answered)
    {
        if (count < (BroadcastResponseData?.Bytes.Length ?? NetworkData.MAX_SIZE))
            return Verdict.TooShort;
        if (_lastAnswer.TryGetValue(source, out long last) && now - last < TimeSpan.TicksPerSecond)
            return Verdict.Skip;
        if (answered >= _options.MaxAnswersPerTick)
            return Verdict.Skip;
        if (!_lastAnswer.ContainsKey(source) && _lastAnswer.Count >= MaxSources)
            AddressTables.ForgetQuietest(_lastAnswer, static t => t);
        _lastAnswer[source] = now;
        return Verdict.Answer;
    }

    /// <summary>One waiting datagram into the buffer, or none; socket errors of one datagram are logged and skipped.</summary>
    private (int Count, IPEndPoint From)? Receive()
    {
        Socket? socket = Client;
        while (socket is not null)
        {
            try
            {
                if (!socket.Poll(0, SelectMode.SelectRead))
                    return null;
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int count = socket.ReceiveFrom(_receiveBuffer, ref from);
                return (count, (IPEndPoint)from);
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.MessageSize or SocketError.ConnectionReset)
            {
                // An oversized datagram, or a notice that an earlier send found no one: neither is ours to read.
                Interlocked.Increment(ref _dropped);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                PlatformLog.LogException(e);
                return null;
            }
        }
        return null;
    }

    private void Send(NetworkData data, IPEndPoint to, long now)
    {
        try
        {
            // Always the whole storage, not only the written bits: both datagrams are 600 bytes on the wire.
            Client?.SendTo(data.Bytes, 0, data.Bytes.Length, SocketFlags.None, to);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // A network without a broadcast route fails every tick: the first failure of a period is told.
            SendFailures++;
            if (_lastSendFailureReport == long.MinValue || now - _lastSendFailureReport >= ReportPeriod)
            {
                PlatformLog.LogException(e);
                _lastSendFailureReport = now;
            }
        }
    }

    /// <summary>Whether the datagram holds the 20-byte text at the start; reads nothing past its end.</summary>
    internal static bool TryReadText(byte[] buffer, int count, byte[] text, int extraBits, out string reason)
    {
        if (count * 8 < TextBits + extraBits)
        {
            reason = $"{count} bytes are too short";
            return false;
        }
        var data = new NetworkData(0);
        data.SetBytes(buffer, count);
        long length = NetworkInt.ReadField(data, 8);
        if (length != TextBytes)
        {
            reason = "not a discovery datagram";
            return false;
        }
        for (int i = 0; i < TextBytes; i++)
        {
            if (data.ReadBits(8) != text[i])
            {
                reason = "not a discovery datagram";
                return false;
            }
        }
        reason = string.Empty;
        return true;
    }

    /// <summary>Reads an answer: the server text, then a port a game server can have (1 to 65535).</summary>
    internal static bool TryReadAnswer(byte[] buffer, int count, out int port, out string reason)
    {
        port = 0;
        if (!TryReadText(buffer, count, ServerText, 1 + PortBits, out reason))
            return false;
        var data = new NetworkData(0);
        data.SetBytes(buffer, count);
        data.ReadPointer = TextBits;
        long claimed = NetworkInt.ReadField(data, PortBits);
        if (claimed is < IPEndPoint.MinPort + 1 or > IPEndPoint.MaxPort)
        {
            reason = $"an answer claims port {claimed}";
            return false;
        }
        port = (int)claimed;
        return true;
    }

    private void Drop(long now, IPEndPoint from, string reason)
    {
        Interlocked.Increment(ref _dropped);
        _droppedUnreported++;
        // The first drop of a period is told with its sender; the rest of the period only in the count.
        if (_lastDropReport == long.MinValue || now - _lastDropReport >= ReportPeriod)
        {
            PlatformLog.LogWarning($"LAN discovery dropped a datagram from {from}: {reason}");
            _droppedUnreported = 0;
            _lastDropReport = now;
        }
    }

    private long ReportPeriod => (long)(_options.DropReportSeconds * TimeSpan.TicksPerSecond);

    private void ReportDrops(long now, bool force)
    {
        if (_droppedUnreported == 0 || (!force && now - _lastDropReport < ReportPeriod))
            return;
        PlatformLog.LogWarning($"LAN discovery dropped {_droppedUnreported} more datagrams");
        _droppedUnreported = 0;
        _lastDropReport = now;
    }

    /// <summary>Closes the socket and clears both roles; a closed discovery does nothing in its tick.</summary>
    public void Shutdown()
    {
        ReportDrops(0, force: true);
        Socket? socket = Client;
        Client = null;
        IsListening = false;
        IsBroadcasting = false;
        try
        {
            socket?.Dispose();
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
        }
    }
}
