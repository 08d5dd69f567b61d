/*
 * Turns the matchmaker's list of players into network lobby players on the server, with an ability
 * entity for each soldier that has an ability. OnMatchReady starts LoadTeams, which runs one
 * LoadPlayer coroutine per usable record, counts their done callbacks, then raises the all-loaded
 * event and reports the game as ready. LoadPlayer gets the user first and the soldier second,
 * because the entity's token needs both; requests to the backend are paced and limited by Retry.
 * Offline, the soldier is built from the arguments and OfflineTeam picks the team.
 */
using System.Collections;
using System.Text;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using Tavrin.Network;
using Tavrin.Network.Types;
using VeskCo.Models;
using VeskCo.Osk.Ability;
using VeskCo.Osk.Managers;
using VeskCo.Utils;

public sealed partial class GameLobby
{
    /// <summary>Requests for one user or soldier before the player is given up.</summary>
    public const int MaxRequests = 9;

    /// <summary>Seconds before the first request may repeat; each wait is half as long again as the one before.</summary>
    public const float FirstRequestTimeout = 4f;

    /// <summary>
    /// The first request already lengthens the wait: the second follows after 6 s, the third after
    /// 9 s, then 13.5 s, so the ninth goes out no sooner than about 295 s after the first.
    /// </summary>
    public const float RequestTimeoutGrowth = 1.5f;

    /// <summary>How often the match's loading checks for the last player, in seconds.</summary>
    public const float LoadedCheckInterval = 0.5f;

    private void OnMatchReady(IReadOnlyList<IReadOnlyDictionary<string, object?>> records)
    {
        if (!IsServerPeer || !SceneObject.ActiveInHierarchy)
            return;
        StartCoroutine(LoadTeams(records));
        // The result is not used: from any state but Main or ConnectingToGame the change is logged
        // and refused, and the players load all the same.
        PersistentData.GameInfo.SetGameState(GameInfo.Game.ConnectingToGame);
    }

    /// <summary>
    /// Loads every player of the match, all at once, and waits until each is in or given up. A match whose
    /// every player failed ends as an empty match does; otherwise it goes on without those who failed.
    /// </summary>
    public IEnumerator LoadTeams(IReadOnlyList<IReadOnlyDictionary<string, object?>> records)
    {
        // Each record must add exactly one to one of these counters, or the wait below never ends.
        // LoadPlayer therefore has to call done once on every path, including any new early exit.
        int created = 0, failed = 0;
        foreach (IReadOnlyDictionary<string, object?> record in records)
        {
            string playerId = CastUtils.CastToString(record.GetValueOrDefault("playfab_id"));
            string unitId = CastUtils.CastToString(record.GetValueOrDefault("playfab_unit_id"));
            // A record with a team that is not a number is one player's fault, not the whole match's.
            if (record.GetValueOrDefault("team") is not int team)
            {
                PlatformLog.LogError($"Match record of player {playerId} has no team number; the player is left out");
                failed++;
                continue;
            }
            // The display name, unit data id and sender matter only to offline loading, so they
            // are passed empty here. The team number is cast without a range check.
            StartCoroutine(LoadPlayer(playerId, unitId, (Team)team, string.Empty, 0, null, ok =>
            {
                if (ok)
                    created++;
                else
                    failed++;
            }));
        }
        var interval = new WaitForSeconds(LoadedCheckInterval);
        while (created + failed < records.Count)
            yield return interval;
        if (failed > 0)
            PlatformLog.LogError($"{failed} of {records.Count} players could not be loaded; the match goes on without them");
        // Also reached with an empty list: nothing is waited for and both counters are still 0.
        if (created == 0)
        {
            PlatformLog.LogError("No player of the match could be loaded; ending it");
            GameNetwork.Instance?.Server?.EndWithoutPlayers();
            yield break;
        }
        S.OnAllPlayerLoaded?.Invoke();
        if (_gameRecords is null)
        {
            PlatformLog.LogError("No match-record service to tell that the game is ready");
            yield break;
        }
        // The game is reported ready only after the all-loaded listeners have run. The wait ends
        // whether the promise is resolved or rejected.
        IPromise ready = _gameRecords.GameReady(PersistentData.GameInfo.GameID ?? string.Empty);
        while (ready.State == PromiseState.Pending)
            yield return null;
    }

