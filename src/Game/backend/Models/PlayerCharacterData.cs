namespace VeskCo.Models;

/// <summary>One soldier a player owns: the static unit it plays and its backend identity.</summary>
public sealed class PlayerCharacterData
{
    public PlayerCharacterData(int unitDataId, string playerId, string characterId, string characterName, string characterType)
    {
        UnitDataId = unitDataId;
        PlayerId = playerId ?? string.Empty;
        CharacterId = characterId ?? string.Empty;
        CharacterName = characterName ?? string.Empty;
        CharacterType = characterType ?? string.Empty;
    }

    /// <summary>The id of the static unit record.</summary>
    public int UnitDataId { get; }

    public string PlayerId { get; }

    public string CharacterId { get; }

    public string CharacterName { get; }

    public string CharacterType { get; }
}
