using Enums;
using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Game.Character;
using VeskCo.Game.Level;
using VeskCo.Osk.Context;
using VeskCo.Utils;

/// <summary>
/// The surface under a soldier's feet: what it sounds like and how fast it lets the soldier walk. The copy that
/// moves the soldier samples it, and so does the server, which trusts no owner's speed; every other copy takes
/// the values from the state. A map with a mesh or engine terrain is read through its surface components,
/// any other through its material grid.
/// </summary>
public sealed class PlayerTerrain : IPlayerTerrain, IStandardUpdater
{
    private readonly IPlayerTerrain _playerTerrain;
    private readonly INetworkState _playerTerrainNetworkState;
    private readonly IPlayerTerrainImpl _playerTerrainImpl;

    /// <param name="isServer">Whether this copy is the server's, which samples for itself.</param>
    public PlayerTerrain(Transform transform, INetworkEntity entity, IMaterialState materialState, int layerMask, Func<bool> isServer)
    {
        PlayerTerrainImplBase impl;
        if (SceneObjectContext.Singleton.GetInstance<TerrainMaterialPropertiesForMesh>() is not null)
        {
            PlatformLog.Log("Using PlayerTerrain new sound/speed material system PlayerTerrainImpl with terrain mesh.");
            impl = new PlayerTerrainImpl(transform, entity, materialState, layerMask, isServer);
        }
        else if (SceneObjectContext.Singleton.GetInstance<TerrainMaterialProperties>() is not null)
        {
            PlatformLog.Log("Using PlayerTerrain new sound/speed material system PlayerTerrainImpl with Terrain.");
            impl = new PlayerTerrainImpl(transform, entity, materialState, layerMask, isServer);
        }
        else
        {
            PlatformLog.Log("Using PlayerTerrain legacy sound/speed material system PlayerTerrainImplLegacy.");
            impl = new PlayerTerrainImplLegacy(transform, entity, materialState, isServer,
                SceneObjectContext.Singleton.GetInstance<MapMaterials>());
        }
        _playerTerrain = impl;
        _playerTerrainNetworkState = impl;
        _playerTerrainImpl = impl;
        UpdateManager.Register((IStandardUpdater)this);
    }

    /// <summary>The implementation chosen for this map.</summary>
    public object Implementation => _playerTerrainImpl;

    public MaterialType MaterialSound => _playerTerrain.MaterialSound;

    public bool IsReady => _playerTerrain.IsReady;

    public MaterialType SoundMaterialAt(RaycastHit hit) => _playerTerrain.SoundMaterialAt(hit);

    public void WriteState(NetworkData data) => _playerTerrainNetworkState.WriteState(data);

    public void ReadState(NetworkData data) => _playerTerrainNetworkState.ReadState(data);

    public void UpdateStandard() => _playerTerrainImpl.DoUpdate();

    public void Dispose()
    {
        UpdateManager.Unregister((IStandardUpdater)this);
        _playerTerrainImpl.Dispose();
    }
}

/// <summary>What both ways of finding the surface share: their references and the surface's piece of state.</summary>
public abstract class PlayerTerrainImplBase : IPlayerTerrain, IPlayerTerrainImpl
{
    private const int LastMaterial = (int)MaterialType.HeavyMetal;

    private readonly Func<bool> _isServer;
    protected IMaterialState? _playerMaterialState;
    protected INetworkEntity? _playerGameRules;
    protected Transform? _playerTransform;

    protected PlayerTerrainImplBase(Transform transform, INetworkEntity entity, IMaterialState materialState, Func<bool> isServer)
    {
        _playerTransform = transform;
        _playerGameRules = entity;
        _playerMaterialState = materialState;
        _isServer = isServer;
    }

    public MaterialType MaterialSound { get; protected set; } = MaterialType.Dirt;

    public abstract bool IsReady { get; }

    public abstract MaterialType SoundMaterialAt(RaycastHit hit);

    public abstract void DoUpdate();

    /// <summary>The owner samples; so does the server, whose movement check must not rest on the owner's word.</summary>
    protected bool SamplesHere => _playerGameRules is { } entity && (entity.HasControl || _isServer());

    public void WriteState(NetworkData data)
    {
        data.Write((int)MaterialSound, 0, LastMaterial);
        data.Write((int)(_playerMaterialState?.MaterialSpeedType ?? MaterialType.Dirt), 0, LastMaterial);
        data.Write(_playerMaterialState?.MaterialSpeedFactor ?? 1f);
    }

    public void ReadState(NetworkData data)
    {
        int sound = data.ReadInt(0, LastMaterial);
        int speed = data.ReadInt(0, LastMaterial);
        float factor = data.ReadFloat();
        bool soundOk = StateCheck.InRange(sound, 0, LastMaterial, "terrain sound", (object?)_playerGameRules ?? this);
        bool speedOk = StateCheck.InRange(speed, 0, LastMaterial, "terrain speed type", (object?)_playerGameRules ?? this);
        // A raw float has no range of its own; a speed factor is never negative.
        bool factorOk = StateCheck.InRange(factor, 0f, float.MaxValue, "terrain speed factor", (object?)_playerGameRules ?? this);
        // The server keeps what it sampled itself.
        if (_isServer() || _playerMaterialState is not { } state)
            return;
        if (soundOk)
            MaterialSound = (MaterialType)sound;
        if (speedOk)
            state.SetMaterialSpeed((MaterialType)speed);
        if (factorOk)
            state.SetMaterialSpeedFactor(factor);
    }

    public virtual void Dispose()
    {
        _playerMaterialState = null;
        _playerGameRules = null;
        _playerTransform = null;
    }

    public override string ToString() => $"{GetType().Name} of {(_playerGameRules is { } e ? e.EntityId : -1)}";
}
