/*
 * Covers the display-name service from checking a name to storing the one the backend accepted.
 * Compose builds the service over a scripted transport, a fixed name pattern and one forbidden
 * word, and each test supplies the backend's answers. A set-up sends a name, tries another one
 * when the name is taken, and reports any other error. Two lists collect what the service signals
 * along the way: login issues, and the state that is true while a name is being set and false at
 * the end. The account model shows which name was finally kept.
 */
using Enums;
using Ostrelan.Platform.Promises;
using PlayFab;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>Display names: the rules, setting one, and a new account's set-up with its retries.</summary>
public sealed class DisplayNameTests : GameTest
{
    private readonly ManualDispatcher _main = new();
    private readonly List<string> _issues = new();
    private readonly List<bool> _states = new();
    private readonly PlayFabPlayerAccountModel _account = new();

    /// <summary>
    /// Answers for the display-name definition alone. A null definition stands for title data that
    /// was not fetched, and the two methods that throw make a test fail if the service calls them.
    /// </summary>
    private sealed class Titles(string? definition) : ITitleDataService
    {
        public bool TitleDataFetched => definition is not null;

        public PlayFabTitleData? GetTitleData(string key) =>
            key == PlayfabTitleDataId.DisplayNameDefinition ? PlayFabTitleData.FromText(key, $$"""{"definition":"{{definition}}"}""") : null;

        public IPromise<(bool Success, string? Error)> FetchTitleData(IReadOnlyList<string>? keys) => throw new NotSupportedException();

        public void UpdateTitleData(IReadOnlyDictionary<string, string> titleData) => throw new NotSupportedException();
    }

    /// <summary>
    /// The default pattern allows letters, digits and the underscore. The listeners are attached
    /// before the service is built, so no signal is missed.
    /// </summary>
    private (DisplayNameService Service, ScriptedTransport Transport) Compose(Func<HttpCall, HttpAnswer> answer, string? definition = "^[A-Za-z0-9_]+$")
    {
        var words = new ForbiddenWords();
        words.Load(new List<object?> { "badword" });
        var transport = new ScriptedTransport(_main, answer);
        var state = new SettingDisplayNameStateSignal();
        state.Listen(_states.Add);
        var issue = new LoginIssueSignal();
        issue.Listen(_issues.Add);
        var service = new DisplayNameService(_account, new PlayFabClientAPIHandler(new PlayFabClient(transport, "http://127.0.0.1:9/backend")),
            new Titles(definition), words, state, new PlayerDisplayNameUpdatedSignal(), issue);
        return (service, transport);
    }

    /// <summary>
    /// Reads the name from the request body, as random names are not known to the test beforehand.
    /// </summary>
    private static string SentName(HttpCall call) => System.Text.Json.Nodes.JsonNode.Parse(call.Body!)!["DisplayName"]!.GetValue<string>();

    // The backend's answer: the name it stored.
    private static HttpAnswer Accept(HttpCall call) => HttpAnswer.Answer(200, $$$"""{"data":{"DisplayName":"{{{SentName(call)}}}"}}""");

    /// <summary>
    /// Builds an error answer whose message is "Refused: " and the error's name, which is the text
    /// the tests expect to find among the login issues.
    /// </summary>
    private static HttpAnswer Refuse(int code, string name) => HttpAnswer.Answer(409, $$"""{"code":{{code}},"name":"{{name}}","message":"Refused: {{name}}","status":409}""");

