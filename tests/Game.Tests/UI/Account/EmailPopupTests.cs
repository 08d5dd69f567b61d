/*
 * Covers the register and change e-mail popups from input checks to the service's answer, and the
 * opening, warning and closing behaviour they share. A test opens a popup, types into its fields
 * and confirms; a failed check leaves the popup open with a warning, while a passed one closes it
 * and sends a call that the fake records. The answer then shows up in other overlays: loading,
 * info or toast. Timed parts are driven by running the engine loop for a number of seconds.
 */
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI.Account;

public sealed class EmailPopupTests : AccountScreenTest
{
    private RegisterEmailPopup Register => Manager.GetOverlay<RegisterEmailPopup>()!;

    private ChangeEmailPopup Change => Manager.GetOverlay<ChangeEmailPopup>()!;

    /// <summary>
    /// Show alone does not make the popup usable: its contents become active during the opening, so
    /// the helper waits and checks that before a test types anything.
    /// </summary>
    private static void Open(EmailPopup popup)
    {
        popup.Show();
        Seconds(0.6f);
        Assert.True(popup.PopupContents!.IsActive.Value);
    }

    private void Fill(string email, string confirmEmail, string password, string confirmPassword)
    {
        Register.EmailInputField!.Text = email;
        Register.ConfirmEmailInputField!.Text = confirmEmail;
        Register.PasswordInputField!.Text = password;
        Register.ConfirmPasswordInputField!.Text = confirmPassword;
    }

    /// <summary>
    /// The second row breaks both the address and the password match and reports the address, which
    /// fixes that order. The fourth passes the e-mail match because case is ignored there, then
    /// fails on the password, where case counts. "short" has 5 characters, one below the minimum.
    /// </summary>
    [Theory]
    [InlineData("a@x.io", "b@x.io", "secret1", "secret1", "toast_email_doesnt_match")]
    [InlineData("bad", "bad", "one", "two", "toast_invalid_email")]
    [InlineData("soldier@localhost", "soldier@localhost", "secret1", "secret1", "toast_invalid_email")]
    [InlineData("a@x.io", "A@X.IO", "secret1", "Secret1", "toast_password_doesnt_match")]
    [InlineData("a@x.io", "a@x.io", "short", "short", "toast_password_bad_length")]
    [InlineData("a@x.io", "a@x.io", "", "", "toast_password_bad_length")]
    public void Registration_checks_run_in_order_and_a_failed_one_sends_nothing_and_stays_open(string email, string confirm, string password, string confirmPassword, string key)
    {
        Open(Register);
        Fill(email, confirm, password, confirmPassword);
        Register.ConfirmPressed();

        // The length text holds placeholders that are filled with the service's limits, 6 and 100
        // in the fake, so the raw table text would not match.
        string expected = key == AccountTexts.PasswordBadLength
            ? "The password must be 6 to 100 characters long."
            : AccountTexts.Text(key);
        Assert.Equal(expected, Register.WarningMessage.Value);
        Assert.Equal(expected, Register.WarningLabel!.Text.Value);
        Assert.Empty(Accounts.Calls);
        Assert.True(Register.IsActive.Value);
        Assert.Equal(1f, Register.WarningAlpha);
    }

    [Fact]
    public void Registration_sends_the_lower_cased_address_closes_at_once_and_on_success_says_the_mail_was_sent()
    {
        Open(Register);
        // The two addresses differ only in case, which passes the match; the password has to go
        // out exactly as typed.
        Fill("Soldier.One@Example.COM", "soldier.one@example.com", "Secret-1", "Secret-1");
        Register.ConfirmPressed();

        Assert.Equal(["register soldier.one@example.com Secret-1"], Accounts.Calls);
        // The popup closes before the answer arrives, and the loading overlay covers the wait
        // until the promise is settled.
        Assert.False(Register.IsActive.Value);
        Assert.True(Wait.IsActive.Value);
        // Nothing typed is left in the hidden form.
        Assert.Equal(("", ""), (Register.PasswordInput.Value, Register.PasswordInputField!.Text));

        Accounts.Pending!.Resolve((true, null));
        Assert.False(Wait.IsActive.Value);
        Assert.True(Info.IsActive.Value);
        Assert.Equal(MenuResources.Text("verification_sent_title"), Info.TitleLabel!.Text.Value);
    }

    [Fact]
    public void A_refused_registration_shows_the_services_text_as_a_red_toast()
    {
        Open(Register);
        Fill("a@x.io", "a@x.io", "secret1", "secret1");
        Register.ConfirmPressed();
        // A refusal arrives as a resolved promise with false and a text, and that text is shown
        // unchanged.
        Accounts.Pending!.Resolve((false, "Another account has that e-mail address."));

        Assert.False(Wait.IsActive.Value);
        Assert.False(Info.IsActive.Value);
        Assert.True(ToastIsRed);
        Assert.Equal("Another account has that e-mail address.", ToastText);
    }

