using Tavrin.Network.Types;

namespace Tavrin.Network;

/// <summary>
/// Control hand-over: the server grants an entity to one client (with the entity's current state) or takes
/// it back. Travels ordered on the internal channel, so it never overtakes the entity's creation.
/// </summary>
internal sealed class EntityControl : MessageHandler
{
    public EntityControl(NetworkManager networkManager, int messageId)
        : base(networkManager, messageId)
    {
    }

    /// <summary>Hands control to <paramref name="connection"/>, or to nobody; the former controller is told first.</summary>
    public void AssignControl(NetworkEntity entity, NetworkConnection? connection)
    {
        if (!NetworkManager.IsServer)
        {
            NetworkManager.LogError("Only server can assign entity control");
            return;
        }
        if (entity.Controller is { } former)
            SendControl(entity, former, false);
        if (entity.HasControl)
        {
            entity.HasControl = false;
            entity.OnControlRevoked();
        }
        entity.Controller = connection;
        entity.HasControl = false;
        if (connection is not null)
            SendControl(entity, connection, true);
    }

    /// <summary>The server takes control of the entity itself.</summary>
    public void TakeControl(NetworkEntity entity)
    {
        if (!NetworkManager.IsServer)
        {
            NetworkManager.LogError("Only server can assign entity control");
            return;
        }
        if (entity.Controller is { } former)
            SendControl(entity, former, false);
        entity.Controller = null;
        entity.HasControl = true;
        entity.OnControlGained();
    }

    private void SendControl(NetworkEntity entity, NetworkConnection connection, bool grant)
    {
        using NetworkData buffer = NetworkDataPooler.Main.Get();
        WriteMessageId(buffer);
        NetworkInt.Write(buffer, entity.EntityId, 0, NetworkManager.MaxEntities - 1);
        buffer.Write(grant);
        if (grant)
            entity.DoWriteState(buffer);
        connection.SendOrdered(buffer, NetworkManager.InternalOrderedChannel.ID);
    }

    public override void Receive(NetworkData data, NetworkConnection sender)
    {
        // Only the server hands out control.
        if (NetworkManager.IsServer)
            return;
        int entityId = NetworkInt.Read(data, 0, NetworkManager.MaxEntities - 1);
        bool grant = data.ReadBool();
        NetworkEntity? entity = NetworkManager.GetEntity(entityId);
        if (entity is null)
        {
            NetworkManager.LogError("Entity not found: " + entityId);
            return;
        }
        entity.HasControl = grant;
        if (grant)
        {
            entity.DoReadState(data);
            entity.OnControlGained();
        }
        else
        {
            entity.OnControlRevoked();
        }
    }
}
