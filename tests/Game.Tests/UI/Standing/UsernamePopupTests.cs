/*
 * Drives the username popup through the overlay manager: a test opens it, lets its transition run
 * out, then types, goes back or taps the cancel area, and reads the outcome from the popup, the
 * toast, the log and the recorded backend calls. The second class starts the same fixture with a
 * pattern that is not a valid regular expression and asks the popup directly for its refusal keys,
 * without opening it.
 */
using Ostrelan.Platform;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI.Standing;

public sealed class UsernamePopupTests : StandingTest
{
    private UsernamePopup Popup => Manager.GetOverlay<UsernamePopup>()!;

    private void Open()
    {
        Popup.Show();
        Seconds(0.6f);
        Assert.True(Popup.IsActive.Value);
    }

    /// <summary>
    /// Null only while no backend call is recorded; otherwise DisplayName is read from the JSON
    /// body of the latest call, so a later unrelated call would break it.
    /// </summary>
    private string? SentName => Backend.Calls.Count == 0 ? null : System.Text.Json.Nodes.JsonNode.Parse(Backend.Calls[^1].Body!)!["DisplayName"]!.GetValue<string>();

    /// <summary>
    /// The lengths sit on the limits: 3 and 12 characters pass, 2 and 13 do not. The trailing line
    /// break has its own case because "$" in a .NET pattern also matches just before a final
    /// newline.
    /// </summary>
    [Theory]
    [InlineData("ab", "error_9")]
    [InlineData("abc", null)]
    [InlineData("rifle_12chrs", null)]
    [InlineData("rifle_13chars", "error_8")]
    [InlineData("mybadwordx", "error_30")]
    [InlineData("my name", "error_10")]
    [InlineData("NAME\n", "error_10")]
    [InlineData("NA\u0007ME", "error_10")]
    public void The_name_is_checked_upper_cased_and_a_refused_one_shows_its_reason_and_is_never_sent(string typed, string? key)
    {
        Open();
        Popup.ChangeUsernameInput.Value = typed;
        Popup.ChangeUsername();

        if (key is null)
        {
            Assert.Equal(typed.ToUpperInvariant(), SentName);
            Assert.True(Wait.IsActive.Value);
            // The wait overlay is up before the answer arrives, so the loop must be pumped until
            // the toast shows; only then is the account's name checked.
            Main.PumpUntil(() => Toast.IsActive.Value);
            Assert.Equal(ToastPopup.ToastIcon.success, Toast.ShownIcon);
            Assert.Equal(typed.ToUpperInvariant(), AccountModel.DisplayName);
        }
        else
        {
            Assert.Null(SentName);
            Assert.True(Toast.IsActive.Value);
            Assert.Equal(ToastPopup.ToastIcon.warning, Toast.ShownIcon);
            Assert.Contains(Log.Lines, l => l.Message == UsernamePopup.RejectedLog + key);
            // The toast took the popup's place.
            Assert.False(Popup.IsActive.Value);
        }
    }

    [Fact]
    public void Opening_shows_the_current_name_and_the_title_slides_to_its_own_place_each_way()
    {
        Accounts.DisplayName = "OLDNAME";
        Open();
        Assert.Equal("OLDNAME", Popup.ChangeUsernameInput.Value);
        Assert.Equal(UsernamePopup.TitleShown, Popup.TitleLabel!.RectTransform.AnchoredPosition);

        Popup.GoBack();
        Seconds(0.6f);
        Assert.False(Popup.IsActive.Value);
        Assert.Equal(UsernamePopup.TitleHidden, Popup.TitleLabel.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void A_tap_on_the_cancel_area_while_the_keyboard_is_up_only_puts_it_away()
    {
        Open();
        Popup.UsernameInputField!.ActivateInputField();
        Frame();
        // Press and click together make one tap. With the field focused the popup must survive it;
        // the same pair closes it once the keyboard is away.
        Popup.Animation!.MouseDownCancelButton();
        Popup.Animation.ClickCancelButton();
        Seconds(0.6f);
        Assert.True(Popup.IsActive.Value);

        Popup.UsernameInputField.SetKeyboardInactive();
        Frame();
        Popup.Animation.MouseDownCancelButton();
        Popup.Animation.ClickCancelButton();
        Seconds(0.6f);
        Assert.False(Popup.IsActive.Value);
    }
}

public sealed class UsernamePatternTests() : StandingTest("^[A-Z")
{
    [Fact]
    public void A_title_pattern_that_does_not_compile_refuses_every_name_and_is_logged_once()
    {
        var popup = Manager.GetOverlay<UsernamePopup>()!;
        // Two different names are refused, yet a single error line is expected, so the failure
        // must not be logged per name.
        Assert.Equal("error_10", popup.RefusalKey("RIFLE"));
        Assert.Equal("error_10", popup.RefusalKey("SNIPER"));
        Assert.Single(Errors, e => e.Contains("display-name definition", StringComparison.Ordinal));
        Assert.Empty(Backend.Calls);
    }
}
