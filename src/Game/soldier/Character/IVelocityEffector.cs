namespace VeskCo.Game.Character;

/// <summary>Scales a soldier's speed.</summary>
public interface IVelocityEffector
{
    /// <summary>The factor this effector applies to the soldier's speed.</summary>
    float SpeedFactor { get; }
}
