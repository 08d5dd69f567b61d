/*
 * Checks how networked entities are created, copied to clients, controlled and removed, by
 * stepping one server and its clients through frames on a shared clock and comparing the copies
 * they hold. The tests yield, build a PeerGroup, call Listen before AddClient, instantiate on the
 * server, and run frames until the copies show the awaited state. Ids count up from 0 in order of
 * instantiation, so copies are addressed by literal id through GetEntity or ProbeEntity.On.
 * ProbeEntity records set-ups, states read and control events, and those records are what most
 * assertions compare.
 */
using System.Numerics;
using Ostrelan.Platform;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Net;

/// <summary>Entities over real loopback: one server, two clients, the same templates everywhere.</summary>
public sealed class NetworkEntityTests : GameTest
{
    private readonly SceneObject _probe = ProbeEntity.Template("probe");
    private readonly SceneObject _marker = MarkerEntity.Template("marker");

    /// <summary>
    /// xUnit builds a new instance for each test, so this empties the static list before each one;
    /// entries of earlier tests would otherwise pile up in it.
    /// </summary>
    public NetworkEntityTests() => ProbeEntity.SetupOrder.Clear();

    [Fact(Timeout = 20_000)]
    public async Task Templates_are_instantiated_on_every_peer_in_the_same_order_with_id_place_and_token()
    {
        // xUnit can enforce the timeout only once the method has returned its task. Without the
        // yield, the blocking frame loops below would run to the end first.
        await Task.Yield();
        // The position in this list becomes the PrefabId checked below: 0 for the probe, 1 for the
        // marker.
        using var group = new PeerGroup(_probe, _marker);
        group.Listen();
        NetworkManager first = group.AddClient();
        NetworkManager second = group.AddClient();
        var token = new NetworkData(256);
        token.Write("lobby-7");
        token.Write(123);

        Assert.NotNull(group.Server.Instantiate(_probe, new Vector3(1, 2, 3), Quaternion.Identity));
        Assert.NotNull(group.Server.Instantiate(_marker, new Vector3(-4, 0, 9), Quaternion.CreateFromYawPitchRoll(1f, 0, 0)));
        Assert.NotNull(group.Server.Instantiate(typeof(ProbeEntity), Vector3.Zero, Quaternion.Identity, token));
        // Waits for IsSetUp and not just for presence, because the assertions below read
        // SetupOrder, which is filled during set-up.
        group.RunUntil(() => new[] { first, second }.All(c => Enumerable.Range(0, 3).All(id => c.GetEntity(id) is { IsSetUp: true })));

        foreach (NetworkManager client in new[] { first, second })
        {
            // The server and both clients append to the same list, so it is filtered by manager
            // before the order is compared.
            Assert.Equal(new[] { 0, 1, 2 }, ProbeEntity.SetupOrder.Where(s => s.Manager == client).Select(s => s.EntityId));
            Assert.Equal(new[] { typeof(ProbeEntity), typeof(MarkerEntity), typeof(ProbeEntity) }, Enumerable.Range(0, 3).Select(id => client.GetEntity(id)!.GetType()));
            Assert.Equal(new[] { 0, 1, 0 }, Enumerable.Range(0, 3).Select(id => client.GetEntity(id)!.PrefabId));
            Assert.Equal(new Vector3(1, 2, 3), client.GetEntity(0)!.Transform.Position);
            Assert.Equal(new Vector3(-4, 0, 9), client.GetEntity(1)!.Transform.Position);
            // The dot product of two equal unit quaternions is 1, so this bound accepts small
            // rounding in the rotation where an exact comparison could fail.
            Assert.True(Quaternion.Dot(Quaternion.CreateFromYawPitchRoll(1f, 0, 0), client.GetEntity(1)!.Transform.Rotation) > 0.9999f);
            NetworkData copy = client.GetEntity(2)!.EntityToken!;
            // Reading moves the token's read position, so the values come out in the order they
            // were written: the string, then the number.
            Assert.Equal(("lobby-7", 123), (copy.ReadString(), copy.ReadInt()));
            Assert.Null(client.GetEntity(0)!.EntityToken);
        }
        Assert.Equal(token.ToString(), group.Server.GetEntity(2)!.EntityToken!.ToString());
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The late client must get the present state of the world, not a replay: a destroyed entity
    /// stays absent, and a moved one appears at its new place.
    /// </summary>
    [Fact(Timeout = 20_000)]
    public async Task A_late_joiner_receives_every_live_entity_where_it_is_now_with_its_current_state()
    {
        await Task.Yield();
        using var group = new PeerGroup(_probe, _marker);
        group.Listen();
        NetworkManager early = group.AddClient();
        // Ids 0 and 2 are probes, 1 and 3 are markers, and each one's x equals its id.
        for (int i = 0; i < 4; i++)
            group.Server.Instantiate(i % 2 == 0 ? _probe : _marker, new Vector3(i, 0, 0), Quaternion.Identity);
        group.Run(0.2);
        group.Server.Destroy(1);
        ProbeEntity moved = ProbeEntity.On(group.Server, 2)!;
        moved.Transform.Position = new Vector3(50, 5, -5);
        moved.Value = 77;
        group.Run(0.2);

        NetworkManager late = group.AddClient();
        // On also finds the marker with id 3, because MarkerEntity derives from ProbeEntity.
        group.RunUntil(() => ProbeEntity.On(late, 2)?.Value == 77 && ProbeEntity.On(late, 3) is not null);

        Assert.Null(late.GetEntity(1));
        Assert.Equal(new[] { 0, 2, 3 }, ProbeEntity.SetupOrder.Where(s => s.Manager == late).Select(s => s.EntityId));
        Assert.Equal(new Vector3(50, 5, -5), late.GetEntity(2)!.Transform.Position);
        Assert.Equal(new Vector3(3, 0, 0), late.GetEntity(3)!.Transform.Position);
        Assert.Null(early.GetEntity(1));
        // The counter is one past the highest id, 3, although this client holds three entities;
        // the destroyed id 1 still counts.
        Assert.Equal(4, late.EntityCounter);
    }

    [Fact(Timeout = 20_000)]
    public async Task Destroying_an_entity_removes_it_on_every_peer_and_its_id_is_not_handed_out_again()
    {
        await Task.Yield();
        using var group = new PeerGroup(_probe);
        group.Listen();
        NetworkManager[] clients = { group.AddClient(), group.AddClient() };
        SceneObject doomed = group.Server.Instantiate(_probe)!;
        group.Server.Instantiate(_probe);
        group.RunUntil(() => clients.All(c => c.GetEntity(1) is not null));
        // Taken before the destruction, since GetEntity(0) returns null afterwards and the scene
        // objects could no longer be reached.
        SceneObject[] copies = clients.Select(c => c.GetEntity(0)!.SceneObject).ToArray();

        group.Server.Destroy(doomed);
        // Created right after the destruction with no frame between, when reuse of id 0 would be
        // most likely to show. It must get id 2.
        SceneObject next = group.Server.Instantiate(_probe)!;
        group.RunUntil(() => clients.All(c => c.GetEntity(0) is null && c.GetEntity(2) is not null));
        group.Frame();

        Assert.True(doomed.IsDestroyed);
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        Assert.Equal(2, next.GetComponent<NetworkEntity>()!.EntityId);
        Assert.All(clients.Append(group.Server), m => Assert.NotNull(m.GetEntity(1)));
    }

    [Fact(Timeout = 20_000)]
    public async Task The_servers_state_reaches_every_client_at_the_send_rate()
    {
        await Task.Yield();
        using var group = new PeerGroup(_probe);
        group.Listen();
        NetworkManager[] clients = { group.AddClient(), group.AddClient() };
        var entity = group.Server.Instantiate(_probe)!.GetComponent<ProbeEntity>()!;
        // A negative start value marks the state from before the measurement, so the count below
        // can leave it out with v >= 0.
        entity.Value = -1;
        group.RunUntil(() => clients.All(c => ProbeEntity.On(c, 0)?.Value == -1));

        for (int frame = 0; frame < 50; frame++)
        {
            entity.Value = frame;
            group.Frame();
        }
        // Gives the last value, 49, time to go out, as the loop can end between two sends.
        group.Run(0.1);

        foreach (NetworkManager client in clients)
        {
            ProbeEntity copy = ProbeEntity.On(client, 0)!;
            // One second of 50 physics steps at 30 sends a second (one value a step; nothing is lost on loopback).
            Assert.InRange(copy.StatesRead.Where(v => v >= 0).Distinct().Count(), 29, 31);
            Assert.Equal(49, copy.Value);
            // The list equals its sorted self only if no older state was read after a newer one.
            Assert.Equal(copy.StatesRead.Order(), copy.StatesRead);
            Assert.Equal(1, copy.Events.Count(e => e == "attached"));
        }
    }

    [Fact(Timeout = 20_000)]
    public async Task An_entity_whose_state_fails_to_write_does_not_hold_back_the_others()
    {
        await Task.Yield();
        using var group = new PeerGroup(_probe);
        group.Listen();
        NetworkManager client = group.AddClient();
        var broken = group.Server.Instantiate(_probe)!.GetComponent<ProbeEntity>()!;
        var sound = group.Server.Instantiate(_probe)!.GetComponent<ProbeEntity>()!;
        // From here WriteState throws for entity 0. The exception must end up in the log while
        // entity 1 still gets its value across.
        broken.FailWrites = true;
        sound.Value = 8;

        group.RunUntil(() => ProbeEntity.On(client, 1)?.Value == 8);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Exception && l.Message.Contains("broken state"));
    }

