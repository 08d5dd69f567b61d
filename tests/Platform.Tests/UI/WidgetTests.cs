/*
 * Drives toggles, buttons, sliders, scroll views and input fields the way a player would, through
 * the scripted Hand. Touch, Lift and Frame each let the engine run a frame, so input takes effect
 * between the steps of a test and their order matters. Positions are screen units with the origin
 * at the lower left, and the expected values follow from the boxes laid out at the start of each
 * test. Listeners record what the widgets report, which is compared with the state they end in.
 */
using System.Numerics;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Tests.UI;

public sealed class WidgetTests : UITest
{
    /// <summary>
    /// The boxes are 90 wide and 100 apart, so a tap at the centre of one can't reach its
    /// neighbour. The toggles belong together through Group alone, as the group sits on an object
    /// outside their canvas.
    /// </summary>
    private (Toggle Toggle, RectTransform Rect)[] Toggles(ToggleGroup group, int count)
    {
        var root = NewCanvas();
        var result = new (Toggle, RectTransform)[count];
        for (int i = 0; i < count; i++)
        {
            var rect = Box($"t{i}", root, i * 100, 0, 90, 90);
            var toggle = rect.SceneObject.AddComponent<Toggle>();
            toggle.Group = group;
            result[i] = (toggle, rect);
        }

        return result;
    }

    /// <summary>
    /// Press and release happen in separate frames at the same point, so the gesture counts as a
    /// click and not as a drag.
    /// </summary>
    private void Tap(RectTransform rect)
    {
        var c = rect.ScreenBounds.Center;
        Touch(0, c.X, c.Y);
        Lift(0);
    }

    [Fact]
    public void A_group_keeps_one_toggle_on_and_a_tap_on_it_leaves_it_on()
    {
        var group = new SceneObject("group").AddComponent<ToggleGroup>();
        var t = Toggles(group, 3);
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The lambda needs its own copy, because a captured i would read 3 in each listener
            // once the loop has ended.
            int index = i;
            t[i].Toggle.OnValueChanged.AddListener(on => changes.Add($"{index}:{on}"));
        }

        Tap(t[0].Rect);
        Tap(t[2].Rect);
        Tap(t[2].Rect);

