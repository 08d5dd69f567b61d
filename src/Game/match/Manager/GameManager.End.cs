/*
 * Runs the end of a match and reports it. On the server MatchClock moves the timer and EndCheck
 * looks once a second for an elimination, a full capture or a run-out clock. FinishGame stores the
 * result and sends it as an RPC; EndGameRPC reads that report back on the peers, the server
 * included, works out the team totals, marks the match ended and raises the end events. A
 * multiplayer server then sends the match record, updates the player statistics and unloads after
 * a delay. WinningTeam and VictoryType must be set before the report is written, because the
 * players' results depend on them.
 */
using VeskCo.Models;
using System.Collections;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using Tavrin.Network;
using VeskCo.Osk.Data;

public sealed partial class GameManager
{
    /// <summary>Seconds between the end record and the unload on the dedicated server.</summary>
    public const float UnloadDelayAfterReport = 5f;

    /// <summary>The game report's player count field.</summary>
    public const int MaxReportedPlayers = 10;

    /// <summary>
    /// Set once EndGameList has been raised to at least one subscriber, so a further report does
    /// not raise it again. A report that arrives while nobody subscribes leaves it false.
    /// </summary>
    private bool _onEndGameSent;
    private bool _reportedStart;
    private bool _reportedEnd;
    /// <summary>
    /// The living soldiers of each team as the latest GetEliminationWinningTeam counted them.
    /// EndCheck reads them after that call to tell "both teams alive" from "nobody alive", which
    /// share the result Team.None.
    /// </summary>
    private int _team1Count;
    private int _team2Count;
    /// <summary>
    /// Several unload coroutines can be waiting at once; the first to reach HardQuitGame sets this
    /// and the rest do nothing.
    /// </summary>
    private bool _unloading;

