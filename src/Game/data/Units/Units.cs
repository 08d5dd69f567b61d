using Enums;
using VeskCo.Core;

/// <summary>All units (key "units"), their upgrade trees and each nation's starters. Load after <see cref="Weapons"/>.</summary>
public sealed class Units : VorlaData
{
    public const string DataKey = "units";

    private readonly Weapons _weapons;
    private Dictionary<int, UnitData> _allUnits = new();
    private Dictionary<int, Dictionary<int, UnitData>> _allTrees = new();
    private Dictionary<Nation, List<UnitData>> _nationStarters = new();

    public Units()
        : this(Weapons.Instance)
    {
    }

    /// <summary>A table that resolves primary weapons through <paramref name="weapons"/>.</summary>
    public Units(Weapons weapons) => _weapons = weapons;

    public static Units Instance => GameSession.Of<Units>();

    public override string Key => DataKey;

    /// <summary>Unit id to unit, in data order.</summary>
    public IReadOnlyDictionary<int, UnitData> AllUnits => _allUnits;

    /// <summary>Tree number to (level to unit).</summary>
    public IReadOnlyDictionary<int, Dictionary<int, UnitData>> AllTrees => _allTrees;

    /// <summary>Nation to its starter units (level 0), in data order.</summary>
    public IReadOnlyDictionary<Nation, List<UnitData>> NationStarters => _nationStarters;

    /// <summary>The unit of that id, or a new placeholder (never null).</summary>
    public UnitData GetUnit(int uid) => _allUnits.TryGetValue(uid, out var unit) ? unit : new UnitData();

    /// <summary>The first unit in data order of that nation, era (exact text) and role, or null.</summary>
    public UnitData? GetUnit(Nation nation, string era, Role role)
    {
        foreach (var unit in _allUnits.Values)
        {
            if (unit.Nation == nation && string.Equals(unit.Era, era, StringComparison.Ordinal) && unit.Role == role)
                return unit;
        }

        return null;
    }

    /// <summary>Replaces the table with the document's rows, only once every row has loaded; a bad row leaves it as it was.</summary>
    public override void Load(object data)
    {
        var units = new Dictionary<int, UnitData>();
        var trees = new Dictionary<int, Dictionary<int, UnitData>>();
        var starters = new Dictionary<Nation, List<UnitData>>();
        foreach (var (index, row) in DataRows.Rows(data, Key))
        {
            var unit = UnitData.FromRow(row, Key, index, _weapons);
            if (!units.TryAdd(unit.ID, unit))
                throw DataRows.Duplicate(Key, index, $"unit id {unit.ID}");

            int tree = DataRows.RequiredInt(row, "tree", Key, index);
            int level = DataRows.RequiredInt(row, "level", Key, index);
            if (!trees.TryGetValue(tree, out var levels))
                trees[tree] = levels = new Dictionary<int, UnitData>();
            levels[level] = unit;

            if (unit.Level == 0)
            {
                if (!starters.TryGetValue(unit.Nation, out var nation))
                    starters[unit.Nation] = nation = new List<UnitData>();
                nation.Add(unit);
            }
        }

        (_allUnits, _allTrees, _nationStarters) = (units, trees, starters);
    }
}
