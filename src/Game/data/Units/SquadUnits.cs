/// <summary>Squad records read against the unit table, which the record itself cannot see.</summary>
public static class SquadUnits
{
    /// <summary>A squad from a team object whose members' units must all be in <paramref name="units"/>.</summary>
    public static Squad ReadSquad(this Units units, object? team) => new(team, units.AllUnits.ContainsKey);

    /// <summary>The member's unit from the table.</summary>
    public static UnitData UnitOf(this Units units, Squad.SquadMember member) => units.GetUnit(member.UnitId);
}
