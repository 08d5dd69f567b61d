/// <summary>The soldier's capsule, adapted to its stance.</summary>
public interface IPlayerCapsuleCollider
{
    /// <summary>The capsule lies along the ground (prone and settled).</summary>
    bool ConformToSlope { get; }
}
