namespace VeskCo.Models;

/// <summary>One item the player holds; two are the same item when their instance ids are equal.</summary>
public sealed class PlayFabInventoryItem : IEquatable<PlayFabInventoryItem>
{
    public string ItemInstanceId { get; init; } = string.Empty;

    public string ItemCatalogId { get; init; } = string.Empty;

    public string ItemClass { get; init; } = string.Empty;

    public Dictionary<string, string> CustomData { get; init; } = new(StringComparer.Ordinal);

    public bool Equals(PlayFabInventoryItem? other) => other is not null && string.Equals(ItemInstanceId, other.ItemInstanceId, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as PlayFabInventoryItem);

    public override int GetHashCode() => ItemInstanceId.GetHashCode(StringComparison.Ordinal);
}
