/*
 * Checks a vertical panel with sprite caps at top and bottom. One test builds the panel by hand,
 * initialises the tree, runs a frame and reads the resulting rectangles; the other toggles the
 * disabled flag and reads the state, the button and the raycast block after each change.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI.Standing;

public sealed class VerticalTrapezoidTests : GameTest
{
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 50f)]
    public void The_caps_take_their_sprites_proportions_at_the_panels_width_and_the_body_can_keep_clear_of_them(bool fit, float margin)
    {
        // The caps start 10 high and 30 off their edge, so both values must be overwritten. A 100
        // by 25 sprite at a width of 200 gives a height of 200 * 25 / 100 = 50; with FitInHeight
        // the body is inset by those same 50 at both ends.
        var ui = ViewFactory.Create<UserInterface>(null, "UI");
        var panel = UIBuild.View<VerticalTrapezoid>(ui, "Panel", Vector2.Zero, new Vector2(200f, 400f));
        var cap = Sprite.Create(new Texture2D(100, 25));
        panel.Background = UIBuild.Image(UIBuild.Fill(panel, "Background"), Color.White);
        panel.TopSide = UIBuild.Image(UIBuild.Box(panel, "Top", new Vector2(0f, 30f), new Vector2(200f, 10f)), Color.White, cap);
        panel.BottomSide = UIBuild.Image(UIBuild.Box(panel, "Bottom", new Vector2(0f, -30f), new Vector2(200f, 10f)), Color.White, cap);
        panel.FitInHeight = fit;
        ViewFactory.InitializeTree(ui);
        Frame();

        foreach (var side in new[] { panel.TopSide, panel.BottomSide })
            Assert.Equal((50f, 0f), (RectTransform.Of(side.SceneObject).SizeDelta.Y, RectTransform.Of(side.SceneObject).AnchoredPosition.Y));
        var body = RectTransform.Of(panel.Background.SceneObject);
        Assert.Equal((margin, -margin), (body.OffsetMin.Y, body.OffsetMax.Y));
    }

    [Fact]
    public void A_disabled_panel_takes_its_disabled_state_and_lets_no_click_through_its_button()
    {
        var panel = ViewFactory.Create<VerticalTrapezoid>(null, "Panel");
        // The button is added before the tree is initialised, and must follow the flag both ways.
        var button = panel.SceneObject.AddComponent<Button>();
        ViewFactory.InitializeTree(panel);
        panel.IsDisabled.Value = true;
        Assert.Equal((VerticalTrapezoid.DisabledState, false, true), (panel.State.Value, button.Interactable, panel.RaycastBlock.Value));
        panel.IsDisabled.Value = false;
        Assert.Equal((View.DefaultState, true, false), (panel.State.Value, button.Interactable, panel.RaycastBlock.Value));
    }
}
