namespace VeskCo.Osk.Managers;

/// <summary>The logged-in user, as the match's connection needs it.</summary>
public interface ICombatUserService
{
    ICombatUser GetLocalPlayer();
}
