/*
 * Drives the popups, the toast and the loading overlay through simulated time and checks when they
 * hide relative to when their callbacks run. Callbacks add a name to Calls, so one comparison
 * proves which ran, how often and in what order. Tests open an overlay, step time past its
 * opening, close it by button, back key or time-out, then step past the closing. Calls and
 * SoundCount build up within a test, so a second popup needs Calls cleared and a higher sound
 * count expected.
 */
using Ostrelan.Platform;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI;

public sealed class PopupTests : OverlayTest
{
    [Fact]
    public void The_info_popup_slides_out_fades_hides_and_then_runs_its_action()
    {
        bool hiddenWhenRun = false;
        Info.Show("Title", "Message", "OK", () =>
        {
            // Sampled inside the action, because after it the popup is hidden whichever came
            // first.
            hiddenWhenRun = !Info.IsActive.Value;
            Calls.Add("confirmed");
        });
        Seconds(0.5f);
        Assert.Equal(new System.Numerics.Vector2(0f, -280f), Info.ConfirmButton!.RectTransform.AnchoredPosition);
        Assert.Equal("Title", Info.TitleLabel!.TextComponent.Content);

        Info.ConfirmButton.Button.Press();
        Assert.True(Info.IsClosing);
        // The two steps bracket the closing time: at 0.45 s the popup is still active and nothing
        // has run, at 0.55 s both are done.
        Seconds(0.45f);
        Assert.True(Info.IsActive.Value);
        Assert.Empty(Calls);
        Seconds(0.1f);

        Assert.Equal(["confirmed"], Calls);
        Assert.True(hiddenWhenRun);
        Assert.False(Info.IsClosing);
        Assert.Null(Manager.OpenOverlay);
    }

    [Theory]
    [InlineData(true, "confirmed")]
    [InlineData(false, "")]
    public void Closing_the_info_popup_runs_the_confirm_action_only_when_asked(bool confirmActionByClosing, string expected)
    {
        Info.Show("T", "M", "OK", Record("confirmed"), confirmActionByClosing);
        Seconds(0.5f);
        // Both rows close by the back key, so the flag passed to Show is the only difference
        // between them.
        Info.HandleBackEvent();
        Seconds(1f);
        Assert.Equal(expected.Length == 0 ? [] : [expected], Calls);
        Assert.False(Info.IsActive.Value);
    }

    [Fact]
    public void A_second_click_while_a_popup_closes_does_nothing()
    {
        YesNo.Show("T", "M", "Yes", "No", Record("yes"), Record("no"), Record("closed"));
        Seconds(0.5f);
        var right = YesNo.Animation!.RightButton!.Button;
        right.Press();
        // One frame lets the closing begin, so the presses and the back event below reach a popup
        // that is already on its way out.
        Frame();
        right.Press();
        YesNo.Animation.LeftButton!.Button.Press();
        YesNo.HandleBackEvent();
        Seconds(1f);

        // The "closed" callback stays silent too: an answer replaces it.
        Assert.Equal(["yes"], Calls);
        Assert.Equal(1, SoundCount);

        Calls.Clear();
        Info.Show("T", "M", "OK", Record("ok"));
        Seconds(0.5f);
        Info.ConfirmButton!.Button.Press();
        Info.CloseButton!.SceneObject.GetComponent<Ostrelan.Platform.UI.Button>()!.Press();
        Info.ConfirmButton.Button.Press();
        Seconds(1f);
        Assert.Equal(["ok"], Calls);
        // One more than before, since the sound count was not cleared: three presses on the second
        // popup add a single sound.
        Assert.Equal(2, SoundCount);
    }

    [Fact]
    public void The_back_key_closes_the_question_without_any_answer_and_leaves_its_colours_to_the_caller()
    {
        YesNo.Show("T", "M", "Yes", "No", Record("yes"), Record("no"), Record("closed"));
        Assert.Equal(YesNo.GetButtonColor(YesOrNoPopup.ButtonColor.Red), YesNo.Animation!.LeftButton!.AppliedColor);
        YesNo.SetButtonColor(YesOrNoPopup.ButtonColor.Green, (YesOrNoPopup.ButtonColor)7);
        Assert.Equal(YesNo.GetButtonColor(YesOrNoPopup.ButtonColor.Green), YesNo.Animation.RightButton!.AppliedColor);
        Seconds(0.5f);
        YesNo.HandleBackEvent();
        Seconds(1f);
        // Dismissing by the back key runs none of the three callbacks, not even "closed".
        Assert.Empty(Calls);
        Assert.False(YesNo.IsActive.Value);
    }

