using Enums;

/// <summary>The soldier's collision capsule, reshaped over a short transition when the stance changes.</summary>
public interface IPlayerCapsuleCollider
{
    /// <summary>Starts the change to the stance's shape; <paramref name="stanceSpeed"/> 0 or less counts as 1.</summary>
    void AdaptToStance(Stance stance, float stanceSpeed);

    /// <summary>Advances the transition by one physics step.</summary>
    void UpdateCollider(float deltaTime);

    /// <summary>True from the start of a change between upright and lying until the capsule has turned.</summary>
    bool ConformToSlope { get; }
}
