/*
 * Tests the log-in view against fakes whose promises the test settles by hand to play the
 * service's answer. A new game tries the social sign-in first and falls back to a device log-in
 * when that is rejected, unless the account is banned; the e-mail form checks its input before it
 * calls the service. Build has to come first, as it creates the view and enables it. Results are
 * read from the wait screen, the info popup, the toast and the list of calls.
 */
using Enums;
using PlayFab;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI.Account;

public sealed class AccountLogInViewTests : AccountScreenTest
{
    // As on the loading screen: the panel is built hidden and shown once the device has no account.
    private AccountLogInView Build()
    {
        // Filled in by the builder lambda, which Screen has to run before it returns, since the
        // panel is used right after.
        Ostrelan.Platform.Views.Region panel = null!;
        var view = Screen(ui =>
        {
            panel = UIBuild.View<Ostrelan.Platform.Views.Region>(ui, "Sign In Panel", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1000f, 560f));
            var logIn = AccountTemplates.LogIn(panel, ui, Manager);
            panel.IsActive.Value = false;
            return logIn;
        });
        // Showing the panel is what enables the view, so anything the view reads on being enabled
        // must be set before Build is called.
        panel.IsActive.Value = true;
        Frame();
        return view;
    }

    private string BannedTitle => MenuResources.Text("banned_header");

    [Fact]
    public void A_new_game_falls_back_to_a_device_log_in_that_makes_the_account_and_keeps_the_wait_on_success()
    {
        var view = Build();
        view.StartNewGameClicked();
        Assert.True(Wait.IsActive.Value);
        // Rejecting the social promise starts the fallback. Pending is null if the click asked for
        // nothing, and the test then fails here.
        Social.Pending!.Reject(new PlayFabErrorException("This platform doesn't support social connect and login."));
        Assert.Equal(["device-login create=True"], Accounts.Calls);

        Accounts.PendingLogIn!.Resolve((LogInResultType.Success, null));
        // On success the wait stays up although the view is no longer busy, so the player does not
        // see the buttons come back.
        Assert.True(Wait.IsActive.Value);
        Assert.False(view.IsBusy);
    }

    [Fact]
    public void A_banned_social_sign_in_stops_at_the_banned_popup()
    {
        var view = Build();
        view.StartNewGameClicked();
        Social.Pending!.Reject(new PlayFabErrorException(new PlayFabError { Error = PlayFabErrorCode.AccountBanned }));
        // The error code for a ban stops the fallback, so no device log-in is tried.
        Assert.Empty(Accounts.Calls);
        Assert.True(Info.IsActive.Value);
        Assert.Equal(BannedTitle, Info.TitleLabel!.Text.Value);
    }

    [Theory]
    [InlineData(LogInResultType.UserBanned, true)]
    [InlineData(LogInResultType.PlayfabLogInFailed, false)]
    [InlineData(LogInResultType.Unknown, false)]
    public void A_device_log_in_that_fails_gives_the_buttons_back(LogInResultType result, bool banned)
    {
        var view = Build();
        view.StartNewGameClicked();
        Social.Pending!.Reject(new PlayFabErrorException("no social"));
        Accounts.PendingLogIn!.Resolve((result, "refused"));

        Assert.False(view.IsBusy);
        Assert.False(Wait.IsActive.Value);
        // The popup must be open and carry the banned title; the other failures show a red toast
        // instead.
        Assert.Equal(banned, Info.IsActive.Value && Info.TitleLabel!.Text.Value == BannedTitle);
        Assert.Equal(!banned, ToastIsRed);
    }

    [Fact]
    public void A_new_game_without_an_answer_ends_after_its_time_out_and_a_late_answer_reports_nothing_more()
    {
        var view = Build();
        view.StartNewGameClicked();
        Social.Pending!.Reject(new PlayFabErrorException("no social"));
        // The device log-in is still unanswered, so this second click must not start another; the
        // single call proves it.
        view.StartNewGameClicked();
        Assert.Single(Accounts.Calls);

        // Checks both sides of the limit: still waiting one second before the time-out, and over
        // one second after it.
        Seconds(AccountLogInView.NewGameTimeOut - 1f);
        Assert.True(Wait.IsActive.Value);
        Seconds(2f);
        Assert.False(Wait.IsActive.Value);
        Assert.False(view.IsBusy);
        Assert.Equal(AccountTexts.Text(AccountTexts.LoginError), ToastText);
        // Counted after the time-out has reported its failure, so the comparison below shows
        // whether the late answer adds another warning.
        int warnings = Log.Lines.Count(l => l.Message.StartsWith(AccountLogInView.NewGameFailedLog, StringComparison.Ordinal));

        Accounts.PendingLogIn!.Resolve((LogInResultType.Unknown, "late"));
        Assert.Equal(warnings, Log.Lines.Count(l => l.Message.StartsWith(AccountLogInView.NewGameFailedLog, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_delayed_message_is_shown_once_when_the_view_is_enabled()
    {
        // Set before Build, because the view takes the message when it is enabled and then empties
        // the field.
        PersistentData.DelayedToastMessage = "Left by the last attempt";
        var view = Build();
        Assert.Equal("Left by the last attempt", ToastText);
        Assert.Equal(string.Empty, PersistentData.DelayedToastMessage);
        // Long enough for the first toast to go, so a toast after the view is enabled again could
        // only be a new one.
        Seconds(4f);

        view.IsActive.Value = false;
        view.IsActive.Value = true;
        Assert.False(Toast.IsActive.Value);
    }

    /// <summary>
    /// The second address has no dot after the @, and "five5" has five characters, one fewer than
    /// the minimum of six.
    /// </summary>
    [Theory]
    [InlineData("not-an-address", "secret1", "toast_invalid_email")]
    [InlineData("soldier@localhost", "secret1", "toast_invalid_email")]
    [InlineData("soldier@example.com", "five5", "toast_password_bad_length")]
    public void The_email_form_refuses_bad_input_without_asking_the_service(string email, string password, string key)
    {
        var view = Build();
        view.SignInWithEmailClicked();
        var form = view.EmailWindow!;
        Assert.True(form.IsActive.Value);
        form.EmailInputField!.Text = email;
        form.PasswordInputField!.Text = password;
        form.Connect();

        Assert.Empty(Accounts.Calls);
        Assert.True(ToastIsRed);
        Assert.Equal(key == AccountTexts.InvalidEmail ? AccountTexts.Text(key) : "The password must be 6 to 100 characters long.", ToastText);
    }

    /// <summary>
    /// The ban is recognised by the exact text, capitals included: "account banned" is shown as an
    /// ordinary error.
    /// </summary>
    [Theory]
    [InlineData("Account banned", true)]
    [InlineData("account banned", false)]
    [InlineData("Wrong e-mail address or password.", false)]
    public void A_refused_email_sign_in_shows_the_services_text_unless_the_account_is_banned(string error, bool banned)
    {
        var view = Build();
        view.SignInWithEmailClicked();
        var form = view.EmailWindow!;
        form.EmailInputField!.Text = "Soldier@Example.com";
        form.PasswordInputField!.Text = "secret1";
        form.Connect();
        // The address reaches the service as typed, with its capitals.
        Assert.Equal(["email-login Soldier@Example.com secret1"], Accounts.Calls);
        Accounts.Pending!.Resolve((false, error));

        Assert.False(Wait.IsActive.Value);
        // The form stays open after a refusal, so the player can correct the entry.
        Assert.True(form.IsActive.Value);
        Assert.Equal(banned, Info.IsActive.Value);
        if (!banned)
            Assert.Equal(error, ToastText);
        // The password is passed to the service but must not turn up in the log, even when the
        // sign-in is refused.
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains("secret1", StringComparison.Ordinal));
    }

    [Fact]
    public void An_email_sign_in_that_succeeds_leaves_the_wait_and_the_message_for_the_menu()
    {
        var view = Build();
        view.SignInWithEmailClicked();
        var form = view.EmailWindow!;
        form.EmailInputField!.Text = "soldier@example.com";
        form.PasswordInputField!.Text = "secret1";
        form.Connect();
        Accounts.Pending!.Resolve((true, null));
        Assert.True(Wait.IsActive.Value);
        // The success message is not shown here but stored, for the next screen that reads the
        // delayed message.
        Assert.Equal(AccountTexts.Text(AccountTexts.EmailLoggedIn), PersistentData.DelayedToastMessage);

        // Going back closes the form, and the view's own open flag has to follow it.
        form.HandleBackEvent();
        Assert.False(form.IsActive.Value);
        Assert.False(view.IsSignInEmailWindowOpen.Value);
    }
}
