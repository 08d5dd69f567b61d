using VeskCo.Utils;

namespace VeskCo.Models;

/// <summary>A soldier the catalog offers: the token item and the static unit it grants.</summary>
public sealed class CharacterBlueprint
{
    /// <summary>The custom-data member that names the granted unit.</summary>
    public const string UnitDataIdKey = "soldier_id";

    public CharacterBlueprint(PlayFabCatalogItem soldierToken)
    {
        PlayFabSoldierToken = soldierToken ?? throw new ArgumentNullException(nameof(soldierToken));
        UnitDataId = CastUtils.CastToInt(soldierToken.CustomData?.GetValueOrDefault(UnitDataIdKey), 0);
    }

    public PlayFabCatalogItem PlayFabSoldierToken { get; }

    public string CharacterType => PlayFabSoldierToken.ItemId;

    public int UnitDataId { get; }

    /// <summary>The unit record, or null when the id is unknown.</summary>
    public UnitData? UnitData => Units.Instance.AllUnits.GetValueOrDefault(UnitDataId);
}
