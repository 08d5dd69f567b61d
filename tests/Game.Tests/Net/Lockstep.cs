using System.Net;
using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Transports;

namespace Ostrelan.Game.Tests.Net;

/// <summary>
/// Steps network managers in lockstep with one manual clock: each frame is one engine step, the clock moves
/// with it, and every running network thread takes its turn before the next frame. Nothing waits on real time
/// except the few milliseconds the threads need, bounded by a deadline.
/// </summary>
internal sealed class Lockstep
{
    public const float Step = 0.02f;

    private readonly List<NetworkManager> _managers = new();

    public ManualClock Clock { get; } = new();

    public IReadOnlyList<NetworkManager> Managers => _managers;

    /// <summary>Runs the manager's transport on this clock through <paramref name="sockets"/>, and steps it from now on.</summary>
    public NetworkManager Add(NetworkManager manager, FaultySocketFactory sockets)
    {
        manager.TransportOptions = new UdpTransportOptions { Clock = Clock, Sockets = sockets };
        _managers.Add(manager);
        return manager;
    }

    public NetworkManager Add(NetworkManager manager, FaultProfile faults, int seed) =>
        Add(manager, new FaultySocketFactory(Clock, faults, seed));

    public void Frame(float step = Step)
    {
        EngineLoop.Step(step);
        Clock.Advance(step * 1000);
        foreach (NetworkManager manager in _managers)
            WaitForTurn(manager);
    }

    public void Run(double seconds, float step = Step)
    {
        for (double t = 0; t < seconds - 1e-6; t += step)
            Frame(step);
    }

    public void RunUntil(Func<bool> condition, int maxFrames = 1000, float step = Step)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
            Frame(step);
        Assert.True(condition(), $"condition not met after {maxFrames} frames");
    }

    /// <summary>The local end of a manager's socket, once its network thread has opened it.</summary>
    public static IPEndPoint WaitForSocket(NetworkManager manager)
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (manager.NetworkTransport!.Transport!.LocalEndPoints.Count == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the server never opened its socket");
            Thread.Sleep(1);
        }

        return manager.NetworkTransport.Transport.LocalEndPoints[0];
    }

    public void ShutdownAll()
    {
        foreach (NetworkManager manager in _managers)
            manager.Shutdown(true);
    }

    private void WaitForTurn(NetworkManager manager)
    {
        UdpTransport? transport = manager.NetworkTransport?.Transport;
        if (transport is null || !transport.IsRunning)
            return;
        // The thread has taken its turn once it has updated with the clock's latest time.
        var deadline = DateTime.UtcNow.AddSeconds(2);
        while (transport.LastUpdate < Clock.Now && DateTime.UtcNow < deadline && transport.IsRunning)
            Thread.Yield();
    }
}
