/*
 * Sends remote calls over the channel their entity assigns to them, and runs those that arrive.
 * Receive retries held calls, reads the header, then either delivers the call or holds a copy
 * while no ready entity has that id. Held calls later go through TryRun to the same Deliver as
 * direct ones.
 */
namespace Tavrin.Network;

/// <summary>
/// Ordered remote calls: reliable and in order with the other messages of the call's channel. A call that
/// arrives before its entity waits (bounded) and runs once the entity exists.
/// </summary>
public sealed class RPC : RpcHandler
{
    /// <summary>
    /// Kept so that the retry on each received message does not allocate a new delegate.
    /// </summary>
    private Func<HeldCall, bool>? _tryRun;
    private readonly HeldCalls _buffer = new("ordered");

    public RPC(NetworkManager networkManager, int messageId)
        : base(networkManager, messageId)
    {
    }

    internal HeldCalls Held => _buffer;

    public int HeldCount => _buffer.Count;

    public void SendRPC(NetworkEntity entity, int rpcId, int channelID, NetworkData? parameters, NetworkConnection? receiver)
    {
        // The entity's channel wins over the argument: pass 3 where the entity says 2, and an
        // error is logged but the call still goes out on 2.
        Channel channel = entity.GetChannel(rpcId);
        if (channel.ID != channelID)
            NetworkManager.LogError("Channels don't match: " + channelID + " and " + channel.ID);
        using NetworkData buffer = WriteCall(receiver is null, entity.EntityId, rpcId, parameters);
        if (SendsToOne(receiver))
            receiver!.SendOrdered(buffer, channel.ID);
        else
            NetworkManager.BroadcastOrdered(buffer, channel.ID);
    }

    public override void Receive(NetworkData data, NetworkConnection sender)
    {
        // Older held calls go first; otherwise this one could overtake a call still waiting for
        // the same entity.
        SendBuffered();
        if (!ReadHeader(data, sender, out bool toEverybody, out int entityId, out int rpcId))
            return;
        data.Shift();
        NetworkEntity? entity = ReadyEntity(entityId);
        if (entity is null)
        {
            _buffer.Add(new HeldCall(entityId, rpcId, Copy(data), sender, toEverybody));
            return;
        }
        Deliver(entity, rpcId, data, sender, toEverybody);
    }

    /// <summary>Runs, in arrival order, the held calls whose entity now exists.</summary>
    public void SendBuffered() => _buffer.Retry(_tryRun ??= TryRun);

    private bool TryRun(HeldCall call)
    {
        NetworkEntity? entity = ReadyEntity(call.EntityId);
        if (entity is null)
            return false;
        // The copy starts at the parameters, without the header, so reading begins at 0.
        call.Parameters.ReadPointer = 0;
        Deliver(entity, call.RpcId, call.Parameters, call.Sender, call.ToEverybody);
        return true;
    }

    public override void OnEntityDestroyed(int entityId) => _buffer.DropEntity(entityId);

    protected override void Relay(NetworkEntity entity, int rpcId, NetworkData parameters, NetworkConnection sender)
    {
        using NetworkData buffer = WriteRelay(entity.EntityId, rpcId, parameters);
        sender.ForwardOrdered(buffer, entity.GetChannel(rpcId).ID);
    }

    /// <summary>
    /// Copies only what is still unread: with 40 of 100 bits read, the copy holds 60. The stream
    /// comes from the pool and belongs to the caller.
    /// </summary>
    internal static NetworkData Copy(NetworkData data)
    {
        NetworkData copy = NetworkDataPooler.Main.Get();
        copy.WriteRange(data, data.ReadPointer, data.UnreadBits);
        return copy;
    }
}
