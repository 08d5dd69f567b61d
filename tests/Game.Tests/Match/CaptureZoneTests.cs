/*
 * Tests the server's capture zone by placing soldiers in it with Enter and Leave and advancing it
 * with Step, so that time and presence are exact. The constructor brings three players to
 * readiness, Alice and Carol in team 1 and Bob in team 2. Zone builds a zone the way a map does,
 * from a tagged object whose shape travels in a token. Each capturer gathers a share of its own,
 * the zone's progress is their sum, and the last test shows how the HUD picks between two zones.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Match;

/// <summary>The capture rules on a server's zone with real soldiers: who captures, who contests, and how fast.</summary>
public sealed class CaptureZoneTests : GameTest
{
    private readonly LobbySession _session;

    /// <summary>
    /// All three join and have a connection before the level loads, and the wait after it ends only
    /// when each soldier is ready. Zones are left to the tests, because some need a parameter set
    /// or a team barred first.
    /// </summary>
    public CaptureZoneTests()
    {
        _session = new LobbySession();
        _session.LoadMatch(("alice", "rifle", 1), ("bob", "rifle", 2), ("carol", "rifle", 1));
        // A soldier is ready once its owner's client has taken it over.
        foreach (string player in new[] { "alice", "bob", "carol" })
            _session.Join(player);
        _session.RunUntil(() => _session.Network.LobbyPlayers.Values.All(p => p.Connection is not null));
        _session.LoadLevel();
        _session.RunUntil(() => new[] { "alice", "bob", "carol" }.All(p => Soldier(p) is { IsReady: true }));
        // The rules are driven by hand here: the soldiers' own capsules stay out of the zone's trigger.
        foreach (CapsuleCollider capsule in SceneObject.FindObjectsOfType<CapsuleCollider>())
            capsule.Enabled = false;
    }

    public override void Dispose()
    {
        _session.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Can return null despite its type, while the player or the soldier is missing. The readiness
    /// wait relies on this, since its pattern simply fails on null; later callers need the soldier
    /// to exist.
    /// </summary>
    private PlayerBehaviour Soldier(string player) => _session.Network.LobbyPlayers.TryGetValue(player, out LobbyPlayer? lobby) ? lobby.PlayerBehaviour! : null!;

    /// <summary>
    /// The token is written from the map object, and the server creates the zone from it. A frame
    /// is run before the map object is destroyed, and from then on the zone has to stand on what it
    /// took over.
    /// </summary>
    private CaptureZone Zone(bool team1 = true, bool team2 = true)
    {
        var mapObject = new SceneObject("Zone B") { Tag = CaptureZones.ZoneTag };
        mapObject.Transform.Position = new Vector3(3f, 0f, 4f);
        var box = mapObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 2f, 0f);
        box.Size = new Vector3(14f, 4f, 14f);
        using NetworkData token = NetworkDataPooler.Main.Get();
        CaptureZone.WriteToken(token, team1, team2, CaptureZone.DefaultFlagIconOffset, mapObject, box);
        var zone = _session.ServerManager.Instantiate(_session.Templates.CaptureZone, mapObject.Transform.Position, Quaternion.Identity, token)!.GetComponent<CaptureZone>()!;
        zone.TakeControl();
        _session.Frame();
        EngineObject.Destroy(mapObject);
        return zone;
    }

    /// <summary>
    /// Advances only the given zone and runs no frames, so count times step is exactly the time
    /// that passes for it.
    /// </summary>
    private void Steps(CaptureZone zone, int count, float step = 1f)
    {
        for (int i = 0; i < count; i++)
            zone.Step(step);
    }

    [Fact]
    public void The_zone_takes_its_shape_and_name_from_the_map_object()
    {
        CaptureZone zone = Zone(team1: false);

        Assert.Equal("Zone B", zone.ZoneName);
        Assert.Equal((false, true), (zone.Team1CanCapture, zone.Team2CanCapture));
        // The map object has been destroyed by now, so this collider is the zone's own, made from
        // the token.
        var box = zone.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.Equal((new Vector3(0f, 2f, 0f), new Vector3(14f, 4f, 14f)), (box.Center, box.Size));
        Assert.Equal(new Vector3(3f, 0f, 4f), zone.Transform.Position);
    }

    [Theory]
    // One capturer at the default speed: one point a second.
    [InlineData(new[] { "alice" }, 1f, 30, 30f, Team.Team1)]
    // Two of one team add their shares.
    [InlineData(new[] { "alice", "carol" }, 1f, 30, 60f, Team.Team1)]
    // "cap_speed" multiplies every capturer's share.
    [InlineData(new[] { "bob" }, 2.5f, 10, 25f, Team.Team2)]
    // Progress never passes 100.
    [InlineData(new[] { "alice", "carol" }, 3f, 40, 100f, Team.Team1)]
    public void Uncontested_capturers_add_their_speed_every_second(string[] inside, float capSpeed, int seconds, float expected, Team team)
    {
        // Set before the zone exists, so that every step of this run uses the chosen speed.
        _session.Parameters.Values[CaptureZone.CapSpeedParameter] = capSpeed;
        CaptureZone zone = Zone();
        foreach (string player in inside)
            zone.Enter(Soldier(player));

        Steps(zone, seconds);

        // Capturers × speed × seconds: 2 × 1 × 30 = 60 and 1 × 2.5 × 10 = 25. The last row would
        // reach 2 × 3 × 40 = 240 and is held at 100, which makes it the only one that counts as
        // captured.
        Assert.Equal(expected, zone.CaptureProgress, 3);
        Assert.Equal(team, zone.CapturingTeam);
        Assert.Equal(expected >= 100f, zone.IsCaptured);
    }

    [Fact]
    public void An_enemy_inside_freezes_the_progress_and_leaving_lets_it_go_on()
    {
        CaptureZone zone = Zone();
        zone.Enter(Soldier("alice"));
        Steps(zone, 20);
        zone.Enter(Soldier("bob"));
        Steps(zone, 30);
        // The 20 points are neither lost nor added to during 30 contested seconds, and the zone
        // stays with the team that earned them.
        Assert.Equal((20f, Team.Team1), (zone.CaptureProgress, zone.CapturingTeam));

        zone.Leave(Soldier("bob"));
        Steps(zone, 10);
        // Goes on from the frozen value: 20 + 10 = 30.
        Assert.Equal(30f, zone.CaptureProgress, 3);
    }

    [Fact]
    public void A_team_that_may_not_capture_neither_captures_nor_contests()
    {
        CaptureZone zone = Zone(team1: false);
        zone.Enter(Soldier("alice"));
        Steps(zone, 10);
        Assert.Equal((0f, Team.None), (zone.CaptureProgress, zone.CapturingTeam));

        zone.Enter(Soldier("bob"));
        Steps(zone, 10);
        // Bob earns the full point a second although Alice is still inside, since her team is
        // barred here and so does not contest.
        Assert.Equal((10f, Team.Team2), (zone.CaptureProgress, zone.CapturingTeam));
    }

    [Fact]
    public void A_capturer_who_leaves_takes_its_share_and_starts_again_from_nothing()
    {
        CaptureZone zone = Zone();
        zone.Enter(Soldier("alice"));
        zone.Enter(Soldier("carol"));
        Steps(zone, 10);
        zone.Leave(Soldier("carol"));
        Steps(zone, 1);
        // Both had gathered 10. Carol's 10 leave with her, and Alice's 10 grow by one more second
        // to 11.
        Assert.Equal(11f, zone.CaptureProgress, 3);
        // Her entry can still be read after she leaves, with its share set to 0.
        Assert.Equal(0f, zone.Progress[Soldier("carol")]);

        zone.Enter(Soldier("carol"));
        Steps(zone, 1);
        // Alice has reached 12 and Carol, starting from 0, adds 1. Had Carol's old share come
        // back, the sum would be 23.
        Assert.Equal(13f, zone.CaptureProgress, 3);
    }

    [Fact]
    public void A_hit_capturer_falls_back_to_a_tenth()
    {
        CaptureZone zone = Zone();
        zone.Enter(Soldier("alice"));
        Steps(zone, 10);

        Soldier("alice").PlayerLife!.TakeDamageFromRPC(Soldier("bob").EntityId, 10, 10, Vector3.Zero, Vector3.Zero, 90, BodyPartType.Body, DamageType.Bullet);
        // A step of no length adds no progress but lets the zone take the hit into account and add
        // up its shares again.
        zone.Step(0f);

        // The share falls from 10 to 0.1 of a point, a fixed value and not a tenth of what was
        // gathered, which would be 1.
        Assert.Equal(0.1f, zone.Progress[Soldier("alice")], 3);
        Assert.Equal(0.1f, zone.CaptureProgress, 3);
    }

    [Fact]
    public void Equal_sides_at_no_progress_give_the_zone_to_team2_but_keep_it_frozen()
    {
        CaptureZone zone = Zone();
        zone.Enter(Soldier("bob"));
        zone.Enter(Soldier("alice"));
        Steps(zone, 5);

        // One against one with nothing gathered yet names Team2. This differs from an enemy
        // walking in on existing progress, where the zone stays with the team that made it.
        Assert.Equal((0f, Team.Team2), (zone.CaptureProgress, zone.CapturingTeam));
        zone.Leave(Soldier("alice"));
        zone.Leave(Soldier("bob"));
        // The team is worked out during a step, so one more is needed after both have left before
        // it returns to None.
        zone.Step(1f);
        Assert.Equal(Team.None, zone.CapturingTeam);
    }

    [Fact]
    public void A_character_entering_twice_or_leaving_unseen_is_ignored()
    {
        CaptureZone zone = Zone();
        // Leaving without having entered must neither fail nor leave an entry behind.
        zone.Leave(Soldier("alice"));
        zone.Enter(Soldier("alice"));
        zone.Enter(Soldier("alice"));

        Assert.Single(zone.Players);
        Assert.True(zone.IsPlayerCapturing(Soldier("alice")));
    }

    [Fact]
    public void The_hud_shows_the_zone_furthest_taken_and_whose_side_takes_it()
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        // A dedicated server has no HUD.
        CaptureZoneInfo onServer = CaptureZoneInfo.Create(canvas);
        _session.Frame();
        // The engine object is tested as a bool, which is false once it has been destroyed; the
        // frame before gave it the chance to remove itself.
        Assert.False(onServer);

        // Lets the HUD stay in this server process. It must be set before the second one is
        // created.
        _session.Network.IsSinglePlayerInstance = true;
        CaptureZone a = Zone(), b = Zone();
        CaptureZoneInfo info = CaptureZoneInfo.Create(canvas);
        // The controller decides the wording: Alice is in team 1, so Bob's progress is the enemy's
        // and her own is her team's.
        info.Controller = Soldier("alice");
        _session.Frame();
        // Here the clients' copies of the zones stand in the same world; they stay at 0 without frames.
        Assert.Contains(a, info.CaptureZones);
        Assert.Contains(b, info.CaptureZones);
        // No zone has any progress yet, so there is nothing to announce.
        Assert.False(info.MessageText!.SceneObject.ActiveSelf);

        a.Enter(Soldier("alice"));
        b.Enter(Soldier("bob"));
        b.Step(1f);
        Steps(b, 29);
        Steps(a, 12);
        // Called by hand in place of running a frame, so the zones keep exactly the progress they
        // were stepped to: 1 + 29 = 30 for b and 12 for a.
        info.UpdateLate();

        Assert.Same(b, info.CurrentCaptureZone);
        Assert.True(info.MessageText.SceneObject.ActiveSelf);
        Assert.Equal(CaptureZoneInfo.EnemyCapturing, info.MessageText.Content);
        Assert.Equal("30%", info.CaptureSlider!.SliderText!.Content);
        // The label shows a percentage, while the image takes a fraction from 0 to 1: 30 / 100 =
        // 0.3.
        Assert.Equal(0.3f, info.CaptureSlider.SliderImage!.FillAmount, 3);

        // Brings a to 12 + 20 = 32, just ahead of b's 30, so the HUD must change both its zone and
        // its message.
        Steps(a, 20);
        info.UpdateLate();
        Assert.Same(a, info.CurrentCaptureZone);
        Assert.Equal(CaptureZoneInfo.MyTeamCapturing, info.MessageText.Content);
        Assert.Equal("32%", info.CaptureSlider.SliderText.Content);
    }
}
