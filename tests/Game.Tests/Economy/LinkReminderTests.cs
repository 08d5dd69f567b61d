/*
 * Checks when the link-account reminder is due and how user data behaves when its write succeeds
 * or fails. A scripted transport stands in for the backend and gives every call the same answer,
 * so the tests set statistics and flags directly and pump the main loop until requests and answers
 * have passed.
 */
using Ostrelan.Game.Tests.Backend;
using VeskCo.Models;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Economy;

/// <summary>When the link-account reminder is due, and how showing it is recorded.</summary>
public sealed class LinkReminderTests : AccountServicesTest
{
    private Client Compose(List<HttpCall> sent)
    {
        var transport = new ScriptedTransport(Main, call =>
        {
            sent.Add(call);
            return HttpAnswer.Answer(200, """{"data":{}}""");
        });
        return ComposeClient(transport);
    }

    [Fact]
    public void The_reminder_follows_the_rate_popup_then_every_five_games_until_an_account_is_linked()
    {
        var sent = new List<HttpCall>();
        var client = Compose(sent);
        Assert.False(client.UserData.ShouldShowLinkReminderPopup());

        PersistentData.Hold("firstRatePopupShown", true);
        // The first question after the rate popup answers true and the next one false, so merely
        // asking changes the state.
        Assert.True(client.UserData.ShouldShowLinkReminderPopup());
        Assert.False(client.UserData.ShouldShowLinkReminderPopup());

        client.Parts.Stats.SetStatistic("GamesPlayed", 6);
        client.UserData.ShowedLinkReminderPopup();
        Main.PumpUntil(() => sent.Count == 1);
        // A recorded call has only been sent; pumping once more lets its answer be handled before
        // the stored values are read.
        Main.Pump();
        // Despite the key's name this is no count of showings: shown once after 6 games, it holds
        // 7. The next reminder is due five games after the showing, so 10 games are too few and 11
        // are enough.
        Assert.Equal(7, client.Parts.UserData.GetIntData(PlayFabUserDataModel.TimesSeenLinkReminderPopupKey));
        Assert.True(client.Parts.UserData.GetBoolData(PlayFabUserDataModel.HasLinkReminderPopupShownKey));

        client.Parts.Stats.SetStatistic("GamesPlayed", 10);
        Assert.False(client.UserData.ShouldShowLinkReminderPopup());
        client.Parts.Stats.SetStatistic("GamesPlayed", 11);
        Assert.True(client.UserData.ShouldShowLinkReminderPopup());

        // An address that is not yet verified does not count as linked; only the verified one
        // below ends the reminders.
        client.Parts.AccountModel.SetEmailAddress("a@example.com", false);
        Assert.True(client.UserData.ShouldShowLinkReminderPopup());
        client.Parts.AccountModel.SetEmailAddress("a@example.com", true);
        Assert.False(client.UserData.ShouldShowLinkReminderPopup());
    }

    [Fact]
    public void A_failed_write_leaves_the_local_copy_and_only_the_current_soldier_changes_first()
    {
        var transport = new ScriptedTransport(Main, _ => HttpAnswer.Answer(503, """{"code":1123,"name":"ServiceUnavailable","message":"down","status":503}"""));
        var client = ComposeClient(transport);

        client.UserData.UpdateTutorialValue(true);
        var stored = client.UserData.SetCurrentCharacterId("c9");
        Main.PumpUntil(() => stored.State != Ostrelan.Platform.Promises.PromiseState.Pending);

        // The tutorial flag changes locally only once its write succeeds, whereas the soldier id
        // is set at once and stays although its promise yields false.
        Assert.False(client.UserData.HasCompletedTutorial());
        Assert.False(stored.Value);
        Assert.Equal("c9", client.UserData.GetCurrentCharacterId());
        Assert.Contains("\"Permission\":\"Public\"", transport.Calls[^1].Body, StringComparison.Ordinal);
        Assert.Contains("\"CurrentUnitId\":\"\\u0022c9\\u0022\"", transport.Calls[^1].Body, StringComparison.Ordinal);
    }
}
