/*
 * Checks who may call what on a shared entity, where a call runs, in which order, and that refused
 * or malformed calls leave the channels usable. Start gives the tests a server and two clients
 * with entity 0 controlled by the first, and each test disposes the group it returns. Calls go
 * through ProbeEntity.Call, or through lower-level senders and hand-written messages when a test
 * needs something the normal path would not send. To show that something did not happen, tests run
 * extra time or send a legitimate call afterwards and wait for it, then inspect the calls recorded
 * on the copies.
 */
using Ostrelan.Platform;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Net;

/// <summary>Remote calls over real loopback: a server and two clients, one of which controls the entity.</summary>
public sealed class RemoteCallTests : GameTest
{
    private readonly SceneObject _probe = ProbeEntity.Template("probe");

    /// <summary>
    /// The peers of one test with the entity as each sees it. The client copies are looked up by id
    /// 0 on every access, and the server's copy is held directly.
    /// </summary>
    private sealed record Peers(PeerGroup Group, NetworkManager Owner, NetworkManager Other, ProbeEntity OnServer)
    {
        public ProbeEntity OnOwner => ProbeEntity.On(Owner, 0)!;

        public ProbeEntity OnOther => ProbeEntity.On(Other, 0)!;
    }

    /// <summary>One entity, controlled by the first client.</summary>
    private Peers Start()
    {
        // Not disposed here: the caller takes ownership through Peers.Group and must dispose it.
        var group = new PeerGroup(_probe);
        group.Listen();
        NetworkManager owner = group.AddClient();
        NetworkManager other = group.AddClient();
        var entity = group.Server.Instantiate(_probe)!.GetComponent<ProbeEntity>()!;
        // Set-up registers the calls, so it has to be finished on all three peers before a test
        // may call by name.
        group.RunUntil(() => ProbeEntity.On(owner, 0)?.IsSetUp == true && ProbeEntity.On(other, 0)?.IsSetUp == true && entity.IsSetUp);
        entity.AssignControl(group.ConnectionOf(owner));
        // The assignment reaches the owner over the network; a call made before that would come
        // from a client that does not yet know it has control.
        group.RunUntil(() => ProbeEntity.On(owner, 0)!.HasControl);
        return new Peers(group, owner, other, entity);
    }

    [Theory(Timeout = 20_000)]
    [InlineData("ordered")]
    [InlineData("reliable")]
    [InlineData("unreliable")]
    [InlineData("sequenced")]
    public async Task A_controllers_call_to_everybody_runs_here_first_then_on_the_server_and_the_other_client_once(string kind)
    {
        await Task.Yield();
        Peers peers = Start();
        using PeerGroup group = peers.Group;

        for (int i = 1; i <= 20; i++)
        {
            peers.OnOwner.Call(kind, i);
            // Checked before the next frame, so the local run must happen inside Call itself and
            // not when messages are processed.
            Assert.Equal(i, peers.OnOwner.Values(kind).Count());
            group.Frame();
        }
        group.RunUntil(() => peers.OnOther.Values(kind).Contains(20) && peers.OnServer.Values(kind).Contains(20));
        // Kinds without order may deliver 20 before earlier values, and a duplicate may come later
        // still; the extra time lets both show up.
        group.Run(0.2);

        Assert.Equal(Enumerable.Range(1, 20), peers.OnOwner.Values(kind));
        // The sender tells the route: null for the local run, the owner's connection on the
        // server, and the server's connection on the other client, since the relay comes from
        // there.
        Assert.All(peers.OnOwner.Calls, c => Assert.Null(c.Sender));
        Assert.All(peers.OnServer.Calls, c => Assert.Same(group.ConnectionOf(peers.Owner), c.Sender));
        Assert.All(peers.OnOther.Calls, c => Assert.Same(peers.Other.Server, c.Sender));
        foreach (ProbeEntity copy in new[] { peers.OnServer, peers.OnOther })
        {
            int[] values = copy.Values(kind).ToArray();
            // Nothing is lost on loopback, so every kind arrives once; ordered and sequenced ones in order.
            Assert.Equal(Enumerable.Range(1, 20), kind is "ordered" or "sequenced" ? values : values.Order());
        }
    }

