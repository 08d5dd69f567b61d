/*
 * Turns title data into the models the soldiers tab lists. GenerateSoldierListModel walks the
 * array and asks GetSoldierListItemModel for each entry, which joins catalog, unit data and the
 * player's soldiers, and returns null for an entry to be left out. Each service may be missing:
 * without title data only the teaser remains, without a catalog no entry resolves, and without the
 * character service no entry becomes selectable.
 */
using Tavrin.Log;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The soldiers tab's entries from the title data "SoldierSelect" (an array of "character_type" and "priority"),
/// the catalog and the player's soldiers: sorted by priority, smallest first, then the teaser of soldiers to come.
/// </summary>
public sealed class SoldierListBuilder
{
    public const string TitleDataKey = "SoldierSelect";
    public const string CharacterTypeKey = "character_type";
    public const string PriorityKey = "priority";

    private readonly ITitleDataService? _titleData;
    private readonly IClientCatalogDataService? _catalog;
    private readonly IPlayerCharacterService? _characters;

    public SoldierListBuilder(ITitleDataService? titleData, IClientCatalogDataService? catalog, IPlayerCharacterService? characters)
    {
        _titleData = titleData;
        _catalog = catalog;
        _characters = characters;
    }

    public List<SoldierListItemModel> GenerateSoldierListModel()
    {
        var models = new List<SoldierListItemModel>();
        if (_titleData?.GetTitleData(TitleDataKey) is { } entry)
        {
            if (entry.Value is List<object?> list)
            {
                foreach (var element in list)
                {
                    // A malformed element costs only itself: it is logged and the rest of the
                    // array is still read.
                    if (element is not Dictionary<string, object?> item)
                    {
                        Log.Error($"{TitleDataKey}: an entry is not an object: {element}");
                        continue;
                    }

                    string type = CastUtils.CastToString(item.GetValueOrDefault(CharacterTypeKey));
                    int priority = CastUtils.CastToInt(item.GetValueOrDefault(PriorityKey));
                    if (GetSoldierListItemModel(type, priority) is { } model)
                        models.Add(model);
                }
            }
            else
                Log.Error($"{TitleDataKey} is not an array");
        }

        // A stable sort: equal priorities keep the title data's order.
        var sorted = models.OrderBy(m => m.Priority).ToList();
        // Added after the sort because its priority is the default 0, which would otherwise place
        // it ahead of entries with priority 1 or more. It also means the result is never empty.
        sorted.Add(new SoldierListItemModel { SoldierListItemType = SoldierListItemModel.Type.ComingSoonTeaser });
        return sorted;
    }

    /// <summary>
    /// Resolves the type to a unit id through the catalog, then the id to unit data. Either step
    /// failing is logged and gives null, so a returned model has its UnitData set.
    /// </summary>
    public SoldierListItemModel? GetSoldierListItemModel(string characterType, int priority)
    {
        if (_catalog is null || string.IsNullOrEmpty(characterType) || !_catalog.GetUnitIdFromSoldierItemId(characterType, out int unitId))
        {
            Log.Error($"no unit data id found for this character type: {characterType}");
            return null;
        }

        if (!Units.Instance.AllUnits.TryGetValue(unitId, out var unit))
        {
            Log.Error($"no unit data for unit id {unitId} of character type: {characterType}");
            return null;
        }

        var model = new SoldierListItemModel
        {
            CharacterType = characterType,
            Priority = priority,
            DisplayName = _catalog.GetDisplayNameForItem(characterType),
            UnitData = unit,
        };
        // Ownership is tested before the unlock level, so a soldier the player has is selectable
        // even when the catalog also gives a level for him. A soldier not owned and without a
        // level ends as plain Locked.
        if (_characters is not null && _characters.TryGetPlayerCharacterFromType(characterType, out var owned) && owned is not null)
        {
            model.SoldierListItemType = SoldierListItemModel.Type.Selectable;
            model.PlayerCharacter = owned;
        }
        else if (_catalog.TryGetSoldierUnlockLevel(characterType, out int level))
        {
            model.SoldierListItemType = SoldierListItemModel.Type.LockedByLevel;
            model.RequiredLevel = level;
        }
        else
            model.SoldierListItemType = SoldierListItemModel.Type.Locked;
        return model;
    }
}
