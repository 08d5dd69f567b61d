/*
 * Drives AccountManagementService through log-in, linking and log-out without a network: HTTP
 * answers come from a delegate, and small fakes play the social, display-name and e-mail services.
 * ComposeWith builds the service over the parts from Compose, so what the service writes to the
 * account model or the backend client can be read back by the test. A test awaits the service's
 * promise and then checks the outcome, the account and the recorded calls. The session ticket
 * lives both in the account model and in the backend client, so the roll-back tests check both
 * places.
 */
using Ostrelan.Platform.Promises;
using PlayFab.ClientModels;
using VeskCo.Playfab.Service;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>Log-in and linking through the e-mail site and the Google account.</summary>
public sealed class LinkedAccountTests : AccountTest
{
    /// <summary>
    /// Starts connected, so a test that finds Connected false knows that the service called
    /// Disconnect.
    /// </summary>
    private sealed class FakeSocial : ISocialService
    {
        public bool Connected { get; set; } = true;

        public string Name { get; set; } = "quiet fox";

        public IPromise LogIn(bool updateUserName) => Promise.Resolved();

        public IPromise ConnectAndLogIn(bool updateUserName) => Promise.Resolved();

        public IPromise ConnectAndLink() => Promise.Resolved();

        /// <summary>
        /// The assignment is the callback's argument, so Connected turns true only when a callback
        /// is given; with null it is not evaluated.
        /// </summary>
        public void Connect(Action<bool>? successCallback, bool silent) => successCallback?.Invoke(Connected = true);

        public void Disconnect() => Connected = false;

        public bool IsConnected() => Connected;

        public string GetSocialName() => Name;
    }

    private sealed class FakeNames : IDisplayNameService
    {
        public List<(string?, int)> Calls { get; } = new();

        public IPromise UpdateUserDisplayName(string newUsername) => Promise.Resolved();

        public IPromise SetupDisplayName(string? name, int retries)
        {
            Calls.Add((name, retries));
            return Promise.Resolved();
        }

        public bool CheckDisplayName(string displayName, out Enums.DisplayNameChangingResultType result, bool noNeedMaximumLengthCheck)
        {
            result = Enums.DisplayNameChangingResultType.Available;
            return true;
        }
    }

    /// <summary>
    /// Log-in succeeds when a result is given, while the set and change requests succeed when no
    /// error is given. FakeEmail(null, "Wrong password") therefore answers a log-in with (null,
    /// false, "Wrong password").
    /// </summary>
    private sealed class FakeEmail(LoginResult? result, string? error) : IEmailServiceClient
    {
        public IPromise<(bool Success, string? Error)> SendSetEmailRequest(string emailAddress, string password, string? playFabId, string? sessionTicket) =>
            Promise<(bool, string?)>.Resolved((error is null, error));

        public IPromise<(LoginResult? Result, bool Success, string? Error)> SendLoginWithEmailRequest(string emailAddress, string password) =>
            Promise<(LoginResult?, bool, string?)>.Resolved((result, result is not null, error));

        public IPromise<(bool Success, string? Error)> TriggerResendVerificationEmail(string? playfabId) => Promise<(bool, string?)>.Resolved((true, null));

        public IPromise<(bool Success, string? Error)> SendChangeEmailRequest(string? oldEmailAddress, string newEmailAddress, string? sessionTicket) =>
            Promise<(bool, string?)>.Resolved((error is null, error));
    }

    /// <summary>
    /// Both tests that get past the Google log-in use this body, so P1 and T1 are what a kept
    /// log-in shows and what a rolled-back one must not.
    /// </summary>
    private static readonly string LoginAnswer = """
        {"data":{"PlayFabId":"P1","SessionTicket":"T1","InfoResultPayload":{"UserInventory":[],"UserData":{},"PlayerStatistics":[],
         "AccountInfo":{"TitleInfo":{"DisplayName":""}}}}}
        """;

