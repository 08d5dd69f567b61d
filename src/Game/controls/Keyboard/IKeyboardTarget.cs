using Enums;

/// <summary>What the keyboard drives of a soldier: its weapon, its breath, its stance and its scope.</summary>
public interface IKeyboardTarget
{
    /// <summary>The weapon handling's fire, which applies its own rules.</summary>
    void Fire();

    void StartHolding();

    void StopHolding();

    /// <summary>Asks the character controller for the stance.</summary>
    void SetStance(Stance stance);

    void SetScoped(bool scoped);
}
