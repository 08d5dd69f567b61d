/*
 * Plays whole scenarios over a loopback session and compares the three copies of alice's soldier:
 * her own, the server's and the one on bob's client. A test obtains its SoldierRange through
 * Range, drives the own copy with Move and Stop, and advances the shared clock with Run or
 * RunUntil. Network effects need frames to arrive, so tests wait for a condition before they
 * assert. NoneRefused closes the honest scenarios, while the forgery test expects refusals and
 * corrections. Respawn lets one test continue from another spot on the same session.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Game.Tests.Net;
using Tavrin.Network;
using VeskCo.Game.Character;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>
/// Alice's soldier on the movement range, driven on her client and followed by the dedicated server and bob's
/// client over loopback: moves, slopes, falls, damage and death, and the server's refusal of moves no soldier
/// could make.
/// </summary>
public sealed class SoldierLoopbackTests : GameTest
{
    /// <summary>
    /// Held so that Dispose can release the session even when a test fails midway; it stays null if
    /// the range could not be built.
    /// </summary>
    private SoldierRange? _range;

    /// <summary>
    /// Call once per test, because a second range would replace the first and leave it undisposed.
    /// Counting starts only after the SoldierRange constructor has waited for the copies to agree,
    /// so corrections during the spawn are left out.
    /// </summary>
    private SoldierRange Range(Vector3 spawn, Action<FaultProfile>? faults = null)
    {
        _range = new SoldierRange(spawn, faults);
        _range.CountCorrections();
        return _range;
    }

    public override void Dispose()
    {
        // The range goes before the base clean-up, while the engine its session runs on is still
        // there.
        _range?.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Looks at both ends: moves the server refused and corrections alice's client received.
    /// RefusedMoves is read from the server's current copy, so check before a Respawn replaces that
    /// copy.
    /// </summary>
    private static void NoneRefused(SoldierRange range)
    {
        Assert.Equal(0, range.OnServer.RefusedMoves);
        Assert.Equal(0, range.Corrections);
    }

    [Fact]
    public void A_run_on_the_floor_reaches_the_server_and_the_other_client()
    {
        SoldierRange range = Range(SoldierRange.FloorSpot);
        Vector3 start = range.Own.Transform.Position;

        range.Move(new Vector3(1f, 0f, 0f));
        range.Run(2);
        range.Stop();
        range.RunUntil(() => range.Agree(0.1f), 500);

        float moved = range.Own.Transform.Position.X - start.X;
        // Two seconds at 5 m/s would give 10 m. The bounds, 8 m and 10.25 m, leave room for
        // getting up to speed and for easing to a stop.
        Assert.InRange(moved, SoldierRange.Speed * 1.6f, SoldierRange.Speed * 2.05f);
        Assert.Equal(start.Y, range.Own.Transform.Position.Y, 0.05f);
        NoneRefused(range);
    }

    [Fact]
    public void Walking_straight_up_a_30_degree_slope_is_slower_than_on_the_floor()
    {
        SoldierRange range = Range(SoldierRange.Slope30Foot);
        range.Move(new Vector3(0f, 0f, 1f));
        range.Run(2.5);
        Vector3 before = range.Own.Transform.Position;
        Assert.True(before.Y > 0.5f, $"not on the slope: {before}");

        range.Run(1);
        Vector3 after = range.Own.Transform.Position;
        // Measured over exactly one second, after 2.5 s to get from the foot onto the slope. The
        // factor is 1 - 0.9 × 30/70 = 0.614, times 0.75 for cos² 30° gives 0.46, so about 2.3 m;
        // the bounds are 2.05 m and 2.55 m.
        float across = after.Z - before.Z;
        // lerp(1, 0.1, 30/70) of the running speed, along the slope: cos² 30° of it across the ground.
        Assert.InRange(across, SoldierRange.Speed * 0.41f, SoldierRange.Speed * 0.51f);
        Assert.Equal(MathF.Tan(30f * Rotations.Deg2Rad), (after.Y - before.Y) / across, 0.08f);
        range.Stop();
        range.RunUntil(() => range.Agree(0.1f), 500);
        NoneRefused(range);
    }

    [Fact]
    public void A_50_degree_slope_slides_the_soldier_back_down_whatever_the_input()
    {
        SoldierRange range = Range(SoldierRange.Slope50Foot);
        range.Move(new Vector3(0f, 0f, 1f));
        range.Run(4);

        // It got onto the slope and no further than a little way up.
        Vector3 at = range.Own.Transform.Position;
        Assert.InRange(at.Y, -0.05f, 1.5f);
        // The sample can fall during a slide or between two of them, so either being knocked back
        // or standing near the foot is accepted.
        Assert.True(((StableSlopeMotor)((LegacyCharacterController)range.Own.CharacterController!).Motor).IsKnockedBack
            || at.Z < 20.5f, $"at {at}");
        range.Stop();
        range.RunUntil(() => range.Agree(0.15f), 500);
        NoneRefused(range);
    }

    /// <summary>
    /// For 5 m the speed is √(2 × 19.6 × 5) = 14, giving (14 - 10) × 10 = 40. For 10 m it is
    /// 19.799, giving 97.99, and the expected 97 shows that the fraction is dropped, not rounded.
    /// </summary>
    public static TheoryData<string, int> Drops => new()
    {
        // The ledge, the damage of the landing: impact speed √(2 g h) under g = 19.6, (v − 10) × 10.
        { "5", 40 },
        { "10", 97 },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void Walking_off_a_ledge_lands_with_the_damage_of_its_height_decided_by_the_server(string ledge, int damage)
    {
        SoldierRange range = Range(ledge == "5" ? SoldierRange.Ledge5Top : SoldierRange.Ledge10Top);
        var hits = new List<(NetworkManager Peer, DamageData Hit)>();
        foreach (NetworkManager peer in range.Peers)
            SoldierRange.Soldier(peer, "alice")!.PlayerLife!.OnHit += (_, e) => hits.Add((peer, e.GetDamageData()!));

        range.Move(new Vector3(1f, 0f, 0f), run: false);
        range.RunUntil(() => range.Own.Transform.Position.Y < 0.2f, 1000);
        range.Stop();
        range.RunUntil(() => range.Copies.All(c => c.Life == 100 - damage) && hits.Count == 3, 500);

        // Sorting by peer makes the order of arrival irrelevant, while equality still demands one
        // hit from each peer.
        Assert.Equal(range.Peers, hits.Select(h => h.Peer).OrderBy(p => Array.IndexOf(range.Peers, p)));
        Assert.All(hits, h => Assert.Equal((damage, DamageType.Falling, BodyPartType.Other), (h.Hit.Damage, h.Hit.Type, h.Hit.BodyPart)));
        // A fall is credited to the soldier itself, so attacker and victim are the same.
        Assert.All(hits, h => Assert.Same(h.Hit.To, h.Hit.From));
        // Gives a late duplicate hit time to turn up before the count is checked again.
        range.Run(0.5);
        Assert.Equal(3, hits.Count);
        NoneRefused(range);
    }

    [Fact]
    public void A_death_the_server_decides_is_seen_once_on_every_peer_and_leaves_a_body_without_collisions()
    {
        SoldierRange range = Range(SoldierRange.FloorSpot);
        var killed = new List<NetworkManager>();
        var dead = new List<NetworkManager>();
        foreach (NetworkManager peer in range.Peers)
        {
            IPlayerLife life = SoldierRange.Soldier(peer, "alice")!.PlayerLife!;
            life.OnKilled += (_, e) => killed.Add(peer);
            life.OnDead += (_, e) => dead.Add(peer);
        }
        PlayerBehaviour shooter = SoldierRange.Soldier(range.Session.ServerManager, "bob")!;

        range.OnServer.TakeDamage(shooter.EntityId, 150, new Vector3(80f, 1.5f, -60f), new Vector3(0f, 1.5f, 0f), BodyPartType.Head, DamageType.Bullet);
        // Hits a soldier that the previous call has already killed. It must raise no second death
        // and must not replace the recorded damage, which stays at 100 dealt out of 150 raw.
        range.OnServer.TakeDamage(shooter.EntityId, 20, Vector3.Zero, Vector3.Zero, BodyPartType.Body, DamageType.Bullet);
        range.RunUntil(() => dead.Count == 3, 300);
        range.Run(0.5);

        Assert.Equal(3, killed.Count);
        Assert.Equal(3, dead.Count);
        foreach (PlayerBehaviour copy in range.Copies)
        {
            Assert.True(copy.IsDead);
            Assert.True(copy.Body!.IsKinematic);
            Assert.False(copy.GetComponent<CapsuleCollider>()!.Enabled);
            Assert.Equal((100, 150), (((PlayerLife)copy.PlayerLife!).LastDamage!.Damage, ((PlayerLife)copy.PlayerLife!).LastDamage!.RawDamage));
        }
    }

    public enum Forgery
    {
        Teleport,
        ThroughTheWall,
        Hovering,
        TooFast,
    }

    [Theory]
    [InlineData(Forgery.Teleport)]
    [InlineData(Forgery.ThroughTheWall)]
    [InlineData(Forgery.Hovering)]
    [InlineData(Forgery.TooFast)]
    public void A_move_no_soldier_could_make_changes_nothing_and_the_owner_is_corrected(Forgery forgery)
    {
        SoldierRange range = Range(SoldierRange.BeforeWall);
        Vector3 honest = range.OnServer.Transform.Position;
        Rigidbody body = range.Own.Body!;

        for (int frame = 0; frame < 15; frame++)
        {
            // Writes to the owner's rigidbody directly, past the motor, so that the client reports
            // positions its movement code did not produce. The first two forgeries jump once; the
            // others add to the position on each pass, and 0.6 m every 0.02 s is 30 m/s against a
            // running speed of 5.
            Vector3 p = body.Position;
            body.Position = forgery switch
            {
                Forgery.Teleport => frame == 0 ? p + new Vector3(0f, 0f, 40f) : p,
                // 1.5 m: the wall is 0.4 m thick, and a step that short is within walking speed.
                Forgery.ThroughTheWall => frame == 0 ? p + new Vector3(0f, 0f, -1.5f) : p,
                Forgery.Hovering => p + new Vector3(0f, 0.25f, 0f),
                _ => p + new Vector3(0.6f, 0f, 0f),
            };
            range.Run(0.02);
        }
        // Frames, not time: a busy machine can hold the network threads back for a while.
        range.RunUntil(() => range.Corrections > 0, 1000);
        // Lets the corrected position settle on the three copies before they are compared.
        range.Run(1);

        Assert.True(range.OnServer.RefusedMoves > 0);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("refused a reported position"));
        // A move within the pace budget may pass once (1.75 m at 5 m/s); nothing beyond it does.
        float budget = MovementJudge.Slack + SoldierRange.Speed * MovementJudge.JitterTime + 0.1f;
        foreach (PlayerBehaviour copy in new[] { range.OnServer, range.OnBob, range.Own })
        {
            Vector3 at = copy.Transform.Position;
            Assert.True(Vector3.Distance(at, honest) < budget, $"{copy} at {at}, not near {honest}");
            // Distance alone would miss the wall case, since 1.5 m is inside the budget of about
            // 1.85 m. From z = -9 that step would end at -10.5, which the z bound rejects; the y
            // bound does the same for hovering.
            Assert.True(at.Z > -9.7f && at.Y < 0.3f, $"{copy} at {at}");
        }
    }

    [Fact]
    public void The_owner_cannot_hurt_itself_and_its_own_fall_leaves_its_life_to_the_server()
    {
        SoldierRange range = Range(SoldierRange.FloorSpot);
        range.Own.TakeSelfDamage(60, Vector3.Zero, Vector3.Zero, BodyPartType.Other, DamageType.Falling);
        // Reports a landing at 20 m/s from 10 m up, enough by the fall formula for (20 - 10) × 10
        // = 100 damage. Life must still be 100 on each copy, as no real fall took place on the
        // server.
        range.Own.PlayerFallDamage!.HandleRegrounding(new Vector3(0f, -20f, 0f), range.Own.Transform.Position + new Vector3(0f, 10f, 0f));
        range.Run(0.5);

        Assert.All(range.Copies, c => Assert.Equal(100, c.Life));
    }

    [Fact]
    public void Honest_play_under_loss_and_delay_is_never_corrected()
    {
        SoldierRange range = Range(SoldierRange.FloorSpot, faults =>
        {
            faults.Loss = 0.1;
            faults.DelayMs = 100;
        });

        // Walk, run and turn on the floor.
        range.Move(new Vector3(0f, 0f, 1f), run: false);
        range.Run(1.5);
        range.Move(new Vector3(1f, 0f, 1f));
        range.Run(1.5);
        range.Move(new Vector3(-1f, 0f, 0f));
        range.Run(1);
        range.Stop();
        range.Run(0.5);
        NoneRefused(range);

        // Up the 50° slope, and slide back.
        Respawn(range, SoldierRange.Slope50Foot);
        range.Move(new Vector3(0f, 0f, 1f));
        range.Run(3);
        range.Stop();
        range.Run(0.5);
        NoneRefused(range);

        // Off the 10 m ledge.
        Respawn(range, SoldierRange.Ledge10Top);
        range.Move(new Vector3(1f, 0f, 0f));
        range.RunUntil(() => range.Own.Transform.Position.Y < 0.2f, 1000);
        range.Stop();
        range.RunUntil(() => range.OnServer.Life < 100, 500);
        range.Run(1);
        // The 10 m fall costs 97, so 100 - 97 = 3 remains.
        Assert.Equal(3, range.OnServer.Life);
        NoneRefused(range);
        Assert.True(range.Agree(0.2f));
    }

    // The server takes the old soldier away and spawns a new one where it says.
    private static void Respawn(SoldierRange range, Vector3 at)
    {
        range.Session.ServerManager.Destroy(range.OnServer);
        range.Run(0.2);
        // Soldiers are looked up by player id, so the old one must be gone from every peer first,
        // or the later waits could be satisfied by it.
        range.RunUntil(() => range.Peers.All(m => SoldierRange.Soldier(m, "alice") is null), 500);
        range.Spawn("alice", at);
        LobbyPlayer lobby = range.Session.Network.LobbyPlayers["alice"];
        range.RunUntil(() => lobby.PlayerBehaviour is { IsLoaded: true }, 500);
        // Control is assigned only once the server's soldier is loaded; the next wait then covers
        // readiness on every peer.
        lobby.PlayerBehaviour!.AssignControl(lobby.Connection!);
        range.RunUntil(() => range.Peers.All(m => SoldierRange.Soldier(m, "alice") is { IsReady: true }), 1000);
        // The joystick was attached to the destroyed soldier's controller, so the new one has to
        // be taken over before Move has any effect on it.
        range.TakeOver();
        range.CountCorrections();
        range.RunUntil(() => range.Agree(0.1f), 1000);
    }
}
