using Ostrelan.Platform;
using VeskCo.Utils;

namespace VeskCo.Models;

/// <summary>One soldier a player owns: the static unit it plays and its backend identity.</summary>
public sealed class PlayerCharacterData
{
    /// <summary>The settings-name prefix of a soldier's "has been selected" flag; the unit id follows.</summary>
    public const string SettingsSelectedSoldierKey = "SelectedSoldier:";

    private readonly List<PlayFabInventoryItem> _inventory = new();

    public PlayerCharacterData(int unitDataId, string playerId, string characterId, string characterName, string characterType)
    {
        UnitDataId = unitDataId;
        PlayerId = playerId ?? string.Empty;
        CharacterId = characterId ?? string.Empty;
        CharacterName = characterName ?? string.Empty;
        CharacterType = characterType ?? string.Empty;
    }

    /// <summary>The id of the static unit record.</summary>
    public int UnitDataId { get; }

    public string PlayerId { get; }

    public string CharacterId { get; }

    public string CharacterName { get; }

    public string CharacterType { get; }

    /// <summary>The items this soldier holds.</summary>
    public IReadOnlyList<PlayFabInventoryItem> Inventory => _inventory;

    public bool IsRezava => Data.Role == Enums.Role.Rezava;

    /// <summary>"SelectedSoldier:" and the unit id.</summary>
    public string SoldierSettingsKey => SettingsSelectedSoldierKey + UnitDataId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether the player has selected this soldier before (a setting that follows the account).</summary>
    public bool HasBeenSelected() => Settings.GetBool(SoldierSettingsKey, false);

    /// <summary>Marks a known soldier as selected once, and pushes the settings at once.</summary>
    public void SetSelected()
    {
        if (!Units.Instance.AllUnits.TryGetValue(UnitDataId, out var unit) || !unit.HasData || HasBeenSelected())
            return;
        Settings.SetBool(SoldierSettingsKey, true, localOnly: false);
        Settings.Push();
    }

    public void AddInventoryItems(IEnumerable<PlayFabInventoryItem> items) => _inventory.AddRange(items);

    /// <summary>The static unit record; an empty one when the unit is unknown.</summary>
    public UnitData Data => _data ??= LookUpUnit(UnitDataId);

    private UnitData? _data;

    /// <summary>From a soldier description: "_id", "user_id", "unit_id", "character_name", "character_type".</summary>
    public static PlayerCharacterData FromJson(IReadOnlyDictionary<string, object?> json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return new PlayerCharacterData(
            CastUtils.CastToInt(json.GetValueOrDefault("unit_id")),
            CastUtils.CastToString(json.GetValueOrDefault("user_id")),
            CastUtils.CastToString(json.GetValueOrDefault("_id")),
            CastUtils.CastToString(json.GetValueOrDefault("character_name")),
            CastUtils.CastToString(json.GetValueOrDefault("character_type")));
    }

    /// <summary>The soldier description, the JSON text the lobby player's token carries.</summary>
    public string ToDescription() => PlainJson.Encode(new Dictionary<string, object?>
    {
        ["_id"] = CharacterId,
        ["user_id"] = PlayerId,
        ["unit_id"] = UnitDataId,
        ["character_name"] = CharacterName,
        ["character_type"] = CharacterType,
    });

    private static UnitData LookUpUnit(int id)
    {
        if (!Units.Instance.AllUnits.TryGetValue(id, out UnitData? unit))
        {
            PlatformLog.LogError("Could not load unit " + id);
            return new UnitData();
        }
        return unit;
    }
}
