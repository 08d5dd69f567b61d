namespace Tavrin.Network;

/// <summary>
/// Remote calls that must not be lost: a call that arrives before its entity waits (bounded) and runs, in
/// arrival order, once the entity exists. A held call is relayed only when it runs, once it can be checked
/// against the entity's controller.
/// </summary>
internal abstract class HoldingRpcHandler : RpcHandler
{
    private readonly HeldCalls _buffer;
    private Func<HeldCall, bool>? _tryRun;

    protected HoldingRpcHandler(NetworkManager networkManager, int messageId, string kind)
        : base(networkManager, messageId)
    {
        _buffer = new HeldCalls(kind, networkManager.RefuseCall);
    }

    internal HeldCalls Held => _buffer;

    public int HeldCount => _buffer.Count;

    public override void Receive(NetworkData data, NetworkConnection sender)
    {
        SendBuffered();
        if (!ReadHeader(data, sender, out bool toEverybody, out int entityId, out int rpcId))
            return;
        SkipToParameters(data);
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

    public override void OnEntityDestroyed(int entityId) => _buffer.DropEntity(entityId);

    /// <summary>Moves the stream past anything between the call header and the parameters.</summary>
    protected virtual void SkipToParameters(NetworkData data)
    {
    }

    /// <summary>A pooled copy of the unread rest of <paramref name="data"/>.</summary>
    internal static NetworkData Copy(NetworkData data)
    {
        NetworkData copy = NetworkDataPooler.Main.Get();
        copy.WriteRange(data, data.ReadPointer, data.UnreadBits);
        return copy;
    }

    private bool TryRun(HeldCall call)
    {
        NetworkEntity? entity = ReadyEntity(call.EntityId);
        if (entity is null)
            return false;
        call.Parameters.ReadPointer = 0;
        Deliver(entity, call.RpcId, call.Parameters, call.Sender, call.ToEverybody);
        return true;
    }
}
