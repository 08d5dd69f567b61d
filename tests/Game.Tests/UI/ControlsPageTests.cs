/*
 * Works the Controls settings tab through its own handlers and reads the outcome in three places:
 * the stored settings, the page's bound values and a HUD built apart from the page. OpenPage
 * stores a preset and then opens the tab, so the page starts from a known layout; tests that check
 * the HUD build it before that. Drag and PreviewPoint turn fractions of the page's screen picture
 * into the screen pixels that the drag handlers take. Edits count only under the custom preset,
 * which is why most tests open with it.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Utils;
using Preset = ControlsPreset.Preset;
using Joystick = VeskCo.Osk.UI.Views.ControlsView.JoystickSettings;

namespace Ostrelan.Game.Tests.UI;

/// <summary>
/// The Controls tab built in the settings screen, beside a running HUD's touch controls: each edit is stored
/// under the layout's keys at once and the HUD follows.
/// </summary>
public sealed class ControlsPageTests : SettingsScreenTest
{
    /// <summary>
    /// Looked up afresh on each access. The tab's enum number doubles as its child index in the
    /// switcher, so reordering the tabs without the enum makes this cast fail or pick another page.
    /// </summary>
    private ControlsView Page => (ControlsView)Screen.ParentViewSwitcher!.LayoutChildren[(int)SettingsView.TabIndex.Controls];

    /// <summary>
    /// Single throws when a key is missing or used twice, so each lookup also checks that the page
    /// has exactly one element for the key.
    /// </summary>
    private ControlElementComponent Element(string key) => Page.ControlElements.Single(e => e.Key == key);

    /// <summary>
    /// Inactive objects are searched too, because a carousel may sit in a panel that is hidden at
    /// the moment. The id is matched against the object's name.
    /// </summary>
    private SettingsOptionSlider Carousel(string id) =>
        Page.SceneObject.GetComponentsInChildren<SettingsOptionSlider>(includeInactive: true).Single(s => s.Name == id);

    /// <summary>
    /// The HUD is a tree of its own with no parent in common with the settings screen, so a change
    /// seen in it has travelled there from the page and is not a shared object.
    /// </summary>
    private Transform Hud()
    {
        var canvas = RectTransform.Create("HUD");
        canvas.SizeDelta = new Vector2(1920f, 1080f);
        TouchControls.Create(canvas.Transform);
        return canvas.Transform;
    }

    private static ControlElement HudElement(Transform hud, string key) =>
        hud.SceneObject.GetComponentsInChildren<ControlElement>(includeInactive: true).Single(e => e.Key == key);

    private void OpenPage(Preset stored)
    {
        // The preset must be stored before the tab opens; a test that expects a certain carousel
        // index or editable controls relies on it.
        Settings.SetInt(ControlsPreset.PresetKey, (int)stored);
        OpenTab(SettingsView.TabIndex.Controls);
        Assert.True(Page.SceneObject.ActiveInHierarchy);
    }

    // A point of the page's screen picture, as a fraction of it, in screen pixels.
    private Vector2 PreviewPoint(Vector2 fraction)
    {
        var area = Element(ControlKeys.Shoot).ControlElementSafeArea!;
        // Fraction (0, 0) is the rect's minimum corner and (1, 1) its maximum. XMin and YMin must
        // be added because a rect measured from its pivot can start below zero.
        var r = area.Rect;
        return Vector2.Transform(new Vector2(r.XMin + fraction.X * r.Width, r.YMin + fraction.Y * r.Height), area.LocalToScreen);
    }

    private void Drag(ControlElementComponent element, Vector2 to)
    {
        // The drag starts on the element's own centre, so there is no grab offset and the centre
        // ends where the pointer does, unless the page snaps it.
        element.ElementBeginDrag(PreviewPoint(element.CentreFraction()));
        element.ElementDrag(PreviewPoint(to));
        element.ElementEndDrag();
    }

    /// <summary>
    /// RightHandedPro has no row because it is the starting preset, at index 3, so each row is a
    /// real change. The two fire positions mirror each other: 0.772 + 0.228 = 1.
    /// </summary>
    [Theory]
    // carousel index → stored preset, the swaps' side, where the HUD's fire button goes
    [InlineData(2, Preset.LeftHanded, false, 0.772f)]
    [InlineData(1, Preset.RightHanded, true, 0.228f)]
    [InlineData(4, Preset.LeftHandedPro, false, 0.772f)]
    [InlineData(0, Preset.Custom, true, 0.228f)]
    public void Choosing_a_preset_stores_it_sets_the_swaps_and_the_HUD_follows(int index, Preset preset, bool defaultSide, float fireX)
    {
        var hud = Hud();
        OpenPage(Preset.RightHandedPro);
        var carousel = Carousel(ControlsTemplates.PresetSliderId);
        Assert.Equal(3, carousel.Index.Value);

        carousel.DataChanged!(index);

        Assert.Equal((int)preset, Settings.GetInt(ControlsPreset.PresetKey, 99));
        Assert.Equal(preset == Preset.Custom, Page.IsCustomPreset.Value);
        Assert.Equal([defaultSide, defaultSide, defaultSide], new[] { Page.SwapScopeStanceValue.Value, Page.SwapMessageWheelCornerValue.Value, Page.SwapMoveTurnAreasValue.Value });
        Assert.Equal(defaultSide ? "Default" : "Swap", Page.MovementPanel!.State.Value);
        // The HUD's anchor and the preview's centre are both fractions of their area, so one
        // expected number serves two trees of different size.
        Assert.Equal(fireX, HudElement(hud, ControlKeys.Shoot).GetComponent<RectTransform>()!.AnchorMin.X, 4);
        Assert.Equal(fireX, Element(ControlKeys.Shoot).CentreFraction().X, 4);
    }

    [Fact]
    public void Outside_the_custom_preset_nothing_is_edited_or_stored()
    {
        OpenPage(Preset.LeftHanded);
        var fire = Element(ControlKeys.Shoot);
        fire.ElementSelected();
        Drag(fire, new Vector2(0.5f, 0.5f));
        Page.ScaleSliderValue.Value = 1.5f;

        // The selection is refused, so the size slider has no target. The missing keys show that
        // nothing was written, not even an unchanged value.
        Assert.Equal(string.Empty, Page.SelectedElementKey.Value);
        Assert.False(Settings.HasKey(ControlKeys.XKey(ControlKeys.Shoot)));
        Assert.False(Settings.HasKey(ControlKeys.ScaleKey(ControlKeys.Shoot)));
        Assert.True(Carousel("Joystick Option").IsDisabled.Value);
    }

    /// <summary>
    /// Two booleans hold the three options: Fixed is true and true, Snap false and true, Follow
    /// false and false. The joystick element itself is enabled only for Fixed.
    /// </summary>
    [Theory]
    // option → "Joystick Stand", "Static Joystick", the joystick on
    [InlineData(Joystick.FixedJoystick, true, true)]
    [InlineData(Joystick.SnapJoystick, false, true)]
    [InlineData(Joystick.FollowJoystick, false, false)]
    public void A_joystick_option_stores_its_two_settings_and_switches_the_joystick(Joystick option, bool stand, bool stationary)
    {
        OpenPage(Preset.Custom);
        // From another mode first, so each option is a change.
        Page.JoystickOptionChanged(option == Joystick.FixedJoystick ? (int)Joystick.FollowJoystick : (int)Joystick.FixedJoystick);

        Carousel("Joystick Option").DataChanged!((int)option);

        // Each fallback is the opposite of the expected value, so a setting that was never stored
        // fails the test instead of passing by default.
        Assert.Equal((stand, stationary), (Settings.GetBool(ControlKeys.JoystickStand, !stand), Settings.GetBool(ControlKeys.StaticJoystick, !stationary)));
        Assert.Equal(stand, Element(ControlKeys.Joystick).ElementEnabled.Value);
        Assert.Equal(stand, Settings.GetBool(ControlKeys.EnabledKey(ControlKeys.Joystick), !stand));
        Assert.Equal((int)option, Page.JoystickOptionSlider.Value);
        // Snap is the custom default, so reset is disabled for it even though another mode was
        // chosen a moment before. The button reflects the difference from the defaults, not
        // whether an edit was made.
        Assert.Equal(option == Joystick.SnapJoystick, Page.IsResetButtonDisabled.Value);
    }

    [Fact]
    public void The_swaps_store_their_sides_and_the_tap_swap_waits_for_a_tap_area()
    {
        OpenPage(Preset.Custom);
        Assert.True(Page.IsSwapScopeStanceDisabled.Value);
        // A click while the swap is disabled must leave no trace; the key's absence proves it.
        Page.SwapScopeStanceButtonClicked();
        Assert.False(Settings.HasKey(ControlKeys.LeftPanelScope));

        // The second scope option turns the zoom button off, and that in turn makes the scope swap
        // available.
        Carousel("Scope Option").DataChanged!(1);
        Assert.False(Element(ControlKeys.Zoom).ElementEnabled.Value);
        Assert.False(Settings.GetBool(ControlKeys.EnabledKey(ControlKeys.Zoom), true));
        Assert.False(Page.IsSwapScopeStanceDisabled.Value);
        // Counted after the carousel change, so that only the three swap clicks below can add to
        // it.
        int sounds = SoundCount;
        Page.SwapScopeStanceButtonClicked();
        Page.SwapMoveTurnButtonClicked();
        Page.SwapMessageWheelButtonClicked();

        Assert.Equal(sounds + 3, SoundCount);
        Assert.False(Settings.GetBool(ControlKeys.LeftPanelScope, true));
        Assert.False(Settings.GetBool(ControlKeys.LeftPanelMove, true));
        Assert.False(Settings.GetBool(ControlKeys.MessageWheelRight, true));
        Assert.Equal("Swap", Page.LookingPanel!.State.Value);
        Assert.False(Page.IsResetButtonDisabled.Value);
    }

    [Fact]
    public void A_dragged_control_is_stored_snaps_to_an_edge_and_the_HUD_follows()
    {
        var hud = Hud();
        OpenPage(Preset.Custom);
        var fire = Element(ControlKeys.Shoot);
        var hudFire = HudElement(hud, ControlKeys.Shoot).GetComponent<RectTransform>()!;

        Drag(fire, new Vector2(0.6f, 0.5f));
        // Three decimals are enough here, since the fraction passes through screen pixels and back
        // and picks up rounding.
        Assert.Equal(0.6f, Settings.GetFloat(ControlKeys.XKey(ControlKeys.Shoot), 0f), 3);
        Assert.Equal(0.5f, Settings.GetFloat(ControlKeys.YKey(ControlKeys.Shoot), 0f), 3);
        Assert.Equal(0.6f, hudFire.AnchorMin.X, 3);
        Assert.True(fire.ElementChanged.Value);
        Assert.False(Page.IsResetButtonDisabled.Value);

        // Within 1 % of the right edge: flush with it.
        var rect = fire.GetComponent<RectTransform>()!;
        // Half the control's width as a fraction of the preview. A control 80 wide at scale 1 in a
        // preview 800 wide has half = 0.05; dropped at 0.945 its right edge is at 0.995, within 1
        // %, so it is stored at 0.95.
        float half = rect.Width * rect.LocalScale.X / ControlsTemplates.PreviewSize.X / 2f;
        Drag(fire, new Vector2(1f - half - 0.005f, 0.5f));
        Assert.Equal(1f - half, Settings.GetFloat(ControlKeys.XKey(ControlKeys.Shoot), 0f), 4);
    }

    [Fact]
    public void The_size_slider_resizes_only_the_selected_control_and_reads_as_a_percentage()
    {
        var hud = Hud();
        OpenPage(Preset.Custom);
        var sizeText = Page.SceneObject.GetComponentsInChildren<Label>(includeInactive: true).Single(l => l.Name == "Size Value");
        // With nothing selected there is nothing to resize, so the size controls start disabled.
        Assert.Equal("Disabled", Page.SizeViews[0].State.Value);

        Element(ControlKeys.Zoom).ElementSelected();
        Assert.Equal(ControlKeys.Zoom, Page.SelectedElementKey.Value);
        Assert.Equal("Default", Page.SizeViews[0].State.Value);
        Page.ScaleSliderValue.Value = 1.25f;

        Assert.Equal(1.25f, Settings.GetFloat(ControlKeys.ScaleKey(ControlKeys.Zoom), 0f));
        // Only the selected control's key may appear; a size stored for the fire button would mean
        // the slider had written to every element.
        Assert.False(Settings.HasKey(ControlKeys.ScaleKey(ControlKeys.Shoot)));
        Assert.Equal("125%", sizeText.Text.Value);
        Assert.Equal(1.25f, HudElement(hud, ControlKeys.Zoom).GetComponent<RectTransform>()!.LocalScale.X, 4);
        Assert.Equal(ControlElementComponent.Yellow, Element(ControlKeys.Zoom).Image!.Color);
    }

    [Fact]
    public void Reset_restores_the_custom_defaults_and_disables_itself()
    {
        var hud = Hud();
        OpenPage(Preset.Custom);
        var fire = Element(ControlKeys.Shoot);
        // One edit of each kind follows, position, size, joystick mode and swap, so a kind that
        // the reset left out would show below.
        Drag(fire, new Vector2(0.5f, 0.6f));
        fire.ElementSelected();
        Page.ScaleSliderValue.Value = 1.5f;
        Page.JoystickOptionChanged((int)Joystick.FollowJoystick);
        Page.SwapMoveTurnButtonClicked();
        Assert.False(Page.IsResetButtonDisabled.Value);

        Page.ResetCustomControls();

        Assert.True(Page.IsResetButtonDisabled.Value);
        Assert.Equal((int)Joystick.SnapJoystick, Page.JoystickOptionSlider.Value);
        // These fallbacks are again the opposite of what is expected: the reset writes the default
        // values into the settings and does not merely delete the keys.
        Assert.True(Settings.GetBool(ControlKeys.StaticJoystick, false));
        Assert.False(Settings.GetBool(ControlKeys.JoystickStand, true));
        Assert.True(Settings.GetBool(ControlKeys.LeftPanelMove, false));
        Assert.Equal(string.Empty, Page.SelectedElementKey.Value);
        // The expected position comes from the first entry of the predefined table, so new numbers
        // in the table need no change here.
        var first = PredefinedControlsSettings.GetPreset(ControlKeys.Shoot, true)![0];
        Assert.Equal(first.Position.X, Settings.GetFloat(ControlKeys.XKey(ControlKeys.Shoot), 0f));
        Assert.Equal(1f, Settings.GetFloat(ControlKeys.ScaleKey(ControlKeys.Shoot), 0f));
        Assert.Equal(first.Position.Y, HudElement(hud, ControlKeys.Shoot).GetComponent<RectTransform>()!.AnchorMin.Y, 4);
        Assert.False(fire.ElementChanged.Value);
    }

    [Fact]
    public void Older_bare_values_are_copied_once_and_never_over_a_stored_setting()
    {
        // Written through Preferences under the bare key. Settings keeps its values apart from
        // these, which is how 0.3 and 0.7 can both exist for the fire button's x.
        Ostrelan.Platform.Preferences.SetFloat(ControlKeys.ScaleKey(ControlKeys.Zoom), 1.4f);
        Ostrelan.Platform.Preferences.SetFloat(ControlKeys.XKey(ControlKeys.Shoot), 0.3f);
        Settings.SetFloat(ControlKeys.XKey(ControlKeys.Shoot), 0.7f);
        // Two values that must not be copied: text where a number belongs, and 4, which is out of
        // range for a position.
        Ostrelan.Platform.Preferences.SetString(ControlKeys.YKey(ControlKeys.Zoom), "high");
        Ostrelan.Platform.Preferences.SetFloat(ControlKeys.XKey(ControlKeys.Zoom), 4f);

        OpenPage(Preset.Custom);
        // Closing and showing the screen again gives the copy a second chance to run. The single
        // log line per bad key below shows that it does not report them twice.
        Screen.HandleBackEvent();
        Screen.IsActive.Value = true;
        Frame();

        Assert.Equal(1.4f, Settings.GetFloat(ControlKeys.ScaleKey(ControlKeys.Zoom), 0f));
        Assert.Equal(0.7f, Settings.GetFloat(ControlKeys.XKey(ControlKeys.Shoot), 0f));
        Assert.False(Settings.HasKey(ControlKeys.YKey(ControlKeys.Zoom)));
        Assert.False(Settings.HasKey(ControlKeys.XKey(ControlKeys.Zoom)));
        Assert.Single(Log.Lines, l => l.Message.Contains("\"control:y:Zoom\""));
        Assert.Single(Log.Lines, l => l.Message.Contains("\"control:x:Zoom\""));
    }

    [Theory]
    [InlineData(7f)] // out of range
    [InlineData(float.NaN)]
    public void A_bad_stored_value_takes_the_default_logged_once_and_is_not_written_over(float stored)
    {
        Settings.SetFloat(ControlKeys.XKey(ControlKeys.Shoot), stored);
        OpenPage(Preset.Custom);
        var fire = Element(ControlKeys.Shoot);
        // Reads the same bad value a second time, so the single log line below really tests that
        // the warning is not repeated.
        fire.UpdateElement();

        var first = PredefinedControlsSettings.GetPreset(ControlKeys.Shoot, true)![0];
        Assert.Equal(first.Position.X, fire.GetComponent<RectTransform>()!.AnchorMin.X);
        Assert.Single(Log.Lines, l => l.Message.Contains("\"control:x:Shoot\""));
        // NaN is not equal to itself, so that row needs IsNaN. Either way the bad value must still
        // be in the settings: the default is used for display and not saved.
        Assert.True(float.IsNaN(stored) ? float.IsNaN(Settings.GetFloat(ControlKeys.XKey(ControlKeys.Shoot), 0f)) : Settings.GetFloat(ControlKeys.XKey(ControlKeys.Shoot), 0f) == stored);
    }

    [Fact]
    public void The_sensitivity_is_stored_at_once_and_shown_as_tenths()
    {
        OpenPage(Preset.RightHanded);
        var number = Page.SceneObject.GetComponentsInChildren<Label>(includeInactive: true).Single(l => l.Name == "Sensitivity Value");
        // The default 0.7 reads as 7, and showing it stores nothing. Setting 1.3 stores the number
        // itself and shows 13.
        Assert.Equal("7", number.Text.Value);
        Assert.False(Settings.HasKey(VeskCo.Osk.Configs.SettingsConstant.LookSensitivityKey));
        Page.LookSensitivity.Value = 1.3f;
        Assert.Equal(1.3f, Settings.GetFloat(VeskCo.Osk.Configs.SettingsConstant.LookSensitivityKey, 0f));
        Assert.Equal("13", number.Text.Value);
        Assert.Equal("100%", ControlsView.ToButtonSizeSlider(1f));
    }
}
