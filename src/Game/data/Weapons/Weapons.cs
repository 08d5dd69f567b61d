using Tavrin.Log;
using VeskCo.Core;

/// <summary>The weapon kinds (key "weapons"); loaded before the units, which name their primary weapon.</summary>
public sealed class Weapons : VorlaData
{
    public const string DataKey = "weapons";

    private Dictionary<string, WeaponData> _allWeapons = new(StringComparer.Ordinal);

    public static Weapons Instance => GameSession.Of<Weapons>();

    public override string Key => DataKey;

    /// <summary>Weapon id to weapon, in data order.</summary>
    public IReadOnlyDictionary<string, WeaponData> AllWeapons => _allWeapons;

    public WeaponData? GetWeapon(string id)
    {
        if (id is not null && _allWeapons.TryGetValue(id, out var weapon))
            return weapon;
        Log.Error("Could not find weapon " + id);
        return null;
    }

    /// <summary>Replaces the table with the document's rows, only once every row has loaded; a bad row leaves it as it was.</summary>
    public override void Load(object data)
    {
        var weapons = new Dictionary<string, WeaponData>(StringComparer.Ordinal);
        foreach (var (index, row) in DataRows.Rows(data, Key))
        {
            var weapon = WeaponData.FromRow(row, Key, index);
            if (!weapons.TryAdd(weapon.ID, weapon))
                throw DataRows.Duplicate(Key, index, $"weapon \"{weapon.ID}\"");
        }

        _allWeapons = weapons;
    }
}
