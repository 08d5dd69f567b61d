using Tavrin.Log;
using VeskCo.Core;

namespace VeskCo.Osk.Ability;

/// <summary>Every ability soldiers can carry (key "active_abilities"), by id. Main thread.</summary>
public sealed class Abilities : VorlaData
{
    public const string DataKey = "active_abilities";

    private Dictionary<int, AbilityModel> _allAbilities = new();

    public static Abilities Instance => GameSession.Of<Abilities>();

    public override string Key => DataKey;

    public IReadOnlyDictionary<int, AbilityModel> AllAbilities => _allAbilities;

    public AbilityModel? GetAbility(int abilityId)
    {
        if (_allAbilities.TryGetValue(abilityId, out var model))
            return model;
        Log.Error($"Could not find ability {abilityId}.");
        return null;
    }

    /// <summary>
    /// Replaces the table once every row has loaded; a row that is not an object or repeats an id fails the
    /// load. A document that is not a list logs and empties the table.
    /// </summary>
    public override void Load(object data)
    {
        if (data is not List<object?> rows)
        {
            Log.Error("Attempt to load abilities for data that are not an ArrayList.");
            _allAbilities = new Dictionary<int, AbilityModel>();
            return;
        }

        var abilities = new Dictionary<int, AbilityModel>();
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] is not Dictionary<string, object?> row)
                throw new InvalidDataException($"`{Key}` row {i}: not an object.");
            var model = new AbilityModel(row);
            if (!abilities.TryAdd(model.AbilityId, model))
                throw new InvalidDataException($"`{Key}` row {i}: duplicate ability id {model.AbilityId}.");
        }

        _allAbilities = abilities;
    }
}
