using Enums;
using Tavrin.Log;

namespace VeskCo.Osk.Ability;

/// <summary>Turns an ability id into the ability object of its kind, for the entity that carries it.</summary>
public sealed class AbilityFactory(IAbilityHost host, Abilities? table = null)
{
    private readonly Abilities? _table = table;

    public IAbilityHost Host { get; } = host;

    /// <summary>The ability of the id's kind; none (logged) for an id without a model or a kind it does not know.</summary>
    public IAbility? CreateAbility(int abilityId, IAbilityEntity entity)
    {
        if ((_table ?? Abilities.Instance).GetAbility(abilityId) is not { } model)
            return null;
        switch (model.Type)
        {
            case AbilityType.SpyPlane:
                return new SpyplaneAbility(model, entity, Host);
            case AbilityType.Grenade:
                return new GrenadeAbility(model, entity, Host);
            case AbilityType.Barrier:
                return new BarrierAbility(model, entity, Host);
            default:
                Log.Error($"Ability Type: {model.Type} does not match any known abilities");
                return null;
        }
    }
}
