using System.Numerics;
using Enums;
using Ostrelan.Platform;
using VeskCo.Game.Character;

/// <summary>
/// The fall-damage rule: a landing from 2 m or more whose impact speed under the game's gravity passes
/// 10 m/s costs (speed − 10) × 10 × the unit's "fall_damage" factor, 1 to 100, dropped below 5.
/// </summary>
public sealed class PlayerFallDamage : IPlayerFallDamage
{
    public const float SpeedThreshold = 10f;
    public const float DamageSlope = 10f;
    public const int DamageThreshold = 5;
    public const float MinimumDrop = 2f;

    private readonly IPlayerParametersProvider _parameters;
    private readonly ICharacterDamageable _damageable;
    private readonly Transform _position;

    public PlayerFallDamage(IPlayerParametersProvider parameters, ICharacterDamageable damageable, Transform position)
    {
        _parameters = parameters;
        _damageable = damageable;
        _position = position;
    }

    /// <summary>Landings before the match starts never hurt.</summary>
    public static bool MatchStarted => MatchLifecycle.Current is not GameManager { StartGameFired: false };

    /// <summary>The damage of a drop of <paramref name="drop"/> metres; 0 when it does not hurt.</summary>
    public static int DamageOf(float drop, float multiplier)
    {
        if (!(drop >= MinimumDrop))
            return 0;
        float speed = StableSlopeMotor.Gravity * MathF.Sqrt(2f * drop / StableSlopeMotor.Gravity);
        if (speed <= SpeedThreshold)
            return 0;
        int damage = (int)Math.Clamp((speed - SpeedThreshold) * (multiplier * DamageSlope), 1f, 100f);
        return damage < DamageThreshold ? 0 : damage;
    }

    /// <summary>The damage a drop costs this soldier, by its unit's factor.</summary>
    public int DamageFor(float drop) => DamageOf(drop, _parameters.GetParameterValue("fall_damage", 1f));

    public void HandleRegrounding(Vector3 fallingVelocity, Vector3 lastGroundedPosition)
    {
        if (!MatchStarted)
            return;
        int damage = DamageFor(lastGroundedPosition.Y - _position.Position.Y);
        if (damage > 0)
            _damageable.TakeSelfDamage(damage, _position.Position, Vector3.Zero, BodyPartType.Other, DamageType.Falling);
    }
}
