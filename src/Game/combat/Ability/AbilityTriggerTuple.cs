namespace VeskCo.Osk.Ability;

/// <summary>An ability trigger as a key of the state machine: equal to any tuple, or text, of the same name.</summary>
public sealed class AbilityTriggerTuple
{
    public AbilityTriggerTuple(AbilityTrigger type)
    {
        Type = type;
        Name = type.ToString();
    }

    public AbilityTriggerTuple(string name)
    {
        Type = Enum.Parse<AbilityTrigger>(name);
        Name = Type.ToString();
    }

    public AbilityTrigger Type { get; }

    public string Name { get; }

    public override bool Equals(object? obj) => obj is not null && obj.ToString() == Name;

    public override int GetHashCode() => Name.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => Name;
}
