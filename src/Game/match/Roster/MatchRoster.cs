using VeskCo.Core;

/// <summary>
/// The soldiers of this process's matches as they load and go: the soldiers report here and the match's
/// registries listen, so the match names no soldier type. One per game session. Main thread.
/// </summary>
public sealed class MatchRoster
{
    private readonly List<IMatchPlayer> _loaded = new();
    private Action<IMatchPlayer>? _playerLoaded;

    /// <summary>The current session's roster.</summary>
    public static MatchRoster Current => GameSession.Of<MatchRoster>();

    /// <summary>The player soldiers that have loaded and not gone yet, in load order.</summary>
    public IReadOnlyList<IMatchPlayer> LoadedPlayers => _loaded;

    /// <summary>A player soldier has loaded; a handler added later first hears every soldier already loaded.</summary>
    public event Action<IMatchPlayer>? PlayerLoaded
    {
        add
        {
            if (value is null)
                return;
            foreach (IMatchPlayer player in _loaded.ToArray())
                value(player);
            _playerLoaded += value;
        }
        remove => _playerLoaded -= value;
    }

    /// <summary>A player soldier that had loaded is being destroyed.</summary>
    public event Action<IMatchPlayer>? PlayerGone;

    /// <summary>A bot is both set up and loaded; raised once per bot.</summary>
    public event Action<IMatchBot>? BotReady;

    /// <summary>The soldier reports its load: listeners hear it first, then it joins the loaded list.</summary>
    public void Loaded(IMatchPlayer player)
    {
        _playerLoaded?.Invoke(player);
        if (!_loaded.Contains(player))
            _loaded.Add(player);
    }

    /// <summary>Drops the soldier from the loaded list; whether it was in it.</summary>
    public bool Forget(IMatchPlayer player) => _loaded.Remove(player);

    /// <summary>The soldier reports its end.</summary>
    public void Gone(IMatchPlayer player) => PlayerGone?.Invoke(player);

    public void BotCreated(IMatchBot bot) => BotReady?.Invoke(bot);
}
