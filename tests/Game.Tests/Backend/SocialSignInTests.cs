/*
 * Exercises GooglePlayService together with the account service: connecting, logging in, linking,
 * and what remains after a failure. OnDevice builds one simulated device with its own account
 * objects and fake Google client, and several devices in a test can meet at the same backend,
 * which the constructor starts. The fake gets its codes from SignInCode unless a test replaces
 * NextCode. Settle runs a promise to its end, and Rejection does the same for one that must fail.
 * The device id lives in the shared Preferences, so the order in which devices are made matters.
 */
using System.Text;
using System.Text.Json.Nodes;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using PlayFab;
using VeskCo.Device;
using VeskCo.Osk.Social;
using VeskCo.Playfab.Service;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>
/// The Google sign-in of the social service, over a platform client the test drives, against the local
/// services whose sign-in stand-in hands out the single-use codes.
/// </summary>
public sealed class SocialSignInTests : AccountTest
{
    /// <summary>
    /// Used for fetching codes, apart from the transport that the account objects use.
    /// </summary>
    private readonly HttpClient _signIn = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>
    /// SignInCode posts to a route of these services, so they must be running before a device asks
    /// for its first code.
    /// </summary>
    public SocialSignInTests() => StartServices(testSignIn: true);

    public override void Dispose()
    {
        _signIn.Dispose();
        base.Dispose();
    }

    /// <summary>A fresh single-use code for the Google player, as the sign-in stand-in hands it out.</summary>
    private string SignInCode(string googleId, string name)
    {
        var body = new JsonObject { ["GoogleId"] = googleId, ["GoogleName"] = name }.ToJsonString();
        // Blocks on the result because the tests are synchronous. A failed status is reported
        // here, before it can look like a sign-in error.
        using var response = _signIn.PostAsync(ServicesUrl + "/test/google/sign-in", new StringContent(body, Encoding.UTF8, "application/json")).Result;
        Assert.True(response.IsSuccessStatusCode, $"sign-in stand-in: {(int)response.StatusCode}");
        return JsonNode.Parse(response.Content.ReadAsStringAsync().Result)!["ServerAuthCode"]!.GetValue<string>();
    }

    private sealed record Device(GooglePlayService Social, FakePlayGames Games, Account Account);

    /// <summary>One device's account objects with the Google sign-in, its client signing in <paramref name="googleId"/>.</summary>
    private Device OnDevice(string deviceId, string googleId = "g-1", IHttpTransport? transport = null)
    {
        // Written before Compose so that the new account objects find this id. A later OnDevice
        // call overwrites it for the whole test.
        Preferences.SetString(MockDeviceIdentification.DeviceIdKey, deviceId);
        var games = new FakePlayGames { Id = googleId };
        // The id is read when a code is requested, not when the lambda is made. A test can
        // therefore change Games.Id later and get a code for another player.
        games.NextCode = () => SignInCode(games.Id, games.Name);
        var social = new GooglePlayService();
        var account = Compose(transport, social: social);
        // The two objects need each other: Compose takes the social service, and Init needs the
        // account service that Compose made. Hence the creation in two steps.
        social.Init(account.Service, new GooglePlay(games));
        return new Device(social, games, account);
    }

    private string LogInByDevice(Device device)
    {
        Assert.Equal(LogInResultType.Success, Await(device.Account.Service.LogInAndFetchUser(true, true, false, null)).Result);
        return device.Account.Service.GetAccountId()!;
    }

    /// <summary>
    /// Asserts the state before returning the error, so a promise that succeeds unexpectedly fails
    /// the test here and not at a later cast.
    /// </summary>
    private Exception Rejection(IPromise promise)
    {
        Settle(promise);
        Assert.Equal(PromiseState.Rejected, promise.State);
        return promise.Error!;
    }

