using Enums;

namespace VeskCo.Osk;

/// <summary>A key of a nation and a role, for maps indexed by both.</summary>
public sealed class NationRoleKey : IEquatable<NationRoleKey>
{
    public NationRoleKey(Nation nation, Role role)
    {
        NationKey = nation;
        RoleKey = role;
    }

    public Nation NationKey { get; set; }

    public Role RoleKey { get; set; }

    public bool Equals(NationRoleKey? other) =>
        other is not null && other.GetType() == GetType() && other.NationKey == NationKey && other.RoleKey == RoleKey;

    public override bool Equals(object? obj) => Equals(obj as NationRoleKey);

    // 8993 is 17 × 23 × 23.
    public override int GetHashCode() => unchecked(8993 + 23 * (int)NationKey + (int)RoleKey);
}
