/*
 * Spawns bots on a dedicated server and checks them there and, in one test, as the copy that a
 * joined client holds. The naming and model rules are static and tested without spawning anything.
 * SpawnBot gives a bot its identity on the server; the tests then run frames until the bot or its
 * copy is ready, since aiming and the client's model both depend on that. Server and client share
 * the process, so the tests tell the two bots apart by object identity.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Enums;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Match;

/// <summary>A bot's soldier on a dedicated server and its copy on a client: name, state, smoothing, model and aim.</summary>
public sealed class BotSoldierTests : GameTest
{
    private readonly LobbySession _session;

    // Built after the base has reset the engine world.
    public BotSoldierTests() => _session = new LobbySession();

    public override void Dispose()
    {
        _session.Dispose();
        base.Dispose();
    }

    /// <summary>A server-controlled bot, set up as the spawner sets one up.</summary>
    private NPCBehaviour SpawnBot(Vector3 position, Team team, Role role)
    {
        var bot = _session.ServerManager.Instantiate(_session.Templates.Npc, position, Quaternion.Identity)!.GetComponent<NPCBehaviour>()!;
        bot.SetTeam(team);
        bot.SetRole(role);
        bot.Init();
        bot.TakeControl();
        return bot;
    }

    [Fact]
    public void Display_names_are_a_listed_given_name_and_an_initial_from_A_to_Y()
    {
        // The fixed seed makes the draw repeatable. With 50 given names and 25 initials, 5000
        // draws give about 100 of each name and 200 of each initial, enough for every one to turn
        // up.
        var random = new Random(11);
        var names = Enumerable.Range(0, 5000).Select(_ => NPCBehaviour.RandomName(random)).ToList();
        var shape = new Regex(@"^(?<given>\w+) (?<initial>[A-Y])\.$");
        Assert.All(names, n => Assert.Matches(shape, n));
        Assert.Equal(50, NPCBehaviour.Names.Distinct().Count());
        // Equal sorted lists prove two things at once: no name comes from outside the list, and
        // none on the list is left undrawn.
        Assert.Equal(NPCBehaviour.Names.Order(), names.Select(n => shape.Match(n).Groups["given"].Value).Distinct().Order());
        Assert.Equal(25, names.Select(n => shape.Match(n).Groups["initial"].Value).Distinct().Count());
    }

    [Theory]
    [InlineData(Role.Rifle, NPCBehaviour.RiflemanBundleName, NPCBehaviour.RiflemanAssetName)]
    [InlineData(Role.Rezava, NPCBehaviour.RezavaBundleName, NPCBehaviour.RezavaAssetName)]
    [InlineData(Role.Scout, NPCBehaviour.ScoutBundleName, NPCBehaviour.ScoutAssetName)]
    [InlineData((Role)7, NPCBehaviour.RiflemanBundleName, NPCBehaviour.RiflemanAssetName)]
    public void Each_role_loads_its_fixed_model_and_an_unknown_one_the_riflemans(Role role, string bundle, string asset) =>
        Assert.Equal((bundle, asset), NPCBehaviour.ModelName(role));

    [Fact]
    public void A_client_copy_takes_the_bots_identity_from_its_state_and_closes_30_percent_of_the_gap_each_frame()
    {
        _session.LoadMatch(("alice", "rifle", 1));
        NetworkManager client = _session.Join("alice");
        var announced = new List<NPCBehaviour>();
        // Subscribed before the spawn so that no announcement is missed. The event is static, so
        // it reports both the server's bot and the client's copy to this one list.
        NPCBehaviour.OnCreateNPC += announced.Add;
        NPCBehaviour bot = SpawnBot(new Vector3(0f, 0f, 0f), Team.Team2, Role.Scout);
        _session.RunUntil(() => LobbySession.Find<NPCBehaviour>(client) is { IsReady: true });
        NPCBehaviour copy = LobbySession.Find<NPCBehaviour>(client)!;

        Assert.Equal((bot.Name, Team.Team2, Role.Scout, true), (copy.Name, copy.Team, copy.Role, copy.IsInit));
        Assert.Equal((1500, 10), (copy.RankXp, copy.Rank));
        Assert.Contains(NPCBehaviour.ModelName(Role.Scout), _session.Assets.Asked);
        Assert.True(copy.IsNPC && !copy.IsLocalPlayer && !copy.HasControl);

        // The server's bot moves; the copy follows by a fixed share of the remaining distance.
        var target = new Vector3(10f, 0f, 20f);
        bot.Transform.Position = target;
        // Waits for the target to arrive before measuring, because until then the copy is not yet
        // closing on it. The position is read after the wait, as the copy may already have moved
        // by then.
        _session.RunUntil(() => copy.ReceivedPosition == target);
        Vector3 before = copy.Transform.Position;
        _session.Frame();
        // At 30 percent a frame, a gap of 10 leaves 7 after one frame and 4.9 after two.
        Assert.Equal(Vector3.Lerp(before, target, NPCBehaviour.ClientLerpFactor), copy.Transform.Position);
        _session.Run(2);
        // The gap shrinks by the same factor each frame and is never closed in one step, hence a
        // tolerance. From about 22.4 m it takes some 29 frames to come under 0.001 m.
        Assert.True(Vector3.Distance(copy.Transform.Position, target) < 0.001f);

        // Announced once on each peer, whichever came first of its set-up and its model.
        _session.Run(1);
        Assert.Equal(1, announced.Count(b => ReferenceEquals(b, bot)));
        Assert.Equal(1, announced.Count(b => ReferenceEquals(b, copy)));
    }

    [Fact]
    public void Aiming_turns_the_bot_towards_the_point_and_pitches_within_its_stance_only_once_it_is_ready()
    {
        NPCBehaviour bot = SpawnBot(new Vector3(0f, 0f, 0f), Team.Team1, Role.Rifle);
        // Asked before the bot is ready, so the pitch must stay at 0; the same upward aim takes
        // effect further down.
        bot.AimTo(new Vector3(0f, 50f, 0f));
        Assert.Equal(0f, bot.Pitch);

        _session.RunUntil(() => bot.IsReady);
        Assert.Equal(-90f, NPCBehaviour.AimPitch(Vector3.UnitY), 3);
        bot.AimTo(bot.Transform.Position + new Vector3(0f, 50f, 0f));
        // Straight up would be -90°, negative being upwards, but the bot stops at the limit for a
        // standing soldier.
        Assert.Equal(-CharacterBehaviour.MaxPitch(Stance.Stand), bot.Pitch);

        bot.AimTo(bot.Transform.Position + new Vector3(10f, 0f, 0f));
        // AimTo sets the yaw as input, and a frame is run for the transform to turn to it. A point
        // along +x lies at 90° from the forward axis +z.
        _session.Frame();
        Assert.Equal(90f, bot.CharacterController!.InputYaw, 2);
        Assert.Equal(90f, Ostrelan.Platform.Rotations.ToEuler(bot.Transform.Rotation).Y, 1);
    }
}
