namespace VeskCo.Osk.Social;

/// <summary>The thin wrapper of the Google Play Games sign-in that <see cref="GooglePlayService"/> drives.</summary>
public interface IGooglePlayAPI
{
    /// <summary>Sets Google Play Games up, once per program.</summary>
    void Start();

    /// <summary>Signs in (silently: without user interface); the callback gets (success, Google id, player name).</summary>
    void Connect(Action<bool, string?, string?> authenticatedCallback, bool silent);

    void Disconnect();

    /// <summary>Passes a server auth code to the callback: a fresh one while signed in, else the one held (possibly none).</summary>
    void GetServerAuthCode(Action<string?>? callback, bool reAuthenticateIfNeeded);
}
