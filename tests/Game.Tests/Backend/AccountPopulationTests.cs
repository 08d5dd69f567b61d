/*
 * Feeds hand-built combined-information payloads straight to the account service and checks what
 * each model holds afterwards. Nothing is sent or pumped: population runs synchronously, and the
 * scripted transport is there because composing an account needs one. The account comes from
 * Compose in the base class, whose recorder stands in for the settings receiver and the other
 * services. Applying a second payload to the same account shows which values are replaced, kept or
 * cleared. The settings theory builds a user-data model by itself, without an account.
 */
using PlayFab.ClientModels;
using VeskCo.Models;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>How one combined-information answer is spread over the models.</summary>
public sealed class AccountPopulationTests : AccountTest
{
    /// <summary>
    /// Gives the item the custom data k = v, so a test can check that custom data reaches the
    /// model. Passing bundle contents is what makes an item a bundle here.
    /// </summary>
    private static ItemInstance Item(string id, string itemId = "usa_1960_rifle", List<string>? bundle = null) =>
        new() { ItemInstanceId = id, ItemId = itemId, ItemClass = "soldier_token", BundleContents = bundle, CustomData = new() { ["k"] = "v" } };

    /// <summary>
    /// Leaves the account info and player profile unset, so a test that needs them fills them in
    /// before populating.
    /// </summary>
    private static GetPlayerCombinedInfoResultPayload Payload(params ItemInstance[] items) => new()
    {
        UserInventory = [.. items],
        UserData = new(),
        PlayerStatistics = [],
    };

    [Fact]
    public void The_answer_replaces_the_held_inventory_and_leaves_bundles_out()
    {
        var account = Compose(new ScriptedTransport(Main, _ => VeskCo.Web.HttpAnswer.Failed("unused")));
        // The payload lists three items, but b1 has bundle contents, so the inventory ends with
        // the two tokens it contained and not with b1 itself.
        account.Service.PopulateAllAccountDataFromResult(Payload(Item("t1"), Item("t2"), Item("b1", "start_soldiers", ["t1", "t2"])));
        Assert.Equal(["t1", "t2"], account.Inventory.Inventory.Select(i => i.ItemInstanceId));
        Assert.Equal("v", account.Inventory.Inventory[0].CustomData["k"]);

        // The token t1 was spent on a soldier: the next answer no longer lists it.
        account.Service.PopulateAllAccountDataFromResult(Payload(Item("t2"), Item("t3")));
        // A merge would still hold t1 and would meet t2 twice. The replaced list has t2 and t3,
        // and the log check below confirms that t2 was not taken for a duplicate.
        Assert.Equal(["t2", "t3"], account.Inventory.Inventory.Select(i => i.ItemInstanceId));
        Assert.True(account.Inventory.PlayerInventoryModelUpdated);
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains("added twice", StringComparison.Ordinal));
    }

    [Fact]
    public void User_data_loses_its_quotes_and_settings_go_to_the_settings_store_filtered()
    {
        var account = Compose(new ScriptedTransport(Main, _ => VeskCo.Web.HttpAnswer.Failed("unused")));
        // Eight records, of which the first three pass. The other five are refused: two keys lack
        // the "setting:v2:" prefix, one has the type string, one has no name after the prefix, and
        // the last has the number 7 where a string is expected. That gives the 5 in the expected
        // log line.
        var settings = """
            {"SettingsList":[
              {"Key":"setting:v2:Sound","Type":"int","Value":"0"},
              {"Key":"setting:v2:Look Sensitivity","Type":"float","Value":"0.5"},
              {"Key":"setting:v2:SelectedSoldier:3","Type":"int","Value":"1"},
              {"Key":"_device_id_","Type":"int","Value":"1"},
              {"Key":"userToken","Type":"float","Value":"1"},
              {"Key":"setting:v2:x","Type":"string","Value":"y"},
              {"Key":"setting:v2:","Type":"int","Value":"1"},
              {"Key":"setting:v2:y","Type":"int","Value":7}
            ]}
            """;
        var payload = Payload();
        // The stored value of CurrentUnitId has quotation marks inside the string, as serialised
        // text does; the model must return 12 without them.
        payload.UserData = new()
        {
            ["CurrentUnitId"] = new UserDataRecord { Value = "\"12\"" },
            ["Settings"] = new UserDataRecord { Value = settings },
        };

        account.Service.PopulateAllAccountDataFromResult(payload);

        Assert.Equal("12", account.UserData.GetStringData("CurrentUnitId"));
        // The settings document is handed to the receiver and not kept as user data, so reading it
        // back by key gives null.
        Assert.Null(account.UserData.GetStringData("Settings"));
        var applied = System.Text.Json.Nodes.JsonNode.Parse(Assert.Single(account.Recorder.SettingsDocuments))!["SettingsList"]!.AsArray();
        Assert.Equal(
            ["setting:v2:Sound", "setting:v2:Look Sensitivity", "setting:v2:SelectedSoldier:3"],
            applied.Select(r => (string)r!["Key"]!));
        Assert.Contains(Errors, e => e.Contains("Refused 5 of the account's settings", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three shapes that fail: text that does not parse, JSON that is an array, and an object
    /// without a SettingsList. In each case the value is logged and not stored.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"Other\":[]}")]
    public void A_settings_value_that_is_no_settings_document_applies_nothing(string value)
    {
        var model = new PlayFabUserDataModel(new PopulationRecorder());
        model.SetUserData("Settings", value);
        Assert.Null(model.GetStringData("Settings"));
        Assert.Contains(Errors, e => e.Contains("not a settings document", StringComparison.Ordinal));
    }

    [Fact]
    public void Statistics_take_exact_names_and_the_payload_fills_the_account()
    {
        var account = Compose(new ScriptedTransport(Main, _ => VeskCo.Web.HttpAnswer.Failed("unused")));
        var payload = Payload();
        // Names must match exactly: "kills" differs in case and "3" is a number, not a name. Both
        // are refused, which gives two errors, and neither 9 overwrites the 4 or lands in another
        // statistic.
        payload.PlayerStatistics = [new() { StatisticName = "Kills", Value = 4 }, new() { StatisticName = "kills", Value = 9 }, new() { StatisticName = "3", Value = 9 }];
        payload.AccountInfo = new UserAccountInfo { TitleInfo = new UserTitleInfo { DisplayName = "Ralf" } };
        payload.PlayerProfile = new PlayerProfileModel { Created = new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc) };

        account.Service.PopulateAllAccountDataFromResult(payload);
        Assert.Equal(4, account.Stats.Kills);
        Assert.Equal(0, account.Stats.Deaths);
        Assert.Equal(2, Errors.Count(e => e.StartsWith("Tried to set statistic of unknown type", StringComparison.Ordinal)));
        Assert.Equal("Ralf", account.Service.GetDisplayName());
        // The creation date is returned as text in the RFC 1123 form, in GMT, so the expected
        // string does not depend on the machine's time zone or culture.
        Assert.Equal("Fri, 02 Jan 2026 00:00:00 GMT", account.Service.GetCreatedDate());

        // An empty display name keeps the held one; no Google info clears the Google id.
        account.AccountModel.GoogleId = "g";
        // The same payload object is changed and applied again. Its account info has no Google
        // part, so the id set by hand above must be gone afterwards, while the empty name must not
        // replace "Ralf".
        payload.AccountInfo.TitleInfo.DisplayName = "";
        account.Service.PopulateAllAccountDataFromResult(payload);
        Assert.Equal("Ralf", account.Service.GetDisplayName());
        Assert.Null(account.AccountModel.GoogleId);
    }
}
