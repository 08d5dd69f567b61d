/*
 * Connects the shop's social buttons to SocialLinks: Initialize decides which can be pressed, and
 * the Open methods pass on the link and whether a tap sounds.
 */
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Views;

namespace VeskCo.Osk.Modern.Views;

/// <summary>The shop tab's social buttons; the chat community's opens without the tap.</summary>
public class ShopContents : View
{
    public readonly Dictionary<SocialLink, Button> LinkButtons = new();

    private UISounds? _sounds;

    public SocialLinks Links { get; set; } = new();

    [Inject]
    public void Init([InjectOptional] UISounds? sounds) => _sounds = sounds;

    public override void Initialize()
    {
        base.Initialize();
        // Runs once per initialisation, so LinkButtons and Links must be set before it; a later
        // change does not update the buttons.
        foreach (var (link, button) in LinkButtons)
            button.Interactable = Links.IsUsable(link);
    }

    public void OpenTwitter() => Open(SocialLink.Twitter, tap: true);

    public void OpenYoutube() => Open(SocialLink.Youtube, tap: true);

    public void OpenDiscord() => Open(SocialLink.Discord, tap: false);

    public void OpenMessenger() => Open(SocialLink.Messenger, tap: true);

    public void OpenFacebook() => Open(SocialLink.Facebook, tap: true);

    public void Open(SocialLink link, bool tap)
    {
        // Injected sounds come first, then the shared instance; with neither, the link opens
        // silently.
        if (tap)
            (_sounds ?? UISounds.Instance)?.PlayBattleSound();
        Links.Open(link);
    }
}
