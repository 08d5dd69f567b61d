using VeskCo.Osk.Social;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>
/// The Google Play Games client as a test drives it: it signs in whoever <see cref="Id"/> names when
/// <see cref="Accepts"/>, answers at once, hands out the codes <see cref="NextCode"/> makes, and records each call.
/// </summary>
public sealed class FakePlayGames : IPlayGamesPlatform
{
    public List<string> Calls { get; } = new();

    public PlayGamesConfiguration? Configuration { get; private set; }

    public bool Accepts { get; set; } = true;

    public string Id { get; set; } = "g-1";

    public string Name { get; set; } = "quiet fox";

    public Func<string?> NextCode { get; set; } = () => "code";

    public string? HeldCode { get; set; }

    public bool IsAuthenticated { get; private set; }

    public string? LocalPlayerId => IsAuthenticated ? Id : null;

    public string? LocalPlayerName => IsAuthenticated ? Name : null;

    public string? ServerAuthCode => HeldCode;

    public void Initialise(PlayGamesConfiguration configuration)
    {
        Calls.Add("initialise");
        Configuration = configuration;
    }

    public void Activate() => Calls.Add("activate");

    public void Authenticate(bool silent, Action<bool> done)
    {
        Calls.Add(silent ? "authenticate silently" : "authenticate");
        IsAuthenticated = Accepts;
        done(Accepts);
    }

    public void RequestServerAuthCode(bool reAuthenticateIfNeeded, Action<string?> done)
    {
        Calls.Add(reAuthenticateIfNeeded ? "fresh code, signing in again if needed" : "fresh code");
        done(NextCode());
    }

    public void SignOut()
    {
        Calls.Add("sign out");
        IsAuthenticated = false;
    }
}
