/// <summary>
/// How a match root is set up, bound in its container for the parts that read it: the network statistics
/// overlay (never on a dedicated server) and, in offline practice, the metres in front of the local player's
/// soldier at which the first enemy bot stands, facing it, in place of its spawn point.
/// </summary>
public sealed record MatchRootOptions
{
    public static readonly MatchRootOptions Default = new();

    public bool NetworkStats { get; init; }

    /// <summary>None leaves every bot on its spawn point.</summary>
    public float? FirstEnemyAhead { get; init; }
}