    /// <summary>
    /// A fake left out is passed to the service as null. The signals and models come from the same
    /// parts that are returned, which is what lets a test set up an earlier account after
    /// composing.
    /// </summary>
    private (AccountManagementService Service, Account Parts, ScriptedTransport Transport) ComposeWith(
        Func<HttpCall, HttpAnswer> answer, FakeSocial? social = null, FakeNames? names = null, IEmailServiceClient? email = null)
    {
        var transport = new ScriptedTransport(Main, answer);
        var parts = Compose(transport);
        var service = new AccountManagementService(parts.Api, parts.AccountModel, parts.Inventory, parts.UserData, parts.Stats, parts.Time,
            parts.Recorder, parts.Recorder, parts.Recorder, parts.Recorder, names, delays: new ManualDelays(),
            loginIssueSignal: parts.LoginIssue, linkedAccountsUpdatedSignal: parts.LinkedAccountsUpdated, emailServiceClient: email, socialService: social);
        return (service, parts, transport);
    }

    [Fact]
    public void A_refused_google_link_answers_the_errors_name()
    {
        var (service, parts, _) = ComposeWith(_ => HttpAnswer.Answer(409, """{"code":1011,"name":"AccountAlreadyLinked","message":"The account already has another id of that kind linked.","status":409}"""));
        var outcome = Await(service.LinkGoogleId("g-1", "code"));
        // A refused link reports the error's name, whereas a refused device link during a log-in,
        // tested below, reports its message.
        Assert.Equal((false, "AccountAlreadyLinked"), (outcome.Success, outcome.Error));
        Assert.Null(parts.AccountModel.GoogleId);
    }

    [Fact]
    public void A_google_log_in_links_the_device_and_names_a_nameless_player_after_the_social_name()
    {
        var names = new FakeNames();
        // Only the log-in call gets an account; the calls that follow it, the device link among
        // them, get an empty success.
        var (service, parts, transport) = ComposeWith(call => call.Url.EndsWith("/LoginWithGoogleAccount", StringComparison.Ordinal)
            ? HttpAnswer.Answer(200, LoginAnswer)
            : HttpAnswer.Answer(200, """{"data":{}}"""), new FakeSocial(), names);

        var outcome = Await(service.LogInWithGoogle("g-1", "code"));

        Assert.True(outcome.Success);
        Assert.Equal("P1", service.GetAccountId());
        Assert.True(service.IsLoggedIn());
        // The social name "quiet fox" reaches the name service in upper case, with 5 as its retry
        // count.
        Assert.Equal([("QUIET FOX", 5)], names.Calls);
        // ForceLink lets the link succeed even when the device id already belongs to another
        // account.
        Assert.Contains(transport.Calls, c => c.Url.EndsWith("/LinkCustomID", StringComparison.Ordinal) && c.Body!.Contains("\"ForceLink\":true", StringComparison.Ordinal));
        // CurrentLoginMethod is static and outlives the service, so it says something about this
        // log-in only when read right after it.
        Assert.Equal(AccountManagementService.UserLoginMethod.GooglePlayGames, AccountManagementService.CurrentLoginMethod);
    }