    [Theory]
    [InlineData("bob@x.io", "BOB@x.io", "BOB@X.IO", "toast_unchanged_email", null)]
    [InlineData("Bob@x.io", "bob@x.io", "bob@x.io", null, "change bob@x.io")]
    [InlineData("bob@x.io", "New@X.io", "new@x.io", null, "change new@x.io")]
    [InlineData("bob@x.io", "new@x.io", "other@x.io", "toast_email_doesnt_match", null)]
    [InlineData("bob@x.io", "new@x", "new@x", "toast_invalid_email", null)]
    public void A_change_lower_cases_the_address_before_comparing_it_with_the_attached_one(string attached, string typed, string confirm, string? key, string? sent)
    {
        Accounts.Email = attached;
        Open(Change);
        Change.EmailInputField!.Text = typed;
        Change.ConfirmEmailInputField!.Text = confirm;
        Change.ConfirmPressed();

        Assert.Equal(key is null ? string.Empty : AccountTexts.Text(key), Change.WarningMessage.Value);
        Assert.Equal(sent is null ? [] : [sent], Accounts.Calls);
        // The popup stays open exactly when there is a warning to read; a sent change closes it at
        // once.
        Assert.Equal(key is not null, Change.IsActive.Value);
    }

    [Fact]
    public void The_warning_shows_for_three_seconds_fades_over_the_last_half_and_a_second_one_starts_again()
    {
        Open(Register);
        Register.ShowWarning("first");
        Seconds(2f);
        Assert.Equal(1f, Register.WarningAlpha);
        Seconds(0.75f);
        // At 2.75 s half of the closing 0.5 s fade has passed, so alpha is near 0.5. The range
        // leaves room for frame steps.
        Assert.InRange(Register.WarningAlpha, 0.35f, 0.65f);

        Register.ShowWarning("second");
        Assert.Equal(("second", 1f), (Register.WarningMessage.Value, Register.WarningAlpha));
        // Counted from the second warning, 2.4 s is just before the fade at 2.5 s, and the next
        // wait reaches 3.1 s, past the end. A timer left over from the first warning would have
        // hidden it sooner.
        Seconds(2.4f);
        Assert.Equal(1f, Register.WarningAlpha);
        Seconds(0.7f);
        Assert.Equal(0f, Register.WarningAlpha);
    }

    [Fact]
    public void A_tap_beside_the_popup_while_a_field_has_the_keyboard_only_drops_it_and_the_next_tap_closes()
    {
        Open(Change);
        Change.EmailInputField!.ActivateInputField();
        Frame();
        Change.Animation!.MouseDownCancelButton();
        // The field loses the keyboard between press and click, so the popup has to judge by its
        // state at mouse down. By the time of the click it would look like an ordinary tap
        // outside.
        Change.EmailInputField.DeactivateInputField();
        Change.Animation.ClickCancelButton();
        Seconds(1f);
        Assert.True(Change.IsActive.Value);
        Assert.False(Change.IsClosing);

        // No field is active at this press, so the same pair of calls now closes the popup.
        Change.Animation.MouseDownCancelButton();
        Change.Animation.ClickCancelButton();
        Assert.True(Change.IsClosing);
        Seconds(1f);
        Assert.False(Change.IsActive.Value);
    }

    [Fact]
    public void The_back_key_closes_even_with_the_keyboard_up_unless_back_events_are_blocked()
    {
        Open(Change);
        // With back events blocked the key is ignored; once unblocked it closes in one press,
        // unlike a tap outside, which first drops the keyboard.
        Change.BlocksBackEvent.Value = true;
        Change.HandleBackEvent();
        Seconds(1f);
        Assert.True(Change.IsActive.Value);

        Change.BlocksBackEvent.Value = false;
        Change.EmailInputField!.ActivateInputField();
        Frame();
        Change.HandleBackEvent();
        Seconds(1f);
        Assert.False(Change.IsActive.Value);
    }

    [Fact]
    public void A_reopened_popup_starts_empty()
    {
        Open(Change);
        Change.EmailInputField!.Text = "typed@x.io";
        Change.HandleBackEvent();
        Seconds(1f);
        Open(Change);
        // Both the bound value and the visible field are checked, since clearing just one would
        // leave old input to be sent or shown.
        Assert.Equal(("", ""), (Change.EmailInput.Value, Change.EmailInputField.Text));
    }
}
