/*
 * Exercises the small components of the older menu: layout choice, queue countdown, menu
 * highlighting, check box, click relay and news article. Each test builds bare scene objects,
 * assigns by hand the references the component needs, calls it and reads back colours, texts or
 * active flags. Only the countdown depends on time, which the test moves forward through
 * EngineLoop. The GameTest base supplies the Errors list that the last checks on buttons read.
 */
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Data;

namespace Ostrelan.Game.Tests.UI;

public sealed class LegacyMenuPiecesTests : GameTest
{
    /// <summary>
    /// Ratios on both sides of 16:9 (about 1.78) are tried: 2160x1080 is 2.0 and too wide, while
    /// 1600x1000 is 1.6 and already too narrow. Both fall back to the 4:3 layout.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, true)]
    [InlineData(1280, 720, true)]
    [InlineData(2160, 1080, false)]
    [InlineData(1024, 768, false)]
    [InlineData(1600, 1000, false)]
    public void The_home_screen_shows_the_16_by_9_layout_only_for_screens_of_about_that_shape(int width, int height, bool wide)
    {
        var home = new SceneObject("Home").AddComponent<HomeScreen>();
        home.Menu16by9 = new SceneObject("16:9");
        home.Menu4by3 = new SceneObject("4:3");

        Assert.Equal(wide, home.ChooseLayout(width, height));
        // Exactly one layout object may be active, and it must agree with the returned value.
        Assert.Equal((wide, !wide), (home.Menu16by9.ActiveSelf, home.Menu4by3.ActiveSelf));
    }

