using System.Numerics;
using Enums;

namespace VeskCo.Osk.Ability;

/// <summary>What a client shows or plays of a grenade in flight.</summary>
public interface IThrowEffect
{
    void Throw(Vector3 initialPosition, Vector3 forward, float elevationDegrees, float initialSpeed, float maxSecondsAlive, Team throwerTeam);

    void Explode(Vector3 position, float radius);
}