    /// <summary>Clients: each player's results from the game report, by player id.</summary>
    public Dictionary<string, IBattleLogPlayerStats> PlayersStats { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Default until CalculateTeamStats runs, which happens on reading the game report and again
    /// just before the server's end record.
    /// </summary>
    public TeamStats Team1Stats { get; private set; }

    public TeamStats Team2Stats { get; private set; }

    /// <summary>The clock has run out, but a zone being captured holds the match open.</summary>
    public bool IsOvertime => !IsTimerUp && Timer == 0;

    /// <summary>
    /// Gates the backend report and the unload that follows it. Single-player and offline matches
    /// fail it, so their end does not unload them from here.
    /// </summary>
    private bool IsMultiplayerServer => IsServerPeer && !GameNetwork.IsSinglePlayer && Config.ENV != Config.Environment.Offline;

    // ---- clock and end check (server) ----

    private IEnumerator MatchClock()
    {
        var second = new WaitForSeconds(1f);
        while (Enabled)
        {
            yield return second;
            // A timer that counts down stops at 0 instead of going negative: 2, 1, 0, 0. EndCheck
            // and IsOvertime both test for exactly 0, so the clamp is what lets overtime last
            // longer than a second.
            Timer = Math.Max(IsTimerUp ? Timer + 1 : Timer - 1, 0);
        }
    }

    /// <summary>
    /// Judges in a fixed order: elimination, then capture, then time. Each verdict leaves the
    /// coroutine after FinishGame, so one run of it finishes the match at most once.
    /// </summary>
    private IEnumerator EndCheck()
    {
        var second = new WaitForSeconds(1f);
        // Before the countdown is over the teams may still be empty, and the check below would
        // take that for an elimination with no survivors.
        while (!_countdownComplete || TimeToStart > 0)
            yield return second;
        // A practice game is judged once its player and its bots are in.
        while (GameNetwork.IsSinglePlayer && !BotsAreIn())
            yield return second;
        while (Enabled)
        {
            yield return second;
            Team eliminationWinner = GetEliminationWinningTeam();
            // With 0 against 0 living there is no winner but the match still has to end, so it
            // finishes as an elimination for Team.None. With 2 against 3 the result is also
            // Team.None, but the counts keep the match going.
            if (eliminationWinner != Team.None || (_team1Count == 0 && _team2Count == 0))
            {
                FinishGame(eliminationWinner, VictoryType.Elimination);
                yield break;
            }
            // Any zone with a capturing team sets this, even at low progress, and so holds off the
            // decision by time below. If two zones are full in the same check, the earlier one in
            // _captureZoneOrder decides.
            bool capturing = false;
            foreach (CaptureZone zone in _captureZoneOrder)
            {
                if (zone.CapturingTeam == Team.None)
                    continue;
                capturing = true;
                if (zone.CaptureProgressNormalized >= 1f)
                {
                    FinishGame(zone.CapturingTeam, VictoryType.Capture);
                    yield break;
                }
            }
            // The basic training ends with its last stage, not by the clock.
            if (!capturing && !IsTimerUp && Timer == 0 && !PersistentData.RunningTutorial)
            {
                // When time runs out with no capture under way, the win goes to the team set
                // beforehand as the default, not to the one with more survivors.
                FinishGame(DefaultWinningTeam, VictoryType.Time);
                yield break;
            }
        }
    }

    // Bots the spawner could place nowhere never come: waiting for them would hold the match open for ever.
    private static bool BotsAreIn() =>
        GameNetwork.Instance is { Players.Count: > 0 } network
        && (network.NPCs.Count > 0 || network.GetComponent<NpcManager>() is { HasSpawned: true });

    /// <summary>
    /// Names the team that alone has living soldiers: 3 against 0 gives Team1. Team.None means
    /// either that both teams have some or that neither has, so a caller must also look at the two
    /// counts, which this call refreshes.
    /// </summary>
    public Team GetEliminationWinningTeam()
    {
        _team1Count = 0;
        _team2Count = 0;
        if (PersistentData.RunningTutorial)
        {
            // One pretended survivor on each side keeps EndCheck from seeing an elimination during
            // the tutorial, whoever is really alive.
            _team1Count = _team2Count = 1;
            return Team.None;
        }
        // Once a second for the whole match: counted straight off the entity table (the sorted lists of players
        // and bots would be made and dropped each time, and the order does not matter to a count).
        if (NetworkManager is { } manager)
        {
            IReadOnlyList<NetworkEntity?> entities = manager.Entities;
            for (int i = 0; i < entities.Count; i++)
            {
                // Empty slots in the table match neither test. The verdict depends only on whether
                // a count is zero, so the exact number does not matter.
                if (entities[i] is IMatchPlayer player)
                    CountLiving(player);
                if (entities[i] is IMatchBot bot)
                    CountLiving(bot);
            }
        }
        if (_team1Count == 0 && _team2Count > 0)
            return Team.Team2;
        if (_team2Count == 0 && _team1Count > 0)
            return Team.Team1;
        return Team.None;
    }

    /// <summary>
    /// Dead soldiers and those on neither team add nothing, so a teamless survivor does not keep a
    /// match open.
    /// </summary>
    private void CountLiving(IMatchCharacter soldier)
    {
        if (soldier.IsDead)
            return;
        if (soldier.Team == Team.Team1)
            _team1Count++;
        else if (soldier.Team == Team.Team2)
            _team2Count++;
    }

    /// <summary>
    /// Stores the result first, since the report reads both fields and compares each soldier's team
    /// with the winner. Ended is not set here; that happens when EndGameRPC handles the report.
    /// </summary>
    public void FinishGame(Team winningTeam, VictoryType victoryType)
    {
        PlatformLog.Log(string.Format("Team {0} won with victory type {1}", winningTeam, victoryType));
        WinningTeam = winningTeam;
        VictoryType = victoryType;
        SendEndGameRPC();
    }

    // ---- the game report ----

    private void SendEndGameRPC()
    {
        using NetworkData data = NetworkDataPooler.Main.Get();
        WriteGameReport(data);
        RPC(EndGameRpcName, data);
    }

    /// <summary>
    /// ReadGameReport must read exactly this sequence: three plain integers, a count bounded by 0
    /// and MaxReportedPlayers, then an id and counters for each player. Change both sides together.
    /// </summary>
    private void WriteGameReport(NetworkData data)
    {
        data.Write((int)VictoryType);
        data.Write((int)WinningTeam);
        data.Write((int)DefaultWinningTeam);
        List<IMatchPlayer> soldiers = SoldiersOfMatch();
        if (soldiers.Count > MaxReportedPlayers)
            PlatformLog.LogError($"The game report holds {MaxReportedPlayers} players; {soldiers.Count - MaxReportedPlayers} are left out");
        // The count has to fit its bounded field. With 12 soldiers, the first 10 are written and
        // the log names 2 as left out.
        int count = Math.Min(soldiers.Count, MaxReportedPlayers);
        data.Write(count, 0, MaxReportedPlayers);
        for (int i = 0; i < count; i++)
            WritePlayerReport(data, soldiers[i]);
    }

    private void WritePlayerReport(NetworkData data, IMatchPlayer soldier)
    {
        IBattleLogPlayerStats stats = CompleteStats(soldier);
        data.Write(soldier.PlayerId);
        stats.WriteTo(data);
    }

    // The server's last word on a soldier's counters: its life, capture share, score and experience.
    private IBattleLogPlayerStats CompleteStats(IMatchPlayer soldier)
    {
        // A soldier with counters has them updated in place, so its own stats hold the final
        // values afterwards; one without gets a fresh object. Everything below is assigned rather
        // than added, so a second call for the end record does not double it.
        IBattleLogPlayerStats stats = soldier.PlayerStats?.BattleStats ?? new BattleLogPlayerStats();
        bool victory = soldier.Team == WinningTeam;
        stats.Life = soldier.Life;
        stats.CaptureProgress = GetCaptureContribution(soldier);
        // The calculators are handed the whole stats object, so life and capture share are filled
        // in before the score, and the score before the experience.
        stats.Score = _scoreCalculator!.CalculateScore(stats);
        stats.TotalXP = _xpCalculator!.CalculateXP(stats, victory);
        stats.VictoryXPBonus = _xpCalculator.CalculateVictoryBonus(victory);
        // TotalXP includes the victory bonus, and XP is what remains without it: a total of 500
        // with a bonus of 100 leaves 400.
        stats.XP = stats.TotalXP - stats.VictoryXPBonus;
        return stats;
    }

    /// <summary>
    /// Missing data or a refused report returns before anything is marked, so the match stays not
    /// ended on this peer.
    /// </summary>
    private void EndGameRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (data is null)
            return;
        if (!ReadGameReport(data))
            return;
        foreach (CaptureZone zone in _captureZoneOrder)
            zone.SendCaptureInfo(WinningTeam);
        // Must follow the reading of the report, because a client builds the totals from
        // PlayersStats, which the report fills.
        CalculateTeamStats();
        PersistentData.GameInfo.SetGameState(GameInfo.Game.GameEnded);
        if (S.EndGameList.HasSubscribers && !_onEndGameSent)
        {
            S.EndGameList.Raise(this);
            _onEndGameSent = true;
        }
        // Set after EndGameList has been raised, so on the first report those subscribers still
        // see Ended as false, while MatchLifecycle.Ended runs with it true.
        Ended = true;
        MatchLifecycle.Ended(this);
        if (IsMultiplayerServer)
            StartCoroutine(ReportAndUnload());
    }

