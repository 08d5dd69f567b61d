using System.Numerics;
using Enums;
using Ostrelan.Game.Tests.Match;
using Ostrelan.Game.Tests.Net;
using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Game.Character;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>
/// Spotting decided by the dedicated server and told over loopback: to the spotted player's own client by its
/// call, and to the other clients in the soldier's state. Soldiers stand where each case puts them on the movement
/// range; yaw 0 faces +z, 90 faces +x.
/// </summary>
public sealed class SpottingLoopbackTests : GameTest
{
    // An open corner of the range: nothing stands between these points.
    private static readonly Vector3 Open = new(70f, 0f, -100f);

    private SpottingField? _field;

    private SpottingField Field(params (string Player, int Team, Vector3 At, float Yaw)[] soldiers) =>
        _field = new SpottingField(soldiers);

    private SpottingField Field(Action<Dictionary<string, float>> parameters, params (string Player, int Team, Vector3 At, float Yaw)[] soldiers) =>
        _field = new SpottingField(soldiers, parameters);

    public override void Dispose()
    {
        _field?.Dispose();
        base.Dispose();
    }

    [Fact]
    public void An_enemy_seen_for_a_second_is_spotted_everywhere_and_three_seconds_out_of_sight_unspots_it()
    {
        // Alice looks along +z; Bob stands 25 m to her right, looking away.
        SpottingField field = Field(("alice", 1, Open, 0f), ("bob", 2, Open + new Vector3(25f, 0f, 0f), 90f));
        PlayerSpotting bob = field.OnServer("bob");

        // A glance shorter than a second spots nobody, anywhere.
        field.Turn("alice", 90f);
        field.RunUntil(() => field.ServerYaw("alice") > 89f);
        field.Run(0.8);
        field.Turn("alice", 0f);
        field.Run(2);
        Assert.False(bob.IsSpotted);
        Assert.Empty(field.Told);
        Assert.All(field.Copies("bob"), c => Assert.False(c.PlayerSpotting!.IsSpotted));

        field.Turn("alice", 90f);
        field.RunUntil(() => field.ServerYaw("alice") > 89f);
        float seen = field.Seconds(() => bob.IsSpotted, 3);
        Assert.InRange(seen, 0.96f, 1.1f);
        // Bob's client hears it by the call, Alice's client reads it from Bob's state.
        field.RunUntil(() => field.Told.Count == 1 && field.Copies("bob").All(c => c.PlayerSpotting!.IsSpotted), 50);
        Assert.Equal(("bob", true), field.Told[0]);
        Assert.True(field.Told.All(t => t.Player == "bob"));

        field.Turn("alice", 0f);
        field.RunUntil(() => field.ServerYaw("alice") < 1f);
        float hidden = field.Seconds(() => !bob.IsSpotted, 5);
        Assert.InRange(hidden, 2.96f, 3.1f);
        field.RunUntil(() => field.Told.Count == 2 && field.Copies("bob").All(c => !c.PlayerSpotting!.IsSpotted), 50);
        Assert.Equal(("bob", false), field.Told[1]);
        // Alice was never in Bob's view.
        Assert.All(field.Copies("alice"), c => Assert.False(c.PlayerSpotting!.IsSpotted));
    }

    public static TheoryData<string, Vector3, float, bool> Sightings => new()
    {
        // Alice at Open looking along +z; where Bob stands, facing away from her.
        { "25 m ahead", new Vector3(0f, 0f, 25f), 0f, true },
        { "30 m, 30 degrees off", new Vector3(30f * MathF.Sin(30f * Rotations.Deg2Rad), 0f, 30f * MathF.Cos(30f * Rotations.Deg2Rad)), 30f, true },
        { "30 m, 45 degrees off", new Vector3(30f * MathF.Sin(45f * Rotations.Deg2Rad), 0f, 30f * MathF.Cos(45f * Rotations.Deg2Rad)), 45f, false },
        { "7 m behind her", new Vector3(0f, 0f, -7f), 180f, true },
        { "9 m behind her", new Vector3(0f, 0f, -9f), 180f, false },
    };

