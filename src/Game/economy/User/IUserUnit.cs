namespace VeskCo.Osk.Managers;

/// <summary>One owned unit (soldier) of the player.</summary>
public interface IUserUnit
{
    UnitData? Unit { get; }

    string ID { get; }

    string UserID { get; }

    int UnitID { get; }

    bool IsRezava { get; }
}
