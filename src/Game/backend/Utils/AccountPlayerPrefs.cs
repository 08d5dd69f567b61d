using Ostrelan.Platform;
using VeskCo.Core;

namespace VeskCo.Utils;

/// <summary>
/// The account values a device keeps between runs. The token lives in the platform's credential store; a
/// plain copy left in the preferences by an older installation moves there on first read. Every write is
/// saved at once. Main thread.
/// </summary>
public static class AccountPlayerPrefs
{
    public const string IdKey = "userID";
    public const string TokenKey = "userToken";
    public const string EmailKey = "userEmail";
    public const string LoggedOutKey = "UserLoggedOut";

    private sealed class State : GameSession.IOutlivesRestart
    {
        public ICredentialStore? Credentials;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>The store of the token; the platform's default unless one was set (tests).</summary>
    public static ICredentialStore Credentials
    {
        get => S.Credentials ?? FileCredentialStore.Default;
        set => S.Credentials = value;
    }

    public static string PlayerPrefsId
    {
        get => Preferences.GetString(IdKey, string.Empty);
        set => SaveString(IdKey, value);
    }

    public static string PlayerPrefsToken
    {
        get
        {
            var store = Credentials;
            var stored = store.Read(TokenKey);
            if (stored is not null)
                return stored;
            if (!Preferences.HasKey(TokenKey))
                return string.Empty;
            // Moved once: after this the plain preferences hold no copy.
            var plain = Preferences.GetString(TokenKey, string.Empty);
            store.Write(TokenKey, plain);
            Preferences.DeleteKey(TokenKey);
            Preferences.Save();
            return plain;
        }
        set
        {
            Credentials.Write(TokenKey, value ?? string.Empty);
            if (Preferences.HasKey(TokenKey))
            {
                Preferences.DeleteKey(TokenKey);
                Preferences.Save();
            }
        }
    }

    public static string PlayerPrefsEmail
    {
        get => Preferences.GetString(EmailKey, string.Empty);
        set => SaveString(EmailKey, value);
    }

    /// <summary>True exactly when the stored value is 1.</summary>
    public static bool PlayerPrefsLoggedOut
    {
        get => Preferences.GetInt(LoggedOutKey, 0) == 1;
        set
        {
            Preferences.SetInt(LoggedOutKey, value ? 1 : 0);
            Preferences.Save();
        }
    }

    /// <summary>Empties id, token and e-mail, then sets the logged-out flag.</summary>
    public static void ClearPlayerPrefsCredentials()
    {
        PlayerPrefsId = string.Empty;
        PlayerPrefsToken = string.Empty;
        PlayerPrefsEmail = string.Empty;
        PlayerPrefsLoggedOut = true;
    }

    private static void SaveString(string key, string? value)
    {
        Preferences.SetString(key, value ?? string.Empty);
        Preferences.Save();
    }
}