    [Theory(Timeout = 20_000)]
    [InlineData("ordered")]
    [InlineData("reliable")]
    [InlineData("unreliable")]
    [InlineData("sequenced")]
    public async Task A_call_to_one_peer_runs_there_only(string kind)
    {
        await Task.Yield();
        Peers peers = Start();
        using PeerGroup group = peers.Group;

        peers.OnServer.Call(kind, 5, group.ConnectionOf(peers.Other));
        peers.OnOwner.Call(kind, 6, peers.Owner.Server); // a client's call goes to the server alone
        // Waits on the total number of calls, then runs on, so that a copy sent to a wrong peer
        // would have time to appear.
        group.RunUntil(() => peers.OnOther.Calls.Count == 1 && peers.OnServer.Calls.Count == 1);
        group.Run(0.2);

        Assert.Equal(new[] { 5 }, peers.OnOther.Values(kind));
        Assert.Equal(new[] { 6 }, peers.OnServer.Values(kind));
        // A call addressed to one peer does not run on the caller, unlike a call to everybody.
        Assert.Empty(peers.OnOwner.Calls);
    }

    [Fact(Timeout = 20_000)]
    public async Task A_servers_call_without_parameters_reaches_the_local_callback_with_none_and_remote_ones_with_an_empty_buffer()
    {
        await Task.Yield();
        Peers peers = Start();
        using PeerGroup group = peers.Group;
        var seen = new List<(string Peer, bool HasData, int Unread)>();
        // Registered on all three copies after the same Setup, so the name gets the same id on
        // each.
        foreach ((string name, ProbeEntity copy) in new[] { ("server", peers.OnServer), ("owner", peers.OnOwner), ("other", peers.OnOther) })
            copy.RegisterRPC("bare", (data, _) => seen.Add((name, data is not null, data?.UnreadBits ?? -1)));

        peers.OnServer.RPC("bare");
        group.RunUntil(() => seen.Count == 3);

        // The server's own callback runs first and gets null, recorded as -1; the clients get a
        // buffer with 0 unread bits.
        Assert.Equal(("server", false, -1), seen[0]);
        // Which client receives first is not fixed, so the two are sorted by name before
        // comparing.
        Assert.Equal(new[] { ("other", true, 0), ("owner", true, 0) }, seen.Skip(1).OrderBy(s => s.Peer));
    }

    [Theory(Timeout = 20_000)]
    [InlineData("ordered")]
    [InlineData("reliable")]
    [InlineData("unreliable")]
    [InlineData("sequenced")]
    public async Task A_call_from_a_client_that_does_not_control_the_entity_changes_nothing_anywhere(string kind)
    {
        await Task.Yield();
        Peers peers = Start();
        using PeerGroup group = peers.Group;

        // Tries both routes, to everybody and to the server alone, as either could be checked
        // separately.
        peers.OnOther.Call(kind, 666);
        peers.OnOther.Call(kind, 667, peers.Other.Server);
        // An open call from the same client goes through, so the forged ones had their chance to arrive.
        peers.OnOther.Call("join", 1);
        group.RunUntil(() => peers.OnServer.Values("join").Any() && peers.OnOwner.Values("join").Any());
        group.Run(0.2);

        Assert.Empty(peers.OnServer.Values(kind));
        Assert.Empty(peers.OnOwner.Values(kind));
        Assert.Equal(new[] { 1 }, peers.OnServer.Values("join"));
        // Single also proves that the owner ran nothing but the open call, which reached it
        // through the server.
        Assert.Same(peers.Owner.Server, peers.OnOwner.Calls.Single().Sender);
        // Both refusals are counted; the log has the first at once and sums up the rest later.
        Assert.Equal(2, peers.Group.Server.CallRefusals.Total);
        Assert.Single(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("does not control"));
    }

