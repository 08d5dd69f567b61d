using VeskCo.Models;

namespace VeskCo.Playfab.Service;

/// <summary>The backend's title data as the game reads it; the account population hands it each log-in's copy.</summary>
public interface ITitleDataService
{
    bool TitleDataFetched { get; }

    /// <summary>The entry of that key, or null (logged).</summary>
    PlayFabTitleData? GetTitleData(string key);

    /// <summary>Stores each text, read as JSON, under its key, replacing an older entry; then reports the data as fetched.</summary>
    void UpdateTitleData(IReadOnlyDictionary<string, string> titleData);
}
