/*
 * Keeps the clients' entity tables in step with the server's by naming each entity with a template
 * index and an id. The server builds and registers its own copy first, then broadcasts a creation
 * message, which clients replay through InstantiateLocal; both ends share Create and Register. One
 * message id serves three purposes: from the server a leading flag tells creation from
 * destruction, and from a client the bare message asks for the full list. SendSync answers that
 * request, or _pendingSync holds it until SendPendingSyncs finds the interval over. Field widths
 * come from MaxEntities and the template count, so both ends must agree on these and on the
 * template order.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Network.Types;

namespace Tavrin.Network;

/// <summary>
/// Creation and destruction of entities from the manager's templates. Only the server creates and destroys;
/// it tells every client, and gives a client that connects or reloads its scene the full entity list.
/// Travels ordered on the internal channel.
/// </summary>
internal sealed class NetworkInstantiate : MessageHandler
{
    /// <summary>Seconds between two full lists the server sends one connection; a request in between waits.</summary>
    public const float SyncInterval = 1f;

    /// <summary>
    /// Manager time of the last full list per connection. A missing entry is read as negative
    /// infinity, so a first request is answered at once.
    /// </summary>
    private readonly Dictionary<NetworkConnection, float> _lastSync = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Being a set, it folds repeated requests within one interval into a single list.
    /// </summary>
    private readonly HashSet<NetworkConnection> _pendingSync = new(ReferenceEqualityComparer.Instance);

    public NetworkInstantiate(NetworkManager networkManager, int messageId)
        : base(networkManager, messageId)
    {
    }

    /// <summary>
    /// Creates the server's copy before writing the message, because the message needs the id that
    /// registration assigns. On failure it returns null and nothing is broadcast.
    /// </summary>
    public SceneObject? Instantiate(SceneObject template, Vector3 position, Quaternion rotation, NetworkData? token)
    {
        if (!NetworkManager.IsServer)
        {
            NetworkManager.LogError("Only server can instantiate network entities");
            return null;
        }
        int index = GetPrefabIndex(template);
        if (index < 0)
        {
            NetworkManager.LogError("Unrecognized prefab. Network objects must be added to the prefabs list in the Network Manager");
            return null;
        }
        SceneObject? instance = InstantiateNew(index, position, rotation, token);
        if (instance is null)
            return null;
        NetworkEntity entity = instance.GetComponent<NetworkEntity>()!;
        using NetworkData buffer = NetworkDataPooler.Main.Get();
        WriteCreate(buffer, entity.EntityId, index, position, rotation, token, fromStart: true);
        NetworkManager.BroadcastOrdered(buffer, NetworkManager.InternalOrderedChannel.ID);
        return instance;
    }

    /// <summary>
    /// Matches by reference, so a clone of a template is not found and gives -1. The position
    /// itself travels to clients as the template's name, which is why reordering the list on one
    /// end would create the wrong objects.
    /// </summary>
    public int GetPrefabIndex(SceneObject? template)
    {
        IReadOnlyList<SceneObject> prefabs = NetworkManager.Prefabs;
        for (int i = 0; i < prefabs.Count; i++)
        {
            if (ReferenceEquals(prefabs[i], template))
                return i;
        }
        return -1;
    }

    /// <summary>Creates and registers the server's copy under the next id; nothing is sent.</summary>
    public SceneObject? InstantiateNew(int index, Vector3 position, Quaternion rotation, NetworkData? token)
    {
        if (!TemplateHasEntity(index))
            return null;
        // Ids run from 0 to MaxEntities - 1: with a limit of 100, ids 0 to 99 can be given out,
        // and a counter of 100 refuses the next creation.
        if (NetworkManager.EntityCounter >= NetworkManager.MaxEntities)
        {
            // Ids are not reused before the table is reset, and a larger one would not fit its field.
            NetworkManager.LogError($"Cannot instantiate prefab {index}: all {NetworkManager.MaxEntities} entity ids are used");
            return null;
        }
        SceneObject? instance = Create(index, position, rotation);
        if (instance is null)
            return null;
        NetworkEntity entity = instance.GetComponent<NetworkEntity>()!;
        // Must precede Register, which retries held calls; those look the entity up by id and
        // would go on waiting if the table did not have it yet.
        NetworkManager.AddEntity(entity);
        Register(entity, index, token);
        return instance;
    }

    /// <summary>Creates a client's copy under the server's id, unless the id is held already.</summary>
    public SceneObject? InstantiateLocal(int entityId, int index, Vector3 position, Quaternion rotation, NetworkData? token)
    {
        if (!TemplateHasEntity(index))
            return null;
        // The id was read from a message and becomes a table index, so it is checked before any
        // lookup.
        if (entityId < 0 || entityId >= NetworkManager.MaxEntities)
        {
            NetworkManager.LogError("Invalid entity id: " + entityId);
            return null;
        }
        // A full list also names entities the client already has. Their existing object is
        // returned untouched, and the position, rotation and token that came with the repeat are
        // ignored.
        if (NetworkManager.GetEntity(entityId) is { } existing)
            return existing.SceneObject;
        SceneObject? instance = Create(index, position, rotation);
        if (instance is null)
            return null;
        NetworkEntity entity = instance.GetComponent<NetworkEntity>()!;
        NetworkManager.AddEntity(entityId, entity);
        Register(entity, index, token);
        return instance;
    }

    /// <summary>
    /// Run before anything is instantiated, so a bad index from a message leaves no object behind.
    /// The range tests come first because the last test indexes the list.
    /// </summary>
    private bool TemplateHasEntity(int index)
    {
        IReadOnlyList<SceneObject> prefabs = NetworkManager.Prefabs;
        if (index < 0 || index >= prefabs.Count || prefabs[index].GetComponent<NetworkEntity>() is null)
        {
            NetworkManager.LogError("Network objects must have a NetworkEntity component");
            return false;
        }
        return true;
    }

    private SceneObject? Create(int index, Vector3 position, Quaternion rotation)
    {
        SceneObject? instance;
        // The container that injected the manager injects the copy before its creation step runs.
        DiContainer? container = NetworkManager.Container;
        try
        {
            // Place and dependencies are set inside the callback, so the copy's own creation code
            // already finds them in effect.
            instance = EngineObject.Instantiate(NetworkManager.Prefabs[index], null, clone =>
            {
                clone.Transform.SetPositionAndRotation(position, rotation);
                container?.InjectSceneObject(clone);
            });
        }
        catch (Exception e)
        {
            // An exception from the copy's creation is logged and then treated like a null result,
            // so callers have one failure case to handle.
            PlatformLog.LogException(e);
            instance = null;
        }
        if (instance is null || instance.GetComponent<NetworkEntity>() is null)
        {
            NetworkManager.LogError("Could not instantiate game object with prefab " + index);
            return null;
        }
        return instance;
    }

    private void Register(NetworkEntity entity, int index, NetworkData? token)
    {
        // SendSync later reads this index back to tell newly connected clients which template to
        // use.
        entity.PrefabId = index;
        entity.NetworkManager = NetworkManager;
        if (token is not null)
        {
            // A private copy of the unread bits: the caller's buffer may go back to its pool.
            var copy = new NetworkData(Math.Max(0, token.UnreadBits));
            // On a client the token is the rest of the creation message itself, so copying starts
            // at the read position, past the fields already consumed.
            copy.WriteRange(token, token.ReadPointer, token.UnreadBits);
            copy.ReadOnly = true;
            entity.EntityToken = copy;
        }
        // Comes last because held calls may run right here, and they should find the manager and
        // token already set.
        NetworkManager.RPC.SendBuffered();
        NetworkManager.ReliableRPC.SendBuffered();
    }

    /// <summary>
    /// The field order is a contract with Receive. The token goes last and has no length field: the
    /// reader takes all remaining bits as the token, so a field added after it would be swallowed.
    /// </summary>
    private void WriteCreate(NetworkData buffer, int entityId, int index, Vector3 position, Quaternion rotation, NetworkData? token, bool fromStart)
    {
        WriteMessageId(buffer);
        buffer.Write(true);
        NetworkInt.Write(buffer, entityId, 0, NetworkManager.MaxEntities - 1);
        NetworkInt.Write(buffer, index, 0, NetworkManager.Prefabs.Count - 1);
        buffer.Write(position.X);
        buffer.Write(position.Y);
        buffer.Write(position.Z);
        buffer.Write(rotation);
        buffer.Write(token is not null);
        // Starting at bit 0 sends the whole token even if the entity has already read part of its
        // stored copy.
        if (token is not null)
            buffer.Write(token, fromStart ? 0 : token.ReadPointer);
    }

    // ---- destruction ----

    public void Destroy(SceneObject sceneObject)
    {
        NetworkEntity? entity = sceneObject.GetComponent<NetworkEntity>();
        if (entity is null)
        {
            NetworkManager.LogError("Cannot destroy non-network entities");
            return;
        }
        Destroy(entity);
    }

    public void Destroy(int entityId)
    {
        NetworkEntity? entity = NetworkManager.GetEntity(entityId);
        if (entity is null)
        {
            NetworkManager.LogError("Entity not found: " + entityId);
            return;
        }
        Destroy(entity);
    }

    /// <summary>
    /// Both other overloads end here, so the server check and the broadcast live in one place.
    /// </summary>
    public void Destroy(NetworkEntity entity)
    {
        if (!NetworkManager.IsServer)
        {
            NetworkManager.LogError("Only server can destroy network entities");
            return;
        }
        // Taken before removal, so the message does not depend on what RemoveEntity does to the
        // entity.
        int entityId = entity.EntityId;
        NetworkManager.RemoveEntity(entity);
        using NetworkData buffer = NetworkDataPooler.Main.Get();
        WriteMessageId(buffer);
        buffer.Write(false);
        NetworkInt.Write(buffer, entityId, 0, NetworkManager.MaxEntities - 1);
        NetworkManager.BroadcastOrdered(buffer, NetworkManager.InternalOrderedChannel.ID);
    }

    /// <summary>
    /// Removes the entity from this peer's table without a role check or a message, so other peers
    /// keep their copies.
    /// </summary>
    public void DestroyLocal(NetworkEntity entity) => NetworkManager.RemoveEntity(entity);

    // ---- the full entity list ----

    /// <summary>Sends the connection a creation message for every live entity, in id order, at its current place.</summary>
    public void SendSync(NetworkConnection connection)
    {
        // Whatever prompted this list, it also satisfies a waiting request and restarts the
        // interval.
        _pendingSync.Remove(connection);
        _lastSync[connection] = NetworkManager.Elapsed;
        for (int i = 0; i < NetworkManager.EntityCounter; i++)
        {
            NetworkEntity? entity = NetworkManager.Entities[i];
            // Destroyed entities leave holes below the counter: with ids 0 to 4 used and 2
            // destroyed, four messages go out, for 0, 1, 3 and 4.
            if (entity is null)
                continue;
            using NetworkData buffer = NetworkDataPooler.Main.Get();
            Transform transform = entity.Transform;
            WriteCreate(buffer, entity.EntityId, entity.PrefabId, transform.Position, transform.Rotation, entity.EntityToken, fromStart: true);
            connection.SendOrdered(buffer, NetworkManager.InternalOrderedChannel.ID);
        }
    }

    /// <summary>On a client: asks the server for the full entity list.</summary>
    public void Sync()
    {
        if (NetworkManager.IsServer || NetworkManager.Server is not { } server)
            return;
        using NetworkData buffer = NetworkDataPooler.Main.Get();
        // The message id is the whole request; the server's branch of Receive reads no body.
        WriteMessageId(buffer);
        server.SendOrdered(buffer, NetworkManager.InternalOrderedChannel.ID);
    }

    /// <summary>Answers the requests that had to wait for their connection's interval; run every physics step.</summary>
    internal void SendPendingSyncs()
    {
        if (_pendingSync.Count == 0)
            return;
        // Iterates over a copy, since both branches below remove from the set. For a list sent at
        // 10.0 and a request at 10.4, the answer leaves on the first step where Elapsed is at
        // least 11.0.
        foreach (NetworkConnection connection in _pendingSync.ToArray())
        {
            if (!connection.IsConnected)
                _pendingSync.Remove(connection);
            else if (NetworkManager.Elapsed - _lastSync.GetValueOrDefault(connection, float.NegativeInfinity) >= SyncInterval)
                SendSync(connection);
        }
    }

    public override void OnConnect(NetworkConnection connection)
    {
        // Ignores the interval but stamps the time, so a request made right after connecting waits
        // its turn.
        if (NetworkManager.IsServer)
            SendSync(connection);
    }

    public override void OnDisconnect(NetworkConnection connection)
    {
        // Clearing both collections keeps them from holding on to connections that are gone.
        _pendingSync.Remove(connection);
        _lastSync.Remove(connection);
    }

    public override void Receive(NetworkData data, NetworkConnection sender)
    {
        if (NetworkManager.IsServer)
        {
            // Any id-0 message from a client asks for the list; at most one list per interval goes to it.
            if (NetworkManager.Elapsed - _lastSync.GetValueOrDefault(sender, float.NegativeInfinity) >= SyncInterval)
                SendSync(sender);
            else
                _pendingSync.Add(sender);
            return;
        }
        // Reads fields in the order WriteCreate and Destroy write them; a destruction ends after
        // the id.
        bool create = data.ReadBool();
        int entityId = NetworkInt.Read(data, 0, NetworkManager.MaxEntities - 1);
        if (!create)
        {
            if (NetworkManager.GetEntity(entityId) is { } entity)
                NetworkManager.RemoveEntity(entity);
            else
                NetworkManager.LogError("Entity not found: " + entityId);
            return;
        }
        int index = NetworkInt.Read(data, 0, NetworkManager.Prefabs.Count - 1);
        var position = new Vector3(data.ReadFloat(), data.ReadFloat(), data.ReadFloat());
        Quaternion rotation = data.ReadQuaternion();
        bool hasToken = data.ReadBool();
        // A NaN or infinite coordinate is refused before an object exists, and the client then
        // goes without this entity.
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            NetworkManager.LogError($"Refused to create entity {entityId} at {position}");
            return;
        }
        // The stream now stands at the token's first bit, and Register copies from there before
        // the manager releases the stream.
        InstantiateLocal(entityId, index, position, rotation, hasToken ? data : null);
    }
}
