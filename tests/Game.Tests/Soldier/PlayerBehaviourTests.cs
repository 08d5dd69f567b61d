/*
 * Plays a dedicated server and two clients, Alice and Bob, inside one process and checks what each
 * peer's copy of a soldier ends up with. The constructor brings every test to the same start:
 * ground built, both players joined, level loaded, all copies ready and settled. A test then picks
 * a copy by peer and player through Soldier or OnServer, changes it, advances the session with
 * Run, RunUntil or Frame, and compares the other copies. Nothing crosses between peers until the
 * session is advanced, except where a test hands the server a message directly. The static events
 * of PlayerBehaviour are shared by all three peers, so their handlers hear soldiers of each.
 */
using System.Numerics;
using Enums;
using Ostrelan.Game.Tests.Match;
using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Types;
using VeskCo.Game.Character;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>Two players' soldiers on a dedicated server and both players' clients.</summary>
public sealed class PlayerBehaviourTests : GameTest
{
    /// <summary>
    /// A layer index, not a mask: the ground object takes it as it is, while the collision mask
    /// needs it shifted, 1 &lt;&lt; 8 = 256.
    /// </summary>
    private const int GroundLayer = 8;

    private readonly LobbySession _session;
    private readonly NetworkManager _alice;
    private readonly NetworkManager _bob;

