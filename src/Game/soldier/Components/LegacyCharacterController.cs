using System.Numerics;
using VeskCo.Game.Character;

/// <summary>
/// The least character controller the soldier needs: the yaw, kept in [0, 360), and the effectors it is
/// given. Movement, the motor and the effectors' sum come with the controller's own work.
/// </summary>
public sealed class LegacyCharacterController : ICharacterController, IEffectorsApplier
{
    private readonly List<IVelocityEffector> _velocityEffectors = new();
    private readonly List<IYawEffector> _yawEffectors = new();

    public LegacyCharacterController(CharacterBehaviour character, IPlayerCapsuleCollider capsule, float initialYaw, int levelMask)
    {
        Character = character;
        Capsule = capsule;
        LevelMask = levelMask;
        ForceSetYaw(initialYaw);
    }

    public CharacterBehaviour Character { get; }

    public IPlayerCapsuleCollider Capsule { get; }

    public int LevelMask { get; }

    public float InputYaw { get; private set; }

    public Vector3 MotorVelocity { get; set; }

    public float StanceChangeSpeedMultiplier { get; set; } = 1f;

    public float PlayerVelocityMagnitude { get; set; }

    public Vector3 PlayerVelocityDirection { get; set; }

    public IReadOnlyList<IVelocityEffector> VelocityEffectors => _velocityEffectors;

    public IReadOnlyList<IYawEffector> YawEffectors => _yawEffectors;

    public void ForceSetYaw(float yaw)
    {
        float wrapped = yaw % 360f;
        if (wrapped < 0f)
            wrapped += 360f;
        InputYaw = wrapped >= 360f ? 0f : wrapped;
    }

    public void RegisterVelocityEffector(IVelocityEffector effector)
    {
        if (!_velocityEffectors.Contains(effector))
            _velocityEffectors.Add(effector);
    }

    public void UnregisterVelocityEffector(IVelocityEffector effector) => _velocityEffectors.Remove(effector);

    public void RegisterYawEffector(IYawEffector effector)
    {
        if (!_yawEffectors.Contains(effector))
            _yawEffectors.Add(effector);
    }

    public void UnregisterYawEffector(IYawEffector effector) => _yawEffectors.Remove(effector);

    public void Dispose()
    {
        _velocityEffectors.Clear();
        _yawEffectors.Clear();
    }
}
