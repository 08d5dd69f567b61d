/*
 * Drives abilities through their states and checks the transitions, charges and events that come
 * out. On a server host a request fires the trigger at once, and the entity records it and passes
 * it to any viewer; a copy on a client host changes state through FireTriggerFromServer or
 * UpdateState, not through its own request. Delays and cooldowns run out as frames pass, so a test
 * requests first, then runs seconds, then reads the state. Most cases use the barrier, whose
 * activation completes within the request itself.
 */
using Enums;
using Ostrelan.Platform;
using VeskCo.Osk.Ability;

namespace Ostrelan.Game.Tests.Combat.Ability;

/// <summary>The kinds' transition tables, charges and delays on a server, and their replay on a viewing copy.</summary>
public sealed class AbilityStateMachineTests : GameTest
{
    /// <summary>
    /// The row's charges and the live Charges are set to the same number. Assigning Charges here
    /// sends nothing, so ChargesSent later holds the activations' sends alone.
    /// </summary>
    private static (BarrierAbility Ability, FakeEntity Entity) Barrier(int charges, IAbilityHost? host = null, float cooldown = 10f)
    {
        var entity = new FakeEntity();
        var ability = new BarrierAbility(AbilityRows.Model("barrier", charges, cooldown), entity, host ?? FakeHost.Server());
        entity.Ability = ability;
        ability.Charges = charges;
        return (ability, entity);
    }

    private static void RunSeconds(double seconds)
    {
        // Counts 60 frames to a second, so 1.9 s is 114 frames. Rounding comes before the cast
        // because a product just under a whole number would otherwise lose a frame.
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
            Frame();
    }

    [Fact]
    public void One_charge_goes_from_idle_through_active_to_inactive_in_one_step_and_takes_no_more_requests()
    {
        var (ability, entity) = Barrier(1);

        ability.RequestFireTriggerByClient(AbilityTrigger.Activate);

        Assert.Equal(AbilityState.Inactive, ability.State);
        // Both steps happen inside the one request. The only charge is spent by then, so Active is
        // left by ChargesFinished and not by ActivationComplete.
        Assert.Equal([(AbilityState.Idle, AbilityTrigger.Activate), (AbilityState.Active, AbilityTrigger.ChargesFinished)], entity.Transitions);
        Assert.Equal([0], entity.ChargesSent);
        Assert.False(ability.CanFireTrigger(AbilityTrigger.Activate));
        ability.RequestFireTriggerByClient(AbilityTrigger.Activate);
        Assert.Equal(2, entity.Transitions.Count);
    }

    [Fact]
    public void Two_charges_cool_down_back_to_idle_after_the_cooldown_then_end_inactive()
    {
        var (ability, entity) = Barrier(2, cooldown: 2f);
        Frame();

        ability.RequestFireTriggerByClient(AbilityTrigger.Activate);
        Assert.Equal(AbilityState.Cooldown, ability.State);
        // A request during the cooldown is refused even though the client may ask for it in Idle.
        ability.RequestFireTriggerByClient(AbilityTrigger.Activate);
        Assert.Equal(AbilityState.Cooldown, ability.State);
        // The checks sit 0.1 s, or six frames, on either side of the 2 s cooldown, at 1.9 s and
        // 2.1 s, so a frame of rounding cannot tip them.
        RunSeconds(1.9);
        Assert.Equal(AbilityState.Cooldown, ability.State);
        RunSeconds(0.2);
        Assert.Equal(AbilityState.Idle, ability.State);

        ability.RequestFireTriggerByClient(AbilityTrigger.Activate);
        Assert.Equal(AbilityState.Inactive, ability.State);
        // One send for each accepted activation, from 2 to 1 to 0; the request refused during the
        // cooldown added none.
        Assert.Equal([1, 0], entity.ChargesSent);
        // Index 2 follows Activate and ActivationComplete, both recorded by the first request.
        Assert.Equal(AbilityTrigger.CooldownComplete, entity.Transitions[2].Trigger);
    }

