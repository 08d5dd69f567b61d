using System.Numerics;

/// <summary>Turns a hard landing into damage.</summary>
public interface IPlayerFallDamage
{
    /// <summary>The soldier landed; its fall began at <paramref name="lastGroundedPosition"/>.</summary>
    void HandleRegrounding(Vector3 fallingVelocity, Vector3 lastGroundedPosition);
}
