/*
 * Holds independent checks of small interface pieces: an animated slider, a long press, trapezoid
 * images, a shimmering text, a settings converter, a few plain records and a text field. Each test
 * makes its own objects, so no state is carried between them except what the base fixture
 * provides. Timed behaviour is driven by running the engine loop or, for the shimmer, by stepping
 * its enumerator by hand.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Data;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Animation;
using VeskCo.Osk.UI.Models;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI;

public sealed class WidgetTests : GameTest
{
    [Fact]
    public void The_slider_eases_along_its_curve_and_a_new_slide_starts_from_its_own_start()
    {
        var so = new SceneObject("Slider");
        RectTransform.Of(so);
        var slider = so.AddComponent<Slider>();
        var animated = so.AddComponent<AnimatedSlider>();
        animated.Animate(0f, 1f);
        EngineLoop.RunFor(1f);
        // One second brings the slider to about the middle, so a slide lasts about two. That is
        // why 2.05 seconds are enough to finish the next one.
        Assert.InRange(slider.Value, 0.45f, 0.55f);
        animated.Animate(0.2f, 0.8f);
        // The new slide must write its own start value at once and not continue from the middle.
        Assert.Equal(0.2f, slider.Value, 3);
        EngineLoop.RunFor(2.05f);
        Assert.Equal(0.8f, slider.Value, 3);

        animated.Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        animated.Animate(0f, 1f);
        EngineLoop.RunFor(0.5f);
        // Half a second is a quarter of the slide. A straight line would give 0.25, the eased
        // curve about 0.16, so the upper bound of 0.2 tells them apart.
        Assert.InRange(slider.Value, 0.01f, 0.2f);
    }

    /// <summary>
    /// 4.9 and 5.1 seconds bracket the threshold. The live case is held for 6, so only the
    /// environment can be what stops it.
    /// </summary>
    [Theory]
    [InlineData(Config.Environment.Live, 6f, false)]
    [InlineData(Config.Environment.Dev, 4.9f, false)]
    [InlineData(Config.Environment.Dev, 5.1f, true)]
    [InlineData(Config.Environment.Offline, 5.1f, true)]
    public void A_long_press_fires_only_after_five_seconds_and_never_live(Config.Environment env, float held, bool fires)
    {
        Config.ENV = env;
        var button = new SceneObject("Button").AddComponent<LongPressButton>();
        int fired = 0;
        button._actions.Add(() => fired++);
        var press = new PointerEventData(0);
        button.OnPointerDown(press);
        EngineLoop.RunFor(held);
        button.OnPointerUp(press);
        // The extra second after the release would expose an action that fires late or a second
        // time.
        EngineLoop.RunFor(1f);
        Assert.Equal(fires ? 1 : 0, fired);
    }

    [Fact]
    public void Trapezoid_ends_keep_their_sprite_aspect_and_disabling_switches_their_rays()
    {
        var handlerObject = new SceneObject("Trapezoid");
        RectTransform.Of(handlerObject);
        var handler = handlerObject.AddComponent<TrapezoidImageHandler>();
        // The side keeps the sprite's proportions: 40 wide by 80 high at a height of 100 gives 100
        // * 40 / 80 = 50.
        handler.LeftSide = Sprite.Create(new Texture2D(40, 80));
        handler.SetTrapezoidImage(100f);
        Assert.Equal(50f, handler.GetSideWidth());

        var button = ViewFactory.Create<TrapezoidBackground>(null, "Button");
        ViewFactory.InitializeTree(button);
        button.IsDisabled.Value = true;
        Assert.True(button.RaycastBlock.Value);
        Assert.Equal(TrapezoidBackground.DisabledState, button.State.Value);
        button.IsDisabled.Value = false;
        Assert.False(button.RaycastBlock.Value);
        button.UpdateImageColor(Color.Red);
        Assert.Equal(Color.Red, button.TrapezoidHandlerInstance!.GetComponent<TrapezoidImageHandler>()!.BackgroundImageComponent!.Color);
    }

    [Fact]
    public void The_shimmer_fades_each_letter_towards_transparent_when_its_alpha_is_one()
    {
        var label = ViewFactory.Create<Label>(null, "Label");
        label.Text.Value = "AB C";
        ViewFactory.InitializeTree(label);
        string shown = string.Empty;
        var flow = new TextFlowAnimation();
        flow.Initialize(label, 1f, 0.5f, t => shown = t);
        var steps = flow.Animate();
        Frame(0.25f);
        // The enumerator is stepped by hand after a quarter second has passed, and one step hands
        // a complete text to the callback.
        Assert.True(steps.MoveNext());
        Assert.StartsWith("<color=#", shown);
        // The space stays outside the colour tags, so "AB C" has three coloured letters. Splitting
        // yields one piece more than there are closing tags, hence the subtraction.
        Assert.Contains(" <color=", shown);
        Assert.Equal(3, shown.Split("</color>").Length - 1);
        // The second letter's timer has not run out yet: it shows the dimmest alpha, 0.
        Assert.Contains(">B<", shown);
        Assert.Contains("00>B</color>", shown);

        var empty = ViewFactory.Create<Label>(null, "Empty");
        ViewFactory.InitializeTree(empty);
        var quiet = new TextFlowAnimation();
        quiet.Initialize(empty, 0.5f, 0.1f, t => shown = t);
        var emptySteps = quiet.Animate();
        // An empty label must still give a step and call the callback; shown held the coloured
        // text until now, so the empty string can only come from here.
        Assert.True(emptySteps.MoveNext());
        Assert.Equal(string.Empty, shown);
    }

    /// <summary>
    /// Spaces around keys and values are trimmed, and anything after a second equals sign is
    /// dropped. Empty text, a trailing semicolon, an entry without an equals sign and a repeated
    /// key each fail the whole conversion.
    /// </summary>
    [Theory]
    [InlineData(" a = 1 ; b=2 ", true, "a=1;b=2")]
    [InlineData("a=1=9;b=2", true, "a=1;b=2")]
    [InlineData("", false, "")]
    [InlineData("a=1;", false, "")]
    [InlineData("a", false, "")]
    [InlineData("a=1;a=2", false, "")]
    public void Settings_text_converts_to_data_and_back(string text, bool ok, string back)
    {
        var converter = new CustomViewDataValueConverter();
        var result = converter.Convert(text);
        Assert.Equal(ok, result.Success);
        if (ok)
            Assert.Equal(back, converter.ConvertToString(result.Value));
        else
            Assert.Null(result.Value);
        // Input that is not text is reported as a failed conversion, not thrown.
        Assert.False(converter.Convert(42).Success);
    }

    [Fact]
    public void Small_records_and_the_safe_area_keep_what_they_are_given()
    {
        // A missing "message" entry gives null and does not fail.
        Assert.Null(new PushMessage(new Hashtable { ["title"] = "x" }).Message);
        Assert.Equal("hi", new PushMessage(new Hashtable { ["message"] = "hi" }).Message);
        Assert.Equal("ANNA", new OverviewPlayer("Anna", "Rifle", "Bob", 3, default, true).PlayerName);
        Assert.False(SafeAreaUtils.IsDeviceWithSafeArea());
        var image = ViewFactory.Create<TextureImage>(null, "Picture");
        ViewFactory.InitializeTree(image);
        // Without a texture the picture stays inactive; drawing one activates it.
        Assert.False(image.IsActive.Value);
        image.DrawTexture(new Texture2D(2, 2));
        Assert.True(image.IsActive.Value);
    }

    [Fact]
    public void A_text_field_drops_its_focus_when_its_keyboard_is_put_away()
    {
        var so = new SceneObject("Field");
        RectTransform.Of(so);
        var field = so.AddComponent<CustomInputFieldComponent>();
        field.ActivateInputField();
        Assert.True(field.IsFocused);
        field.SetKeyboardInactive();
        Assert.False(field.IsFocused);
    }
}
