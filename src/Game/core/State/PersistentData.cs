using VeskCo.Core;

/// <summary>
/// The process-wide state of the running game that outlives scenes and that otherwise unrelated parts
/// read. Held by the game session and kept across a restart; main thread only. An instance holds nothing
/// and forwards to the static members, so that the state can be injected as a service.
/// </summary>
public sealed class PersistentData
{
    private sealed class State : GameSession.IOutlivesRestart
    {
        // Values handed from one scene to the next.
        public readonly Dictionary<string, object?> Holding = new(StringComparer.Ordinal);
        public Squad? PlayerCurrentTeam;
        public bool RunningTutorial;
        public bool IsSpectator;
        public bool HighQuality = true;
        public bool SkipDownloads;
        public bool InfiniteGameTime;
        public bool IsLocalPlayerDead;
        public string UnreadNews = "0";
        public string DelayedToastMessage = string.Empty;
        public int MetagameHash;
        public int UserDay = -1;
        public Action<Squad?>? OnChangeTeam;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>True while the scripted basic training runs.</summary>
    public static bool RunningTutorial
    {
        get => S.RunningTutorial;
        set => S.RunningTutorial = value;
    }

    /// <summary>True when this process only watches a match.</summary>
    public static bool IsSpectator
    {
        get => S.IsSpectator;
        set => S.IsSpectator = value;
    }

    /// <summary>Quality switch of the global object pooler.</summary>
    public static bool HighQuality
    {
        get => S.HighQuality;
        set => S.HighQuality = value;
    }

    /// <summary>When true the loading sequence skips its bundle downloads and reuses what it holds.</summary>
    public static bool SkipDownloads
    {
        get => S.SkipDownloads;
        set => S.SkipDownloads = value;
    }

    /// <summary>When true in a single-player game the match timer is set to 0 at load.</summary>
    public static bool InfiniteGameTime
    {
        get => S.InfiniteGameTime;
        set => S.InfiniteGameTime = value;
    }

    public static bool IsLocalPlayerDead
    {
        get => S.IsLocalPlayerDead;
        set => S.IsLocalPlayerDead = value;
    }

    /// <summary>Label of the unread-news badge: a decimal count or "99+".</summary>
    public static string UnreadNews
    {
        get => S.UnreadNews;
        set => S.UnreadNews = value;
    }

    /// <summary>A message to show as a toast when the main screen next starts; empty for none.</summary>
    public static string DelayedToastMessage
    {
        get => S.DelayedToastMessage;
        set => S.DelayedToastMessage = value;
    }

    public static int MetagameHash
    {
        get => S.MetagameHash;
        set => S.MetagameHash = value;
    }

    /// <summary>Whole days since the player's account was created, by the backend's clock; -1 until known.</summary>
    public static int UserDay
    {
        get => S.UserDay;
        set => S.UserDay = value;
    }

    /// <summary>Raised with the new squad after <see cref="PlayerCurrentTeam"/> is assigned.</summary>
    public static event Action<Squad?>? OnChangeTeam
    {
        add => S.OnChangeTeam += value;
        remove => S.OnChangeTeam -= value;
    }

    /// <summary>The player's current squad for team invites, or null.</summary>
    public static Squad? PlayerCurrentTeam
    {
        get => S.PlayerCurrentTeam;
        set
        {
            State s = S;
            s.PlayerCurrentTeam = value;
            s.OnChangeTeam?.Invoke(value);
        }
    }

    public bool IsSpectatorInstance
    {
        get => IsSpectator;
        set => IsSpectator = value;
    }

    /// <summary>Stores <paramref name="obj"/> under <paramref name="key"/>, replacing what was held there.</summary>
    public static void Hold(string key, object? obj)
    {
        ArgumentNullException.ThrowIfNull(key);
        S.Holding[key] = obj;
    }

    /// <summary>
    /// The value held under <paramref name="key"/>, removed unless <paramref name="keepHold"/>; when nothing
    /// is held there, <paramref name="fallback"/> and nothing changes.
    /// </summary>
    public static object? GetHeld(string key, object? fallback = null, bool keepHold = false)
    {
        Dictionary<string, object?> holding = S.Holding;
        if (key is null || !holding.TryGetValue(key, out var value))
            return fallback;
        if (!keepHold)
            holding.Remove(key);
        return value;
    }

    /// <summary>Whether anything is held under <paramref name="key"/>.</summary>
    public static bool IsHeld(string key) => key is not null && S.Holding.ContainsKey(key);
}
