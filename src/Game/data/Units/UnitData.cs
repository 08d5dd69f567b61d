/*
 * Turns one row of the unit table into an object whose values are fixed at construction, except
 * the primary weapon. Units.Load calls FromRow row by row and indexes the results by id, tree and
 * starter nation. An id lookup that misses yields the parameterless form, told apart by HasData,
 * not null.
 */
using Enums;
using VeskCo.Utils;

/// <summary>One kind of soldier: nation, era and role, price, place in an upgrade tree, model, portrait, weapon and ability.</summary>
public sealed class UnitData : IUnitData
{
    /// <summary>A placeholder for a unit the table does not hold: hidden, without data, every field at zero.</summary>
    public UnitData()
    {
        Hide = true;
    }

    private UnitData(Dictionary<string, object?> row, string key, int index, Weapons weapons)
    {
        ID = DataRows.Int(row, "id");
        Role = EnumsHelper.StringToRole(DataRows.Text(row, "role"));
        // Unchecked cast: a number outside the enumeration is kept as it is.
        Nation = (Nation)DataRows.Int(row, "nation");
        Price = DataRows.Int(row, "price");
        Era = DataRows.Text(row, "era");
        XP = DataRows.Int(row, "xp");
        Tree = DataRows.Int(row, "tree");
        // A missing level reads as 0 here, but Units.Load then demands it and rejects the row.
        Level = DataRows.Int(row, "level");
        BundleName = DataRows.Text(row, "soldier_bundle");
        AssetName = DataRows.Text(row, "soldier_asset");
        SpriteBundle = DataRows.Text(row, "sprite_bundle");
        SpriteAsset = DataRows.Text(row, "sprite_asset");
        // Throws unless a real boolean, which aborts the whole table load.
        Hide = DataRows.RequiredBool(row, "hide", key, index);
        // Resolved once, now, so the weapons must already be loaded.
        PrimaryWeapon = weapons.GetWeapon(DataRows.Text(row, "primary_weapon"));
        // Absent gives -1, hence no ability; 0 counts as an ability id.
        AbilityId = DataRows.Int(row, "ability_id", -1);
        HasData = true;
    }

    public int ID { get; }

    public Role Role { get; }

    public Nation Nation { get; }

    public int Price { get; }

    public string Era { get; } = string.Empty;

    public int XP { get; }

    public int AbilityId { get; }

    public bool HasAbility => AbilityId != -1;

    public int Tree { get; }

    public int Level { get; }

    public string BundleName { get; } = string.Empty;

    public string AssetName { get; } = string.Empty;

    public string SpriteBundle { get; } = string.Empty;

    public string SpriteAsset { get; } = string.Empty;

    public bool Hide { get; }

    /// <summary>
    /// Lookups share this instance, so a replacement shows to every holder.
    /// </summary>
    public WeaponData? PrimaryWeapon { get; set; }

    public bool IsStarterUnit => Level == 0;

    public bool HasData { get; }

    internal static UnitData FromRow(Dictionary<string, object?> row, string key, int index, Weapons weapons) =>
        new(row, key, index, weapons);
}
