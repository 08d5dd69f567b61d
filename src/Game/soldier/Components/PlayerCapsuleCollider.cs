using Enums;
using VeskCo.Game.Character;

/// <summary>
/// The least stance capsule the soldier needs: it follows the stance at once. Resizing the capsule and the
/// lowering into prone come with the capsule's own work.
/// </summary>
public sealed class PlayerCapsuleCollider : IPlayerCapsuleCollider
{
    private readonly IStanceState _stance;

    public PlayerCapsuleCollider(IStanceState stance) => _stance = stance;

    public bool ConformToSlope => _stance.Stance == Stance.Prone;
}
