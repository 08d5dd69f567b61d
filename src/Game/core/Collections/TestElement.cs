namespace Tavrin.Collections;

/// <summary>A record for exercising the sorted list: ordered by <see cref="ID"/>, equal when the IDs are.</summary>
public sealed class TestElement : IComparable<TestElement>, IEquatable<TestElement>
{
    public string Name = string.Empty;
    public int ID;

    public int CompareTo(TestElement? other) => other is null ? 1 : ID - other.ID;

    public bool Equals(TestElement? other) => other is not null && ID == other.ID;

    public override bool Equals(object? obj) => obj is TestElement e && Equals(e);

    public override int GetHashCode() => ID;

    public override string ToString() => Name + ":" + ID;
}