    [Fact]
    public void The_update_popup_ignores_the_back_key_and_reports_its_kind()
    {
        var update = Manager.GetOverlay<UpdatePopup>()!;
        var controller = new UpdatePopupController();
        controller.Show("Maintenance", "Back soon", "", Record("ok"), UpdatePopup.PopupType.TextOnly);
        // An empty button text makes the label fall back to this key.
        Assert.Equal("update_popup_default_button", update.ButtonLabel!.Text.Value);
        // The popup is open here, so a false answer shows that the kind is compared as well as the
        // visibility.
        Assert.False(controller.IsPopupActive(UpdatePopup.PopupType.Maintenance));
        Assert.True(controller.IsPopupActive(UpdatePopup.PopupType.TextOnly));
        update.HandleBackEvent();
        Assert.True(update.IsActive.Value);
        update.Button!.Button.Press();
        // No time is stepped after the press: this popup runs its action and hides within the
        // call.
        Assert.Equal(["ok"], Calls);
        Assert.False(update.IsActive.Value);

        // With the server flag set, Show must leave the popup hidden.
        Config.SERVER = true;
        controller.Show("T", "M");
        Assert.False(update.IsActive.Value);
    }

    [Fact]
    public void A_toast_stays_three_seconds_fades_half_a_second_and_goes()
    {
        ToastPopup.ShowSuccess("Saved");
        Assert.Equal(ToastPopup.ToastIcon.success, ToastPopup.ShownIcon);
        Seconds(2.95f);
        Assert.Equal(1f, ToastPopup.PopupRegion!.GetAlpha());
        // This is 3.25 s after the start, halfway through the fade, so alpha is near 0.5; the
        // range leaves room for frame steps. The next step reaches 3.55 s, just past the end at
        // 3.5 s.
        Seconds(0.3f);
        float fading = ToastPopup.PopupRegion.GetAlpha();
        Assert.InRange(fading, 0.3f, 0.7f);
        Assert.True(ToastPopup.IsActive.Value);
        Seconds(0.3f);
        Assert.False(ToastPopup.IsActive.Value);
        Assert.Equal(1, SoundCount);
    }

    [Fact]
    public void The_loading_overlay_counts_down_fails_first_then_hides_and_the_back_key_hides_first()
    {
        bool activeWhenFailed = false;
        Loading.Show(2f, () =>
        {
            activeWhenFailed = Loading.IsActive.Value;
            Calls.Add("failed");
        }, "Reconnecting in {0:0}", blocksBackEvent: true, showBackground: true, formatMessageWithTimeRemaining: true);
        Assert.Equal("Reconnecting in 2", Loading.MessageLabel!.Text.Value);
        // 0.95 s remain, which the "0" format rounds to 1.
        Seconds(1.05f);
        Assert.Equal("Reconnecting in 1", Loading.MessageLabel.Text.Value);
        Loading.HandleBackEvent();
        Assert.True(Loading.IsActive.Value);
        // Now 2.05 s have passed, beyond the 2 s limit. The failure action sees the overlay still
        // active, unlike the back key case below, where hiding comes first.
        Seconds(1f);
        Assert.Equal(["failed"], Calls);
        Assert.True(activeWhenFailed);
        Assert.False(Loading.IsActive.Value);

        Calls.Clear();
        // A duration of 0 means no time limit, so the overlay is still there after 20 s and the
        // back key has to end it.
        Loading.Show(0f, () =>
        {
            activeWhenFailed = Loading.IsActive.Value;
            Calls.Add("cancelled");
        }, "Wait");
        Seconds(20f);
        Assert.True(Loading.IsActive.Value);
        Loading.HandleBackEvent();
        Assert.Equal(["cancelled"], Calls);
        Assert.False(activeWhenFailed);
    }
}