    [Theory]
    [InlineData(AbilityState.Idle, AbilityTrigger.Activate, true)]
    [InlineData(AbilityState.Idle, AbilityTrigger.CooldownComplete, false)]
    [InlineData(AbilityState.Cooldown, AbilityTrigger.Activate, false)]
    [InlineData(AbilityState.Active, AbilityTrigger.ActivationComplete, false)]
    [InlineData(AbilityState.Inactive, AbilityTrigger.Activate, false)]
    public void A_client_may_ask_only_for_activate_while_idle(AbilityState state, AbilityTrigger trigger, bool allowed)
    {
        foreach (string kind in new[] { "grenade", "spyplane", "barrier" })
        {
            var entity = new FakeEntity();
            // Table numbers its rows from 2, so a table of one kind holds that kind under the id
            // asked for here.
            var ability = (VeskCo.Osk.Ability.Ability)new AbilityFactory(FakeHost.Server(), Table(kind)).CreateAbility(2, entity)!;
            Assert.Equal(allowed, ability.IsAllowedToFireByClient(state, trigger));
        }
    }

    [Fact]
    public void A_server_refuses_what_a_client_may_not_ask_and_a_client_never_fires_on_its_own()
    {
        var (onServer, serverEntity) = Barrier(2);
        onServer.RequestFireTriggerByClient(AbilityTrigger.ActivationComplete);
        Assert.Empty(serverEntity.Transitions);

        var (onClient, clientEntity) = Barrier(2, FakeHost.Client());
        onClient.RequestFireTriggerByClient(AbilityTrigger.Activate);
        Assert.Equal(AbilityState.Idle, onClient.State);
        Assert.Empty(clientEntity.Transitions);
    }

    [Fact]
    public void A_viewing_copy_replays_the_server_and_raises_each_state_with_the_charges()
    {
        var (server, serverEntity) = Barrier(2);
        var (client, clientEntity) = Barrier(2, FakeHost.Client());
        // With this link the server's triggers and charges reach the client's ability during the
        // server's own request, so no frame has to pass before the checks.
        serverEntity.Viewers.Add(clientEntity);
        var states = new List<AbilityState>();
        var charges = new List<int>();
        client.StateChanged += (state, _) => states.Add(state);
        client.ChargesChanged += charges.Add;

        server.RequestFireTriggerByClient(AbilityTrigger.Activate);

        Assert.Equal(AbilityState.Cooldown, client.State);
        Assert.Equal([AbilityState.Active, AbilityState.Cooldown], states);
        Assert.Equal([1], charges);
    }

    [Fact]
    public void A_copy_left_behind_is_forced_into_the_servers_source_state_before_it_replays()
    {
        var (client, _) = Barrier(2, FakeHost.Client());
        // Set below the row's 2 so that the last check shows the catch-up neither spends a charge
        // nor restores one.
        client.Charges = 1;
        var states = new List<AbilityState>();
        client.StateChanged += (state, _) => states.Add(state);

        // Still Idle, it hears Active → Cooldown: it takes Active without its actions, then moves on.
        ((IAbilityNetworkEntityHandler)client).FireTriggerFromServer(AbilityState.Active, AbilityTrigger.ActivationComplete);

        Assert.Equal(AbilityState.Cooldown, client.State);
        // Active is missing because the forced state raises no event; the replayed transition out
        // of it does.
        Assert.Equal([AbilityState.Cooldown], states);
        Assert.Equal(1, client.Charges);
    }

    [Fact]
    public void A_state_synchronisation_sets_the_state_and_the_time_already_spent_in_it()
    {
        var (client, _) = Barrier(2, FakeHost.Client());
        // Time must have run for more than 4 s, so that the start time handed over below lies
        // within the run.
        RunSeconds(5);
        // No elapsed time is negative, so this value would show that the event was not raised.
        float spent = -1f;
        client.StateChanged += (_, seconds) => spent = seconds;

        ((IAbilityNetworkEntityHandler)client).UpdateState(AbilityState.Cooldown, Time.GameTime - 4f);

        Assert.Equal(AbilityState.Cooldown, client.State);
        Assert.Equal(4f, spent, 3);
        // The jump is logged as an error but still carried out, as the state above shows.
        Assert.Contains(Errors, e => e.Contains("State machine broken. InitState Cooldown", StringComparison.Ordinal));
    }

