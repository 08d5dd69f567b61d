/*
 * Sends remote calls reliably without a channel, so nothing here keeps them in order, and runs
 * those that arrive. Receive delivers a call at once if its entity is ready, and otherwise holds a
 * copy of its parameters. Held calls are retried at the next received call or when SendBuffered is
 * called, and run through the same Deliver.
 */
namespace Tavrin.Network;

/// <summary>Reliable remote calls in any order. A call that arrives before its entity waits (bounded) and runs once the entity exists.</summary>
public sealed class ReliableRPC : RpcHandler
{
    private Func<HeldCall, bool>? _tryRun;
    private readonly HeldCalls _buffer = new("reliable");

    public ReliableRPC(NetworkManager networkManager, int messageId)
        : base(networkManager, messageId)
    {
    }

    internal HeldCalls Held => _buffer;

    public int HeldCount => _buffer.Count;

    public void SendReliableRPC(NetworkEntity entity, int rpcId, NetworkData? parameters, NetworkConnection? receiver)
    {
        using NetworkData buffer = WriteCall(receiver is null, entity.EntityId, rpcId, parameters);
        if (SendsToOne(receiver))
            receiver!.SendReliable(buffer);
        else
            NetworkManager.BroadcastReliable(buffer);
    }

    public override void Receive(NetworkData data, NetworkConnection sender)
    {
        // Runs before the header is read, so even a message that is then rejected gives held calls
        // another try.
        SendBuffered();
        if (!ReadHeader(data, sender, out bool toEverybody, out int entityId, out int rpcId))
            return;
        NetworkEntity? entity = ReadyEntity(entityId);
        if (entity is null)
        {
            // Relayed only once it can be checked against the entity's controller, that is when it runs.
            _buffer.Add(new HeldCall(entityId, rpcId, RPC.Copy(data), sender, toEverybody));
            return;
        }
        Deliver(entity, rpcId, data, sender, toEverybody);
    }

    public void SendBuffered() => _buffer.Retry(_tryRun ??= TryRun);

    private bool TryRun(HeldCall call)
    {
        NetworkEntity? entity = ReadyEntity(call.EntityId);
        if (entity is null)
            return false;
        // Rewinds to the first parameter, since the held copy has no header to skip.
        call.Parameters.ReadPointer = 0;
        Deliver(entity, call.RpcId, call.Parameters, call.Sender, call.ToEverybody);
        return true;
    }

    /// <summary>
    /// Without this, calls held for the destroyed entity could run on a later one given the same
    /// id.
    /// </summary>
    public override void OnEntityDestroyed(int entityId) => _buffer.DropEntity(entityId);

    protected override void Relay(NetworkEntity entity, int rpcId, NetworkData parameters, NetworkConnection sender)
    {
        using NetworkData buffer = WriteRelay(entity.EntityId, rpcId, parameters);
        // Goes to the manager's other connections, so the sender does not get its own call back;
        // ended connections are skipped.
        sender.ForwardReliable(buffer);
    }
}