    /// <summary>
    /// Lengths from 3 to 12 pass, so 2 and 13 letters fail, and the waiver lifts the upper limit.
    /// MYBADWORDX has a valid length and holds the lower-case forbidden word, so the match ignores
    /// case and finds it inside a name. The space and the hyphen are outside the pattern.
    /// </summary>
    [Theory]
    [InlineData("AB", false, DisplayNameChangingResultType.TooShort)]
    [InlineData("ABC", false, DisplayNameChangingResultType.Available)]
    [InlineData("ABCDEFGHIJKL", false, DisplayNameChangingResultType.Available)]
    [InlineData("ABCDEFGHIJKLM", false, DisplayNameChangingResultType.TooLong)]
    [InlineData("ABCDEFGHIJKLM", true, DisplayNameChangingResultType.Available)]
    [InlineData("MYBADWORDX", false, DisplayNameChangingResultType.Forbidden)]
    [InlineData("MY BAD", false, DisplayNameChangingResultType.InvalidCharacters)]
    [InlineData("RIFLE-7", false, DisplayNameChangingResultType.InvalidCharacters)]
    [InlineData("RIFLE_7", false, DisplayNameChangingResultType.Available)]
    public void A_name_is_checked_against_length_forbidden_words_and_the_title_datas_pattern(string name, bool waiveMaximum, DisplayNameChangingResultType expected)
    {
        var (service, _) = Compose(Accept);
        // The method returns true for Available and false for every other result, so the returned
        // flag and the out value must agree.
        Assert.Equal(expected == DisplayNameChangingResultType.Available, service.CheckDisplayName(name, out var result, waiveMaximum));
        Assert.Equal(expected, result);
    }

