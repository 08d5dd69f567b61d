namespace VeskCo.Game.Character;

/// <summary>Whether the soldier looks through its scope.</summary>
public interface IScopeState
{
    event Action<bool>? ChangeScoped;

    bool IsScoped { get; }

    void SetScoped(bool scoped);
}
