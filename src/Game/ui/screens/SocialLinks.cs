using Ostrelan.Platform;

namespace VeskCo.Osk.UI.Views;

/// <summary>The game's pages in the app stores and on social networks that the news and shop tabs link to.</summary>
public enum SocialLink
{
    GooglePlay,
    AppStore,
    Twitter,
    Youtube,
    Discord,
    Messenger,
    Facebook,
}

/// <summary>
/// The addresses of the store and social buttons. Each is a setting: the environment variable
/// "OSTRELAN_LINK_{NAME}" (such as "OSTRELAN_LINK_DISCORD") when set, else the game's own address. An address that
/// is empty or not http(s) leaves its button off; opening goes through the platform's URL opener.
/// </summary>
public sealed class SocialLinks
{
    public const string VariablePrefix = "OSTRELAN_LINK_";

    private readonly Func<string, string?> _environment;

    public SocialLinks(Func<string, string?>? environment = null)
    {
        _environment = environment ?? Application.GetEnvironmentVariable;
    }

    public static string Variable(SocialLink link) => VariablePrefix + link.ToString().ToUpperInvariant();

    public static string DefaultAddress(SocialLink link) => link switch
    {
        SocialLink.GooglePlay => Config.GOOGLEPLAY_LINK,
        SocialLink.AppStore => Config.APPLE_STORE_LINK,
        SocialLink.Twitter => Config.TWITTER_LINK,
        SocialLink.Youtube => Config.YOUTUBE_LINK,
        SocialLink.Discord => Config.DISCORD_LINK,
        SocialLink.Messenger => Config.FACEBOOK_MESSENGER_LINK,
        _ => Config.FACEBOOK_LINK,
    };

    /// <summary>The setting's address; a set but empty variable stands, so a deployment can turn a button off.</summary>
    public string Address(SocialLink link) => _environment(Variable(link)) ?? DefaultAddress(link);

    public bool IsUsable(SocialLink link) => Application.IsWebAddress(Address(link), out _);

    /// <summary>Opens the link's address; one that is not usable is logged and nothing opens.</summary>
    public bool Open(SocialLink link)
    {
        if (!IsUsable(link))
        {
            PlatformLog.LogWarning($"The {link} link's address is not an http or https address; nothing opens");
            return false;
        }

        return Application.OpenURL(Address(link));
    }
}
