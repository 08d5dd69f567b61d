using System.Globalization;
using System.Text.RegularExpressions;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The checks the log-in and e-mail forms make before anything is sent, and what the accounts page says about a
/// link's state. Pure: the caller passes the account's state and the platform.
/// </summary>
public static class AccountRules
{
    /// <summary>Dot-separated local part of letters, digits and symbols, an at sign, dot-terminated labels and a last label.</summary>
    public const string EmailPattern =
        @"\A(?:[a-z0-9!#$%&'*+/=?^_`{|}~-]+(?:\.[a-z0-9!#$%&'*+/=?^_`{|}~-]+)*@(?:[a-z0-9](?:[a-z0-9-]*[a-z0-9])?\.)+[a-z0-9](?:[a-z0-9-]*[a-z0-9])?)\Z";

    // A bounded match time: the text comes from the player.
    private static readonly Regex Email = new(EmailPattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    public static bool IsValidEmail(string? address)
    {
        if (string.IsNullOrEmpty(address))
            return false;
        try
        {
            return Email.IsMatch(address);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>Whether the password's length lies within the bounds, both inclusive.</summary>
    public static bool IsPasswordLengthValid(string? password, int minimum, int maximum) =>
        (password?.Length ?? 0) >= minimum && (password?.Length ?? 0) <= maximum;

    /// <summary>The bounds message with the minimum as {0} and the maximum as {1}; the text itself when it is no such format.</summary>
    public static string PasswordBoundsMessage(string format, int minimum, int maximum)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, minimum, maximum);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    /// <summary>The key of the accounts page's status line, by the first row that applies; empty for no line.</summary>
    public static string StatusLineKey(bool emailAttached, bool emailVerified, bool socialLinked, bool isAndroid)
    {
        if (!emailAttached)
            return socialLinked ? AccountTexts.ConnectEmail : AccountTexts.MakeSureConnect;
        if (!emailVerified)
        {
            if (!isAndroid)
                return AccountTexts.VerifyEmail;
            return socialLinked ? AccountTexts.VerifyEmail : AccountTexts.VerifyAndConnect;
        }

        return socialLinked ? string.Empty : AccountTexts.ConnectSocialPlatform;
    }

    /// <summary>Android needs the verified address and the social link; elsewhere the verified address alone; a public-beta build always counts.</summary>
    public static bool IsFullyLinked(bool emailVerified, bool socialLinked, bool isAndroid, bool isPublicBeta) =>
        isPublicBeta || (emailVerified && (!isAndroid || socialLinked));
}
