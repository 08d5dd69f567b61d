/*
 * Gathers the messages for server time, cloud scripts, user data, display names, characters and
 * the item catalog. Each request goes through PlayFabClient.Call, which fills the matching result
 * from the answer's "data" object and attaches the request and custom data to it. Types nested in
 * a result must fit the JSON, since one mismatched value fails the entire answer.
 */
using System.Text.Json.Nodes;
using PlayFab.SharedModels;

namespace PlayFab.ClientModels;

public sealed class GetTimeRequest : PlayFabRequestCommon;

public sealed class GetTimeResult : PlayFabResultCommon
{
    /// <summary>
    /// Text ending in "Z" reads as UTC, but text with an offset is converted to local time; check
    /// Kind before comparing.
    /// </summary>
    public DateTime Time { get; set; }
}

public sealed class ExecuteCloudScriptRequest : PlayFabRequestCommon
{
    public string? FunctionName { get; set; }

    /// <summary>
    /// Written by its runtime type, so anonymous objects and dictionaries work; types without built
    /// metadata are read by reflection.
    /// </summary>
    public object? FunctionParameter { get; set; }

    public bool? GeneratePlayStreamEvent { get; set; }
}

/// <summary>
/// A failing script still reaches the result callback, not the error callback, so look at Error
/// before using FunctionResult.
/// </summary>
public sealed class ExecuteCloudScriptResult : PlayFabResultCommon
{
    public string? FunctionName { get; set; }

    /// <summary>The function's result as JSON (an object, an array or a value), or null.</summary>
    public JsonNode? FunctionResult { get; set; }

    /// <summary>Set when the function itself failed; the call still succeeded.</summary>
    public ScriptExecutionError? Error { get; set; }
}

public sealed class ScriptExecutionError
{
    public string? Error { get; set; }

    public string? Message { get; set; }

    public string? StackTrace { get; set; }
}

/// <summary>
/// Sent as the member's name, for example "Private", so renaming a member changes the request.
/// </summary>
public enum UserDataPermission
{
    Private,
    Public,
}

public sealed class UpdateUserDataRequest : PlayFabRequestCommon
{
    /// <summary>
    /// Null properties are omitted from requests, but null values inside this map are not: an entry
    /// with a null value is sent as a JSON null.
    /// </summary>
    public Dictionary<string, string?>? Data { get; set; }

    public List<string>? KeysToRemove { get; set; }

    public UserDataPermission? Permission { get; set; }
}

public sealed class UpdateUserDataResult : PlayFabResultCommon
{
    public uint DataVersion { get; set; }
}

public sealed class UpdateUserTitleDisplayNameRequest : PlayFabRequestCommon
{
    public string? DisplayName { get; set; }
}

public sealed class UpdateUserTitleDisplayNameResult : PlayFabResultCommon
{
    public string? DisplayName { get; set; }
}

public sealed class ListUsersCharactersRequest : PlayFabRequestCommon
{
    public string? PlayFabId { get; set; }
}

public sealed class ListUsersCharactersResult : PlayFabResultCommon
{
    public List<CharacterResult>? Characters { get; set; }
}

public sealed class GetCatalogItemsRequest : PlayFabRequestCommon
{
    public string? CatalogVersion { get; set; }
}

public sealed class GetCatalogItemsResult : PlayFabResultCommon
{
    public List<CatalogItem>? Catalog { get; set; }
}

/// <summary>
/// Unlike an owned ItemInstance, whose custom data is a map, CustomData here is one string; a JSON
/// object in its place would fail the whole catalog.
/// </summary>
public sealed class CatalogItem
{
    public string? ItemId { get; set; }

    public string? ItemClass { get; set; }

    public string? CatalogVersion { get; set; }

    public string? DisplayName { get; set; }

    public string? Description { get; set; }

    /// <summary>The item's custom data, a JSON text.</summary>
    public string? CustomData { get; set; }

    public CatalogItemBundleInfo? Bundle { get; set; }

    public string? ItemImageUrl { get; set; }

    public List<string>? Tags { get; set; }

    public bool CanBecomeCharacter { get; set; }

    public bool IsLimitedEdition { get; set; }

    public int InitialLimitedEditionCount { get; set; }

    /// <summary>Prices by currency code ("RM" for real money in the store's smallest unit).</summary>
    public Dictionary<string, uint>? VirtualCurrencyPrices { get; set; }

    /// <summary>
    /// Unsigned amounts: a negative or fractional price makes the catalog unreadable.
    /// </summary>
    public Dictionary<string, uint>? RealCurrencyPrices { get; set; }
}

public sealed class CatalogItemBundleInfo
{
    public List<string>? BundledItems { get; set; }

    public List<string>? BundledResultTables { get; set; }

    /// <summary>Currency amounts the bundle grants, by code.</summary>
    public Dictionary<string, uint>? BundledVirtualCurrencies { get; set; }
}
