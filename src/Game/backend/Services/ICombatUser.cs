namespace VeskCo.Osk.Managers;

/// <summary>A player as the match sees one.</summary>
public interface ICombatUser
{
    string UserID { get; }

    string DisplayName { get; }
}
