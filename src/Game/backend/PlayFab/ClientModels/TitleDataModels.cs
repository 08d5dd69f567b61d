using PlayFab.SharedModels;

namespace PlayFab.ClientModels;

public sealed class GetTitleDataRequest : PlayFabRequestCommon
{
    /// <summary>The keys to fetch; all keys when null or empty.</summary>
    public List<string>? Keys { get; set; }
}

public sealed class GetTitleDataResult : PlayFabResultCommon
{
    /// <summary>Each key's value as JSON text (a text value as the text itself).</summary>
    public Dictionary<string, string>? Data { get; set; }
}
