using VeskCo.Core;

namespace VeskCo.Osk.Social;

/// <summary>
/// The Google Play Games wrapper over the platform's client. Without a client (a platform that has no
/// Google Play Games) every sign-in fails and no code is passed, as inside the engine's editor. Main thread.
/// </summary>
public sealed class GooglePlay : IGooglePlayAPI
{
    /// <summary>The OAuth scope asked for.</summary>
    public const string Scope = "profile";

    // The client is set up once per program, across restarts.
    private sealed class State : GameSession.IOutlivesRestart
    {
        public bool IsActivated;
    }

    private readonly IPlayGamesPlatform? _platform;

    public GooglePlay(IPlayGamesPlatform? platform) => _platform = platform;

    /// <summary>Whether Google Play Games was set up in this program.</summary>
    public static bool IsActivated => GameSession.Of<State>().IsActivated;

    public void Start()
    {
        var state = GameSession.Of<State>();
        if (state.IsActivated || _platform is null)
            return;
        _platform.Initialise(new PlayGamesConfiguration([Scope], RequestServerAuthCode: true, ForceRefreshToken: false, DebugLogging: true));
        _platform.Activate();
        state.IsActivated = true;
    }

    public void Connect(Action<bool, string?, string?> authenticatedCallback, bool silent)
    {
        ArgumentNullException.ThrowIfNull(authenticatedCallback);
        if (_platform is null)
        {
            authenticatedCallback(false, null, null);
            return;
        }

        _platform.Authenticate(silent, success => authenticatedCallback(success, _platform.LocalPlayerId, _platform.LocalPlayerName));
    }

    public void Disconnect() => _platform?.SignOut();

    public void GetServerAuthCode(Action<string?>? callback, bool reAuthenticateIfNeeded)
    {
        if (callback is null)
            return;
        if (_platform is null)
            callback(null);
        else if (_platform.IsAuthenticated)
            _platform.RequestServerAuthCode(reAuthenticateIfNeeded, callback);
        else
            callback(_platform.ServerAuthCode);
    }
}