    [Fact]
    public void A_google_sign_in_logs_in_to_the_google_players_account_on_any_device_and_moves_the_device_there()
    {
        var phone = OnDevice("phone");
        Settle(phone.Social.ConnectAndLogIn(true));

        Assert.True(phone.Account.Service.IsLoggedIn());
        Assert.Equal(AccountManagementService.UserLoginMethod.GooglePlayGames, AccountManagementService.CurrentLoginMethod);
        Assert.Equal((true, "quiet fox"), (phone.Social.IsConnected(), phone.Social.GetSocialName()));
        // Compares the full list, so an extra, missing or reordered call to the Google client
        // fails the test.
        Assert.Equal(["initialise", "activate", "authenticate", "fresh code, signing in again if needed"], phone.Games.Calls);
        var googleAccount = phone.Account.Service.GetAccountId();
        AwaitQuiet();

        // A tablet that had an account of its own logs in to the same one, and its device id goes along.
        var tablet = OnDevice("tablet");
        // The tablet first gets an account of its own; without it, the test couldn't show that the
        // Google log-in moves the device away from one.
        var own = LogInByDevice(tablet);
        Settle(tablet.Social.ConnectAndLogIn(false));
        Assert.Equal(googleAccount, tablet.Account.Service.GetAccountId());
        AwaitQuiet();
        Assert.NotEqual(own, googleAccount);
        // A new set of objects with the same device id logs in without Google. Reaching the Google
        // account proves that the backend now ties the device id to it.
        Assert.Equal(googleAccount, LogInByDevice(OnDevice("tablet")));
    }

    [Fact]
    public void Linking_gives_the_account_its_google_id_and_the_google_sign_in_then_finds_it()
    {
        var phone = OnDevice("phone");
        var account = LogInByDevice(phone);

        Settle(phone.Social.ConnectAndLink());

        Assert.Equal("g-1", phone.Account.AccountModel.GoogleId);
        Assert.Contains("linked accounts updated", phone.Account.Recorder.Events);
        Assert.True(phone.Social.IsConnected());
        AwaitQuiet();
        var other = OnDevice("other");
        // The second device knows nothing of the first account except the shared Google id g-1, so
        // reaching that account proves the link.
        Settle(other.Social.ConnectAndLogIn(true));
        Assert.Equal(account, other.Account.Service.GetAccountId());
        AwaitQuiet();
    }

    public static TheoryData<string, PlayFabErrorCode, bool> LinkRefusals => new()
    {
        // why, the backend's error, whether the Google sign-in stays
        { "another account holds the Google id", PlayFabErrorCode.LinkedAccountAlreadyClaimed, true },
        { "this account has another Google id", PlayFabErrorCode.AccountAlreadyLinked, true },
        { "the code was spent already", (PlayFabErrorCode)1008, false },
    };

    [Theory]
    [MemberData(nameof(LinkRefusals))]
    public void A_refused_link_keeps_the_sign_in_only_when_the_id_is_claimed_or_the_account_has_another(string why, PlayFabErrorCode error, bool staysSignedIn)
    {
        // The holder links g-1 first, so the phone's own attempt with g-1 meets an id that is
        // already claimed.
        if (error == PlayFabErrorCode.LinkedAccountAlreadyClaimed)
        {
            var holder = OnDevice("holder");
            LogInByDevice(holder);
            Settle(holder.Social.ConnectAndLink());
            AwaitQuiet();
        }

        var phone = OnDevice("phone");
        LogInByDevice(phone);
        string? googleBefore = null;
        if (error == PlayFabErrorCode.AccountAlreadyLinked)
        {
            // The account is linked to g-0 and the fake then switches to g-1, so the second link
            // offers a different id to an account that has one.
            phone.Games.Id = "g-0";
            Settle(phone.Social.ConnectAndLink());
            phone.Games.Id = "g-1";
            googleBefore = "g-0";
        }
        else if (error == (PlayFabErrorCode)1008)
        {
            // Linking directly through the account service uses up the code, and NextCode then
            // hands out the same one again. That first link succeeded, so the account already
            // holds g-1 when the refusal comes.
            string spent = SignInCode("g-1", "quiet fox");
            Assert.True(Await(phone.Account.Service.LinkGoogleId("g-1", spent)).Success);
            Preferences.SetString(MockDeviceIdentification.DeviceIdKey, "phone");
            phone.Games.NextCode = () => spent;
            googleBefore = "g-1";
        }

        var refusal = Assert.IsType<PlayFabErrorException>(Rejection(phone.Social.ConnectAndLink()));

        Assert.Equal(error, refusal.PlayFabError!.Error);
        Assert.True(staysSignedIn == phone.Social.IsConnected(), why);
        // Losing the connection must come with a sign-out at the Google client, and keeping it
        // must come without one.
        Assert.Equal(!staysSignedIn, phone.Games.Calls.Contains("sign out"));
        // A refused link leaves the model's Google id as it was: null for the claimed id, g-0 for
        // the account with another, g-1 for the spent code.
        Assert.Equal(googleBefore, phone.Account.AccountModel.GoogleId);
        AwaitQuiet();
    }

