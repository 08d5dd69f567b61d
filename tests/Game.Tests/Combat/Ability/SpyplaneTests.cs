/*
 * Checks the flight lanes computed from the two teams' spawn points, and the one controller in the
 * session that flies plane models along them. Client builds a client-side ability, after which the
 * session holds a controller; spawn points may be reported before or after that. A launch needs
 * both the lanes and a ready pool, takes a lane and a plane, and gives both back when the flight
 * ends. Frames move the planes, so a test launches, runs seconds and then looks at positions,
 * lanes and logged errors. The last cases go through the ability's own states instead of calling
 * the controller.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using VeskCo.Core;
using VeskCo.Osk.Ability;

namespace Ostrelan.Game.Tests.Combat.Ability;

/// <summary>The spy planes' lanes, flights and the process-wide controller that flies them.</summary>
public sealed class SpyplaneTests : GameTest
{
    // Team 1's first spawn at the origin, team 2's 200 m north of it on level ground.
    private static readonly Vector3 Team1Spawn = Vector3.Zero;
    private static readonly Vector3 Team2Spawn = new(0f, 0f, 200f);

    /// <summary>
    /// Tests that change PoolSize or PoolsReady do so before Client hands these assets to an
    /// ability.
    /// </summary>
    private readonly FakeAbilityAssets _assets = new();

    /// <summary>
    /// Looked up anew on each use, so a check after Dispose sees the controller that the session
    /// holds at that moment.
    /// </summary>
    private static SpyplaneSession Session => GameSession.Of<SpyplaneSession>();

    private (SpyplaneAbility Ability, FakeOwner Owner) Client(Team team, string local = "me", Team localTeam = Team.Team1)
    {
        var owner = new SceneObject("Owner").AddComponent<FakeOwner>();
        owner.Team = team;
        var entity = new FakeEntity { Owner = owner };
        var ability = new SpyplaneAbility(AbilityRows.Model("spyplane", 2, 10f, 3f, 8f, id: 1), entity, new AssetHost(false, true, false, local, _assets));
        entity.Ability = ability;
        ability.Charges = 2;
        Session.PlaneModelController?.SetLocalTeam(localTeam);
        return (ability, owner);
    }

    private static void RunSeconds(double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
            Frame();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    [Fact]
    public void Spawns_200_m_apart_make_a_300_m_lane_flown_back_5_m_higher_by_team_2()
    {
        var airspace = new AirspaceController(Team1Spawn, Team2Spawn, 5);

        AirspaceData team1 = airspace.GetTeamAirspaceData(Team.Team1);
        AirspaceData team2 = airspace.GetTeamAirspaceData(Team.Team2);
        Assert.True(airspace.FlightPathsAvailable);
        // A lane runs 50 m past the spawn at either end, from z = -50 to 250. Its 300 m in 4.6875
        // s make 64 m/s.
        AssertNear(new Vector3(0f, 30f, -50f), team1.Start);
        AssertNear(new Vector3(0f, 30f, 250f), team1.End);
        Assert.Equal(4.6875f, team1.Duration, 4);
        AssertNear(new Vector3(0f, 35f, 250f), team2.Start);
        AssertNear(new Vector3(0f, 35f, -50f), team2.End);
        Assert.Equal(4.6875f, team2.Duration, 4);
        // Each plane's nose points along its flight; the lanes' step is 10 m to its right.
        AssertNear(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, team1.Rotation));
        AssertNear(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, team2.Rotation));
        AssertNear(new Vector3(10f, 0f, 0f), team1.LateralSpacingVector);
        AssertNear(new Vector3(-10f, 0f, 0f), team2.LateralSpacingVector);
    }

    /// <summary>
    /// Odd indexes go right by (index + 1) / 2 and even ones left by index / 2, so 3 gives 2 and 4
    /// gives -2. Index 0 is the middle.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, -1)]
    [InlineData(3, 2)]
    [InlineData(4, -2)]
    public void Lanes_alternate_right_and_left_of_the_middle(int index, int factor) =>
        Assert.Equal(factor, AirspaceController.LateralFactor(index));

    [Fact]
    public void Lanes_are_locked_per_team_freed_for_reuse_and_a_sixth_flight_shares_lane_0()
    {
        var airspace = new AirspaceController(Team1Spawn, Team2Spawn, 5);

        // ToArray takes the five lanes once and in order; a lazy sequence would lock further lanes
        // each time a check below walked it.
        FlightPathData[] paths = Enumerable.Range(0, 5).Select(_ => airspace.GetFlightPath(Team.Team1)).ToArray();
        Assert.Equal([0, 1, 2, 3, 4], paths.Select(p => p.FlightPathIndex));
        // The lateral factors 0, 1, -1, 2, -2 times the 10 m step.
        Assert.Equal([0f, 10f, -10f, 20f, -20f], paths.Select(p => MathF.Round(p.Start.X, 3)));
        // The other team's lanes are its own.
        Assert.Equal(0, airspace.GetFlightPath(Team.Team2).FlightPathIndex);

        // With all five lanes locked, the request is logged and answered with lane 0 rather than
        // refused, so two flights then hold the same lane.
        FlightPathData shared = airspace.GetFlightPath(Team.Team1);
        Assert.Equal(0, shared.FlightPathIndex);
        Assert.Contains(Errors, e => e.Contains("no flight path available", StringComparison.Ordinal));

        airspace.ReleaseFlightPath(paths[1]);
        // Lane 1 is the one just released and the others are still locked, so it must come back.
        Assert.Equal(1, airspace.GetFlightPath(Team.Team1).FlightPathIndex);
    }

    [Fact]
    public void Three_planes_fly_offset_lanes_to_the_end_then_land_in_the_pool_and_free_their_lanes()
    {
        Session.ReportSpawnPoint(Team.Team1, Team1Spawn);
        Session.ReportSpawnPoint(Team.Team2, Team2Spawn);
        var (ability, _) = Client(Team.Team1);
        SpyPlaneModelController controller = Session.PlaneModelController!;
        var launched = new List<(SceneObject Plane, FlightPathData Path)>();
        // Subscribed before the launches, because the event is the test's way to get hold of each
        // plane and its path.
        controller.PlaneLaunched += (plane, path, _) => launched.Add((plane, path));

        for (int i = 0; i < 3; i++)
            controller.LaunchSpyplane(ability);
        // 2.34 s round to 140 frames, or 2.33 s. At 64 m/s that is about 149 m from z = -50, so
        // the planes are near z = 99, inside the range checked below.
        RunSeconds(2.34);

        Assert.Equal(3, controller.ActiveFlightCount);
        Assert.Equal([0f, 10f, -10f], launched.Select(l => MathF.Round(l.Plane.Transform.Position.X, 3)));
        // Halfway along the 300 m lane after half of its 4.6875 s.
        Assert.All(launched, l => Assert.InRange(l.Plane.Transform.Position.Z, 96f, 104f));
        Assert.All(launched, l => Assert.Equal(30f, l.Plane.Transform.Position.Y, 3));

        // Together with the first run this makes 290 frames, about 4.83 s, just past the 4.6875 s
        // a flight lasts.
        RunSeconds(2.5);
        Assert.Equal(0, controller.ActiveFlightCount);
        Assert.All(launched, l => Assert.False(l.Plane.ActiveSelf));
        Assert.False(controller.Airspace!.IsInUse(Team.Team1, 0));
        controller.LaunchSpyplane(ability);
        Assert.Equal(0, launched[^1].Path.FlightPathIndex);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_pause_is_made_up_so_the_plane_lands_on_schedule()
    {
        Session.ReportSpawnPoint(Team.Team1, Team1Spawn);
        Session.ReportSpawnPoint(Team.Team2, Team2Spawn);
        var (ability, _) = Client(Team.Team1);
        SpyPlaneModelController controller = Session.PlaneModelController!;
        SceneObject? plane = null;
        controller.PlaneLaunched += (p, _, _) => plane = p;
        controller.LaunchSpyplane(ability);
        RunSeconds(1.0);

        controller.ApplicationPause(true);
        // The clock moves on 3 s with no frame run, so the plane has not flown them yet. With the
        // 1 s before and 0.5 s after, 4.5 s have passed and the plane is still up; another 0.3 s
        // make 4.8 s, past its 4.6875 s. Were the pause not counted, it would still be flying at
        // the end.
        Engine.ManualClock!.Advance(3.0);
        controller.ApplicationPause(false);
        RunSeconds(0.5);
        Assert.Equal(1, controller.ActiveFlightCount);
        RunSeconds(0.3);

        Assert.Equal(0, controller.ActiveFlightCount);
        Assert.False(plane!.ActiveSelf);
    }

    [Fact]
    public void A_launch_the_pool_cannot_serve_flies_nothing_and_frees_the_lane_it_took()
    {
        _assets.PoolSize = 1;
        Session.ReportSpawnPoint(Team.Team1, Team1Spawn);
        Session.ReportSpawnPoint(Team.Team2, Team2Spawn);
        var (ability, _) = Client(Team.Team1);
        SpyPlaneModelController controller = Session.PlaneModelController!;

        controller.LaunchSpyplane(ability);
        // The first launch holds the pool's only plane. This one takes lane 1 before it finds the
        // pool empty, and must hand the lane back or it would stay locked without a flight.
        controller.LaunchSpyplane(ability);

        Assert.Equal(1, controller.ActiveFlightCount);
        Assert.True(controller.Airspace!.IsInUse(Team.Team1, 0));
        Assert.False(controller.Airspace.IsInUse(Team.Team1, 1));
        Assert.Contains(Errors, e => e.Contains("no spy plane left in the pool", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, true, "flightpaths not available, unable to start flight")]
    [InlineData(true, false, "spyplane AssetPool not ready, unable to start flight")]
    public void A_launch_without_lanes_or_a_loaded_model_logs_why_and_flies_nothing(bool spawns, bool ready, string error)
    {
        _assets.PoolsReady = ready;
        if (spawns)
        {
            Session.ReportSpawnPoint(Team.Team1, Team1Spawn);
            Session.ReportSpawnPoint(Team.Team2, Team2Spawn);
        }
        var (ability, _) = Client(Team.Team1);

        // Either missing condition makes the launch log its own reason and return without
        // throwing.
        Session.PlaneModelController!.LaunchSpyplane(ability);

        Assert.Equal(0, Session.PlaneModelController.ActiveFlightCount);
        Assert.Contains(Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void Lanes_are_built_when_the_spawn_points_load_after_the_controller()
    {
        // The controller exists from here on but has no lanes until both teams have reported a
        // spawn point.
        var (ability, _) = Client(Team.Team2);
        Session.ReportSpawnPoint(Team.Team1, Team1Spawn);
        // Later spawn points of a team do not move the lanes.
        Session.ReportSpawnPoint(Team.Team1, new Vector3(500f, 0f, 0f));
        Session.ReportSpawnPoint(Team.Team2, Team2Spawn);

        Session.PlaneModelController!.LaunchSpyplane(ability);
        Frame();

        AirspaceData team2 = Session.PlaneModelController.Airspace!.GetTeamAirspaceData(Team.Team2);
        // The 50 m beyond team 2's spawn at z = 200, on x = 0. Had the point at x = 500 replaced
        // team 1's first, the lane would run at a slant.
        AssertNear(new Vector3(0f, 35f, 250f), team2.Start);
        Assert.Equal(1, Session.PlaneModelController.ActiveFlightCount);
    }

    [Fact]
    public void The_controller_outlives_a_player_who_leaves_and_goes_with_the_last_spy_plane()
    {
        Session.ReportSpawnPoint(Team.Team1, Team1Spawn);
        Session.ReportSpawnPoint(Team.Team2, Team2Spawn);
        var (leaver, _) = Client(Team.Team1);
        var (stayer, _) = Client(Team.Team2);
        // Both abilities share this controller, so it has to survive the first Dispose and go with
        // the second.
        SpyPlaneModelController controller = Session.PlaneModelController!;

        leaver.Dispose();
        Assert.Same(controller, Session.PlaneModelController);
        controller.LaunchSpyplane(stayer);
        Assert.Equal(1, controller.ActiveFlightCount);

        stayer.Dispose();
        Assert.Null(Session.PlaneModelController);
        // Single also shows that the two abilities drew on one pool, and the count that it was
        // cleared once.
        Assert.Equal(1, _assets.Pools.Single().Cleared);
    }

    [Fact]
    public void A_dedicated_server_keeps_time_but_builds_no_controller_or_pools()
    {
        var entity = new FakeEntity { Owner = new SceneObject("Owner").AddComponent<FakeOwner>() };
        var ability = new SpyplaneAbility(AbilityRows.Model("spyplane", 1, 10f, 3f, 8f, id: 1), entity, new AssetHost(true, false, false, "", _assets));
        entity.Ability = ability;
        ability.Charges = 1;

        ability.RequestFireTriggerByClient(AbilityTrigger.Activate);
        // 3.1 s pass the activation delay of 3 s, and the 8 s after them bring the total to 11.1
        // s, past delay and duration together. The single charge is spent, so the ability ends
        // Inactive.
        RunSeconds(3.1);
        Assert.Equal(AbilityState.Postactivation, ability.State);
        RunSeconds(8.0);

        Assert.Equal(AbilityState.Inactive, ability.State);
        Assert.Null(Session.PlaneModelController);
        Assert.Empty(_assets.Pools);
        // No spawn points were reported, so an attempted launch would have logged that there are
        // no flight paths.
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_client_flies_on_activation_and_reveals_after_the_server_s_post_activation()
    {
        Session.ReportSpawnPoint(Team.Team1, Team1Spawn);
        Session.ReportSpawnPoint(Team.Team2, Team2Spawn);
        var (ability, _) = Client(Team.Team1);
        var executed = new List<SpyplaneAbility>();
        // The event is static and outlives this test, so the handler is taken off again at the
        // end. Removing executed.Add works because delegates with the same target and method are
        // equal.
        SpyplaneAbility.AbilityExecuted += executed.Add;

        ((IAbilityNetworkEntityHandler)ability).FireTriggerFromServer(AbilityState.Idle, AbilityTrigger.Activate);
        Assert.Equal(1, Session.PlaneModelController!.ActiveFlightCount);
        // Entering Active launches the plane model, but the reveal waits for the server's
        // Postactivate. The client does not time it by itself.
        Assert.Empty(executed);
        ((IAbilityNetworkEntityHandler)ability).FireTriggerFromServer(AbilityState.Active, AbilityTrigger.Postactivate);

        Assert.Equal([ability], executed);
        SpyplaneAbility.AbilityExecuted -= executed.Add;
    }
}
