namespace Ostrelan.Services.Storage;

/// <summary>One account as stored.</summary>
public sealed record AccountRecord(string Id, string DisplayName, DateTimeOffset Created, DateTimeOffset? LastLogin, bool Banned);

/// <summary>A device id linked to an account; the kind is "custom", "android" or "ios".</summary>
public sealed record LinkedId(string Kind, string Value);

/// <summary>One user-data entry.</summary>
public sealed record UserDataEntry(string Value, string Permission, DateTimeOffset Updated);

/// <summary>A soldier the account owns: a character typed by its soldier token's item id.</summary>
public sealed record CharacterRecord(string Id, string Name, string Type);

/// <summary>An item instance in an account's inventory, or in one of its characters' when the character id is set.</summary>
public sealed record ItemRecord(string InstanceId, string ItemId, string ItemClass, string? CustomData, string? CharacterId);

/// <summary>The outcome of linking a device id.</summary>
public enum LinkOutcome
{
    Linked,
    /// <summary>Another account holds the id and the link did not force it over.</summary>
    HeldByAnother,
    /// <summary>The account already has another id of that kind and the link did not force it over.</summary>
    AccountHasAnother,
}
