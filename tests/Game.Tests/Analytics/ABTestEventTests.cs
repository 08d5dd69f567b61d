/*
 * Feeds ABTest a fixed random number and checks which action ran and what was reported about it.
 * The constructor hands the nested recorder to CustomAnalytics, so events sent by a run end up in
 * one list that the assertions read. One test builds an ABTest from explicit weights; the other
 * asks an empty ABTestingRepo for a test it does not hold.
 */
namespace Ostrelan.Game.Tests.Analytics;

/// <summary>What an A/B test's run chooses for a fixed random number, and the "ab_testing" event that reports it.</summary>
public sealed class ABTestEventTests : GameTest
{
    private sealed class Events : IAnalyticsRecorder
    {
        public readonly List<(string Name, Dictionary<string, object> Parameters)> Sent = new();

        public bool IsInitialised => true;

        /// <summary>
        /// The parameters are copied, so a later change to the sender's dictionary cannot alter
        /// what was recorded.
        /// </summary>
        public void LogAppEvent(string name, float valueToSum, IReadOnlyDictionary<string, object> parameters) =>
            Sent.Add((name, new Dictionary<string, object>(parameters)));

        public void LogPurchase(float amount, string currencyCode, IReadOnlyDictionary<string, object> parameters)
        {
        }
    }

    private readonly Events _events = new();

    public ABTestEventTests() => CustomAnalytics.Ensure(_events);

    /// <summary>
    /// A is taken while r is at most a / (a + b). With weights 3 and 1 the quotient is 0.75, so
    /// 0.75 still gives A and 0.7501 gives B. With two zero weights 0 / 0 is NaN, which no
    /// comparison holds for, so B runs.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, "a")]
    [InlineData(1f, 0f, 1f, "a")]
    [InlineData(0f, 1f, 0f, "a")] // a quotient of 0 still holds r = 0
    [InlineData(0f, 1f, 0.0001f, "b")]
    [InlineData(3f, 1f, 0.75f, "a")]
    [InlineData(3f, 1f, 0.7501f, "b")]
    [InlineData(0f, 0f, 0f, "b")] // no weights: never A
    public void A_run_takes_the_variant_its_weights_give_and_reports_it_after_the_action(float a, float b, float r, string state)
    {
        var test = new ABTest(new Dictionary<string, object?> { ["name"] = "forced_games", ["a"] = a, ["b"] = b }, () => r);
        string ran = "";
        // Starting at -1 tells an action that never ran from one that ran before anything was
        // sent.
        int sentBeforeAction = -1;

        bool choseA = test.Run(() =>
        {
            ran = "a";
            sentBeforeAction = _events.Sent.Count;
        }, () =>
        {
            ran = "b";
            sentBeforeAction = _events.Sent.Count;
        });

        Assert.Equal(state, ran);
        Assert.Equal(state == "a", choseA);
        Assert.Equal(0, sentBeforeAction);
        var (name, parameters) = Assert.Single(_events.Sent);
        Assert.Equal(ABTest.EventName, name);
        Assert.Equal(("forced_games", false, state), ((string)parameters["name"], (bool)parameters["missing"], (string)parameters["state"]));
    }

    [Fact]
    public void A_test_missing_from_the_data_runs_A_and_is_reported_missing()
    {
        var repo = new ABTestingRepo();
        string ran = "";
        repo.GetTest("forced_games").Run(() => ran += "a", () => ran += "b");
        repo.GetTest("forced_games").Run(() => ran += "a", () => ran += "b");

        Assert.Equal("aa", ran);
        Assert.Equal(2, _events.Sent.Count);
        Assert.All(_events.Sent, e => Assert.Equal(("forced_games", true, "a"),
            ((string)e.Parameters["name"], (bool)e.Parameters["missing"], (string)e.Parameters["state"])));
    }
}
