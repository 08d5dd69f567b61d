/*
 * Runs the composed client against the local services, from a first log-in to soldiers, balances,
 * shop, profiles and e-mail accounts. The constructor starts the services before any client is
 * composed and binds a replaceable session ticket for the common request headers. Many tests write
 * through one client and read through a second, freshly composed one, so that the values seen must
 * have come from the backend and not from the first client's memory. Whether the second client is
 * the same player depends on the device identifier in the shared preferences, or on an e-mail
 * log-in.
 */
using Ostrelan.Platform;
using Ostrelan.Services.Mail;
using Tavrin.API;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Shop.Core;
using VeskCo.Shop.Playfab;

namespace Ostrelan.Game.Tests.Economy;

/// <summary>A new account from its first log-in to a ready player, against the local services; e-mail accounts; other players.</summary>
public sealed class NewAccountTests : AccountServicesTest
{
    /// <summary>
    /// One object is bound for the whole test; a test changes who is acting by replacing its `Of`
    /// function, not the binding.
    /// </summary>
    private readonly Ticket _ticket = new();

    public NewAccountTests()
    {
        StartServices();
        Server.Transport = Http;
        Ostrelan.Platform.DI.CompositionRoot.Compose(root => root.Bind<ISessionTicketSource>().FromInstance(_ticket).AsSingle());
    }

    /// <summary>The session the requests' common headers carry: whichever device the test is acting as.</summary>
    private sealed class Ticket : ISessionTicketSource
    {
        /// <summary>
        /// Called anew for every request for a ticket, so a session renewed later is picked up.
        /// Until a test sets it, the answer is null.
        /// </summary>
        public Func<string?> Of { get; set; } = () => null;

        public string? GetSessionTicket() => Of();
    }

    [Fact]
    public void A_new_account_is_ready_with_its_soldiers_current_rifleman_random_name_balances_and_catalog()
    {
        var client = ComposeClient();
        LogInNewAccount(client);

        Assert.True(client.Service.IsLoggedIn());
        // The order is part of the check: the first soldier in this list is the one that becomes
        // current.
        Assert.Equal(
            ["usa_1960_rifle", "usa_1960_rezava", "usa_1960_scout", "china_1960_rifle", "china_1960_rezava", "china_1960_scout"],
            client.Characters.GetCharactersAsReadonly().Select(c => c.CharacterType));
        // Soldiers are characters and not inventory items, so the inventory stays empty although
        // six were granted.
        Assert.Empty(client.Parts.Inventory.Inventory);
        Assert.Equal("usa_1960_rifle", client.Player.GetCurrentCharacter()!.CharacterType);
        Assert.Equal("usa_1960_rifle", ClientCharacterService.GetPlayerSoldierId(client.Player.GetCurrentCharacter()!.Data));
        Assert.Matches("^P[A-Z0-9]{7}$", client.Service.GetDisplayName());
        Assert.Equal((1000, 50), (client.Currencies.GetCurrencyAmount("SC"), client.Currencies.GetCurrencyAmount("HC")));
        var progress = new PlayerProgressService(client.Catalog, client.Statistics);
        Assert.Equal((1, 750, 0), (progress.GetLocalUserRank(), progress.GetXpForRank(1), progress.GetLocalUserCurrentRankXp()));

        var shop = new ShopService(new PlayfabShopProvider(new VeskCo.Playfab.Service.GameDataPlayFabClientAPI(client.Parts.Client)));
        Settle(shop.Refresh());
        Assert.Equal(["perk_swift_step", "perk_steady_nerves", "perk_body_armor", "hc_pack_small", "sc_pack_offer"], shop.Items.Select(i => i.ItemId));
        Assert.Equal(25f, shop.Items.Single(i => i.ItemId == "sc_pack_offer").SpecialOfferAmount);
        Assert.Equal(2000u, shop.Items.Single(i => i.ItemId == "sc_pack_offer").Bundle!.BundledVirtualCurrencies["SC"]);
        Assert.Empty(client.Issues);

        // The same device on a fresh install finds what was written: the name, the soldiers and the current one.
        var again = ComposeClient();
        // The device identifier was not deleted, so this log-in must find the existing account.
        // The count of 6 further down also shows that checking the soldiers again grants no second
        // set.
        Assert.Equal(Enums.LogInResultType.Success, Await(again.Service.LogInAndFetchUser(false, true, false, null)).Result);
        Assert.True(Await(again.Catalog.FetchStartupGameData()).Success);
        Assert.True(Await(again.Characters.CheckUserCharacterData()).Success);
        Assert.Equal(client.Service.GetDisplayName(), again.Service.GetDisplayName());
        Assert.Equal(client.Player.GetCurrentCharacter()!.CharacterId, again.Player.GetCurrentCharacter()!.CharacterId);
        Assert.Equal(6, again.Characters.GetCharactersAsReadonly().Count);
    }

