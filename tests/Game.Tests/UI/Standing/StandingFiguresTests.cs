/*
 * Checks the date and statistics arithmetic behind the standing screens without building any
 * interface. The week tests cover label, number and first day, with most dates chosen around New
 * Year, where the ISO year and the calendar year differ. The last test covers the two ratios and
 * their zero denominators.
 */
using System.Globalization;
using VeskCo.Models;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI.Standing;

public sealed class StandingFiguresTests
{
    /// <summary>
    /// The first month is left out when both ends share it, as in "06 - 12 Jan". 1 January 2021 is
    /// a Friday, so its week starts on 28 December of the year before.
    /// </summary>
    [Theory]
    [InlineData(2025, 1, 8, "06 - 12 Jan")]
    [InlineData(2025, 1, 31, "27 Jan - 02 Feb")]
    [InlineData(2024, 12, 30, "30 Dec - 05 Jan")]
    [InlineData(2021, 1, 1, "28 Dec - 03 Jan")]
    [InlineData(2025, 1, 12, "06 - 12 Jan")]
    [InlineData(2023, 1, 1, "26 Dec - 01 Jan")]
    [InlineData(2026, 12, 31, "28 Dec - 03 Jan")]
    public void The_week_label_runs_from_the_iso_weeks_monday_to_its_sunday(int year, int month, int day, string expected) =>
        Assert.Equal(expected, DateFormatController.GetWeekDetails(new DateTime(year, month, day), "dd MMM", "dd MMM", CultureInfo.InvariantCulture));

    /// <summary>
    /// A week belongs to the year of its Thursday: 30 December 2024 leads to Thursday 2 January
    /// 2025 and is in week 1, while 1 January 2021 follows Thursday 31 December 2020 and is in week
    /// 53.
    /// </summary>
    [Theory]
    [InlineData(2021, 1, 1, 53)]
    [InlineData(2024, 12, 30, 1)]
    [InlineData(2025, 1, 8, 2)]
    [InlineData(2020, 12, 31, 53)]
    public void The_week_number_follows_iso_8601(int year, int month, int day, int week) =>
        Assert.Equal(week, DateFormatController.GetIso8601WeekOfYear(new DateTime(year, month, day)));

    [Fact]
    public void Every_day_of_four_years_lies_within_the_week_its_label_names()
    {
        for (var date = new DateTime(2020, 1, 1); date.Year < 2024; date = date.AddDays(1))
        {
            // The ISO year has to go with the ISO week. For 1 January 2021 that is week 53 of
            // 2020; pairing 53 with the calendar year 2021 would land about a year later.
            var monday = DateFormatController.FirstDateOfWeek(ISOWeek.GetYear(date), DateFormatController.GetIso8601WeekOfYear(date));
            Assert.Equal(DayOfWeek.Monday, monday.DayOfWeek);
            Assert.InRange((date - monday).TotalDays, 0, 6);
        }
    }

    /// <summary>
    /// Five played with two won gives 2 / 5 = 0.4, so games neither won nor lost still count.
    /// Without losses the ratio is the number of wins, and three won and one lost with none played
    /// falls back to 3 / 4.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 4, 0.75f, 3f)]
    [InlineData(0, 0, 0, 0f, 0f)]
    [InlineData(2, 0, 2, 1f, 2f)]
    [InlineData(2, 1, 5, 0.4f, 2f)]
    // A record whose played count lags behind its wins never shows more than all games won.
    [InlineData(3, 1, 0, 0.75f, 3f)]
    public void The_win_rate_is_won_over_played_and_the_records_figure_is_the_win_loss_ratio(int won, int lost, int played, float rate, float ratio)
    {
        var stats = new UserStatsModel();
        stats.SetStat(UserStatsModel.Stats.GamesWon, won);
        stats.SetStat(UserStatsModel.Stats.GamesLost, lost);
        stats.SetStat(UserStatsModel.Stats.GamesPlayed, played);
        Assert.Equal(rate, PlayerStatFigures.WinRate(stats), 4);
        Assert.Equal(ratio, PlayerStatFigures.WinLossRatio(stats), 4);
    }
}
