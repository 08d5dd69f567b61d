using VeskCo.Models;

namespace VeskCo.Osk.UI.Views;

/// <summary>One entry of the soldiers tab's list.</summary>
public sealed class SoldierListItemModel
{
    public enum Type
    {
        None = 0,
        Selectable = 1,
        Locked = 2,
        LockedByLevel = 3,
        ComingSoonTeaser = 4,
    }

    public Type SoldierListItemType { get; set; }

    /// <summary>The soldier's catalog item id.</summary>
    public string CharacterType { get; set; } = string.Empty;

    public string DisplayName { get; set; } = string.Empty;

    /// <summary>The rank that unlocks the soldier (<see cref="Type.LockedByLevel"/> only).</summary>
    public int RequiredLevel { get; set; }

    public IUnitData? UnitData { get; set; }

    /// <summary>The player's own soldier of this type (<see cref="Type.Selectable"/> only).</summary>
    public PlayerCharacterData? PlayerCharacter { get; set; }

    public int Priority { get; set; }

    public int UnitId => UnitData?.ID ?? -1;
}
