using Enums;

/// <summary>
/// The least animation the soldier needs: it keeps what the root feeds it (velocities, stance, pitch, death,
/// reloads) so the state can carry it. Driving the model's animator comes with the animation's own work.
/// </summary>
public sealed class LegacyPlayerAnimation : IPlayerAnimation
{
    public LegacyPlayerAnimation(CharacterBehaviour character) => Character = character;

    public CharacterBehaviour Character { get; }

    public bool IsReady => Model is not null;

    public PlayerModel? Model { get; private set; }

    public float VelocityX { get; set; }

    public float VelocityY { get; set; }

    public Stance Stance { get; private set; }

    public float Pitch { get; private set; }

    public bool Dead { get; private set; }

    public float StanceSpeed { get; private set; } = 1f;

    public float ReloadSpeed { get; private set; } = 1f;

    public int ReloadsPlayed { get; private set; }

    public void SetMoveAnimationVelocity(float x, float z)
    {
        VelocityX = x;
        VelocityY = z;
    }

    public void SetChangeStanceAnimationSpeed(float speed) => StanceSpeed = speed;

    public void UpdateStanceAnimation(Stance stance) => Stance = stance;

    public void UpdateAimAnimationPitch(float pitch) => Pitch = pitch;

    public void UpdateDeathAnimationState(bool dead) => Dead = dead;

    public void SetReloadAnimationSpeed(float speed) => ReloadSpeed = speed;

    public void PlayReloadAnimation() => ReloadsPlayed++;

    public void RegisterPlayermodel(PlayerModel model) => Model = model;

    public void Dispose() => Model = null;
}
