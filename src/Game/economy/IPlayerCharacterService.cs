using VeskCo.Models;

namespace VeskCo.Osk.Managers;

/// <summary>The local user's soldiers.</summary>
public interface IPlayerCharacterService
{
    PlayerCharacterData? GetTutorialCharacter();

    PlayerCharacterData? GetPlayerCharacter(string characterId);

    /// <summary>The local user's soldiers in list order.</summary>
    IEnumerable<PlayerCharacterData> GetCharactersEnumerator();
}
