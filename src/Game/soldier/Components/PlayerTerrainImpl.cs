/*
 * Finds the ground material by casting a short ray down from the soldier and asking the struck
 * object's surface component. PlayerTerrain drives DoUpdate, which leaves early on copies that do
 * not sample and after small moves; otherwise Sample stores the sound material here and puts the
 * speed material and factor into the shared material state. SoundMaterialAt answers for a hit the
 * caller supplies and changes nothing.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using VeskCo.Game.Character;
using VeskCo.Game.Level;

/// <summary>Asks the surface component of whatever collider lies under the feet, each time the soldier has moved about 0.32 m.</summary>
public sealed class PlayerTerrainImpl : PlayerTerrainImplBase
{
    public const float SamplingMoveThresholdSquared = 0.1f;
    public const float RayStartHeight = 0.3f;
    public const float RayLength = 2f;

    private readonly int _layers;
    private Vector3 _lastSamplePosition;

    public PlayerTerrainImpl(Transform transform, INetworkEntity entity, IMaterialState materialState, int layers, Func<bool> isServer)
        : base(transform, entity, materialState, isServer) => _layers = layers;

    /// <summary>Ground rays cast so far.</summary>
    public int Samples { get; private set; }

    public override bool IsReady => true;

    public override void DoUpdate()
    {
        if (!SamplesHere || _playerTransform is not { } transform)
            return;
        Vector3 position = transform.Position;
        // Measured from the last sample, not the last frame, so slow steps add up: 0.3 m gives
        // 0.09 and no ray, 0.35 m gives 0.1225 and a new one.
        if (Vector3.DistanceSquared(_lastSamplePosition, position) <= SamplingMoveThresholdSquared)
            return;
        _lastSamplePosition = position;
        Sample(position);
    }

    public override MaterialType SoundMaterialAt(RaycastHit hit) =>
        hit.SceneObject?.GetComponent<MaterialPropertiesAbstract>() is { } surface && surface.TryGetMaterial(hit, out MaterialType material)
            ? material
            : MaterialType.Dirt;

    private void Sample(Vector3 position)
    {
        Samples++;
        // These defaults stand when the ray misses or meets an object without a surface component.
        MaterialType material = MaterialType.Dirt;
        float factor = 1f;
        if (Physics.Raycast(position + new Vector3(0f, RayStartHeight, 0f), -Vector3.UnitY, out RaycastHit hit, RayLength, _layers)
            && hit.SceneObject?.GetComponent<MaterialPropertiesAbstract>() is { } surface)
        {
            if (!surface.TryGetMaterial(hit, out material))
                material = MaterialType.Dirt;
            // The fallback looks up the material settled just above, so the material must be
            // resolved first.
            if (!surface.TryGetSpeedMultiplierOverride(hit, out factor))
                factor = SceneMaterials.Instance.GetMaterialSpeed(material);
        }
        MaterialSound = material;
        _playerMaterialState?.SetMaterialSpeed(material);
        _playerMaterialState?.SetMaterialSpeedFactor(factor);
    }
}
