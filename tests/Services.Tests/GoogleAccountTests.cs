/*
 * Tests Google log-in and linking without Google: SignIn posts a Google id to the services' own
 * test route and gets back a code, which GoogleLogIn or Link then spends. A code works once, so a
 * test takes a new one for each attempt meant to get past the code check. GoogleIdOf reads back
 * which Google account a session's account is linked to. The second class runs with the fixture's
 * own options and checks that the test route is off unless asked for.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using static Ostrelan.Services.Tests.ServicesFixture;

namespace Ostrelan.Services.Tests;

/// <summary>Log-in with a Google account and linking one, by the sign-in stand-in's single-use codes.</summary>
public sealed class GoogleAccountTests : ServicesFixture
{
    /// <summary>
    /// Without this the sign-in route answers 404 and no test here could get a code.
    /// </summary>
    public override ServicesOptions Options => base.Options with { TestSignIn = true };

    private async Task<string> SignIn(string googleId, string name = "Quiet Fox")
    {
        using var response = await Http.PostAsJsonAsync("/test/google/sign-in", new JsonObject { ["GoogleId"] = googleId, ["GoogleName"] = name });
        Assert.Equal(200, (int)response.StatusCode);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!["ServerAuthCode"]!.GetValue<string>();
    }

    /// <summary>
    /// Does not assert the status, so refusals can be checked too. It asks for account info and
    /// inventory, which the tests read from InfoResultPayload.
    /// </summary>
    private Task<(int Status, JsonObject Body)> GoogleLogIn(string code, bool create = true) =>
        Backend("LoginWithGoogleAccount", As.Nobody, new JsonObject
        {
            ["ServerAuthCode"] = code,
            ["CreateAccount"] = create,
            ["InfoRequestParameters"] = new JsonObject { ["GetUserAccountInfo"] = true, ["GetUserInventory"] = true },
        });

    private Task<(int Status, JsonObject Body)> Link(string session, string code) =>
        Backend("LinkGoogleAccount", new As(session), new JsonObject { ["ServerAuthCode"] = code, ["ForceLink"] = false });

    /// <summary>
    /// Null when the account has no Google link: GoogleInfo or its id may be missing, while the
    /// payload and AccountInfo must be there.
    /// </summary>
    private async Task<string?> GoogleIdOf(string session) =>
        (await Ok("GetPlayerCombinedInfo", new As(session), new JsonObject { ["InfoRequestParameters"] = new JsonObject { ["GetUserAccountInfo"] = true } }))
            ["InfoResultPayload"]!["AccountInfo"]!["GoogleInfo"]?["GoogleId"]?.GetValue<string>();

    [Fact]
    public async Task A_google_code_makes_the_account_once_and_each_fresh_code_finds_it_again()
    {
        var (status, first) = await GoogleLogIn(await SignIn("g-100"));
        Assert.Equal(200, status);
        Assert.True(first["NewlyCreated"]!.GetValue<bool>());
        Assert.NotEmpty(first["InfoResultPayload"]!["UserInventory"]!.AsArray());
        Assert.Equal("g-100", first["InfoResultPayload"]!["AccountInfo"]!["GoogleInfo"]!["GoogleId"]!.GetValue<string>());

        // A fresh code for the same Google id has to lead to the same account, with NewlyCreated
        // now false although CreateAccount is still true.
        var again = await GoogleLogIn(await SignIn("g-100"));
        Assert.Equal((200, first["PlayFabId"]!.GetValue<string>(), false),
            (again.Status, again.Body["PlayFabId"]!.GetValue<string>(), again.Body["NewlyCreated"]!.GetValue<bool>()));

        // Without "CreateAccount" an unknown Google player has no account.
        Assert.Equal(1001, (await GoogleLogIn(await SignIn("g-unknown"), create: false)).Body["code"]!.GetValue<int>());
    }

    public static TheoryData<string> SpentCodes => new() { "used", "expired", "unknown", "empty" };

    [Theory]
    [MemberData(nameof(SpentCodes))]
    public async Task A_code_that_is_used_expired_or_unknown_logs_nobody_in_and_links_nothing(string kind)
    {
        string code = await SignIn("g-200");
        switch (kind)
        {
            case "used":
                Assert.Equal(200, (await GoogleLogIn(code)).Status);
                break;
            case "expired":
                // One second past five minutes, moved on the test clock rather than waited for; by
                // then the code must be refused.
                Clock.Advance(TimeSpan.FromMinutes(5) + TimeSpan.FromSeconds(1));
                break;
            case "unknown":
                // Swaps the last two characters and keeps the length. The last one is sure to
                // differ: an ending "xA" becomes "BB" and any other becomes "AA", so the result
                // can never equal the real code.
                code = code[..^2] + (code[^1] == 'A' ? "BB" : "AA");
                break;
            default:
                code = "";
                break;
        }

        var (status, refused) = await GoogleLogIn(code);
        // An empty code is a bad request, 400 with 1000; the other three look like codes but are
        // not accepted, 401 with 1008.
        Assert.Equal(kind == "empty" ? (400, 1000) : (401, 1008), (status, refused["code"]!.GetValue<int>()));

        // Logs in after the clock was moved, so the session is new and the refusal below comes
        // from the code, not from an old session.
        var (_, session) = await LogIn("device-" + kind);
        // The same code goes to the other route, so a code spent on a log-in cannot be used for a
        // link either. The statuses differ by case, hence only "not 200".
        Assert.NotEqual(200, (await Link(session, code)).Status);
        Assert.Null(await GoogleIdOf(session));
    }

    [Fact]
    public async Task A_google_link_is_refused_by_name_when_another_account_holds_it_or_this_one_has_another()
    {
        var (_, first) = await LogIn("phone");
        var (_, second) = await LogIn("tablet");
        Assert.Equal(200, (await Link(first, await SignIn("g-300"))).Status);
        Assert.Equal("g-300", await GoogleIdOf(first));

        // The code is valid and the second account has no link yet, so the refusal is about the
        // Google account, which the first one holds. The next case is the reverse: g-301 is free,
        // but the first account already has g-300.
        var (status, claimed) = await Link(second, await SignIn("g-300"));
        Assert.Equal((409, 1012, "LinkedAccountAlreadyClaimed"), (status, claimed["code"]!.GetValue<int>(), claimed["name"]!.GetValue<string>()));
        var (again, linked) = await Link(first, await SignIn("g-301"));
        Assert.Equal((409, 1011, "AccountAlreadyLinked"), (again, linked["code"]!.GetValue<int>(), linked["name"]!.GetValue<string>()));

        // Neither refusal moved anything: the Google account still logs in to the first.
        Assert.Null(await GoogleIdOf(second));
        Assert.Equal("g-300", await GoogleIdOf(first));
        // With create off, the log-in can only succeed by finding the account that already holds
        // the link.
        var (_, login) = await GoogleLogIn(await SignIn("g-300"), create: false);
        Assert.Equal("g-300", login["InfoResultPayload"]!["AccountInfo"]!["GoogleInfo"]!["GoogleId"]!.GetValue<string>());

        // Linking needs a session.
        Assert.Equal(401, (await Backend("LinkGoogleAccount", As.Nobody, new JsonObject { ["ServerAuthCode"] = await SignIn("g-302") })).Status);
    }

    [Fact]
    public async Task The_sign_in_stand_in_refuses_a_request_without_a_google_id()
    {
        using var response = await Http.PostAsJsonAsync("/test/google/sign-in", new JsonObject { ["GoogleName"] = "nobody" });
        Assert.Equal(400, (int)response.StatusCode);
    }
}

/// <summary>An installation not set up for tests serves no sign-in stand-in.</summary>
public sealed class GoogleSignInRouteTests : ServicesFixture
{
    [Fact]
    public async Task The_sign_in_stand_in_is_off_by_default()
    {
        // The switch is off in the options and on an empty command line, and "true" turns it on.
        // "yes" is not read as either value: Parse returns null and an error that names the
        // option.
        Assert.False(new ServicesOptions().TestSignIn);
        Assert.False(ServicesCommandLine.Parse([], out _)!.TestSignIn);
        Assert.True(ServicesCommandLine.Parse(["--TestSignIn=true"], out _)!.TestSignIn);
        Assert.Null(ServicesCommandLine.Parse(["--TestSignIn=yes"], out var error));
        Assert.Contains("TestSignIn", error, StringComparison.Ordinal);

        // The id is well formed, so the 404 means the route is absent, not that the request was
        // refused.
        using var response = await Http.PostAsJsonAsync("/test/google/sign-in", new JsonObject { ["GoogleId"] = "g-1" });
        Assert.Equal(404, (int)response.StatusCode);
        // The log-in itself is there, and takes no code the services did not hand out.
        Assert.Equal(1008, (await Backend("LoginWithGoogleAccount", As.Nobody, new JsonObject { ["ServerAuthCode"] = "made-up", ["CreateAccount"] = true })).Body["code"]!.GetValue<int>());
    }
}
