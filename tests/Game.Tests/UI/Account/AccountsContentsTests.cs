/*
 * Drives the accounts page through its status display, link buttons, resend, log out and account
 * switch. Each test opens a page over the fakes, calls the method a button or animation would
 * call, then resolves or rejects the held promise and checks what followed. Checks made before the
 * promise is settled matter as much as those after it, since they prove that nothing is done too
 * early. Log out and switch also touch static state: the stored credentials, the restart flag and
 * the delayed toast.
 */
using PlayFab;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.UI.Account;

public sealed class AccountsContentsTests : AccountScreenTest
{
    private AccountsContents OpenPage()
    {
        var page = Screen(ui => AccountTemplates.AccountsPage(ui));
        // Both flags are set before Open so that the first refresh already uses them. Off Android
        // and outside the beta, a verified address alone counts as fully linked.
        page.IsAndroid = false;
        page.IsPublicBeta = false;
        page.Open();
        Frame();
        return page;
    }

    [Fact]
    public void The_page_shows_the_account_and_follows_the_linked_accounts_signal()
    {
        var page = OpenPage();
        Assert.Equal("PACCOUNT1", page.PlayerIdLabel!.Text.Value);
        // Opening asks the service for fresh addresses; the fake answers that at once, so the
        // labels can be checked without settling anything.
        Assert.Contains("refresh", Accounts.Calls);
        Assert.Equal(AccountTexts.Text(AccountTexts.MakeSureConnect), page.StatusWarningMessage!.Text.Value);
        Assert.True(page.RegisterButton!.IsActive.Value);
        Assert.False(page.ChangeEmailButton!.IsActive.Value);
        Assert.Equal(AccountTexts.Text(AccountTexts.Disconnected), page.SocialConnectionLabel!.Text.Value);

        // Changing the fake alone does not reach the page; the signal makes it read the account
        // again.
        Accounts.Email = "soldier@example.com";
        Linked.Fire();
        Assert.Equal(AccountTexts.Text(AccountTexts.VerifyEmail), page.StatusWarningMessage.Text.Value);
        Assert.Equal("soldier@example.com", page.UserEmailAddressLabel!.Text.Value);
        Assert.True(page.ResendButton!.IsActive.Value);
        Assert.False(page.IsAccountFullyLinked.Value);

        Accounts.Verified = true;
        Linked.Fire();
        Assert.Equal(AccountTexts.Text(AccountTexts.ConnectSocialPlatform), page.StatusWarningMessage.Text.Value);
        Assert.False(page.ResendButton.IsActive.Value);
        // No social account is linked here. The page is still fully linked because IsAndroid is
        // false, while the status line goes on suggesting the social link.
        Assert.True(page.IsAccountFullyLinked.Value);
        Assert.Contains("verified=yes", Log.Lines.Last(l => l.Message.StartsWith(AccountsContents.OpenedLog, StringComparison.Ordinal)).Message);

        // Closed, the page no longer follows.
        page.HandleBackEvent();
        Accounts.Verified = false;
        Linked.Fire();
        // The service now says unverified, so a value that is still true proves the signal no
        // longer reaches the closed page.
        Assert.True(page.AmsEmailVerified.Value);
    }

    [Fact]
    public void A_press_on_one_link_button_keeps_the_other_from_acting_until_its_action_ran()
    {
        var page = OpenPage();
        // Without a preceding click the action does nothing: the click sets the pressed flag, and
        // the later call acts only if its own flag is set.
        page.ConnectWithSocialPlatform();
        Assert.Empty(Social.Calls);

        page.ClickRegisterButton();
        // Register was pressed first and holds the turn, so this click is ignored and the connect
        // call after it finds no press of its own.
        page.ClickSocialPlatformConnectionButton();
        page.ConnectWithSocialPlatform();
        Assert.Empty(Social.Calls);

        // Running the action opens the popup and clears the register flag, which frees the other
        // button for the second half of the test.
        page.ShowAmsRegisterPopup();
        Assert.True(Manager.GetOverlay<RegisterEmailPopup>()!.IsActive.Value);
        Assert.False(page.IsRegisterButtonPressed);

        // The same race the other way round: social is pressed first, so the register click is
        // dropped and only the connect call reaches a service.
        page.ClickSocialPlatformConnectionButton();
        page.ClickRegisterButton();
        page.ShowAmsRegisterPopup();
        page.ConnectWithSocialPlatform();
        Assert.Equal(["connect-link"], Social.Calls);
        Assert.False(page.IsSocialConnectPressed);
    }

