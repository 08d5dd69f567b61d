/*
 * Checks the pure rules behind the account screens as tables of inputs and expected answers:
 * e-mail shape, password length, the length message, the status line and the fully linked state.
 * Each test makes direct static calls to AccountRules, so no scene, service or shared state is
 * involved and the order of tests does not matter.
 */
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI.Account;

public sealed class AccountRulesTests
{
    /// <summary>
    /// The rows fix the edges: symbols are allowed before the @, but dots there may not lead, trail
    /// or double. The domain needs a dot, and its labels may not be empty or touch a hyphen at
    /// either end. Null and empty give false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("soldier@example.com", true)]
    [InlineData("Soldier.Two@Mail.Example.COM", true)]
    [InlineData("o'brien+tag@sub-domain.example.org", true)]
    [InlineData("!#$%&'*+/=?^_`{|}~-@x.io", true)]
    [InlineData("a@b.c", true)]
    [InlineData("soldier@localhost", false)]
    [InlineData("a..b@x.io", false)]
    [InlineData(".a@x.io", false)]
    [InlineData("a.@x.io", false)]
    [InlineData("a@-x.io", false)]
    [InlineData("a@x-.io", false)]
    [InlineData("a@x..io", false)]
    [InlineData("a b@x.io", false)]
    [InlineData("a(b)@x.io", false)]
    [InlineData("a@b@x.io", false)]
    [InlineData("@x.io", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_email_pattern_takes_any_letter_case_and_wants_a_dotted_domain(string? address, bool valid) =>
        Assert.Equal(valid, AccountRules.IsValidEmail(address));

    /// <summary>
    /// Each limit is tested on both sides: 5 fails and 6 passes, 100 passes and 101 fails.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(100, true)]
    [InlineData(101, false)]
    [InlineData(0, false)]
    public void Password_bounds_are_inclusive(int length, bool valid) =>
        Assert.Equal(valid, AccountRules.IsPasswordLengthValid(new string('x', length), 6, 100));

    [Fact]
    public void The_bounds_message_names_the_minimum_and_the_maximum_and_survives_a_bad_format()
    {
        Assert.Equal("The password must be 6 to 100 characters long.",
            AccountRules.PasswordBoundsMessage(AccountTexts.Fallbacks[AccountTexts.PasswordBadLength], 6, 100));
        // The unclosed brace makes this an invalid format string; the text must come back as it
        // is, because a bad translation may not throw while a warning is being shown.
        Assert.Equal("broken {2", AccountRules.PasswordBoundsMessage("broken {2", 6, 100));
    }

    /// <summary>
    /// Rows are decided in order of attached, verified, then social. Without an address the
    /// verified flag is ignored, as the second row shows. Android matters only for an attached,
    /// unverified address with no social link, where the text asks for both steps. An empty key
    /// means there is nothing left to do.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false, "accounts_connect_email")]
    [InlineData(false, true, true, true, "accounts_connect_email")]
    [InlineData(false, false, false, false, "accounts_make_sure_connect")]
    [InlineData(false, false, false, true, "accounts_make_sure_connect")]
    [InlineData(true, false, false, false, "accounts_verify_email")]
    [InlineData(true, false, true, false, "accounts_verify_email")]
    [InlineData(true, false, true, true, "accounts_verify_email")]
    [InlineData(true, false, false, true, "accounts_verify_and_connect")]
    [InlineData(true, true, false, false, "accounts_connect_social_platform")]
    [InlineData(true, true, false, true, "accounts_connect_social_platform")]
    [InlineData(true, true, true, false, "")]
    [InlineData(true, true, true, true, "")]
    public void The_status_line_is_the_first_row_that_applies(bool attached, bool verified, bool social, bool android, string key) =>
        Assert.Equal(key, AccountRules.StatusLineKey(attached, verified, social, android));

    /// <summary>
    /// The rows amount to beta, or verified and (not Android or social). The second row shows that
    /// a social link alone does not replace a verified address.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, true)]
    [InlineData(false, true, false, false, false)]
    [InlineData(true, false, true, false, false)]
    [InlineData(true, true, true, false, true)]
    [InlineData(false, false, true, true, true)]
    [InlineData(false, false, false, true, true)]
    public void Fully_linked_needs_the_social_link_only_on_android_and_a_public_beta_always_is(bool verified, bool social, bool android, bool beta, bool fully) =>
        Assert.Equal(fully, AccountRules.IsFullyLinked(verified, social, android, beta));
}
