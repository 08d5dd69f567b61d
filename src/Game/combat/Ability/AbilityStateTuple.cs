namespace VeskCo.Osk.Ability;

/// <summary>An ability state as a key of the state machine: equal to any tuple, or text, of the same name.</summary>
public sealed class AbilityStateTuple
{
    public AbilityStateTuple(AbilityState type)
    {
        Type = type;
        Name = type.ToString();
    }

    public AbilityStateTuple(string name)
    {
        Type = Enum.Parse<AbilityState>(name);
        Name = Type.ToString();
    }

    public AbilityState Type { get; }

    public string Name { get; }

    public override bool Equals(object? obj) => obj is not null && obj.ToString() == Name;

    public override int GetHashCode() => Name.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => Name;
}
