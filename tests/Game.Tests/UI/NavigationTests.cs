/*
 * Checks who answers the Escape key and how views enter and leave the view stack. The constructor
 * puts a root view on the stack and hands it the overlays built by the base class; a test then
 * adds its own views, calls PressBack and reads the outcome from Handled, the quit flag, the YesNo
 * question or ViewStack. Other tests call the tree switcher, the stack and the older ActiveScreens
 * list directly. Handled is static and shared by the tests, so it is emptied before and after a
 * test.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Interfaces;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI;

public sealed class NavigationTests : OverlayTest
{
    /// <summary>
    /// Static because the Handler views are made by ViewFactory and hold no reference to the test.
    /// They add their Id, so the entry names the view the key reached.
    /// </summary>
    private static readonly List<string> Handled = new();

    private sealed class Handler : View, IBackButtonHandler
    {
        public void HandleBackEvent() => Handled.Add(Id);
    }

    private readonly MainUIModern _root;

    public NavigationTests()
    {
        Handled.Clear();
        // AddToStack is set in the setup callback, before InitializeTree runs, so the root is
        // already the bottom entry when a test starts; later assertions on ViewStack.All count on
        // that.
        _root = ViewFactory.Create<MainUIModern>(null, "Root", v => v.AddToStack.Value = true);
        _root.Overlays = Manager;
        ViewFactory.InitializeTree(_root);
    }

    public override void Dispose()
    {
        Handled.Clear();
        base.Dispose();
    }

    /// <summary>
    /// The second value names what must answer: a Handler's Id, one of the quit outcomes, or the
    /// popup itself. An empty string means that nothing reacts, as after the game has ended.
    /// </summary>
    [Theory]
    [InlineData("overlay on top", "Yes Or No Popup")]
    [InlineData("window content child", "content handler")]
    [InlineData("ancestor handler", "ancestor")]
    [InlineData("root view", "quit question")]
    [InlineData("game ended", "")]
    [InlineData("empty stack", "quit")]
    public void The_back_key_reaches_one_handler(string stack, string reached)
    {
        switch (stack)
        {
            case "overlay on top":
                // An overlay under the root in the tree still takes the key itself.
                YesNo.Show("T", "M", "Yes", "No");
                break;
            case "window content child":
            {
                var window = ViewFactory.Create<Window>(_root, "Window", w => w.AddToStack.Value = true);
                ViewFactory.InitializeTree(window);
                // The window is on the stack but the handler in its content is not, so the key has
                // to be passed down to it. The handler is added after the first InitializeTree,
                // hence the second call over the same window.
                ViewFactory.Create<Handler>(window.Content, "content handler");
                ViewFactory.InitializeTree(window);
                break;
            }
            case "ancestor handler":
            {
                var ancestor = ViewFactory.Create<Handler>(_root, "ancestor");
                // Only this plain region goes on the stack, and it handles nothing. The key has to
                // climb to its parent to be answered.
                var plain = ViewFactory.Create<Region>(ancestor, "plain", v => v.AddToStack.Value = true);
                ViewFactory.InitializeTree(ancestor);
                break;
            }
            case "game ended":
                // The state is walked forward step by step, and the assertion at the end makes
                // sure GameEnded was really reached; otherwise the empty result could come from
                // another state.
                PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
                PersistentData.GameInfo.SetGameState(GameInfo.Game.ConnectingToGame);
                PersistentData.GameInfo.SetGameState(GameInfo.Game.GameStarted);
                PersistentData.GameInfo.SetGameState(GameInfo.Game.GameEnded);
                Assert.Equal(GameInfo.Game.GameEnded, PersistentData.GameInfo.GameState);
                break;
            case "empty stack":
                ViewStackManager.Clear();
                break;
        }

        // Taken after the case has set up its views, so the comparison at the end sees only what
        // the key press changed.
        int stackBefore = ViewStack.Count;
        Seconds(0.5f);
        PressBack();
        Seconds(1f);

        // The first outcome that is not null wins. For "root view" Handled is empty and no quit
        // was requested, so the open question gives "quit question". For "overlay on top" the
        // popup must have closed: if it were still open, the line before would give "quit
        // question" and the case would fail.
        string got = Handled.FirstOrDefault()
                     ?? (Application.QuitRequested ? "quit" : null)
                     ?? (YesNo.IsActive.Value ? "quit question" : null)
                     ?? (stack == "overlay on top" && !YesNo.IsActive.Value ? "Yes Or No Popup" : "");
        Assert.Equal(reached, got);
        // FirstOrDefault above would hide a second handler, so the count is checked as well.
        Assert.True(Handled.Count <= 1);
        if (stack == "root view")
        {
            // The quit question has green on the left and red on the right. Pressing the red right
            // button is what requests the quit.
            Assert.Equal(YesNo.GetButtonColor(YesOrNoPopup.ButtonColor.Green), YesNo.Animation!.LeftButton!.AppliedColor);
            Assert.Equal(YesNo.GetButtonColor(YesOrNoPopup.ButtonColor.Red), YesNo.Animation.RightButton!.AppliedColor);
            YesNo.Animation.RightButton.Button.Press();
            Seconds(1f);
            Assert.True(Application.QuitRequested);
        }

        // The child took the key, so the window above the root must not have been closed by it
        // too.
        if (stack == "window content child")
            Assert.Equal(stackBefore, ViewStack.Count);
    }

    [Fact]
    public void A_view_without_a_handler_of_its_own_is_closed_by_the_root()
    {
        // Starts hidden, so it is the soldier click that shows it and brings it to the top of the
        // stack. The view has no back handler, which leaves the closing to the root.
        var details = ViewFactory.Create<Region>(_root, "Soldier Details", v => v.IsActive.Value = false);
        ViewFactory.InitializeTree(details);
        _root.SoldierDetailScreenRoot = details;
        _root.HandleSoldierClicked(3);
        Assert.Same(details, ViewStack.Peek());

        PressBack();
        Assert.False(details.IsActive.Value);
        Assert.Same(_root, ViewStack.Peek());
    }

    [Fact]
    public void GoToView_climbs_to_the_common_parent_descends_and_closes_the_windows_it_leaves()
    {
        // The tree is Top with windows A and B; A holds SwitcherA with A1, and B holds SwitcherB
        // with B1 and window B2, whose SwitcherB2 holds Leaf0 and Leaf. Going from SwitcherA to
        // Leaf therefore means one climb to Top and then two windows down.
        var top = ViewFactory.Create<TreeViewSwitcher>(null, "Top");
        var windowA = ViewFactory.Create<Window>(top, "A");
        var switcherA = ViewFactory.Create<TreeViewSwitcher>(windowA.Content, "SwitcherA");
        ViewFactory.Create<Region>(switcherA, "A1");
        var windowB = ViewFactory.Create<Window>(top, "B");
        var switcherB = ViewFactory.Create<TreeViewSwitcher>(windowB.Content, "SwitcherB");
        ViewFactory.Create<Region>(switcherB, "B1");
        var windowB2 = ViewFactory.Create<Window>(switcherB, "B2");
        var switcherB2 = ViewFactory.Create<TreeViewSwitcher>(windowB2.Content, "SwitcherB2");
        ViewFactory.Create<Region>(switcherB2, "Leaf0");
        var leaf = ViewFactory.Create<Region>(switcherB2, "Leaf");
        ViewFactory.InitializeTree(top);
        // The links to the containing window and the parent switcher are set by hand here. They
        // are the route GoToView climbs and the windows it opens or closes on the way.
        switcherA.ContainingWindow.Value = windowA;
        switcherB.ContainingWindow.Value = windowB;
        switcherB2.ContainingWindow.Value = windowB2;
        switcherA.ParentViewSwitcher.Value = top;
        switcherB.ParentViewSwitcher.Value = top;
        switcherB2.ParentViewSwitcher.Value = switcherB;
        // Both windows on the target path are closed first, so finding them open afterwards proves
        // that GoToView opened them.
        windowB.Close();
        windowB2.Close();

        // GoToView gives false here and also for the unknown name below, so arrival is judged by
        // the ActiveView of the three switchers and not by the return value.
        Assert.False(switcherA.GoToView("Leaf"));

        Assert.Same(windowB, top.ActiveView);
        Assert.Same(windowB2, switcherB.ActiveView);
        Assert.Same(leaf, switcherB2.ActiveView);
        Assert.True(windowB.IsOpen.Value && windowB2.IsOpen.Value);
        Assert.False(windowA.IsOpen.Value);
        Assert.False(switcherA.GoToView("Nowhere"));
    }

    [Fact]
    public void Stacked_views_push_when_shown_and_leave_only_from_the_top()
    {
        var a = ViewFactory.Create<Region>(null, "a", v => v.AddToStack.Value = true);
        var b = ViewFactory.Create<Region>(null, "b", v => v.AddToStack.Value = true);
        ViewFactory.InitializeTree(a);
        ViewFactory.InitializeTree(b);
        Assert.Equal([_root, a, b], ViewStack.All);
        // Deactivating a view below the top leaves the stack as it was. Once b goes from the top,
        // a stays listed although it is already inactive.
        a.Deactivate();
        Assert.Equal([_root, a, b], ViewStack.All);
        b.Deactivate();
        Assert.Equal([_root, a], ViewStack.All);

        var window = ViewFactory.Create<Window>(null, "w", w => w.AddToStack.Value = true);
        ViewFactory.InitializeTree(window);
        // Closing takes the window off the stack and opening it pushes it again, so a stacked
        // window can come and go repeatedly.
        window.Close();
        Assert.Same(a, ViewStack.Peek());
        window.Open();
        Assert.Same(window, ViewStack.Peek());
    }

    [Fact]
    public void The_older_screens_close_from_the_top_and_ask_before_quitting_outside_a_match()
    {
        VeskCo.Osk.UI.LegacyPopupTemplates.Build();
        Frame();
        var first = new SceneObject("first").AddComponent<UIScreen>();
        var second = new SceneObject("second").AddComponent<UIScreen>();
        second.CloseEvent.AddListener(() => Handled.Add("second closed"));
        ActiveScreens.AddScreen(second);
        // Three entries are counted although the test makes two screens and adds only the second
        // by hand. One close and one RemoveScreen(second) bring the list down to the first alone.
        Assert.Equal(3, ActiveScreens.Count());

        // While locked, CloseScreen does nothing, so Handled stays empty. The second toggle
        // unlocks the list, and the same call then closes the top screen.
        ActiveScreens.ToggleLock();
        ActiveScreens.CloseScreen();
        Assert.Empty(Handled);
        ActiveScreens.ToggleLock();
        ActiveScreens.CloseScreen();
        Assert.Equal(["second closed"], Handled);
        ActiveScreens.RemoveScreen(second);
        Assert.Equal([first], ActiveScreens.ActiveScreenCollection);
        ActiveScreens.CloseScreen();
        Assert.False(first.SceneObject.ActiveSelf);
        // No screen is left to close now, so this call raises the quit confirmation instead.
        ActiveScreens.CloseScreen();
        Assert.True(ConfirmPopup.Instance!.IsShown);
        Assert.Equal("QUIT?", ConfirmPopup.Instance.Title!.Content);
    }

    /// <summary>
    /// Polls once with the key down so the listener sees a press, then once with it up, so that a
    /// later call counts as a new press and not as a held key.
    /// </summary>
    private static void PressBack()
    {
        var input = (ScriptedInput)Input.Source;
        input.SetKey(KeyCode.Escape, true);
        Input.Poll();
        BackButtonListener.Dispatch();
        input.SetKey(KeyCode.Escape, false);
        Input.Poll();
    }
}
