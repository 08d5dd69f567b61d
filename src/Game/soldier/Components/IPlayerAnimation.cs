using Enums;

/// <summary>What the character root feeds the soldier's animator.</summary>
public interface IPlayerAnimation : IDisposable
{
    bool IsReady { get; }

    float VelocityX { get; set; }

    float VelocityY { get; set; }

    void SetMoveAnimationVelocity(float x, float z);

    void SetChangeStanceAnimationSpeed(float speed);

    /// <summary>The stance change's speed has been set; later speeds are ignored.</summary>
    bool HasStanceChangeSpeed { get; }

    void UpdateStanceAnimation(Stance stance);

    void UpdateAimAnimationPitch(float pitch);

    void UpdateDeathAnimationState(bool dead);

    void SetReloadAnimationSpeed(float speed);

    void PlayReloadAnimation();

    void RegisterPlayermodel(PlayerModel model);
}
