/*
 * Loads authored title data and catalog JSON into the database, then answers reads from the tables
 * and not from the files. Import finds both files, parses and checks them in memory, and only then
 * swaps the table contents inside one transaction; TitleData and Catalog open their own connection
 * and rebuild objects from the rows. The file readers and the stored format are tied together:
 * empty amounts are stored as null, a missing bundle differs from an empty one, and array order
 * survives as a position column. Reads before an import return whatever the database already held.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ostrelan.Services.Storage;

/// <summary>
/// A catalog item as served: its custom data is JSON text, its prices are by currency code, and a bundle
/// lists the item ids and the currency amounts it holds.
/// </summary>
public sealed record CatalogItem(string ItemId, string ItemClass, string DisplayName, string Description, string? CustomData, IReadOnlyList<string>? BundledItems)
{
    /// <summary>
    /// Starts as an empty dictionary, so an item built without prices can be enumerated or counted
    /// without a null check.
    /// </summary>
    public IReadOnlyDictionary<string, long> VirtualCurrencyPrices { get; init; } = new Dictionary<string, long>();

    public IReadOnlyDictionary<string, long> BundledVirtualCurrencies { get; init; } = new Dictionary<string, long>();
}

/// <summary>
/// The title data and the catalog the services serve, taken from the content directory's "backend/title_data.json"
/// (an object of key to JSON value) and "backend/catalog.json" (an array of items) at each start, replacing
/// what the database held, so that what the operators author is what the game reads.
/// </summary>
public sealed class GameDataStore
{
    public const string TitleDataFile = "title_data.json";
    public const string CatalogFile = "catalog.json";

    private readonly ServicesDatabase _database;

    public GameDataStore(ServicesDatabase database) => _database = database;

    /// <summary>
    /// Replaces the stored title data and catalog with the content's; a file the content lacks leaves that
    /// part empty. Returns the paths of the files it lacked.
    /// </summary>
    /// <exception cref="InvalidDataException">A file is malformed; the message names the file and the entry.</exception>
    public IReadOnlyList<string> Import(ContentStore content)
    {
        // Filled by Find as a side effect of the next two lines, so it is complete only once both
        // lookups have run.
        var missing = new List<string>();
        // Reading and checking happen before the database is opened, so a malformed file throws
        // while the previous title data and catalog are still in place. A missing file gives an
        // empty list, which later empties its table.
        var titleData = Find(content, TitleDataFile, missing) is { } titlePath ? ReadTitleData(titlePath) : [];
        var catalog = Find(content, CatalogFile, missing) is { } catalogPath ? ReadCatalog(catalogPath) : [];
        using var connection = _database.Connect();
        // Deletes and inserts share one transaction because a failure between them would otherwise
        // leave the tables empty or half filled.
        connection.InTransaction(() =>
        {
            connection.Execute("DELETE FROM title_data;");
            foreach (var (key, value) in titleData)
                connection.Execute("INSERT INTO title_data (key, value) VALUES ($0, $1);", key, value);
            connection.Execute("DELETE FROM catalog_items;");
            for (int i = 0; i < catalog.Count; i++)
            {
                var item = catalog[i];
                // The loop index goes into position, which Catalog sorts by to restore the
                // authored order. In bundled_items, null means the item is no bundle, while "[]"
                // means a bundle that holds only currencies.
                connection.Execute("INSERT INTO catalog_items (item_id, position, item_class, display_name, description, custom_data, bundled_items, virtual_prices, bundled_currencies) VALUES ($0, $1, $2, $3, $4, $5, $6, $7, $8);",
                    item.ItemId, i, item.ItemClass, item.DisplayName, item.Description, item.CustomData,
                    item.BundledItems is null ? null : new JsonArray([.. item.BundledItems.Select(id => JsonValue.Create(id))]).ToJsonString(),
                    Amounts(item.VirtualCurrencyPrices), Amounts(item.BundledVirtualCurrencies));
            }

            // The transaction delegate has to return a value; this one is ignored.
            return 0;
        });
        return missing;
    }

    /// <summary>The title data, all keys or only those named (unknown names are left out).</summary>
    public IReadOnlyDictionary<string, string> TitleData(IReadOnlyCollection<string>? keys = null)
    {
        using var connection = _database.Connect();
        // The query reads the whole table and the filter runs in memory. An empty key collection
        // counts as no filter, just like null, so it returns everything and not nothing.
        return connection.Query("SELECT key, value FROM title_data ORDER BY key;", r => (Key: r.GetString(0), Value: r.GetString(1)))
            .Where(row => keys is null || keys.Count == 0 || keys.Contains(row.Key))
            .ToDictionary(row => row.Key, row => row.Value, StringComparer.Ordinal);
    }

    /// <summary>The catalog in its authored order.</summary>
    public IReadOnlyList<CatalogItem> Catalog()
    {
        using var connection = _database.Connect();
        // The column order here must match the reader indexes below, 0 to 7.
        return connection.Query("SELECT item_id, item_class, display_name, description, custom_data, bundled_items, virtual_prices, bundled_currencies FROM catalog_items ORDER BY position;",
            r => new CatalogItem(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.TextOrNull(4),
                r.TextOrNull(5) is { } list ? JsonNode.Parse(list)!.AsArray().Select(n => n!.GetValue<string>()).ToList() : null)
            {
                VirtualCurrencyPrices = Amounts(r.TextOrNull(6)),
                BundledVirtualCurrencies = Amounts(r.TextOrNull(7)),
            });
    }

    private static string? Find(ContentStore content, string file, List<string> missing)
    {
        // A null result is not an error here: the expected path is noted for Import's return value
        // and the caller falls back to an empty list.
        var path = content.Find("backend", file);
        if (path is null)
            missing.Add(Path.Combine(content.Root, "backend", file));
        return path;
    }

    /// <summary>
    /// Flattens the root object to pairs of key and text. For example,
    /// {"a":"x","b":{"c":1},"d":null} gives x without quotes for a, {"c":1} for b and the four
    /// letters null for d.
    /// </summary>
    private static List<(string, string)> ReadTitleData(string path)
    {
        if (Parse(path) is not JsonObject root)
            throw new InvalidDataException($"{path}: the title data must be one JSON object of key to value.");
        // The game decodes each value as JSON; a text value is served as the text itself.
        return root.Select(pair => (pair.Key, pair.Value is JsonValue v && v.GetValueKind() == JsonValueKind.String
            ? v.GetValue<string>()
            : pair.Value?.ToJsonString() ?? "null")).ToList();
    }

    /// <summary>
    /// Works in two passes: the first builds the items and collects their ids, the second checks
    /// bundle contents against those ids. A bundle may therefore name an item that comes later in
    /// the array.
    /// </summary>
    private static List<CatalogItem> ReadCatalog(string path)
    {
        if (Parse(path) is not JsonArray root)
            throw new InvalidDataException($"{path}: the catalog must be a JSON array of items.");
        var items = new List<CatalogItem>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < root.Count; i++)
        {
            // Errors name the item by its index until its id is known to be usable, and by its id
            // after that.
            string where = $"{path}, item {i}";
            if (root[i] is not JsonObject item)
                throw new InvalidDataException($"{where}: not an object.");
            string id = Text(item, "ItemId", where);
            // A missing "ItemId" arrives here as an empty string from Text, so it is rejected too.
            // The set compares ordinally, so ids that differ only in case count as different.
            if (id.Length == 0 || !seen.Add(id))
                throw new InvalidDataException($"{where}: \"ItemId\" is empty or used twice (\"{id}\").");
            where = $"{path}, item \"{id}\"";
            var customData = item["CustomData"] switch
            {
                null => null,
                JsonObject data => data.ToJsonString(),
                _ => throw new InvalidDataException($"{where}: \"CustomData\" must be an object."),
            };
            // Stays null unless the item has a "Bundle"; the stored row and the served item keep
            // that distinction.
            List<string>? bundled = null;
            IReadOnlyDictionary<string, long> bundledCurrencies = new Dictionary<string, long>();
            if (item["Bundle"] is { } bundle)
            {
                bundledCurrencies = ReadAmounts(bundle["BundledVirtualCurrencies"], $"{where}, \"BundledVirtualCurrencies\"");
                // A bundle of currencies alone may omit "BundledItems" and gets an empty list.
                // With neither items nor a currency amount, the next branch throws, since a
                // missing node is not an array.
                if (bundle["BundledItems"] is null && bundledCurrencies.Count > 0)
                    bundled = [];
                else if (bundle["BundledItems"] is not JsonArray list || list.Any(n => n is not JsonValue v || v.GetValueKind() != JsonValueKind.String))
                    throw new InvalidDataException($"{where}: \"Bundle\" must hold \"BundledItems\", an array of item ids.");
                else
                    bundled = list.Select(n => n!.GetValue<string>()).ToList();
            }

            items.Add(new CatalogItem(id, Text(item, "ItemClass", where), Text(item, "DisplayName", where), Text(item, "Description", where), customData, bundled)
            {
                VirtualCurrencyPrices = ReadAmounts(item["VirtualCurrencyPrices"], $"{where}, \"VirtualCurrencyPrices\""),
                BundledVirtualCurrencies = bundledCurrencies,
            });
        }

        // Runs after the loop because the id set is complete only then.
        foreach (var item in items)
        {
            foreach (var contained in item.BundledItems ?? [])
            {
                if (!seen.Contains(contained))
                    throw new InvalidDataException($"{path}, item \"{item.ItemId}\": bundles \"{contained}\", which the catalog does not hold.");
            }
        }

        return items;
    }

    // Currency codes are two capital letters; amounts whole and not negative.
    private static IReadOnlyDictionary<string, long> ReadAmounts(JsonNode? node, string where)
    {
        // An absent or null node yields this empty dictionary, so leaving prices out is valid.
        var amounts = new Dictionary<string, long>(StringComparer.Ordinal);
        if (node is null)
            return amounts;
        if (node is not JsonObject map)
            throw new InvalidDataException($"{where} must be an object of currency code to amount.");
        foreach (var (code, value) in map)
        {
            if (code.Length != 2 || !code.All(char.IsAsciiLetterUpper))
                throw new InvalidDataException($"{where}: \"{code}\" is no currency code (two capital letters).");
            // The value must read as a long and lie within the unsigned 32-bit range: 0 and
            // 4294967295 pass, while -1, 1.5 and "5" in quotes throw.
            if (value is not JsonValue v || !v.TryGetValue(out long amount) || amount is < 0 or > uint.MaxValue)
                throw new InvalidDataException($"{where}: the amount of \"{code}\" must be a whole number from 0 to {uint.MaxValue}.");
            amounts[code] = amount;
        }

        return amounts;
    }

    /// <summary>
    /// Writes the amounts as a JSON object, such as {"AB":5}, or as null when there are none. The
    /// overload below reverses both cases, so the two must change together.
    /// </summary>
    private static string? Amounts(IReadOnlyDictionary<string, long> amounts) =>
        amounts.Count == 0 ? null : new JsonObject(amounts.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))).ToJsonString();

    private static IReadOnlyDictionary<string, long> Amounts(string? stored) =>
        stored is null
            ? new Dictionary<string, long>()
            : JsonNode.Parse(stored)!.AsObject().ToDictionary(p => p.Key, p => p.Value!.GetValue<long>(), StringComparer.Ordinal);

    /// <summary>
    /// Malformed JSON becomes an InvalidDataException that names the file; a failure to read the
    /// file passes through unchanged. A file holding just the JSON literal null returns null, which
    /// the callers' type checks reject.
    /// </summary>
    private static JsonNode? Parse(string path)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not JSON ({e.Message}).", e);
        }
    }

    /// <summary>
    /// An absent or null property reads as an empty string, so optional texts need no entry; a
    /// number, object or array throws.
    /// </summary>
    private static string Text(JsonObject item, string name, string where) => item[name] switch
    {
        null => "",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => throw new InvalidDataException($"{where}: \"{name}\" must be a text."),
    };
}
