/// <summary>
/// The process-wide state of the running game that outlives scenes and that otherwise unrelated parts
/// read. Plain static fields with no locking: main thread only. Nothing resets them as a whole, so a
/// soft restart keeps them. An instance holds nothing and forwards to the static fields, so that the
/// state can be injected as a service.
/// </summary>
public sealed class PersistentData
{
    private static Squad? _playerCurrentTeam;

    // Values handed from one scene to the next.
    private static readonly Dictionary<string, object?> Holding = new(StringComparer.Ordinal);

    /// <summary>True while the scripted basic training runs.</summary>
    public static bool RunningTutorial;

    /// <summary>True when this process only watches a match.</summary>
    public static bool IsSpectator;

    /// <summary>Quality switch of the global object pooler.</summary>
    public static bool HighQuality { get; set; } = true;

    /// <summary>When true the loading sequence skips its bundle downloads and reuses what it holds.</summary>
    public static bool SkipDownloads { get; set; }

    /// <summary>When true in a single-player game the match timer is set to 0 at load.</summary>
    public static bool InfiniteGameTime;

    public static bool IsLocalPlayerDead;

    /// <summary>Label of the unread-news badge: a decimal count or "99+".</summary>
    public static string UnreadNews = "0";

    /// <summary>A message to show as a toast when the main screen next starts; empty for none.</summary>
    public static string DelayedToastMessage = string.Empty;

    public static int MetagameHash;

    /// <summary>Whole days since the player's account was created, by the backend's clock; -1 until known.</summary>
    public static int UserDay = -1;

    /// <summary>Raised with the new squad after <see cref="PlayerCurrentTeam"/> is assigned.</summary>
    public static event Action<Squad?>? OnChangeTeam;

    /// <summary>The player's current squad for team invites, or null.</summary>
    public static Squad? PlayerCurrentTeam
    {
        get => _playerCurrentTeam;
        set
        {
            _playerCurrentTeam = value;
            OnChangeTeam?.Invoke(value);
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
        Holding[key] = obj;
    }

    /// <summary>
    /// The value held under <paramref name="key"/>, removed unless <paramref name="keepHold"/>; when nothing
    /// is held there, <paramref name="fallback"/> and nothing changes.
    /// </summary>
    public static object? GetHeld(string key, object? fallback = null, bool keepHold = false)
    {
        if (key is null || !Holding.TryGetValue(key, out var value))
            return fallback;
        if (!keepHold)
            Holding.Remove(key);
        return value;
    }

    /// <summary>Whether anything is held under <paramref name="key"/>.</summary>
    public static bool IsHeld(string key) => key is not null && Holding.ContainsKey(key);

    internal static void ResetForTests()
    {
        _playerCurrentTeam = null;
        OnChangeTeam = null;
        Holding.Clear();
        RunningTutorial = false;
        TutorialStages.ResetForTests();
        IsSpectator = false;
        HighQuality = true;
        SkipDownloads = false;
        InfiniteGameTime = false;
        IsLocalPlayerDead = false;
        UnreadNews = "0";
        DelayedToastMessage = string.Empty;
        MetagameHash = 0;
        UserDay = -1;
    }
}