    /// <summary>
    /// The first column is more than a label: the test looks for "refuses", "no code", "without"
    /// and a leading "link" in it to set up the case. Rewording an entry can change what it tests.
    /// </summary>
    public static TheoryData<string, string> SignInFailures => new()
    {
        // which call and what goes wrong, the rejection's text
        { "log-in, the player refuses the sign-in", GooglePlayService.ConnectFailedText },
        { "link, the player refuses the sign-in", GooglePlayService.LinkConnectFailedText },
        { "log-in, no code", GooglePlayService.NoAuthCodeText },
        { "link, no code", GooglePlayService.NoAuthCodeText },
        { "log-in without a sign-in", GooglePlayService.NotAuthenticatedText },
    };

    [Theory]
    [MemberData(nameof(SignInFailures))]
    public void A_sign_in_that_fails_rejects_with_its_reason_and_leaves_nobody_signed_in_or_logged_in(string what, string text)
    {
        var phone = OnDevice("phone");
        phone.Games.Accepts = !what.Contains("refuses", StringComparison.Ordinal);
        if (what.Contains("no code", StringComparison.Ordinal))
            phone.Games.NextCode = () => null;

        // "link, no code" goes to ConnectAndLink by its first word. "log-in without a sign-in"
        // calls LogIn directly and so skips connecting; the other log-in cases take the full
        // ConnectAndLogIn.
        IPromise attempt = what.StartsWith("link", StringComparison.Ordinal) ? phone.Social.ConnectAndLink()
            : what.Contains("without", StringComparison.Ordinal) ? phone.Social.LogIn(true)
            : phone.Social.ConnectAndLogIn(true);

        var rejection = Assert.IsType<PlayFabErrorException>(Rejection(attempt));
        Assert.Equal(text, rejection.Message);
        Assert.False(phone.Social.IsConnected());
        Assert.Null(phone.Social.GetSocialName());
        Assert.False(phone.Account.Service.IsLoggedIn());
    }

    [Fact]
    public void A_spent_code_at_log_in_rejects_with_the_backends_error_and_ends_the_sign_in()
    {
        var phone = OnDevice("phone");
        string spent = SignInCode("g-1", "quiet fox");
        // Spends the code through the account service, not through phone.Social, so the social
        // service has not connected before the attempt under test.
        Assert.True(Await(phone.Account.Service.LogInWithGoogle("g-1", spent)).Success);
        AwaitQuiet();
        phone.Games.NextCode = () => spent;

        var refusal = Assert.IsType<PlayFabErrorException>(Rejection(phone.Social.ConnectAndLogIn(true)));

        Assert.Equal((PlayFabErrorCode)1008, refusal.PlayFabError!.Error);
        Assert.False(phone.Social.IsConnected());
    }

    [Fact]
    public void A_refused_device_link_after_the_google_log_in_restores_the_previous_account_and_rejects_with_its_text()
    {
        // The Google log-in succeeds with account P1, and every other call gets the 409. The
        // device link that follows the log-in is therefore refused after the new account has
        // already been received.
        var transport = new ScriptedTransport(Main, call => call.Url.EndsWith("/LoginWithGoogleAccount", StringComparison.Ordinal)
            ? HttpAnswer.Answer(200, """{"data":{"PlayFabId":"P1","SessionTicket":"T1","InfoResultPayload":{"UserInventory":[],"UserData":{},"PlayerStatistics":[]}}}""")
            : HttpAnswer.Answer(409, """{"code":1012,"name":"LinkedAccountAlreadyClaimed","message":"Another account holds that id.","status":409}"""));
        var phone = OnDevice("phone", transport: transport);
        phone.Games.NextCode = () => "code";
        // The previous session is held in both the account model and the client, so both are
        // filled here and both are compared at the end; P1 or T1 left in either place would fail
        // the test.
        phone.Account.AccountModel.PlayFabId = "P0";
        phone.Account.AccountModel.SessionTicket = "T0";
        phone.Account.Client.SessionTicket = "T0";

        var refusal = Assert.IsType<PlayFabErrorException>(Rejection(phone.Social.ConnectAndLogIn(true)));

        Assert.Equal("Another account holds that id.", refusal.Message);
        // Unlike a refusal of the Google log-in itself, this rejection carries just the backend's
        // message, without the error object.
        Assert.Null(refusal.PlayFabError);
        Assert.Equal(("P0", "T0", "T0"), (phone.Account.Service.GetAccountId(), phone.Account.Service.GetSessionTicket(), phone.Account.Client.SessionTicket));
    }
}
