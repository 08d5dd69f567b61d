namespace VeskCo.Shop.Core;

/// <summary>An in-game or real currency: its code ("RM", "HC" or "SC") and its localised name.</summary>
public sealed class VirtualCurrency : IEquatable<VirtualCurrency>
{
    public VirtualCurrency(string identifier, string name)
    {
        Identifier = identifier;
        Name = name;
    }

    public string Identifier { get; }

    public string Name { get; }

    /// <summary>Equal when both code and name are equal (ordinal).</summary>
    public bool Equals(VirtualCurrency? other) =>
        other is not null && (ReferenceEquals(this, other)
                              || (string.Equals(Identifier, other.Identifier, StringComparison.Ordinal)
                                  && string.Equals(Name, other.Name, StringComparison.Ordinal)));

    public override bool Equals(object? obj) => obj is not null && obj.GetType() == GetType() && Equals((VirtualCurrency)obj);

    public override int GetHashCode()
    {
        unchecked
        {
            return ((Identifier?.GetHashCode(StringComparison.Ordinal) ?? 0) * 397) ^ (Name?.GetHashCode(StringComparison.Ordinal) ?? 0);
        }
    }

    public override string ToString() => Identifier;
}