    [Fact]
    public void The_countdown_counts_down_a_second_at_a_time_and_a_new_start_restarts_it()
    {
        var queue = new SceneObject("Queue").AddComponent<LastRowQueue>();
        queue.Countdown = new SceneObject("Countdown").AddComponent<Text>();
        queue.WaitingForPlayers = new SceneObject("Waiting").AddComponent<Text>();
        var seen = new List<string>();
        // Notes the text before advancing the clock, so the first entry is what StartCountDown
        // wrote at once and each later one is the text a second further on.
        void Second()
        {
            seen.Add(queue.Countdown.Content);
            EngineLoop.RunFor(1f);
        }

        queue.StartCountDown(3);
        Assert.False(queue.WaitingForPlayers.SceneObject.ActiveSelf);
        // Four readings, at 0, 1, 2 and 3 seconds, cover the three numbers and the closing text
        // that replaces "starting in 0".
        for (int i = 0; i < 4; i++)
            Second();
        Assert.Equal(["starting in 3", "starting in 2", "starting in 1", "game is about to start ..."], seen);

        queue.StartCountDown(10);
        // Stops between two ticks, so the restart lands on a countdown that is still running and
        // has to show the full 10 again immediately.
        EngineLoop.RunFor(2.5f);
        queue.StartCountDown(10);
        Assert.Equal("starting in 10", queue.Countdown.Content);
        // Starting from zero skips the numbers and gives the closing text without waiting for a
        // tick.
        queue.StartCountDown(0);
        Assert.Equal("game is about to start ...", queue.Countdown.Content);

        queue.ShowWaitForPlayers();
        Assert.Equal((false, true), (queue.Countdown.SceneObject.ActiveSelf, queue.WaitingForPlayers.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Menu_items_switches_and_highlighters_colour_the_chosen_one_and_an_already_shown_screen_plays_no_click()
    {
        var sounds = new SceneObject("Sounds").AddComponent<UISounds>();
        var played = new List<string>();
        sounds.Played += played.Add;
        var menu = new SceneObject("Menu").AddComponent<MenuBase>();
        SceneObject[] screens = [new("one"), new("two")];
        // The screens start hidden because HighlightScreen decides by whether the screen is
        // already shown. An active first screen would make the first call count as a repeat.
        foreach (var screen in screens)
            screen.SetActive(false);
        menu.Screens.AddRange(screens);
        menu.HighlightScreen(screens[0]);
        // Compares against the count so far, so the test does not depend on how many sounds the
        // first highlight plays.
        int clicks = played.Count;
        menu.HighlightScreen(screens[0]);
        Assert.Equal(clicks, played.Count);
        menu.HighlightScreen(screens[1]);
        Assert.Equal([false, true], screens.Select(s => s.ActiveSelf));

        MainMenuItem[] items = [new SceneObject("a").AddComponent<MainMenuItem>(), new SceneObject("b").AddComponent<MainMenuItem>()];
        foreach (var item in items)
        {
            item.MenuText = new SceneObject("text").AddComponent<Text>();
            item.Lines.Add(new SceneObject("line").AddComponent<Image>());
        }

        menu.MainMenuItems.AddRange(items);
        // Rendering one item also has to reset the others, so both the text and the line of
        // items[0] are expected to be white.
        menu.RenderButton(items[1]);
        Assert.Equal([Color.White, items[1].ActiveColour], items.Select(i => i.MenuText!.Color));
        Assert.Equal([Color.White, items[1].ActiveColour], items.Select(i => i.Lines[0].Color));

        var sides = new SceneObject("Switch").AddComponent<MenuSwitch>();
        sides.Left = new SceneObject("left").AddComponent<Text>();
        sides.Right = new SceneObject("right").AddComponent<Text>();
        sides.ActivateLeft();
        Assert.Equal((sides.ActiveColor, sides.DeactivateColor), (sides.Left.Color, sides.Right.Color));

        var o = new SceneObject("Highlighter");
        // Kept inactive while the component is added and its items filled in, because the
        // colouring happens on activation and would otherwise find an empty list.
        o.SetActive(false);
        var highlighter = o.AddComponent<MenuHighlighter>();
        highlighter.MenuItems.AddRange([new SceneObject("x").AddComponent<Text>(), new SceneObject("y").AddComponent<Text>()]);
        o.SetActive(true);
        // The two sides are sequences: MenuItemTextColour holds one colour per menu item, matched
        // by position.
        Assert.Equal(highlighter.MenuItemTextColour, highlighter.MenuItems.Select(t => t.Color));
    }

    [Fact]
    public void Small_pieces_relay_clicks_switch_boxes_and_do_nothing_outside_a_match()
    {
        var target = new SceneObject("Target").AddComponent<Button>();
        int clicks = 0;
        target.OnClick.AddListener(() => clicks++);
        var relay = new SceneObject("Relay").AddComponent<InvokeButtonClick>();
        relay.Button = target;
        relay.Invoke();
        Assert.Equal(1, clicks);

        var box = new SceneObject("Box").AddComponent<CheckBox>();
        box.ActiveBox = new SceneObject("on");
        box.InactiveBox = new SceneObject("off");
        var told = new List<bool>();
        // The first switch runs with no callback assigned and must not throw. It also explains why
        // told ends with a single value.
        box.SetActiveBox(false);
        box.Callback = told.Add;
        box.SetActiveBox(true);
        Assert.Equal((true, false), (box.ActiveBox.ActiveSelf, box.InactiveBox.ActiveSelf));
        Assert.Equal([true], told);

        new SceneObject("Back").AddComponent<BackToMain>().GoToMainMenu();
        new SceneObject("Join").AddComponent<JoinMultiplayerButton>();
        // The only error logged comes from the join button being added without what it needs, so
        // going back to the main menu outside a match has logged none.
        Assert.Equal([JoinMultiplayerButton.MissingButtonError], Errors);
    }

    [Theory]
    [InlineData("en-GB", "Patch notes", 2025, 3, 7, 18, 5, "PATCH NOTES", "FRI, 07 MAR 2025 18:05")]
    [InlineData("en-US", "Season 2 is live", 2024, 12, 31, 0, 0, "SEASON 2 IS LIVE", "TUE, 31 DEC 2024 00:00")]
    public void A_news_article_upper_cases_its_title_and_date_in_the_current_culture(
        string culture, string title, int year, int month, int day, int hour, int minute, string upperTitle, string date)
    {
        // The culture is changed for the running thread, so it is put back in the finally block
        // even when an assertion fails. Otherwise later tests on that thread would format dates
        // differently.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            var article = new NewsArticle(new NewsFeedData(1, title, "sub", "Body text", "https://example.com/a", new DateTime(year, month, day, hour, minute, 0)));
            // The date pattern is fixed while the names follow the culture: midnight reads 00:00
            // under en-US too, although that culture normally uses a 12-hour clock.
            Assert.Equal((upperTitle, date, "Body text", "https://example.com/a"), (article.TitleText, article.DateText, article.BodyText, article.Link));
            Assert.Null(article.Height.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }

        // An article without data is allowed and leaves its title null instead of throwing.
        Assert.Null(new NewsArticle(null).TitleText);
    }
}
