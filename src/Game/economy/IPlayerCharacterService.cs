using VeskCo.Models;

namespace VeskCo.Osk.Managers;

/// <summary>The local user's soldiers.</summary>
public interface IPlayerCharacterService
{
    PlayerCharacterData? GetTutorialCharacter();

    PlayerCharacterData? GetPlayerCharacter(string characterId);

    /// <summary>The local user's soldiers in list order.</summary>
    IEnumerable<PlayerCharacterData> GetCharactersEnumerator();

    /// <summary>A read-only view of the soldiers that follows later changes.</summary>
    IReadOnlyList<PlayerCharacterData> GetCharactersAsReadonly() => GetCharactersEnumerator().ToList();

    /// <summary>The first soldier of the unit, or null.</summary>
    PlayerCharacterData? GetPlayerCharacter(int unitId) => GetCharactersEnumerator().FirstOrDefault(c => c.UnitDataId == unitId);

    /// <summary>The first soldier of that soldier-token type.</summary>
    bool TryGetPlayerCharacterFromType(string characterType, out PlayerCharacterData? playerCharacter)
    {
        playerCharacter = GetCharactersEnumerator().FirstOrDefault(c => c.CharacterType == characterType);
        return playerCharacter is not null;
    }
}
