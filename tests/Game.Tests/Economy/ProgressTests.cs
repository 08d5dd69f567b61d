/*
 * Checks the player's currency balances and the rank table. The balance test fires currency
 * changes on a signal shared with PlayerCurrencyService and reads the amounts back. The rank tests
 * feed PlayerProgressService a "RankToXP" table made by TitlesWith, with fresh user statistics and
 * a client whose requests fail, so no backend is needed.
 */
using Ostrelan.Game.Tests.Backend;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Shop.Core;

namespace Ostrelan.Game.Tests.Economy;

/// <summary>Currency balances follow the shop's changes without going below 0; ranks come from "RankToXP".</summary>
public sealed class ProgressTests : GameTest
{
    [Fact]
    public void Balances_take_changes_floored_at_zero_and_ignore_unknown_currencies()
    {
        var changes = new VirtualCurrenciesChangedSignal();
        var service = new PlayerCurrencyService(changes);
        service.Initialize();
        service.UpdatePlayerCurrencies(new Dictionary<string, int> { ["SC"] = 20, ["HC"] = 5 });

        // 20 − 30 would be −10; the balance stops at 0 and the shortfall is logged.
        changes.Fire(new VirtualCurrency("SC", "Silver"), -30);
        // "XX" was not in the balances set above, so the change is dropped rather than opening a
        // new balance, and its amount still reads 0.
        changes.Fire(new VirtualCurrency("XX", "?"), 100);
        changes.Fire(new VirtualCurrency("HC", "Gold"), 7);

        Assert.Equal((0, 12, 0), (service.GetCurrencyAmount("SC"), service.GetCurrencyAmount("HC"), service.GetCurrencyAmount("XX")));
        Assert.Contains(Log.Lines, l => l.Message.Contains("SC is less than consumed amount! Current: 20 / Consumed: -30", StringComparison.Ordinal));
        Assert.Contains(Log.Lines, l => l.Message.Contains("Player doesn't have that currency: XX", StringComparison.Ordinal));
    }

    private static VeskCo.Playfab.Service.PlayFabClientAPIHandler NoBackend() =>
        new(new PlayFab.PlayFabClient(new ScriptedTransport(new ManualDispatcher(), _ => VeskCo.Web.HttpAnswer.Failed("none"))));

    /// <summary>
    /// Rank r needs r × 100 XP: three entries give "1":100,"2":200,"3":300, to which GetTitleData
    /// adds the braces.
    /// </summary>
    private static Titles TitlesWith(int entries) => new(string.Join(",", Enumerable.Range(1, entries).Select(r => $"\"{r}\":{r * 100}")));

    internal sealed class Titles(string entries) : VeskCo.Playfab.Service.ITitleDataService
    {
        /// <summary>
        /// Settable, so that a test can build the progress service before the data counts as
        /// fetched.
        /// </summary>
        public bool TitleDataFetched { get; set; } = true;

        public PlayFabTitleData? GetTitleData(string key) => key == "RankToXP" ? PlayFabTitleData.FromText(key, "{" + entries + "}") : null;

        public Ostrelan.Platform.Promises.IPromise<(bool Success, string? Error)> FetchTitleData(IReadOnlyList<string>? keys) => throw new NotSupportedException();

        public void UpdateTitleData(IReadOnlyDictionary<string, string> titleData) => throw new NotSupportedException();
    }

    /// <summary>
    /// With 49 entries rank 50 is the last, since each entry is the XP for leaving its rank. Ranks
    /// below 1 are read as rank 1 (100 XP), and from rank 50 on nothing more is needed, so the XP
    /// is 0.
    /// </summary>
    [Theory]
    [InlineData(49, 0, 100, false)]
    [InlineData(49, -3, 100, false)]
    [InlineData(49, 1, 100, false)]
    [InlineData(49, 49, 4900, false)]
    [InlineData(49, 50, 0, true)]
    [InlineData(49, 51, 0, true)]
    [InlineData(1, 2, 0, true)]
    public void Ranks_run_from_one_to_the_entries_plus_one(int entries, int rank, int xp, bool max)
    {
        var progress = new PlayerProgressService(TitlesWith(entries), new ClientStatisticsService(new UserStatsModel(), NoBackend()));
        Assert.Equal((xp, max), (progress.GetXpForRank(rank), progress.IsMaxLevelOrAbove(rank)));
        Assert.Equal(1, progress.GetLocalUserRank());
    }

    [Fact]
    public void Before_the_title_data_every_rank_is_the_last_and_needs_minus_one()
    {
        var titles = TitlesWith(3);
        titles.TitleDataFetched = false;
        var signal = new VeskCo.DI.TitleDataFetchedSignal();
        var progress = new PlayerProgressService(titles, new ClientStatisticsService(new UserStatsModel(), NoBackend()), signal);
        // With no table read yet, even rank 0 counts as the last, and -1 marks the XP as unknown,
        // as opposed to the 0 of a true last rank.
        Assert.Equal((-1, true), (progress.GetXpForRank(1), progress.IsMaxLevelOrAbove(0)));

        // TitleDataFetched stays false here, so it is the signal that makes the service read the
        // table.
        signal.Fire();
        Assert.Equal((100, false, true), (progress.GetXpForRank(1), progress.IsMaxLevelOrAbove(3), progress.IsMaxLevelOrAbove(4)));
    }
}
