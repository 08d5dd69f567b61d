/*
 * Drives the account service through its life on one device: refusal, creation, restart, log-out
 * with unlink, and a ban. Each test composes the service with its models, runs a log-in to its
 * end, and then compares the result, the session and the recorded events. The first argument of
 * LogInAndFetchUser decides whether an unknown device gets a new account or is refused. Several
 * tests use a log-in with creation off as a probe for whether the stored device id still leads to
 * an account. A restart is imitated by saving and reopening Preferences and composing again.
 */
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using PlayFab;
using VeskCo.Device;
using VeskCo.Playfab.Service;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>The device log-in, restart, log-out and ban against the local services with a fresh database.</summary>
public sealed class AccountLoginTests : AccountTest
{
    public AccountLoginTests() => StartServices();

    /// <summary>
    /// Counts the bundled items of the start_soldiers entry in the catalog file, so the expected
    /// inventory size follows the content. Single throws if the entry is missing or listed twice.
    /// </summary>
    private static int StartSoldiers()
    {
        var catalog = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ContentRoot, "backend", "catalog.json")))!.AsArray();
        var bundle = catalog.Single(item => (string?)item!["ItemId"] == "start_soldiers")!;
        return bundle["Bundle"]!["BundledItems"]!.AsArray().Count;
    }

    [Fact]
    public void Fresh_device_is_refused_then_created_with_its_starting_soldiers_and_the_records_fill_in_order()
    {
        var account = Compose();
        string? seenIdAtTitleData = null;
        bool inventoryFilledBeforeUserData = false;
        // The handler looks at the models at the moment each event is raised, which a check after
        // the log-in could not do: the account id must be set by "title data", and the inventory
        // and user data filled by "characters". A listener to these events may rely on that order.
        account.Recorder.OnEvent = step =>
        {
            if (step == "title data")
                seenIdAtTitleData = account.AccountModel.PlayFabId;
            if (step == "characters")
                inventoryFilledBeforeUserData = account.Inventory.PlayerInventoryModelUpdated && account.UserData.UserDataModelUpdated;
        };

        // With creation off, an unknown device gets an error text, but no login issue is raised
        // and no record event fires.
        var refused = Await(account.Service.LogInAndFetchUser(false, true, false, null));
        Assert.Equal(LogInResultType.PlayfabLogInFailed, refused.Result);
        Assert.False(string.IsNullOrEmpty(refused.Error));
        Assert.Empty(account.LoginIssues);
        Assert.False(account.Service.IsLoggedIn());
        Assert.Empty(account.Recorder.Events);

        var progress = new List<string>();
        var created = Await(account.Service.LogInAndFetchUser(true, true, false, progress.Add));
        Assert.Equal((LogInResultType.Success, (string?)null), created);
        Assert.Equal(["LOGGING IN..."], progress);
        Assert.True(account.Service.IsLoggedIn());
        Assert.False(string.IsNullOrEmpty(account.Service.GetAccountId()));
        Assert.False(string.IsNullOrEmpty(account.Service.GetSessionTicket()));
        Assert.Equal(StartSoldiers(), account.Inventory.Inventory.Count);
        Assert.All(account.Inventory.Inventory, item => Assert.Equal("soldier_token", item.ItemClass));
        // Only the first five events have a fixed order here; later ones may follow.
        Assert.Equal(
            ["title data", "currencies", "characters", "account fetched", "linked accounts updated"],
            account.Recorder.Events.Take(5));
        Assert.Equal(account.Service.GetAccountId(), seenIdAtTitleData);
        Assert.True(inventoryFilledBeforeUserData);
        Assert.Contains("RankToXP", account.Recorder.TitleData.Keys);
        Assert.Equal(AccountManagementService.UserLoginMethod.DeviceId, AccountManagementService.CurrentLoginMethod);

        // The server time follows the log-in, and with it the day of the account.
        Main.PumpUntil(() => account.Time.IsServerTimeCached);
        // The day is read only after the server time is cached, since it is worked out from that
        // time; a new account is on day 0.
        Assert.Equal(0, PersistentData.UserDay);
    }

    [Fact]
    public void A_restart_logs_into_the_same_account_and_a_new_device_id_is_a_new_player()
    {
        var first = Compose();
        Await(first.Service.LogInAndFetchUser(true, true, false, null));
        var id = first.Service.GetAccountId();
        var device = DeviceIdentificationSystem.GetIdentifier();
        // The device id must be on disk before Preferences is opened again, or the restarted run
        // would get a new id and its log-in with creation off would be refused.
        Preferences.Save();

        // A new run: the session and the objects start again from what the device stored.
        VeskCo.Core.GameSession.Restart();
        Preferences.Open(Path.Combine(TempDir, "prefs.json"));
        var restarted = Compose();
        // Creation is off, so success means the stored id led back to the existing account and no
        // second one was made.
        var again = Await(restarted.Service.LogInAndFetchUser(false, true, false, null));
        Assert.Equal(LogInResultType.Success, again.Result);
        Assert.Equal(id, restarted.Service.GetAccountId());
        Assert.Equal(device, DeviceIdentificationSystem.GetIdentifier());

        // Only the stored id is removed, which is enough to turn the same device into a new
        // player: the next identifier differs and has the form of a lower-case GUID.
        Preferences.DeleteKey(MockDeviceIdentification.DeviceIdKey);
        var fresh = DeviceIdentificationSystem.GetIdentifier();
        Assert.NotEqual(device, fresh);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", fresh);
        var other = Compose();
        // The refusal shows that no account belongs to the new id yet; only the following log-in,
        // with creation on, makes one.
        Assert.Equal(LogInResultType.PlayfabLogInFailed, Await(other.Service.LogInAndFetchUser(false, true, false, null)).Result);
        Await(other.Service.LogInAndFetchUser(true, true, false, null));
        Assert.NotEqual(id, other.Service.GetAccountId());
    }

    [Fact]
    public void Logout_with_unlink_makes_the_next_start_a_new_player()
    {
        var account = Compose();
        Await(account.Service.LogInAndFetchUser(true, true, false, null));
        var id = account.Service.GetAccountId();

        // The second argument asks for the device to be unlinked as well. Settle runs the promise
        // to its end, so its state can be read afterwards.
        var logout = account.Service.Logout(false, true);
        Settle(logout);
        Assert.Equal(PromiseState.Resolved, logout.State);
        Assert.False(account.Service.IsLoggedIn());
        Assert.Null(account.Service.GetSessionTicket());
        Assert.Empty(account.Inventory.Inventory);
        Assert.False(account.Client.IsClientLoggedIn);

        // The refusal shows that the device no longer leads to the old account. Logging in again
        // on the same service object then gives a different id.
        Assert.Equal(LogInResultType.PlayfabLogInFailed, Await(account.Service.LogInAndFetchUser(false, true, false, null)).Result);
        Assert.Equal(LogInResultType.Success, Await(account.Service.LogInAndFetchUser(true, true, false, null)).Result);
        Assert.NotEqual(id, account.Service.GetAccountId());
    }

    [Fact]
    public void An_unlink_the_service_refuses_fails_the_logout_and_keeps_the_player_logged_in()
    {
        var account = Compose();
        Await(account.Service.LogInAndFetchUser(true, true, false, null));
        var id = account.Service.GetAccountId();
        // Taken before the log-out, to compare with what is left after the refusal.
        var inventory = account.Inventory.Inventory.Count;

        // The device's id changed under the account (a restored backup), so the service has nothing to unlink.
        Preferences.SetString(MockDeviceIdentification.DeviceIdKey, Guid.NewGuid().ToString());
        var logout = account.Service.Logout(false, true);
        Settle(logout);

        // The refused unlink rejects the promise with the service's typed error, and the session,
        // id and inventory stay. Clearing them before the unlink is confirmed would break this
        // rule.
        Assert.Equal(PromiseState.Rejected, logout.State);
        var error = Assert.IsType<PlayFabErrorException>(logout.Error);
        Assert.Equal(PlayFabErrorCode.AccountNotLinked, error.PlayFabError!.Error);
        Assert.True(account.Service.IsLoggedIn());
        Assert.Equal(id, account.Service.GetAccountId());
        Assert.Equal(inventory, account.Inventory.Inventory.Count);
        Assert.Contains(Log.Lines, l => l.Message.StartsWith("Logout failed with ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_banned_account_is_told_so_and_keeps_every_record_as_it_was()
    {
        var account = Compose();
        Await(account.Service.LogInAndFetchUser(true, true, false, null));
        var id = account.Service.GetAccountId()!;
        // Events still arriving from the log-in must be over before they are counted, or a late
        // one would look like a change caused by the ban.
        AwaitQuiet();
        var events = account.Recorder.Events.Count;
        Ban(id);

        // A ban has its own result, apart from PlayfabLogInFailed, and carries an error text. The
        // failed log-in leaves the account id and the event count alone.
        var banned = Await(account.Service.LogInAndFetchUser(false, true, false, null));
        Assert.Equal(LogInResultType.UserBanned, banned.Result);
        Assert.False(string.IsNullOrEmpty(banned.Error));
        Assert.Empty(account.LoginIssues);
        Assert.Equal(id, account.Service.GetAccountId());
        Assert.Equal(events, account.Recorder.Events.Count);

        // After the ban the service no longer accepts the old session, so the refresh fails with
        // NotAuthenticated. The local side is not logged out by this: IsLoggedIn stays true and no
        // record event fires.
        var refresh = Await(account.Service.RefreshAccountDataFromServer());
        Assert.False(refresh.Success);
        Assert.Equal(PlayFabErrorCode.NotAuthenticated, refresh.PlayFabError!.Error);
        Assert.Equal(events, account.Recorder.Events.Count);
        Assert.True(account.Service.IsLoggedIn());
    }
}
