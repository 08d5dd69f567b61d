namespace VeskCo.Osk.UI.Models;

/// <summary>One stretch of the rank bar's fill after a match, within one rank.</summary>
public sealed class ProgressModel(float animationTime, int rank, int startXp, int inProgressXp, int xpToAdd, int xpRequiredToRank, bool isMaxRank)
{
    public bool IsMaxRank { get; } = isMaxRank;

    /// <summary>Seconds of this stretch's fill.</summary>
    public float AnimationTime { get; } = animationTime;

    public int Rank { get; } = rank;

    /// <summary>XP in the rank before the match; 0 for a rank reached during the fill.</summary>
    public int StartXp { get; } = startXp;

    public int InProgressXp { get; } = inProgressXp;

    public int XpToAdd { get; } = xpToAdd;

    /// <summary>XP that completes the rank; 0 at the top rank.</summary>
    public int XpRequiredToRank { get; } = xpRequiredToRank;

    /// <summary>The stretch completes its rank; never for a rank without a requirement, which would rank up on nothing.</summary>
    public bool RankedUp => !IsMaxRank && XpRequiredToRank > 0 && InProgressXp + XpToAdd >= XpRequiredToRank;

    public override string ToString() =>
        $"rank {Rank} {InProgressXp}+{XpToAdd}/{XpRequiredToRank} from {StartXp} in {AnimationTime:0.###} s{(IsMaxRank ? " max" : string.Empty)}";
}
