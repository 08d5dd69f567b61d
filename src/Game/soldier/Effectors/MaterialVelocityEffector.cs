/*
 * Multiplies the material state's own factor by a speed looked up per material, afresh on each
 * read of SpeedFactor. The last speed found is kept, so a later change to that material's table
 * entry stays unseen until another material has been found.
 */
using System.Numerics;
using Enums;
using VeskCo.Game.Character;

/// <summary>The speed the ground under the soldier allows: its factor times the unit's speed on that material.</summary>
public sealed class MaterialVelocityEffector : IVelocityEffector
{
    private readonly IMaterialState _materialState;
    private readonly IReadOnlyDictionary<MaterialType, float> _materialToSpeed;
    private MaterialType _lastMaterialType = MaterialType.Count;
    private float _lastMaterialSpeed;

    public MaterialVelocityEffector(IMaterialState materialState, IReadOnlyDictionary<MaterialType, float> materialToSpeed)
    {
        _materialState = materialState;
        _materialToSpeed = materialToSpeed;
    }

    public Vector3 Direction => Vector3.Zero;

    public float SpeedFactor => _materialState.MaterialSpeedFactor * UnitSpeed(_materialState.MaterialSpeedType);

    private float UnitSpeed(MaterialType type)
    {
        if (type == _lastMaterialType)
            return _lastMaterialSpeed;
        // A material missing from the table counts as 1 and leaves the remembered pair untouched,
        // so it is looked up again on each read.
        if (!_materialToSpeed.TryGetValue(type, out float speed))
            return 1f;
        _lastMaterialType = type;
        _lastMaterialSpeed = speed;
        return speed;
    }

    public void Reset()
    {
    }
}