    [Fact]
    public void User_data_writes_round_trip_through_the_backend()
    {
        var client = ComposeClient();
        LogInNewAccount(client);
        client.UserData.UpdateTutorialValue(true);
        // The timestamp is far above the `int` limit of 2,147,483,647, so the round trip also
        // shows that it is kept as a `long`.
        client.UserData.UpdateRankUpPopupData(3, 1_799_000_000_000L);
        client.UserData.ShowedLinkReminderPopup();
        var scout = client.Characters.GetCharactersAsReadonly().Single(c => c.CharacterType == "china_1960_scout");
        Settle(client.Player.SetCurrentCharacter(scout));
        AwaitQuiet();

        var again = ComposeClient();
        Await(again.Service.LogInAndFetchUser(false, true, false, null));
        // Only the log-in has run on this client, so the user data must have come with it. The
        // onboarding flag was not written and stays false beside the tutorial flag.
        Assert.True(again.UserData.HasCompletedTutorial());
        Assert.False(again.UserData.HasCompletedOnboarding());
        Assert.Equal(3, again.Parts.UserData.GetIntData(PlayFabUserDataModel.LastRankUpPopupRankKey));
        Assert.Equal(1_799_000_000_000L, again.Parts.UserData.GetLongData(PlayFabUserDataModel.LastRankUpPopupTimestampKey));
        // The stored value is the number of games played plus one, so a new account without games
        // gives 1.
        Assert.Equal(1, again.Parts.UserData.GetIntData(PlayFabUserDataModel.TimesSeenLinkReminderPopupKey));
        Assert.Equal(scout.CharacterId, again.UserData.GetCurrentCharacterId());
        // Setting the current soldier again sends nothing and answers false.
        Assert.False(Await(client.UserData.SetCurrentCharacterId(scout.CharacterId)));
    }

    [Fact]
    public void Another_players_profile_loads_with_its_public_fields_and_its_soldier()
    {
        var other = ComposeClient();
        LogInNewAccount(other);
        var otherId = other.Service.GetAccountId()!;
        var current = other.Player.GetCurrentCharacter()!;

        var me = ComposeClient();
        LogInNewAccount(me);
        var (user, error) = Await(me.Player.GetPlayer(otherId));
        Assert.Equal(string.Empty, error);
        // The profile reports rank 0 here, while the statistics fetched below give rank 1 for the
        // same player.
        Assert.Equal((otherId, other.Service.GetDisplayName(), 0, current.CharacterId), (user!.UserID, user.DisplayName, user.Rank, user.CurrentUnitID));
        Assert.False(string.IsNullOrEmpty(user.CreateDate));
        // The player's own id must return the very object the client already holds, not a second
        // copy that could drift from it.
        Assert.Same(me.Player.GetLocalPlayer(), Await(me.Player.GetPlayer(me.Service.GetAccountId()!)).User);

        var (soldier, soldierError) = Await(me.Characters.FetchCharacter(otherId, current.CharacterId));
        Assert.Equal(string.Empty, soldierError);
        Assert.Equal(("usa_1960_rifle", otherId, 1), (soldier!.CharacterType, soldier.PlayerId, soldier.UnitDataId));
        var stats = Await(me.Statistics.GetUserStats(otherId));
        Assert.Equal(1, stats!.Rank);

        // Another player's soldier cannot be made current.
        Settle(me.Player.SetCurrentCharacter(soldier));
        Assert.Equal("usa_1960_rifle", me.Player.GetCurrentCharacter()!.CharacterType);
        // Both accounts have a `usa_1960_rifle` as current soldier, so the type alone would not
        // reveal a switch; the ids must differ as well.
        Assert.NotEqual(current.CharacterId, me.Player.GetCurrentCharacter()!.CharacterId);
    }

