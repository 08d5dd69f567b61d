namespace VeskCo.Models;

/// <summary>One item of the backend's catalog.</summary>
public class PlayFabCatalogItem
{
    public string ItemId { get; init; } = string.Empty;

    public string DisplayName { get; init; } = string.Empty;

    public string Description { get; init; } = string.Empty;

    public string ItemClass { get; init; } = string.Empty;

    /// <summary>The item's custom data as a decoded JSON object; null when it has none.</summary>
    public Dictionary<string, object?>? CustomData { get; init; }
}

/// <summary>A catalog item that stands for several: the ids of what it contains.</summary>
public sealed class PlayFabCatalogBundle : PlayFabCatalogItem
{
    public IReadOnlyList<string> ContainedItemIds { get; init; } = [];
}
