/*
 * Runs the device log-in once for each kind of failing HTTP answer and checks the returned result,
 * its text and the login-issue signal. Failures supplies the cases, and the theory gives the
 * case's answer to every call the account makes. Whatever the failure, no account id, recorded
 * event or logged-in state may remain.
 */
using Enums;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>How the device log-in reports each way the backend can fail it.</summary>
public sealed class LoginErrorTests : AccountTest
{
    /// <summary>
    /// The last column says whether the text is also signalled: the missing account and the ban are
    /// only returned, while the Unknown results are signalled too. A readable backend error passes
    /// its message on unchanged; otherwise the text is built from the failure, so "Connection
    /// refused" gains the prefix "The backend could not be reached: ".
    /// </summary>
    public static TheoryData<string, HttpAnswer, LogInResultType, string, bool> Failures => new()
    {
        { "no account", HttpAnswer.Answer(404, """{"code":1001,"name":"AccountNotFound","message":"No account is linked to that id.","status":404}"""), LogInResultType.PlayfabLogInFailed, "No account is linked to that id.", false },
        { "banned", HttpAnswer.Answer(403, """{"code":1002,"name":"AccountBanned","message":"The account is banned.","status":403}"""), LogInResultType.UserBanned, "The account is banned.", false },
        { "bad request", HttpAnswer.Answer(400, """{"code":1000,"name":"InvalidParams","message":"\"CustomId\" is required.","status":400}"""), LogInResultType.Unknown, "\"CustomId\" is required.", true },
        { "no answer", HttpAnswer.Failed("Connection refused"), LogInResultType.Unknown, "The backend could not be reached: Connection refused", true },
        { "silence", HttpAnswer.TimeOut(), LogInResultType.Unknown, "The backend did not answer in time.", true },
        { "a proxy's 500 page", HttpAnswer.Answer(500, "<html>Internal Server Error</html>", "Internal Server Error"), LogInResultType.Unknown, "The backend answered 500 Internal Server Error.", true },
        { "a 200 that is not JSON", HttpAnswer.Answer(200, "hello"), LogInResultType.Unknown, "The backend's answer could not be read.", true },
        { "a 200 without data", HttpAnswer.Answer(200, """{"status":"OK"}"""), LogInResultType.Unknown, "The backend's answer could not be read.", true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_device_log_in_reports_its_result_text_and_signal(string why, HttpAnswer answer, LogInResultType result, string text, bool signalled)
    {
        var transport = new ScriptedTransport(Main, _ => answer);
        var account = Compose(transport);

        var outcome = Await(account.Service.LogInAndFetchUser(false, true, false, null));

        // Compared inside Assert.True so that a failure message names the case.
        Assert.True(outcome == (result, text), $"{why}: {outcome}");
        Assert.Equal(signalled ? [text] : [], account.LoginIssues);
        Assert.False(account.Service.IsLoggedIn());
        Assert.Null(account.AccountModel.PlayFabId);
        Assert.Empty(account.Recorder.Events);
        // A single call proves that no failure, not even a time-out, is retried or followed by an
        // attempt to create an account.
        var call = Assert.Single(transport.Calls);
        Assert.EndsWith("/LoginWithCustomID", call.Url, StringComparison.Ordinal);
        Assert.Contains("\"CreateAccount\":false", call.Body, StringComparison.Ordinal);
    }
}
