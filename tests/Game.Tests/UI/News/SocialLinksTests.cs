/*
 * Checks how SocialLinks turns a setting into an address and how the shop's buttons follow from
 * it. A test passes its own name lookup to SocialLinks, so no real settings are read, and the
 * replaced UrlOpener collects what would be opened.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Modern.Views;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI.News;

/// <summary>The store and social addresses are settings; only an http(s) one opens, and its button is on.</summary>
public sealed class SocialLinksTests : OverlayTest
{
    private readonly List<Uri> _opened = new();

    public SocialLinksTests()
    {
        Application.UrlOpener = uri =>
        {
            _opened.Add(uri);
            return true;
        };
    }

    /// <summary>
    /// A missing setting (null) falls back to the built-in address, while an empty or blank one
    /// switches the link off. Other schemes such as ftp count as unusable and do not fall back.
    /// </summary>
    [Theory]
    [InlineData(null, Config.DISCORD_LINK)]
    [InlineData("https://chat.example.org/invite", "https://chat.example.org/invite")]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("ftp://example.org/discord", null)]
    [InlineData("javascript:alert(1)", null)]
    public void A_setting_that_is_no_web_address_turns_its_link_off(string? setting, string? opens)
    {
        var links = new SocialLinks(name => name == "OSTRELAN_LINK_DISCORD" ? setting : null);
        // IsUsable and Open have to agree, because a button is enabled by the one and acts through
        // the other.
        Assert.Equal(opens is not null, links.IsUsable(SocialLink.Discord));
        Assert.Equal(opens is not null, links.Open(SocialLink.Discord));
        Assert.Equal(opens is null ? [] : [new Uri(opens)], _opened);
        if (opens is null)
            Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("Discord", StringComparison.Ordinal));
    }

    [Fact]
    public void The_buttons_follow_their_settings_and_the_shops_community_button_opens_without_a_tap()
    {
        var container = new DiContainer();
        container.Bind<UISounds>().FromInstance(Sounds).AsSingle();
        // Only Twitter is switched off; the other names return null and keep their built-in
        // addresses.
        var links = new SocialLinks(name => name == "OSTRELAN_LINK_TWITTER" ? "" : null);
        var holder = ViewFactory.Create<Region>(null, "Shop");
        var shop = ViewFactory.Create<ShopContents>(holder, "Shop Contents");
        shop.Links = links;
        var twitter = new SceneObject("Twitter").AddComponent<Ostrelan.Platform.UI.Button>();
        var discord = new SceneObject("Discord").AddComponent<Ostrelan.Platform.UI.Button>();
        // The links and buttons are in place before Initialize and Inject, and the Interactable
        // states are read after both.
        shop.LinkButtons[SocialLink.Twitter] = twitter;
        shop.LinkButtons[SocialLink.Discord] = discord;
        shop.Initialize();
        container.Inject(shop);
        Assert.False(twitter.Interactable);
        Assert.True(discord.Interactable);

        int before = SoundCount;
        // Discord opens without a sound and YouTube with exactly one, so the count rises by one
        // over the two calls.
        shop.OpenDiscord();
        Assert.Equal(before, SoundCount);
        shop.OpenYoutube();
        Assert.Equal(before + 1, SoundCount);
        Assert.Equal([new Uri(Config.DISCORD_LINK), new Uri(Config.YOUTUBE_LINK)], _opened);
    }
}
