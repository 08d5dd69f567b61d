/*
 * Plays two accounts against the local services and checks that the session of one, A, cannot
 * read, change or use what belongs to the other, B. Each test first creates B with LogInNewDevice,
 * then A on a new device id, and makes A's call with B's ids in it. The outcome is judged by the
 * error and by state fetched from the service afterwards. The device id in Preferences is shared
 * state that decides which account the next log-in reaches, so the order of deleting, setting and
 * logging in matters.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Ostrelan.Platform;
using PlayFab;
using PlayFab.ClientModels;
using PlayFab.SharedModels;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>A player's session reaches its own account only, whatever another account's ids it names.</summary>
public sealed class AccountIsolationTests : AccountTest
{
    public AccountIsolationTests() => StartServices();

    /// <summary>A request of any shape, as a modified client could send it.</summary>
    private sealed class RawRequest : PlayFabRequestCommon
    {
        /// <summary>
        /// System.Text.Json gathers properties without a member of their own here and writes them
        /// back at the top level, so a body from Calls keeps its field names.
        /// </summary>
        [JsonExtensionData]
        public Dictionary<string, JsonElement> Fields { get; set; } = new();
    }

    private sealed class RawResult : PlayFabResultCommon
    {
        [JsonExtensionData]
        public Dictionary<string, JsonElement> Fields { get; set; } = new();
    }

    /// <summary>
    /// Each row gives the operation, a body and the expected error. The test fills {B} with B's
    /// account id and {B-device} with its device id. The unlink row names a device and not an
    /// account, so it expects AccountNotLinked: that device is not linked to A.
    /// </summary>
    public static TheoryData<string, string, PlayFabErrorCode> Calls => new()
    {
        { "GetUserData", """{"PlayFabId":"{B}"}""", PlayFabErrorCode.NotAuthorized },
        { "UpdateUserData", """{"PlayFabId":"{B}","Data":{"CurrentUnitId":"9"}}""", PlayFabErrorCode.NotAuthorized },
        { "UpdatePlayerStatistics", """{"PlayFabId":"{B}","Statistics":[{"StatisticName":"Kills","Value":99}]}""", PlayFabErrorCode.NotAuthorized },
        { "UnlinkCustomID", """{"CustomId":"{B-device}"}""", PlayFabErrorCode.AccountNotLinked },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void One_accounts_ticket_touches_nothing_of_another(string operation, string body, PlayFabErrorCode refused)
    {
        var (bId, bDevice, bItems) = LogInNewDevice();
        // This second log-in creates A and overwrites LastTicket, so the client below carries A's
        // ticket. With the two log-ins swapped, B's own session would make the call.
        LogInNewDevice();
        var a = new PlayFabClient(Http, BackendUrl);
        a.SessionTicket = LastTicket;

        var request = JsonSerializer.Deserialize<RawRequest>(body.Replace("{B}", bId, StringComparison.Ordinal).Replace("{B-device}", bDevice, StringComparison.Ordinal))!;
        PlayFabError? error = null;
        bool answered = false;
        // Both callbacks set answered, so a call that wrongly succeeds ends the wait too and then
        // fails on the null error.
        a.Call<RawRequest, RawResult>(operation, request, _ => answered = true, e => (error, answered) = (e, true));
        Main.PumpUntil(() => answered);

        Assert.NotNull(error);
        Assert.Equal(refused, error.Error);

        // B is as it was: its device still logs in, with its items and without A's writes.
        Preferences.SetString(VeskCo.Device.MockDeviceIdentification.DeviceIdKey, bDevice);
        // Logging in with creation off succeeds only if B's device is still linked, which is what
        // the unlink row tries to undo. The user data and kills below are what the other rows try
        // to set to 9 and 99.
        var b = Compose();
        Await(b.Service.LogInAndFetchUser(false, true, false, null));
        Assert.Equal(bId, b.Service.GetAccountId());
        Assert.Equal(bItems, b.Inventory.Inventory.Select(i => i.ItemInstanceId));
        Assert.Null(b.UserData.GetStringData("CurrentUnitId"));
        Assert.Equal(0, b.Stats.Kills);
    }

    [Fact]
    public void Another_accounts_soldier_token_cannot_be_redeemed()
    {
        var (_, _, bItems) = LogInNewDevice();
        // Without B's stored device id, the next log-in creates A instead of returning to B.
        Preferences.DeleteKey(VeskCo.Device.MockDeviceIdentification.DeviceIdKey);
        var a = Compose();
        Await(a.Service.LogInAndFetchUser(true, true, false, null));

        ExecuteCloudScriptResult? result = null;
        var parameter = JsonSerializer.Serialize(new { characters = new[] { new { itemCatalogId = "usa_1960_rifle", instanceId = bItems[0] } } });
        // A script's refusal arrives in the result's Error through the success callback; the error
        // callback means the call itself failed, and ends the test.
        a.Api.ExecuteCloudScript(new ExecuteCloudScriptRequest { FunctionName = "grantAllCharactersToPlayer", FunctionParameter = parameter }, r => result = r, e => Assert.Fail(e.ErrorMessage));
        Main.PumpUntil(() => result is not null);

        Assert.NotNull(result!.Error);
        // The refresh brings the records up to the server's state, so a soldier granted despite
        // the error would show here.
        Assert.True(Await(a.Service.RefreshAccountDataFromServer()).Success);
        Assert.Empty(a.Recorder.Characters);
    }

    /// <summary>
    /// Holds the ticket of the latest LogInNewDevice only.
    /// </summary>
    private string LastTicket { get; set; } = string.Empty;

    /// <summary>
    /// Deleting the stored id first makes GetIdentifier give a new one, so each call yields a
    /// separate account with its own starting items.
    /// </summary>
    private (string Id, string Device, List<string> Items) LogInNewDevice()
    {
        Preferences.DeleteKey(VeskCo.Device.MockDeviceIdentification.DeviceIdKey);
        var device = VeskCo.Device.DeviceIdentificationSystem.GetIdentifier();
        var account = Compose();
        Await(account.Service.LogInAndFetchUser(true, true, false, null));
        LastTicket = account.Service.GetSessionTicket()!;
        return (account.Service.GetAccountId()!, device, account.Inventory.Inventory.Select(i => i.ItemInstanceId).ToList());
    }
}
