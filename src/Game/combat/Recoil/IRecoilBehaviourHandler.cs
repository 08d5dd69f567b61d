using Enums;

/// <summary>What recoil needs of the shooter: its bounds and random kicks, its state, and the view it moves.</summary>
public interface IRecoilBehaviourHandler
{
    float GetRandomVerticalRecoil();

    float GetRandomHorizontalRecoil();

    float MaxVerticalRecoil { get; }

    float MaxHorizontalRecoil { get; }

    /// <summary>A burst is being fired.</summary>
    bool IsFiring { get; }

    bool IsScoped();

    Stance GetStance();

    float GetPitch();

    /// <summary>Turns the view: the pitch at once, the yaw with the next movement update.</summary>
    void ApplyForceBack(float horizontal, float vertical);
}
