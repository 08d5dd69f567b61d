using System.Numerics;
using Enums;

namespace VeskCo.Osk.Ability;

/// <summary>
/// The spy planes' share of the game session: the one plane controller of this process, how many spy-plane
/// abilities use it, the first spawn point of each team (the lanes' landmarks), the minimap layer planes are
/// shown on, and the event of a plane's reveal.
/// </summary>
public sealed class SpyplaneSession
{
    public SpyPlaneModelController? PlaneModelController { get; set; }

    /// <summary>Live spy-plane abilities holding <see cref="PlaneModelController"/>.</summary>
    public int Users { get; set; }

    /// <summary>The minimap's plane layer, when the HUD has one.</summary>
    public ISpyPlaneMinimap? Minimap { get; set; }

    public Vector3? Team1Landmark { get; private set; }

    public Vector3? Team2Landmark { get; private set; }

    /// <summary>Raised once both teams' landmarks are known.</summary>
    public event Action<Vector3, Vector3>? LandmarksKnown;

    public event Action<SpyplaneAbility>? AbilityExecuted;

    public void RaiseExecuted(SpyplaneAbility ability) => AbilityExecuted?.Invoke(ability);

    /// <summary>A spawn point of the level has loaded; only each team's first one counts.</summary>
    public void ReportSpawnPoint(Team team, Vector3 position)
    {
        bool had = Team1Landmark.HasValue && Team2Landmark.HasValue;
        if (team == Team.Team1 && !Team1Landmark.HasValue)
            Team1Landmark = position;
        else if (team == Team.Team2 && !Team2Landmark.HasValue)
            Team2Landmark = position;
        if (!had && Team1Landmark is { } l1 && Team2Landmark is { } l2)
            LandmarksKnown?.Invoke(l1, l2);
    }

    /// <summary>A new level loads: its spawn points are the landmarks from now on.</summary>
    public void ForgetLandmarks()
    {
        Team1Landmark = null;
        Team2Landmark = null;
    }
}