    [Fact]
    public void A_pattern_that_runs_away_is_stopped_by_its_time_out_refuses_the_name_and_is_logged_once()
    {
        // Nested repetition makes the match try a huge number of ways to split the 40 letters
        // before the final "!" rules each one out. The regular expression's time-out ends this,
        // and the name counts as invalid.
        var (service, _) = Compose(Accept, definition: "^(A+)+$");
        // The name has 41 characters, so both checks waive the maximum; otherwise the name would
        // be refused as too long before the pattern was tried.
        string name = new string('A', 40) + "!";
        Assert.False(service.CheckDisplayName(name, out var result, noNeedMaximumLengthCheck: true));
        Assert.Equal(DisplayNameChangingResultType.InvalidCharacters, result);
        Assert.False(service.CheckDisplayName(name, out _, noNeedMaximumLengthCheck: true));
        // Two checks ran into the time-out, yet one error is logged.
        Assert.Single(Errors, e => e.Contains("display-name definition", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_title_datas_pattern_no_name_passes()
    {
        var (service, _) = Compose(Accept, definition: null);
        // RIFLE7 is fine by length and words, so the missing pattern is what refuses it: without
        // title data the check fails closed.
        Assert.False(service.CheckDisplayName("RIFLE7", out var result, false));
        Assert.Equal(DisplayNameChangingResultType.InvalidCharacters, result);
    }

    /// <summary>
    /// A missing, empty, too short or ill-formed preference is replaced by a random name of P and
    /// seven capitals or digits. A valid one is sent as it is, and one of 16 letters is cut to its
    /// first 12 and not replaced.
    /// </summary>
    [Theory]
    [InlineData(null, "^P[A-Z0-9]{7}$")]
    [InlineData("", "^P[A-Z0-9]{7}$")]
    [InlineData("AB", "^P[A-Z0-9]{7}$")]
    [InlineData("QUIET FOX", "^P[A-Z0-9]{7}$")]
    [InlineData("QUIETFOX", "^QUIETFOX$")]
    [InlineData("ABCDEFGHIJKLMNOP", "^ABCDEFGHIJKL$")]
    public void A_set_up_sends_the_preferred_name_cut_to_twelve_or_a_random_one(string? preferred, string pattern)
    {
        var (service, transport) = Compose(Accept);
        var setup = service.SetupDisplayName(preferred, 5);
        _main.PumpUntil(() => setup.State != PromiseState.Pending);
        Assert.Equal(PromiseState.Resolved, setup.State);
        Assert.Matches(pattern, SentName(Assert.Single(transport.Calls)));
        // The account takes the name from the accepted request, and the state goes on once and off
        // once.
        Assert.Equal(SentName(transport.Calls[0]), _account.DisplayName);
        Assert.Equal([true, false], _states);
    }

    [Fact]
    public void A_name_taken_three_times_gives_the_account_the_fourth_name_sent()
    {
        int calls = 0;
        // The counter rises before the comparison, so calls 1 to 3 are refused as taken and call 4
        // is accepted.
        var (service, transport) = Compose(call => ++calls <= 3 ? Refuse(1058, "NameNotAvailable") : Accept(call));
        var setup = service.SetupDisplayName(null, 5);
        _main.PumpUntil(() => setup.State != PromiseState.Pending);

        Assert.Equal(PromiseState.Resolved, setup.State);
        Assert.Equal(4, transport.Calls.Count);
        Assert.Equal(SentName(transport.Calls[3]), _account.DisplayName);
        // Each retry must draw a new name, since sending a taken one again would fail again.
        Assert.Equal(4, transport.Calls.Select(SentName).Distinct().Count());
        // The state is signalled true at each of the four attempts and false once at the end.
        // Refusals that a retry makes good are not reported as login issues.
        Assert.Equal([true, true, true, true, false], _states);
        Assert.Empty(_issues);
    }

    [Fact]
    public void Another_error_is_reported_at_once_without_a_retry()
    {
        // Code 1089 is not the taken-name error, so the five allowed retries stay unused: a new
        // name would not help.
        var (service, transport) = Compose(_ => Refuse(1089, "NotAuthorized"));
        var setup = service.SetupDisplayName("QUIETFOX", 5);
        _main.PumpUntil(() => setup.State != PromiseState.Pending);

        Assert.Equal(PromiseState.Rejected, setup.State);
        Assert.Single(transport.Calls);
        Assert.Equal(["Refused: NotAuthorized"], _issues);
        Assert.Equal([true, false], _states);
        Assert.Null(_account.DisplayName);
    }

    [Fact]
    public void A_failed_retry_settles_the_first_set_up_as_failed_and_ends_the_state()
    {
        int calls = 0;
        // The first answer asks for a retry and the second is a server error whose body is not
        // JSON. The promise returned by the first call must still settle, or a caller waiting on
        // it would hang.
        var (service, transport) = Compose(_ => ++calls == 1 ? Refuse(1058, "NameNotAvailable") : HttpAnswer.Answer(500, "<html/>"));
        var setup = service.SetupDisplayName(null, 5);
        _main.PumpUntil(() => setup.State != PromiseState.Pending);

        Assert.Equal(PromiseState.Rejected, setup.State);
        Assert.Equal(2, transport.Calls.Count);
        Assert.Single(_issues);
        // Whatever came before, the last state must be false, so that anything following the
        // signal does not stay in the setting state.
        Assert.Equal(false, _states[^1]);
    }

    [Fact]
    public void With_no_retries_left_a_taken_name_fails()
    {
        var (service, transport) = Compose(_ => Refuse(1058, "NameNotAvailable"));
        // The number counts retries, not attempts: 2 allows the first request and two more, so
        // three are sent. The refusal is reported once, after the last of them.
        var setup = service.SetupDisplayName(null, 2);
        _main.PumpUntil(() => setup.State != PromiseState.Pending);

        Assert.Equal(PromiseState.Rejected, setup.State);
        Assert.Equal(3, transport.Calls.Count);
        Assert.Equal(["Refused: NameNotAvailable"], _issues);
    }

    [Fact]
    public void An_answer_with_another_name_is_a_failure_and_keeps_the_old_name()
    {
        _account.DisplayName = "OLD";
        // The answer is a success by status but names something other than what was sent. The
        // service compares the two, rejects the update with both names in the message, and leaves
        // OLD in the account.
        var (service, _) = Compose(_ => HttpAnswer.Answer(200, """{"data":{"DisplayName":"SOMETHINGELSE"}}"""));
        var update = service.UpdateUserDisplayName("NEWNAME");
        _main.PumpUntil(() => update.State != PromiseState.Pending);

        Assert.IsType<PlayFabErrorException>(update.Error);
        Assert.Equal("The changed name is different. Input: NEWNAME/ ResultSOMETHINGELSE", update.Error!.Message);
        Assert.Equal("OLD", _account.DisplayName);
    }
}
