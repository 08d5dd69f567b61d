/*
 * Checks over a loopback session that the ground under a soldier's owner sets the walking speed on
 * the server and both clients. The constructor does the shared work in order: it loads the speed
 * table, builds the painted ground, joins both players, loads the level and runs until all copies
 * are ready and settled. The tests then read the three copies of Alice, or let her own copy claim
 * another surface and see that the others keep mud.
 */
using System.Numerics;
using Enums;
using Ostrelan.Game.Tests.Match;
using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Game.Level;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>Alice and Bob on a dedicated server, standing on a mesh terrain painted with mud that halves walking speed.</summary>
public sealed class TerrainNetworkTests : GameTest
{
    /// <summary>
    /// The ground's collider and the level collision mask both use this layer; if they differ, the
    /// soldiers' ground checks miss the terrain.
    /// </summary>
    private const int GroundLayer = 8;

    private readonly LobbySession _session;
    private readonly NetworkManager _alice;
    private readonly NetworkManager _bob;

    public TerrainNetworkTests()
    {
        SceneMaterials.Instance.Load(new List<object?> { new Dictionary<string, object?> { ["material"] = "mud", ["speed"] = 0.5f } });
        _session = new LobbySession();
        // The fields are filled in on a template, so the instance made from it already has its
        // splat map and layer when it starts.
        var template = SceneObject.CreateTemplate("Ground");
        template.Layer = GroundLayer;
        template.AddComponent<BoxCollider>().Size = new Vector3(1000f, 2f, 1000f);
        var surface = template.AddComponent<TerrainMaterialPropertiesForMesh>();
        var splat = new Texture2D(2, 2);
        // Solid red gives the whole ground to Layer1R, which is set to mud.
        splat.Fill(new Color(1f, 0f, 0f, 1f));
        splat.Apply();
        (surface.SplatMapOverride, surface.Layer1R) = (splat, MaterialType.Mud);
        // The box is 2 high and centred at -3, so its top lies at y = -2.
        EngineObject.Instantiate(template).Transform.Position = new Vector3(0f, -3f, 0f);
        new SceneObject("References").AddComponent<ReferencesScript>().LevelCollisionMask = 1 << GroundLayer;
        _session.LoadMatch(("alice", "rifle", 1), ("bob", "rifle", 2));
        _alice = _session.Join("alice");
        _bob = _session.Join("bob");
        _session.RunUntil(() => _session.Network.LobbyPlayers.Values.All(p => p.Connection is not null));
        _session.LoadLevel();
        _session.RunUntil(() => Copies("alice").All(c => c is { IsReady: true }) && Copies("bob").All(c => c is { IsReady: true }));
        // Down on the ground, every copy has had time to see the surface.
        _session.Run(2.0);
    }

    /// <summary>
    /// The material table is a shared singleton that outlives the test, so it is emptied again
    /// here.
    /// </summary>
    public override void Dispose()
    {
        _session.Dispose();
        SceneMaterials.Instance.Load(new List<object?>());
        base.Dispose();
    }

    /// <summary>
    /// The order is fixed and the tests index into it: 0 is the server, 1 Alice's client, 2 Bob's.
    /// An entry can be null until that copy has spawned.
    /// </summary>
    private PlayerBehaviour?[] Copies(string player) =>
        [.. new[] { _session.ServerManager, _alice, _bob }.Select(m => LobbySession.Find<PlayerBehaviour>(m, p => p.PlayerId == player))];

    [Fact]
    public void Every_copy_of_a_soldier_walks_on_the_owner_s_surface_at_its_speed()
    {
        foreach (PlayerBehaviour? copy in Copies("alice"))
        {
            Assert.Equal(MaterialType.Mud, copy!.MaterialSpeedType);
            Assert.Equal(0.5f, copy.MaterialSpeedFactor);
            Assert.Equal(MaterialType.Mud, copy.PlayerTerrain!.MaterialSound);
        }
        Assert.IsType<PlayerTerrainImpl>(((PlayerTerrain)Copies("bob")[2]!.PlayerTerrain!).Implementation);
    }

    [Fact]
    public void A_forged_speed_factor_changes_nothing_on_the_server_nor_on_the_other_clients()
    {
        PlayerBehaviour[] copies = [.. Copies("alice").Select(c => c!)];
        // Sixty frames make one second, with the lie repeated before each so that it is in place
        // whenever state is sent.
        for (int i = 0; i < 60; i++)
        {
            // The owner's own copy lies about its ground every frame.
            copies[1].SetMaterialSpeed(MaterialType.Metal);
            copies[1].SetMaterialSpeedFactor(25f);
            _session.Run(1.0 / 60);
        }

        Assert.Equal((MaterialType.Mud, 0.5f), (copies[0].MaterialSpeedType, copies[0].MaterialSpeedFactor));
        Assert.Equal((MaterialType.Mud, 0.5f), (copies[2].MaterialSpeedType, copies[2].MaterialSpeedFactor));
    }
}
