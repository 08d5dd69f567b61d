using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Log;
using VeskCo.DI;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;

/// <summary>
/// Reports each new match the player is sent to ("player_game") and the soldier he takes into it
/// ("character_used_for_battle"), counting the soldier's matches in the stored preferences. A reconnect is no
/// new match. Client only. Main thread.
/// </summary>
public sealed class MatchReadyAnalyticsCommand : IInitializable, IDisposable
{
    public const string TimesUsedKey = "CharacterTimesUsed:{0}";
    public const string UnlockedKey = "CharacterUnlockedEvent:{0}";

    private readonly Func<IPlayerProgressService> _progress;
    private readonly Func<IClientStatisticsService> _statistics;
    private readonly Func<IPlayerService> _player;
    private readonly MatchReadySignal _matchReady;
    private readonly Func<DateTime> _now;

    public MatchReadyAnalyticsCommand(IPlayerProgressService progress, IClientStatisticsService statistics, IPlayerService player,
        MatchReadySignal matchReady, Func<DateTime>? now = null)
        : this(() => progress, () => statistics, () => player, matchReady, now)
    {
    }

    /// <summary>The services read at the first match: the account services are made after the container.</summary>
    public MatchReadyAnalyticsCommand(Func<IPlayerProgressService> progress, Func<IClientStatisticsService> statistics, Func<IPlayerService> player,
        MatchReadySignal matchReady, Func<DateTime>? now = null)
    {
        _progress = progress;
        _statistics = statistics;
        _player = player;
        _matchReady = matchReady;
        _now = now ?? (() => DateTime.Now);
    }

    public void Initialize() => _matchReady.ListenTry(MatchReadySignalFired);

    public void Dispose() => _matchReady.UnlistenTry(MatchReadySignalFired);

    public void MatchReadySignalFired(bool isReconnect)
    {
        if (isReconnect)
            return;
        SendMatchReadyAnalytics();
        SendCharacterAnalyticsEvent();
    }

    public static void SendMatchReadyAnalytics() =>
        CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent("player_game") { EventValueToSum = 1f });

    public void SendCharacterAnalyticsEvent()
    {
        if (_player().GetCurrentCharacter() is not { } character)
        {
            Log.Warning("A match is ready without a current soldier; its soldier goes unreported");
            return;
        }
        string timesKey = string.Format(CultureInfo.InvariantCulture, TimesUsedKey, character.CharacterId);
        int timesUsed = Preferences.GetInt(timesKey, 0);
        double secondsSinceUnlocked = SecondsSinceUnlocked(character.CharacterId);

        CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent("character_used_for_battle")
            .Add("character_name", character.CharacterName)
            .Add("character_type", character.CharacterType)
            .Add("level", _progress().GetLocalUserRank())
            .Add("games_played", _statistics().GetLocalUserStats().GamesPlayed)
            .Add("seconds_since_unlocked", secondsSinceUnlocked)
            .Add("times_used", timesUsed));

        Preferences.SetInt(timesKey, timesUsed + 1);
        Preferences.Save();
    }

    /// <summary>Seconds since the main screen first saw the soldier unlocked; -1 when it never did (or the record is not a date).</summary>
    private double SecondsSinceUnlocked(string characterId)
    {
        string stored = Preferences.GetString(string.Format(CultureInfo.InvariantCulture, UnlockedKey, characterId), string.Empty);
        if (stored.Length == 0)
            return -1d;
        if (!DateTime.TryParseExact(stored, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var unlocked))
        {
            Log.Warning("The soldier's unlock record is not a date; reported as never seen");
            return -1d;
        }
        return (_now() - unlocked).TotalSeconds;
    }
}