    [Fact(Timeout = 20_000)]
    public async Task A_controlling_clients_state_is_relayed_to_the_others_and_control_follows_the_server()
    {
        await Task.Yield();
        using var group = new PeerGroup(_probe);
        group.Listen();
        NetworkManager owner = group.AddClient();
        NetworkManager other = group.AddClient();
        var entity = group.Server.Instantiate(_probe)!.GetComponent<ProbeEntity>()!;
        entity.Value = 41;
        group.RunUntil(() => ProbeEntity.On(owner, 0)?.Value == 41 && ProbeEntity.On(other, 0)?.Value == 41);

        entity.AssignControl(group.ConnectionOf(owner));
        group.RunUntil(() => ProbeEntity.On(owner, 0)!.HasControl);
        ProbeEntity mine = ProbeEntity.On(owner, 0)!;
        // ControlGained stores the value held at that moment, so 41 shows that the client started
        // from the server's state and not from a default.
        Assert.Equal(41, mine.ValueAtControlGained);
        // Kept to show later that the server does not send the controller's state back to it.
        int ownReads = mine.StatesRead.Count;
        mine.Value = 500;
        group.RunUntil(() => entity.Value == 500 && ProbeEntity.On(other, 0)!.Value == 500);
        entity.Value = 3; // the server's own writes lose to the controller's next state
        group.Run(0.2);
        Assert.Equal(500, entity.Value);
        Assert.Equal(ownReads, mine.StatesRead.Count);

        // With control back at the server, the former owner's 600 must not travel and must itself
        // be overwritten by the server's 9.
        entity.TakeControl();
        group.RunUntil(() => !mine.HasControl);
        entity.Value = 9;
        mine.Value = 600;
        group.RunUntil(() => ProbeEntity.On(other, 0)!.Value == 9 && mine.Value == 9);
        // Compared as a whole sequence, so a repeated or reversed event fails too.
        Assert.Equal(new[] { "gained", "revoked" }, mine.Events.Where(e => e is "gained" or "revoked"));
        Assert.Contains("gained", entity.Events);
    }

    [Fact(Timeout = 20_000)]
    public async Task A_client_that_leaves_loses_control_of_its_entities()
    {
        await Task.Yield();
        using var group = new PeerGroup(_probe);
        group.Listen();
        NetworkManager owner = group.AddClient();
        var entity = group.Server.Instantiate(_probe)!.GetComponent<ProbeEntity>()!;
        group.RunUntil(() => owner.GetEntity(0) is not null);
        entity.AssignControl(group.ConnectionOf(owner));
        group.RunUntil(() => owner.GetEntity(0)!.HasControl);

        owner.Disconnect();
        group.RunUntil(() => group.Server.ConnectionsCount == 0, 200);

        // Control does not pass to the server when the owner leaves: the entity has no controller,
        // and HasControl is false on the server as well.
        Assert.Null(entity.Controller);
        Assert.False(entity.HasControl);
    }
}
