using VeskCo.Game.Character;

/// <summary>A soldier's breathing, which sways its aim; holding breath while scoped steadies it.</summary>
public interface IPlayerBreathing : IYawEffector, IDisposable
{
    /// <summary>A hold starts (<see cref="BreathingEventArg.Holding"/> true) or ends.</summary>
    event EventHandler<BreathingEventArg>? OnHoldBreath;

    void StartHolding();

    void StopHolding();
}

/// <summary>The argument of <see cref="IPlayerBreathing.OnHoldBreath"/>: the soldier and whether it now holds.</summary>
public sealed class BreathingEventArg : CharacterBehaviourEventArg
{
    private bool _holding;

    public BreathingEventArg(CharacterBehaviour characterBehaviour)
        : base(characterBehaviour)
    {
    }

    public bool Holding => _holding;

    public void SetHolding(bool holding) => _holding = holding;
}