    /// <summary>Creates one lobby player: its user, its soldier, then the entity (and its ability entity).</summary>
    public IEnumerator LoadPlayer(string playerId, string characterId, Team team, string displayName, int unitDataId,
        NetworkConnection? sender, Action<bool>? done = null)
    {
        bool offline = Config.ENV == Config.Environment.Offline;
        // Without the backend's services nothing would ever answer the requests below.
        if (!offline && (_characterService is null || (_combatUserService is null && !GameNetwork.IsSinglePlayer)))
        {
            PlatformLog.LogError($"Cannot load player {playerId}: the lobby has no user or soldier service");
            done?.Invoke(false);
            yield break;
        }
        ICombatUser? user = null;
        // Tested before the offline case, so a single-player game uses the local player and
        // ignores the display name passed in. A missing user service leaves the user null, which
        // is caught further down.
        if (GameNetwork.IsSinglePlayer)
        {
            user = _combatUserService?.GetLocalPlayer();
        }
        else if (offline)
        {
            user = new PlayerData(playerId, displayName);
            yield return null;
        }
        else
        {
            var request = new Retry();
            while (user is null)
            {
                // Tested before Due, so no tenth request is ever sent.
                if (request.Count == MaxRequests)
                {
                    PlatformLog.LogError("Too many failed attempts to download user " + playerId);
                    done?.Invoke(false);
                    yield break;
                }
                if (request.Due() && _combatUserService is { } users)
                {
                    // Every request's answer counts, a late one included.
                    users.GetPlayer(playerId).Then(answer =>
                    {
                        // With several requests open at once, the first answer that holds a user
                        // wins and later ones change nothing. An error only gets logged; the loop
                        // keeps asking until the limit.
                        if (answer.Error.Length > 0)
                            PlatformLog.LogError(string.Format("Could not get user {0}: {1}", playerId, answer.Error));
                        else if (answer.User is { } found && user is null)
                        {
                            user = found;
                            PlatformLog.Log(string.Format("Loaded user {0}", playerId));
                        }
                    });
                }
                yield return null;
            }
        }
        if (user is null)
        {
            PlatformLog.LogError("No user to load player " + playerId);
            done?.Invoke(false);
            yield break;
        }

        PlayerCharacterData? character = null;
        string description = string.Empty;
        if (offline)
        {
            character = new PlayerCharacterData(unitDataId, playerId, characterId, string.Empty, string.Empty);
        }
        else
        {
            var request = new Retry();
            while (character is null)
            {
                if (request.Count == MaxRequests)
                {
                    PlatformLog.LogError("Too many failed attempts to download unit " + characterId);
                    done?.Invoke(false);
                    yield break;
                }
                if (request.Due() && _characterService is { } characters)
                {
                    // Unlike the user requests, these never overlap: the loop waits for each
                    // answer before it looks at the clock again. Time spent waiting counts towards
                    // the next delay, so a slow answer may be followed by a new request on the
                    // next frame.
                    IPromise<(PlayerCharacterData? Character, string Error)> fetch = characters.FetchCharacter(playerId, characterId);
                    while (fetch.State == PromiseState.Pending)
                        yield return null;
                    // A rejection must be ruled out before Value is read. The new record keeps the
                    // ids that were asked for and takes only the unit data id, name and type from
                    // the answer. An answer with neither error nor soldier is simply asked for
                    // again.
                    if (fetch.State == PromiseState.Rejected)
                        PlatformLog.LogError($"Could not get unit {characterId}: {fetch.Error?.Message}");
                    else if (fetch.Value.Error.Length > 0)
                        PlatformLog.LogError(fetch.Value.Error);
                    else if (fetch.Value.Character is { } found)
                        character = new PlayerCharacterData(found.UnitDataId, playerId, characterId, found.CharacterName, found.CharacterType);
                }
                yield return null;
            }
            if (FitDescription(character) is not { } fitted)
            {
                done?.Invoke(false);
                yield break;
            }
            description = fitted;
        }

        // Replaces the team passed in, whatever it was.
        if (offline)
            team = OfflineTeam(user.DisplayName);

        if (CreateLobbyPlayer(playerId, user, character, team, description, sender) is not { } lobbyPlayer)
        {
            done?.Invoke(false);
            yield break;
        }
        _playerLoadedCounter++;
        // Called before the ability entity is created, so a missing ability template does not
        // count the player as failed.
        done?.Invoke(true);
        UnitData unit = character.Data;
        if (unit.HasAbility)
            CreateAbility(playerId, unit.AbilityId);
    }

