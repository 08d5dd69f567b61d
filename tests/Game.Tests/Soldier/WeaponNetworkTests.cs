using System.Numerics;
using Enums;
using Ostrelan.Game.Tests.Match;
using Ostrelan.Game.Tests.Net;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using Tavrin.Network;
using VeskCo.Game.Character;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>Alice (team 1) and Bob (team 2) face each other 20 m apart, east and west, on a dedicated server with both clients.</summary>
public sealed class WeaponNetworkTests : GameTest
{
    private const int GroundLayer = 8;
    private const int BodyLayer = 9;

    private sealed class TestBodyPart : Behaviour, IBodyPart
    {
        public BodyPartType Type { get; set; } = BodyPartType.Body;

        public float DamageMultiplier { get; set; } = 1f;
    }

    private readonly LobbySession _session;
    private readonly NetworkManager _alice;
    private readonly NetworkManager _bob;

    public WeaponNetworkTests()
    {
        _session = new LobbySession();
        // Every soldier's weapon carries an optic whose glint others may see.
        new SceneObject("ScopeLensFlare").Transform.SetParent(_session.Assets.Model.Transform, false);
        // The clients' ears and sound gate; the server's listener removes itself only in a server process.
        SoundManager.Ensure();
        new SceneObject("Audio Listener").AddComponent<AudioListenerInit>();
        // The rifleman carries a weapon, so its model finds that weapon's clips.
        Units.Instance.GetUnit(1).PrimaryWeapon = new WeaponData("m4a1", "M4A1", string.Empty, string.Empty, true, true);
        _session.Parameters.Values["speed"] = 5f;
        var ground = new SceneObject("Ground") { Layer = GroundLayer };
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 2f, 1000f);
        ground.Transform.Position = new Vector3(0f, -3f, 0f);
        var references = new SceneObject("References").AddComponent<ReferencesScript>();
        references.LevelCollisionMask = 1 << GroundLayer;
        references.BulletCollisionMask = (1 << GroundLayer) | (1 << BodyLayer);
        _session.LoadMatch(("alice", "rifle", 1), ("bob", "rifle", 2));
        _alice = _session.Join("alice");
        _bob = _session.Join("bob");
        _session.RunUntil(() => _session.Network.LobbyPlayers.Values.All(p => p.Connection is not null));
        _session.LoadLevel();
        _session.RunUntil(() => Peers.All(m => Soldier(m, "alice") is { IsReady: true } && Soldier(m, "bob") is { IsReady: true }));
        Own("alice").PlayerBreathing!.Dispose();
        Own("bob").PlayerBreathing!.Dispose();
        // Bob stands 20 m north of Alice; every copy gets a body to hit.
        // The spawns: Alice at (0, 10), Bob 20 m east of her; they face each other.
        Own("alice").CharacterController!.ForceSetYaw(90f);
        Own("bob").CharacterController!.ForceSetYaw(270f);
        _session.Run(0.3);
        // Hit boxes take bullets only: bodies never push each other's copies around this shared world.
        for (int layer = 0; layer < 32; layer++)
            Physics.IgnoreLayerCollision(BodyLayer, layer);
        foreach (NetworkManager peer in Peers)
        {
            AddBody(Soldier(peer, "alice")!);
            AddBody(Soldier(peer, "bob")!);
        }
    }

    // The server takes only moves a soldier could make, so the owner walks there at the unit's pace.
    private void MoveTo(string player, Vector2 target)
    {
        PlayerBehaviour own = Own(player);
        while (Vector2.Distance(Flat(own), target) > 0.01f)
        {
            Vector2 from = Flat(own);
            Vector2 step = Vector2.Distance(from, target) > 0.08f ? from + Vector2.Normalize(target - from) * 0.08f : target;
            own.Transform.Position = new Vector3(step.X, own.Transform.Position.Y, step.Y);
            _session.Frame();
        }
        _session.RunUntil(() => Peers.All(m => Vector2.Distance(Flat(Soldier(m, player)!), target) < 0.05f), 500);
    }

    private static Vector2 Flat(PlayerBehaviour soldier) => new(soldier.Transform.Position.X, soldier.Transform.Position.Z);

    private NetworkManager[] Peers => [_session.ServerManager, _alice, _bob];

    private static void AddBody(PlayerBehaviour soldier)
    {
        var body = new SceneObject("Body") { Layer = BodyLayer, Tag = RaycastBullet.BodyPartTag };
        body.Transform.SetParent(soldier.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 2f, 0.4f);
        body.AddComponent<TestBodyPart>();
    }

    public override void Dispose()
    {
        _session.Dispose();
        base.Dispose();
    }

    private static PlayerBehaviour? Soldier(NetworkManager manager, string player) =>
        LobbySession.Find<PlayerBehaviour>(manager, p => p.PlayerId == player);

    private PlayerBehaviour Own(string player) => Soldier(player == "alice" ? _alice : _bob, player)!;

    private PlayerBehaviour OnServer(string player) => Soldier(_session.ServerManager, player)!;

    private Dictionary<PlayerBehaviour, int> CountSpawns(string player)
    {
        var spawned = new Dictionary<PlayerBehaviour, int>();
        foreach (NetworkManager peer in Peers)
        {
            PlayerBehaviour copy = Soldier(peer, player)!;
            spawned[copy] = 0;
            copy.PlayerWeapon!.OnSpawnBullet += (_, _) => spawned[copy]++;
        }
        return spawned;
    }

    private static NetworkData Shot(Vector3 origin, Vector3 direction, float ratio)
    {
        NetworkData data = NetworkDataPooler.Main.Get();
        data.Write(origin, -500f, 500f, 0.01f);
        data.Write(direction, -1f, 1f, 0.00001f);
        data.Write(ratio);
        return data;
    }

    public static TheoryData<string> Forgeries => new() { "wrong connection", "early", "empty", "reloading", "far origin", "direction off", "low ratio", "ratio above one" };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_forged_shot_goes_nowhere_and_changes_nothing(string forgery)
    {
        PlayerBehaviour own = Own("alice");
        var weapon = (PlayerWeapon)own.PlayerWeapon!;
        Vector3 origin = weapon.HeadPosition;
        Vector3 direction = weapon.AimingDirection;
        float ratio = weapon.Radius / weapon.MaxPossibleRadius;
        Weapon serverWeapon = OnServer("alice").PlayerWeapon!.CurrentWeapon!;
        int shotsToSend = 1;
        switch (forgery)
        {
            case "early":
                // More shots at once than the server's banked second of fire allows.
                shotsToSend = (int)(Weapon.ServerCredit / serverWeapon.ReshootDuration) + 4;
                break;
            case "empty":
                serverWeapon.Magazine = 0;
                break;
            case "reloading":
                using (NetworkData reload = NetworkDataPooler.Main.Get())
                {
                    reload.Write(0.01f, 0f, 15f, 0.01f);
                    own.RPC(CharacterBehaviour.ReloadWeaponRpcName, reload);
                }
                break;
            case "far origin":
                origin += new Vector3(4f, 0f, 0f);
                break;
            case "direction off":
                direction = Vector3.Transform(direction, Rotations.Euler(0f, 80f, 0f));
                break;
            case "low ratio":
                ratio = weapon.Dispersion.SmallestReport * 0.5f;
                break;
            case "ratio above one":
                ratio = 1.5f;
                break;
        }
        _session.Run(0.2);
        int magazineBefore = serverWeapon.Magazine;
        Dictionary<PlayerBehaviour, int> spawned = CountSpawns("alice");

        PlayerBehaviour sender = forgery == "wrong connection" ? Soldier(_bob, "alice")! : own;
        for (int i = 0; i < shotsToSend; i++)
        {
            using NetworkData shot = Shot(origin, direction, ratio);
            sender.RPC(CharacterBehaviour.FireWeaponRpcName, shot);
        }
        _session.Run(0.5);

        PlayerBehaviour onServer = OnServer("alice");
        PlayerBehaviour onBob = Soldier(_bob, "alice")!;
        if (forgery == "early")
        {
            // The banked second lets a few through; the rest of the flood goes nowhere.
            int accepted = spawned[onServer];
            Assert.InRange(accepted, 1, shotsToSend - 3);
            Assert.Equal(accepted, spawned[onBob]);
            Assert.Equal(magazineBefore - accepted, serverWeapon.Magazine);
        }
        else
        {
            // Every peer but the forger itself, which runs its own call at once.
            Assert.All(spawned.Where(s => !ReferenceEquals(s.Key, sender)), s => Assert.Equal(0, s.Value));
            Assert.Equal(magazineBefore, serverWeapon.Magazine);
        }
        if (forgery != "early")
        {
            Assert.Equal(100, OnServer("bob").Life);
            Assert.Equal(100, Soldier(_bob, "bob")!.Life);
        }
    }

    [Fact]
    public void A_forged_reload_runs_the_server_s_own_reload_and_tells_its_own_time()
    {
        PlayerBehaviour own = Own("alice");
        using (NetworkData reload = NetworkDataPooler.Main.Get())
        {
            reload.Write(0.01f, 0f, 15f, 0.01f);
            own.RPC(CharacterBehaviour.ReloadWeaponRpcName, reload);
        }
        _session.Run(0.3);

        Weapon serverWeapon = OnServer("alice").PlayerWeapon!.CurrentWeapon!;
        Assert.True(serverWeapon.IsReloading);
        var onBob = (LegacyPlayerAnimation)Soldier(_bob, "alice")!.PlayerAnimation!;
        Assert.Equal(1, onBob.ReloadsPlayed);
        Assert.Equal(1f / serverWeapon.ReloadDuration, onBob.ReloadSpeed, 0.01f);

        // Bob's client may not reload Alice's weapon at all.
        using (NetworkData reload = NetworkDataPooler.Main.Get())
        {
            reload.Write(2f, 0f, 15f, 0.01f);
            Soldier(_bob, "alice")!.RPC(CharacterBehaviour.ReloadWeaponRpcName, reload);
        }
        _session.Run(0.3);
        Assert.Equal(1, ((LegacyPlayerAnimation)OnServer("alice").PlayerAnimation!).ReloadsPlayed);
    }

    [Fact]
    public void Clients_play_the_weapon_s_fire_and_reload_clips_and_the_server_plays_nothing()
    {
        const string weapon = "m4a1";
        var heard = new List<(NetworkManager Peer, string? Clip, bool Playing)>();
        foreach (NetworkManager peer in Peers)
        {
            PlayerBehaviour copy = Soldier(peer, "alice")!;
            ((PlayerWeapon)copy.PlayerWeapon!).OnWeaponSound += (_, _) =>
                heard.Add((peer, copy.WeaponAudioSource?.Clip?.Name, copy.WeaponAudioSource?.IsPlaying ?? false));
        }

        Own("alice").PlayerWeapon!.Fire();
        _session.RunUntil(() => heard.Count(h => h.Peer == _bob) >= 1, 300);
        _session.Run(0.2);
        Assert.Contains((_alice, SoldierSounds.FireClipName(weapon), true), heard);
        Assert.Contains((_bob, SoldierSounds.FireClipName(weapon), true), heard);

        heard.Clear();
        _session.RunUntil(() => Own("alice").PlayerWeapon!.CurrentWeapon is { IsReshooting: false, IsFiring: false }, 600);
        Own("alice").PlayerWeapon!.Reload();
        _session.Run(0.5);
        // The reload sounds on the reloading machine; the others see its animation.
        Assert.Contains((_alice, SoldierSounds.ReloadClipName(weapon), true), heard);
        Assert.DoesNotContain(heard, h => h.Peer == _session.ServerManager);

        // With sound turned off a shot still cuts the reload short on each client, but nothing plays.
        heard.Clear();
        Settings.SetBool(SoundManager.SoundSetting, false);
        _session.RunUntil(() => Own("alice").PlayerWeapon!.CurrentWeapon is { IsReloading: false, IsReshooting: false, IsFiring: false }, 600);
        Own("alice").PlayerWeapon!.Fire();
        _session.RunUntil(() => heard.Count(h => h.Peer == _bob) >= 1, 300);
        Assert.All(heard, h => Assert.False(h.Playing));
        Assert.DoesNotContain(heard, h => h.Peer == _session.ServerManager);
        Assert.Null(OnServer("alice").WeaponAudioSource);
        Assert.Null(OnServer("alice").SoldierSounds);
    }

    [Fact]
    public void Clients_play_the_surface_s_impact_and_a_fly_by_to_the_soldier_shot_past_and_the_server_plays_nothing()
    {
        // Long clips: the two clients hear a shot a few frames apart, however loaded the machine.
        AudioClip Clip(string name) => AudioClip.Create(name, new float[22050 * 5], 1, 22050);
        var sounds = new SceneObject(RaycastBullet.SoundsObjectName);
        var impacts = sounds.AddComponent<MaterialToSoundsMap>();
        impacts.Materials.Add(new MaterialSounds { Material = MaterialType.Rock, BulletImpacts = { Clip("rock_impact") } });
        impacts.Materials.Add(new MaterialSounds { Material = MaterialType.Dirt, BulletImpacts = { Clip("dirt_impact") } });
        sounds.AddComponent<FlybySounds>().Clips.Add(Clip("flyby_1"));
        PlayerBehaviour alice = Own("alice");

        // A shot at Bob's body stops there: no impact, but Bob hears it pass on his own machine only.
        // The spread may carry a shot just outside his 1 m sphere, so Alice fires until one passes within it,
        // aiming afresh each time: every kick climbs the view and nothing pulls a single shot's kick back.
        for (int shot = 0; shot < 60 && !Own("bob").ProximityAudioSource!.PlayingOneShots.Any(); shot++)
        {
            _session.RunUntil(() => alice.PlayerWeapon!.CurrentWeapon is { IsReloading: false, IsReshooting: false, IsFiring: false }, 600);
            alice.SetPitch(2f);
            alice.CharacterController!.ForceSetYaw(90f);
            alice.PlayerWeapon!.Fire();
            _session.Run(0.5);
        }
        Assert.Equal(new[] { "flyby_1" }, Own("bob").ProximityAudioSource!.PlayingOneShots.Select(c => c.Name));
        Assert.Empty(Soldier(_alice, "bob")!.ProximityAudioSource!.PlayingOneShots);
        Assert.Null(OnServer("bob").ProximityAudioSource);

        // This match has no material grid, so the ground's sound material is dirt: a shot into it sounds dirt where it struck, once on each client's copy of the shot.
        // A spread shot may have passed Bob and struck the ground: let it fall silent first.
        _session.RunUntil(() => !PlayingDust().Any() && alice.PlayerWeapon!.CurrentWeapon is { IsReloading: false, IsReshooting: false, IsFiring: false }, 1000);
        alice.SetPitch(40f);
        alice.PlayerWeapon!.Fire();
        _session.RunUntil(() => PlayingDust().Count() >= 2, 300);
        _session.Run(0.1);
        Assert.Equal(new[] { "dirt_impact", "dirt_impact" }, PlayingDust().Select(s => s.Clip!.Name));
        Assert.All(PlayingDust(), s => Assert.InRange(s.Transform.Position.Y, -2.05f, -1.95f));
    }

    private static IEnumerable<AudioSource> PlayingDust() =>
        SceneObject.FindObjectsOfType<BulletDust>().Select(d => d.GetComponent<AudioSource>()!).Where(s => s.IsPlaying);

    [Fact]
    public void Alice_kills_Bob_and_every_peer_hears_the_hits_and_counts_them()
    {
        PlayerBehaviour alice = Own("alice");
        var deaths = new List<PlayerBehaviour>();
        foreach (NetworkManager peer in Peers)
        {
            PlayerBehaviour copy = Soldier(peer, "bob")!;
            copy.PlayerLife!.OnKilled += (_, e) => deaths.Add(copy);
        }
        // Bob's glint follows whether Alice's machine can see him.
        var bobSeen = (PlayerVisibility)Soldier(_alice, "bob")!.PlayerVisibility!;
        SceneObject Flare(PlayerBehaviour copy) => copy.PlayerModel!.ScopeLensFlare!;
        bobSeen.IsInSight = true;
        bobSeen.IsInSight = false;
        Assert.False(Flare(Soldier(_alice, "bob")!).ActiveSelf);
        bobSeen.IsInSight = true;
        Assert.True(Flare(Soldier(_alice, "bob")!).ActiveSelf);
        alice.SetScoped(true);
        int fired = 0;
        for (int frame = 0; frame < 2000 && !OnServer("bob").IsDead; frame++)
        {
            if (alice.PlayerWeapon!.CurrentWeapon is { IsReloading: false, IsReshooting: false, IsFiring: false })
            {
                // Aim at the middle of Bob's body from the head, along the synced yaw and pitch.
                alice.SetPitch(2f);
                alice.PlayerWeapon.Fire();
                fired++;
            }
            _session.Run(1f / 60f);
        }
        Assert.True(OnServer("bob").IsDead, $"Bob has {OnServer("bob").Life} left after {fired} shots");
        _session.RunUntil(() => deaths.Count == 3, 300);
        _session.Run(1.5);

        Assert.True(OnServer("bob").IsDead);
        Assert.Equal(3, deaths.Count);
        Assert.All(Peers, peer => Assert.False(Flare(Soldier(peer, "bob")!).ActiveSelf));
        Assert.True(Flare(alice).ActiveSelf);
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains("Refused"));
        var server = OnServer("alice").PlayerStats!.BattleStats;
        Assert.Equal(1, server.Kills);
        Assert.Equal(100, server.Damage);
        Assert.True(server.BodyShots > 0);
        Assert.True(server.Shots >= server.BodyShots);
        foreach (PlayerBehaviour copy in new[] { alice, Soldier(_bob, "alice")! })
        {
            // The server's damage and kills reach the clients within the second.
            Assert.Equal((1, 100), (copy.PlayerStats!.BattleStats.Kills, copy.PlayerStats.BattleStats.Damage));
            Assert.Equal(server.BodyShots, copy.PlayerStats.BattleStats.BodyShots);
        }
    }
    [Theory]
    [InlineData(1f, false, false)] // point-blank: head and aim point differ most
    [InlineData(1f, true, true)]
    [InlineData(100f, false, true)]
    [InlineData(100f, true, false)]
    public void Honest_shots_through_loss_and_delay_are_never_refused(float wallDistance, bool scoped, bool moving)
    {
        MoveTo("bob", new Vector2(20f, 16f));
        var wall = new SceneObject("Wall") { Layer = GroundLayer };
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 20f, 200f);
        wall.Transform.Position = new Vector3(wallDistance + 0.25f, 0f, 10f);
        FaultProfile faults = _session.Faults[_alice];
        faults.Loss = 0.1;
        faults.DelayMs = 100;
        // The server measures the round trip once a second.
        _session.Run(2.5);
        PlayerBehaviour alice = Own("alice");
        alice.SetScoped(scoped);
        alice.SetMovement(moving ? Movement.Walking : Movement.Idle);
        Dictionary<PlayerBehaviour, int> spawned = CountSpawns("alice");
        var times = new List<string>();
        alice.PlayerWeapon!.OnSpawnBullet += (_, _) => times.Add($"c{Time.GameTime:0.00}");
        OnServer("alice").PlayerWeapon!.OnSpawnBullet += (_, _) => times.Add($"s{Time.GameTime:0.00}");

        float z = 10f;
        float direction = 1f;
        for (int frame = 0; frame < 60 * 14; frame++)
        {
            if (moving)
            {
                // Walk to and fro at the unit's speed (5 m/s) along the wall.
                z += direction * 5f / 60f;
                if (MathF.Abs(z - 10f) > 3f)
                    direction = -direction;
                alice.Transform.Position = new Vector3(0f, alice.Transform.Position.Y, z);
            }
            alice.PlayerWeapon!.Fire();
            _session.Run(1f / 60f);
        }
        faults.Loss = 0;
        faults.DelayMs = 0;
        _session.Run(2.0);

        int fired = spawned[alice];
        Assert.True(fired >= 20, $"only {fired} shots fired");
        string refused = string.Join("\n", Log.Lines.Where(l => l.Message.Contains("Refused")).Select(l => l.Message));
        Assert.True(refused.Length == 0, refused + string.Join(" ", times));
        Assert.Equal(fired, spawned[OnServer("alice")]);
        Assert.Equal(fired, spawned[Soldier(_bob, "alice")!]);
    }
}
