using Enums;
using VeskCo.Models;

/// <summary>A bot as the practice spawner sets it up: side, role and soldier first, then <see cref="Init"/>.</summary>
public interface IMatchBot : IMatchCharacter
{
    PlayerCharacterData? Character { get; set; }

    void SetTeam(Team team);

    void SetRole(Role role);

    /// <summary>Server: the bot is set; it sends its state and is announced once it is ready.</summary>
    void Init();

    /// <summary>Server: keeps the bot under the server's own control.</summary>
    void TakeControl();
}