    /// <summary>
    /// The order matters: the ground and the collision mask exist before the level loads, and both
    /// players are connected before LoadLevel, so the soldiers spawn over something they can stand
    /// on.
    /// </summary>
    public PlayerBehaviourTests()
    {
        _session = new LobbySession();
        // The level's ground: its top two metres below the spawn points.
        var ground = new SceneObject("Ground") { Layer = GroundLayer };
        // Two metres high and centred on y = -3, the box reaches from -4 to -2, so its top is the
        // -2 that the landing test expects.
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 2f, 1000f);
        ground.Transform.Position = new Vector3(0f, -3f, 0f);
        new SceneObject("References").AddComponent<ReferencesScript>().LevelCollisionMask = 1 << GroundLayer;
        _session.LoadMatch(("alice", "rifle", 1), ("bob", "rifle", 2));
        _alice = _session.Join("alice");
        _bob = _session.Join("bob");
        _session.RunUntil(() => _session.Network.LobbyPlayers.Values.All(p => p.Connection is not null));
        _session.LoadLevel();
        // The property pattern is false for null as well, so a soldier that has not spawned yet
        // keeps the wait going instead of throwing.
        _session.RunUntil(() => Soldier(_alice, "alice") is { IsReady: true } && Soldier(_bob, "bob") is { IsReady: true }
            && Soldier(_alice, "bob") is { IsReady: true } && Soldier(_bob, "alice") is { IsReady: true });
        // Every copy has followed its owner down to the ground before a test begins.
        _session.RunUntil(() => Settled("alice", _alice) && Settled("bob", _bob), 500);
    }

    /// <summary>
    /// Measures all three peers' copies against the owner's own position. The owner's own copy is
    /// among them and trivially passes at distance zero.
    /// </summary>
    private bool Settled(string player, NetworkManager owner)
    {
        // The state carries positions in steps of 5 cm: a copy comes within half a step of its owner.
        Vector3 at = Soldier(owner, player)!.Transform.Position;
        // With 5 cm steps the limit is 0.025 + 0.001 = 0.026 m, the last millimetre being room for
        // float rounding.
        return new[] { _session.ServerManager, _alice, _bob }
            .All(m => Vector3.Distance(Soldier(m, player)!.Transform.Position, at) <= CharacterBehaviour.StatePositionStep / 2f + 0.001f);
    }

    public override void Dispose()
    {
        _session.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Each peer holds its own object for the same player, so both the manager and the player id
    /// are needed to name a copy. The result is null while that peer has no such soldier, hence the
    /// null checks in the waits and the ! elsewhere.
    /// </summary>
    private static PlayerBehaviour? Soldier(NetworkManager manager, string player) =>
        LobbySession.Find<PlayerBehaviour>(manager, p => p.PlayerId == player);

    private PlayerBehaviour OnServer(string player) => Soldier(_session.ServerManager, player)!;

    /// <summary>
    /// Checks the component list as a sequence, so a component that is added, dropped or moved
    /// fails here. The server's copy is checked for what it must lack.
    /// </summary>
    [Fact]
    public void A_soldier_is_built_through_the_container_with_its_components_and_calls_in_order()
    {
        PlayerBehaviour own = Soldier(_alice, "alice")!;

        Assert.Equal(
            [typeof(PlayerLife), typeof(PlayerWeapon), typeof(PlayerBreathing), typeof(PlayerTerrain), typeof(PlayerStress),
             typeof(PlayerStats), typeof(PlayerSpotting), typeof(LegacyPlayerAnimation), typeof(PlayerVisibility),
             typeof(LegacyCharacterController)],
            own.Components.Select(c => c.GetType()));
        Assert.Same(own, own.PlayerWeapon!.Controller);
        // The dedicated server shows no aim, so it breathes for nobody.
        Assert.DoesNotContain(OnServer("alice").Components, c => c is PlayerBreathing);
        // Nor does it draw anybody.
        Assert.Null(OnServer("alice").PlayerVisibility);

        // The position in this array is the expected id: TakeDamage is 0 and SetPing is 8. Adding
        // or moving a call in the soldier means changing this list at the same place.
        string[] calls =
        [
            CharacterBehaviour.TakeDamageRpcName, CharacterBehaviour.UpdateLifeRpcName, CharacterBehaviour.FireWeaponRpcName,
            CharacterBehaviour.SpottedRpcName, CharacterBehaviour.ReloadWeaponRpcName, CharacterBehaviour.SyncStatsRpcName,
            CharacterBehaviour.InflictStressRpcName, PlayerBehaviour.SyncPositionRpcName, PlayerBehaviour.SetPingRpcName,
        ];
        // A call travels as its number, so the owner's, the server's and the other client's copies
        // must number the calls alike, or one peer would run a different call than the sender
        // meant.
        foreach (PlayerBehaviour copy in new[] { own, OnServer("alice"), Soldier(_bob, "alice")! })
            Assert.Equal(Enumerable.Range(0, calls.Length), calls.Select(copy.GetRpcId));

        Assert.Contains(("us2010rifleman", "2010 US Rifleman"), _session.Assets.Asked);
        Assert.Same(own.Transform, own.PlayerModel!.Transform.Parent);
        Assert.Same(own.PlayerModel, ((LegacyPlayerAnimation)own.PlayerAnimation!).Model);
    }

    [Fact]
    public void Hiding_a_copy_turns_off_every_renderer_of_its_model_and_showing_turns_them_back_on()
    {
        PlayerBehaviour copy = Soldier(_bob, "alice")!;
        var body = new SceneObject("body");
        body.Transform.SetParent(copy.PlayerModel!.Transform, false);
        var part = new SceneObject("helmet");
        part.Transform.SetParent(body.Transform, false);
        // The helmet's object is inactive, so its renderer is only reached if the search under the
        // model includes inactive children.
        part.SetActive(false);
        Renderer[] renderers = [body.AddComponent<MeshRenderer>(), part.AddComponent<MeshRenderer>()];
        copy.SetVisible(false);
        Assert.All(renderers, r => Assert.False(r.Enabled));
        copy.SetVisible(true);
        Assert.All(renderers, r => Assert.True(r.Enabled));
    }

    [Fact]
    public void Effectors_are_registered_in_order_with_the_unit_s_speeds()
    {
        var own = (LegacyCharacterController)Soldier(_alice, "alice")!.CharacterController!;
        var onServer = (LegacyCharacterController)OnServer("alice").CharacterController!;

        // The order is part of the check and is used again below, where index 0 is taken as the
        // scoped effector and index 3 as the material one.
        Type[] velocity = [typeof(ScopedVelocityEffector), typeof(StressVelocityEffector), typeof(StanceVelocityEffector),
            typeof(MaterialVelocityEffector), typeof(WalkingVelocityEffector)];
        Assert.Equal(velocity, own.VelocityEffectors.Select(e => e.GetType()));
        Assert.Equal(velocity, onServer.VelocityEffectors.Select(e => e.GetType()));
        Assert.Equal([typeof(PlayerBreathing), typeof(PlayerWeapon), typeof(LocalSoldierAim)], own.YawEffectors.Select(e => e.GetType()));
        Assert.Empty(onServer.YawEffectors);

        IReadOnlyDictionary<MaterialType, float> speeds = Soldier(_alice, "alice")!.MaterialSpeeds();
        // The table has an entry for Count too, which is why the line below can look it up; mud is
        // the only one of the three sampled that slows the soldier.
        Assert.Equal(12, speeds.Count);
        Assert.Equal((0.4f, 1f, 1f), (speeds[MaterialType.Mud], speeds[MaterialType.Dirt], speeds[MaterialType.Count]));

        PlayerBehaviour soldier = Soldier(_alice, "alice")!;
        var material = (MaterialVelocityEffector)own.VelocityEffectors[3];
        // The surface and the factor multiply: mud's 0.4 times 0.5 gives the 0.2 expected below.
        soldier.SetMaterialSpeed(MaterialType.Mud);
        soldier.SetMaterialSpeedFactor(0.5f);
        Assert.Equal(0.2f, material.SpeedFactor, 0.0001f);
        soldier.SetScoped(true);
        Assert.Equal(0.5f, own.VelocityEffectors[0].SpeedFactor);
    }

    [Fact]
    public void Aiming_up_through_the_controls_tilts_the_soldiers_view_up()
    {
        PlayerBehaviour own = Soldier(_alice, "alice")!;
        // Breathing moves the pitch by itself, so it is removed before the pitch is zeroed;
        // otherwise the result would not come from AddPitch alone.
        own.PlayerBreathing!.Dispose();
        own.SetPitch(0f);
        using var aim = new LocalSoldierAim(own);

        aim.AddPitch(10f);

        // The view's rotation is the pitch about x: looking up is a forward with a rising y.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(own.Pitch, 0f, 0f));
        // A full 10 degree tilt gives a rise of sin 10° ≈ 0.17, so 0.15 asks for nearly the whole
        // turn and for the upward direction, whatever sign the pitch itself carries.
        Assert.True(forward.Y > 0.15f, $"pitch {own.Pitch} looks at {forward}");
    }

    /// <summary>
    /// Splits the state by who decides it: stance, pitch, scope, movement and yaw come from the
    /// owner, stress and the magazine from the server. The two sides are given different values so
    /// that the copies show whose was taken.
    /// </summary>
    [Fact]
    public void The_owner_s_controls_reach_the_server_and_the_other_client()
    {
        PlayerBehaviour own = Soldier(_alice, "alice")!;
        // The owner's breath would sway the pitch under the test.
        own.PlayerBreathing!.Dispose();
        own.SetStance(Stance.Crouch);
        own.SetPitch(20f);
        own.SetScoped(true);
        own.SetMovement(Movement.Walking);
        own.CharacterController!.ForceSetYaw(90f);
        // Stress and the magazine are the server's: the owner's word on them is not taken.
        OnServer("alice").PlayerStress!.Stress = 40f;
        // 17 on the server against 3 on the owner: a 3 on any checked copy would mean the owner's
        // count had been accepted.
        OnServer("alice").PlayerWeapon!.CurrentWeapon!.Magazine = 17;
        own.PlayerStress!.Stress = 0f;
        own.PlayerWeapon!.CurrentWeapon!.Magazine = 3;

        // The two conditions cover both directions of travel: the magazine comes from the server,
        // while the scope starts at Alice and reaches Bob through her state.
        _session.RunUntil(() => Soldier(_bob, "alice")!.PlayerWeapon!.CurrentWeapon!.Magazine == 17
            && Soldier(_bob, "alice")!.IsScoped, 100);
        // Gives the remaining values time to arrive, and gives a wrongly accepted stress or
        // magazine time to show.
        _session.Run(0.2);

        foreach (PlayerBehaviour copy in new[] { OnServer("alice"), Soldier(_bob, "alice")! })
        {
            Assert.Equal((Stance.Crouch, true, Movement.Walking), (copy.Stance, copy.IsScoped, copy.GetMovement()));
            Assert.Equal(20f, copy.Pitch, 0.01f);
            Assert.Equal(90f, copy.CharacterController!.InputYaw, 0.01f);
            Assert.Equal(17, copy.PlayerWeapon!.CurrentWeapon!.Magazine);
            Assert.InRange(copy.PlayerWeapon.Radius, 0f, copy.PlayerWeapon.MaxPossibleRadius);
        }
        // Stress drains on every copy alike; the server's value is what the other client sees.
        Assert.InRange(OnServer("alice").PlayerStress!.Stress, 30f, 40f);
        // Bob's value is a little behind the server's while stress drains, so the two are compared
        // within 2 rather than exactly.
        Assert.Equal(OnServer("alice").PlayerStress!.Stress, Soldier(_bob, "alice")!.PlayerStress!.Stress, 2f);
    }

    [Fact]
    public void Life_is_the_server_s_and_an_owner_cannot_raise_its_own()
    {
        // Lowered on the server first and awaited at Bob's, so the owner's 100 below is an attempt
        // to raise a life that is already known to be 60.
        OnServer("alice").PlayerLife!.Life = 60;
        _session.RunUntil(() => Soldier(_bob, "alice")!.Life == 60, 100);
        Soldier(_alice, "alice")!.PlayerLife!.Life = 100;
        // Long enough for the owner's state to go out with its 100; without this run the checks
        // below would pass before anything had been sent.
        _session.Run(0.3);

        Assert.Equal(60, OnServer("alice").Life);
        Assert.Equal(60, Soldier(_bob, "alice")!.Life);
    }

    [Fact]
    public void Damage_is_decided_on_the_server_and_reaches_every_copy_beyond_the_old_field_width()
    {
        PlayerBehaviour victim = OnServer("alice");
        PlayerBehaviour shooter = OnServer("bob");

        // The hit is recorded with the raw 300 intact but a Damage of 100, as checked below on
        // each copy.
        victim.TakeDamage(shooter.EntityId, 300, new Vector3(1, 2, 3), new Vector3(4, 1.5f, 9), BodyPartType.Head, DamageType.Bullet);
        // This second hit lands on a soldier already killed by the first. It must leave LastDamage
        // alone, so the copies still report the head shot and not a body hit of 50.
        victim.TakeDamage(shooter.EntityId, 50, Vector3.Zero, Vector3.Zero, BodyPartType.Body, DamageType.Bullet);
        _session.RunUntil(() => Soldier(_alice, "alice")!.IsDead && Soldier(_bob, "alice")!.IsDead, 100);
        _session.Run(0.2);

        foreach (PlayerBehaviour copy in new[] { victim, Soldier(_alice, "alice")!, Soldier(_bob, "alice")! })
        {
            var life = (PlayerLife)copy.PlayerLife!;
            Assert.True(copy.IsDead);
            DamageData hit = life.LastDamage!;
            Assert.Equal((100, 300, BodyPartType.Head, DamageType.Bullet), (hit.Damage, hit.RawDamage, hit.BodyPart, hit.Type));
            // From is the shooter's copy on the same peer as the victim, a different object on
            // each, so the shooter is compared by player id while To can be compared by reference.
            Assert.Equal(shooter.PlayerId, ((PlayerBehaviour)hit.From!).PlayerId);
            Assert.Same(copy, hit.To);
        }
    }

    /// <summary>
    /// Tries the same server-only call in two ways: through the client's own RPC method, which must
    /// refuse and log an error, and as a finished message given to the server, which must reject it
    /// with a warning.
    /// </summary>
    [Fact]
    public void Calls_only_the_server_makes_are_neither_sent_by_clients_nor_taken_from_them()
    {
        PlayerBehaviour own = Soldier(_alice, "alice")!;
        int shooter = OnServer("bob").EntityId;
        using (NetworkData parameters = DamageParameters(shooter))
            own.RPC(CharacterBehaviour.TakeDamageRpcName, parameters);
        Assert.Contains(Errors, e => e.Contains("only the server makes this call"));

        // A modified client sends the call anyway.
        NetworkConnection connection = _session.ConnectionOf(_alice);
        // Writes the message by hand, past the client's own check. The fields and their ranges
        // must match what the server reads, in this order: message id, flag, entity id, call id,
        // then the parameters.
        using (NetworkData message = NetworkDataPooler.Main.Get())
        {
            _session.ServerManager.WriteMessageId(message, NetworkManager.ReliableRpcId);
            message.Write(true);
            NetworkInt.Write(message, own.EntityId, 0, _session.ServerManager.MaxEntities - 1);
            NetworkInt.Write(message, own.GetRpcId(CharacterBehaviour.TakeDamageRpcName), 0, _session.ServerManager.MaxRPCs - 1);
            using NetworkData parameters = DamageParameters(shooter);
            message.Write(parameters, 0);
            // Writing and reading share one buffer, so reading is set back to the start before the
            // server handles it.
            message.ReadPointer = 0;
            _session.ServerManager.HandleMessage(connection, message);
        }
        // Lets a wrongly accepted hit spread, since the check below looks at Bob's copy as well as
        // the server's.
        _session.Run(0.3);

        Assert.False(OnServer("alice").IsDead);
        Assert.Null(((PlayerLife)Soldier(_bob, "alice")!.PlayerLife!).LastDamage);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("only the server makes it"));
    }

    /// <summary>
    /// Packs the parameters of a damage call in reading order: the shooter's id, two amounts of
    /// 500, two points at the origin, a zero in the life range and two small codes. Each range sets
    /// the width of its field, so a changed range shifts everything after it. The caller disposes
    /// the pooled buffer.
    /// </summary>
    private static NetworkData DamageParameters(int shooter)
    {
        NetworkData data = NetworkDataPooler.Main.Get();
        data.Write(shooter, 0, 511);
        data.Write(500, 0, CharacterBehaviour.DamageMax);
        data.Write(500, 0, CharacterBehaviour.DamageMax);
        data.Write(Vector3.Zero, -500f, 500f, 0.01f);
        data.Write(Vector3.Zero, -500f, 500f, 0.01f);
        data.Write(0, 0, CharacterBehaviour.LifeMax);
        data.Write(0, 0, 7);
        data.Write(1, 0, 7);
        return data;
    }

    /// <summary>
    /// Builds one state message by hand with good and bad fields mixed. Every field must be written
    /// even when its value is bad, because the reader finds each one only by its place after the
    /// previous ones.
    /// </summary>
    [Fact]
    public void Out_of_range_values_in_an_owner_s_state_are_dropped_and_the_rest_applied()
    {
        PlayerBehaviour copy = OnServer("alice");
        Vector3 before = copy.Transform.Position;
        // Remembered because the bad stress must leave the old value in place, not reset it to
        // zero.
        float stressBefore = copy.PlayerStress!.Stress;
        NetworkManager server = _session.ServerManager;
        using NetworkData message = NetworkDataPooler.Main.Get();
        server.WriteMessageId(message, NetworkManager.EntityStateId);
        NetworkInt.Write(message, copy.EntityId, 0, server.MaxEntities - 1);
        message.Write(new Vector3(900f, 0f, 0f), -500f, 500f, 0.05f); // beyond the world
        message.Write(copy.LobbyPlayerId, 0, server.MaxEntities - 1);
        message.Write(-3, 0, 1000); // stress with its sign bit set
        message.Write(500, 0, 1000);
        message.Write(false); // no weapon
        message.Write(3, 0, 3); // no such stance
        // This yaw and the pitch after it are valid and follow three bad values, so their arrival
        // shows that the reader stayed in step.
        message.Write(123f, 0f, 360f, 0.01f);
        message.Write(10f, -45f, 45f, 0.01f);
        message.Write(0f, -5f, 5f, 0.1f);
        message.Write(0f, -5f, 5f, 0.1f);
        message.WriteByte(3, 2); // no such movement
        message.Write(false);
        message.Write(true);
        message.Write(12, 0, 10); // no such material
        message.Write(2, 0, 10);
        message.Write(float.NaN);
        message.Write(false);
        message.ReadPointer = 0;

        // The counter is a running total, so only the difference across this one message is
        // compared.
        long refusedBefore = server.CallRefusals.Total;
        // The message is handled at once and no frame runs, so the values below are the direct
        // result of reading it, with no movement or draining in between.
        server.HandleMessage(_session.ConnectionOf(_alice), message);

        Assert.Equal(before, copy.LerpPosition);
        Assert.Equal(stressBefore, copy.PlayerStress.Stress);
        Assert.Equal(Stance.Stand, copy.Stance);
        Assert.Equal(Movement.Idle, copy.GetMovement());
        Assert.Equal(123f, copy.CharacterController!.InputYaw, 0.01f);
        Assert.Equal(10f, copy.Pitch, 0.01f);
        // The server keeps the surface it sampled itself, even the valid part of the owner's report.
        Assert.Equal(MaterialType.Dirt, copy.MaterialSpeedType);
        Assert.Equal(1f, copy.MaterialSpeedFactor);
        // One refusal for each bad value: the position, the stress of -3, stance 3, movement 3,
        // material 12 and the NaN factor make six.
        Assert.Equal(6, server.CallRefusals.Total - refusedBefore);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("dropped"));
    }

    [Fact]
    public void The_owner_s_moves_reach_the_server_which_corrects_a_jump_while_other_copies_interpolate()
    {
        PlayerBehaviour own = Soldier(_alice, "alice")!;
        PlayerBehaviour onServer = OnServer("alice");
        PlayerBehaviour onBob = Soldier(_bob, "alice")!;
        Vector3 start = own.Transform.Position;

        // The owner walks two metres at the soldier's speed of one metre a second; the copies glide after it.
        for (int step = 1; step <= 100; step++)
        {
            // A hundred frames of 0.02 m make the two metres. Placing the soldier from the start
            // each time keeps rounding from adding up.
            own.Transform.Position = start + new Vector3(0.02f * step, 0f, 0f);
            _session.Frame();
        }
        // Bob's copy must be on its way but not ahead of the owner, hence at least half a metre
        // and at most the full two.
        Assert.InRange(onBob.Transform.Position.X - start.X, 0.5f, 2f);
        // LerpPosition is the target a copy glides towards, so it arrives first; only then is
        // there a point in waiting for the transforms to catch up.
        _session.RunUntil(() => MathF.Abs(onServer.LerpPosition.X - (start.X + 2f)) < 0.05f, 100);
        _session.RunUntil(() => MathF.Abs(onServer.Transform.Position.X - (start.X + 2f)) < 0.05f
            && MathF.Abs(onBob.Transform.Position.X - (start.X + 2f)) < 0.05f, 300);

        var corrections = new List<PlayerBehaviour>();
        var synced = new List<PlayerBehaviour>();
        PlayerBehaviour.OnSyncPosition += corrections.Add;
        PlayerBehaviour.PositionSynced += synced.Add;
        // Taken after the walk has settled, so it is the place the server should hold and send the
        // owner back to.
        Vector3 held = onServer.Transform.Position;
        own.Transform.Position = held + new Vector3(10f, 0f, 0f);
        // Waits for PositionSynced rather than OnSyncPosition, because the position and IsSyncing
        // are checked as they stand once the correction has ended.
        _session.RunUntil(() => synced.Count > 0, 200);

        // The server never followed the jump; the owner went back to where the server holds it.
        Assert.Equal(held, onServer.Transform.Position);
        Assert.Contains(own, corrections);
        Assert.InRange(Vector3.Distance(own.Transform.Position, held), 0f, 0.2f);
        Assert.False(own.IsSyncing);
    }

    [Fact]
    public void The_shooter_s_shots_and_reloads_reach_every_copy()
    {
        PlayerBehaviour own = Soldier(_alice, "alice")!;
        PlayerBehaviour[] copies = [own, OnServer("alice"), Soldier(_bob, "alice")!];
        // The counts are kept per copy object, so a shot played by one peer cannot be taken for
        // another's.
        var spawned = copies.ToDictionary(c => c, _ => 0);
        foreach (PlayerBehaviour copy in copies)
            copy.PlayerWeapon!.OnSpawnBullet += (_, _) => spawned[copy]++;

        own.FireWeapon(((PlayerWeapon)own.PlayerWeapon!).WeaponPosition, ((PlayerWeapon)own.PlayerWeapon).AimingDirection);
        own.ReloadWeapon(2f);
        // The shooter's own copy is left out of the wait and only checked afterwards. The others
        // each need both the shot and the reload, which are separate calls.
        _session.RunUntil(() => copies.Skip(1).All(c => ((LegacyPlayerAnimation)c.PlayerAnimation!).ReloadsPlayed == 1 && spawned[c] == 1), 100);

        foreach (PlayerBehaviour copy in copies)
        {
            // Exactly one: a 2 would mean that a copy had played the same shot twice.
            Assert.Equal(1, spawned[copy]);
            var animation = (LegacyPlayerAnimation)copy.PlayerAnimation!;
            Assert.Equal(1, animation.ReloadsPlayed);
        }
    }

    /// <summary>
    /// The handlers are added after the constructor has loaded everyone, so whatever they hear is
    /// about soldiers that already exist.
    /// </summary>
    [Fact]
    public void A_late_subscriber_hears_every_loaded_soldier_first_and_the_local_one_once()
    {
        var loaded = new List<PlayerBehaviour>();
        PlayerBehaviour.OnCreatePlayer += loaded.Add;
        var local = new List<PlayerBehaviour>();
        PlayerBehaviour.OnCreateLocalPlayer += local.Add;
        _session.Run(0.2);

        // Three peers in this process, two soldiers each.
        Assert.Equal(6, loaded.Count);
        // Six calls could also be one soldier announced twice and another missed; counting
        // distinct ones rules that out.
        Assert.Equal(6, loaded.Distinct().Count());
        // Two clients run here, each with a soldier of its own, yet only one is announced as
        // local, and it is the one that instance holds.
        Assert.Single(local);
        Assert.Same(PlayerBehaviour.instance, local[0]);
    }

    [Fact]
    public void A_state_from_a_copy_not_yet_in_play_never_takes_a_ready_copy_back()
    {
        PlayerBehaviour ready = Soldier(_alice, "bob")!;
        // Made straight from a container, outside the session, so this copy has never been brought
        // into play and its state says so.
        PlayerBehaviour fresh = new Ostrelan.Platform.DI.DiContainer().InstantiateComponentOnNewSceneObject<PlayerBehaviour>("fresh");
        var data = new NetworkData(2048);
        fresh.DoWriteState(data);

        // Reads the state directly into a copy that is already ready; taking over the sender's
        // readiness would turn IsReady off.
        ready.DoReadState(data);

        Assert.True(ready.IsReady);
    }

    [Fact]
    public void A_spawned_soldier_stands_on_the_ground_below_its_spawn_point_on_every_peer()
    {
        PlayerBehaviour own = Soldier(_alice, "alice")!;
        // Placed 0.1 m above the ground, the soldier drops onto it; the other copies walk the 2 m down at its speed.
        _session.Run(2.5);

        Assert.Equal(-2f, own.Transform.Position.Y, 0.02f);
        // The other copies get 0.06 m against the owner's 0.02, because their positions arrive in
        // 5 cm steps.
        Assert.Equal(-2f, OnServer("alice").Transform.Position.Y, 0.06f);
        Assert.Equal(-2f, Soldier(_bob, "alice")!.Transform.Position.Y, 0.06f);
        Assert.DoesNotContain(Errors, e => e.Contains("Level layer"));
    }
}
