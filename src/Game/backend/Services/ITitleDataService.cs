using Ostrelan.Platform.Promises;
using VeskCo.Models;

namespace VeskCo.Playfab.Service;

/// <summary>The backend's title data as the game reads it; the account population hands it each log-in's copy.</summary>
public interface ITitleDataService
{
    bool TitleDataFetched { get; }

    /// <summary>The entry of that key, or null (logged).</summary>
    PlayFabTitleData? GetTitleData(string key);

    /// <summary>Fetches the keys (all when none are given) into the model; answers (true, null) or (false, the error). Sets no flag.</summary>
    IPromise<(bool Success, string? Error)> FetchTitleData(IReadOnlyList<string>? keys);

    /// <summary>Stores each text, read as JSON, under its key, replacing an older entry; then reports the data as fetched.</summary>
    void UpdateTitleData(IReadOnlyDictionary<string, string> titleData);
}
