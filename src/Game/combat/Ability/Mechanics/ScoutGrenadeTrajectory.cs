namespace VeskCo.Mechanics;

/// <summary>The path of the scout's grenade, shared by the server's projectile and the clients' picture.</summary>
public static class ScoutGrenadeTrajectory
{
    public static ITrajectory GetGrenadeTrajectory() => new VacuumTrajectory();
}