    private LobbyPlayer? CreateLobbyPlayer(string playerId, ICombatUser user, PlayerCharacterData character, Team team, string description, NetworkConnection? sender)
    {
        bool offline = Config.ENV == Config.Environment.Offline;
        Role role = character.Data.Role;
        using NetworkData token = NetworkDataPooler.Main.Get();
        // Offline the description is empty, so the token identifies the soldier by character id
        // and unit data id instead.
        if (offline)
            LobbyPlayer.WriteOfflineEntityToken(token, playerId, user, role, team, character.CharacterId, character.UnitDataId);
        else
            LobbyPlayer.WriteEntityToken(token, playerId, user, role, team, description);
        // Null when the template or manager is missing, when nothing was instantiated, or when the
        // entity has no LobbyPlayer; all end in the same error.
        LobbyPlayer? lobbyPlayer = LobbyPlayerTemplate is { } template
            ? NetworkManager?.Instantiate(template, token)?.GetComponent<LobbyPlayer>()
            : null;
        if (lobbyPlayer is null)
        {
            PlatformLog.LogError("Could not create lobby player");
            return null;
        }
        PlatformLog.Log("Created lobby player " + user.DisplayName);
        // Links player and connection in both directions; outside offline mode a sender is ignored
        // here.
        if (offline && sender is not null)
        {
            sender.Player = lobbyPlayer;
            lobbyPlayer.Connection = sender;
        }
        return lobbyPlayer;
    }

    private void CreateAbility(string playerId, int abilityId)
    {
        if (AbilityEntityTemplate is not { } template || NetworkManager is not { } manager)
        {
            PlatformLog.LogError($"No ability entity template for player {playerId}'s ability {abilityId}");
            return;
        }
        using NetworkData token = NetworkDataPooler.Main.Get();
        AbilityNetworkEntity.WriteToken(token, playerId, abilityId, AbilityState.Idle);
        manager.Instantiate(template, token);
    }

    /// <summary>
    /// The soldier description, shortened to what one string carries: a longer one would arrive cut and fail
    /// to decode on every peer. The name goes first, then the type; ids are never cut.
    /// </summary>
    public static string? FitDescription(PlayerCharacterData character)
    {
        string description = character.ToDescription();
        if (Encoding.UTF8.GetByteCount(description) <= NetworkString.MaxBytes)
            return description;
        string name = character.CharacterName, type = character.CharacterType;
        // The limit is in UTF-8 bytes while the cut is in characters, so the description is
        // rebuilt and measured after every cut. Each pass removes at least one character, so the
        // loop ends. The type is touched only once the name is empty, and the record passed in
        // stays unchanged.
        while (Encoding.UTF8.GetByteCount(description) > NetworkString.MaxBytes && (name.Length > 0 || type.Length > 0))
        {
            // A name "ab" followed by one emoji has length 4: the first cut leaves half of the
            // emoji, which the check below removes too, giving "ab".
            if (name.Length > 0)
                name = name[..^1];
            else
                type = type[..^1];
            // A surrogate pair is cut whole.
            if (name.Length > 0 && char.IsHighSurrogate(name[^1]))
                name = name[..^1];
            if (type.Length > 0 && char.IsHighSurrogate(type[^1]))
                type = type[..^1];
            description = new PlayerCharacterData(character.UnitDataId, character.PlayerId, character.CharacterId, name, type).ToDescription();
        }
        if (Encoding.UTF8.GetByteCount(description) > NetworkString.MaxBytes)
        {
            PlatformLog.LogError($"The soldier description of player {character.PlayerId} is too long even without name and type; the player is left out");
            return null;
        }
        PlatformLog.LogWarning($"The soldier description of player {character.PlayerId} was longer than {NetworkString.MaxBytes} bytes; its name and type were shortened");
        return description;
    }

    private Team OfflineTeam(string displayName)
    {
        string name = displayName.ToLowerInvariant();
        // The first word wins when a name contains both. The comparison is ordinal against the
        // lowered name, so the words themselves must be lower case to match.
        if (name.Contains(FirstTeamWord, StringComparison.Ordinal))
            return Team.Team1;
        if (name.Contains(SecondTeamWord, StringComparison.Ordinal))
            return Team.Team2;
        return GetSmallestTeam();
    }

    /// <summary>The pace of one retried request on the game clock: first after 4 s of game time, then each wait 1.5 times longer.</summary>
    private sealed class Retry
    {
        private float _timeout = FirstRequestTimeout;
        /// <summary>
        /// Starts at 0, not at the time of creation: once the game clock is past 4 s, the first
        /// call to Due returns true at once.
        /// </summary>
        private float _last;

        public int Count { get; private set; }

        /// <summary>
        /// True means the caller must send now: the call itself counts the request, restarts the
        /// clock and lengthens the next wait. Call it at most once per attempt.
        /// </summary>
        public bool Due()
        {
            if (Time.GameTime - _last <= _timeout)
                return false;
            _last = Time.GameTime;
            _timeout *= RequestTimeoutGrowth;
            Count++;
            return true;
        }
    }
}
