/*
 * Covers small display pieces that turn numbers or values into colours, fills and sprites: a
 * statistics row with two compared values, a star rating, a nation flag and a helper that colours
 * two texts. Each test builds its objects by hand, sets values and reads back what is shown. Only
 * the row's count-up depends on time, and that test advances it frame by frame.
 */
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI;

public sealed class StatisticsRowTests : GameTest
{
    private static readonly Color Good = Color.FromBytes(0, 200, 0), Bad = Color.FromBytes(200, 0, 0), Normal = Color.White;

    /// <summary>
    /// The labels start black, which is none of the three result colours, so a test can tell a
    /// label that was never coloured from one coloured as normal. Colours and labels are assigned
    /// before the tree is initialised.
    /// </summary>
    private static StatisticsEntryModern Row(bool lowerIsBetter)
    {
        var ui = ViewFactory.Create<UserInterface>(null, "UI");
        var row = UIBuild.FillView<StatisticsEntryModern>(ui, "Row");
        row.LowerIsBetter = lowerIsBetter;
        row.MainValueLabel = UIBuild.Label(row, "Main", default, new(100f, 40f), 20f, Color.Black);
        row.ComparingValueLabel = UIBuild.Label(row, "Comparing", default, new(100f, 40f), 20f, Color.Black);
        row.StatisticNameLabel = UIBuild.Label(row, "Name", default, new(100f, 40f), 20f, Color.Black);
        row.GoodColor.Value = Good;
        row.BadColor.Value = Bad;
        row.NormalColor.Value = Normal;
        ViewFactory.InitializeTree(ui);
        return row;
    }

    [Theory]
    [InlineData(10f, 8f, false, "good")]
    [InlineData(10f, 8f, true, "bad")]
    [InlineData(8f, 8f, false, "normal")]
    [InlineData(3f, 8f, true, "good")]
    public void The_better_value_takes_the_good_colour(float main, float comparing, bool lowerIsBetter, string colour)
    {
        var row = Row(lowerIsBetter);
        row.MainValue.Value = main;
        // One value alone gives nothing to compare, so the label must keep its black until the
        // comparing value is set as well.
        Assert.Equal(Color.Black, row.MainValueLabel!.FontColor.Value);
        row.ComparingValue.Value = comparing;
        var (expectedMain, expectedComparing) = colour switch
        {
            "good" => (Good, Bad),
            "bad" => (Bad, Good),
            _ => (Normal, Normal),
        };
        Assert.Equal((expectedMain, expectedComparing), (row.MainValueLabel.FontColor.Value, row.ComparingValueLabel!.FontColor.Value));
    }

    [Fact]
    public void The_count_up_ends_on_the_final_values_and_an_interrupted_one_shows_the_final_main_value()
    {
        var row = Row(false);
        row.MainValue.Value = 30f;
        row.ComparingValue.Value = 12f;
        row.StartCoroutine(row.StartAnimation());
        int writes = 0;
        // Counts the changes made while the animation runs. Forty frames at 30 a second last 1.33
        // seconds, but 25 to 35 writes are expected, which fits one write a frame for about a
        // second and then silence.
        row.MainValue.Changed += _ => writes++;
        for (int i = 0; i < 40; i++)
            Frame(1f / 30f);
        Assert.Equal((30f, 12f), (row.MainValue.Value, row.ComparingValue.Value));
        Assert.InRange(writes, 25, 35);

        row.StartCoroutine(row.StartAnimation());
        Frame(1f / 30f);
        Frame(1f / 30f);
        Frame(1f / 30f);
        // Three frames in, the count is still under way; deactivating the object cuts it off, and
        // the row must then show 30 and not a value from midway.
        row.SceneObject.SetActive(false);
        Assert.Equal(30f, row.MainValue.Value);
    }

    /// <summary>
    /// The rating is a share of the whole row: 5 stars at 0.5 make 2.5, so two are full and the
    /// third is half filled. 4 at 0.3 make 1.2. Ratings above 1 or below 0 end with every star full
    /// or empty.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5f, new[] { 1f, 1f, 0.5f, 0f, 0f })]
    [InlineData(4, 0.3f, new[] { 1f, 0.2f, 0f, 0f })]
    [InlineData(3, 1.2f, new[] { 1f, 1f, 1f })]
    [InlineData(3, -1f, new[] { 0f, 0f, 0f })]
    public void Stars_fill_in_turn(int count, float rating, float[] fills)
    {
        var view = new SceneObject("Stars").AddComponent<StarRatingView>();
        view._stars = Enumerable.Range(0, count).Select(i => RectTransform.Create("Star " + i, view.Transform).SceneObject.AddComponent<Image>()).ToArray();
        view.UpdateRating(rating);
        // Rounded because float arithmetic such as 4 * 0.3 - 1 does not give exactly 0.2.
        Assert.Equal(fills, view._stars.Select(s => MathF.Round(s.FillAmount, 4)));
    }

    [Fact]
    public void A_flag_for_no_nation_is_an_invalid_argument_and_leaves_the_image()
    {
        var flag = new SceneObject("Flag").AddComponent<FlagView>();
        flag._flagImage = flag.SceneObject.AddComponent<Image>();
        flag._ukSprite = RankArt.Star;
        // A valid flag goes in first, so that the last check can show the failed call left the
        // sprite alone.
        flag.SetFlagImage(Nation.UK);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => flag.SetFlagImage(Nation.None));
        Assert.Equal("nation", error.ParamName);
        Assert.Same(RankArt.Star, flag._flagImage.Sprite);
    }

    /// <summary>
    /// The flag reverses which side wins, so 5 against 3 is negative when lower is better. Equal
    /// values are neutral on both sides.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, true, "pos", "neg")]
    [InlineData(5f, 3f, false, "neg", "pos")]
    [InlineData(2f, 3f, true, "neg", "pos")]
    [InlineData(3f, 3f, true, "neu", "neu")]
    public void Two_texts_are_coloured_by_comparing_their_values(float a, float b, bool higherIsBetter, string first, string second)
    {
        var one = new SceneObject("A").AddComponent<Text>();
        var two = new SceneObject("B").AddComponent<Text>();
        Color pos = Color.FromBytes(0, 255, 0), neg = Color.FromBytes(255, 0, 0), neu = Color.FromBytes(128, 128, 128);
        CanvasUtils.CompareWithColors(one, a, two, b, pos, neg, neu, higherIsBetter);
        Color Of(string name) => name switch { "pos" => pos, "neg" => neg, _ => neu };
        Assert.Equal((Of(first), Of(second)), (one.Color, two.Color));
    }
}
