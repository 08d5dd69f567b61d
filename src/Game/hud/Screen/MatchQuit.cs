using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using Tavrin.Util;
using VeskCo.Core;
using VeskCo.Osk.Managers;

/// <summary>
/// Leaving the running match at the player's request, once: the onboarding's count of quit games, then on a
/// client the current-game record deleted (so no reconnect is offered), then the match unloaded, which leaves
/// it the way an ended match leaves.
/// </summary>
/// <remarks>Main thread. The flag lives in the game session, so the next match (after a restart) can quit again.</remarks>
public static class MatchQuit
{
    public const string ForcedGamesQuitKey = "forced_games_quit";
    public const string ForcedGamesKey = "forced_games";

    /// <summary>Real seconds the quit waits for the record's deletion before it leaves all the same.</summary>
    public const float RecordWait = 10f;

    public const string LeavingLog = "Leaving the match at the player's request";

    private sealed class State
    {
        public bool Leaving;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>A quit is under way; a second one does nothing.</summary>
    public static bool IsLeaving => S.Leaving;

    /// <summary>Starts the quit; false, with nothing done, when one is already under way.</summary>
    /// <param name="currentGame">The match-record service; none leaves at once.</param>
    /// <param name="onboardingComplete">The account has finished the first-games guidance, so its quits are not counted.</param>
    public static bool GoToMainMenu(ICurrentGameService? currentGame, bool onboardingComplete)
    {
        if (S.Leaving)
            return false;
        S.Leaving = true;
        PlatformLog.Log(LeavingLog);
        if (!onboardingComplete && !GameNetwork.IsSinglePlayer)
            CountForcedGameQuit();
        if (GameNetwork.IsClient && currentGame is not null)
            CoroutineRunner.Run(DeleteThenLeave(currentGame.DeleteCurrentGame()));
        else
            Leave();
        return true;
    }

    /// <summary>One more quit game of the onboarding, never more than its forced games.</summary>
    public static void CountForcedGameQuit()
    {
        int quit = Preferences.GetInt(ForcedGamesQuitKey, 0);
        if (quit < Preferences.GetInt(ForcedGamesKey, 0))
            Preferences.SetInt(ForcedGamesQuitKey, quit + 1);
        Preferences.Save();
    }

    private static IEnumerator DeleteThenLeave(IPromise deleted)
    {
        float giveUpAt = Time.RealtimeSinceStartup + RecordWait;
        while (deleted.State == PromiseState.Pending && Time.RealtimeSinceStartup < giveUpAt)
            yield return null;
        if (deleted.State == PromiseState.Pending)
            PlatformLog.LogWarning("The current game's record was not deleted in time; leaving the match all the same");
        Leave();
    }

    // The match unloads, and its scene leaves as after an ended match.
    private static void Leave() => GameManager.OnUnloadGameTrigger();
}