    // A report whose values the enums do not have is refused whole: it cannot be told apart from noise.
    private bool ReadGameReport(NetworkData data)
    {
        // All three values are read before any is checked or stored, so a refused report leaves
        // the previous result untouched.
        int victoryType = data.ReadInt(), winningTeam = data.ReadInt(), defaultWinningTeam = data.ReadInt();
        if (!Enum.IsDefined((VictoryType)victoryType) || !Enum.IsDefined((Team)winningTeam) || !Enum.IsDefined((Team)defaultWinningTeam))
        {
            PlatformLog.LogError($"{this}: game report with victory type {victoryType}, winner {winningTeam}, default {defaultWinningTeam}; ignored");
            return false;
        }
        VictoryType = (VictoryType)victoryType;
        WinningTeam = (Team)winningTeam;
        DefaultWinningTeam = (Team)defaultWinningTeam;
        int count = data.ReadInt(0, MaxReportedPlayers);
        for (int i = 0; i < count; i++)
            ReadPlayerReport(data);
        return true;
    }

    private void ReadPlayerReport(NetworkData data)
    {
        // The server reads the id and counters too, although it drops them: the read position has
        // to move past this player to reach the next. Its own counters are the source of the
        // report.
        string playerId = data.ReadString();
        var stats = new BattleLogPlayerStats(data);
        if (IsServerPeer)
            return;
        // Kept even if no lobby player or soldier matches the id. Where a soldier does, it shares
        // this same stats object with the dictionary.
        PlayersStats[playerId] = stats;
        LobbyPlayer? player = LobbyPlayersOfMatch().FirstOrDefault(p => p.PlayerId == playerId);
        if (player?.Soldier?.PlayerStats is { } soldierStats)
            soldierStats.BattleStats = stats;
    }

    /// <summary>A soldier's share of all zones' progress, rounded to the nearest integer (halves to even).</summary>
    public int GetCaptureContribution(IMatchCharacter soldier)
    {
        float sum = 0f;
        foreach (CaptureZone zone in _captureZoneOrder)
        {
            if (zone.Progress.TryGetValue(soldier, out float progress))
                sum += progress * 100f / 100f;
        }
        // Rounding comes after the sum, so small shares add up: 0.4 in each of two zones gives 0.8
        // and counts as 1, where rounding each would give 0. Zones without an entry for the
        // soldier add nothing.
        return (int)MathF.Round(sum, MidpointRounding.ToEven);
    }

