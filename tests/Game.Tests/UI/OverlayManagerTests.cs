/*
 * Checks the rule that one overlay is open at a time and what happens to the one it pushes aside:
 * a popup waits and returns, a loading wait fails, a toast is simply gone. The tests show overlays
 * with recorded callbacks, let engine time pass with Seconds, press buttons, and compare Calls
 * with the expected answers. They also cover the shared layout parent, lookup by type and the view
 * stack.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Context;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI;

public sealed class OverlayManagerTests : OverlayTest
{
    [Theory]
    // A second overlay hides the first at once; a popup pushed aside waits to come back and answers nothing yet;
    // the caller of a popup shown afresh hears its close answer.
    [InlineData("second overlay", "YesOrNoPopup", "")]
    [InlineData("same again", "InfoPopupModern", "info closed")]
    [InlineData("toast over popup", "ToastPopup", "")]
    // A toast awaits nothing; a wait pushed aside reports its failure.
    [InlineData("popup over toast", "InfoPopupModern", "")]
    [InlineData("toast over loading", "ToastPopup", "wait failed")]
    [InlineData("hide the open one", "", "")]
    public void One_overlay_is_open_at_a_time(string scenario, string open, string actions)
    {
        switch (scenario)
        {
            case "second overlay":
                Info.Show("T", "M", "OK", Record("info closed"));
                Seconds(0.5f);
                YesNo.Show("T", "M", "Yes", "No", Record("yes"), Record("no"), Record("question closed"));
                break;
            case "same again":
                Info.Show("T", "M", "OK", Record("info closed"));
                Seconds(0.5f);
                // Showing the same popup again replaces its contents, so the first caller gets its
                // close answer. The second action is not recorded, as the popup is still open at
                // the end.
                Info.Show("T2", "M2", "OK", Record("second info closed"));
                break;
            case "toast over popup":
                YesNo.Show("T", "M", "Yes", "No", Record("yes"), Record("no"), Record("question closed"));
                Seconds(0.5f);
                ToastPopup.ShowInfo("hello");
                break;
            case "popup over toast":
                ToastPopup.ShowInfo("hello");
                Seconds(0.5f);
                Info.Show("T", "M", "OK", Record("info closed"));
                break;
            case "toast over loading":
                Loading.Show(30f, Record("wait failed"), "Wait");
                Seconds(0.5f);
                ToastPopup.ShowWarning("lost");
                break;
            case "hide the open one":
                // Hidden without a recorded action, so this case checks only that nothing stays
                // open.
                Info.Show("T", "M", "OK", confirmActionByClosing: false);
                Seconds(0.5f);
                Info.Hide();
                break;
        }

        Seconds(0.5f);
        Assert.Equal(open, Manager.OpenOverlay?.GetType().Name ?? "");
        // OpenOverlay and the overlays' own IsActive flags are checked separately, so an overlay
        // left active behind the manager's back would show.
        Assert.Equal(open.Length == 0 ? [] : [open], ActiveOverlays.Select(o => o.GetType().Name));
        Assert.Equal(actions.Length == 0 ? [] : [actions], Calls);
    }

    [Fact]
    public void A_displaced_retry_popup_comes_back_intact_and_a_displaced_wait_fails_once()
    {
        // Pushes a question, a wait, a toast and an info popup over one another. The wait reports
        // its failure once, the toast leaves nothing behind, and the question stays suspended
        // until the info popup closes.
        YesNo.Show("Connection lost", "Try again?", "Retry", "Quit", Record("retry"), Record("quit"), Record("closed"));
        Seconds(0.3f);
        Loading.Show(0f, Record("wait failed"), "Connecting");
        Seconds(0.3f);
        ToastPopup.ShowInfo("hello");
        Seconds(0.3f);
        Info.Show("T", "M", "OK", Record("info"));
        Seconds(1f);
        Assert.Equal(["wait failed"], Calls);
        // The question has not returned yet because the info popup is still open; confirming it
        // makes room.
        Assert.False(YesNo.IsActive.Value);

        Info.ConfirmClicked();
        Seconds(1f);
        Assert.True(YesNo.IsActive.Value);
        Assert.Equal(("Connection lost", "Try again?", "Retry", "Quit"),
            (YesNo.TitleLabel!.Text.Value, YesNo.MessageLabel!.Text.Value, YesNo.Animation!.RightButtonLabel!.Text.Value, YesNo.Animation.LeftButtonLabel!.Text.Value));
        // The third argument of Show belongs to the right button, so pressing right gives "retry".
        // Neither "quit" nor "closed" may follow it.
        YesNo.Animation.RightButton!.Button.Press();
        Seconds(1f);

        Assert.Equal(["wait failed", "info", "retry"], Calls);
        Assert.False(YesNo.IsActive.Value);
    }

    [Theory]
    [InlineData("toast")]
    [InlineData("question")]
    public void An_info_popup_pushed_aside_returns_with_its_action_once_the_other_overlay_goes(string over)
    {
        Info.Show("Connection issues", "Could not reach the server.", "RETRY", Record("retry"));
        Seconds(0.5f);
        if (over == "toast")
        {
            ToastPopup.ShowInfo("No mobile data");
        }
        else
        {
            YesNo.Show("Mobile data?", "Download over mobile data?", "Yes", "Wi-Fi only", Record("yes"), Record("no"));
            Seconds(0.5f);
            YesNo.Animation!.RightButton!.Button.Press();
        }

        // Long enough for the toast to run out by itself; the question was already answered above.
        // In both cases the info popup has to be back by then.
        Seconds(8f);
        Assert.True(Info.IsActive.Value);
        Assert.Equal("Connection issues", Info.TitleLabel!.Text.Value);
        Info.ConfirmButton!.Button.Press();
        Seconds(1f);

        Assert.Equal(over == "toast" ? ["retry"] : ["yes", "retry"], Calls);
        // Nothing may be left waiting once the returned popup has been answered, or it would come
        // back a second time.
        Assert.Equal(0, Manager.SuspendedCount);
    }

    [Fact]
    public void The_close_cross_of_a_question_closes_it_and_runs_its_close_action()
    {
        YesNo.Show("Quit?", "Leave the game?", "Quit", "Stay", Record("quit"), Record("stay"), Record("closed"));
        Seconds(0.5f);
        // Pressed through its Button component, as a click would be. Only the close action runs;
        // the cross counts as neither "quit" nor "stay".
        YesNo.Animation!.CloseButton!.SceneObject.GetComponent<Ostrelan.Platform.UI.Button>()!.Press();
        Seconds(1f);

        Assert.Equal(["closed"], Calls);
        Assert.False(YesNo.IsActive.Value);
    }

    [Fact]
    public void A_popup_pushed_aside_while_closing_gives_the_answer_already_chosen()
    {
        YesNo.Show("T", "M", "Yes", "No", Record("yes"), Record("no"), Record("closed"));
        Seconds(0.5f);
        YesNo.Animation!.RightButton!.Button.Press();
        // A single frame leaves the question still closing after the press when the toast pushes
        // it aside. Its chosen "yes" must be given once, without "closed" and without the question
        // returning.
        Frame();
        ToastPopup.ShowInfo("meanwhile");
        Seconds(1f);

        Assert.Equal(["yes"], Calls);
    }

    [Fact]
    public void The_user_interface_is_on_exactly_while_an_overlay_is_open()
    {
        Manager.DisableUIWhenInactive.Value = true;
        var ui = Manager.LayoutParent!;
        Info.Show("T", "M", "OK");
        // No time passes between Show or Hide and these checks, so the layout parent has to switch
        // within the call itself. Only the toast at the end is given time, to close on its own.
        Assert.True(ui.IsActive.Value);
        Info.Hide();
        Assert.False(ui.IsActive.Value);
        ToastPopup.ShowInfo("again");
        Assert.True(ui.IsActive.Value);
        Seconds(4f);
        Assert.False(ui.IsActive.Value);
    }

    [Fact]
    public void Overlays_are_found_by_type_base_type_and_interface_and_a_missing_type_is_logged()
    {
        Assert.Same(Loading, Manager.GetOverlay<ILoadingOverlay>());
        // Several overlays derive from Overlay, so a request for the base type has more than one
        // match; the info popup is the one expected.
        Assert.Same(Info, Manager.GetOverlay<Overlay>());
        Assert.Null(Manager.GetOverlay<UpdatePopupControllerProbe>());
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Message == "OverlayManager has no overlay of type UpdatePopupControllerProbe");
    }

    [Fact]
    public void Popups_enter_the_view_stack_and_toasts_do_not()
    {
        Info.Show("T", "M", "OK");
        Assert.Same(Info, ViewStack.Peek());
        ToastPopup.ShowInfo("hello");
        // The toast pushed the popup aside, which took it off the stack, and did not enter itself,
        // so the stack is empty while an overlay is open.
        Assert.False(ViewStack.HasViewOnStack());
        Assert.Same(ToastPopup, Manager.OpenOverlay);
    }

    /// <summary>
    /// Exists only as a type that no overlay has, to bring out the null result and the logged error
    /// with its name.
    /// </summary>
    private sealed class UpdatePopupControllerProbe;
}
