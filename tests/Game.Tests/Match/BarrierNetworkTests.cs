/*
 * Places barriers through Bob's ability, or directly from a token, and checks what the server and
 * both clients then hold. The constructor builds a small world with a ground slab, collision masks
 * and a plate model, and puts the two soldiers into it facing each other along the x axis. Place
 * sends the request from Bob's client, the server's entity carries the barrier to the peers, and
 * each peer loads its own model. The distances and waits in the tests follow from the plate's
 * size, the 20 m gap and the 1 s cooldown.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Osk.Ability;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Match;

/// <summary>
/// Bob's barrier (two charges, 1 s cooldown) over real sockets on loopback: a dedicated server with Alice and
/// Bob connected; Alice stands at (0, 0, 10) and Bob 20 m east of her, turned to face her.
/// </summary>
public sealed class BarrierNetworkTests : GameTest
{
    private const string AbilitiesJson = """
        [{"id":2,"ability_type":"barrier","charges":2,"cooldown_duration":1.0,"asset_name":"barrier","asset_bundle":"abilities",
          "sprite_name":"ability_barrier","sprite_bundle":"sprites"}]
        """;

    /// <summary>
    /// Layers are bit positions in the collision masks: layer 8 becomes 1 &lt;&lt; 8 = 256 and
    /// layer 9 becomes 512.
    /// </summary>
    private const int GroundLayer = 8;
    private const int BodyLayer = 9;

    private readonly LobbySession _session;
    private readonly NetworkManager _alice;
    private readonly NetworkManager _bob;

    /// <summary>
    /// The ability list and the model are registered before the match is loaded, so that Bob's
    /// ability is made from this JSON and its model can be found by the bundle and asset names
    /// given there.
    /// </summary>
    public BarrierNetworkTests()
    {
        _session = new LobbySession();
        Abilities.Instance.Load(PlainJson.Decode(AbilitiesJson)!);
        _session.AbilityAssets.Models[("abilities", "barrier")] = BarrierModel;
        var ground = new SceneObject("Ground") { Layer = GroundLayer };
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 2f, 1000f);
        // The slab is 2 m thick and centred at y = -3, so its top is at -2. The soldiers drop to
        // that height, and the tests therefore read positions from the soldiers instead of
        // assuming y = 0.
        ground.Transform.Position = new Vector3(0f, -3f, 0f);
        var references = new SceneObject("References").AddComponent<ReferencesScript>();
        references.LevelCollisionMask = 1 << GroundLayer;
        // The plate is on the ground layer, so that bit lets a bullet meet the barrier; the body
        // bit lets it meet Bob if the barrier is not in its way.
        references.BulletCollisionMask = (1 << GroundLayer) | (1 << BodyLayer);
        _session.LoadMatch(("alice", "rifle", 1), ("bob", "sniper", 2));
        _alice = _session.Join("alice");
        _bob = _session.Join("bob");
        _session.RunUntil(() => Entity(_alice)?.Ability is not null && Entity(_bob)?.Ability is not null);
        _session.LoadLevel();
        _session.RunUntil(() => Peers.All(p => Soldier(p, "alice") is { IsReady: true } && Soldier(p, "bob") is { IsReady: true }), 1500);
        // A yaw of 270° turns the forward axis +z to -x, which is west, towards Alice.
        Soldier(_bob, "bob")!.CharacterController!.ForceSetYaw(270f);
        // The soldiers settle on the ground and Bob's turn reaches every peer.
        _session.Run(1.5);
    }

    public override void Dispose()
    {
        _session.Dispose();
        base.Dispose();
    }

    // A steel plate 2 m wide across the facing, as the content's model is after its fittings.
    private static SceneObject BarrierModel()
    {
        var model = new SceneObject("barrier");
        var plate = new SceneObject("Plate") { Tag = "Barrier", Layer = GroundLayer };
        plate.Transform.SetParent(model.Transform, false);
        var box = plate.AddComponent<BoxCollider>();
        // The thin side, 0.08 m, lies along x and the 2 m width along z. Half the height as the
        // centre, 0.625 of 1.25, puts the lower edge level with the model's origin.
        box.Size = new Vector3(0.08f, 1.25f, 2f);
        box.Center = new Vector3(0f, 0.625f, 0f);
        return model;
    }

    /// <summary>
    /// The server comes first and counts as a peer, so a check over this sequence covers three
    /// copies.
    /// </summary>
    private IEnumerable<NetworkManager> Peers => [_session.ServerManager, _alice, _bob];

    private static PlayerBehaviour? Soldier(NetworkManager peer, string player) =>
        LobbySession.Find<PlayerBehaviour>(peer, p => p.PlayerId == player);

    private static AbilityNetworkEntity? Entity(NetworkManager peer) => LobbySession.Find<AbilityNetworkEntity>(peer, e => e.PlayerId == "bob");

    private static BarrierNetworkEntity[] Barriers(NetworkManager peer) => peer.Entities.OfType<BarrierNetworkEntity>().ToArray();

    /// <summary>
    /// The request starts on Bob's client, and 0.3 s are allowed for the server to place the
    /// barrier and the clients to build it. That is shorter than the 1 s cooldown, so the ability
    /// is still cooling down on return.
    /// </summary>
    private void Place()
    {
        ((IClientAbility)Entity(_bob)!.Ability!).RequestFireTrigger(AbilityTrigger.Activate);
        _session.Run(0.3);
    }

    [Fact]
    public void Every_peer_stands_the_barrier_a_metre_in_front_of_bob_turned_with_him_and_only_bob_s_device_crouches_him()
    {
        // Read before placing, because the crouch that follows moves Bob.
        Vector3 feet = Soldier(_session.ServerManager, "bob")!.Transform.Position;

        Place();

        foreach (NetworkManager peer in Peers)
        {
            BarrierNetworkEntity barrier = Assert.Single(Barriers(peer));
            // Where Bob stood on the server when it took his request; he settles a little lower as he crouches.
            Assert.True(Vector2.Distance(new(feet.X, feet.Z), new(barrier.Transform.Position.X, barrier.Transform.Position.Z)) < 0.05f);
            SceneObject model = barrier.Model!;
            Assert.True(model.ActiveInHierarchy);
            // Bob faces roughly west: his turn reaches the server as a synchronised yaw.
            Vector3 facing = Vector3.Transform(Vector3.UnitZ, barrier.Transform.Rotation);
            Assert.True(Vector3.Distance(new Vector3(-1f, 0f, 0f), facing) < 0.3f, $"{peer}: {facing}");
            // The facing has length 1, so adding it to the barrier's position gives the point one
            // metre ahead where the model must stand.
            Assert.True(Vector3.Distance(barrier.Transform.Position + facing, model.Transform.Position) < 0.01f, $"{peer}: {model.Transform.Position}");
            // The model turns a further −90° from the soldier's facing, so its x runs along the facing.
            Assert.True(Vector3.Distance(facing, Vector3.Transform(Vector3.UnitX, model.Transform.Rotation)) < 0.01f);
        }
        Assert.Equal(Stance.Crouch, Soldier(_bob, "bob")!.Stance);
        // Alice's copy of Bob must show the stance too, so it has to have come over the network.
        Assert.Equal(Stance.Crouch, Soldier(_alice, "bob")!.Stance);
        Assert.Equal((AbilityState.Cooldown, 1), (Entity(_session.ServerManager)!.State, Entity(_session.ServerManager)!.Ability!.Charges));
        Assert.DoesNotContain(Errors, e => e.Contains("barrier", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_bullet_from_alice_stops_on_the_barrier_on_the_server_and_bob_keeps_his_life()
    {
        Place();
        PlayerBehaviour alice = Soldier(_session.ServerManager, "alice")!;
        PlayerBehaviour bob = Soldier(_session.ServerManager, "bob")!;
        int life = bob.Life;
        // Bob's body, to be struck were nothing in the way.
        var body = new SceneObject("Bob's body") { Tag = RaycastBullet.BodyPartTag, Layer = BodyLayer };
        // As a child of Bob's transform the box follows him. Raised by 1 m and 2 m high, it
        // reaches from his feet to 2 m above them.
        body.Transform.SetParent(bob.Transform, false);
        body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 2f, 0.6f);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);

        // Fired 0.8 m above Alice's feet, which is below the plate's upper edge at 1.25 m, and due
        // east towards Bob.
        RaycastBullet bullet = RaycastBullet.Fire(alice, alice.Transform.Position + new Vector3(0f, 0.8f, 0f), Vector3.UnitX)!;

        Assert.True(bullet.HasHit);
        Assert.Equal(RaycastBullet.BarrierTag, bullet.Hit.SceneObject!.Tag);
        // Bob is at x = 20 and the plate's centre at 19, so its near face is at 19 - 0.04 = 18.96.
        // A hit on the body box would come at 20 - 0.3 = 19.7, outside this range.
        Assert.InRange(bullet.Hit.Point.X, 18.9f, 19f);
        // Time for any damage to be dealt before his life is compared.
        _session.Run(0.3);
        Assert.Equal(life, bob.Life);
    }

    [Fact]
    public void Two_charges_stand_two_barriers_on_every_peer()
    {
        Place();
        // With the 0.3 s in Place this makes 1.3 s, past the 1 s cooldown; a second request made
        // sooner would find the ability still in Cooldown.
        _session.Run(1.0);
        Place();

        Assert.All(Peers, p => Assert.Equal(2, Barriers(p).Count(b => b.Model is not null)));
        Assert.Equal((AbilityState.Inactive, 0), (Entity(_session.ServerManager)!.State, Entity(_session.ServerManager)!.Ability!.Charges));
    }

    /// <summary>
    /// The first row names an unknown bundle, the second an unknown asset in a known bundle, and
    /// the null row stands for a token that holds no names at all.
    /// </summary>
    [Theory]
    [InlineData("nosuchbundle", "barrier")]
    [InlineData("abilities", "../../secret")]
    [InlineData(null, null)]
    public void A_token_that_is_short_or_names_an_unknown_model_makes_no_barrier_and_says_so(string? bundle, string? asset)
    {
        using NetworkData token = NetworkDataPooler.Main.Get();
        if (bundle is not null)
            BarrierNetworkEntity.WriteToken(token, asset!, bundle);
        else
            token.Write(true);

        // The server creates the entity directly, without the ability, so that the token can hold
        // what the test chooses.
        _session.ServerManager.Instantiate(typeof(BarrierNetworkEntity), new Vector3(5f, 0f, 5f), Quaternion.Identity, token);
        _session.Run(0.3);

        Assert.All(Peers, p => Assert.Null(Assert.Single(Barriers(p)).Model));
        // A failed load still leaves the entity in place on each peer and marked as placed; only
        // its model is missing.
        Assert.All(Peers, p => Assert.True(Assert.Single(Barriers(p)).IsPlaced));
        string expected = bundle is null ? "too short to name its model" : "Could not load barrier";
        // Three errors are one from each of the server, Alice and Bob. A count above three would
        // mean that a peer reports the same failure repeatedly.
        Assert.Equal(3, Errors.Count(e => e.Contains(expected, StringComparison.Ordinal)));
    }
}
