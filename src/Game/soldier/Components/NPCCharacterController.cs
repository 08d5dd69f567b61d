using System.Numerics;
using Enums;
using Ostrelan.Platform;

namespace VeskCo.Game.Character;

/// <summary>
/// The controller of a server-run bot: it keeps the spot where the bot spawned, turns when its heading is
/// set and changes stance at once. No effectors, no motor, no per-frame work.
/// </summary>
public sealed class NPCCharacterController : ICharacterController
{
    private readonly CharacterBehaviour _characterBehaviour;
    private readonly IPlayerCapsuleCollider? _playerCapsuleCollider;
    private float _yaw;

    /// <param name="characterBehaviour">The bot whose stance this controller sets.</param>
    /// <param name="capsule">The bot's body capsule; none for a stand-in thrower.</param>
    /// <param name="initialYaw">Degrees; wrapped into [0, 360).</param>
    public NPCCharacterController(CharacterBehaviour characterBehaviour, IPlayerCapsuleCollider? capsule, float initialYaw)
    {
        _characterBehaviour = characterBehaviour;
        _playerCapsuleCollider = capsule;
        _yaw = Rotations.WrapDegrees(initialYaw);
    }

    public float InputYaw => _yaw;

    public bool HasMovingInput => false;

    public bool HasRunningInput => false;

    public Vector3 MotorVelocity => Vector3.Zero;

    public float StanceChangeSpeedMultiplier => 1f;

    /// <summary>How the bot's aiming turns it.</summary>
    public void ForceSetYaw(float newYaw) => _yaw = Rotations.WrapDegrees(newYaw);

    /// <summary>Bots change stance without a space check.</summary>
    public void SetStance(Stance stance)
    {
        _characterBehaviour.SetStance(stance);
        _playerCapsuleCollider?.AdaptToStance(stance, 1f);
    }

    public void Dispose()
    {
    }
}
