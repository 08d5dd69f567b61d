/*
 * Starts a client towards a host name that cannot resolve and checks that StartFailed gives the
 * reason once, after which client mode is off and the game state is Main.
 */
using System.Diagnostics;
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Match;

/// <summary>A start that cannot begin reaches its caller instead of passing for a start.</summary>
public sealed class GameNetworkStartTests : GameTest
{
    [Fact]
    public void A_client_whose_host_does_not_resolve_is_stopped_and_its_caller_hears_why()
    {
        var failures = new List<string>();
        GameNetwork.StartFailed += (_, reason) => failures.Add(reason);
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        var network = new SceneObject(GameNetwork.ObjectName).AddComponent<GameNetwork>();

        network.StartClient("no-such-host.invalid", 25006);
        var clock = Stopwatch.StartNew();
        // The lookup takes real time, so frames run until a failure is heard. After 20 seconds the
        // list is still empty and the comparison below fails.
        while (failures.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Frame();
            Thread.Sleep(1);
        }
        // A further frame would bring out a second report, which the one-element list does not
        // allow.
        Frame();

        Assert.Equal(["the host \"no-such-host.invalid\" could not be resolved"], failures);
        Assert.False(GameNetwork.IsClient);
        Assert.Equal(GameInfo.Game.Main, PersistentData.GameInfo.GameState);
        Assert.Contains(Errors, e => e.Contains("Could not connect to no-such-host.invalid:25006"));
    }
}
