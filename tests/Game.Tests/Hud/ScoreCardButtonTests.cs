/*
 * Taps the match clock with a scripted touch and checks which score display answers. Start builds
 * the container with or without the menu's scorecard, binds the match screen to it and switches
 * the HUD on; the tests then tap and read _card and BoardShown. The constructor puts _hand in as
 * the input source before it creates the HUD, and Tap works through that same object.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.DI;
using VeskCo.Osk.Loading;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>A tap on the match clock opens the menu's scorecard over the match; without one the match screen's board toggles.</summary>
public sealed class ScoreCardButtonTests : GameTest
{
    private readonly ScriptedInput _hand = new();
    private readonly MatchHud _hud;
    /// <summary>
    /// Stays null when Start runs without the menu.
    /// </summary>
    private ScorecardView? _card;

    public ScoreCardButtonTests()
    {
        Input.Source = _hand;
        _hud = MatchHud.Create();
    }

    private bool BoardShown => _hud.ScoreCard!.SceneObject.ActiveSelf;

    // The match scene's container; with the menu, its scorecard and handlers as they come into the match.
    private void Start(bool withMenu)
    {
        var container = new DiContainer();
        if (withMenu)
        {
            container.DeclareSignal<ShowScoreCardSignal>();
            var combat = ViewFactory.Create<UserInterface>(null, "Combat User Interface", u => u.Canvas.SortingOrder = 10);
            _card = ScorecardTemplates.Build(combat);
            _card.LobbySource = () => [];
            ViewFactory.InitializeTree(combat);
            PrematchBindings.Attach(combat.SceneObject, container, null, _card);
        }
        // Bound only after the scorecard is attached, so the container is complete when the match
        // screen gets it.
        _hud.BindScreen(container);
        _hud.SceneObject.SetActive(true);
        Run(0.2f);
    }

    private static void Run(float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.05f)
            Frame(0.05f);
    }

    private void Tap(RectTransform target)
    {
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre of the target. The
        // press and the release then get a frame each.
        Vector2[] corners = target.GetScreenCorners();
        _hand.SetTouch(0, (corners[0] + corners[2]) / 2f);
        Frame();
        _hand.ReleaseTouch(0);
        Frame();
    }

    private void TapClock() => Tap(_hud.Clock!.SceneObject.GetComponent<RectTransform>()!);

    [Fact]
    public void The_clock_opens_the_scorecard_its_close_button_closes_it_and_the_clock_opens_it_again()
    {
        Start(withMenu: true);
        Assert.False(_card!.IsActive.Value);

        TapClock();
        Assert.True(_card.IsActive.Value);
        Assert.False(BoardShown);

        Tap(SceneObject.Find(ScorecardTemplates.CloseButtonId)!.GetComponent<RectTransform>()!);
        // Gives the scorecard time to finish closing before its state is read and the clock is
        // tapped again.
        Run(0.6f);
        Assert.False(_card.IsActive.Value);

        TapClock();
        Run(0.6f);
        Assert.True(_card.IsActive.Value);
        Assert.False(BoardShown);
    }

    [Fact]
    public void Without_a_scorecard_screen_the_clock_toggles_the_match_screens_board()
    {
        Start(withMenu: false);
        Assert.False(BoardShown);
        TapClock();
        Assert.True(BoardShown);
        TapClock();
        Assert.False(BoardShown);
    }
}
