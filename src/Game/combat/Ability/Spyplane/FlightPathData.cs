using System.Numerics;
using Enums;

namespace VeskCo.Osk.Ability;

/// <summary>One flight's lane: where it starts and ends, how long it takes and which lane of which team it holds.</summary>
public readonly record struct FlightPathData(float Duration, Vector3 Start, Vector3 End, Quaternion Rotation, int FlightPathIndex, Team AirspaceTeam);