    [Theory]
    [MemberData(nameof(Sightings))]
    public void Only_an_enemy_within_eight_metres_or_inside_the_view_cone_is_spotted(string where, Vector3 offset, float bobYaw, bool spotted)
    {
        SpottingField field = Field(("alice", 1, Open, 0f), ("bob", 2, Open + offset, bobYaw));
        field.Run(2);
        Assert.True(spotted == field.OnServer("bob").IsSpotted, where);
        Assert.All(field.Copies("bob"), c => Assert.Equal(spotted, c.PlayerSpotting!.IsSpotted));
    }

    [Theory]
    [InlineData(30f, 10f, 19f, true)]   // within the range less the cover
    [InlineData(30f, 10f, 21f, false)]  // beyond it
    [InlineData(30f, 40f, 12f, false)]  // cover beyond the spotter's reach: unspottable past 8 m
    [InlineData(30f, 40f, 7f, true)]    // but not within 8 m
    public void The_spotter_s_range_is_its_spotting_distance_less_the_enemy_s_cover(float spotting, float cover, float distance, bool spotted)
    {
        SpottingField field = Field(p =>
        {
            p["spotting_distance"] = spotting;
            p["cover_distance"] = cover;
        }, ("alice", 1, Open, 0f), ("bob", 2, Open + new Vector3(0f, 0f, distance), 0f));
        field.Run(2);
        Assert.Equal(spotted, field.OnServer("bob").IsSpotted);
    }

    // The range's wall stands across x -10..10 at z = -10, 3 m high; Alice looks along +z.
    [Theory]
    [InlineData(-30f, 0f, -2f, false)]  // 28 m, the wall in the way
    [InlineData(-30f, 15f, -2f, true)]  // as far, past the wall's end
    [InlineData(-14f, 0f, -7f, true)]   // 7 m, through the wall
    public void A_wall_hides_an_enemy_in_the_view_cone_but_not_one_within_eight_metres(float aliceZ, float bobX, float bobZ, bool spotted)
    {
        SpottingField field = Field(("alice", 1, new Vector3(0f, 0f, aliceZ), 0f), ("bob", 2, new Vector3(bobX, 0f, bobZ), 0f));
        field.Run(2);
        Assert.Equal(spotted, field.OnServer("bob").IsSpotted);
    }

    // A line once hidden is next tried against the wall that hid it; a wall that no longer stands across it (moved
    // or gone) must not hide the enemy, whether he stands far behind it or right at it.
    [Theory]
    [InlineData(-2f, false)]
    [InlineData(-2f, true)]
    [InlineData(-9.3f, false)]
    public void An_enemy_hidden_by_a_wall_is_spotted_once_the_wall_no_longer_stands_between(float bobZ, bool removed)
    {
        _field = new SpottingField([("alice", 1, new Vector3(0f, 0f, -30f), 0f), ("bob", 2, new Vector3(0f, 0f, bobZ), 0f)], hitZones: true);
        _field.Run(2);
        PlayerSpotting bob = _field.OnServer("bob");
        Assert.False(bob.IsSpotted);

        SceneObject wall = SceneObject.Find("Wall")!;
        if (removed)
            wall.SetActive(false);
        else
            wall.Transform.Position += new Vector3(40f, 0f, 0f);
        _field.Run(2);
        Assert.True(bob.IsSpotted);
    }

    // Real soldiers' hit capsules stand on a sight layer and hold their own body points: the line to a point
    // meets the enemy's own body first, which shows the enemy rather than hiding it; a body between hides nothing.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_enemy_is_seen_though_its_body_points_lie_inside_its_own_hit_zones(bool teammateBetween)
    {
        var soldiers = new List<(string, int, Vector3, float)> { ("alice", 1, Open, 0f), ("bob", 2, Open + new Vector3(0f, 0f, 25f), 0f) };
        if (teammateBetween)
            soldiers.Add(("carol", 1, Open + new Vector3(0f, 0f, 10f), 180f));
        _field = new SpottingField(soldiers, hitZones: true);
        _field.Run(2);
        Assert.True(_field.OnServer("bob").IsSpotted);
    }

