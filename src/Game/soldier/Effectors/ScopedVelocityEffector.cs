/*
 * Reads the scope state on each get of SpeedFactor and keeps no copy, so a change shows at the
 * next read and Reset has nothing to clear.
 */
using System.Numerics;
using VeskCo.Game.Character;

/// <summary>Half speed while the soldier looks through the scope.</summary>
public sealed class ScopedVelocityEffector : IVelocityEffector
{
    public const float ScopedFactor = 0.5f;
    public const float UnscopedFactor = 1f;

    private readonly IScopeState _scopeState;

    public ScopedVelocityEffector(IScopeState scopeState) => _scopeState = scopeState;

    public Vector3 Direction => Vector3.Zero;

    public float SpeedFactor => _scopeState.IsScoped ? ScopedFactor : UnscopedFactor;

    public void Reset()
    {
    }
}