    [Fact]
    public void A_refused_device_link_after_a_google_log_in_restores_the_previous_account()
    {
        // The log-in itself succeeds and the next step is refused, so P1 and T1 have already been
        // received when the flow has to go back.
        var (service, parts, transport) = ComposeWith(call => call.Url.EndsWith("/LoginWithGoogleAccount", StringComparison.Ordinal)
            ? HttpAnswer.Answer(200, LoginAnswer)
            : HttpAnswer.Answer(409, """{"code":1012,"name":"LinkedAccountAlreadyClaimed","message":"Another account holds that id.","status":409}"""), new FakeSocial());
        // The earlier account must be in place before the log-in starts, with its ticket in both
        // the model and the client, because both are compared afterwards.
        parts.AccountModel.PlayFabId = "P0";
        parts.AccountModel.SessionTicket = "T0";
        parts.Client.SessionTicket = "T0";

        var outcome = Await(service.LogInWithGoogle("g-1", "code"));

        Assert.Equal((false, "Another account holds that id."), (outcome.Success, outcome.Error));
        Assert.Equal(("P0", "T0", "T0"), (service.GetAccountId(), service.GetSessionTicket(), parts.Client.SessionTicket));
        // The refused link ends the flow, so no cloud script may run for an account that is not
        // kept.
        Assert.DoesNotContain(transport.Calls, c => c.Url.EndsWith("/ExecuteCloudScript", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_google_log_in_ends_the_social_session()
    {
        var social = new FakeSocial();
        // Failed stands for a request that got no HTTP answer at all, unlike the 409 answers in
        // the other tests.
        var (service, _, _) = ComposeWith(_ => HttpAnswer.Failed("down"), social);
        Assert.False(Await(service.LogInWithGoogle("g", "code")).Success);
        Assert.False(social.Connected);
    }

    [Fact]
    public void An_e_mail_log_in_fills_the_account_only_once_the_device_is_linked()
    {
        var login = new LoginResult { PlayFabId = "P2", SessionTicket = "T2", InfoResultPayload = new() { UserInventory = [], UserData = new() } };
        // The lambda captures this variable itself, so clearing it later changes the answers of
        // the same service without composing a new one. The log-in result comes from FakeEmail;
        // the transport serves only the calls after it.
        bool linkRefused = true;
        var (service, parts, transport) = ComposeWith(_ => linkRefused
            ? HttpAnswer.Answer(409, """{"code":1012,"name":"LinkedAccountAlreadyClaimed","message":"Another account holds that id.","status":409}""")
            : HttpAnswer.Answer(200, """{"data":{}}"""), email: new FakeEmail(login, null));

        parts.AccountModel.PlayFabId = "P0";
        parts.AccountModel.SessionTicket = "T0";
        parts.AccountModel.DisplayName = "OLD";

        var refused = Await(service.LogInWithEmail("a@example.com", "secret"));
        Assert.Equal((false, "Another account holds that id."), refused);
        // The link has to be sent as the newly logged-in account, so the client already presents
        // T2 before it is known whether the log-in will be kept.
        Assert.Equal("T2", Header(transport.Calls.Last(), "X-Authorization"));
        // The previous account is restored whole, down to the ticket the backend client presents.
        Assert.Equal(("P0", "T0", "OLD"), (service.GetAccountId(), service.GetSessionTicket(), service.GetDisplayName()));
        // A restored id and ticket do not count as a log-in by themselves.
        Assert.False(service.IsLoggedIn());
        // The test gave T0 only to the account model, never directly to the client, so the
        // client's ticket has to follow the restored model.
        Assert.Equal("T0", parts.Client.SessionTicket);

        linkRefused = false;
        // The second attempt uses the same service, which shows that the refused one left nothing
        // behind that blocks a retry.
        Assert.Equal((true, (string?)null), Await(service.LogInWithEmail("a@example.com", "secret")));
        Assert.True(service.IsLoggedIn());
        Assert.Equal(AccountManagementService.UserLoginMethod.Email, AccountManagementService.CurrentLoginMethod);
    }

    [Fact]
    public void A_refused_e_mail_log_in_leaves_the_account_as_it_was()
    {
        // The transport would accept any call, so the failure can only come from the e-mail
        // service's answer.
        var (service, parts, _) = ComposeWith(_ => HttpAnswer.Answer(200, """{"data":{}}"""), email: new FakeEmail(null, "Wrong password"));
        parts.AccountModel.PlayFabId = "P0";
        parts.AccountModel.SessionTicket = "T0";

        Assert.Equal((false, "Wrong password"), Await(service.LogInWithEmail("a@example.com", "bad")));
        Assert.Equal("P0", service.GetAccountId());
        Assert.Equal("T0", service.GetSessionTicket());
    }

    [Fact]
    public void Logout_keeps_or_ends_the_social_session_as_asked()
    {
        var social = new FakeSocial();
        var (service, _, _) = ComposeWith(_ => HttpAnswer.Answer(200, """{"data":{}}"""), social);
        // The keeping case must come first, because the second log-out ends the session that both
        // cases share. The first argument decides whether the social session is kept.
        Settle(service.Logout(true, false));
        Assert.True(social.Connected);
        Settle(service.Logout(false, false));
        Assert.False(social.Connected);
    }

    /// <summary>
    /// Gives null when the header is missing and throws when it occurs twice, so a duplicated
    /// ticket header fails the test.
    /// </summary>
    private static string? Header(HttpCall call, string name) =>
        call.Headers.Where(h => h.Key == name).Select(h => h.Value).SingleOrDefault();
}
