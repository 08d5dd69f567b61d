/*
 * Walks one root UI through a whole match, from the main screen through loading and combat to the
 * after-match screen. The steps depend on each other: the switch to combat puts up the scorecard,
 * hiding the prematch view takes it down, and the end of combat brings the view switcher back.
 */
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI;

public sealed class RootUITests : OverlayTest
{
    [Fact]
    public void The_root_moves_from_menu_to_match_to_after_match()
    {
        var root = RootUITemplates.Build(overlays: Manager);
        Frame();
        Assert.Same(root, ViewStack.Peek());
        Assert.Equal(MainUIModern.MainScreenId, root.RootViewSwitcher!.ActiveView!.Id);
        var prematch = root.PrematchScreen!;

        root.SwitchToCombatUI(null!);
        Frame();
        // The prematch view stays under the scorecard while the level loads; the match's start destroys it.
        Assert.False(prematch.IsDestroyed);
        Assert.False(root.RootViewSwitcher.IsActive.Value);
        Assert.True(root.CombatUserInterface!.IsActive.Value);
        Assert.True(root.ScorecardView!.IsActive.Value);

        root.HidePrematchView(null!);
        Seconds(0.5f);
        Assert.True(prematch.IsDestroyed);
        Assert.False(root.MainUserInterface!.IsActive.Value);
        Assert.False(root.ScorecardView.IsActive.Value);

        // The previous step left the main interface inactive. It is switched on and an info popup
        // opened so that the end of combat has something to close.
        root.MainUserInterface.IsActive.Value = true;
        Info.Show("T", "M", "OK");
        Seconds(0.5f);
        root.CombatEnded(null!);
        Seconds(0.5f);
        Assert.Same(root, ViewStack.Peek());
        Assert.False(Info.IsActive.Value);
        Assert.True(root.RootViewSwitcher.IsActive.Value);
        Assert.Equal(MainUIModern.AfterMatchScreenId, root.RootViewSwitcher.ActiveView!.Id);
        Assert.True(root.MainUserInterface.IsActive.Value);
        Assert.Equal("True", root.GetBlackScreenActive(true, true, false, false, false));
        Assert.Equal("False", root.GetBlackScreenActive(false, true, false, false, false));
    }
}