    [Fact]
    public void A_social_account_that_belongs_to_another_account_offers_the_switch_and_cancelling_disconnects()
    {
        var page = OpenPage();
        page.ClickSocialPlatformConnectionButton();
        page.ConnectWithSocialPlatform();
        // This error code means the social account is linked to a different player. It is the case
        // that leads to a question instead of a plain failure toast.
        Social.Pending!.Reject(new PlayFabErrorException(new PlayFabError { Error = PlayFabErrorCode.LinkedAccountAlreadyClaimed }));

        Assert.True(YesNo.IsActive.Value);
        Assert.Equal(AccountTexts.Text("accounts_switch_title"), YesNo.TitleLabel!.Text.Value);
        // The account has no e-mail in this test, so the question uses the wording for that case.
        Assert.Equal(AccountTexts.Text("accounts_switch_no_email_message"), YesNo.MessageLabel!.Text.Value);
        Seconds(0.5f);
        YesNo.LeftButtonClicked();
        Seconds(1f);
        // Declining must end the social session that the connect attempt opened, or the page would
        // stay signed in to an account it did not link.
        Assert.Equal(["connect-link", "disconnect"], Social.Calls);
    }

    [Fact]
    public void Any_other_social_failure_is_a_warning_toast()
    {
        var page = OpenPage();
        page.ClickSocialPlatformConnectionButton();
        page.ConnectWithSocialPlatform();
        // This exception is built from a message alone, without the already claimed code, so no
        // switch is offered.
        Social.Pending!.Reject(new PlayFabErrorException("This platform doesn't support social connect and link."));
        Assert.False(YesNo.IsActive.Value);
        Assert.Equal(AccountTexts.Text(AccountTexts.SocialLoginError), ToastText);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Resend_says_the_mail_was_sent_only_when_it_was(bool sent)
    {
        var page = OpenPage();
        page.ResendVerificationEmail();
        // While the answer is pending nothing may claim that a mail was sent.
        Assert.False(Info.IsActive.Value);
        // The service reports a refusal by resolving with false and a text, not by rejecting, so
        // the page has to look at the flag as well.
        Accounts.Pending!.Resolve(sent ? (true, null) : (false, "The e-mail address is already confirmed."));

        Assert.Equal(sent, Info.IsActive.Value);
        Assert.Equal(!sent, ToastIsRed);
        if (!sent)
            Assert.Equal("The e-mail address is already confirmed.", ToastText);
    }

    [Fact]
    public void A_refused_unlink_changes_nothing_and_warns()
    {
        var page = OpenPage();
        AccountPlayerPrefs.PlayerPrefsId = "PACCOUNT1";
        AccountPlayerPrefs.PlayerPrefsToken = "secret-token";
        int resets = 0;
        // The counter shows whether onboarding was reset, a step that must wait for the unlink.
        Hooks.ResetOnboarding = () => resets++;

        page.DoLogout();
        Assert.Contains("logout preserve=False unlink=True", Accounts.Calls);
        // Nothing is forgotten before the unlink answered.
        Assert.Equal("PACCOUNT1", AccountPlayerPrefs.PlayerPrefsId);
        Accounts.PendingLogout!.Reject(new PlayFabErrorException("The id is not linked."));

        // Id and token have to survive together with the logged-out flag unset, otherwise the
        // player would lose access to an account that is still linked to the device.
        Assert.Equal(("PACCOUNT1", "secret-token", false), (AccountPlayerPrefs.PlayerPrefsId, AccountPlayerPrefs.PlayerPrefsToken, AccountPlayerPrefs.PlayerPrefsLoggedOut));
        Assert.Equal(0, resets);
        Assert.False(Restart.IsRestarting);
        Assert.False(Wait.IsActive.Value);
        Assert.Equal(AccountTexts.Text(AccountTexts.LogoutFailed), ToastText);
        // The token must not appear in the log even on the failure path.
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains("secret-token", StringComparison.Ordinal));
    }

