namespace VeskCo.Game.Character;

public interface ICharacterLifecycle
{
    /// <summary>Spawned and playable.</summary>
    bool IsReady { get; }

    /// <summary>The model is in place and the match level has loaded.</summary>
    bool IsLoaded { get; }

    bool IsDead { get; }
}