    [Fact(Timeout = 20_000)]
    public async Task A_forged_state_from_a_client_that_does_not_control_the_entity_is_dropped()
    {
        await Task.Yield();
        Peers peers = Start();
        using PeerGroup group = peers.Group;
        peers.OnOwner.Value = 10;
        // Establishes a legitimate value everywhere first, so that 10 surviving below means the
        // forged state was refused.
        group.RunUntil(() => peers.OnServer.Value == 10 && peers.OnOther.Value == 10);

        // The other client writes a state message for the entity as if it controlled it.
        peers.OnOther.Value = 999;
        // A channel of the sender's own, so the forged states do not compete with sequence numbers
        // of the entity's regular traffic.
        Channel channel = peers.Other.AddChannel(ChannelType.Sequenced);
        for (int i = 0; i < 5; i++)
        {
            using NetworkData state = NetworkDataPooler.Main.Get();
            peers.Other.WriteMessageId(state, NetworkManager.EntityStateId);
            // The id is written with the range 0 to MaxEntities - 1, which sets the width of the
            // field; the other end must read it with the same range.
            state.Write(0, 0, peers.Other.MaxEntities - 1);
            state.Write(999);
            peers.Other.Server!.SendSequenced(state, channel.ID);
            group.Frame();
        }
        group.Run(0.2);

        // StatesRead is checked besides Value because the controller keeps sending 10, which would
        // soon hide a forged value that had been applied.
        Assert.DoesNotContain(999, peers.OnServer.StatesRead);
        Assert.DoesNotContain(999, peers.OnOther.StatesRead);
        Assert.Equal(10, peers.OnServer.Value);
        Assert.Equal(10, peers.OnOther.Value);
    }

    [Theory(Timeout = 20_000)]
    [InlineData("ordered", NetworkManager.SequencedRpcId)]
    [InlineData("sequenced", NetworkManager.RpcId)]
    public async Task A_call_sent_as_another_kind_than_its_own_is_dropped_and_the_channel_stays_in_order(string rpc, int sentAs)
    {
        await Task.Yield();
        Peers peers = Start();
        using PeerGroup group = peers.Group;

        // The controller sends its call to everybody wrapped as another delivery kind than the call's channel.
        // Relayed as it came, it would spend a sequence number of the call's channel on the other client.
        int rpcId = peers.OnOwner.GetRpcId(rpc);
        // The call's registered channel is used unchanged; only the kind of message around it is
        // wrong.
        int channel = peers.OnOwner.GetChannel(rpcId).ID;
        using (NetworkData parameters = ProbeEntity.Int(666))
        {
            // The ordered call goes out through the sequenced sender and the sequenced call
            // through the ordered one. The null receiver addresses everybody.
            if (sentAs == NetworkManager.SequencedRpcId)
                peers.Owner.SequencedRPC.SendSequencedRPC(peers.OnOwner, rpcId, channel, parameters, null);
            else
                peers.Owner.RPC.SendRPC(peers.OnOwner, rpcId, channel, parameters, null);
        }
        // Lets the mismatched call arrive and be handled before the server uses the same channel
        // itself.
        group.Run(0.2);
        for (int i = 1; i <= 3; i++)
            peers.OnServer.Call(rpc, i);
        group.RunUntil(() => peers.OnOther.Values(rpc).Contains(3) && peers.OnOwner.Values(rpc).Contains(3));

        Assert.DoesNotContain(666, peers.OnServer.Values(rpc));
        Assert.DoesNotContain(666, peers.OnOther.Values(rpc));
        // An exact comparison: on an ordered channel a spent number would leave the receiver
        // waiting for a message that never comes, and 1 to 3 would not run.
        Assert.Equal(new[] { 1, 2, 3 }, peers.OnOther.Values(rpc));
    }

    [Fact(Timeout = 20_000)]
    public async Task A_call_too_large_to_relay_spends_no_number_of_its_channel()
    {
        await Task.Yield();
        Peers peers = Start();
        using PeerGroup group = peers.Group;

        // An ordered call sent bare (not in its ordered wrapper) with parameters that fit the message, but not
        // once the relay has wrapped them.
        using (NetworkData call = NetworkDataPooler.Main.Get())
        {
            // The fields follow the order of a call message: message id, flag, entity id, call id,
            // parameters.
            peers.Owner.WriteMessageId(call, NetworkManager.RpcId);
            call.Write(true);
            call.Write(0, 0, peers.Owner.MaxEntities - 1);
            call.Write(peers.OnOwner.GetRpcId("ordered"), 0, peers.Owner.MaxRPCs - 1);
            call.Write(666);
            // Pads to within 8 bits of the largest payload. The callback reads just the leading
            // number, so the padding does not affect the value recorded.
            while (call.WritePointer < Tavrin.Network.Transports.UdpConnection.MaxPayloadBits - 8)
                call.Write(false);
            peers.Owner.Server!.SendReliable(call);
        }
        // The server must accept and run the call, which shows that the message itself was valid
        // and that only passing it on can fail.
        group.RunUntil(() => peers.OnServer.Values("ordered").Contains(666));
        for (int i = 1; i <= 3; i++)
            peers.OnServer.Call("ordered", i);
        group.RunUntil(() => peers.OnOther.Values("ordered").Contains(3));

        // The other client has neither 666 nor a gap: the failed relay used no sequence number, so
        // the server's next three calls run at once.
        Assert.Equal(new[] { 1, 2, 3 }, peers.OnOther.Values("ordered"));
        Assert.Contains(Errors, e => e.Contains("too large"));
    }

