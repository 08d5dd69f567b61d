/*
 * Checks the GooglePlay wrapper against FakePlayGames, which answers at once and lists its calls,
 * so results can be read without waiting. The tests cover the set-up shared by all wrappers, the
 * choice between a held and a fresh server code, and the behaviour with no client.
 */
using VeskCo.Core;
using VeskCo.Osk.Social;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>The Google Play Games wrapper over the platform's client.</summary>
public sealed class GooglePlayTests : GameTest
{
    [Fact]
    public void The_client_is_set_up_once_per_program_asking_for_server_codes_under_the_profile_scope()
    {
        var games = new FakePlayGames();
        new GooglePlay(games).Start();
        new GooglePlay(games).Start();
        // Neither a new wrapper nor a restarted session may repeat the set-up: three starts leave
        // a single "initialise" and "activate".
        GameSession.Restart();
        new GooglePlay(games).Start();

        Assert.Equal(["initialise", "activate"], games.Calls);
        Assert.Equal(["profile"], games.Configuration!.Scopes);
        Assert.Equal((true, false, true), (games.Configuration.RequestServerAuthCode, games.Configuration.ForceRefreshToken, games.Configuration.DebugLogging));
        Assert.True(GooglePlay.IsActivated);
    }

    [Fact]
    public void Signed_in_it_asks_for_a_fresh_code_and_signed_out_it_passes_the_one_held()
    {
        var games = new FakePlayGames { NextCode = () => "fresh", HeldCode = "held" };
        var play = new GooglePlay(games);
        var codes = new List<string?>();

        // Before Connect the held code is passed on without any request to the client, even though
        // signing in again is allowed.
        play.GetServerAuthCode(codes.Add, reAuthenticateIfNeeded: true);
        play.Connect((_, _, _) => { }, silent: true);
        play.GetServerAuthCode(codes.Add, reAuthenticateIfNeeded: true);
        play.GetServerAuthCode(codes.Add, reAuthenticateIfNeeded: false);
        // With no callback nothing is requested: the call list below has just two code requests,
        // for the two calls before this one.
        play.GetServerAuthCode(null, reAuthenticateIfNeeded: true);

        Assert.Equal(["held", "fresh", "fresh"], codes);
        Assert.Equal(["authenticate silently", "fresh code, signing in again if needed", "fresh code"], games.Calls);
    }

    [Fact]
    public void Without_a_client_every_sign_in_fails_and_no_code_is_passed()
    {
        var play = new GooglePlay(null);
        play.Start();
        (bool, string?, string?)? answer = null;
        // Starts as text so that the null check below proves the callback ran and passed null.
        string? code = "none yet";

        play.Connect((success, id, name) => answer = (success, id, name), silent: false);
        play.GetServerAuthCode(c => code = c, reAuthenticateIfNeeded: true);
        play.Disconnect();

        Assert.Equal((false, null, null), answer);
        Assert.Null(code);
        Assert.False(GooglePlay.IsActivated);
    }
}
