/*
 * Checks how touches on the HUD's panning area become pan events. The scripted finger is the input
 * source, Frame() carries its state to the area, and handlers on PanInput write begin, end and
 * each step into one list in the order heard. Build() creates the controls, sets the soldier whose
 * scope state the area obeys, and fixes the screen size so that steps have known lengths.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Ostrelan.Game.Tests.Controls;

/// <summary>The panning area of the combat HUD's controls, on a 1280 × 720 canvas.</summary>
public sealed class PanningAreaTests : GameTest
{
    private sealed class Soldier : IStanceTarget
    {
        public Stance Stance { get; set; }

        public bool IsScoped { get; set; }

        public void SetStance(Stance stance) => Stance = stance;

        public void SetScoped(bool scoped) => IsScoped = scoped;
    }

    private readonly ScriptedInput _hand = new();
    private readonly Soldier _soldier = new();
    private readonly List<string> _heard = [];

    public PanningAreaTests()
    {
        Input.Source = _hand;
        PanInput.OnBeginPan += () => _heard.Add("begin");
        PanInput.OnEndPan += () => _heard.Add("end");
        // The invariant format keeps a decimal point under any culture, and at most one decimal is
        // written, as in "0,51.2".
        PanInput.OnPan += (dx, dy) => _heard.Add(FormattableString.Invariant($"{dx:0.#},{dy:0.#}"));
    }

    private PanningArea Build()
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);
        TouchControls.Create(canvas.Transform);
        LocalStanceTarget.Set(_soldier);
        Frame();
        Frame();
        var area = SceneObject.FindObjectOfType<PanningArea>()!;
        // Fixes the size steps are scaled from: a drag of 96 pixels gives 96 / 1920 × 1440 = 72,
        // whatever screen the test runs with.
        area.ScreenSize = () => new Vector2(1920f, 1080f);
        return area;
    }

    private static Vector2 Centre(PanningArea area) => area.GetComponent<RectTransform>()!.ScreenBounds.Center;

    /// <summary>
    /// The reference screen is 1440 × 1024 and each axis is scaled on its own: 54 / 1080 × 1024 =
    /// 51.2. The sign of a step is kept.
    /// </summary>
    [Theory]
    [InlineData(96f, 54f, 72f, 51.2f)]
    [InlineData(1920f, 1080f, 1440f, 1024f)] // the whole screen is the reference screen
    [InlineData(-48f, 0f, -36f, 0f)]
    public void A_step_is_scaled_to_the_reference_screen(float x, float y, float dx, float dy)
    {
        Vector2 step = PanningArea.Scale(new Vector2(x, y), new Vector2(1920f, 1080f));
        Assert.Equal(dx, step.X, 3);
        Assert.Equal(dy, step.Y, 3);
    }

    [Fact]
    public void A_drag_on_the_area_pans_until_the_finger_lifts_and_a_second_finger_is_ignored()
    {
        PanningArea area = Build();
        Vector2 at = Centre(area);

        _hand.SetTouch(0, at);
        Frame();
        _hand.SetTouch(0, at + new Vector2(96f, 0f));
        Frame();
        // A second finger presses and drags on the area while the first pans.
        _hand.SetTouch(1, at + new Vector2(10f, 10f));
        Frame();
        _hand.SetTouch(1, at + new Vector2(200f, 10f));
        Frame();
        _hand.ReleaseTouch(1);
        Frame();
        // Finger 0 was last at +96, 0, so this step is vertical only. Had the second finger been
        // followed, its 190 pixels would stand in the list as well.
        _hand.SetTouch(0, at + new Vector2(96f, 54f));
        Frame();
        _hand.ReleaseTouch(0);
        Frame();
        _hand.SetTouch(0, at + new Vector2(300f, 54f)); // no pointer, no pan
        Frame();

        // Steps of zero, as a resting finger may give, are dropped before the comparison.
        Assert.Equal(["begin", "72,0", "0,51.2", "end"], _heard.Where(h => h != "0,0"));
        Assert.False(area.IsPanning);
        Assert.True(area.IsActive);
    }

    [Fact]
    public void A_pause_ends_the_pan_and_while_scoped_the_area_takes_no_touch()
    {
        PanningArea area = Build();
        Vector2 at = Centre(area);
        _hand.SetTouch(0, at);
        Frame();
        // The finger is still down, and the end must be heard at once, before another frame runs.
        area.ApplicationPause(true);
        Assert.Equal(["begin", "end"], _heard);
        Assert.False(area.IsActive);
        _hand.ReleaseTouch(0);
        Frame();

        _heard.Clear();
        _soldier.IsScoped = true;
        // A frame passes between the scope change and the touch, so the area can react to the new
        // state first.
        Frame();
        _hand.SetTouch(0, at);
        Frame();
        _hand.SetTouch(0, at + new Vector2(60f, 0f));
        Frame();
        _hand.ReleaseTouch(0);
        Frame();
        Assert.Empty(_heard);

        // With the scope off the same touch pans again, so neither the pause nor the scope shuts
        // the area for good.
        _soldier.IsScoped = false;
        Frame();
        _hand.SetTouch(0, at);
        Frame();
        _hand.ReleaseTouch(0);
        Frame();
        Assert.Equal(["begin", "end"], _heard);
    }
}