    /// <summary>
    /// The server adds up its live soldiers. A client goes through the reported players instead, so
    /// before a report has been read it gets zeros.
    /// </summary>
    public TeamStats GetTeamStats(Team team)
    {
        int health = 0, spots = 0, players = 0;
        if (IsServerPeer)
        {
            foreach (IMatchPlayer soldier in SoldiersOfMatch())
            {
                if (soldier.Team != team)
                    continue;
                players++;
                health += soldier.MaxLife;
                spots += soldier.PlayerStats?.BattleStats.Spots ?? 0;
            }
            return new TeamStats(health, spots, players);
        }
        foreach ((string id, IBattleLogPlayerStats stats) in PlayersStats)
        {
            LobbyPlayer? player = LobbyPlayersOfMatch().FirstOrDefault(p => p.PlayerId == id);
            if (player is null)
            {
                PlatformLog.LogError("Player is not in this game " + id);
                continue;
            }
            if (player.Team != team)
                continue;
            players++;
            // A player whose soldier is missing here still counts as a player and keeps the
            // reported spots, but adds no health.
            health += player.Soldier?.MaxLife ?? 0;
            spots += stats.Spots;
        }
        return new TeamStats(health, spots, players);
    }

    public void CalculateTeamStats()
    {
        Team1Stats = GetTeamStats(Team.Team1);
        Team2Stats = GetTeamStats(Team.Team2);
    }

    // ---- match records (dedicated server) ----

    private IEnumerator ReportStart()
    {
        if (_reportedStart)
            yield break;
        // Set before the checks below, so an attempt that stops for want of a game id or a service
        // is not repeated.
        _reportedStart = true;
        string gameId = PersistentData.GameInfo.GameID ?? string.Empty;
        if (gameId.Length == 0)
            yield break;
        if (_matchRecords is null)
        {
            PlatformLog.LogError("Could not send game start: no match-record service");
            yield break;
        }
        IPromise<string> sent = _matchRecords.GameStart(gameId, StartBody());
        while (sent.State == PromiseState.Pending)
            yield return null;
        // The promise's value is the error text, and an empty one means success.
        if (sent.Value is { Length: > 0 } error)
            PlatformLog.LogError("Could not send game start: " + error);
    }

    private Dictionary<string, object?> StartBody()
    {
        var players = new List<object?>();
        foreach (LobbyPlayer player in LobbyPlayersOfMatch())
        {
            PlayerCharacterData? character = player.Character;
            // Stays null without soldier data or for an unknown unit id. The record then carries
            // nation 0, level 0, an empty era and the role from the lobby player.
            UnitData? unit = character is not null && Units.Instance.AllUnits.TryGetValue(character.UnitDataId, out UnitData? known) ? known : null;
            players.Add(new Dictionary<string, object?>
            {
                ["user_id"] = player.PlayerId,
                ["name"] = player.Name,
                ["trophies"] = player.RankXp,
                ["unit_id"] = character?.UnitDataId ?? 0,
                ["nation"] = unit is null ? 0 : (int)unit.Nation,
                ["role"] = (unit?.Role ?? player.Role).ToString(),
                ["era"] = unit?.Era ?? string.Empty,
                ["level"] = unit?.Level ?? 0,
            });
        }
        return new Dictionary<string, object?> { ["players"] = players, ["map"] = Map };
    }

    private IEnumerator ReportAndUnload()
    {
        // Waits for the whole report, so the unload delay starts only once the backend calls have
        // settled or been skipped.
        yield return ReportEnd();
        UnloadGame(UnloadDelayAfterReport);
    }

    private IEnumerator ReportEnd()
    {
        if (_reportedEnd || GameNetwork.IsSinglePlayer || !IsServerPeer)
            yield break;
        _reportedEnd = true;
        string gameId = PersistentData.GameInfo.GameID ?? string.Empty;
        if (gameId.Length == 0)
            yield break;
        CalculateTeamStats();
        List<IMatchPlayer> soldiers = SoldiersOfMatch();
        // A missing record service is logged but does not stop the statistics update below.
        if (_matchRecords is null)
        {
            PlatformLog.LogError("Could not send game end: no match-record service");
        }
        else
        {
            IPromise<string> sent = _matchRecords.GameEnd(gameId, EndBody(soldiers));
            while (sent.State == PromiseState.Pending)
                yield return null;
            if (sent.Value is { Length: > 0 } error)
                PlatformLog.LogError("Could not send game end: " + error);
        }

        if (_serverStatisticsService is null)
            yield break;
        IPromise<(bool Success, string Error)> statistics = _serverStatisticsService.UpdateUsersStatistics(soldiers, WinningTeam, VictoryType);
        while (statistics.State == PromiseState.Pending)
            yield return null;
        // Failure comes in two forms: a rejected promise, or one that resolves with Success false
        // and an error text, as when the call for a single player failed.
        if (statistics.State == PromiseState.Rejected)
            PlatformLog.LogError(statistics.Error?.Message ?? "The statistics update failed");
        else if (!statistics.Value.Success)
            PlatformLog.LogError(statistics.Value.Error);
    }

