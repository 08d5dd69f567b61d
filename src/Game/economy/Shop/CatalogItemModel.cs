/*
 * Turns a CatalogItemData record into a shop item that callers can read and change. The
 * constructor replaces null texts and maps with empty ones and rebuilds the collections with
 * ordinal key comparison, then copies the custom data into a private table, from which the special
 * offer is taken out and parsed. FindCustomData searches that table, which is filled only during
 * construction, so later edits to the public CustomData don't reach it.
 */
using System.Globalization;
using VeskCo.Utils;

namespace VeskCo.Data;

/// <summary>
/// One shop item: its identity, prices, bundle contents and custom data. "special_offer" is read into
/// <see cref="SpecialOfferAmount"/> and kept in <see cref="CustomData"/>, but <see cref="FindCustomData"/>
/// never sees it. The model owns copies of every map and set it was given.
/// </summary>
public sealed class CatalogItemModel
{
    public const string KeySpecialOfferAmount = "special_offer";

    public CatalogItemBundleData? Bundle;
    public Dictionary<string, uint> RealCurrencyPrices;
    public Dictionary<string, uint> VirtualCurrencyPrices;

    private readonly Dictionary<string, object?> _data = new(StringComparer.Ordinal);

    public CatalogItemModel(CatalogItemData data)
    {
        ItemId = data.ItemID ?? string.Empty;
        ItemClass = data.ItemClass ?? string.Empty;
        DisplayName = data.DisplayName ?? string.Empty;
        Description = data.Description ?? string.Empty;
        ImageUrl = data.ImageUrl ?? string.Empty;
        RealCurrencyPrices = data.RealCurrencyPrices is null ? new(StringComparer.Ordinal) : new(data.RealCurrencyPrices, StringComparer.Ordinal);
        VirtualCurrencyPrices = data.VirtualCurrencyPrices is null ? new(StringComparer.Ordinal) : new(data.VirtualCurrencyPrices, StringComparer.Ordinal);
        Tags = data.Tags is null ? new(StringComparer.Ordinal) : new(data.Tags, StringComparer.Ordinal);
        // Kept by reference, unlike the maps above: the record and this model share one bundle
        // object, and null marks an item that is no bundle.
        Bundle = data.Bundle;
        CanBecomeCharacter = data.CanBecomeCharacter;
        IsLimitedEdition = data.IsLimitedEdition;
        InitialLimitedEditionCount = data.InitialLimitedEditionCount;
        CustomData = data.CustomData is null ? new(StringComparer.Ordinal) : new(data.CustomData, StringComparer.Ordinal);
        if (data.CustomData is not null)
            ProcessCustomData(data.CustomData);
    }

    public string ItemId { get; set; }

    public string ItemClass { get; set; }

    public string DisplayName { get; set; }

    public string Description { get; set; }

    /// <summary>
    /// After construction this is 0 both when the custom data has no special offer and when its
    /// text doesn't parse, so 0 can't tell the two apart.
    /// </summary>
    public float SpecialOfferAmount { get; set; }

    public string ImageUrl { get; set; }

    public bool CanBecomeCharacter { get; set; }

    public bool IsLimitedEdition { get; set; }

    public int InitialLimitedEditionCount { get; set; }

    public HashSet<string> Tags { get; set; }

    public Dictionary<string, object?> CustomData { get; set; }

    public bool IsBundle => Bundle is not null;

    /// <summary>A new table of the custom data whose keys the predicate accepts ("special_offer" never among them).</summary>
    public Dictionary<string, object?> FindCustomData(Func<string, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        var found = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in _data)
        {
            if (predicate(key))
                found[key] = value;
        }

        return found;
    }

    private void ProcessCustomData(Dictionary<string, object?> customData)
    {
        foreach (var (key, value) in customData)
            _data[key] = value;
        // Remove takes the entry out and hands back its value in one step, so FindCustomData can't
        // meet it even when the parse below fails.
        if (!_data.Remove(KeySpecialOfferAmount, out var offer))
            return;
        var text = CastUtils.CastToString(offer);
        // The invariant culture makes "0.25" read as 0.25 on every device locale; "0,25" fails the
        // parse, is logged and leaves the amount at 0.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float amount))
            SpecialOfferAmount = amount;
        else
            Tavrin.Log.Log.Error($"Special Offer amount {text} could not be parsed to an integer.");
    }
}