    [Fact]
    public void In_single_player_the_hosts_own_transitions_are_seen_once()
    {
        var host = new FakeHost(server: true, client: false, single: true);
        var (ability, entity) = Barrier(2, host);
        var states = new List<AbilityState>();
        ability.StateChanged += (state, _) => states.Add(state);

        ability.RequestFireTriggerByClient(AbilityTrigger.Activate);
        ((IAbilityNetworkEntityHandler)ability).FireTriggerFromServer(AbilityState.Idle, AbilityTrigger.Activate);

        // The host has already moved on by its own request, so the same trigger coming back from
        // Idle adds no second pair of events.
        Assert.Equal([AbilityState.Active, AbilityState.Cooldown], states);
        Assert.Equal(AbilityState.Cooldown, ability.State);
    }

    [Fact]
    public void A_spy_plane_waits_its_delay_then_its_duration_and_chooses_its_end_by_the_charges_left()
    {
        var entity = new FakeEntity();
        var plane = new SpyplaneAbility(AbilityRows.Model("spyplane", 1, 5f, delay: 1f, duration: 2f), entity, FakeHost.Server());
        entity.Ability = plane;
        plane.Charges = 1;
        Frame();

        plane.RequestFireTriggerByClient(AbilityTrigger.Activate);
        Assert.Equal(AbilityState.Active, plane.State);
        // The delay of 1 s ends within these 1.1 s, and the duration of 2 s within the 2.1 s that
        // follow. With its one charge gone, the plane then ends Inactive rather than in Cooldown.
        RunSeconds(1.1);
        Assert.Equal(AbilityState.Postactivation, plane.State);
        RunSeconds(2.1);
        Assert.Equal(AbilityState.Inactive, plane.State);
        Assert.Equal(AbilityTrigger.ChargesFinished, entity.Transitions[^1].Trigger);
    }

    [Fact]
    public void A_disposed_ability_fires_no_delayed_trigger()
    {
        var (ability, entity) = Barrier(2, cooldown: 1f);
        Frame();
        ability.RequestFireTriggerByClient(AbilityTrigger.Activate);
        ability.Dispose();
        RunSeconds(1.5);
        Assert.Equal(AbilityState.Cooldown, ability.State);
        // The two are Activate and ActivationComplete. The cooldown's 1 s has passed, yet its
        // trigger never came because Dispose ran first.
        Assert.Equal(2, entity.Transitions.Count);
    }

    [Fact]
    public void Tuples_of_one_value_are_equal_whatever_instance_and_name_their_state()
    {
        Assert.Equal(AbilityStateUtils.Idle, new AbilityStateTuple("Idle"));
        Assert.Equal(AbilityStateUtils.Idle.GetHashCode(), new AbilityStateTuple(AbilityState.Idle).GetHashCode());
        Assert.NotEqual(AbilityTriggerUtils.Activate, new AbilityTriggerTuple(AbilityTrigger.Postactivate));
        Assert.Equal("Cooldown", AbilityStateUtils.Cooldown.ToString());
        Assert.Equal("AbilityStateTransitionException: Unable to transition from Idle to Cooldown.",
            new AbilityStateTransitionException(AbilityState.Idle, AbilityState.Cooldown).Message);
    }

    /// <summary>
    /// Ids count up from 2 in the order of the arguments, so two kinds get 2 and 3. With no
    /// arguments the table is loaded from an empty list.
    /// </summary>
    internal static Abilities Table(params string[] kinds)
    {
        var table = new Abilities();
        var rows = new List<object?>();
        int id = 2;
        foreach (string kind in kinds)
            rows.Add(new Dictionary<string, object?> { ["id"] = id++, ["ability_type"] = kind, ["charges"] = 2 });
        table.Load(rows);
        return table;
    }
}