    [Fact(Timeout = 20_000)]
    public async Task A_call_to_everybody_of_an_id_the_entity_never_registered_goes_no_further_than_the_server()
    {
        await Task.Yield();
        Peers peers = Start();
        using PeerGroup group = peers.Group;

        // Setup registers six calls, ids 0 to 5, so 20 lies within the default range of the field
        // but belongs to no call. Sending by id bypasses the lookup by name.
        using (NetworkData parameters = ProbeEntity.Int(666))
            peers.Owner.RPC.SendRPC(peers.OnOwner, 20, peers.Owner.OrderedRPCsChannel.ID, parameters, null);
        group.Run(0.2);
        // Sent after it on the same channel, so it arrives after the call would have.
        peers.OnServer.Call("ordered", 1);
        group.RunUntil(() => peers.OnOther.Values("ordered").Contains(1));

        Assert.DoesNotContain(Errors, e => e.Contains("RPC 20 does not exist"));
        // The refusal is a warning that names the id, while the error about a missing RPC must not
        // appear at all.
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("RPC 20 on") && l.Message.Contains("no such call"));
    }

    [Fact(Timeout = 20_000)]
    public async Task A_call_for_the_server_addressed_to_everybody_runs_on_the_server_alone()
    {
        await Task.Yield();
        Peers peers = Start();
        using PeerGroup group = peers.Group;

        // The client that does not control the entity addresses it to everybody, as a hostile client would.
        peers.OnOther.Call("toServer", 7);
        group.RunUntil(() => peers.OnServer.Values("toServer").Any());
        // Half a second in which a relayed copy would reach the owner, whose list of calls must
        // stay empty.
        group.Run(0.5);

        Assert.Equal(new[] { 7 }, peers.OnServer.Values("toServer"));
        // The caller has no control of the entity, yet the call runs: its access is ToServer,
        // which is open to such a client.
        Assert.Same(group.ConnectionOf(peers.Other), peers.OnServer.Calls.Single().Sender);
        Assert.Empty(peers.OnOwner.Calls);
        Assert.True(peers.Owner.IsConnected && peers.Other.IsConnected);
    }

    [Fact(Timeout = 20_000)]
    public async Task A_client_drops_a_call_for_the_server_that_its_server_sends_it_and_stays_connected()
    {
        await Task.Yield();
        Peers peers = Start();
        using PeerGroup group = peers.Group;
        NetworkManager server = group.Server;

        // A faulty server passes the call on to everybody; an ordered call after it shows when it had arrived.
        int id = peers.OnServer.GetRpcId("toServer");
        // Sent by id through the lower-level sender, on the same ordered channel as the call that
        // follows it.
        using (NetworkData parameters = ProbeEntity.Int(9))
            server.RPC.SendRPC(peers.OnServer, id, server.OrderedRPCsChannel.ID, parameters, null);
        peers.OnServer.Call("ordered", 1);
        group.RunUntil(() => peers.OnOwner.Values("ordered").Contains(1) && peers.OnOther.Values("ordered").Contains(1));

        foreach (NetworkManager client in new[] { peers.Owner, peers.Other })
        {
            Assert.Empty(ProbeEntity.On(client, 0)!.Values("toServer"));
            // Each client refuses and counts the call for itself, which is why the log below holds
            // two warnings, one for each client.
            Assert.Equal(1, client.CallRefusals.Total);
            Assert.True(client.IsConnected);
        }
        Assert.Equal(2, Log.Lines.Count(l => l.Type == LogType.Warning && l.Message.Contains("it is meant for the server")));
    }
}
