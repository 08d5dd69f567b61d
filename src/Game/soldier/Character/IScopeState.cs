namespace VeskCo.Game.Character;

/// <summary>Whether the soldier looks through its scope.</summary>
public interface IScopeState
{
    event Action<bool>? ChangeScoped;

    bool IsScoped { get; }

    void SetScoped(bool scoped);

    /// <summary>Raises <see cref="ChangeScoped"/> with the current state, for listeners that must re-read it.</summary>
    void RaiseScopeChangeEvent();
}
