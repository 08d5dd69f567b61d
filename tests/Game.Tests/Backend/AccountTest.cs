using Microsoft.AspNetCore.Builder;
using Ostrelan.Platform;
using Ostrelan.Services;
using Ostrelan.Services.Commands;
using PlayFab;
using Tavrin.API;
using VeskCo.DI;
using VeskCo.Device;
using VeskCo.Models;
using VeskCo.Playfab.Service;
using VeskCo.Utils;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>
/// The account code composed as the client's installer would, over a transport the test pumps: the real
/// local services on a free loopback port with a fresh database, or a scripted transport. The device's
/// preferences and credentials live in the test's folder.
/// </summary>
public abstract class AccountTest : GameTest
{
    private WebApplication? _services;
    private CountingTransport? _http;

    protected AccountTest()
    {
        AccountPlayerPrefs.Credentials = new FileCredentialStore(Path.Combine(TempDir, "credentials"));
    }

    protected ManualDispatcher Main { get; } = new();

    protected string ServicesDir => Path.Combine(TempDir, "services");

    protected string BackendUrl { get; private set; } = "http://127.0.0.1:9/backend";

    /// <summary>The running services' address ("http://127.0.0.1:port"), once started.</summary>
    protected string ServicesUrl => BackendUrl[..^"/backend".Length];

    public static string ContentRoot => RepositoryContent.Root;

    /// <summary>Starts the local services (with the Google sign-in stand-in when asked); call before composing an account against them.</summary>
    /// <param name="storeKey">The store key the services check receipts with; none makes the installation's own.</param>
    protected void StartServices(bool testSignIn = false, string? storeKey = null)
    {
        _services = ServicesApp.Create(new ServicesOptions { Port = 0, ContentRoot = ContentRoot, DataDir = ServicesDir, TestSignIn = testSignIn, StoreKey = storeKey });
        Assert.True(_services.StartAsync().Wait(TimeSpan.FromSeconds(20)), "The services did not start.");
        BackendUrl = _services.BaseAddress() + "/backend";
        _http = new CountingTransport(new HttpClientTransport(() => Main.Post));
    }

    /// <summary>Pumps until every request sent to the services has been answered (log-in starts some it does not await).</summary>
    protected void AwaitQuiet() => Main.PumpUntil(() => _http is null || _http.Outstanding == 0);

    protected IHttpTransport Http => _http ?? throw new InvalidOperationException("Start the services first.");

    /// <summary>One client installation's account objects, as the installer binds them.</summary>
    protected Account Compose(IHttpTransport? transport = null, PopulationRecorder? recorder = null, IDelayScheduler? delays = null, ISerialisedSettingsReceiver? settings = null,
        ISocialService? social = null)
    {
        recorder ??= new PopulationRecorder();
        var client = new PlayFabClient(transport ?? Http, BackendUrl);
        var api = new PlayFabClientAPIHandler(client);
        var account = new Account(client, api, recorder, new PlayFabPlayerAccountModel(), new PlayFabPlayerInventoryModel(),
            new PlayFabUserDataModel(settings ?? recorder), new UserStatsModel(), new AccountFetchedSignal(), new LoginIssueSignal(), new LinkedAccountsUpdatedSignal());
        account.Time = new TimeService(api, () => Time.RealtimeSinceStartupAsDouble);
        account.Service = new AccountManagementService(api, account.AccountModel, account.Inventory, account.UserData, account.Stats, account.Time,
            recorder, recorder, recorder, recorder, delays: delays, accountFetchedSignal: account.Fetched, loginIssueSignal: account.LoginIssue,
            linkedAccountsUpdatedSignal: account.LinkedAccountsUpdated, socialService: social);
        account.Fetched.Listen(() => recorder.Record("account fetched"));
        account.LinkedAccountsUpdated.Listen(() => recorder.Record("linked accounts updated"));
        account.LoginIssue.Listen(text => account.LoginIssues.Add(text));
        return account;
    }

    /// <summary>Waits for a promise, pumping answers.</summary>
    protected T Await<T>(Ostrelan.Platform.Promises.IPromise<T> promise)
    {
        Main.PumpUntil(() => promise.State != Ostrelan.Platform.Promises.PromiseState.Pending);
        Assert.Equal(Ostrelan.Platform.Promises.PromiseState.Resolved, promise.State);
        return promise.Value;
    }

    protected void Settle(Ostrelan.Platform.Promises.IPromise promise) =>
        Main.PumpUntil(() => promise.State != Ostrelan.Platform.Promises.PromiseState.Pending);

    protected void Ban(string accountId)
    {
        var errors = new StringWriter();
        int status = BanCommand.Run([$"--User={accountId}", $"--DataDir={ServicesDir}", $"--ContentRoot={ContentRoot}"], ban: true, TextWriter.Null, errors);
        Assert.True(status == 0, errors.ToString());
    }

    public override void Dispose()
    {
        if (_services is not null)
        {
            _services.StopAsync().Wait(TimeSpan.FromSeconds(10));
            _services.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }

        _http?.Inner.Dispose();
        base.Dispose();
    }

    /// <summary>Counts the requests still waiting for their answer.</summary>
    private sealed class CountingTransport(HttpClientTransport inner) : IHttpTransport
    {
        public HttpClientTransport Inner { get; } = inner;

        public int Outstanding { get; private set; }

        public void Send(HttpCall call, Action<HttpAnswer> done)
        {
            Outstanding++;
            Inner.Send(call, answer =>
            {
                Outstanding--;
                done(answer);
            });
        }
    }

    /// <summary>The objects of one installation's account.</summary>
    protected sealed record Account(
        PlayFabClient Client, PlayFabClientAPIHandler Api, PopulationRecorder Recorder, PlayFabPlayerAccountModel AccountModel,
        PlayFabPlayerInventoryModel Inventory, PlayFabUserDataModel UserData, UserStatsModel Stats,
        AccountFetchedSignal Fetched, LoginIssueSignal LoginIssue, LinkedAccountsUpdatedSignal LinkedAccountsUpdated)
    {
        public AccountManagementService Service { get; set; } = null!;

        public TimeService Time { get; set; } = null!;

        public List<string> LoginIssues { get; } = new();
    }
}
