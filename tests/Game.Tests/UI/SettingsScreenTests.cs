/*
 * Runs the settings screen and two of its tabs frame by frame and checks what reaches the stored
 * settings, the mixer, the analytics recorder and the backend. The base class builds the screen
 * once per test, swaps in fakes that record what they are handed, and offers helpers that open a
 * tab, wait for a graphics change or walk the game into a match. The three test classes derive
 * from it: one for the screen as a whole, one for graphics, one for preferences. The stored
 * settings, the view stack and the game state are reached through static members, so a test that
 * needs a known starting value writes it before it opens the screen.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Setting;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.UI;

/// <summary>The settings screen built from its template over the menus' overlays, with fakes for the downloader, the privacy page and the backend.</summary>
public abstract class SettingsScreenTest : OverlayTest
{
    protected readonly SettingsView Screen;
    protected readonly GraphicsView Graphics;
    protected readonly PreferencesView Preferences;
    protected readonly Events Recorder = new();
    protected readonly Downloads Downloader = new();
    protected readonly Privacy PrivacyPage = new();
    protected readonly Writer Backend = new();

    public sealed class Events : IAnalyticsRecorder
    {
        /// <summary>
        /// Holds a copy of the parameters of each event, so a caller that reuses its dictionary
        /// cannot alter what was already recorded.
        /// </summary>
        public readonly List<(string Name, IReadOnlyDictionary<string, object> Parameters)> Sent = new();

        public bool IsInitialised => true;

        public void LogAppEvent(string name, float valueToSum, IReadOnlyDictionary<string, object> parameters) =>
            Sent.Add((name, new Dictionary<string, object>(parameters)));

        public void LogPurchase(float amount, string currencyCode, IReadOnlyDictionary<string, object> parameters)
        {
        }
    }

    public sealed class Downloads : IDownloadChoice
    {
        public readonly List<bool> Handed = new();
        /// <summary>
        /// Any negative value means nothing is stored, and the getter then answers the caller's
        /// default; 0 and 1 are handed back as they are.
        /// </summary>
        public int Stored = -1;

        public int GetDownloadConfiguration(int defaultValue) => Stored < 0 ? defaultValue : Stored;

        public void SetDownloadConfiguration(bool wifiOnly) => Handed.Add(wifiOnly);
    }

    /// <summary>Answers only when told to; counts the requests.</summary>
    public sealed class Privacy : IDataPrivacy
    {
        public int Requests;
        /// <summary>
        /// Both callbacks belong to the latest request and are overwritten by the next one. A test
        /// that wants to answer an older request must take its callback out before asking again.
        /// </summary>
        public Action<string>? Success;
        public Action<string>? Failure;

        public void FetchPrivacyUrl(Action<string> onSuccess, Action<string> onFailure)
        {
            Requests++;
            Success = onSuccess;
            Failure = onFailure;
        }
    }

    public sealed class Writer : IUserDataWriter
    {
        public readonly List<string> Documents = new();

        /// <summary>
        /// Keeps just the document under the settings key, and the indexer throws if a push comes
        /// without it. The promise is already resolved, so the caller's continuation does not have
        /// to wait for a backend.
        /// </summary>
        public IPromise UpdatePrivateUserData(IReadOnlyDictionary<string, string> data)
        {
            Documents.Add(data[Settings.UserDataKey]);
            return Promise.Resolved();
        }
    }

    /// <summary>
    /// The order matters: the recorder, the backend and the sounds are registered before the
    /// template is built, and the tree is initialised before the tabs are looked up. Each TabIndex
    /// value doubles as the tab's position among the switcher's children, so reordering either one
    /// makes these casts fail. The fakes go into the preferences tab before any test opens it, and
    /// the view stack is emptied so that the opened screen is found on top.
    /// </summary>
    protected SettingsScreenTest()
    {
        CustomAnalytics.Ensure(Recorder);
        TestRoot.Bind<IUserDataWriter>(Backend);
        var container = new DiContainer();
        container.Bind<UISounds>().FromInstance(Sounds).AsSingle();
        var ui = ViewFactory.Create<UserInterface>(null, "Menu Interface");
        Screen = SettingsTemplates.Build(ui, Manager, container);
        ViewFactory.InitializeTree(ui);
        Graphics = (GraphicsView)Screen.ParentViewSwitcher!.LayoutChildren[(int)SettingsView.TabIndex.Graphics];
        Preferences = (PreferencesView)Screen.ParentViewSwitcher.LayoutChildren[(int)SettingsView.TabIndex.Preferences];
        Preferences.Downloads = Downloader;
        Preferences.Privacy = PrivacyPage;
        ViewStack.Clear();
        Frame();
    }

    /// <summary>
    /// Two frames are run because the switch to the first tab skips its animation and that flag is
    /// down again only after the second; the first test below watches it.
    /// </summary>
    protected void Open()
    {
        Screen.IsActive.Value = true;
        Frame();
        Frame();
    }

    /// <summary>
    /// The tab is picked after opening, since opening puts the screen back on the controls tab and
    /// would undo an earlier choice.
    /// </summary>
    protected void OpenTab(SettingsView.TabIndex tab)
    {
        Open();
        Screen.SelectTab((int)tab);
        Frame();
    }

    protected IEnumerable<SettingsOptionSlider> OptionSliders => Graphics.SceneObject.GetComponentsInChildren<SettingsOptionSlider>(includeInactive: true);

    /// <summary>
    /// Single makes a missing slider and a duplicated name both fail here, before a test can work
    /// on the wrong one.
    /// </summary>
    protected SettingsOptionSlider Slider(string name) => OptionSliders.Single(s => s.Name == name + " Slider");

    /// <summary>
    /// Gives up after the limit, so a change that never ends fails with a message and does not hang
    /// the run.
    /// </summary>
    protected void UntilLoaded(int limit = 200)
    {
        for (int i = 0; i < limit && Graphics.IsLoading.Value; i++)
            Frame();
        Assert.False(Graphics.IsLoading.Value, "the change never finished");
    }

    /// <summary>
    /// Walks through the states in order and asserts that each move is accepted, as the game state
    /// can refuse one. Tests that compare menu and match behaviour do their menu half first,
    /// because nothing here leads back.
    /// </summary>
    protected static void StartMatch()
    {
        var info = PersistentData.GameInfo;
        foreach (var state in new[] { GameInfo.Game.Main, GameInfo.Game.ConnectingToGame, GameInfo.Game.GameStarted })
            Assert.True(info.SetGameState(state), "no way to " + state);
    }
}

public sealed class SettingsViewTests : SettingsScreenTest
{
    /// <summary>
    /// Leaves the screen from the preferences tab and opens it again, which shows that the choice
    /// of tab does not outlive a visit.
    /// </summary>
    [Fact]
    public void Every_opening_shows_the_controls_tab_without_the_tab_animation()
    {
        var switched = new List<bool>();
        Open();
        Assert.Equal((int)SettingsView.TabIndex.Controls, Screen.ActivatedTabIndex.Value);
        Assert.Same(Screen, ViewStack.Peek());
        Screen.SelectTab((int)SettingsView.TabIndex.Preferences);
        Frame();
        Assert.True(Preferences.SceneObject.ActiveInHierarchy);

        Screen.HandleBackEvent();
        Assert.False(Screen.SceneObject.ActiveSelf);
        // Subscribed only after the first visit, so the list holds the second opening alone:
        // raised once while the tab is switched, lowered once within the two frames.
        Screen.SkipTabAnimation.Changed += switched.Add;
        Screen.IsActive.Value = true;
        // Checked before any frame has run: the controls tab is chosen and the skip flag raised as
        // part of the activation itself.
        Assert.Equal((int)SettingsView.TabIndex.Controls, Screen.ActivatedTabIndex.Value);
        Assert.True(Screen.SkipTabAnimation.Value);
        Frame();
        Frame();
        Assert.False(Screen.SkipTabAnimation.Value);
        Assert.False(Preferences.SceneObject.ActiveInHierarchy);
        Assert.Equal([true, false], switched);
    }

    /// <summary>
    /// Both ways out close the screen, but only GoBack sends the settings to the backend; the back
    /// key leaves the change stored locally and still waiting.
    /// </summary>
    [Fact]
    public void The_back_button_pushes_the_changed_mirrored_settings_and_the_back_key_does_not()
    {
        // Sends whatever is pending and then empties the list, so that documents counted later
        // come from this test's own change.
        Settings.Push();
        Backend.Documents.Clear();
        OpenTab(SettingsView.TabIndex.Preferences);
        // The option's value is set first and the handler called second, since the handler stores
        // the value it finds there.
        Preferences.MusicOption.Value = false;
        Preferences.MusicToggled();
        Screen.HandleBackEvent();
        Assert.Empty(Backend.Documents);
        Assert.False(Screen.SceneObject.ActiveSelf);

        // Nothing is toggled on this second visit. The single document therefore carries the
        // change left over from the first one.
        OpenTab(SettingsView.TabIndex.Preferences);
        Screen.GoBack();
        Assert.Single(Backend.Documents);
        Assert.Contains("\"setting:v2:Music\"", Backend.Documents[0]);
        Assert.False(Screen.SceneObject.ActiveSelf);
        // The default is true, so false can only come from the stored value.
        Assert.False(Settings.GetBool(PreferencesView.MusicKey, true));
    }

    /// <summary>
    /// Closing in the menu leaves the parent interface active. In a match the screen takes its
    /// parent along, down on closing and up again on opening.
    /// </summary>
    [Fact]
    public void In_a_match_the_view_hides_and_shows_the_interface_that_holds_it_and_in_the_menu_leaves_it_alone()
    {
        var parent = Screen.ParentUI!;
        Open();
        Screen.CloseScreen();
        Assert.True(parent.IsActive.Value);

        StartMatch();
        Screen.IsActive.Value = true;
        Frame();
        Assert.True(parent.IsActive.Value);
        Screen.CloseScreen();
        Assert.False(parent.IsActive.Value);
        // No frame is run between this line and the checks: the parent has to be active at once,
        // otherwise the screen would be active but invisible in the hierarchy.
        Screen.IsActive.Value = true;
        Assert.True(parent.IsActive.Value);
        Assert.True(Screen.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Opening selects the menu snapshot, in which the ambience group is cut, and closing selects
    /// the map snapshot, where that group is back at level 0.
    /// </summary>
    [Fact]
    public void The_mix_moves_to_the_menu_snapshot_while_shown_and_back_to_the_map_after()
    {
        var mixer = SoundManager.Ensure().MasterMixer!;
        Open();
        Assert.Equal(GameSettings.MenuSnapshotName, mixer.CurrentSnapshot.Name);
        var ambience = GameMixer.Group(mixer, GameMixer.AmbienceGroup)!;
        Assert.Equal(GameMixer.MenuAmbienceCut, mixer.CurrentSnapshot.LevelOf(ambience));
        Screen.CloseScreen();
        Assert.Equal(GameSettings.MapSnapshotName, mixer.CurrentSnapshot.Name);
        Assert.Equal(0f, mixer.CurrentSnapshot.LevelOf(ambience));
    }
}

public sealed class GraphicsViewTests : SettingsScreenTest
{
    /// <summary>
    /// Tapped and changed are separate: looking at a tooltip counts as a tap, and a setting moved
    /// and put back counts as a tap without a change. The comparison is thus between the values at
    /// opening and at closing.
    /// </summary>
    public static TheoryData<string, bool, bool> AnalyticsCases => new()
    {
        // what the player does, settings_tapped, settings_changed
        { "nothing", false, false },
        { "info", true, false },
        { "fog and back", true, false },
        { "fog", true, true },
    };

    [Theory]
    [MemberData(nameof(AnalyticsCases))]
    public void Showing_and_hiding_the_tab_sends_what_was_tapped_and_whether_anything_changed(string action, bool tapped, bool changed)
    {
        OpenTab(SettingsView.TabIndex.Graphics);
        // The fog level is 0 or 1, so 1 - fog is always the other level, whichever one the preset
        // starts with.
        int fog = Graphics.FogColorLevel.Value;
        switch (action)
        {
            case "info":
                Graphics.ShowTargetFrameRateTooltip();
                Assert.True(Info.IsActive.Value);
                Assert.Equal("Frame rate", Info.TitleText.Value);
                // The tooltip is hidden before the screen closes, leaving no overlay above it.
                Info.Hide();
                break;
            case "fog and back":
                Graphics.UpdateFogColor(1 - fog);
                Graphics.UpdateFogColor(fog);
                break;
            case "fog":
                Graphics.UpdateFogColor(1 - fog);
                break;
        }
        Screen.CloseScreen();

        // Filtered by name because the recorder is shared by everything that logs. Exactly two
        // events are expected, one for showing the tab and one for hiding it, and just the second
        // carries the two flags under test.
        var sent = Recorder.Sent.Where(e => e.Name == GraphicsView.AnalyticsEventName).ToList();
        Assert.Equal(2, sent.Count);
        Assert.Equal("open", sent[0].Parameters["action"]);
        Assert.Equal("close", sent[1].Parameters["action"]);
        Assert.Equal(tapped, sent[1].Parameters["settings_tapped"]);
        Assert.Equal(changed, sent[1].Parameters["settings_changed"]);
    }

    /// <summary>
    /// The reset button follows the difference between the current values and the preset: disabled
    /// at first, enabled by one changed setting, disabled again once the reset has run.
    /// </summary>
    [Fact]
    public void Reset_is_disabled_while_the_preset_is_untouched_and_puts_a_change_back_behind_the_overlay()
    {
        OpenTab(SettingsView.TabIndex.Graphics);
        int fog = Graphics.FogColorLevel.Value;
        Assert.True(Graphics.IsResetButtonDisabled.Value);
        // With nothing changed the call has no effect, so the loading flag stays down and no
        // overlay appears.
        Graphics.ResetPreset();
        Assert.False(Graphics.IsLoading.Value);

        // The slider is set to the stored level and then moved with the arrow that leads away from
        // its end: from 0 up to 1, or from 1 down to 0.
        Slider("Fog").Index.Value = fog;
        if (fog == 0)
            Slider("Fog").IncreaseIndex();
        else
            Slider("Fog").DecreaseIndex();
        Assert.Equal(1 - fog, GraphicsSettings.GetFogLevel());
        Assert.False(Graphics.IsResetButtonDisabled.Value);

        // A reset is spread over several frames. The flag and the overlay go up within the call,
        // while the values and the slider are right only once UntilLoaded returns.
        Graphics.ResetPreset();
        Assert.True(Graphics.IsLoading.Value);
        Assert.True(Loading.IsActive.Value);
        UntilLoaded();
        Assert.True(Graphics.IsResetButtonDisabled.Value);
        Assert.Equal(fog, GraphicsSettings.GetFogLevel());
        Assert.Equal(fog, Slider("Fog").Index.Value);
        Assert.False(Loading.IsActive.Value);
    }

    /// <summary>
    /// Follows one preset change from low to medium: the overlay comes at once, the quality level
    /// stays low during the wait, and the sliders take over the new preset's values at the end.
    /// </summary>
    [Fact]
    public void A_preset_pick_keeps_the_overlay_for_the_wait_and_the_staged_frames_then_every_carousel_shows_its_values()
    {
        OpenTab(SettingsView.TabIndex.Graphics);
        var preset = Graphics.PresetSlider!;
        Assert.Equal((int)QualitySettingsEnums.QualityLevel.low, preset.Index.Value);
        preset.IncreaseIndex();
        Assert.True(Graphics.IsLoading.Value);
        Assert.True(Loading.IsActive.Value);
        Assert.Equal((int)QualitySettingsEnums.QualityLevel.low, GraphicsSettings.GetQualityLevel());

        int frames = 0;
        // The cap of 100 frames ends the loop if loading never finishes; the range check below
        // then fails.
        while (Graphics.IsLoading.Value && frames < 100)
        {
            // Steps of a fixed 50 ms make the frame count predictable: at least 4 + 8 = 12, with
            // up to 3 more allowed for the hand-over between the stages.
            Frame(0.05f);
            frames++;
        }
        // Four frames of 50 ms make the wait; the staged application hands eight frames back.
        Assert.InRange(frames, 4 + 8, 4 + 8 + 3);
        Assert.False(Loading.IsActive.Value);
        Assert.Equal((int)QualitySettingsEnums.QualityLevel.medium, GraphicsSettings.GetQualityLevel());
        // The order has to match GetCurrentSettingsAsArray position by position. The leading 1 is
        // the index of the medium preset, the rest are the stored levels read back one at a time.
        int[] expected =
        [
            1, GraphicsSettings.GetResolutionLevel(), GraphicsSettings.GetMaxTextureLevel(), GraphicsSettings.GetLODBiasLevel(),
            GraphicsSettings.GetMaxLODLevel(), GraphicsSettings.GetBlendWeightLevel(), GraphicsSettings.GetFogLevel(),
            GraphicsSettings.GetShaderAnimationLevel(), GraphicsSettings.GetTargetFrameRateLevel(), GraphicsSettings.GetDetailedMeshesLevel(),
            GraphicsSettings.GetShaderLODLevel(),
        ];
        Assert.Equal(expected, Graphics.GetCurrentSettingsAsArray());
        // Compares with the preset table as well, because the array check alone would also pass if
        // the stored levels and the sliders agreed on wrong values.
        var medium = OSKQualityLevel.qualityLevels[1];
        Assert.Equal((int)medium.resolution, Slider("Resolution").Index.Value);
        Assert.Equal((int)medium.fog, Slider("Fog").Index.Value);
        Assert.Equal((int)medium.showShaderAnim, Slider("Animated plants").Index.Value);
        Assert.Equal("Medium", preset.SliderLabel!.Text.Value);
    }

    /// <summary>
    /// In the menu a new frame rate is only stored: level 0 is saved while the application stays at
    /// 60. In a match the same call also sets the application's target to 30.
    /// </summary>
    [Fact]
    public void The_frame_rate_applies_at_once_only_in_a_match()
    {
        OpenTab(SettingsView.TabIndex.Graphics);
        Application.TargetFrameRate = 60;
        Graphics.UpdateTargetFrameRate((int)QualitySettingsEnums.TargetFrameRate.thirtyFps);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(0, GraphicsSettings.GetTargetFrameRateLevel());

        // Puts the stored level back to sixty, so the call made in the match is a real change and
        // not a repeat of the value already saved.
        Graphics.UpdateTargetFrameRate((int)QualitySettingsEnums.TargetFrameRate.sixtyFps);
        StartMatch();
        Graphics.UpdateTargetFrameRate((int)QualitySettingsEnums.TargetFrameRate.thirtyFps);
        Assert.Equal(30, Application.TargetFrameRate);
    }
}

public sealed class PreferencesViewTests : SettingsScreenTest
{
    [Fact]
    public void A_fresh_install_shows_every_switch_on_and_the_version()
    {
        OpenTab(SettingsView.TabIndex.Preferences);
        Assert.All(new[] { Preferences.MusicOption, Preferences.SoundFXOption, Preferences.AutoShootOption, Preferences.FPSOption, Preferences.PingOption },
            f => Assert.True(f.Value));
        Assert.Equal("44.0", Preferences.VersionText.Value);
        // A template may use fewer placeholders than there are numbers, or none. One that is
        // malformed comes back unchanged, where string.Format would throw.
        Assert.Equal("Version 44", PreferencesView.FormatVersion("Version {0}", 44, 0));
        Assert.Equal("Version", PreferencesView.FormatVersion("Version", 44, 0));
        Assert.Equal("{oops", PreferencesView.FormatVersion("{oops", 44, 0));
    }

    /// <summary>
    /// The tap sound is asked for in both directions, but the gate has already taken the new value.
    /// Switching off is therefore silent and switching on is heard.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sound_switch_is_stored_before_its_tap_so_the_tap_is_heard_only_with_sound_on(bool on)
    {
        SoundManager.Ensure();
        // Starts from the opposite value, so that the toggle is a change in both cases.
        Settings.SetBool(PreferencesView.SoundKey, !on);
        OpenTab(SettingsView.TabIndex.Preferences);
        var gateAtTap = new List<bool>();
        // Reads the gate at the moment the sound is played; reading it after the toggle would not
        // show which came first.
        Sounds.Played += _ => gateAtTap.Add(SoundManager.Open);
        Preferences.SoundFXOption.Value = on;
        Preferences.SoundFXToggled();
        Assert.Equal([on], gateAtTap);
        // The fallback is the opposite of the expected value, so a setting that was never stored
        // fails the check.
        Assert.Equal(on, Settings.GetBool(PreferencesView.SoundKey, !on));
        Assert.Contains(Settings.AllSettings, s => s.Key == Settings.GetKey(PreferencesView.SoundKey));
    }

    /// <summary>
    /// Index 0 stands for any connection and index 1 for wifi only. For index 0 the stored choice
    /// is 1, one step down reaches 0, and the downloader is handed false once.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_download_choice_hands_the_downloader_the_wifi_only_flag(int index, bool wifiOnly)
    {
        Downloader.Stored = 1 - index;
        OpenTab(SettingsView.TabIndex.Preferences);
        Assert.Equal(1 - index, Preferences.DownloadOption.Value);
        var slider = Preferences.SceneObject.GetComponentsInChildren<SettingsOptionSlider>(includeInactive: true).Single();
        if (index == 0)
            slider.DecreaseIndex();
        else
            slider.IncreaseIndex();
        Assert.Equal([wifiOnly], Downloader.Handed);
        Assert.Equal(index, Preferences.DownloadOption.Value);
    }

    /// <summary>
    /// Goes through one request after another: refused while one is pending, failed, timed out,
    /// answered, and answered with a link that is not opened. Each ending must lower the pending
    /// flag, or the next request would be swallowed.
    /// </summary>
    [Fact]
    public void The_privacy_link_asks_once_while_pending_and_works_again_after_a_failure_or_the_time_out()
    {
        var opened = new List<Uri>();
        // Records the address in place of a browser start and reports success.
        Application.UrlOpener = uri =>
        {
            opened.Add(uri);
            return true;
        };
        OpenTab(SettingsView.TabIndex.Preferences);
        Preferences.OpenPrivacyUrl();
        Preferences.OpenPrivacyUrl();
        Assert.Equal(1, PrivacyPage.Requests);
        Assert.True(Loading.IsActive.Value);
        PrivacyPage.Failure!("offline");
        Assert.False(Loading.IsActive.Value);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message == "Failed to get data privacy url: offline");

        Preferences.OpenPrivacyUrl();
        Assert.Equal(2, PrivacyPage.Requests);
        // Taken out now, because the next request overwrites the fake's callback and the late
        // answer could no longer be given.
        var late = PrivacyPage.Success!;
        // Half a second past the limit, so the time-out has passed whatever the rounding of the
        // frame steps.
        Seconds(PreferencesView.PrivacyTimeOut + 0.5f);
        Assert.False(Preferences.IsOpeningPrivacyUrl.Value);
        Assert.False(Loading.IsActive.Value);
        Assert.Contains(Log.Lines, l => l.Message == "Failed to get data privacy url: timed out");
        // The answer of a request that timed out opens nothing.
        late("http://127.0.0.1:24030/analytics/privacy");
        Assert.Empty(opened);

        Preferences.OpenPrivacyUrl();
        Assert.Equal(3, PrivacyPage.Requests);
        PrivacyPage.Success!("http://127.0.0.1:24030/analytics/privacy");
        Assert.Equal(["http://127.0.0.1:24030/analytics/privacy"], opened.Select(u => u.AbsoluteUri));
        Assert.False(Loading.IsActive.Value);

        Preferences.OpenPrivacyUrl();
        // An answer with a script scheme is logged as a warning and not handed to the opener: the
        // list still holds just the one address from before.
        PrivacyPage.Success!("javascript:alert(1)");
        Assert.Single(opened);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("javascript:alert(1)"));
        Assert.False(Preferences.IsOpeningPrivacyUrl.Value);
    }

    /// <summary>
    /// Nothing waits for an answer, so the callbacks must have run by the time each recorder is
    /// disposed. The page's address is the host of the events address joined with the privacy
    /// route; a recorder made without an address calls the failure callback.
    /// </summary>
    [Fact]
    public void The_recorder_answers_with_the_local_services_privacy_page_and_fails_without_them()
    {
        string? url = null, reason = null;
        using (var recorder = new AnalyticsRecorder(Path.Combine(TempDir, "events.jsonl"), new Uri("http://127.0.0.1:24030/analytics/events")))
            recorder.FetchPrivacyUrl(u => url = u, r => reason = r);
        Assert.Equal("http://127.0.0.1:24030" + Ostrelan.Contracts.AnalyticsCollection.PrivacyRoute, url);
        Assert.Null(reason);
        using (var offline = new AnalyticsRecorder(Path.Combine(TempDir, "events2.jsonl")))
            offline.FetchPrivacyUrl(u => url = u, r => reason = r);
        Assert.NotNull(reason);
    }
}