    [Fact]
    public void The_first_spotter_of_a_sighting_is_credited_whoever_comes_first_in_the_loop()
    {
        // Carol comes before Alice in the loop; Alice sees Bob half a second before Carol does.
        SpottingField field = Field(("carol", 1, Open + new Vector3(25f, 0f, 30f), 0f), ("alice", 1, Open, 0f),
            ("bob", 2, Open + new Vector3(25f, 0f, 0f), 90f));
        PlayerSpotting bob = field.OnServer("bob");
        field.Turn("alice", 90f);
        field.Run(0.5);
        field.Turn("carol", 180f);
        field.RunUntil(() => bob.IsSpottedBy(field.ServerSoldier("carol")), 50);
        Assert.False(bob.IsSpotted);
        field.RunUntil(() => bob.IsSpotted, 100);

        Assert.Equal(1, field.ServerSoldier("alice").PlayerStats!.BattleStats.Spots);
        Assert.Equal(0, field.ServerSoldier("carol").PlayerStats!.BattleStats.Spots);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spotter_that_dies_stops_seeing_and_its_enemy_is_unspotted_three_seconds_later(bool bot)
    {
        // Bob looks at Alice, or else looks away while a bot of his team stands 5 m from her; she looks away.
        SpottingField field = Field(("alice", 1, Open, 180f), ("bob", 2, Open + new Vector3(0f, 0f, 25f), bot ? 0f : 180f));
        CharacterBehaviour spotter = bot ? field.SpawnBot(Team.Team2, Open + new Vector3(0f, 0f, 5f)) : field.ServerSoldier("bob");
        PlayerSpotting alice = field.OnServer("alice");
        field.RunUntil(() => alice.IsSpotted, 200);
        Assert.True(alice.IsSpottedBy(spotter));

        spotter.TakeSelfDamage(500, Vector3.Zero, Vector3.Zero, BodyPartType.Other, DamageType.Falling);
        field.RunUntil(() => spotter.IsDead, 50);
        Assert.False(alice.IsSpottedBy(spotter));
        float hidden = field.Seconds(() => !alice.IsSpotted, 5);
        Assert.InRange(hidden, 2.9f, 3.1f);
    }

    [Fact]
    public void A_spotted_bot_is_told_so_on_every_machine()
    {
        SpottingField field = Field(("alice", 1, Open, 0f), ("bob", 2, Open + new Vector3(30f, 0f, 0f), 90f));
        NPCBehaviour bot = field.SpawnBot(Team.Team2, Open + new Vector3(0f, 0f, 20f));
        var told = new List<NetworkManager?>();
        foreach (NetworkManager peer in field.Peers)
        {
            NPCBehaviour copy = LobbySession.Find<NPCBehaviour>(peer)!;
            ((PlayerSpotting)copy.PlayerSpotting!).OnSpotted += (_, e) => told.Add(e.Spotted ? copy.NetworkManager : null);
        }
        field.RunUntil(() => ((PlayerSpotting)bot.PlayerSpotting!).IsSpotted, 200);
        field.RunUntil(() => told.Count == 3, 50);

        Assert.Equal(field.Peers.ToHashSet(), told.ToHashSet());
    }

    [Fact]
    public void A_spotted_call_forged_by_a_client_changes_nothing_on_any_machine()
    {
        // Far apart and looking away from each other: nobody is spotted.
        SpottingField field = Field(("alice", 1, Open, 180f), ("bob", 2, Open + new Vector3(25f, 0f, 0f), 90f));
        field.Run(0.5);

        // Bob's modified client sends the server-only call, for his own soldier and for Alice's, past the usual check.
        NetworkManager bobClient = field.Clients["bob"];
        foreach (string target in new[] { "bob", "alice" })
        {
            PlayerBehaviour copy = SpottingField.Soldier(bobClient, target)!;
            int id = copy.GetRpcId(CharacterBehaviour.SpottedRpcName);
            using NetworkData data = NetworkDataPooler.Main.Get();
            data.Write(true);
            bobClient.RPC.SendRPC(copy, id, copy.GetChannel(id).ID, data, null);
        }
        field.Run(1);

        Assert.Empty(field.Told);
        foreach (string player in new[] { "alice", "bob" })
            Assert.All(field.Copies(player), c => Assert.False(c.PlayerSpotting!.IsSpotted, $"{player} on {c.NetworkManager}"));
        Assert.Equal(2, field.Session.ServerManager.CallRefusals.Total);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("only the server makes it"));
    }
}

