/*
 * Checks how rank numbers and XP turn into what the rank widgets show: badge, league row, XP bar
 * and insignia. The two nested services return fixed figures, and Built creates a widget under a
 * fresh interface root, injects the tree and initialises it. Tests then set a bound value such as
 * RankNumber, or call Refresh, and read the labels, sprites and switchers. Expected values around
 * ranks 20 and 21 mark the step from starred ranks to the top one.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI;

public sealed class RankWidgetTests : GameTest
{
    /// <summary>
    /// The local player's figures are the ones passed in; a lookup by player id resolves at once
    /// with null.
    /// </summary>
    private sealed class Statistics(UserStatsModel stats) : IClientStatisticsService
    {
        public UserStatsModel GetLocalUserStats() => stats;

        public IPromise<UserStatsModel?> GetUserStats(string playerId) => Promise<UserStatsModel?>.Resolved(null);
    }

    /// <summary>
    /// Gives the same XP total for any rank, so a row's total applies whatever rank the bar asks
    /// about. Ranks from maxRank upwards count as the top level.
    /// </summary>
    private sealed class Progress(int rank, int xp, int total, int maxRank = 30) : IPlayerProgressService
    {
        public int MinRank => 1;

        public int GetXpForRank(int r) => total;

        public int GetLocalUserRank() => rank;

        public int GetLocalUserCurrentRankXp() => xp;

        public bool IsMaxLevelOrAbove(int r) => r >= maxRank;
    }

    /// <summary>
    /// Stores the local player's rank, which the badge compares with its own to choose the
    /// background.
    /// </summary>
    private static DiContainer Container(int localRank)
    {
        var stats = new UserStatsModel();
        stats.SetStat(UserStatsModel.Stats.Rank, localRank);
        var container = new DiContainer();
        container.Bind<IClientStatisticsService>().FromInstance(new Statistics(stats)).AsSingle();
        return container;
    }

    /// <summary>
    /// Injection, inactive views included, must come before InitializeTree, because widgets may use
    /// their services while initialising. The build function gets the root so that its view lies
    /// inside the injected tree.
    /// </summary>
    private static T Built<T>(DiContainer container, Func<UserInterface, T> build) where T : View
    {
        var ui = ViewFactory.Create<UserInterface>(null, "UI");
        var view = build(ui);
        foreach (var v in ui.SceneObject.GetComponentsInChildren<View>(includeInactive: true))
            container.Inject(v);
        ViewFactory.InitializeTree(ui);
        return view;
    }

    /// <summary>
    /// Below 21 the rows fit emblem = rank / 3 and stars = rank % 3 + 1: rank 7 gives emblem 2 and
    /// 2 stars. From 21 the emblem stays at 7 without stars. Green marks the local player's own
    /// rank, but yellow wins from 21, even when the two are equal.
    /// </summary>
    [Theory]
    // rank, local rank → emblem, stars shown (0 none), background
    [InlineData(0, 5, 0, 1, "Gray")]
    [InlineData(5, 5, 1, 3, "Green")]
    [InlineData(7, 5, 2, 2, "Gray")]
    [InlineData(20, 20, 6, 3, "Green")]
    [InlineData(21, 21, 7, 0, "Yellow")]
    [InlineData(40, 5, 7, 0, "Yellow")]
    public void A_rank_badge_shows_the_emblem_stars_and_background_of_its_rank(int rank, int local, int emblem, int stars, string background)
    {
        var badge = Built(Container(local), ui => RankTemplates.Badge(ui, "Badge", System.Numerics.Vector2.Zero, 100f));
        badge.RankNumber.Value = rank;
        Frame();
        Assert.Equal(emblem, badge.EmblemSwitcher!.ActiveIndex);
        Assert.Equal(stars > 0, badge.StarSwitcher!.IsActive.Value);
        // The views are named by count, as in "3 Stars". This is skipped for the top rank, where
        // the switcher is hidden.
        if (stars > 0)
            Assert.Equal(stars + " Stars", badge.StarSwitcher.ActiveView!.Id);
        Assert.Equal(background, badge.BackgroundViewSwitcher!.ActiveView!.Id);
    }

    /// <summary>
    /// Each league spans 100 trophies from 800: league 20 starts at 800 + 20 × 100 = 2800. Tiers
    /// run from 3RD to 1ST within a group of three, so 20, with remainder 2, is 1ST. League 21 has
    /// no tier and no upper limit.
    /// </summary>
    [Theory]
    [InlineData(0, "ENLISTED", "3RD CLASS", "800 - 900")]
    [InlineData(20, "STAFF OFFICER", "1ST CLASS", "2800 - 2900")]
    [InlineData(21, "COMMANDER", "", "2900+")]
    public void A_league_row_names_its_league_tier_and_trophy_range(int league, string title, string tier, string range)
    {
        // The row is put together by hand with just the three labels it writes to, and needs no
        // service in the container.
        var row = Built(new DiContainer(), ui =>
        {
            var r = UIBuild.FillView<RankInformation>(ui, "Row");
            r.TitleText = UIBuild.Label(r, "Title", default, new(400f, 50f), 30f, Color.White);
            r.SubTitleText = UIBuild.Label(r, "Sub", default, new(400f, 50f), 30f, Color.White);
            r.TrophyRangeText = UIBuild.Label(r, "Range", default, new(400f, 50f), 30f, Color.White);
            return r;
        });
        row.RankNumber.Value = league;
        Assert.Equal((title, tier, range), (row.TitleText!.Text.Value, row.SubTitleText!.Text.Value, row.TrophyRangeText!.Text.Value));
    }

    /// <summary>
    /// 300 / 750 fills 0.4 of the bar. 1500 / 1200 would exceed it and is held at 1, though the
    /// label keeps the real figures. At the top rank the bar is full whatever the XP.
    /// </summary>
    [Theory]
    // xp, total from "RankToXP", rank, top rank → label, filled share
    [InlineData(300, 750, 2, 30, "<i><b>300</b> /750</i>", 0.4f)]
    [InlineData(1500, 1200, 2, 30, "<i><b>1500</b> /1200</i>", 1f)]
    [InlineData(10, 750, 30, 30, "MAX LEVEL", 1f)]
    public void The_XP_bar_fills_with_the_XP_of_the_rank(int xp, int total, int rank, int top, string label, float share)
    {
        var container = new DiContainer();
        container.Bind<IPlayerProgressService>().FromInstance(new Progress(rank, xp, total, top)).AsSingle();
        var bar = Built(container, ui => RankTemplates.ProgressBar(ui, "Bar", default, new(200f, 30f)));
        // Set before Refresh, which picks between this text and the XP figures.
        bar.MaxProgressText.Value = "MAX LEVEL";
        bar.Refresh();
        Assert.Equal(label, bar.ProgressLabel!.Text.Value);
        // The right anchor is the filled share of the width; it is compared to three decimals
        // because the share is a computed float.
        Assert.Equal(share, bar.ProgressBar!.RectTransform.AnchorMax.X, 3);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_missing_RankToXP_table_is_logged_and_the_bar_keeps_its_default()
    {
        var container = new DiContainer();
        // A total of -1 means there is no table. Rank 2 is below the default top rank of 30, so
        // the maximum-level case cannot hide the problem.
        container.Bind<IPlayerProgressService>().FromInstance(new Progress(2, 300, -1)).AsSingle();
        var bar = Built(container, ui => RankTemplates.ProgressBar(ui, "Bar", default, new(200f, 30f)));
        // Refresh is not called here: the error already comes from building and initialising the
        // bar.
        Assert.Contains("Need to set a total value for the Trapezoid Progress Bar", Errors);
        Assert.Equal(string.Empty, bar.ProgressLabel!.Text.Value);
        Assert.Equal(1f, bar.ProgressBar!.RectTransform.AnchorMax.X);
    }

    [Fact]
    public void The_insignia_places_its_emblem_and_stars_and_turns_grey_on_request()
    {
        var template = SceneObject.CreateTemplate("Insignia");
        template.AddComponent<RectTransform>();
        var handler = template.AddComponent<InsigniaImageHandler>();
        // The three backgrounds are different sprites, so the reference checks below can tell
        // which one was chosen.
        handler.BackgroundImageComponent = template.AddComponent<Image>();
        (handler.GreenBackground, handler.YellowBackground, handler.GreyBackground) = (RankArt.Star, RankArt.Emblem(7), RankArt.Emblem(0));
        var emblem = SceneObject.CreateTemplate("Emblem");
        emblem.Transform.SetParent(template.Transform, false);
        emblem.AddComponent<RectTransform>();
        handler.EmblemImageComponent = emblem.AddComponent<Image>();
        for (int i = 0; i < RankArt.EmblemCount; i++)
        {
            handler.Emblems.Add(RankArt.Emblem(i));
            // Frames differ by index, so a wrong one shows up in the size: frame 1 is 11 wide and
            // 21 high.
            handler.EmblemFrames.Add(new Rect(i, 2 * i, 10 + i, 20 + i));
        }

        for (int i = 0; i < 3; i++)
        {
            var star = SceneObject.CreateTemplate("Star " + i);
            star.Transform.SetParent(template.Transform, false);
            star.AddComponent<RectTransform>();
            handler.Stars.Add(star.AddComponent<Image>());
        }

        var insignia = Built(new DiContainer(), ui =>
        {
            var view = UIBuild.FillView<InsigniaImage>(ui, "Insignia");
            // The template has to be set inside the build function, before the tree is initialised
            // and the insignia is made from it.
            view.InsigniaPrefab = template;
            return view;
        });
        insignia.RankNumber.Value = 4;
        // The checks read the handler on the created instance, not the one on the template.
        var made = insignia.InsigniaHandlerInstance!.GetComponent<InsigniaImageHandler>()!;
        // Rank 4 gives emblem 4 / 3 = 1 and 4 % 3 + 1 = 2 stars, so the third star is off.
        Assert.Same(RankArt.Emblem(1), made.EmblemImageComponent!.Sprite);
        Assert.Equal(new System.Numerics.Vector2(11f, 21f), made.EmblemImageComponent.RectTransform.SizeDelta);
        Assert.Equal([true, true, false], made.Stars.Select(s => s.Enabled));
        Assert.Same(handler.GreenBackground, made.BackgroundImageComponent!.Sprite);

        // Above 20 the same instance is updated in place: last emblem, no stars, yellow
        // background.
        insignia.RankNumber.Value = 25;
        Assert.Same(RankArt.Emblem(7), made.EmblemImageComponent.Sprite);
        Assert.All(made.Stars, s => Assert.False(s.Enabled));
        Assert.Same(handler.YellowBackground, made.BackgroundImageComponent.Sprite);

        // The request for grey overrides the yellow that rank 25 would otherwise have, and takes
        // effect without a frame.
        insignia.IsGreyBackground.Value = true;
        Assert.Same(handler.GreyBackground, made.BackgroundImageComponent.Sprite);
    }
}
