using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Tavrin.SceneMaterial;
using VeskCo.Game.Character;

/// <summary>Reads the map's pre-computed material grid under the soldier, every frame.</summary>
public sealed class PlayerTerrainImplLegacy : PlayerTerrainImplBase
{
    private MapMaterials? _mapMaterials;
    private RaycastHit _cachedRaycastHit;

    public PlayerTerrainImplLegacy(Transform transform, INetworkEntity entity, IMaterialState materialState, Func<bool> isServer,
        MapMaterials? mapMaterials)
        : base(transform, entity, materialState, isServer)
    {
        MaterialSound = MaterialType.Dirt;
        _mapMaterials = mapMaterials;
    }

    public override bool IsReady => _mapMaterials is { IsReady: true } materials && materials != null;

    public override void DoUpdate()
    {
        if (!SamplesHere || !IsReady || _playerTransform is not { } transform || _playerMaterialState is not { } state)
            return;
        state.SetMaterialSpeed(MaterialType.Dirt);
        MaterialSound = MaterialType.Dirt;
        state.SetMaterialSpeedFactor(1f);
        Vector3 q = transform.Position + new Vector3(0f, 0.5f, 0f);
        bool found = _mapMaterials!.SceneMaterialData.TryGetMaterialAt(q.X, q.Y, q.Z, out MaterialData entry);
        state.SetMaterialSpeed(found ? entry.SpeedMaterial : MaterialType.Dirt);
        _cachedRaycastHit.Point = q;
        MaterialSound = SoundMaterialAt(_cachedRaycastHit);
        state.SetMaterialSpeedFactor(found && entry.HasMultiplier
            ? entry.Multiplier
            : SceneMaterials.Instance.GetMaterialSpeed(state.MaterialSpeedType));
    }

    public override MaterialType SoundMaterialAt(RaycastHit hit)
    {
        if (!IsReady)
            return MaterialType.Dirt;
        Vector3 p = hit.Point;
        return _mapMaterials!.SceneMaterialData.TryGetMaterialAt(p.X, p.Y, p.Z, out MaterialData entry) ? entry.SoundMaterial : MaterialType.Dirt;
    }

    public override void Dispose()
    {
        base.Dispose();
        _mapMaterials = null;
    }
}
