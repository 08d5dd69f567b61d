using Ostrelan.Platform;
using Tavrin.Network.Types;

namespace Tavrin.Network;

/// <summary>
/// State synchronisation: at every send tick the controller of each entity with state sends it newest-only on
/// the entity's own sequenced channel; the server relays a client's state to the other clients.
/// </summary>
internal sealed class EntityState : MessageHandler
{
    // Entity id to its state channel. Outlives entities and shutdowns: an id handed out again reuses it.
    private readonly Dictionary<int, int> _idsToChannels = new();

    public EntityState(NetworkManager networkManager, int messageId)
        : base(networkManager, messageId)
    {
    }

    /// <summary>Sends the state of every entity this peer is the authority for, in id order.</summary>
    public void Send()
    {
        NetworkManager manager = NetworkManager;
        for (int i = 0; i < manager.EntityCounter; i++)
        {
            NetworkEntity? entity = manager.Entities[i];
            if (entity is null || !(manager.IsServer || entity.HasControl))
                continue;
            try
            {
                SendState(entity);
            }
            catch (Exception e)
            {
                // One entity's failing state must not hold back the others'.
                PlatformLog.LogException(e, entity);
            }
        }
    }

    public void SendState(NetworkEntity entity)
    {
        NetworkManager manager = NetworkManager;
        if (!(manager.IsServer || entity.HasControl) || !entity.HasState)
            return;
        if (!_idsToChannels.TryGetValue(entity.EntityId, out int channel))
        {
            channel = manager.AddChannel(ChannelType.Sequenced).ID;
            _idsToChannels[entity.EntityId] = channel;
        }
        using (NetworkData buffer = NetworkDataPooler.Main.Get())
        {
            WriteMessageId(buffer);
            NetworkInt.Write(buffer, entity.EntityId, 0, manager.MaxEntities - 1);
            entity.DoWriteState(buffer);
            if (entity.HasControl || entity.Controller is null)
                manager.BroadcastSequenced(buffer, channel);
            else
                entity.Controller.ForwardSequenced(buffer, channel);
        }
        if (entity.HasControl && !entity.IsAttached)
            entity.RunAttached();
    }

    public override void Receive(NetworkData data, NetworkConnection sender)
    {
        NetworkManager manager = NetworkManager;
        int entityId = NetworkInt.Read(data, 0, manager.MaxEntities - 1);
        NetworkEntity? entity = manager.GetEntity(entityId);
        // The server takes a client's state only from that entity's controller.
        if (entity is null || entity.HasControl || (manager.IsServer && !ReferenceEquals(sender, entity.Controller)))
            return;
        entity.DoReadState(data);
        if (!entity.HasControl && !entity.IsAttached)
            entity.RunAttached();
    }
}
