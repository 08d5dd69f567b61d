/*
 * Runs the game-data service and the settings' writer against the real local services, which the
 * constructor starts. LoggedIn gives an account with a session for the tests that need one, while
 * the others use a bare client or an account that never logs in. The settings tests bind a Tracked
 * writer before they push, so that they can wait for the promise of the write.
 */
using Enums;
using Ostrelan.Platform;
using PlayFab;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>The game-data service and the settings' way to the backend, against the local services and the repository's content.</summary>
public sealed class GameDataServicesTests : AccountTest
{
    public GameDataServicesTests() => StartServices();

    /// <summary>
    /// Asserts the log-in itself, so a broken set-up fails here and not in a later check on catalog
    /// or settings.
    /// </summary>
    private Account LoggedIn()
    {
        var account = Compose();
        Assert.Equal(LogInResultType.Success, Await(account.Service.LogInAndFetchUser(true, true, false, null)).Result);
        return account;
    }

    [Fact]
    public void The_catalog_and_title_data_arrive_as_the_operators_authored_them()
    {
        var account = LoggedIn();
        var service = new ClientGameDataService(new GameDataPlayFabClientAPI(account.Client));
        service.Init(new VeskCo.DI.TitleDataFetchedSignal(), new VeskCo.DI.CatalogDataFetchedSignal(), account.LoginIssue);

        Assert.Equal((true, (string?)null), Await(service.FetchStartupGameData()));
        // These counts, ids and levels come from the repository's authored content, so changing
        // that content means changing the expected numbers too.
        Assert.Equal(6, service.GetStartupBundleItemCount());
        Assert.Equal(12, service.GetCatalogItemsByClass(GameDataService.SoldierTokenClass).Count);
        Assert.True(service.GetUnitIdFromSoldierItemId("china_2010_scout", out int unit));
        Assert.Equal(12, unit);
        Assert.True(service.TryGetSoldierUnlockLevel("usa_2010_rezava", out int level));
        Assert.Equal(4, level);
        Assert.False(service.TryGetSoldierUnlockLevel("usa_1960_rifle", out _));

        Assert.Equal((true, (string?)null), Await(service.FetchTitleData(["RankToXP", "Leaderboard90DaysLabel", "SoldierSelect", "DisplayNameDefinition"])));
        Assert.Equal(750, service.GetTitleData("RankToXP")!.AsHashtable!["1"]);
        Assert.Equal("LAST 90 DAYS", service.GetTitleData("Leaderboard90DaysLabel")!.AsHashtable!["label"]);
        Assert.NotEmpty(service.GetTitleData("SoldierSelect")!.AsArrayList!);
        Assert.NotNull(service.GetTitleData("DisplayNameDefinition")!.AsHashtable!["definition"]);
    }

    [Fact]
    public void The_dedicated_server_reads_the_catalog_with_its_credential_and_nothing_else_may_without_a_session()
    {
        // This client never logs in, and both services below share it. The credential header is
        // therefore the only difference between the refused fetch and the successful one.
        var client = new PlayFabClient(Http, BackendUrl);
        var anonymous = new ClientGameDataService(new GameDataPlayFabClientAPI(client));
        var refused = Await(anonymous.FetchStartupGameData());
        Assert.False(refused.Success);
        Assert.False(string.IsNullOrEmpty(refused.Error));

        // Trim removes a line break at the end of the file, which would otherwise become part of
        // the header's value.
        var credential = File.ReadAllText(Path.Combine(ServicesDir, "server_credential")).Trim();
        var server = new ClientGameDataService(new GameDataPlayFabClientAPI(client),
            () => new() { [Ostrelan.Contracts.LocalServices.ServerCredentialHeader] = credential });
        Assert.Equal((true, (string?)null), Await(server.FetchStartupGameData()));
        Assert.Equal(6, server.GetStartupBundleItemCount());
    }

    [Fact]
    public void Pushed_settings_follow_the_account_to_its_next_log_in()
    {
        var account = LoggedIn();
        var bridge = new SettingsUserData(account.Api);
        var tracked = new Tracked(bridge);
        // Has to come before Push, since the test can only wait for a write that goes through the
        // tracked writer.
        TestRoot.Bind<IUserDataWriter>(tracked);
        Settings.SetFloat("Look Sensitivity", 0.3f);
        Settings.SetBool("Music", false);
        Settings.Push();
        Settle(tracked.Last!);
        Assert.Equal(Ostrelan.Platform.Promises.PromiseState.Resolved, tracked.Last!.State);

        // Logged out: nothing of the settings is left on the device; the account's document comes back with the next log-in.
        Settings.ResetSetting();
        // Getting the default back proves that the pushed 0.3 is no longer held locally, so the
        // value read after the next log-in must come from the backend.
        Assert.Equal(0.7f, Settings.GetFloat("Look Sensitivity", 0.7f));
        var again = Compose();
        Assert.Equal(LogInResultType.Success, Await(again.Service.LogInAndFetchUser(false, true, false, null)).Result);
        // Single requires the log-in to deliver exactly one settings document, which the test then
        // applies itself.
        bridge.UpdateFromSerialisedData(again.Recorder.SettingsDocuments.Single());

        Assert.Equal(0.3f, Settings.GetFloat("Look Sensitivity", 0.7f));
        // The default is the opposite of the stored value, so false can only come from the
        // document.
        Assert.False(Settings.GetBool("Music", true));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_push_without_a_session_fails_and_is_sent_again_later()
    {
        // Composed without logging in, so the write has no session to go under.
        var account = Compose();
        var tracked = new Tracked(new SettingsUserData(account.Api));
        TestRoot.Bind<IUserDataWriter>(tracked);
        Settings.SetInt("controlPreset", 1);
        Settings.Push();
        // Push clears the dirty flag straight away, before the write has ended. This must be
        // checked before Settle, because the failure sets the flag again and so keeps the change
        // for a later push.
        Assert.False(Settings.IsDirty);
        Settle(tracked.Last!);
        Assert.True(Settings.IsDirty);
        Assert.NotEmpty(Errors);
    }

    private sealed class Tracked(IUserDataWriter inner) : IUserDataWriter
    {
        public Ostrelan.Platform.Promises.IPromise? Last { get; private set; }

        /// <summary>
        /// The assignment keeps the promise and returns that same one, so the settings and the test
        /// watch a single write.
        /// </summary>
        public Ostrelan.Platform.Promises.IPromise UpdatePrivateUserData(IReadOnlyDictionary<string, string> data) => Last = inner.UpdatePrivateUserData(data);
    }
}
