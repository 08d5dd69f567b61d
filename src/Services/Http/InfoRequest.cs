using System.Text.Json.Nodes;

namespace Ostrelan.Services.Http;

/// <summary>Which parts of the combined player information a call asks for, and which keys of each.</summary>
public sealed record InfoRequest(
    bool AccountInfo, bool Inventory, bool CharacterInventories, bool CharacterList, bool UserData, bool Profile,
    bool Statistics, bool TitleData, bool VirtualCurrency, bool ReadOnlyData,
    IReadOnlyList<string>? UserDataKeys, IReadOnlyList<string>? TitleDataKeys, IReadOnlyList<string>? StatisticNames)
{
    /// <summary>Every part the game reads at log-in (all but the read-only data).</summary>
    public static readonly InfoRequest Everything = new(true, true, true, true, true, true, true, true, true, false, null, null, null);

    /// <summary>The flags as the request gives them; absent parameters ask for nothing.</summary>
    public static InfoRequest From(JsonObject? parameters)
    {
        if (parameters is null)
            return new(false, false, false, false, false, false, false, false, false, false, null, null, null);
        return new(
            parameters.Flag("GetUserAccountInfo"), parameters.Flag("GetUserInventory"), parameters.Flag("GetCharacterInventories"),
            parameters.Flag("GetCharacterList"), parameters.Flag("GetUserData"), parameters.Flag("GetPlayerProfile"),
            parameters.Flag("GetPlayerStatistics"), parameters.Flag("GetTitleData"), parameters.Flag("GetUserVirtualCurrency"),
            parameters.Flag("GetUserReadOnlyData"),
            parameters.Texts("UserDataKeys"), parameters.Texts("TitleDataKeys"), parameters.Texts("PlayerStatisticNames"));
    }
}
