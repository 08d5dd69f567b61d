/*
 * Keeps title data by Key and catalog entries by ItemId in four separate tables, compared
 * ordinally, so keys differing only in case stay apart. The add methods merge into what is held
 * and remove nothing.
 */
namespace VeskCo.Models;

/// <summary>The backend's title data and catalog as fetched; a later entry replaces one with the same key.</summary>
public sealed class PlayFabGameDataModel
{
    public Dictionary<string, PlayFabTitleData> TitleData { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, PlayFabTitleData> TitleInternalData { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, PlayFabCatalogItem> CatalogItems { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, PlayFabCatalogBundle> Bundles { get; } = new(StringComparer.Ordinal);

    public void AddTitleData(PlayFabTitleData data) => TitleData[data.Key] = data;

    public void AddTitleInternalData(PlayFabTitleData data) => TitleInternalData[data.Key] = data;

    public void AddCatalogItems(IEnumerable<PlayFabCatalogItem> items)
    {
        foreach (var item in items)
            CatalogItems[item.ItemId] = item;
    }

    public void AddBundles(IEnumerable<PlayFabCatalogBundle> bundles)
    {
        // Bundles are catalog items too, but enter only this table; CatalogItems doesn't gain them
        // here.
        foreach (var bundle in bundles)
            Bundles[bundle.ItemId] = bundle;
    }
}
