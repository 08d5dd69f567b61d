/*
 * Takes a setting through a full round trip: pushed from the local store, written to the account's
 * user data by the local services, and applied again at the next log-in. The settings store is
 * process-wide, so the test deletes the local value before each later log-in; otherwise a value
 * left behind would pass for a received one. Each log-in uses a newly composed account with its
 * own receiver, while the writes go through the first account's session.
 */
using Ostrelan.Platform;
using PlayFab.ClientModels;
using VeskCo.Device;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>Settings follow the account through its user data, and only settings come back.</summary>
public sealed class AccountSettingsTests : AccountTest
{
    /// <summary>
    /// Passes the write on and keeps its promise, because the test starts the write through
    /// Settings.Push and needs something to wait on.
    /// </summary>
    private sealed class CompletionWriter(IUserDataWriter inner) : IUserDataWriter
    {
        public Ostrelan.Platform.Promises.IPromise? Done { get; private set; }

        public Ostrelan.Platform.Promises.IPromise UpdatePrivateUserData(IReadOnlyDictionary<string, string> data) =>
            Done = inner.UpdatePrivateUserData(data);
    }

    public AccountSettingsTests() => StartServices();

    // Receiving needs no backend of its own; the store's settings are process-wide.
    private VeskCo.Playfab.Service.SettingsUserData Receiver() =>
        new(new VeskCo.Playfab.Service.PlayFabClientAPIHandler(new PlayFab.PlayFabClient(Http, BackendUrl)));

    [Fact]
    public void Pushed_settings_return_with_the_next_log_in_and_nothing_else_is_written()
    {
        var account = Compose(settings: Receiver());
        Await(account.Service.LogInAndFetchUser(true, true, false, null));
        var device = DeviceIdentificationSystem.GetIdentifier();
        // Writes with the API object that has just logged in, since the update needs that
        // account's session. The binding below is how Push reaches this writer.
        var writer = new CompletionWriter(new VeskCo.Playfab.Service.SettingsUserData(account.Api));
        TestRoot.Bind<IUserDataWriter>(writer);
        Settings.SetInt("controlPreset", 2);
        Settings.Push();
        // Done is null until Push has called the writer, so the pattern waits for both the call
        // and its completion.
        Main.PumpUntil(() => writer.Done is { State: not Ostrelan.Platform.Promises.PromiseState.Pending });
        Assert.Equal(Ostrelan.Platform.Promises.PromiseState.Resolved, writer.Done!.State);
        // With the local value gone, the 2 read after the next log-in can only have come from the
        // account.
        Preferences.DeleteKey(Settings.GetKey("controlPreset"));
        var pulled = Compose(settings: Receiver());
        Await(pulled.Service.LogInAndFetchUser(false, true, false, null));
        Assert.Equal(2, Settings.GetInt("controlPreset"));

        // A modified client writes its own document beside the game's: a record for the device id among them.
        var hostile = """{"SettingsList":[{"Key":"setting:v2:controlPreset","Type":"int","Value":"3"},{"Key":"_device_id_","Type":"int","Value":"1"}]}""";
        bool written = false;
        // Writes the document directly through the API, past the settings store, so it can contain
        // a record that Push did not produce.
        account.Api.UpdateUserData(new UpdateUserDataRequest { Data = new() { ["Settings"] = hostile } }, _ => written = true, e => Assert.Fail(e.ErrorMessage));
        Main.PumpUntil(() => written);

        Preferences.DeleteKey(Settings.GetKey("controlPreset"));
        var next = Compose(settings: Receiver());
        Await(next.Service.LogInAndFetchUser(false, true, false, null));

        // The same document gives two results: its valid record changes the preset from 2 to 3,
        // while the record for the device id leaves the stored identifier as it was.
        Assert.Equal(3, Settings.GetInt("controlPreset"));
        Assert.Equal(device, Preferences.GetString(MockDeviceIdentification.DeviceIdKey));
        Assert.Null(next.UserData.GetStringData("Settings"));
    }
}