    [Fact]
    public void A_log_out_clears_the_credentials_resets_onboarding_and_restarts_only_once_the_unlink_succeeded()
    {
        var page = OpenPage();
        AccountPlayerPrefs.PlayerPrefsId = "PACCOUNT1";
        AccountPlayerPrefs.PlayerPrefsToken = "secret-token";
        int resets = 0;
        Hooks.ResetOnboarding = () => resets++;

        page.DoLogout();
        Assert.Equal(0, resets);
        Accounts.PendingLogout!.Resolve();

        // The stored pair is emptied and the logged-out flag is set, so the next start can tell a
        // deliberate log out from a first run.
        Assert.Equal(("", "", true), (AccountPlayerPrefs.PlayerPrefsId, AccountPlayerPrefs.PlayerPrefsToken, AccountPlayerPrefs.PlayerPrefsLoggedOut));
        Assert.Equal(1, resets);
        Assert.True(Restart.IsRestarting);
    }

    [Fact]
    public void The_log_out_question_warns_of_lost_progress_when_nothing_is_linked()
    {
        var page = OpenPage();
        page.Logout();
        Assert.Equal(AccountTexts.Text("logout_message_lose_progress"), YesNo.MessageLabel!.Text.Value);
        // With no way back into the account, the green colour goes to the left button.
        Assert.Equal(YesNo.GetButtonColor(YesOrNoPopup.ButtonColor.Green), YesNo.Animation!.LeftButton!.AppliedColor);

        // An unconfirmed address is enough to drop the lost progress warning; Verified is still
        // false here.
        Accounts.Email = "unconfirmed@example.com";
        page.Logout();
        Assert.Equal(AccountTexts.Text("logout_message"), YesNo.MessageLabel.Text.Value);
    }

    [Fact]
    public void A_switch_logs_out_keeping_the_social_sign_in_then_logs_in_with_it_and_restarts()
    {
        var page = OpenPage();
        page.SwitchAccount();
        // The social session is preserved because the next step logs in with it, whereas an
        // ordinary log out passes False.
        Assert.Equal("logout preserve=True unlink=True", Accounts.Calls[^1]);
        Assert.Empty(Social.Calls);
        Accounts.PendingLogout!.Resolve();
        // The social login starts only after the log out has resolved, and False means the user
        // name is not updated from it.
        Assert.Equal(["login False"], Social.Calls);
        Assert.False(Restart.IsRestarting);

        Social.Pending!.Resolve();
        // The restart tears down the current screens, so the success text is stored for showing
        // afterwards.
        Assert.Equal(AccountTexts.Text(AccountTexts.ConnectedSocialToast), PersistentData.DelayedToastMessage);
        Assert.True(Restart.IsRestarting);
    }

    [Fact]
    public void A_banned_social_account_stops_the_switch_at_the_banned_popup()
    {
        var page = OpenPage();
        page.SwitchAccount();
        Accounts.PendingLogout!.Resolve();
        Social.Pending!.Reject(new PlayFabErrorException(new PlayFabError { Error = PlayFabErrorCode.AccountBanned }));
        Assert.True(Info.IsActive.Value);
        // Two seconds pass so that a delayed restart would be caught too, not just an immediate
        // one.
        Seconds(2f);
        Assert.False(Restart.IsRestarting);
    }
}
