using PlayFab.ClientModels;

namespace VeskCo.Playfab.Service;

/// <summary>The player's soldiers as the account population feeds them and log-out clears them.</summary>
public interface IClientCharacterService
{
    /// <summary>How many soldiers of the local player are known.</summary>
    int LocalPlayerCharacterCount { get; }

    /// <summary>Takes the soldiers and their inventories of one log-in or refresh; either list may be empty.</summary>
    void UpdateCharacters(IReadOnlyList<CharacterResult> characters, IReadOnlyList<CharacterInventory> characterInventories);

    void ClearCachedData();
}