    [Fact]
    public void An_e_mail_account_is_registered_confirmed_and_logs_in_on_a_second_device()
    {
        var first = ComposeClient();
        LogInNewAccount(first);
        // The e-mail requests are made for a session, so the ticket source must point to the
        // acting client before the first of them.
        _ticket.Of = () => first.Service.GetSessionTicket();
        var accountId = first.Service.GetAccountId();

        Assert.Equal((true, (string?)null), Await(first.Service.SetEmailAndPassword("ada@example.com", "long secret")));
        Assert.True(first.Service.IsEmailLinked());
        Assert.False(first.Service.IsEmailVerified());
        var mail = Assert.Single(MailOutbox.Read(Path.Combine(ServicesDir, MailOutbox.FolderName)));
        // `Single` throws unless exactly one line of the mail starts with `http`, so the mail must
        // carry one link on a line of its own.
        var link = mail.Body.Split('\n').Single(l => l.StartsWith("http", StringComparison.Ordinal));
        using (var http = new HttpClient())
            Assert.True(http.GetAsync(link).Result.IsSuccessStatusCode);
        // The link is confirmed directly with the services, behind the client's back; it learns of
        // this only by fetching the addresses again.
        Settle(first.Service.RefreshPlayerEmailAddresses());
        Assert.True(first.Service.IsEmailVerified());

        // A second device: its own identity and preferences.
        Preferences.DeleteKey(VeskCo.Device.MockDeviceIdentification.DeviceIdKey);
        var second = ComposeClient();
        Assert.Equal((false, "Wrong e-mail address or password."), Await(second.Service.LogInWithEmail("ada@example.com", "not it")));
        // A refused password must leave no account behind, so the id that appears after the next
        // attempt comes from the successful log-in.
        Assert.Null(second.Service.GetAccountId());
        Assert.Equal((true, (string?)null), Await(second.Service.LogInWithEmail("ada@example.com", "long secret")));
        Assert.Equal(accountId, second.Service.GetAccountId());
        Assert.True(second.Service.IsLoggedIn());
        // No separate character check was made on this device: the e-mail log-in itself has to
        // bring the six soldiers.
        Assert.Equal(6, second.Characters.GetLocalUserCharacterCount());

        // From here the second device acts, so its session must go into the headers before the
        // address is changed.
        _ticket.Of = () => second.Service.GetSessionTicket();
        // Marks the old address as verified in the local model, so that the false expected after
        // the change must result from the change itself.
        second.Parts.AccountModel.SetEmailAddress("ada@example.com", true);
        Assert.Equal((true, (string?)null), Await(second.Service.ChangeEmailAddress("ada@new.example.com")));
        Assert.Equal(("ada@new.example.com", false), (second.Service.GetLinkedEmailAddress(), second.Service.IsEmailVerified()));
        // The new address works for logging in before it is confirmed, and the password stays the
        // same.
        Assert.True(Await(second.Service.LogInWithEmail("ada@new.example.com", "long secret")).Success);
    }

    [Fact]
    public void An_e_mail_registration_for_another_account_is_refused_and_sends_nothing()
    {
        var victim = ComposeClient();
        LogInNewAccount(victim);
        var attacker = ComposeClient();
        LogInNewAccount(attacker);
        // `SetEmailAndPassword` takes no account id, so the e-mail client is called directly to
        // pair one account's id with another account's session.
        var client = new VeskCo.Osk.Backend.EmailServiceClient(() => BackendUrl[..^"/backend".Length]);

        var (success, error) = Await(client.SendSetEmailRequest("evil@example.com", "long secret", victim.Service.GetAccountId(), attacker.Service.GetSessionTicket()));

        Assert.False(success);
        Assert.Equal("A player changes only its own account.", error);
        // Neither account has asked for mail before, so an empty outbox shows that the request was
        // refused before anything was sent.
        Assert.Empty(MailOutbox.Read(Path.Combine(ServicesDir, MailOutbox.FolderName)));
    }
}
