using System.Numerics;
using Ostrelan.Platform;

namespace Tavrin.Network;

public sealed partial class NetworkManager
{
    private IReadOnlyList<SceneObject> _prefabs = Array.Empty<SceneObject>();
    private Dictionary<Type, SceneObject>? _typeToNetworkEntityPrefab;
    private NetworkEntity?[] _entities = Array.Empty<NetworkEntity?>();

    /// <summary>
    /// The spawnable entity templates; a template's index is its id on the wire, so every peer holds the same
    /// list in the same order. Each entity class may appear once.
    /// </summary>
    public IReadOnlyList<SceneObject> Prefabs
    {
        get => _prefabs;
        set
        {
            _prefabs = value ?? Array.Empty<SceneObject>();
            _typeToNetworkEntityPrefab = null;
        }
    }

    /// <summary>Entity class of each template to the template.</summary>
    public IReadOnlyDictionary<Type, SceneObject> TypeToNetworkEntityPrefab => _typeToNetworkEntityPrefab ??= MapPrefabs();

    /// <summary>The entity table: <see cref="MaxEntities"/> slots, empty ones null.</summary>
    public IReadOnlyList<NetworkEntity?> Entities
    {
        get
        {
            EnsureTable();
            return _entities;
        }
    }

    /// <summary>One past the highest slot used since the table was last reset.</summary>
    public int EntityCounter { get; private set; }

    /// <summary>Seconds of physics steps run while started; the clock of the full-list interval.</summary>
    public float Elapsed { get; private set; }

    internal NetworkInstantiate NetworkInstantiate { get; private set; } = null!;

    internal EntityControl EntityControl { get; private set; } = null!;

    internal EntityState EntityState { get; private set; } = null!;

    internal RPC RPC { get; private set; } = null!;

    internal UnreliableRPC UnreliableRPC { get; private set; } = null!;

    internal ReliableRPC ReliableRPC { get; private set; } = null!;

    internal SequencedRPC SequencedRPC { get; private set; } = null!;

    private Dictionary<Type, SceneObject> MapPrefabs()
    {
        var map = new Dictionary<Type, SceneObject>();
        foreach (SceneObject template in _prefabs)
        {
            if (template?.GetComponent<NetworkEntity>() is { } entity && !map.TryAdd(entity.GetType(), template))
                LogError($"Prefab {template.Name} repeats entity class {entity.GetType().Name}");
        }
        return map;
    }

    private void EnsureTable()
    {
        if (_entities.Length != MaxEntities && EntityCounter == 0)
            _entities = new NetworkEntity?[MaxEntities];
    }

    // ---- the entity table ----

    /// <summary>Stores the entity under the next id (server side) and returns the id.</summary>
    public int AddEntity(NetworkEntity entity)
    {
        int id = EntityCounter;
        AddEntity(id, entity);
        return id;
    }

    /// <summary>Stores the entity under the id the server gave it (client side).</summary>
    public void AddEntity(int index, NetworkEntity entity)
    {
        EnsureTable();
        _entities[index] = entity;
        EntityCounter = Math.Max(EntityCounter, index + 1);
        entity.EntityId = index;
        entity.NetworkManager = this;
        entity.IsRegistered = true;
    }

    public NetworkEntity? GetEntity(int id)
    {
        if (id < 0 || id >= EntityCounter || id >= _entities.Length)
            return null;
        NetworkEntity? entity = _entities[id];
        return entity is null || entity.IsDestroyed ? null : entity;
    }

    /// <summary>Empties the entity's slot and destroys its scene object (at the end of the step).</summary>
    public void RemoveEntity(NetworkEntity? entity)
    {
        if (entity is null)
            return;
        DetachEntity(entity);
        if (entity.SceneObject is { } sceneObject)
            EngineObject.Destroy(sceneObject);
    }

    /// <summary>Empties the slot if it still holds this entity and drops what waits for it; safe to repeat.</summary>
    internal void DetachEntity(NetworkEntity entity)
    {
        if (!entity.IsRegistered)
            return;
        entity.IsRegistered = false;
        int id = entity.EntityId;
        if (id >= 0 && id < _entities.Length && ReferenceEquals(_entities[id], entity))
            _entities[id] = null;
        OnEntityDestroyed(id);
    }

    /// <summary>Tells every handler that the entity is gone (the call handlers drop the calls held for it).</summary>
    public void OnEntityDestroyed(int entityId)
    {
        foreach (MessageHandler handler in _messageHandlers)
            Call(() => handler.OnEntityDestroyed(entityId));
    }

    /// <summary>Runs the held calls whose entity is now ready.</summary>
    public void RetryHeldCalls()
    {
        RPC.SendBuffered();
        ReliableRPC.SendBuffered();
    }

    private void RemoveAllEntities()
    {
        for (int i = 0; i < Math.Min(EntityCounter, _entities.Length); i++)
            RemoveEntity(_entities[i]);
        EntityCounter = 0;
    }

    private void RevokeControlOf(NetworkConnection connection)
    {
        for (int i = 0; i < Math.Min(EntityCounter, _entities.Length); i++)
        {
            if (_entities[i] is { } entity && ReferenceEquals(entity.Controller, connection))
                Call(entity.RevokeControl);
        }
    }

    /// <summary>The send tick: every state goes out, then every entity gets its network tick, in id order.</summary>
    private void SendStates()
    {
        EntityState.Send();
        for (int i = 0; i < Math.Min(EntityCounter, _entities.Length); i++)
        {
            if (_entities[i] is not { } entity)
                continue;
            // Called directly, not through a hook: a delegate per entity and tick would be garbage every tick.
            try
            {
                entity.OnNetworkUpdate();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e);
            }
        }
    }

    // ---- instantiation (server) ----

    public SceneObject? Instantiate(SceneObject template) => Instantiate(template, Vector3.Zero, Quaternion.Identity, null);

    public SceneObject? Instantiate(SceneObject template, Vector3 position, Quaternion rotation) => Instantiate(template, position, rotation, null);

    public SceneObject? Instantiate(SceneObject template, NetworkData? token) => Instantiate(template, Vector3.Zero, Quaternion.Identity, token);

    public SceneObject? Instantiate(SceneObject template, Vector3 position, Quaternion rotation, NetworkData? token) =>
        NetworkInstantiate.Instantiate(template, position, rotation, token);

    /// <summary>Creates an entity from the template mapped to its class.</summary>
    public SceneObject? Instantiate(Type entityClass, Vector3 position, Quaternion rotation, NetworkData? token)
    {
        SceneObject? template = GetPrefabFromType(entityClass);
        if (template is null)
        {
            LogError("Unrecognized prefab. Network objects must be added to the prefabs list in the Network Manager");
            return null;
        }
        return Instantiate(template, position, rotation, token);
    }

    public SceneObject? GetPrefabFromType(Type entityClass)
    {
        if (TypeToNetworkEntityPrefab.TryGetValue(entityClass, out SceneObject? template))
            return template;
        LogError($"Could not find prefab mapped to type {entityClass.Name}.");
        return null;
    }

    public void Destroy(SceneObject sceneObject) => NetworkInstantiate.Destroy(sceneObject);

    public void Destroy(NetworkEntity entity) => NetworkInstantiate.Destroy(entity);

    public void Destroy(int entityId) => NetworkInstantiate.Destroy(entityId);

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (IsClient)
            NetworkInstantiate.Sync();
    }
}
