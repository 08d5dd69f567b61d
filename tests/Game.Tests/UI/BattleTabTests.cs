/*
 * Checks the path from a battle button to the queue: the requirement-tag check that decides
 * whether an action may run, and the battle tab and prompt that use it. The check takes its
 * surroundings as delegates, so its tests choose which tags are present and record what is
 * prioritised, started or offered to a popup. The view tests fill a container with fake services,
 * press a button and read the outcome from signals, recorded events and the log. The check reports
 * on a later frame, so tests play frames before reading its result.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Osk.Modern.Views;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.UI;

/// <summary>The requirement-tag check as a table, and the battle tab and prompt over it.</summary>
public sealed class RequirementTagCheckTests : GameTest
{
    /// <summary>
    /// An empty behaviour for the check to run on; once its scene object is inactive, no result is
    /// delivered.
    /// </summary>
    private sealed class Host : Behaviour;

    /// <summary>
    /// In the third row only online is missing, yet maps is prioritised too: one missing tag sends
    /// out the whole requirement in its written order. Start gets the requirement as written and
    /// the split list, joined here by a bar.
    /// </summary>
    public static TheoryData<string, string[], string[], bool, string?> Cases => new()
    {
        // requirement tag, tags missing, prioritised (in order), passes, start's arguments
        { "online", [], [], true, null },
        { "online", ["online"], ["online"], false, "online|online" },
        { "maps,online", ["online"], ["maps", "online"], false, "maps,online|maps,online" },
        { "maps,online", ["maps", "online"], ["maps", "online"], false, "maps,online|maps,online" },
        { "maps,online", [], [], true, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void All_present_passes_the_next_frame_and_a_missing_tag_prioritises_every_tag_and_starts(
        string requirement, string[] missing, string[] prioritised, bool passes, string? started)
    {
        var host = new SceneObject("host").AddComponent<Host>();
        var put = new List<string>();
        int passed = 0;
        string? start = null;

        RequirementTagChecker.TagCheck(host, () => passed++, (tag, tags) => start = tag + "|" + string.Join(",", tags), requirement,
            tag => !missing.Contains(tag), put.Add);

        // The action may not run inside the call itself, even when all tags are present.
        Assert.Equal(0, passed);
        Frame();
        Frame();
        Assert.Equal(passes ? 1 : 0, passed);
        Assert.Equal(prioritised, put);
        Assert.Equal(started, start);
    }

    [Fact]
    public void A_check_whose_host_is_gone_reports_nothing_and_one_without_start_warns()
    {
        var host = new SceneObject("host").AddComponent<Host>();
        int passed = 0;
        RequirementTagChecker.TagCheck(host, () => passed++, null, "online", _ => true, _ => { });
        // The host goes inactive after the check has begun but before the frame that would report,
        // so the action is lost although the tag is present.
        host.SceneObject.SetActive(false);
        Frame();
        Frame();
        Assert.Equal(0, passed);

        var other = new SceneObject("other").AddComponent<Host>();
        // The tag is missing and there is neither a start delegate nor a popup to turn to, which
        // leaves the warning.
        RequirementTagChecker.TagCheck(other, () => passed++, null, "online", _ => false, _ => { });
        Frame();
        Assert.Equal(0, passed);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("No download popup"));
    }
    [Fact]
    public void A_missing_tag_hands_the_action_to_the_download_popup_once_it_is_active()
    {
        var host = new SceneObject("host").AddComponent<Host>();
        var put = new List<string>();
        int passed = 0;
        bool popupActive = false;
        (string Tag, string[] Tags, Action? Pass)? shown = null;
        // The last delegate offers the action to a popup and returns whether the popup took it.
        // The check asks again while the answer is false. Both tags are prioritised, although
        // online is present.
        RequirementTagChecker.TagCheck(host, () => passed++, null, "online,maps", tag => tag == "online", put.Add,
            (tag, tags, pass) =>
            {
                if (!popupActive)
                    return false;
                shown = (tag, tags, pass);
                return true;
            });

        EngineLoop.RunFor(1f);
        Assert.Null(shown);
        popupActive = true;
        Frame();
        Assert.Equal(["online", "maps"], put);
        Assert.NotNull(shown);
        Assert.Equal("online,maps", shown.Value.Tag);
        Assert.Equal(["online", "maps"], shown.Value.Tags);
        // The popup decides when the action runs.
        Assert.Equal(0, passed);
        shown.Value.Pass!();
        Assert.Equal(1, passed);
    }

    [Fact]
    public void Without_a_popup_within_five_seconds_the_action_never_runs()
    {
        var host = new SceneObject("host").AddComponent<Host>();
        int passed = 0, asked = 0;
        RequirementTagChecker.TagCheck(host, () => passed++, null, "maps", _ => false, _ => { }, (_, _, _) =>
        {
            asked++;
            return false;
        });

        // The popup refuses each time. Past PopupWait the check must have given up, so two more
        // seconds may not raise the number of times it asked.
        EngineLoop.RunFor(RequirementTagChecker.PopupWait + 1f);
        int askedBy = asked;
        EngineLoop.RunFor(2f);
        Assert.Equal(0, passed);
        Assert.Equal(askedBy, asked);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("does not run"));
    }

    [Fact]
    public void An_unknown_tag_is_logged_and_nothing_runs()
    {
        var host = new SceneObject("host").AddComponent<Host>();
        int passed = 0;
        // The last delegate says which tags are known. The tag nonsense counts as present and
        // still stops the action, so being known is checked apart from being present.
        RequirementTagChecker.TagCheck(host, () => passed++, null, "online,nonsense", _ => true, _ => { }, null, tag => tag == "online");
        Frame();
        Frame();
        Assert.Equal(0, passed);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Message.Contains("\"nonsense\""));
    }
}

/// <summary>
/// _events collects the check's signals and _recorder the analytics names, both in order of
/// arrival, so comparing a whole list also shows that nothing else was sent.
/// </summary>
public sealed class BattleTabTests : GameTest
{
    private readonly DiContainer _container = new();
    private readonly SoldierPreviewTests.FakePlayer _player = new();
    private readonly IAccountManagementService _accounts = System.Reflection.DispatchProxy.Create<IAccountManagementService, FakeAccounts>();
    private readonly List<string> _events = new();
    private readonly StartGame _launch;
    private readonly PrematchView _prematch;
    private readonly OverlayManager _overlays;

    private sealed class Events : IAnalyticsRecorder
    {
        public readonly List<string> Names = new();

        public bool IsInitialised => true;

        public void LogAppEvent(string name, float valueToSum, IReadOnlyDictionary<string, object> parameters) => Names.Add(name);

        public void LogPurchase(float amount, string currencyCode, IReadOnlyDictionary<string, object> parameters) => Names.Add("purchase");
    }

    private readonly Events _recorder = new();

    public BattleTabTests()
    {
        // Ids 1 and 2 are the ones the soldiers in the tests refer to. Units.Instance is shared
        // beyond this object, so Dispose has to empty it.
        Units.Instance.Load(PlainJson.Decode("""
            [{"id":1,"role":"rifle","nation":1,"hide":false,"tree":1,"level":0,"soldier_bundle":"none","soldier_asset":"none","primary_weapon":""},
             {"id":2,"role":"scout","nation":4,"hide":false,"tree":3,"level":0,"soldier_bundle":"none","soldier_asset":"none","primary_weapon":""}]
            """)!);
        CustomAnalytics.Ensure(_recorder);
        // Signals are declared and services bound before StartGame is created, because the
        // container creates it and can supply only what it already holds.
        _container.DeclareSignal<PlayerServiceCurrentCharacterIdChangedSignal>();
        _container.DeclareSignal<GameManagementGameLoadingSignal>();
        _container.DeclareSignal<RequirementTagCheckFinished>();
        _container.DeclareSignal<RequirementTagCheckStarted>();
        _container.DeclareSignal<GameClientStartEnterQueue>();
        _container.DeclareSignal<GameManagementGameCreatedSignal>();
        _container.Bind<IPlayerService>().FromInstance(_player).AsSingle();
        _container.Bind<IAccountManagementService>().FromInstance(_accounts).AsSingle();
        _overlays = OverlayTemplates.Build(_container);
        _container.Bind<OverlayManager>().FromInstance(_overlays).AsSingle();
        _prematch = ViewFactory.Create<PrematchView>(null, "Prematch", v => v.IsActive.Value = false);
        _container.Bind<PrematchView>().FromInstance(_prematch).AsSingle();
        _launch = _container.InstantiateComponent<StartGame>(new SceneObject("Start Game"));
        _container.Bind<StartGame>().FromInstance(_launch).AsSingle();
        _container.Resolve<RequirementTagCheckFinished>().Listen(() => _events.Add("finished"));
        _container.Resolve<RequirementTagCheckStarted>().Listen((tag, tags) => _events.Add("started " + tag));
        Frame();
    }

    public override void Dispose()
    {
        // Without this the two units would stay in the shared instance for tests that run later.
        Units.Instance.Load(new List<object?>());
        base.Dispose();
    }

    /// <summary>An account service that only answers whether it is logged in; everything else answers its default.</summary>
    public class FakeAccounts : System.Reflection.DispatchProxy
    {
        public bool LoggedIn;

        /// <summary>
        /// Reference results are null, while value types need a real default because null cannot be
        /// unboxed into one. The test for void is needed because typeof(void) counts as a value
        /// type, but Activator cannot create it.
        /// </summary>
        protected override object? Invoke(System.Reflection.MethodInfo? method, object?[]? args) =>
            method!.Name == nameof(IAccountManagementService.IsLoggedIn) ? LoggedIn
            : method.ReturnType.IsValueType && method.ReturnType != typeof(void) ? Activator.CreateInstance(method.ReturnType) : null;
    }

    private bool LoggedIn
    {
        // The proxy object derives from FakeAccounts as well as implementing the interface, so the
        // cast reaches its switch.
        set => ((FakeAccounts)(object)_accounts).LoggedIn = value;
    }

    /// <summary>
    /// The tree is initialised last, when the tab is already part of it.
    /// </summary>
    private BattleTabView Tab()
    {
        var ui = ViewFactory.Create<UserInterface>(null, "Tab UI");
        BattleTabView tab = BattleTabTemplates.Build(ui, _container);
        ViewFactory.InitializeTree(ui);
        return tab;
    }

    [Fact]
    public void The_soldiers_role_name_flag_and_icon_follow_the_current_soldier_once_logged_in_and_when_it_changes()
    {
        // The soldier is set before the login, so the empty role after the first frame shows that
        // the view waits for the account. After the login the next frame fills it without a
        // signal.
        _player.Current = new PlayerCharacterData(1, "p", "c1", "USA Rifleman 1960", "t1");
        BattleTabView tab = Tab();
        Frame();
        Assert.Equal(string.Empty, tab.UnitRole!.Text.Value);

        LoggedIn = true;
        Frame();
        Assert.Equal(("RIFLEMAN", "USA Rifleman 1960", "USA", "Rifle"), (tab.UnitRole.Text.Value, tab.CharacterName!.Text.Value, tab.NationFlag!.State.Value, tab.UnitIcon!.State.Value));
        Assert.True(tab.SoldierImage!.IsActive.Value);
        Assert.Same(tab.SoldierPreview!.GetRenderTexture(), tab.SoldierImage.Image.Texture);

        // The signal updates the view at once: no frame is played before the check.
        _container.Resolve<PlayerServiceCurrentCharacterIdChangedSignal>().Fire(new PlayerCharacterData(2, "p", "c2", "Russian Scout", "t2"));
        Assert.Equal(("SCOUT", "Russian Scout", "Russia", "Scout"), (tab.UnitRole.Text.Value, tab.CharacterName.Text.Value, tab.NationFlag.State.Value, tab.UnitIcon.State.Value));
    }

    [Fact]
    public void Battle_checks_the_online_bundles_shows_the_prematch_view_sends_its_event_and_the_check_passes_a_frame_later()
    {
        _player.Current = new PlayerCharacterData(1, "p", "c1", "USA Rifleman 1960", "t1");
        BattleTabView tab = Tab();

        // The view and the event follow directly from the press, while the check has nothing to
        // report until frames have been played.
        tab.StartBattle();
        Assert.True(_prematch.IsActive.Value);
        Assert.Equal([BattleTabView.BattleEvent], _recorder.Names);
        Assert.Empty(_events);
        Frame();
        Frame();
        // No bundle list on this device: an unknown tag has no bundles and counts as present.
        Assert.Equal(["finished"], _events);
    }

    [Fact]
    public void Battle_without_a_soldier_logs_and_does_nothing_else()
    {
        BattleTabView tab = Tab();
        tab.StartBattle();
        Frame();
        Frame();
        Assert.False(_prematch.IsActive.Value);
        Assert.Empty(_recorder.Names);
        Assert.Empty(_events);
        Assert.Contains(Errors, e => e.Contains(BattleTabView.NoSoldierError));
    }

    [Fact]
    public void Training_asks_first_and_a_yes_calls_the_training_while_a_no_only_closes()
    {
        BattleTabView tab = Tab();
        YesOrNoPopup popup = _overlays.GetOverlay<YesOrNoPopup>()!;

        // The left button is the no and the right one the yes. The training's log line shows
        // whether it was called, so it must be absent after the no.
        tab.OpenTutorialPopup();
        Assert.True(popup.IsActive.Value);
        // Without the localisation table the keys stand for their texts.
        Assert.Equal(("tutorial_popup_confirm_title", "tutorial_popup_confirm_description"), (popup.TitleLabel!.Text.Value, popup.MessageLabel!.Text.Value));
        popup.Animation!.LeftButtonAction!();
        EngineLoop.RunFor(1f);
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains(StartGame.TutorialMissingLog));

        tab.OpenTutorialPopup();
        popup.Animation!.RightButtonAction!();
        EngineLoop.RunFor(1f);
        Assert.Contains(Log.Lines, l => l.Message.Contains(StartGame.TutorialMissingLog));
    }

    [Fact]
    public void The_prompt_always_notifies_its_hide_runs_one_bobbing_animation_and_accepting_starts_the_queue_path()
    {
        int enterQueue = 0, hides = 0;
        _container.Resolve<GameClientStartEnterQueue>().Listen(() => enterQueue++);
        var prompt = ViewFactory.Create<BattlePromptView>(null, "Prompt");
        prompt.PromptMessage = ViewFactory.Create<Region>(prompt, "Message");
        _container.Inject(prompt);
        ViewFactory.InitializeTree(prompt);
        // This counts notifications, not changes of value: the second Hide acts on a prompt that
        // is already hidden and must still be reported.
        prompt.IsActive.Changed += _ => hides++;
        prompt.CreateMessageAnimation();
        var first = prompt.MessageAnimation!;
        // Taken with one animation playing. Creating again must return the same one, and after
        // hiding and showing the count must be unchanged: the old animation was killed and did not
        // stay beside the new one.
        int playing = Ostrelan.Platform.Tweening.Tween.PlayingCount;
        prompt.CreateMessageAnimation();
        Assert.Same(first, prompt.MessageAnimation);

        prompt.Hide();
        prompt.Hide();
        Assert.Equal(2, hides);

        prompt.IsActive.Value = true;
        prompt.IsActive.Value = false;
        prompt.IsActive.Value = true;
        var animation = prompt.MessageAnimation!;
        Assert.True(first.IsKilled);
        Assert.NotSame(first, animation);
        Assert.Equal(playing, Ostrelan.Platform.Tweening.Tween.PlayingCount);
        // The message should be close to 15 by now; the range leaves room for the frame length.
        EngineLoop.RunFor(1.25f);
        Assert.InRange(prompt.PromptMessage.RectTransform.AnchoredPosition.Y, 14f, 15.01f);

        // Accepting runs the tag check, which needs the two frames to finish. The queue signal
        // must come exactly once, and the hidden prompt may not leave its animation playing.
        prompt.StartBattle();
        Frame();
        Frame();
        Assert.Equal(1, enterQueue);
        Assert.Equal(["finished"], _events);
        Assert.Equal(["battle_button_prompt_accept"], _recorder.Names);
        Assert.False(prompt.IsActive.Value);
        Assert.True(animation.IsKilled);
    }
}
