/*
 * Checks the rules of the player's record models, for the most part without the backend: currency
 * limits, duplicate items, parsing of stored text, and rates worked out from counters. Each test
 * fills a model directly and reads it back, and misuse is expected to show as a logged error
 * rather than an exception. The last test instead builds a small scene around the LogOut popup and
 * checks which stored values its button removes.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Models;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Backend;

public sealed class AccountModelTests : GameTest
{
    /// <summary>
    /// The sum is held between 0 and int.MaxValue: 30 - 50 gives 0 and not -20, and int.MaxValue +
    /// 1 stays at the maximum instead of wrapping to a negative balance.
    /// </summary>
    [Theory]
    [InlineData(30, -50, 0)]
    [InlineData(30, 20, 50)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    public void Balances_never_leave_their_range(int held, int change, int expected)
    {
        var model = new PlayFabPlayerCurrencyModel(new Dictionary<string, int> { ["SC"] = held });
        model.UpdateCurrency("SC", change);
        Assert.Equal(expected, model.GetCurrencyAmount("SC"));
    }

    [Fact]
    public void An_unknown_currency_is_logged_and_changes_nothing()
    {
        var model = new PlayFabPlayerCurrencyModel(new Dictionary<string, int> { ["SC"] = 5 });
        // A change never creates a currency; the code must already be among those the model was
        // given.
        model.UpdateCurrency("XX", 5);
        Assert.False(model.HasCurrency("XX"));
        Assert.Contains(Errors, e => e.Contains("The game doesn't use this currency: XX", StringComparison.Ordinal));
    }

    [Fact]
    public void An_item_added_twice_is_kept_once_at_the_end()
    {
        var model = new PlayFabPlayerInventoryModel();
        model.AddItem(new PlayFabInventoryItem { ItemInstanceId = "a" });
        model.AddItem(new PlayFabInventoryItem { ItemInstanceId = "b" });
        // The later copy replaces the earlier one and goes to the end, so a, b, a leaves b, a with
        // the new catalog id.
        model.AddItem(new PlayFabInventoryItem { ItemInstanceId = "a", ItemCatalogId = "new" });
        Assert.Equal(["b", "a"], model.Inventory.Select(i => i.ItemInstanceId));
        Assert.Equal("new", model.Inventory[1].ItemCatalogId);
        Assert.Contains(Errors, e => e.Contains("Item in inventory was added twice: a", StringComparison.Ordinal));
    }

    /// <summary>
    /// Text that does not parse reads as false or 0, so "12" is no flag and "1e3" no whole number.
    /// The null row stands for a key that was never set and reads the same way.
    /// </summary>
    [Theory]
    [InlineData("true", true, 0)]
    [InlineData("False", false, 0)]
    [InlineData("12", false, 12)]
    [InlineData("-3", false, -3)]
    [InlineData("1e3", false, 0)]
    [InlineData(null, false, 0)]
    public void User_data_reads_as_flag_and_number(string? stored, bool flag, int number)
    {
        var model = new PlayFabUserDataModel();
        if (stored is not null)
            model.SetUserData("k", stored);
        Assert.Equal(flag, model.GetBoolData("k"));
        Assert.Equal(number, model.GetIntData("k"));
    }

    [Fact]
    public void Rates_of_a_player_without_games_are_their_counts()
    {
        var stats = new UserStatsModel();
        Assert.Equal(1, stats.Rank);
        Assert.Equal(0f, stats.Accuracy);
        // With no losses yet the divisor would be zero, so the count itself is the rate: 4 wins
        // give 4. After 2 losses it is 4 / 2 = 2, which is wins per loss and not per game.
        stats.SetStat(UserStatsModel.Stats.GamesWon, 4);
        stats.SetStat(UserStatsModel.Stats.Kills, 3);
        Assert.Equal(4f, stats.WinRate);
        Assert.Equal(3f, stats.KillRate);
        stats.SetStat(UserStatsModel.Stats.GamesLost, 2);
        stats.SetStat(UserStatsModel.Stats.ShotsFired, 4);
        stats.SetStat(UserStatsModel.Stats.HeadShots, 1);
        stats.SetStat(UserStatsModel.Stats.BodyShots, 1);
        // Accuracy counts head and body hits together: (1 + 1) / 4 shots = 0.5.
        Assert.Equal(2f, stats.WinRate);
        Assert.Equal(0.5f, stats.Accuracy);
    }

    [Fact]
    public void The_legacy_popup_forgets_only_its_own_values()
    {
        Preferences.SetString("token", "t");
        Preferences.SetString("userName", "n");
        // These two values belong to the current account code and must outlive the popup's
        // log-out, which clears only "token" and "userName".
        Preferences.SetString(AccountPlayerPrefs.IdKey, "id");
        Preferences.SetString(AccountPlayerPrefs.TokenKey, "kept");
        var popup = new SceneObject("popup");
        var logOut = new SceneObject("logout").AddComponent<LogOut>();
        logOut.logOutButton = new SceneObject("button").AddComponent<Button>();
        logOut.popup = popup;
        // The frame comes after both fields are set and before the click, so LogOut starts with
        // its button and popup in place.
        Frame();

        logOut.logOutButton.OnClick.Invoke();

        Assert.False(Preferences.HasKey("token"));
        Assert.False(Preferences.HasKey("userName"));
        Assert.Equal("id", Preferences.GetString(AccountPlayerPrefs.IdKey));
        Assert.Equal("kept", Preferences.GetString(AccountPlayerPrefs.TokenKey));
        Assert.False(popup.ActiveSelf);
    }
}
