/*
 * Builds the client's account services by hand for the tests derived from it, and brings a new
 * account to the point where it has a current soldier. `ComposeClient` takes the basic parts from
 * the base class, creates the services in order of dependency and returns them in a `Client`
 * record. `LogInNewAccount` then drives such a client through the start-up steps, which must run
 * in that order. Clients composed in one test have their own services but share the preferences,
 * and with them the device identity.
 */
using Ostrelan.Platform;
using Ostrelan.Game.Tests.Backend;
using Ostrelan.Platform.Promises;
using PlayFab;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Economy;

/// <summary>Holds every bundle it is asked about, or none.</summary>
public sealed class FixedBundles(bool held) : ISoldierBundles
{
    /// <summary>
    /// The name is ignored: one answer serves all bundles, and `ComposeClient` uses true unless a
    /// test passes its own.
    /// </summary>
    public bool HasBundle(string bundleName) => held;
}

/// <summary>
/// The whole account side composed as the client's account installer composes it, over the local services
/// in this process (or a scripted transport), with the repository's tables loaded.
/// </summary>
public abstract class AccountServicesTest : AccountTest
{
    /// <summary>
    /// The tables and the word list are reached through static members, so they are filled before a
    /// test composes its services. `badword` is the only forbidden word loaded here.
    /// </summary>
    protected AccountServicesTest()
    {
        Assert.True(ShippedTables.LoadMatchTables(RepositoryContent.Root));
        ForbiddenWords.Instance.Load(new List<object?> { "badword" });
    }

    protected sealed record Client(
        Account Parts, ClientGameDataService Catalog, AccountManagementService Service, ClientCharacterService Characters, PlayerService Player,
        AccountUserDataService UserData, ClientStatisticsService Statistics, PlayerCurrencyService Currencies, DisplayNameService Names,
        SettingDisplayNameStateSignal NameState, List<string> Issues);

    protected Client ComposeClient(IHttpTransport? transport = null, ISoldierBundles? bundles = null)
    {
        var parts = Compose(transport);
        var catalog = new ClientGameDataService(new GameDataPlayFabClientAPI(parts.Client));
        var catalogSignal = new CatalogDataFetchedSignal();
        var titleSignal = new TitleDataFetchedSignal();
        catalog.Init(titleSignal, catalogSignal, parts.LoginIssue);
        var statistics = new ClientStatisticsService(parts.Stats, parts.Api);
        var currencies = new PlayerCurrencyService(new VeskCo.Shop.Core.VirtualCurrenciesChangedSignal());
        currencies.Initialize();
        var nameState = new SettingDisplayNameStateSignal();
        var names = new DisplayNameService(parts.AccountModel, parts.Api, catalog, ForbiddenWords.Instance, nameState, new PlayerDisplayNameUpdatedSignal(), parts.LoginIssue);
        // The catalog fills two parameters. The e-mail client gets its address through a function
        // that cuts the eight characters of `/backend` off the end, so `BackendUrl` must end in
        // exactly that, without a trailing slash.
        var service = new AccountManagementService(parts.Api, parts.AccountModel, parts.Inventory, parts.UserData, parts.Stats, parts.Time,
            catalog, catalog, currencies, null, names, null, new ManualDelays(), parts.Fetched, parts.LoginIssue, parts.LinkedAccountsUpdated,
            new VeskCo.Osk.Backend.EmailServiceClient(() => BackendUrl[..^"/backend".Length]));
        var characters = new ClientCharacterService(service, parts.Inventory, parts.AccountModel, parts.Api, parts.Client, catalog, bundles ?? new FixedBundles(true), parts.LoginIssue);
        var userData = new AccountUserDataService(parts.Api, service, parts.UserData, statistics, characters);
        userData.InitSignal(new SuccessPurchasingSignal(), new PlayerServiceCurrentCharacterIdChangedSignal());
        var player = new PlayerService(service, userData, characters, statistics, parts.Api);
        // The character and player services need the account service in their constructors, and it
        // needs them in turn. `Connect` closes that circle, so it must come after both exist and
        // before the first log-in.
        service.Connect(characters, player);
        parts.Service = service;
        return new Client(parts, catalog, service, characters, player, userData, statistics, currencies, names, nameState, parts.LoginIssues);
    }

    /// <summary>What the loading sequence does for a new device: log-in, catalog, wait for the soldiers, grant them, choose the first.</summary>
    protected void LogInNewAccount(Client client)
    {
        // Without a stored identifier the log-in counts as a new device. Calling this twice in a
        // test therefore gives two accounts, while composing another client without this step
        // returns to the latest one.
        Preferences.DeleteKey(VeskCo.Device.MockDeviceIdentification.DeviceIdKey);
        Assert.Equal(Enums.LogInResultType.Success, Await(client.Service.LogInAndFetchUser(true, true, false, null)).Result);
        Assert.True(Await(client.Catalog.FetchStartupGameData()).Success);
        Assert.True(Await(client.Service.CheckAccountDataReady(10)).Success);
        // Grants the soldiers, so it has to precede `SetInitialCharacter`, which chooses among
        // them.
        var check = Await(client.Characters.CheckUserCharacterData());
        Assert.True(check.Success, check.Error);
        Settle(client.Player.SetInitialCharacter());
        AwaitQuiet();
    }

    /// <summary>The services' own store over their database, as a test sets an account up.</summary>
    protected Ostrelan.Services.Storage.ServicesDatabase ServicesDatabase() => Ostrelan.Services.Storage.ServicesDatabase.Open(ServicesDir);
}
