using Ostrelan.Platform;
using Tavrin.API;

/// <summary>Posts a single-player score through the older REST client (whose address is retired, so nothing is sent).</summary>
public sealed class LeaderboardsClass : Behaviour
{
    public string textPosition = string.Empty;
    public string serverResponse = string.Empty;

    /// <summary>The client of the last post.</summary>
    public API? api;

    public void AddSinglePlayerScore(string leaderboardName, int score)
    {
        PlatformLog.Log("adding single player score " + leaderboardName + " score " + score);
        api = new API();
        api.LeaderboardPostScore(leaderboardName, score, LeaderboardFeedback);
    }

    public void LeaderboardFeedback(API.Response? response) => PlatformLog.Log("leaderboard added feedback");
}
