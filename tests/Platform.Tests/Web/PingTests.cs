/*
 * Checks `Ping` and `HostLookup` on loopback, without any outside network. Each ping test starts
 * an operation, then steps engine frames through `RunUntil` until the result is published, and
 * only then reads `Time`, where -1 stands for no reply. Lookups of address literals and blank
 * names must be complete as soon as `Start` returns, so they run no frame at all.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Ostrelan.Platform.Web;
using Ping = Ostrelan.Platform.Web.Ping;

namespace Ostrelan.Platform.Tests.Web;

/// <summary>The TCP stand-in of the ping and the host-name lookup, on loopback, answered at a frame start.</summary>
public sealed class PingTests : EngineTest
{
    /// <summary>
    /// Results are published by frames, so waiting without calling `Frame` would never end. The 1
    /// ms sleep leaves time for the network work, and the 20 s limit turns a hang into a failed
    /// test.
    /// </summary>
    private static void RunUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "no answer in time");
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a port. It is read while the listener is still
    /// active, since the assigned number is not available from it after `Stop`.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public void A_listening_port_answers_and_a_closed_one_counts_as_no_reply()
    {
        // Nothing accepts the connection: the system completes the TCP handshake for a listening
        // socket by itself, which is enough for the ping.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var open = Ping.Tcp("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port);
        var closed = Ping.Tcp("127.0.0.1", ClosedPort());
        // Seen on the main thread only, at a later frame.
        Assert.False(open.IsDone);
        RunUntil(() => open.IsDone && closed.IsDone);

        Assert.True(open.Time >= 0);
        Assert.True(open.ByTcp);
        Assert.Equal(-1, closed.Time);
    }

    [Theory]
    [InlineData("not an address", 80)]
    [InlineData("127.0.0.1", 0)]
    public void A_bad_address_or_port_is_no_reply(string ip, int port)
    {
        var ping = Ping.Tcp(ip, port);
        RunUntil(() => ping.IsDone);
        Assert.Equal(-1, ping.Time);
    }

    [Fact]
    public void An_echo_of_loopback_answers_or_falls_back_to_the_stand_in_port()
    {
        // The listener only matters where ICMP is refused and the ping turns to this port instead.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var ping = Ping.Icmp("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port);
        RunUntil(() => ping.IsDone);
        Assert.True(ping.Time >= 0, "loopback answers the echo, or its stand-in port when ICMP is not allowed");
    }

    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("::1", "::1")]
    public void An_address_literal_resolves_at_once(string host, string expected)
    {
        var lookup = HostLookup.Start(host);
        Assert.True(lookup.IsDone);
        Assert.Equal(expected, Assert.Single(lookup.Addresses).ToString());
    }

    [Fact]
    public void A_blank_name_resolves_to_nothing_with_its_reason()
    {
        var lookup = HostLookup.Start("  ");
        Assert.True(lookup.IsDone);
        Assert.Empty(lookup.Addresses);
        Assert.NotNull(lookup.Error);
    }

    [Fact]
    public void The_local_host_name_resolves_without_blocking()
    {
        var lookup = HostLookup.Start("localhost");
        RunUntil(() => lookup.IsDone);
        Assert.Contains(lookup.Addresses, IPAddress.IsLoopback);
    }
}
