using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Tavrin.Log;

namespace VeskCo.Osk.Ability;

/// <summary>
/// The spy planes' lanes over a map, built from the first spawn point of each team: one line from behind
/// team 1's spawn to beyond team 2's, 30 m up, flown by team 1; team 2 flies it the other way, 5 m higher.
/// Each team has a few parallel lanes 10 m apart, locked while a plane flies them. Main thread.
/// </summary>
public sealed class AirspaceController
{
    public const float Speed = 64f;
    public const float MinAltitude = 30f;
    public const float VerticalSpacing = 5f;
    public const float LateralSpacing = 10f;
    public const float LandmarkDistanceMultiplier = 1.5f;

    private readonly bool[] _team1Airspace;
    private readonly bool[] _team2Airspace;

    public AirspaceController(Vector3 team1Landmark, Vector3 team2Landmark, int lanesPerTeam)
    {
        int lanes = Math.Max(1, lanesPerTeam);
        _team1Airspace = new bool[lanes];
        _team2Airspace = new bool[lanes];
        AssignAirspace(team1Landmark, team2Landmark);
    }

    /// <summary>The lanes are built.</summary>
    public bool FlightPathsAvailable { get; private set; }

    public AirspaceData Team1AirspaceData { get; private set; }

    public AirspaceData Team2AirspaceData { get; private set; }

    public AirspaceData GetTeamAirspaceData(Team team) => team == Team.Team1 ? Team1AirspaceData : Team2AirspaceData;

    private void AssignAirspace(Vector3 l1, Vector3 l2)
    {
        Vector3 d = l2 - l1;
        Vector3 s1 = l1 + Vector3.UnitY * MinAltitude - d * 0.25f;
        Vector3 e1 = s1 + d * LandmarkDistanceMultiplier;
        Vector3 offset = Vector3.Transform(Vector3.UnitY, Rotations.LookRotation(d, Vector3.UnitY)) * VerticalSpacing;
        Team1AirspaceData = AirspaceData.Between(s1, e1);
        Team2AirspaceData = AirspaceData.Between(e1 + offset, s1 + offset);
        FlightPathsAvailable = true;
    }

    /// <summary>Locks the team's first free lane; with none free, logs and shares lane 0 without locking it.</summary>
    public FlightPathData GetFlightPath(Team team)
    {
        bool team1 = team == Team.Team1;
        AirspaceData data = team1 ? Team1AirspaceData : Team2AirspaceData;
        bool[] lanes = team1 ? _team1Airspace : _team2Airspace;
        int index = Array.IndexOf(lanes, false);
        if (index < 0)
        {
            Log.Error("no flight path available");
            index = 0;
        }
        else
        {
            lanes[index] = true;
        }
        Vector3 lateral = data.LateralSpacingVector * LateralFactor(index);
        return new FlightPathData(data.Duration, data.Start + lateral, data.End + lateral, data.Rotation, index, team);
    }

    /// <summary>0, +1, −1, +2, −2 … lane spacings for lanes 0, 1, 2, 3, 4 ….</summary>
    public static int LateralFactor(int index) => (index % 2 != 0 ? 1 : -1) * ((Math.Abs(index) + Math.Abs(index % 2)) / 2);

    public void ReleaseFlightPath(FlightPathData path)
    {
        bool[] lanes = path.AirspaceTeam == Team.Team1 ? _team1Airspace : _team2Airspace;
        if (path.FlightPathIndex >= 0 && path.FlightPathIndex < lanes.Length)
            lanes[path.FlightPathIndex] = false;
    }

    /// <summary>The lane is locked.</summary>
    public bool IsInUse(Team team, int index)
    {
        bool[] lanes = team == Team.Team1 ? _team1Airspace : _team2Airspace;
        return index >= 0 && index < lanes.Length && lanes[index];
    }
}

/// <summary>One team's base lane: its ends, how long a flight takes at <see cref="AirspaceController.Speed"/> and the step to the next lane.</summary>
public readonly record struct AirspaceData(float Duration, Vector3 Start, Vector3 End, Vector3 LateralSpacingVector, Quaternion Rotation)
{
    public static AirspaceData Between(Vector3 start, Vector3 end)
    {
        Quaternion rotation = Rotations.LookRotation(end - start, Vector3.UnitY);
        return new AirspaceData(Vector3.Distance(start, end) / AirspaceController.Speed, start, end,
            Vector3.Transform(Vector3.UnitX, rotation) * AirspaceController.LateralSpacing, rotation);
    }
}
