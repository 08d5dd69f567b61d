using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Ostrelan.Platform.Web;

/// <summary>A round trip to a host that may still be under way.</summary>
public interface IPing
{
    bool IsDone { get; }

    /// <summary>The reply time in milliseconds once done; −1 for no reply.</summary>
    int Time { get; }
}

/// <summary>
/// One ping of an address, answered without blocking the frame: it runs on the thread pool and its outcome
/// becomes visible on the main thread at a later frame start. <see cref="Icmp"/> sends an ICMP echo; where the
/// process may not send ICMP (an unprivileged Linux user often may not) a TCP connect to a port of the host
/// stands in. <see cref="Tcp"/> is that connect alone: an accepted connection is an answer, a refused or
/// unanswered one none.
/// </summary>
public sealed class Ping : CustomYieldInstruction, IPing
{
    private Ping(string ip) => Ip = ip;

    public string Ip { get; }

    public bool IsDone { get; private set; }

    public int Time { get; private set; } = -1;

    /// <summary>The answer came from a TCP connect rather than an ICMP echo.</summary>
    public bool ByTcp { get; private set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>An ICMP echo of <paramref name="ip"/>; a TCP connect to <paramref name="standInPort"/> where ICMP is not allowed. Main thread.</summary>
    public static Ping Icmp(string ip, int standInPort, int timeoutMs = 5000)
    {
        var ping = new Ping(ip ?? string.Empty);
        _ = ping.RunIcmpAsync(MainThreadQueue.Current, standInPort, timeoutMs);
        return ping;
    }

    /// <summary>A TCP connect to <paramref name="ip"/>:<paramref name="port"/>, closed again at once. Main thread.</summary>
    public static Ping Tcp(string ip, int port, int timeoutMs = 5000)
    {
        var ping = new Ping(ip ?? string.Empty);
        _ = ping.RunTcpAsync(MainThreadQueue.Current, port, timeoutMs);
        return ping;
    }

    private async Task RunIcmpAsync(MainThreadQueue mainThread, int standInPort, int timeoutMs)
    {
        int time = -1;
        bool byTcp = false;
        try
        {
            if (!IPAddress.TryParse(Ip, out var address))
                throw new ArgumentException("not an address");
            using var sender = new System.Net.NetworkInformation.Ping();
            var reply = await sender.SendPingAsync(address, TimeSpan.FromMilliseconds(timeoutMs), null, null).ConfigureAwait(false);
            if (reply.Status == IPStatus.Success)
                time = (int)Math.Min(int.MaxValue, reply.RoundtripTime);
        }
        catch (PingException e) when (IsNotPermitted(e))
        {
            byTcp = true;
            time = await ConnectAsync(standInPort, timeoutMs).ConfigureAwait(false);
        }
        catch (Exception e) when (e is PingException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
        }

        Publish(mainThread, time, byTcp);
    }

    private async Task RunTcpAsync(MainThreadQueue mainThread, int port, int timeoutMs) =>
        Publish(mainThread, await ConnectAsync(port, timeoutMs).ConfigureAwait(false), byTcp: true);

    private async Task<int> ConnectAsync(int port, int timeoutMs)
    {
        if (!IPAddress.TryParse(Ip, out var address) || port is <= 0 or > 65535)
            return -1;
        var watch = Stopwatch.StartNew();
        try
        {
            using var timeout = new CancellationTokenSource(Math.Max(1, timeoutMs));
            using var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(new IPEndPoint(address, port), timeout.Token).ConfigureAwait(false);
            return (int)Math.Min(int.MaxValue, watch.ElapsedMilliseconds);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            return -1;
        }
    }

    private static bool IsNotPermitted(PingException e)
    {
        for (Exception? inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is SocketException { SocketErrorCode: SocketError.AccessDenied or SocketError.OperationNotSupported or SocketError.ProtocolNotSupported or SocketError.SocketNotSupported }
                or UnauthorizedAccessException or PlatformNotSupportedException or System.ComponentModel.Win32Exception)
                return true;
        }

        return false;
    }

    private void Publish(MainThreadQueue mainThread, int time, bool byTcp) => mainThread.Post(() =>
    {
        Time = time;
        ByTcp = byTcp;
        IsDone = true;
    });
}
