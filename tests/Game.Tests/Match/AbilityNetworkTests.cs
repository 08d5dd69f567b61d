/*
 * Runs a dedicated server and its clients in one process and follows a single ability, Bob's,
 * through its copies on the peers. Each test sends a request or a raw network call from one peer,
 * lets the session run for a stated time, then compares state and charges on the copies. The
 * refusal tests also look for the server's log line, because an unchanged state alone would look
 * the same if the message had never arrived. The waits are worked out from the 5 s cooldown, so a
 * change to that length means reworking them.
 */
using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Osk.Ability;

namespace Ostrelan.Game.Tests.Match;

/// <summary>
/// Bob's grenade (two charges, 5 s cooldown) over real sockets on loopback: a dedicated server with Alice and
/// Bob connected, and Carol, who joins late.
/// </summary>
public sealed class AbilityNetworkTests : GameTest
{
    private readonly LobbySession _session;
    private readonly NetworkManager _alice;
    private readonly NetworkManager _bob;

    /// <summary>
    /// The order matters: the roster is loaded before anyone joins, both clients must hold Bob's
    /// ability before the level loads, and the server must see his soldier loaded before a test
    /// begins. Carol is on the roster but does not join here, which leaves her free to arrive late.
    /// </summary>
    public AbilityNetworkTests()
    {
        _session = new LobbySession();
        _session.LoadMatch(("alice", "rifle", 1), ("bob", "sniper", 2), ("carol", "rifle", 1));
        _alice = _session.Join("alice");
        _bob = _session.Join("bob");
        _session.RunUntil(() => Entity(_alice)?.Ability is not null && Entity(_bob)?.Ability is not null);
        _session.LoadLevel();
        _session.RunUntil(() => Entity(_session.ServerManager)!.Owner is { } owner && ((PlayerBehaviour)owner).IsLoaded, 1500);
        _session.Run(0.2);
    }

