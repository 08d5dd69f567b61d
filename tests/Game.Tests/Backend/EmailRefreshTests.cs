/*
 * Runs RefreshPlayerEmailAddresses against scripted script results and checks the account model,
 * the linked-accounts signal and the log-in issues. Each row gives one response body and the state
 * it must leave behind, starting from a known verified address.
 */
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>The account's contact address, read from the backend's script after log-in.</summary>
public sealed class EmailRefreshTests : AccountTest
{
    /// <summary>
    /// The first entry of the list wins: with a@ confirmed and b@ after it, a@ is kept as verified.
    /// "Pending" gives an unverified address. An empty list changes nothing and is no issue,
    /// whereas an object in place of the list is one.
    /// </summary>
    public static TheoryData<string, string?, bool, int, string?> Answers => new()
    {
        { """{"data":{"FunctionResult":[]}}""", "old@example.com", true, 0, null },
        { """{"data":{"FunctionResult":[{"EmailAddress":"a@example.com","Name":"x","VerificationStatus":"Pending"}]}}""", "a@example.com", false, 1, null },
        { """{"data":{"FunctionResult":[{"EmailAddress":"a@example.com","VerificationStatus":"Confirmed"},{"EmailAddress":"b@example.com"}]}}""", "a@example.com", true, 1, null },
        { """{"data":{"Error":{"Error":"CloudScriptNotFound","Message":"No function"}}}""", "old@example.com", true, 0, "No function" },
        { """{"code":1074,"name":"NotAuthenticated","message":"Log in first","status":401}""", "old@example.com", true, 0, "Log in first" },
        { """{"data":{"FunctionResult":{"not":"a list"}}}""", "old@example.com", true, 0, "The account's contact addresses could not be read." },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_contact_address_follows_the_script(string body, string? address, bool verified, int signals, string? issue)
    {
        // Only the NotAuthenticated body has a "code" member, so it alone is sent with 401. The
        // script's own error arrives under status 200.
        var account = Compose(new ScriptedTransport(Main, _ => HttpAnswer.Answer(body.Contains("\"code\"", StringComparison.Ordinal) ? 401 : 200, body)));
        // Seeding a verified address lets the failure rows prove that the old value survives.
        account.AccountModel.SetEmailAddress("old@example.com", true);
        int linked = 0;
        account.LinkedAccountsUpdated.Listen(() => linked++);

        var done = account.Service.RefreshPlayerEmailAddresses();
        Settle(done);

        // The promise resolves even in the error rows; a failure shows only in LoginIssues.
        Assert.Equal(Ostrelan.Platform.Promises.PromiseState.Resolved, done.State);
        Assert.Equal(address, account.AccountModel.EmailAddress);
        Assert.Equal(verified, account.AccountModel.IsEmailVerified);
        Assert.Equal(signals, linked);
        Assert.Equal(issue is null ? [] : [issue], account.LoginIssues);
    }
}
