/*
 * Tests the small widgets of the settings screen one at a time, without the screen around them.
 * The carousel tests build a slider from slash-separated names, press its arrows and compare
 * index, label and disabled ends; the option variant is also checked for the visual part it
 * creates when activated. The other tests put single components on bare scene objects, change
 * stored settings and read what the component shows or stores. Stored settings are the state
 * shared between a test and its component.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Configs;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.UI;

public sealed class CarouselSliderTests : GameTest
{
    /// <summary>
    /// Sets the properties in the creation callback, before the tree is initialised, so the slider
    /// starts with its names, index and loop mode complete. An empty indices string leaves
    /// positions and values the same.
    /// </summary>
    private static T Carousel<T>(string names, bool loop, int index = 0, string indices = "") where T : CarouselSlider, new()
    {
        var slider = ViewFactory.Create<T>(null, "Carousel", s =>
        {
            s.SliderLabel = ViewFactory.Create<Label>(s, "Label");
            s.Loop.Value = loop;
            s.Index.Value = index;
            s.SliderIndexData.Value = indices;
            s.SliderData.Value = names;
        });
        ViewFactory.InitializeTree(slider);
        return slider;
    }

    /// <summary>
    /// In the row with five steps from index 1, the first step reaches 2 and the other four meet
    /// the disabled end, hence one change and not five. With loop on, a step from 2 leads to 0 and
    /// a step back from 0 leads to 2, and neither end is ever disabled.
    /// </summary>
    public static TheoryData<bool, int, int, int, int, bool, bool> Steps => new()
    {
        // loop, start index, steps (+ next, − previous), index after, DataChanged count, left disabled, right disabled
        { false, 0, -1, 0, 0, true, false },
        { false, 0, +1, 1, 1, false, false },
        { false, 2, +1, 2, 0, false, true },
        { false, 1, +5, 2, 1, false, true },
        { true, 2, +1, 0, 1, false, false },
        { true, 0, -1, 2, 1, false, false },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Arrows_step_through_the_names_wrapping_only_with_loop_and_a_disabled_end_ignores_its_arrow(
        bool loop, int start, int steps, int after, int changes, bool leftDisabled, bool rightDisabled)
    {
        var slider = Carousel<CarouselSlider>("A/B/C", loop, start);
        var fired = new List<int>();
        // Attached after creation, so changes made while setting up are not counted.
        slider.DataChanged = fired.Add;
        for (int i = 0; i < Math.Abs(steps); i++)
        {
            if (steps > 0)
                slider.IncreaseIndex();
            else
                slider.DecreaseIndex();
        }

        Assert.Equal(after, slider.Index.Value);
        Assert.Equal(changes, fired.Count);
        Assert.Equal(leftDisabled, slider.IsLeftSideDisabled.Value);
        Assert.Equal(rightDisabled, slider.IsRightSideDisabled.Value);
        Assert.Equal(new[] { "A", "B", "C" }[after], slider.SliderLabel!.Text.Value);
    }

    /// <summary>
    /// The index data separates where a name stands from the value it represents. With 2/0/1 the
    /// value 0 sits at position 1, so the slider starts on Zero in the middle of the list.
    /// </summary>
    [Fact]
    public void Index_data_maps_positions_to_values_and_an_index_off_the_list_is_clamped()
    {
        var slider = Carousel<CarouselSlider>("Two/Zero/One", loop: false, index: 0, indices: "2/0/1");
        Assert.Equal(1, slider.CurrentKeyIndex);
        Assert.Equal("Zero", slider.GetData(slider.Index.Value));
        // Moves from position 1 to position 2, whose value is 1. The second press finds the end of
        // the list and changes nothing, although a value of 2 exists at the front.
        slider.IncreaseIndex();
        Assert.Equal(1, slider.Index.Value);
        slider.IncreaseIndex();
        Assert.Equal(1, slider.Index.Value);
        Assert.True(slider.IsRightSideDisabled.Value);

        // Clamping works at creation and on later writes: 7 becomes 2, the last of three
        // positions, and -3 becomes 0.
        var plain = Carousel<CarouselSlider>("A/B/C", loop: false, index: 7);
        Assert.Equal(2, plain.Index.Value);
        plain.Index.Value = -3;
        Assert.Equal(0, plain.Index.Value);
        Assert.True(plain.IsLeftSideDisabled.Value);
    }

    [Fact]
    public void A_disabled_carousel_ignores_both_arrows_and_shows_its_disabled_state()
    {
        // Loop is on and the index is in the middle, so no end can be what stops the arrows; only
        // the disabled flag is left as the cause.
        var slider = Carousel<CarouselSlider>("A/B/C", loop: true, index: 1);
        int fired = 0;
        slider.DataChanged = _ => fired++;
        slider.IsDisabled.Value = true;
        slider.IncreaseIndex();
        slider.DecreaseIndex();
        Assert.Equal(1, slider.Index.Value);
        Assert.Equal(0, fired);
        Assert.Equal(CarouselSlider.DisabledState, slider.State.Value);
    }

    /// <summary>
    /// The visual part comes from a template on activation. The slider therefore has to cope with
    /// having no handler yet, and must keep the one it made when it is hidden and shown again.
    /// </summary>
    [Fact]
    public void The_option_carousel_makes_its_visual_part_once_and_colours_the_disabled_end()
    {
        var slider = ViewFactory.Create<SettingsOptionSlider>(null, "Option", s =>
        {
            s.SliderData.Value = "Off/On";
            // Text set before a handler exists must not throw; once the visual part is there it
            // shows the name at the current index.
            s.SetSliderText("before the visual part");
        });
        ViewFactory.InitializeTree(slider);
        Assert.Null(slider.HandlerInstance);
        // The template is assigned while the object is inactive, and the next activation builds
        // the part from it. The second round of hiding and showing would reveal a duplicate.
        slider.SceneObject.SetActive(false);
        slider.VisualTemplate = SettingsTemplates.OptionVisual;
        slider.SceneObject.SetActive(true);
        slider.SceneObject.SetActive(false);
        slider.SceneObject.SetActive(true);
        Assert.Single(slider.SceneObject.GetComponentsInChildren<SettingsOptionSliderHandler>(includeInactive: true));

        var handler = slider.HandlerInstance!;
        Assert.Equal("Off", handler.SliderText!.Content);
        Assert.Equal(handler.ArrowDisableColor, handler.LeftArrowImage!.Color);
        Assert.Equal(handler.ArrowEnableColor, handler.RightArrowImage!.Color);
        Assert.Equal(handler.ButtonDisableColor, handler.LeftButton!.SceneObject.GetComponent<Image>()!.Color);

        // Goes through the visual button, which proves that the handler is wired to the slider.
        // With two names, index 1 is the right end, so the disabled colours change sides.
        handler.RightButton!.Press();
        Assert.Equal(1, slider.Index.Value);
        Assert.Equal("On", handler.SliderText.Content);
        Assert.Equal(handler.ArrowEnableColor, handler.LeftArrowImage.Color);
        Assert.Equal(handler.ArrowDisableColor, handler.RightArrowImage.Color);
        Assert.Equal(handler.ButtonDisableColor, handler.RightButton.SceneObject.GetComponent<Image>()!.Color);
        Assert.Empty(Errors);
    }
}

public sealed class SmallSettingsWidgetTests : GameTest
{
    /// <summary>
    /// Midpoints go to the even neighbour: 1.25 gives 12.5 and shows 12, 0.35 gives 3.5 and shows
    /// 4. With nothing stored the view shows 7, and a stored NaN or infinity falls back to the same
    /// 7.
    /// </summary>
    [Theory]
    [InlineData(null, "7")]
    [InlineData(1.25f, "12")]
    [InlineData(0.35f, "4")]
    [InlineData(float.NaN, "7")]
    [InlineData(float.PositiveInfinity, "7")]
    public void The_look_sensitivity_shows_ten_times_the_value_rounded_to_even(float? stored, string shown)
    {
        if (stored is { } value)
            Settings.SetFloat(SettingsConstant.LookSensitivityKey, value);
        var o = new SceneObject("Sensitivity");
        // The text is added first, since the view writes into the text beside it and the result is
        // read without running a frame.
        var text = o.AddComponent<Text>();
        o.AddComponent<LookSensitivityView>();
        Assert.Equal(shown, text.Content);
    }

    /// <summary>
    /// While hidden the view misses changes, so it has to read the setting again when shown: 0.3 is
    /// stored unseen and appears as 3 on reactivation.
    /// </summary>
    [Fact]
    public void The_look_sensitivity_follows_changes_only_while_shown()
    {
        var o = new SceneObject("Sensitivity");
        var text = o.AddComponent<Text>();
        o.AddComponent<LookSensitivityView>();
        Settings.SetFloat(SettingsConstant.LookSensitivityKey, 0.9f);
        Assert.Equal("9", text.Content);
        o.SetActive(false);
        Settings.SetFloat(SettingsConstant.LookSensitivityKey, 0.3f);
        Assert.Equal("9", text.Content);
        o.SetActive(true);
        Assert.Equal("3", text.Content);
    }

    [Fact]
    public void Enable_setting_follows_its_own_key_only_and_cancel_toogle_stores_false_for_each()
    {
        var shown = new SceneObject("Shown");
        shown.AddComponent<EnableSetting>().Key = SettingsConstant.LeftPanelMoveKey;
        // A change to a different key must leave the object alone, which is checked before its own
        // key is touched.
        Settings.SetBool(SettingsConstant.StaticJoysticKey, false);
        Assert.True(shown.ActiveSelf);
        Settings.SetBool(SettingsConstant.LeftPanelMoveKey, false);
        Assert.False(shown.ActiveSelf);
        Settings.SetBool(SettingsConstant.LeftPanelMoveKey, true);
        Assert.True(shown.ActiveSelf);

        // With no toggles assigned the call stores nothing, seen by the unchanged number of
        // settings.
        var none = new SceneObject("None").AddComponent<CancelToogle>();
        var before = Settings.AllSettings.Count;
        none.CancelOtherToogleActiveThis();
        Assert.Equal(before, Settings.AllSettings.Count);

        var cancel = new SceneObject("Cancel").AddComponent<CancelToogle>();
        cancel.Toogles = [Toggle(SettingsConstant.JoystickStandKey), Toggle(SettingsConstant.LeftPanelScopeKey)];
        // Both are stored as true first, so the false read back afterwards comes from the cancel
        // call.
        Settings.SetBool(SettingsConstant.JoystickStandKey, true);
        Settings.SetBool(SettingsConstant.LeftPanelScopeKey, true);
        cancel.CancelOtherToogleActiveThis();
        Assert.False(Settings.GetBool(SettingsConstant.JoystickStandKey, true));
        Assert.False(Settings.GetBool(SettingsConstant.LeftPanelScopeKey, true));
        // A false value is kept as the text 0 under the full key, so cancelling writes an entry
        // and does not remove one.
        Assert.Contains(Settings.AllSettings, s => s.Key == Settings.GetKey(SettingsConstant.LeftPanelScopeKey) && s.Value == "0");
    }

    private static SettingsToggle Toggle(string key)
    {
        var toggle = new SceneObject(key).AddComponent<SettingsToggle>();
        toggle.Key = key;
        return toggle;
    }

    /// <summary>
    /// Format patterns and element keys must combine to exactly the keys the touch controls use, or
    /// a setting would be written under one name and read under another. The value records answer
    /// their enum as a number, and the base record, having none, answers -1.
    /// </summary>
    [Fact]
    public void The_keys_are_the_touch_controls_own_and_the_records_answer_their_value()
    {
        Assert.Equal("control:scale:Shoot2", string.Format(SettingsConstant.ControlScaleKey, SettingsConstant.SecondShootElementKey));
        Assert.Equal(ControlKeys.EnabledKey(ControlKeys.Joystick), string.Format(SettingsConstant.ControlEnableKey, SettingsConstant.JoystickElementKey));
        Assert.Equal("Look Sensitivity", SettingsConstant.LookSensitivityKey);
        Assert.Equal(1, new FogSettingsValue { fogLevel = QualitySettingsEnums.FogColor.twoColor }.GetEnumIntValue());
        Assert.Equal(1, new BoolSettingsValue { boolValue = QualitySettingsEnums.BoolType.on }.GetEnumIntValue());
        Assert.Equal(0, new TargetFrameRateSettingsValue { targetFrateRateLevel = QualitySettingsEnums.TargetFrameRate.thirtyFps }.GetEnumIntValue());
        Assert.Equal(-1, new SettingsValue().GetEnumIntValue());
    }
}
