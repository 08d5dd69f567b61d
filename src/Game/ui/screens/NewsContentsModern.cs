using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The news tab: its showing marks every article read ("News_Read" and the badge's "0"); its buttons open the
/// game's store pages and social pages, each only while its address setting is an http(s) address.
/// </summary>
public class NewsContentsModern : View
{
    public const string ShownLog = "News tab shown: unread ";

    /// <summary>The link buttons, switched off when their address is not usable.</summary>
    public readonly Dictionary<SocialLink, Button> LinkButtons = new();

    private UISounds? _sounds;

    public SocialLinks Links { get; set; } = new();

    [Inject]
    public void Init([InjectOptional] UISounds? sounds) => _sounds = sounds;

    public override void Initialize()
    {
        base.Initialize();
        foreach (var (link, button) in LinkButtons)
            button.Interactable = Links.IsUsable(link);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!SwitcherVisibility.IsShown(Transform))
            return;
        NewsFeed.Instance.MarkAllRead();
        PlatformLog.Log(ShownLog + PersistentData.UnreadNews);
    }

    public void OpenGooglePlay() => Open(SocialLink.GooglePlay);

    public void OpenAppStore() => Open(SocialLink.AppStore);

    public void OpenTwitter() => Open(SocialLink.Twitter);

    public void OpenYoutube() => Open(SocialLink.Youtube);

    public void OpenDiscord() => Open(SocialLink.Discord);

    public void OpenMessenger() => Open(SocialLink.Messenger);

    public void OpenFacebook() => Open(SocialLink.Facebook);

    /// <summary>The button's action by its link.</summary>
    public void Open(SocialLink link)
    {
        (_sounds ?? UISounds.Instance)?.PlayBattleSound();
        Links.Open(link);
    }
}