    public override void Dispose()
    {
        _session.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Gives null until the peer has Bob's entity, which is why the waiting conditions use ?. while
    /// the checks made after them use the ! operator.
    /// </summary>
    private static AbilityNetworkEntity? Entity(NetworkManager peer) =>
        LobbySession.Find<AbilityNetworkEntity>(peer, e => e.PlayerId == "bob");

    private AbilityNetworkEntity Server => Entity(_session.ServerManager)!;

    private IEnumerable<AbilityNetworkEntity> Copies(params NetworkManager[] peers) => peers.Select(p => Entity(p)!);

    /// <summary>
    /// Asks through Bob's own client copy, then gives the request and the server's answer 0.3 s to
    /// travel. Those 0.3 s count towards the cooldown in the tests that follow.
    /// </summary>
    private void Throw()
    {
        ((IClientAbility)Entity(_bob)!.Ability!).RequestFireTrigger(AbilityTrigger.Activate);
        _session.Run(0.3);
    }

    [Fact]
    public void Both_charges_are_thrown_through_the_cooldown_to_the_end_on_every_peer()
    {
        Throw();
        Assert.All(Copies(_session.ServerManager, _alice, _bob), e => Assert.Equal((AbilityState.Cooldown, 1), (e.State, e.Ability!.Charges)));

        // With the 0.3 s inside Throw this makes 5.3 s since the request, just past the 5 s
        // cooldown.
        _session.Run(5.0);
        Assert.All(Copies(_session.ServerManager, _alice, _bob), e => Assert.Equal(AbilityState.Idle, e.State));

        Throw();
        Assert.All(Copies(_session.ServerManager, _alice, _bob), e => Assert.Equal((AbilityState.Inactive, 0), (e.State, e.Ability!.Charges)));
        // The last charge leads to Inactive instead of Cooldown. Waiting 6 s, longer than a
        // cooldown, shows that the state does not drift back to Idle.
        _session.Run(6.0);
        Assert.Equal(AbilityState.Inactive, Server.State);
    }

    [Fact]
    public void An_early_request_from_a_modified_client_is_refused_on_the_server()
    {
        Throw();
        var bobCopy = (VeskCo.Osk.Ability.Ability)Entity(_bob)!.Ability!;
        // A modified client makes its copy idle again and asks during the cooldown.
        bobCopy.AbilityStateMachine.ForceSetCurrentState(AbilityStateUtils.Idle);
        bobCopy.RequestFireTrigger(AbilityTrigger.Activate);
        _session.Run(0.3);

        // One charge left means that only the first throw was counted. The forced Idle on Bob's
        // copy did not reach the server's state.
        Assert.Equal((AbilityState.Cooldown, 1), (Server.State, Server.Ability!.Charges));
        Assert.Contains(Log.Lines, l => l.Message.Contains("Activate refused in Cooldown", StringComparison.Ordinal));
    }

    [Fact]
    public void Another_players_request_for_bobs_ability_is_ignored()
    {
        ((IClientAbility)Entity(_alice)!.Ability!).RequestFireTrigger(AbilityTrigger.Activate);
        _session.Run(0.3);

        Assert.Equal((AbilityState.Idle, 2), (Server.State, Server.Ability!.Charges));
        Assert.Contains(Log.Lines, l => l.Message.Contains("not that player's connection", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_call_forged_by_a_client_is_dropped_and_reaches_nobody()
    {
        AbilityNetworkEntity bob = Entity(_bob)!;
        using NetworkData data = NetworkDataPooler.Main.Get();
        // The state is written before the trigger, each with the entity's own limits, so that the
        // forged message has the form of a real one.
        data.Write((int)AbilityState.Idle, 0, AbilityNetworkEntity.StateMax);
        data.Write((int)AbilityTrigger.Activate, 0, AbilityNetworkEntity.TriggerMax);
        int id = bob.GetRpcId(AbilityNetworkEntity.FireTriggerRpc);
        // Past the entity's own refusal, straight onto the wire, as a modified client would.
        _bob.RPC.SendRPC(bob, id, bob.GetChannel(id).ID, data, null);
        using NetworkData charges = NetworkDataPooler.Main.Get();
        // 31 differs from the real count of 2, so a peer that applied the forged message would
        // fail the check on charges.
        charges.Write(31, 0, AbilityNetworkEntity.ChargesMaxValue);
        int chargesId = bob.GetRpcId(AbilityNetworkEntity.SendChargesRpc);
        _bob.RPC.SendRPC(bob, chargesId, bob.GetChannel(chargesId).ID, charges, null);
        _session.Run(0.3);

        // Alice's copy is checked beside the server's, to show that the call was not passed on to
        // other clients either.
        Assert.All(Copies(_session.ServerManager, _alice), e => Assert.Equal((AbilityState.Idle, 2), (e.State, e.Ability!.Charges)));
        Assert.Contains(Log.Lines, l => l.Message.Contains("only the server makes it", StringComparison.Ordinal));
    }

    [Fact]
    public void A_late_joiner_takes_the_state_the_charges_and_the_time_spent_from_the_server()
    {
        Throw();
        _session.Run(2.0);

        NetworkManager carol = _session.Join("carol");
        _session.RunUntil(() => Entity(carol)?.Ability is not null, 500);
        _session.Run(0.3);

        AbilityNetworkEntity late = Entity(carol)!;
        Assert.Equal((AbilityState.Cooldown, 1), (late.State, late.Ability!.Charges));
        // Entered when the server entered it, give or take the reply's trip.
        Assert.InRange(late.Ability.LastTimeStateChanged - Server.Ability!.LastTimeStateChanged, -0.05f, 0.2f);
        // Since the throw at least 0.3 + 2.0 + 0.3 + 3.0 = 5.6 s have passed, so the cooldown is
        // over. Had Carol's copy counted 5 s from its own arrival, only about 3.3 s would be spent
        // and it would still be in Cooldown.
        _session.Run(3.0);
        Assert.Equal(AbilityState.Idle, late.State);
    }

    [Fact]
    public void Destroying_the_entity_takes_it_out_of_the_registry()
    {
        // Kept before the destruction, because the Server property searches again and could not be
        // relied on to find the entity afterwards.
        AbilityNetworkEntity onServer = Server;
        Assert.True(AbilityNetworkEntity.TryGetAbilityEntity("bob", out _));
        // The registry is asked without naming a peer, and the peers share this process, so the
        // copies on all three are destroyed before the name is expected to be gone.
        foreach (NetworkManager peer in new[] { _alice, _bob, _session.ServerManager })
            EngineObject.Destroy(Entity(peer)!.SceneObject);
        _session.Frame();
        Assert.False(AbilityNetworkEntity.TryGetAbilityEntity("bob", out _));
        Assert.True(onServer.IsDestroyed);
    }
}
