using System.Net;
using System.Net.Sockets;
using Tavrin.Network.Transports;

namespace Ostrelan.Game.Tests.Net;

/// <summary>The wait on the transport's sockets: it names the readable ones, also after its set of sockets changed.</summary>
public sealed class SocketWaitTests
{
    [Fact(Timeout = 10_000)]
    public Task The_wait_names_the_readable_socket_and_follows_a_changed_set() => Timed.Run(() =>
    {
        // Elsewhere the managed select stands in, which cannot tell which socket is ready.
        if (!OperatingSystem.IsLinux())
            return;
        using var first = Bound();
        using var second = Bound();
        using var third = Bound();
        using var sender = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        var wait = new SocketWait();
        try
        {
            // Nothing waits: the wait runs out and names no socket.
            Assert.Equal(0, wait.Wait([first, second], 20));

            sender.SendTo(new byte[] { 1 }, second.LocalEndPoint!);
            Assert.Equal(0b10, WaitFor(wait, [first, second]));
            // Still unread, so still named: a datagram left in the socket wakes the next wait at once.
            Assert.Equal(0b10, WaitFor(wait, [first, second]));
            second.Receive(new byte[16]);

            // A new set (a socket swapped, one added): the wait watches the new ones, not the old.
            sender.SendTo(new byte[] { 2 }, third.LocalEndPoint!);
            Assert.Equal(0b100, WaitFor(wait, [first, second, third]));
            Assert.Equal(0b01, WaitFor(wait, [third, first]));

            // Given back and made again on the next wait.
            wait.Close();
            Assert.Equal(0b1, WaitFor(wait, [third]));
        }
        finally
        {
            wait.Close();
        }
    });

    [Fact(Timeout = 10_000)]
    public Task Alternating_between_two_lists_keeps_both_sets_and_names_each_lists_own_socket() => Timed.Run(() =>
    {
        if (!OperatingSystem.IsLinux())
            return;
        // The network thread's two lists: its sockets with the wake-up socket last, and the wake-up socket alone.
        using var game = Bound();
        using var waker = Bound();
        using var sender = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        var wait = new SocketWait();
        try
        {
            for (int i = 0; i < 3; i++)
            {
                sender.SendTo(new byte[] { 1 }, waker.LocalEndPoint!);
                // The same socket is bit 1 in one list and bit 0 in the other: each set reports by its own list.
                Assert.Equal(0b10, WaitFor(wait, [game, waker]));
                Assert.Equal(0b1, WaitFor(wait, [waker]));
                waker.Receive(new byte[16]);
                sender.SendTo(new byte[] { 2 }, game.LocalEndPoint!);
                // Standing by on the wake-up socket alone, a datagram for the game socket does not end the wait.
                Assert.Equal(0, wait.Wait([waker], 20));
                Assert.Equal(0b1, WaitFor(wait, [game, waker]));
                game.Receive(new byte[16]);
            }
            // Made once each, not at every switch.
            Assert.Equal(2, wait.SetsMade);
        }
        finally
        {
            wait.Close();
        }
    });

    private static Socket Bound()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    // Loopback delivery is immediate, but a generous bound keeps a loaded machine from failing the test.
    private static int WaitFor(SocketWait wait, Socket[] sockets) => wait.Wait(sockets, 5_000);
}
