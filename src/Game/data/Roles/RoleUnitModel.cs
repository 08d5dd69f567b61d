namespace VeskCo.Osk;

/// <summary>A role with its units, for the soldier screens.</summary>
public sealed class RoleUnitModel
{
    public RoleUnitModel(RoleData role, List<UnitData>? units)
    {
        this.role = role;
        UnitDataList = units;
    }

    public RoleData role { get; }

    public List<UnitData>? UnitDataList { get; set; }

    public bool HasData => UnitDataList is not null;
}
