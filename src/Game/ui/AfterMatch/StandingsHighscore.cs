namespace VeskCo.Osk.UI.Models;

/// <summary>One row of a leaderboard.</summary>
public sealed class StandingsHighscore(int position, string username, int score, int rank, bool isUser, string userId)
{
    /// <summary>1-based place on the board.</summary>
    public int Position { get; } = position;

    public string Username { get; } = username;

    public int Score { get; } = score;

    public int Rank { get; } = rank;

    public bool IsUser { get; } = isUser;

    public string UserId { get; } = userId;
}