/// <summary>
/// A dedicated server and one client per player on loopback, on the movement range, in one world on one manual
/// clock; every soldier's model has the body points the sight lines go to.
/// </summary>
internal sealed class SpottingField : IDisposable
{
    public SpottingField(IReadOnlyList<(string Player, int Team, Vector3 At, float Yaw)> soldiers, Action<Dictionary<string, float>>? parameters = null,
        Action? beforeSpawn = null, bool hitZones = false)
    {
        Session = new LobbySession();
        beforeSpawn?.Invoke();
        Session.Parameters.Values["speed"] = SoldierRange.Speed;
        Session.Parameters.Values["health"] = 100f;
        parameters?.Invoke(Session.Parameters.Values);
        GiveBodyPoints(Session.Assets.Model);
        if (hitZones)
            GiveHitZones(Session.Assets.Model);
        SoldierRange.BuildMap();
        Session.LoadMatch(soldiers.Select(s => (s.Player, "rifle", s.Team)).ToArray());
        foreach ((string player, _, _, _) in soldiers)
            Clients[player] = Session.Join(player);
        Session.RunUntil(() => Session.Network.LobbyPlayers.Values.All(p => p.Connection is not null), 2000);
        Session.Match.Loaded = true;
        foreach ((string player, _, Vector3 at, _) in soldiers)
            Session.Network.LobbyPlayers[player].CreatePlayer(at + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        MatchLifecycle.Loaded(Session.Match);
        Session.RunUntil(() => soldiers.All(s => Peers.All(m => Soldier(m, s.Player) is { IsReady: true })), 2000);
        foreach ((string player, _, _, float yaw) in soldiers)
        {
            // The breath's sway would move the aim the cases look along.
            Own(player).PlayerBreathing!.Dispose();
            Own(player).SetPitch(0f);
            Turn(player, yaw);
            PlayerSpotting own = (PlayerSpotting)Own(player).PlayerSpotting!;
            own.OnSpotted += (_, e) => Told.Add((player, e.Spotted));
        }
        Session.RunUntil(() => soldiers.All(s => MathF.Abs(Rotations.DeltaAngle(ServerYaw(s.Player), s.Yaw)) < 1f
            && MathF.Abs(ServerSoldier(s.Player).Pitch) < 1f
            && Peers.All(m => Soldier(m, s.Player)!.Transform.Position.Y < 0.1f)), 500);
    }

    public LobbySession Session { get; }

    public Dictionary<string, NetworkManager> Clients { get; } = new(StringComparer.Ordinal);

    /// <summary>Every spotted call a player's own client heard, in order.</summary>
    public List<(string Player, bool Spotted)> Told { get; } = new();

    public IEnumerable<NetworkManager> Peers => Clients.Values.Prepend(Session.ServerManager);

    public static PlayerBehaviour? Soldier(NetworkManager manager, string player) =>
        LobbySession.Find<PlayerBehaviour>(manager, p => p.PlayerId == player);

    public PlayerBehaviour Own(string player) => Soldier(Clients[player], player)!;

    public PlayerBehaviour ServerSoldier(string player) => Soldier(Session.ServerManager, player)!;

    public PlayerSpotting OnServer(string player) => (PlayerSpotting)ServerSoldier(player).PlayerSpotting!;

    /// <summary>The player's soldier on every peer.</summary>
    public IEnumerable<PlayerBehaviour> Copies(string player) => Peers.Select(m => Soldier(m, player)!);

    public float ServerYaw(string player) => ServerSoldier(player).CharacterController!.InputYaw;

    /// <summary>The owner turns its soldier; the server hears of it in the soldier's state.</summary>
    public void Turn(string player, float yaw) => Own(player).CharacterController!.ForceSetYaw(yaw);

    /// <summary>A bot the server spawns, as the offline host does, with the players' model.</summary>
    public NPCBehaviour SpawnBot(Team team, Vector3 at)
    {
        NPCBehaviour npc = Session.ServerManager.Instantiate(Session.Templates.Npc, at, Quaternion.Identity)!
            .GetComponent<NPCBehaviour>()!;
        npc.SetTeam(team);
        npc.SetRole(Role.Rifle);
        npc.Init();
        npc.TakeControl();
        Session.RunUntil(() => Peers.All(m => LobbySession.Find<NPCBehaviour>(m) is { IsReady: true }), 500);
        return npc;
    }

    public void Run(double seconds) => Session.Run(seconds);

    public void RunUntil(Func<bool> condition, int frames = 1000) => Session.RunUntil(condition, frames);

    /// <summary>Seconds of frames until the condition holds (checked after each frame).</summary>
    public float Seconds(Func<bool> condition, float atMost)
    {
        int frames = 0;
        while (!condition())
        {
            Assert.True(frames * Lockstep.Step < atMost, $"not within {atMost} s");
            Session.Frame();
            frames++;
        }
        return frames * Lockstep.Step;
    }

    /// <summary>Head, weapon, chest, hips and feet at a standing soldier's heights, and a renderer at the body's middle.</summary>
    private static void GiveBodyPoints(SceneObject model)
    {
        SceneObject body = SceneObject.CreateTemplate("Body");
        body.Transform.SetParent(model.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        body.AddComponent<MeshRenderer>();
        foreach ((string name, Vector3 at) in new[]
                 {
                     ("Head", new Vector3(0f, 1.6f, 0f)), ("Weapon", new Vector3(0.2f, 1.3f, 0.3f)), ("Chest", new Vector3(0f, 1.3f, 0f)),
                     ("Hips", new Vector3(0f, 0.9f, 0f)), ("LeftFoot", new Vector3(-0.15f, 0.1f, 0f)), ("RightFoot", new Vector3(0.15f, 0.1f, 0f)),
                 })
        {
            SceneObject point = SceneObject.CreateTemplate(name);
            point.Transform.SetParent(model.Transform, false);
            point.Transform.LocalPosition = at;
        }
    }

    /// <summary>Hit capsules around the body points on "BulletOnly", the layer bullets and sight meet, as a real soldier model has them.</summary>
    private static void GiveHitZones(SceneObject model)
    {
        LayerMask.SetLayerName(9, PlayerSpotting.BulletOnlyLayer);
        MatchLayers.Apply();
        foreach ((string name, BodyPartType part) in new[] { ("Head", BodyPartType.Head), ("Chest", BodyPartType.Body), ("Hips", BodyPartType.Body), ("LeftFoot", BodyPartType.Leg), ("RightFoot", BodyPartType.Leg) })
        {
            SceneObject point = model.Transform.Find(name)!.SceneObject;
            point.Layer = 9;
            CapsuleCollider capsule = point.AddComponent<CapsuleCollider>();
            (capsule.Radius, capsule.Height) = (0.2f, 0.5f);
            point.AddComponent<BodyPart>().PartType = part;
        }
    }

    public void Dispose() => Session.Dispose();
}
