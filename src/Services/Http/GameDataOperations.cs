/*
 * Answers two read-only calls from the GameDataStore: title data narrowed by the request's key
 * list, and the item catalog. Each method takes the store from the call's services, reads its
 * fields through the JsonBody helpers, which throw a ServiceException on a field of the wrong
 * kind, and builds a fresh JSON reply. No state is kept here between calls.
 */
using System.Text.Json.Nodes;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Http;

/// <summary>The title data and the catalog, as the operators authored them in the content directory.</summary>
public static class GameDataOperations
{
    /// <summary>The one catalog these services hold; a call naming another version gets an empty catalog.</summary>
    public const string CatalogVersion = "main";

    public static JsonObject TitleData(BackendCall call) =>
        new()
        {
            ["Data"] = new JsonObject(call.Services.GetRequiredService<GameDataStore>().TitleData(call.Body.Texts("Keys"))
                .Select(pair => KeyValuePair.Create(pair.Key, (JsonNode?)pair.Value))),
        };

    public static JsonObject Catalog(BackendCall call)
    {
        var version = call.Body.Text("CatalogVersion");
        // A missing, empty or "main" version gets the store's items. Another one, say "v2", gets
        // an empty Catalog array in a normal reply, not an error.
        var items = version is null or "" or CatalogVersion ? call.Services.GetRequiredService<GameDataStore>().Catalog() : [];
        return new JsonObject
        {
            ["Catalog"] = new JsonArray([.. items.Select(item => new JsonObject
            {
                ["ItemId"] = item.ItemId,
                ["ItemClass"] = item.ItemClass,
                ["CatalogVersion"] = CatalogVersion,
                ["DisplayName"] = item.DisplayName,
                ["Description"] = item.Description,
                ["CustomData"] = item.CustomData,
                ["VirtualCurrencyPrices"] = Amounts(item.VirtualCurrencyPrices),
                ["Bundle"] = item.BundledItems is null ? null : new JsonObject
                {
                    ["BundledItems"] = new JsonArray([.. item.BundledItems.Select(id => JsonValue.Create(id))]),
                    ["BundledVirtualCurrencies"] = Amounts(item.BundledVirtualCurrencies),
                },
            })]),
        };
    }

    /// <summary>
    /// An empty map becomes JSON null instead of {}, so an item without prices is sent with a null
    /// "VirtualCurrencyPrices".
    /// </summary>
    private static JsonObject? Amounts(IReadOnlyDictionary<string, long> amounts) =>
        amounts.Count == 0 ? null : new JsonObject(amounts.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value)));
}
