/*
 * Checks small screen widgets and the older popups on scene objects assembled by hand. Where a
 * component acts on being enabled, the object is switched off first, its fields are filled and
 * then it is switched on, so that it starts with its settings in place. Screens share the static
 * list of active screens, and the visibility checks share the static Config, so those tests depend
 * on what was enabled or set before. The popup tests go through static calls, button presses or
 * scripted keys and read back the recorded answers.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI;

public sealed class ScreenWidgetTests : GameTest
{
    private static UIScreen Screen(string name, bool overRideClose = false, bool overRideOrder = false, bool canvas = false)
    {
        var o = new SceneObject(name);
        // Adding the component to an active object would enable it before its overrides are set,
        // and it would join the list by the default rules. The final SetActive is what registers
        // the screen.
        o.SetActive(false);
        var screen = o.AddComponent<UIScreen>();
        screen.OverRideClose = overRideClose;
        screen.OverRideOrder = overRideOrder;
        if (canvas)
            screen.canvas = o.AddComponent<Canvas>();
        o.SetActive(true);
        return screen;
    }

    /// <summary>
    /// Without overrides a screen joins at the end and leaves when disabled. Override close alone
    /// keeps it out of the list, and override order alone puts it in front. With both it is put in
    /// front and stays there even after it is disabled, which is why the last row expects the same
    /// list twice.
    /// </summary>
    public static TheoryData<bool, bool, string, string, bool> Stacking => new()
    {
        // override close, override order, list when enabled, list after disabling, its back button closes the top
        { false, false, "base,screen", "base", true },
        { true, false, "base", "base", false },
        { false, true, "screen,base", "base", true },
        { true, true, "screen,base", "screen,base", false },
    };

    [Theory]
    [MemberData(nameof(Stacking))]
    public void A_screen_joins_and_leaves_the_list_by_its_overrides_and_its_back_button_follows_override_close(
        bool overRideClose, bool overRideOrder, string enabled, string disabled, bool backCloses)
    {
        var closed = new List<string>();
        var baseScreen = Screen("base");
        baseScreen.CloseEvent.AddListener(() => closed.Add("base"));
        var screen = Screen("screen", overRideClose, overRideOrder);
        screen.CloseEvent.AddListener(() => closed.Add("screen"));
        Assert.Equal(enabled, string.Join(",", ActiveScreens.ActiveScreenCollection.Select(s => s.Name)));

        screen.OnBack();
        // One close event in total is expected, or none with override close. Which screen raised
        // it is not checked.
        Assert.Equal(backCloses ? 1 : 0, closed.Count);

        screen.SceneObject.SetActive(false);
        Assert.Equal(disabled, string.Join(",", ActiveScreens.ActiveScreenCollection.Select(s => s.Name)));
    }

    [Fact]
    public void Closing_switches_off_the_canvas_and_the_list_entry_and_a_screen_without_canvas_ignores_enable_canvas()
    {
        var withCanvas = Screen("canvas", canvas: true);
        // With a canvas, closing switches off the canvas and drops the list entry but leaves the
        // object active, so EnableCanvas(true) can undo both.
        withCanvas.Close();
        Assert.False(withCanvas.canvas!.Enabled);
        Assert.True(withCanvas.SceneObject.ActiveSelf);
        Assert.Empty(ActiveScreens.ActiveScreenCollection);
        withCanvas.EnableCanvas(true);
        Assert.True(withCanvas.canvas.Enabled);
        Assert.Equal([withCanvas], ActiveScreens.ActiveScreenCollection);

        var plain = Screen("plain");
        // There is no canvas to switch, so the call changes nothing and the screen stays listed.
        // Closing such a screen has to switch off the whole object instead.
        plain.EnableCanvas(false);
        Assert.Equal([withCanvas, plain], ActiveScreens.ActiveScreenCollection);
        plain.Close();
        Assert.False(plain.SceneObject.ActiveSelf);
        Assert.Equal([withCanvas], ActiveScreens.ActiveScreenCollection);
    }

    /// <summary>
    /// In these rows Server and Client follow the process flag, while Offline and Online follow the
    /// environment: Client is shown in a non-server process even when the environment is Offline.
    /// </summary>
    [Theory]
    [InlineData(ShowSceneObject.Mode.Server, true, Config.Environment.Dev, true)]
    [InlineData(ShowSceneObject.Mode.Client, true, Config.Environment.Dev, false)]
    [InlineData(ShowSceneObject.Mode.Client, false, Config.Environment.Offline, true)]
    [InlineData(ShowSceneObject.Mode.Offline, false, Config.Environment.Offline, true)]
    [InlineData(ShowSceneObject.Mode.Offline, false, Config.Environment.Live, false)]
    [InlineData(ShowSceneObject.Mode.Online, false, Config.Environment.Offline, false)]
    [InlineData(ShowSceneObject.Mode.Online, true, Config.Environment.Dev, true)]
    public void Show_scene_object_keeps_its_object_by_process_and_environment(ShowSceneObject.Mode mode, bool server, Config.Environment environment, bool shown)
    {
        Assert.Equal(shown, ShowSceneObject.IsShown(mode, server, environment));
        // A mode outside the enum gives null, neither shown nor hidden, so the result has three
        // states.
        Assert.Null(ShowSceneObject.IsShown((ShowSceneObject.Mode)9, server, environment));
        // Config is static and must be set before the object is switched on, because the component
        // decides at that point and may switch its own object off again.
        Config.SERVER = server;
        Config.ENV = environment;
        var o = new SceneObject("shown");
        o.SetActive(false);
        o.AddComponent<ShowSceneObject>().showFor = mode;
        o.SetActive(true);
        Assert.Equal(shown, o.ActiveSelf);
    }

    [Fact]
    public void Selectors_show_the_named_object_and_hide_all_for_a_name_of_none()
    {
        var o = new SceneObject("selector");
        o.SetActive(false);
        var selector = o.AddComponent<UIScreenSelector>();
        SceneObject[] screens = [new("a"), new("b")];
        SceneObject[] menus = [new("m")];
        selector.Screens = screens;
        selector.Menus = menus;
        var single = o.AddComponent<ScreenSelector>();
        SceneObject[] others = [new("x"), new("y")];
        single.Screens = others;
        o.SetActive(true);

        selector.ShowScreen("b");
        Assert.Equal([false, true], screens.Select(s => s.ActiveSelf));
        // No object bears this name. Each one is set by comparing names, so a miss hides them all
        // instead of leaving b on.
        selector.ShowScreen("none");
        Assert.Equal([false, false], screens.Select(s => s.ActiveSelf));
        selector.ShowMenu("m");
        Assert.True(menus[0].ActiveSelf);
        single.Select("x");
        Assert.Equal([true, false], others.Select(s => s.ActiveSelf));
        single.Select("z");
        Assert.Equal([false, false], others.Select(s => s.ActiveSelf));
    }

    [Fact]
    public void The_settings_button_opens_the_bound_view_whatever_it_is_told_else_the_top_menu_else_warns()
    {
        var container = new DiContainer();
        var view = ViewFactory.Create<SettingsView>(null, "Settings", v => v.IsActive.Value = false);
        ViewFactory.InitializeTree(view);
        container.Bind<SettingsView>().FromInstance(view).AsSingle();
        var button = new SceneObject("button").AddComponent<UISettingsButton>();
        container.Inject(button);
        // False is passed on purpose: the bound view opens all the same, so the argument does not
        // close it.
        button.EnableSettingsMenu(false);
        Assert.True(view.IsActive.Value);

        var lone = new SceneObject("lone").AddComponent<UISettingsButton>();
        // The container has no settings view bound. Injection must still go through, so that the
        // button can reach its warning.
        new DiContainer().Inject(lone);
        lone.EnableSettingsMenu(true);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message == UISettingsButton.NoMenuWarning);
    }

    [Fact]
    public void A_toggle_button_selected_cannot_be_clicked_and_an_element_reports_only_real_changes()
    {
        var o = new SceneObject("tab");
        // The button sits on the same object as the tab, which switches its Interactable: off when
        // selected, on again at Reset.
        var clickable = o.AddComponent<Button>();
        var tab = o.AddComponent<UIToggleButton>();
        tab.Background = new SceneObject("bg").AddComponent<Image>();
        tab.SelectedBackground = new SceneObject("sel").AddComponent<Image>();
        tab.UIText = new SceneObject("text").AddComponent<Text>();
        tab.SelectedColour = Color.FromBytes(200, 100, 0);
        tab.Selected();
        Assert.False(clickable.Interactable);
        Assert.False(tab.Background.SceneObject.ActiveSelf);
        Assert.Equal(tab.SelectedColour, tab.UIText.Color);
        tab.Reset();
        Assert.True(clickable.Interactable);
        Assert.True(tab.Background.SceneObject.ActiveSelf);

        var e = new SceneObject("element");
        var toggle = e.AddComponent<Toggle>();
        var element = e.AddComponent<Element>();
        toggle.IsOn = true;
        // Setting the same value again reports nothing, and neither does the direct
        // OnToggle(false) once the toggle is off. Four steps therefore leave two changes.
        toggle.IsOn = true;
        toggle.IsOn = false;
        element.OnToggle(false);
        Assert.Equal([true, false], element.Changes);
    }

    /// <summary>
    /// Records what reaches OnSelected, so a repeated value that got through would show as an extra
    /// entry.
    /// </summary>
    private sealed class Element : ScrollableElement
    {
        public readonly List<bool> Changes = new();

        protected override void OnSelected(bool selected) => Changes.Add(selected);
    }

    [Fact]
    public void A_button_text_action_replaces_the_one_code_set_before()
    {
        var o = new SceneObject("button");
        var button = o.AddComponent<Button>();
        var calls = new List<string>();
        // Added straight to the button, as a scene would do it. SetAction must replace only its
        // own earlier action and leave this one in place, running first.
        button.OnClick.AddListener(() => calls.Add("scene"));
        var text = o.AddComponent<UIButtonText>();
        text.SetAction(() => calls.Add("first"));
        text.SetAction(() => calls.Add("second"));
        button.Press();
        Assert.Equal(["scene", "second"], calls);
    }
}

/// <summary>
/// The popups here are put together field by field, so a test can hold on to the buttons, texts and
/// wrapper it checks.
/// </summary>
public sealed class LegacyPopupTests : GameTest
{
    private static PromptPopup Prompt()
    {
        var o = new SceneObject("Prompt");
        var prompt = o.AddComponent<PromptPopup>();
        prompt.Wrapper = new SceneObject("Wrapper");
        prompt.Wrapper.SetActive(false);
        prompt.Title = new SceneObject("Title").AddComponent<Text>();
        prompt.Message = new SceneObject("Message").AddComponent<Text>();
        prompt.LeftButton = new SceneObject("Left").AddComponent<Text>();
        prompt.RightButton = new SceneObject("Right").AddComponent<Text>();
        prompt.Input = new SceneObject("Input").AddComponent<InputField>();
        return prompt;
    }

    [Fact]
    public void The_prompt_shows_upper_cased_labels_and_closes_only_when_its_handler_agrees()
    {
        // Called before any prompt exists: it must warn and return without throwing.
        PromptPopup.Show("Name", "Your name?", "bob", (_, _) => true, "ok", "cancel");
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message == PromptPopup.NoInstanceWarning);

        var prompt = Prompt();
        Frame();
        var answers = new List<string>();
        // The handler captures this variable, so changing it later changes what the open prompt is
        // told.
        bool accept = false;
        PromptPopup.Show("Name", "Your name?", "bob", (confirmed, input) =>
        {
            answers.Add(confirmed + ":" + input);
            if (input == "boom")
                throw new InvalidOperationException("handler failed");
            return accept;
        }, "ok", "cancel");
        // The title and button labels are put in capitals; the message and the input text stay as
        // given.
        Assert.Equal(["NAME", "Your name?", "OK", "CANCEL", "bob"],
            new[] { prompt.Title!.Content, prompt.Message!.Content, prompt.RightButton!.Content, prompt.LeftButton!.Content, prompt.Input!.Text });
        Assert.True(prompt.IsShown);

        prompt.Hide(true);
        Assert.True(prompt.IsShown);
        prompt.Input.Text = "boom";
        // The handler throws for this input. That counts as not agreeing: the exception is logged
        // and the prompt stays open for another try.
        prompt.Hide(true);
        Assert.True(prompt.IsShown);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Exception || l.Message.Contains("handler failed"));
        accept = true;
        prompt.Input.Text = "alice";
        // A cancel also asks the handler and passes the current input, so a refusal would keep the
        // prompt open here too.
        prompt.Hide(false);
        Assert.False(prompt.IsShown);
        Assert.Equal(["True:bob", "True:boom", "False:alice"], answers);
    }

    private static RegularPopup Regular(out Button ok, out Button close)
    {
        var o = new SceneObject("Regular");
        var popup = o.AddComponent<RegularPopup>();
        popup.Wrapper = new SceneObject("Wrapper");
        ok = new SceneObject("OK").AddComponent<Button>();
        close = new SceneObject("Close").AddComponent<Button>();
        popup.okButton = ok;
        popup.closeButton = close;
        return popup;
    }

    /// <summary>
    /// Holds the keys down together for one frame, then releases them for another, so that a later
    /// call with the same key counts as a new press.
    /// </summary>
    private static void Keys(params KeyCode[] keys)
    {
        var input = (ScriptedInput)Input.Source;
        foreach (var key in keys)
            input.SetKey(key, true);
        Frame();
        foreach (var key in keys)
            input.SetKey(key, false);
        Frame();
    }

    [Fact]
    public void A_new_ok_action_replaces_the_old_one_beside_the_scene_listener_and_hide()
    {
        var popup = Regular(out var ok, out _);
        var calls = new List<string>();
        ok.OnClick.AddListener(() => calls.Add("scene"));
        Frame();
        popup.SetOkButtonAction(() => calls.Add("first"));
        popup.SetOkButtonAction(() => calls.Add("second"));
        // The three are the scene's listener, the popup's own hide and the current action. If the
        // first action were still attached there would be four.
        Assert.Equal(3, ok.OnClick.ListenerCount);
        popup.Show();
        ok.Press();
        Assert.Equal(["scene", "second"], calls);
        Assert.False(popup.IsShown);
    }

    [Fact]
    public void Return_and_escape_answer_ok_then_cancel_and_hide_even_without_actions()
    {
        var popup = Regular(out _, out _);
        Frame();
        popup.Show();
        Keys(KeyCode.Return);
        Assert.False(popup.IsShown);

        var calls = new List<string>();
        popup.SetOkButtonAction(() => calls.Add("ok"));
        popup.SetCancelButtonAction(() => calls.Add("cancel"));
        popup.Show();
        // Both keys go down in the same frame. The cancel action still runs after ok, so the hide
        // that comes with ok must not cut the key handling short.
        Keys(KeyCode.Return, KeyCode.Escape);
        Assert.Equal(["ok", "cancel"], calls);
        Assert.False(popup.IsShown);
        Assert.Empty(Errors);
    }
}