        Assert.Equal(new[] { false, false, true }, t.Select(x => x.Toggle.IsOn));
        // The second tap turns toggle 0 off and reports that before toggle 2 reports being on. The
        // third tap hits the toggle that is already on, so it changes nothing and adds no entry.
        Assert.Equal(["0:True", "0:False", "2:True"], changes);
        Assert.Same(t[2].Toggle, group.FirstActiveToggle());
    }

    [Fact]
    public void A_group_that_allows_all_off_lets_the_last_one_go()
    {
        var group = new SceneObject("group").AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;
        var t = Toggles(group, 2);

        Tap(t[1].Rect);
        Tap(t[1].Rect);

        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Setting_a_toggle_on_in_code_turns_its_group_mates_off_and_shows_its_mark()
    {
        var group = new SceneObject("group").AddComponent<ToggleGroup>();
        var t = Toggles(group, 2);
        var mark = Box("mark", t[0].Rect, 0, 0, 10, 10).SceneObject.GetComponent<Image>()!;
        // From here on the mark's Enabled follows the toggle's IsOn, both when set directly and
        // when a group mate switches it off.
        t[0].Toggle.Graphic = mark;

        t[0].Toggle.IsOn = true;
        Assert.True(mark.Enabled);
        t[1].Toggle.IsOn = true;

        Assert.False(t[0].Toggle.IsOn);
        Assert.False(mark.Enabled);
        // An explicit call may leave the group with none on, even though AllowSwitchOff was not
        // set and a tap could not do that.
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Buttons_click_only_while_they_and_the_groups_above_are_interactable()
    {
        var root = NewCanvas();
        var panel = Box("panel", root, 0, 0, 500, 500, image: false);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var rect = Box("button", panel, 100, 100, 100, 100);
        var button = rect.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Tap(rect);
        button.Interactable = false;
        Tap(rect);
        // The button's own flag is restored first, so the last tap is stopped by the group above
        // and by nothing else.
        button.Interactable = true;
        group.Interactable = false;
        Tap(rect);

        Assert.Equal(1, clicks);
        // The image shows the disabled tint although the button itself is interactable, since the
        // state of the group counts too.
        Assert.Equal(ColorBlock.Default.Disabled, rect.SceneObject.GetComponent<Image>()!.StateTint);
    }

    /// <summary>
    /// The slider spans x from 100 to 300 and y from 0 to 200. A press at x = 150 is a quarter of
    /// the way, giving 2.5 of 10, or 7.5 from the right. At y = 190 the share is 0.95, and -1 +
    /// 0.95 * 2 gives 0.9, or -0.9 from the top.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0f, 10f, false, 150f, 100f, 2.5f)]
    [InlineData(SliderDirection.RightToLeft, 0f, 10f, false, 150f, 100f, 7.5f)]
    [InlineData(SliderDirection.LeftToRight, 0f, 10f, true, 160f, 100f, 3f)]
    [InlineData(SliderDirection.BottomToTop, -1f, 1f, false, 120f, 190f, 0.9f)]
    [InlineData(SliderDirection.TopToBottom, -1f, 1f, false, 120f, 190f, -0.9f)]
    public void A_press_on_the_slider_sets_its_value_along_its_direction(
        SliderDirection direction, float min, float max, bool whole, float x, float y, float expected)
    {
        var root = NewCanvas();
        var rect = Box("slider", root, 100, 0, 200, 200);
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.Direction = direction;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        float? reported = null;
        // The listener is added after the range is set, so only the press can fill in the reported
        // value.
        slider.OnValueChanged.AddListener(v => reported = v);

        Touch(0, x, y);

        Assert.Equal(expected, slider.Value, 4);
        Assert.Equal(expected, reported!.Value, 4);
    }

    [Fact]
    public void Slider_values_are_clamped_and_drive_the_fill_and_handle_anchors()
    {
        var root = NewCanvas();
        var rect = Box("slider", root, 0, 0, 200, 20);
        var fill = RectTransform.Create("fill", rect.Transform);
        var handle = RectTransform.Create("handle", rect.Transform);
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 10;
        slider.MaxValue = 20;

        // (17.5 - 10) / (20 - 10) is 0.75, which must show as the far anchor of the fill and as
        // the handle's anchor.
        slider.Value = 17.5f;
        Assert.Equal(0.75f, slider.NormalizedValue, 4);
        Assert.Equal(0.75f, fill.AnchorMax.X, 4);
        Assert.Equal(0.75f, handle.AnchorMin.X, 4);

        // A drag past the end holds the value at the end.
        Touch(0, 50, 10);
        Touch(0, 900, 10);
        Assert.Equal(20f, slider.Value);
        Lift(0);

        // NaN compares false with both limits, so an ordinary clamp would let it through; the
        // slider falls back to its minimum.
        slider.Value = float.NaN;
        Assert.Equal(10f, slider.Value);
        slider.NormalizedValue = 3f;
        Assert.Equal(20f, slider.Value);
        // Lowering the maximum must pull the present value of 20 down with it at once.
        slider.MaxValue = 15f;
        Assert.Equal(15f, slider.Value);
    }

    [Fact]
    public void A_scroll_view_drags_its_content_and_reports_the_normalised_position()
    {
        var root = NewCanvas();
        var view = Box("view", root, 100, 100, 200, 200);
        view.SceneObject.AddComponent<RectMask2D>();
        var content = RectTransform.Create("content", view.Transform);
        // Anchor and pivot at the top left make y = 0 the top of the content, and y grows as the
        // content is pushed up.
        content.AnchorMin = content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(200, 1000);
        content.SceneObject.AddComponent<Image>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Inertia = false;
        var positions = new List<float>();
        scroll.OnValueChanged.AddListener(p => positions.Add(p.Y));

        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        Touch(0, 200, 150);
        Touch(0, 200, 170);
        Touch(0, 200, 250);
        Lift(0);

        // The drag starts where the finger passed the threshold (170): 80 up of 800 scrollable.
        Assert.Equal(80f, content.AnchoredPosition.Y, 3);
        // The normalised position runs from 1 at the top to 0 at the bottom, so 80 of 800 gives 1
        // - 0.1.
        Assert.Equal(0.9f, scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(0.9f, positions[^1], 4);

        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(800f, content.AnchoredPosition.Y, 3);
        Touch(0, 200, 150);
        Touch(0, 200, 170);
        // The finger drags a further 230 up, but Clamped movement must hold the content at its
        // end.
        Touch(0, 200, 400);
        Lift(0);
        Assert.Equal(800f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void An_elastic_scroll_view_springs_back_after_being_pulled_past_its_edge()
    {
        var root = NewCanvas();
        var view = Box("view", root, 0, 0, 200, 200);
        // The content is 1000 high and starts at -800, so its top meets the top of the view at
        // 200. Any pull downwards goes past the edge.
        var content = Box("content", view, 0, -800, 200, 1000);
        // Neither MovementType nor Inertia is set, so the test relies on elastic movement being
        // the default.
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;

        Touch(0, 100, 100);
        Touch(0, 100, 90);
        Touch(0, 100, 40);
        Lift(0);
        Assert.True(content.AnchoredPosition.Y < -800f);

        // The spring needs time to settle, so a second of frames is run and the result is compared
        // to one decimal only.
        EngineLoop.RunFor(1f);
        Assert.Equal(-800f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void An_input_field_takes_typed_text_and_escape_restores_it()
    {
        var root = NewCanvas();
        var rect = Box("field", root, 0, 0, 300, 50);
        var label = RectTransform.Create("label", rect.Transform).SceneObject.AddComponent<Text>();
        var field = rect.SceneObject.AddComponent<InputField>();
        field.TextComponent = label;
        field.CharacterLimit = 5;
        field.Text = "ab";
        string? ended = null;
        field.OnEndEdit.AddListener(s => ended = s);

        Tap(rect);
        Assert.True(field.IsFocused);
        Assert.True(EventSystem.Current.IsEditingText);
        // With "ab" already there, the limit of 5 leaves room for "cde", and the rest is dropped.
        // The typed text reaches the field in the next frame.
        Hand.Type("cdefg\u0001");
        Frame();
        Assert.Equal("abcde", field.Text);
        Assert.Equal("abcde", label.Content);

        Hand.SetKey(KeyCode.Escape, true);
        Frame();
        Assert.False(EventSystem.Current.BackKeyPressed, "The field's Escape must not also go back.");
        Hand.SetKey(KeyCode.Escape, false);
        // Escape brings back the text held when editing began, and OnEndEdit reports that restored
        // text, not the typed one.
        Assert.Equal("ab", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal("ab", ended);

        // A frame with the key up is needed, so that the next Escape counts as a new press. The
        // field has lost focus by then, and the key goes through as the back key.
        Frame();
        Hand.SetKey(KeyCode.Escape, true);
        Frame();
        Assert.True(EventSystem.Current.BackKeyPressed);
    }

    [Fact]
    public void A_copied_button_starts_without_the_originals_listeners_and_lays_out_its_own_text()
    {
        var root = NewCanvas();
        var rect = Box("button", root, 0, 0, 200, 60);
        var button = rect.SceneObject.AddComponent<Button>();
        var label = RectTransform.Create("label", rect.Transform).SceneObject.AddComponent<Text>();
        label.Content = "PLAY";
        int originalClicks = 0;
        button.OnClick.AddListener(() => originalClicks++);
        // Reading the layout before copying makes sure the label already has one computed; a copy
        // that kept it would still show PLAY.
        _ = label.Layout;

        var copy = EngineObject.Instantiate(rect.SceneObject, root.Transform);
        var copyRect = copy.GetComponent<RectTransform>()!;
        // The original covers x from 0 to 200, so at 400 the tap can hit only the copy.
        copyRect.AnchoredPosition = new Vector2(400, 0);
        var copyLabel = copy.GetComponentInChildren<Text>()!;
        copyLabel.Content = "QUIT";
        int copyClicks = 0;
        copy.GetComponent<Button>()!.OnClick.AddListener(() => copyClicks++);

        Tap(copyRect);
        // A listener carried over, or an event shared by both buttons, would raise the original's
        // count as well.
        Assert.Equal((0, 1), (originalClicks, copyClicks));
        Assert.Equal("PLAY", label.Layout.LineText(0));
        Assert.Equal("QUIT", copyLabel.Layout.LineText(0));
    }
}
