/*
 * Checks the layout screen by calling its button methods and the pointer handlers on the controls
 * directly, without scripted touches. The constructor lets TouchControls build the HUD under a
 * canvas and picks the ControlsScreen out of that tree. Open() stores a preset and then shows the
 * screen, and what a test changes is read back from Settings, the control's rectangle or its
 * colour. Positions are stored as fractions of the screen, hence the divisions by its width and
 * height.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;
using Preset = ControlsPreset.Preset;

namespace Ostrelan.Game.Tests.Controls;

/// <summary>The older layout screen over the HUD's own touch controls.</summary>
public sealed class LayoutScreenTests : GameTest
{
    private readonly RectTransform _canvas;
    private readonly ControlsScreen _screen;

    public LayoutScreenTests()
    {
        _canvas = RectTransform.Create("HUD");
        _canvas.SceneObject.AddComponent<Canvas>();
        // The canvas is as large as the screen, so a position divided by the screen size can be
        // compared with the stored fraction.
        _canvas.SizeDelta = new Vector2(Screen.Width, Screen.Height);
        TouchControls.Create(_canvas.Transform);
        // Inactive objects are searched too, so the screen is found whether or not it is showing;
        // Single() throws unless there is exactly one.
        _screen = _canvas.SceneObject.GetComponentsInChildren<ControlsScreen>(includeInactive: true).Single();
    }

    private ControlElement Control(string key) =>
        _canvas.SceneObject.GetComponentsInChildren<ControlElement>(includeInactive: true).Single(e => e.Key == key);

    /// <summary>
    /// The null-forgiving mark checks nothing at run time: a missing component shows up as a null
    /// reference in the test that asked for it.
    /// </summary>
    private static T On<T>(ControlElement control) where T : Component => control.GetComponent<T>()!;

    /// <summary>
    /// Delta is set through reflection, which works even when the setter is not public.
    /// </summary>
    private static PointerEventData Pointer(Vector2 delta = default)
    {
        var data = new PointerEventData(0);
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.Delta))!.SetValue(data, delta);
        return data;
    }

    /// <summary>
    /// The preset is stored before the screen opens, so the screen comes up in it.
    /// </summary>
    private void Open(Preset preset)
    {
        Settings.SetInt(ControlsPreset.PresetKey, (int)preset);
        _screen.Open();
        Frame();
    }

    /// <summary>
    /// The presets form a ring with Custom at its end: next from Custom wraps to RightHanded, and
    /// previous from RightHanded wraps back to Custom.
    /// </summary>
    [Theory]
    [InlineData(Preset.LeftHandedPro, true, Preset.Custom)]
    [InlineData(Preset.RightHanded, false, Preset.Custom)]
    [InlineData(Preset.Custom, true, Preset.RightHanded)]
    public void The_preset_buttons_cycle_store_and_show_the_custom_buttons_only_in_custom(Preset from, bool next, Preset to)
    {
        Open(from);
        if (next)
            _screen.NextPreset();
        else
            _screen.PreviousPreset();

        Assert.Equal((int)to, Settings.GetInt(ControlsPreset.PresetKey, 99));
        Assert.Equal(ControlsPreset.GetPresetName(to), _screen.PresetLabel!.Content);
        Assert.Equal(to == Preset.Custom, _screen.CustomControls!.ActiveSelf);
    }

    [Fact]
    public void In_custom_a_tapped_control_turns_yellow_drags_and_resizes_and_the_HUD_keeps_it()
    {
        Open(Preset.Custom);
        var fire = Control(ControlKeys.Shoot);
        // Read before the tap, which paints the control in the selection colour; leaving Custom
        // must bring this colour back.
        Color before = fire.Image!.Color;
        On<ControlElementMover>(fire).OnPointerDown(Pointer());
        Assert.Same(fire, _screen.CurrentControl);
        Assert.Equal(ControlsScreen.Selected, fire.Image.Color);

        var rect = On<RectTransform>(fire);
        // Vector2 is a value type, so the start stays as it was while the drag moves the
        // rectangle.
        Vector2 start = rect.Position;
        On<ControlElementMover>(fire).OnDrag(Pointer(new Vector2(100f, 50f)));
        On<ControlElementMover>(fire).OnEndDrag(Pointer());
        // The x is checked in the settings and the y in the anchor, so the drag must both be
        // stored and move the control itself.
        Assert.Equal((start.X + 100f) / Screen.Width, Settings.GetFloat(ControlKeys.XKey(ControlKeys.Shoot), 0f), 3);
        Assert.Equal((start.Y + 50f) / Screen.Height, rect.AnchorMin.Y, 3);

        // SetScale names no control; it acts on the one the tap selected.
        _screen.SetScale(1.4f);
        Assert.Equal(1.4f, Settings.GetFloat(ControlKeys.ScaleKey(ControlKeys.Shoot), 0f));
        Assert.Equal(1.4f, rect.LocalScale.X, 4);

        _screen.NextPreset();
        Assert.Null(_screen.CurrentControl);
        Assert.Equal(before, fire.Image.Color);
    }

    [Fact]
    public void Outside_custom_a_tap_selects_nothing_and_a_drag_moves_nothing()
    {
        Open(Preset.RightHanded);
        var fire = Control(ControlKeys.Shoot);
        On<ControlElementMover>(fire).OnPointerDown(Pointer());
        On<ControlElementMover>(fire).OnDrag(Pointer(new Vector2(100f, 0f)));
        On<ControlElementMover>(fire).OnEndDrag(Pointer());

        Assert.Null(_screen.CurrentControl);
        // HasKey is asked rather than a value, so even storing the unchanged position would fail.
        Assert.False(Settings.HasKey(ControlKeys.XKey(ControlKeys.Shoot)));
        _screen.SetScale(2f);
        Assert.False(Settings.HasKey(ControlKeys.ScaleKey(ControlKeys.Shoot)));
    }

    [Fact]
    public void The_movers_work_only_while_the_screen_is_open()
    {
        var mover = On<ControlElementMover>(Control(ControlKeys.Shoot));
        Assert.False(mover.Enabled);
        Open(Preset.Custom);
        // IsActiveAndEnabled also needs the object and its parents to be active, which Enabled
        // alone does not tell.
        Assert.True(mover.IsActiveAndEnabled);
        _screen.Close();
        Assert.False(mover.Enabled);
    }

    /// <summary>
    /// The middle is 0.5. Going from 0.3 to 0.7 or back crosses it, 0.3 to 0.5 stops on it and does
    /// not count, and 0.2 to 0.4 stays on the left.
    /// </summary>
    [Theory]
    // joystick x at the press → at the end of the drag, halves swapped
    [InlineData(0.3f, 0.7f, true)]
    [InlineData(0.7f, 0.3f, true)]
    [InlineData(0.3f, 0.5f, false)]
    [InlineData(0.2f, 0.4f, false)]
    public void A_joystick_dragged_across_the_middle_swaps_the_halves_once(float from, float to, bool swaps)
    {
        Open(Preset.Custom);
        var joystick = Control(ControlKeys.Joystick);
        var rect = On<RectTransform>(joystick);
        var watcher = On<ControlElementJoystick>(joystick);
        // The rectangle is moved by hand, as no mover takes part here. The watcher compares the
        // place at the press with the place at the end of the drag, so each position must be set
        // before its call.
        rect.Position = new Vector2(from * Screen.Width, rect.Position.Y);
        watcher.OnPointerDown(Pointer());
        rect.Position = new Vector2(to * Screen.Width, rect.Position.Y);
        watcher.OnEndDrag(Pointer());

        // The flag counts as true until a swap turns it false. Both crossings expect false,
        // whichever side the joystick ends on.
        Assert.Equal(!swaps, Settings.GetBool(ControlKeys.LeftPanelMove, true));
    }

    [Fact]
    public void Swapping_the_halves_with_the_joystick_mirrors_it_and_reset_restores_everything()
    {
        Open(Preset.Custom);
        var joystick = Control(ControlKeys.Joystick);
        Assert.Equal(0.2f, On<RectTransform>(joystick).Position.X / Screen.Width, 3);

        // Mirroring takes x from 0.2 to 1 - 0.2 = 0.8 and leaves y at 0.15.
        _screen.SwapControlsWithJoystickReset();
        _screen.SwapScopeAndStanceAreas();
        _screen.SwapMessageWheelCorner();
        Assert.Equal(0.8f, Settings.GetFloat(ControlKeys.XKey(ControlKeys.Joystick), 0f), 3);
        Assert.Equal(0.15f, Settings.GetFloat(ControlKeys.YKey(ControlKeys.Joystick), 0f), 3);
        // Each fallback is the opposite of the expected value, so a key that was not written
        // fails; the same holds after the reset.
        Assert.False(Settings.GetBool(ControlKeys.LeftPanelMove, true));
        Assert.False(Settings.GetBool(ControlKeys.LeftPanelScope, true));
        Assert.False(Settings.GetBool(ControlKeys.MessageWheelRight, true));
        _screen.SetScale(1f);

        _screen.ResetCustomControls();
        Assert.Equal(0.2f, Settings.GetFloat(ControlKeys.XKey(ControlKeys.Joystick), 0f), 3);
        Assert.Equal(0.228f, Settings.GetFloat(ControlKeys.XKey(ControlKeys.Shoot), 0f), 3);
        Assert.Equal(1f, Settings.GetFloat(ControlKeys.ScaleKey(ControlKeys.Shoot), 0f));
        Assert.True(Settings.GetBool(ControlKeys.LeftPanelMove, false));
        Assert.True(Settings.GetBool(ControlKeys.LeftPanelScope, false));
        Assert.True(Settings.GetBool(ControlKeys.MessageWheelRight, false));
    }
}
