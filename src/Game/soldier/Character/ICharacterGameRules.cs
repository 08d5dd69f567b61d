using Enums;

namespace VeskCo.Game.Character;

/// <summary>Who the soldier is and whether its game is on.</summary>
public interface ICharacterGameRules
{
    string Name { get; }

    Role Role { get; }

    bool IsLocalPlayer { get; }

    bool IsGamePlaying { get; }

    /// <summary>A position correction from the server is being applied.</summary>
    bool IsSyncing { get; }

    PlayerModel? PlayerModel { get; }
}
