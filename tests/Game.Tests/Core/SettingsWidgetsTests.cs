/*
 * Drives the settings widgets, the settings menu and the checkbox presenter as a scene would, and
 * checks the widgets against the Settings store. A widget writes the player's move to Settings,
 * and the change that follows brings the enabled widgets with the same key up to date. Widget,
 * Slider and Toggle build them with their fields filled in before they are enabled, since that is
 * when a widget first shows its setting. ControlsScreenEvents raises the resets by hand.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Core;

public sealed class SettingsWidgetsTests : GameTest
{
    /// <summary>A widget on an object built inactive, so its fields are set before it is enabled, as a loaded scene does.</summary>
    private static T Widget<T>(Action<T, SceneObject> configure) where T : Behaviour, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.SetActive(false);
        T widget = obj.AddComponent<T>();
        configure(widget, obj);
        obj.SetActive(true);
        return widget;
    }

    private static SettingsSlider Slider(string key, float fallback) => Widget<SettingsSlider>((w, o) =>
    {
        w.Slider = o.AddComponent<Slider>();
        w.Key = key;
        w.Default = fallback;
    });

    /// <summary>
    /// presenter may be null: the twin in the toggle test has none and still follows its setting.
    /// </summary>
    private static SettingsToggle Toggle(string key, bool fallback, Presenter? presenter = null) => Widget<SettingsToggle>((w, o) =>
    {
        w.Tick = new SceneObject("tick").AddComponent<Toggle>();
        w.Cross = new SceneObject("cross").AddComponent<Toggle>();
        w.CheckboxToggle = presenter;
        w.Key = key;
        w.Default = fallback;
    });

    [Fact]
    public void Sliders_show_the_default_until_moved_and_follow_every_change_of_their_setting()
    {
        SettingsSlider first = Slider("Look Sensitivity", 0.7f);
        SettingsSlider second = Slider("Look Sensitivity", 0.7f);
        SettingsSlider other = Slider("Aim Sensitivity", 0.2f);

        Assert.Equal(0.7f, first.Slider!.Value);
        // The default is only shown. Storing it on display would turn it into a choice that the
        // player never made and put it in the mirror.
        Assert.False(Settings.HasKey("Look Sensitivity"));
        Assert.Empty(Settings.AllSettings);

        // The player moves one: it is stored, mirrored for the backend, and the other slider follows.
        first.Slider.Value = 0.3f;
        Assert.Equal(0.3f, Settings.GetFloat("Look Sensitivity", 0f));
        Assert.Equal([new Settings.Setting("setting:v2:Look Sensitivity", "float", "0.3")], Settings.AllSettings);
        Assert.Equal(0.3f, second.Slider!.Value);
        // This slider has another key, so the move passes it by.
        Assert.Equal(0.2f, other.Slider!.Value);

        // A change made by code moves the enabled ones only; a re-enabled one reads the store again.
        second.Enabled = false;
        Settings.SetFloat("Look Sensitivity", 0.9f);
        Assert.Equal(0.9f, first.Slider.Value);
        Assert.Equal(0.3f, second.Slider.Value);
        second.Enabled = true;
        Assert.Equal(0.9f, second.Slider.Value);
    }

    [Fact]
    public void Toggles_write_the_players_choice_follow_changes_and_write_their_default_on_a_controls_reset()
    {
        var presenter = new Presenter();
        // Stored before the widgets are built, so false has to win over their default of true.
        Settings.SetBool("Static Joystick", false);
        SettingsToggle toggle = Toggle("Static Joystick", true, presenter);
        SettingsToggle twin = Toggle("Static Joystick", true);

        // The pairs are (Tick, Cross). The two are kept opposite, so a stored false reads (false,
        // true).
        Assert.Equal((false, true), (toggle.Tick!.IsOn, toggle.Cross!.IsOn));

        toggle.Tick.IsOn = true;
        Assert.True(Settings.GetBool("Static Joystick", false));
        Assert.Contains(new Settings.Setting("setting:v2:Static Joystick", "int", "1"), Settings.AllSettings);
        Assert.Equal((true, false), (twin.Tick!.IsOn, twin.Cross!.IsOn));
        // Only a lower bound is checked, so extra refreshes do no harm.
        Assert.True(presenter.Changes >= 2);

        // The reset writes the default although the stored value already is it, and says so.
        var changes = new List<(string, bool)>();
        Settings.OnChangeBool += (name, value) => changes.Add((name, value));
        // Both toggles are enabled and each writes its own default, hence two events for one key.
        ControlsScreenEvents.RaiseReset();
        Assert.Equal([("Static Joystick", true), ("Static Joystick", true)], changes);

        // A disabled toggle neither resets nor follows.
        twin.Enabled = false;
        changes.Clear();
        Settings.SetBool("Static Joystick", false);
        // This pair is (twin, toggle), not (Tick, Cross): the disabled twin keeps true while the
        // other follows to false.
        Assert.Equal((true, false), (twin.Tick.IsOn, toggle.Tick.IsOn));
        ControlsScreenEvents.RaiseReset();
        // The first event is the change to false above. The second is the default, written by the
        // one toggle still enabled.
        Assert.Equal([("Static Joystick", false), ("Static Joystick", true)], changes);
        Assert.True(toggle.Tick.IsOn);
    }

    [Fact]
    public void A_switch_control_hides_its_control_while_the_toggle_is_on_and_reads_it_again_only_on_an_interface_reset()
    {
        var swapper = new SceneObject("swapper");
        SettingsToggle toggle = Toggle("Left Panel Move", false);
        toggle.SceneObject.AddComponent<SettingsToggleSwitchControl>().SwapperControl = swapper;
        // The setting is already true when the first frame runs, and after that frame the swapper
        // is hidden. Later frames do not look again, so setting it back to false changes nothing
        // by itself.
        Settings.SetBool("Left Panel Move", true);
        Frame();
        Assert.False(swapper.ActiveSelf);

        Settings.SetBool("Left Panel Move", false);
        Frame();
        Assert.False(swapper.ActiveSelf);

        // A different event from the RaiseReset that makes toggles write their defaults. The
        // setting is false by now, so reading it again brings the swapper back.
        ControlsScreenEvents.RaiseResetInterface();
        Assert.True(swapper.ActiveSelf);
    }

    [Fact]
    public void The_settings_top_menu_opens_on_its_first_tab_and_switches_everything_off_when_hidden()
    {
        SettingsTopMenu menu = Widget<SettingsTopMenu>((m, o) =>
        {
            // The screen and its canvas sit on the menu's own object, where the checks below look
            // for them with GetComponent. They are added before the menu is enabled.
            o.AddComponent<UIScreen>().canvas = o.AddComponent<Canvas>();
        });
        SceneObject[] stars = [new("star 1"), new("star 2")];
        SceneObject[] screens = [new("screen 1"), new("screen 2")];
        Canvas[] canvases = [new SceneObject("canvas 1").AddComponent<Canvas>(), new SceneObject("canvas 2").AddComponent<Canvas>()];
        MainMenuItem[] items = [new SceneObject("item 1").AddComponent<MainMenuItem>(), new SceneObject("item 2").AddComponent<MainMenuItem>()];
        // The four lists run in parallel: index 0 of each belongs to the first tab. They are
        // filled after the menu was enabled, so EnableSettingsMenu must read them when it is
        // called.
        menu.ItemStars.AddRange(stars);
        menu.Screens.AddRange(screens);
        menu.ScreensCanvas.AddRange(canvases);
        menu.MainMenuItems.AddRange(items);
        // The first tab's screen and canvas start switched off, so finding them on later shows
        // that opening the menu turns them on and does not just leave them alone.
        screens[0].SetActive(false);
        canvases[0].Enabled = false;

        menu.EnableSettingsMenu(true);

        Assert.True(menu.GetComponent<Canvas>()!.Enabled);
        // Opening also registers the screen as active. Hiding has to take it out again, or the
        // collection would still list a menu that nobody can see.
        Assert.Equal([menu.GetComponent<UIScreen>()!], ActiveScreens.ActiveScreenCollection);
        Assert.Equal([true, false], stars.Select(s => s.ActiveSelf));
        Assert.Equal([true, false], screens.Select(s => s.ActiveSelf));
        Assert.Equal([true, false], canvases.Select(c => c.Enabled));
        Assert.Equal([true, false], items.Select(i => i.SceneObject.ActiveSelf));

        menu.EnableSettingsMenu(false);

        Assert.False(menu.GetComponent<Canvas>()!.Enabled);
        Assert.Empty(ActiveScreens.ActiveScreenCollection);
        // Hiding covers the first tab too, which was the one left on.
        Assert.All(stars.Concat(screens).Concat(items.Select(i => i.SceneObject)), o => Assert.False(o.ActiveSelf));
        Assert.All(canvases, c => Assert.False(c.Enabled));
    }

    [Theory]
    [InlineData(true, "ENABLED")]
    [InlineData(false, "DISABLED")]
    public void The_checkbox_presenter_shows_the_tick_or_the_cross_and_its_status(bool on, string status)
    {
        var tick = new SceneObject("tick");
        // Set without notifying, so that nothing reacts before OnTickBoxChange is called by hand.
        tick.AddComponent<Toggle>().SetIsOnWithoutNotify(on);
        var cross = new SceneObject("cross");
        // The cross is left as built, so its final state has to come from the presenter, which
        // derives it from the tick.
        cross.AddComponent<Toggle>();
        var checkbox = new SceneObject("checkbox").AddComponent<CheckboxToggle>();
        checkbox.CheckBoxTick = tick;
        checkbox.CheckBoxCross = cross;
        checkbox.StatusMessage = new SceneObject("status").AddComponent<Text>();

        checkbox.OnTickBoxChange();

        Assert.Equal(status, checkbox.StatusMessage.Content);
        Assert.Equal(on ? CheckboxToggle.GreenColor : CheckboxToggle.RedColor, checkbox.StatusMessage.Color);
        // With on = true the tick object is active, the cross object is hidden and the cross's own
        // Toggle is off. With false all three turn round.
        Assert.Equal((on, !on), (tick.ActiveSelf, cross.ActiveSelf));
        Assert.Equal(!on, cross.GetComponent<Toggle>()!.IsOn);
    }

    /// <summary>
    /// Counts the calls, so a test can see that a toggle tells its presenter about changes.
    /// </summary>
    private sealed class Presenter : ITickBoxPresenter
    {
        public int Changes { get; private set; }

        public void OnTickBoxChange() => Changes++;
    }
}