    private Dictionary<string, object?> EndBody(List<IMatchPlayer> soldiers)
    {
        var players = new List<object?>();
        foreach (IMatchPlayer soldier in soldiers)
            players.Add(GeneratePlayerReport(soldier));
        return new Dictionary<string, object?>
        {
            ["team1_max_health"] = Team1Stats.TotalHealth,
            ["team2_max_health"] = Team2Stats.TotalHealth,
            ["team1_total_spots"] = Team1Stats.TotalSpotsAssists,
            ["team2_total_spots"] = Team2Stats.TotalSpotsAssists,
            ["team1_total_players"] = Team1Stats.TotalPlayers,
            ["team2_total_players"] = Team2Stats.TotalPlayers,
            ["players"] = players,
            ["winner"] = (int)WinningTeam,
            ["victory_type"] = VictoryType.ToString().ToLowerInvariant(),
        };
    }

    public Dictionary<string, object?> GeneratePlayerReport(IMatchPlayer soldier)
    {
        IBattleLogPlayerStats stats = CompleteStats(soldier);
        Dictionary<string, object?> report = stats.ToHashtable();
        report["user_id"] = soldier.PlayerId;
        // True for a soldier of the winning team in a capture victory whose rounded share is at
        // least 1. A share of 0.4 rounds to 0 and gives false.
        report["zone_captured"] = soldier.Team == WinningTeam && VictoryType == VictoryType.Capture && stats.CaptureProgress > 0;
        return report;
    }

    // ---- unload ----

    /// <summary>Unloads the match after <paramref name="delay"/> seconds; a match not ended yet is reported first.</summary>
    public void UnloadGame(float delay)
    {
        // An inactive scene object cannot run the coroutine, so the call is then ignored.
        if (SceneObject.ActiveInHierarchy)
            StartCoroutine(Unload(delay));
    }

    private IEnumerator Unload(float delay)
    {
        // Comes before the delay, so that clients get the report while the match still exists. If
        // this leads to ReportAndUnload, a second unload starts, and _unloading lets just one take
        // effect.
        FinishServerGame();
        S.BeforeDelayOfUnloadGameList.Raise(this);
        PlatformLog.Log("Unloading game in " + delay.ToString(System.Globalization.CultureInfo.InvariantCulture) + " seconds...");
        yield return new WaitForSeconds(delay);
        HardQuitGame();
    }

    private void FinishServerGame()
    {
        // Sends WinningTeam and VictoryType as they stand, without judging the match. A match
        // already ended is not reported twice.
        if (IsMultiplayerServer && !Ended)
            SendEndGameRPC();
    }

    /// <summary>Unloads at once: the match ends for this peer and the manager goes.</summary>
    public void HardQuitGame()
    {
        if (_unloading)
            return;
        _unloading = true;
        PersistentData.GameInfo.SetGameState(GameInfo.Game.GameEnded);
        // Subscribers are told in this order while the manager still exists; destroying its scene
        // object comes last.
        S.BeforeUnloadGameList.Raise(this);
        S.UnloadGameList.Raise(this);
        MatchLifecycle.Unloaded(this);
        EngineObject.Destroy(SceneObject);
    }

    /// <summary>The reconnect overlay gave up: the running match unloads; without one the client stops.</summary>
    public static void OnUnloadGameTrigger()
    {
        if (Instance is { } manager && manager.SceneObject.ActiveInHierarchy && manager.Enabled)
        {
            manager.HardQuitGame();
            return;
        }
        // No manager to announce: nothing of a match is left but the connection attempt.
        if (GameNetwork.Instance is { Client: not null } network)
        {
            // Reached when no active, enabled manager is there to unload. Without a client either,
            // the call does nothing.
            network.StopClient();
            network.NetworkManager.Shutdown(true);
        }
    }
}
