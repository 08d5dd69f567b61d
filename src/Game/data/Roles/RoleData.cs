using Enums;

namespace VeskCo.Osk;

/// <summary>One soldier role's display name and short description.</summary>
public sealed record RoleData(Role Role, string Name, string Description)
{
    internal static RoleData FromRow(Dictionary<string, object?> row) =>
        new((Role)DataRows.Int(row, "role"), DataRows.Text(row, "name"), DataRows.Text(row, "description"));
}
