/*
 * Looks up the sound and speed material at the soldier's position in the map's material grid and
 * falls back to dirt where the grid has no entry. DoUpdate writes the results to MaterialSound and
 * the shared material state, then remembers both the position and the values, so an unchanged
 * soldier costs only a comparison. SoundMaterialAt reads the same grid for a caller's hit point
 * and leaves that memory alone.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Tavrin.SceneMaterial;
using VeskCo.Game.Character;

/// <summary>Reads the map's pre-computed material grid under the soldier, each frame it moved.</summary>
public sealed class PlayerTerrainImplLegacy : PlayerTerrainImplBase
{
    private MapMaterials? _mapMaterials;
    /// <summary>
    /// False until the first lookup, so the blank remembered values below cannot pass for a real
    /// sample.
    /// </summary>
    private bool _sampled;
    private Vector3 _sampledAt;
    private MaterialType _sampledSpeed;
    private float _sampledFactor;
    private MaterialType _sampledSound;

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
        // The grid is queried half a metre above the soldier's position, and this raised point is
        // also the one remembered for the comparison.
        Vector3 q = transform.Position + new Vector3(0f, 0.5f, 0f);
        // A soldier standing where it was last sampled still stands on that ground, unless something else
        // wrote the state since (a copy's owner state): the grid is read again only then.
        if (_sampled && q == _sampledAt && state.MaterialSpeedType == _sampledSpeed
            && state.MaterialSpeedFactor.Equals(_sampledFactor) && MaterialSound == _sampledSound)
            return;
        bool found = _mapMaterials!.SceneMaterialData.TryGetMaterialAt(q.X, q.Y, q.Z, out MaterialData entry);
        state.SetMaterialSpeed(found ? entry.SpeedMaterial : MaterialType.Dirt);
        MaterialSound = found ? entry.SoundMaterial : MaterialType.Dirt;
        // The speed material must already be set, because the fallback reads it back from the
        // state. An entry's own multiplier takes precedence over the material's general speed.
        state.SetMaterialSpeedFactor(found && entry.HasMultiplier
            ? entry.Multiplier
            : SceneMaterials.Instance.GetMaterialSpeed(state.MaterialSpeedType));
        (_sampled, _sampledAt, _sampledSpeed, _sampledFactor, _sampledSound) =
            (true, q, state.MaterialSpeedType, state.MaterialSpeedFactor, MaterialSound);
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
        // With the grid gone IsReady turns false, so a later DoUpdate or SoundMaterialAt returns
        // before touching it.
        _mapMaterials = null;
    }
}
