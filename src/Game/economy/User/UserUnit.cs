using Ostrelan.Platform;
using VeskCo.Utils;

namespace VeskCo.Osk.Managers;

/// <summary>An owned unit: its own id, its owner and the unit type it is, with that type's static data when the table has it.</summary>
public sealed class UserUnit : IUserUnit, IEquatable<UserUnit>
{
    public UserUnit(string id, string userId, int unitTypeId)
    {
        ID = id ?? string.Empty;
        UserID = userId ?? string.Empty;
        UnitID = unitTypeId;
        if (Units.Instance.AllUnits.TryGetValue(unitTypeId, out var unit))
            Unit = unit;
        else
            PlatformLog.LogError("Could not load unit " + unitTypeId);
    }

    /// <summary>From one decoded record of "user_units": "_id", "user_id", "unit_id".</summary>
    public UserUnit(Dictionary<string, object?> record)
    {
        ArgumentNullException.ThrowIfNull(record);
        ID = CastUtils.CastToString(record.GetValueOrDefault("_id"), string.Empty);
        UserID = CastUtils.CastToString(record.GetValueOrDefault("user_id"), string.Empty);
        UnitID = CastUtils.CastToInt(record.GetValueOrDefault("unit_id"), 0);
        if (Units.Instance.AllUnits.TryGetValue(UnitID, out var unit))
            Unit = unit;
        else
            Tavrin.Log.Log.Error("Could not load unit " + UnitID);
    }

    public UnitData? Unit { get; }

    public string ID { get; }

    public string UserID { get; }

    public int UnitID { get; }

    public bool IsRezava => Unit?.Role == Enums.Role.Rezava;

    public bool Equals(UserUnit? other) => other is not null && string.Equals(ID, other.ID, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is UserUnit other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(ID);
}
