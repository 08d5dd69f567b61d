/*
 * Supplies the wording of the account screens: a key goes in and the string to show comes out.
 * Text asks the menus' table first, then the Fallbacks dictionary, and hands a key that neither
 * holds to MenuResources.Text. Some keys are constants and others are literals repeated at the
 * caller, so renaming a literal means changing both places together. The dictionary is filled
 * once, when the type is initialized, and no lookup changes it.
 */
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The keys of the log-in, e-mail and accounts texts, looked up in the menus' "Txt" table, with the English text
/// standing in for a table that lacks one.
/// </summary>
public static class AccountTexts
{
    /// <summary>
    /// These constants hold keys, not wording, so a caller passes them through Text before showing
    /// them. Fallbacks is indexed by the same constants: changing a value here keeps the English
    /// text reachable but loses the table entry stored under the old key, without any error.
    /// </summary>
    public const string ConnectEmail = "accounts_connect_email";
    public const string MakeSureConnect = "accounts_make_sure_connect";
    public const string VerifyEmail = "accounts_verify_email";
    public const string VerifyAndConnect = "accounts_verify_and_connect";
    public const string ConnectSocialPlatform = "accounts_connect_social_platform";
    public const string Connected = "accounts_connected";
    public const string Disconnected = "accounts_disconnected";
    public const string SocialConnected = "social_platform_connect";
    public const string ConnectedSocialToast = "toast_message_connected_social_platform";
    public const string SocialLoginError = "toast_message_social_login_error";
    public const string LoginError = "toast_message_login_error";
    public const string InvalidEmail = "toast_invalid_email";
    /// <summary>
    /// The English text for this key has two places, {0} and {1}, for the shortest and the longest
    /// length. Text returns them unfilled, so the caller has to format the result: with 6 and 20 it
    /// reads "The password must be 6 to 20 characters long."
    /// </summary>
    public const string PasswordBadLength = "toast_password_bad_length";
    public const string EmailLoggedIn = "toast_email_logged_in";
    public const string EmailDoesntMatch = "toast_email_doesnt_match";
    public const string UnchangedEmail = "toast_unchanged_email";
    public const string PasswordDoesntMatch = "toast_password_doesnt_match";
    public const string LogoutFailed = "toast_logout_failed";

    /// <summary>
    /// Keys compare ordinally, so "Login_Title" does not find "login_title". The initializer
    /// assigns through the indexer: a key entered twice raises no error, and the later text
    /// replaces the earlier one.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Fallbacks = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [ConnectEmail] = "Add an e-mail address to keep your progress safe.",
        [MakeSureConnect] = "Your progress is only on this device. Add an e-mail address to keep it safe.",
        [VerifyEmail] = "Confirm your e-mail address with the link we sent you.",
        [VerifyAndConnect] = "Confirm your e-mail address and connect Google Play Games.",
        [ConnectSocialPlatform] = "Connect Google Play Games to sign in on other devices.",
        [Connected] = "CONNECTED",
        [Disconnected] = "NOT CONNECTED",
        [SocialConnected] = "Google Play Games connected.",
        [ConnectedSocialToast] = "Signed in with Google Play Games.",
        [SocialLoginError] = "Could not sign in with Google Play Games.",
        [LoginError] = "Could not start a new game. Try again.",
        [InvalidEmail] = "That is not a valid e-mail address.",
        [PasswordBadLength] = "The password must be {0} to {1} characters long.",
        [EmailLoggedIn] = "Signed in with your e-mail address.",
        [EmailDoesntMatch] = "The e-mail addresses do not match.",
        [UnchangedEmail] = "That is already your e-mail address.",
        [PasswordDoesntMatch] = "The passwords do not match.",
        [LogoutFailed] = "Could not log out. Try again.",
        ["register_back"] = "BACK",
        ["register_save"] = "SAVE",
        ["register_email_title"] = "ADD AN E-MAIL ADDRESS",
        ["change_email_title"] = "CHANGE YOUR E-MAIL ADDRESS",
        ["register_email"] = "E-mail address",
        ["register_confirm_email"] = "Repeat the e-mail address",
        ["register_password"] = "Password",
        ["register_confirm_password"] = "Repeat the password",
        ["login_title"] = "WELCOME, SOLDIER",
        ["login_message"] = "No account is linked to this device yet. Start a new game, or sign in to an account you have.",
        ["login_new_game"] = "NEW GAME",
        ["login_google_play"] = "GOOGLE PLAY",
        ["login_email"] = "E-MAIL",
        ["signin_email_title"] = "SIGN IN WITH E-MAIL",
        ["signin_connect"] = "SIGN IN",
        ["signin_back"] = "BACK",
        ["signin_forgot_password"] = "Forgot your password?",
        ["accounts_title"] = "ACCOUNT",
        ["accounts_player_id"] = "Player ID",
        ["accounts_email"] = "E-mail",
        ["accounts_no_email"] = "No e-mail address",
        ["accounts_email_verified"] = "confirmed",
        ["accounts_email_unverified"] = "not confirmed yet",
        ["accounts_google_play"] = "Google Play Games",
        ["accounts_register_email"] = "ADD E-MAIL",
        ["accounts_change_email"] = "CHANGE E-MAIL",
        ["accounts_resend"] = "RESEND MAIL",
        ["accounts_recover_password"] = "FORGOT PASSWORD",
        ["accounts_connect_google"] = "CONNECT",
        ["accounts_logout"] = "LOG OUT",
        ["accounts_back"] = "BACK",
        ["accounts_switch_title"] = "Switch account",
        ["accounts_switch_message"] = "This Google Play Games account belongs to another game account. Switch to it? Your e-mail address keeps this one safe.",
        ["accounts_switch_no_email_message"] = "This Google Play Games account belongs to another game account. If you switch, the progress of this one is lost unless you add an e-mail address first.",
        ["accounts_switch_yes"] = "SWITCH",
        ["accounts_switch_switch"] = "SWITCH ANYWAY",
        ["accounts_switch_cancel"] = "CANCEL",
        ["logout_logout"] = "Log out",
        ["logout_message"] = "Log out of this account? You can sign in to it again later.",
        ["logout_message_lose_progress"] = "This account has no e-mail address or social link. If you log out, its progress is lost for good.",
        ["logout_confirm"] = "LOG OUT",
        ["logout_cancel"] = "STAY",
    };

    /// <summary>
    /// The table's wording wins over the English one: Connected gives the table's text where there
    /// is one and "CONNECTED" otherwise. Each call looks the key up afresh, so a table that changes
    /// is followed by the next call.
    /// </summary>
    public static string Text(string key)
    {
        // A null result alone counts as missing. An empty string in the table is returned as it
        // stands and does not bring in the English text.
        if (ViewResources.Dictionary(ViewResources.Texts).Get(key) is { } text)
            return text;
        // A key known to neither source is left to MenuResources.Text. A null key that gets this
        // far makes TryGetValue throw.
        return Fallbacks.TryGetValue(key, out var fallback) ? fallback : MenuResources.Text(key);
    }
}
