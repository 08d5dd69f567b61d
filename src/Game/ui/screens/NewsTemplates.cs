/*
 * Builds the news tab in code and wires its parts to the views that run them; beyond constants and
 * the link table it keeps no state. Build makes the tab, then Feed and Invites fill the fields of
 * NewsFeedView and TeamInvitesView, which act on them at run time. Feed hands Row over as a
 * delegate, so the news rows are made later, one per article with a title, when the feed view
 * initialises. Shop uses the same link table and LinkButton to put social buttons on another tab.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Modern.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The news tab's layout in reference pixels: a backdrop that covers the tab, the news list at the left (rows sized
/// to their text, fades at its edges), and at the right the store and social buttons over the team invites.
/// </summary>
public static class NewsTemplates
{
    public const string NewsListId = "News List";
    public const string RowId = "News Item";
    public const string InviteRowId = "Team Invite";
    public const string AcceptButtonId = "Accept Invite Button";
    public const string NoInvitesId = "No Invites";

    /// <summary>
    /// The scroll area, the edge fades and the row widths are computed from this size, while the
    /// positions of the headers and the right column are fixed numbers that do not follow it.
    /// </summary>
    public static readonly Vector2 ListSize = new(1160f, 680f);
    public static readonly Color RowColor = Color.FromBytes(28, 36, 52, 240);
    public static readonly Color Accent = Color.FromBytes(232, 184, 56);

    /// <summary>
    /// The order matters: Build takes the first two entries as the stores and the rest as social
    /// links, and an entry's index decides its place in the button grid. Shop finds its texts here
    /// by link and throws if a link it uses is missing.
    /// </summary>
    private static readonly (SocialLink Link, string Key, string Text)[] NewsLinks =
    [
        (SocialLink.GooglePlay, "news_link_google_play", "GOOGLE PLAY"),
        (SocialLink.AppStore, "news_link_app_store", "APP STORE"),
        (SocialLink.Twitter, "news_link_twitter", "TWITTER"),
        (SocialLink.Youtube, "news_link_youtube", "YOUTUBE"),
        (SocialLink.Discord, "news_link_discord", "DISCORD"),
        (SocialLink.Messenger, "news_link_messenger", "MESSENGER"),
        (SocialLink.Facebook, "news_link_facebook", "FACEBOOK"),
    ];

    public static NewsContentsModern Build(Component parent)
    {
        var tab = FillView<NewsContentsModern>(parent, "News Contents");
        // Clips the children to the tab's rectangle, since a backdrop enlarged to cover the tab
        // can reach past its edges.
        tab.SceneObject.AddComponent<RectMask2D>();
        var backdrop = View<EnvelopedImage>(tab, "Backdrop", Vector2.Zero, new Vector2(64f, 32f));
        backdrop.Image.Sprite = Backdrop();
        backdrop.Image.RaycastTarget = false;
        backdrop.Root = tab.RectTransform;

        Header(tab, "News Header", new Vector2(-330f, 360f), Localisation._("news_header", "NEWS"));
        Feed(tab);

        var conditions = View<Conditions>(tab, "Conditions", Vector2.Zero, Vector2.Zero);
        // This check decides only about the header. The buttons are made in any case, and
        // NewsContentsModern.Initialize switches each one by the tab's own Links.
        var links = new SocialLinks();
        bool anyStore = links.IsUsable(SocialLink.GooglePlay) || links.IsUsable(SocialLink.AppStore);
        bool anySocial = NewsLinks.Skip(2).Any(l => links.IsUsable(l.Link));
        var follow = Header(tab, "Links Header", new Vector2(620f, 360f), Localisation._("news_links_header", "FOLLOW US"));
        follow.IsActive.Value = conditions.OR2(anyStore, anySocial);
        for (int i = 0; i < NewsLinks.Length; i++)
        {
            var (link, key, text) = NewsLinks[i];
            // Two columns, 74 px between rows: index 3 lands at (760, 216) and index 6 at (480,
            // 68). There is room for an eighth link, but a ninth would land at y -6, on top of the
            // team invites header.
            var position = new Vector2(620f + (i % 2 == 0 ? -140f : 140f), 290f - 74f * (i / 2));
            // The link is declared inside the loop, so each click handler keeps its own value. The
            // button must be entered in LinkButtons before the tab initialises, or its address is
            // not checked there.
            tab.LinkButtons[link] = LinkButton(tab, link, position, Localisation._(key, text), () => tab.Open(link));
        }

        Header(tab, "Team Invites Header", new Vector2(620f, -20f), Localisation._("team_invites_header", "TEAM INVITES"));
        Invites(tab);
        return tab;
    }

    /// <summary>The shop tab's social buttons, in a row near its bottom.</summary>
    public static ShopContents Shop(Component parent)
    {
        var shop = FillView<ShopContents>(parent, "Shop Contents");
        (SocialLink Link, Action Open)[] buttons =
        [
            (SocialLink.Twitter, shop.OpenTwitter), (SocialLink.Youtube, shop.OpenYoutube), (SocialLink.Discord, shop.OpenDiscord),
            (SocialLink.Messenger, shop.OpenMessenger), (SocialLink.Facebook, shop.OpenFacebook),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (link, open) = buttons[i];
            var (_, key, text) = NewsLinks.First(l => l.Link == link);
            // Five buttons 290 px apart run from x -580 to 580, centred on the tab; at 270 px wide
            // they leave gaps of 20 px.
            shop.LinkButtons[link] = LinkButton(shop, link, new Vector2(-580f + 290f * i, -350f), Localisation._(key, text), open);
        }

        return shop;
    }

    /// <summary>
    /// Makes a section title with a square turned by 45 degrees as its marker. The turned square
    /// reaches about 20 px either side of x -250, which is where the 500 px label begins, at -230.
    /// </summary>
    private static DiamondSideWidget Header(Component parent, string id, Vector2 position, string text)
    {
        var header = View<DiamondSideWidget>(parent, id, position, new Vector2(560f, 56f));
        var diamond = Box(header, "Diamond", new Vector2(-250f, 0f), new Vector2(28f, 28f));
        Image(diamond, Accent, raycast: false);
        diamond.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        header.LabelText = Label(header, "Label", new Vector2(20f, 0f), new Vector2(500f, 56f), 38f, Accent, FontStyle.Bold, TextAnchor.MiddleLeft);
        header.Label.Value = text;
        return header;
    }

    /// <summary>
    /// Builds the scrolling list and gives NewsFeedView what it needs. Its Initialize makes no rows
    /// while ListContent or CreateRow is null, so both must be set before that runs.
    /// </summary>
    private static void Feed(NewsContentsModern tab)
    {
        var feed = View<NewsFeedView>(tab, "News Feed", new Vector2(-330f, -30f), ListSize);
        Image(feed.RectTransform, Color.FromBytes(14, 20, 32, 220), raycast: false);
        var list = Box(feed, NewsListId, Vector2.Zero, ListSize - new Vector2(20f, 20f));
        Image(list, Color.Clear);
        list.SceneObject.AddComponent<RectMask2D>();
        var scroll = list.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Clamped scrolling cannot overshoot, so a list at rest at an end stays at position 0 or
        // 1, the values UpdateFades compares with to hide a fade.
        scroll.MovementType = MovementType.Clamped;
        var content = RectTransform.Create("Content", list.Transform);
        // Anchored and pivoted at the top, the content grows downward and keeps the list's width.
        // Its height stays zero until NewsFeedView.Measure sets it to the sum of the row heights.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 0f);
        scroll.Content = content;
        feed.NewsItemList = scroll;
        feed.ListContent = content;
        feed.ListOverview = list.SceneObject.AddComponent<CanvasGroup>();
        feed.TopGradient = Gradient(feed, "Top Gradient", top: true);
        feed.BottomGradient = Gradient(feed, "Bottom Gradient", top: false);
        feed.CreateRow = Row;
    }

    private static View Gradient(Component parent, string id, bool top)
    {
        // Half the list's height less 50 gives y 290 or -290; with a height of 80 the fade ends at
        // 330, exactly the edge of the 660 px scroll area. Raycasts are off so that rows under a
        // fade can still be tapped.
        var fade = View<Region>(parent, id, new Vector2(0f, (top ? 1f : -1f) * (ListSize.Y / 2f - 50f)), new Vector2(ListSize.X - 20f, 80f));
        Image(fade.RectTransform, Color.White, Fade(top), raycast: false);
        return fade;
    }

    /// <summary>One news row: title, body and date over a card; the whole row opens its link.</summary>
    public static NewsItem Row(RectTransform content)
    {
        float width = ListSize.X - 40f;
        var row = ViewFactory.Create<NewsItem>(content, RowId);
        // A provisional height; RecomputeHeight replaces it once the article's text is set.
        row.RectTransform.SizeDelta = new Vector2(0f, 200f);
        var card = Fill(row, "Card");
        // Lifts the card's lower edge by 8 px, which is the visible gap between rows, as Measure
        // stacks them without any spacing.
        card.OffsetMin = new Vector2(0f, 8f);
        Image(card, RowColor);
        var body = View<Region>(row, "News Body", Vector2.Zero, new Vector2(width - 20f, 160f));
        body.RectTransform.AnchorMin = body.RectTransform.AnchorMax = body.RectTransform.Pivot = new Vector2(0.5f, 1f);
        // Half the padding goes above the body and the other half remains below it. With a title
        // of 60, text of 200 and a footer of 44 the body is 304 high and the row 344.
        body.RectTransform.AnchoredPosition = new Vector2(0f, -NewsItem.Padding / 2f);
        row.NewsBody = body;

        var title = View<Region>(body, "News Title", Vector2.Zero, new Vector2(width - 40f, 60f));
        TopLeft(title.RectTransform, 0f);
        row.NewsTitle = title;
        row.TitleLabel = Label(title, "Title", Vector2.Zero, new Vector2(width - 40f, 60f), 40f, Accent, FontStyle.Bold, TextAnchor.MiddleLeft);

        row.NewsBodyLabel = Label(body, "Body", Vector2.Zero, new Vector2(width - 40f, 40f), 32f, TextColor, alignment: TextAnchor.UpperLeft);
        // Starts the text right under the 60 px title; RecomputeHeight later sets the same offset
        // from the title's real height.
        TopLeft(row.NewsBodyLabel.RectTransform, -60f);
        // Wrapping turns long text into more lines, and so into the preferred height that
        // RecomputeHeight reads to size the row.
        row.NewsBodyLabel.TextComponent.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var footer = View<Region>(body, "News Footer", Vector2.Zero, new Vector2(width - 40f, 44f));
        // Pinned to the body's bottom left corner, the footer moves down by itself when the body's
        // height changes, so RecomputeHeight need not place it.
        footer.RectTransform.AnchorMin = footer.RectTransform.AnchorMax = footer.RectTransform.Pivot = new Vector2(0f, 0f);
        footer.RectTransform.AnchoredPosition = new Vector2(20f, 0f);
        row.NewsFooter = footer;
        row.DateLabel = Label(footer, "Date", Vector2.Zero, new Vector2(width - 40f, 44f), 28f, MutedText, alignment: TextAnchor.MiddleLeft);

        // The row passes the click to its Owner, which NewsFeedView sets after this method
        // returns; a row without an owner ignores clicks.
        row.SceneObject.AddComponent<Button>().OnClick.AddListener(row.OpenLink);
        return row;
    }

    /// <summary>
    /// Pins a rectangle to its parent's top left corner, 20 px in; y is zero or negative, as down
    /// is negative here.
    /// </summary>
    private static void TopLeft(RectTransform rect, float y)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(20f, y);
    }

    /// <summary>
    /// Makes a button whose background is its target graphic. The link only names the object; what
    /// a click does comes from the open action alone.
    /// </summary>
    private static Button LinkButton(Component parent, SocialLink link, Vector2 position, string text, Action open)
    {
        var box = Box(parent, link + " Button", position, new Vector2(270f, 62f));
        var back = Image(box, Color.FromBytes(40, 52, 74));
        var button = box.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        button.OnClick.AddListener(() => open());
        Text(Fill(box.SceneObject.GetComponent<RectTransform>()!, "Label"), text, 30f, TextColor, FontStyle.Bold);
        return button;
    }

    private static void Invites(Component parent)
    {
        var panel = Box(parent, "Team Invites", new Vector2(620f, -215f), new Vector2(560f, 330f));
        Image(panel, Color.FromBytes(14, 20, 32, 220), raycast: false);
        var view = panel.SceneObject.AddComponent<TeamInvitesView>();
        var content = RectTransform.Create("Invites Content", panel.Transform);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 320f);
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8f;
        // Rows keep their own height of 76 px while the layout stretches them to the content's
        // width.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildControlWidth = true;
        view.Content = content.Transform;

        var none = Label(panel.SceneObject.GetComponent<RectTransform>()!, NoInvitesId, Vector2.Zero, new Vector2(520f, 80f), 32f, MutedText);
        none.Text.Value = Localisation._("team_invites_none", "No team invites");
        // Hidden at first, like the template below; the invites view holds the object and can show
        // it.
        none.SceneObject.SetActive(false);
        view.NoInvites = none.SceneObject;
        var spinner = OverlayTemplates.Spinner(panel.SceneObject.GetComponent<RectTransform>()!, Vector2.Zero);
        view.Spinner = spinner.SceneObject;

        // The template hangs on the panel and not under the content, so the layout group never
        // counts it as a row.
        view.Template = InviteRow(panel.SceneObject.GetComponent<RectTransform>()!);
        view.Template.SetActive(false);
    }

    /// <summary>
    /// Builds the one invite row that serves as the pattern. The name ends at x 100 and the accept
    /// button begins at 115, so widening either closes the 15 px between them.
    /// </summary>
    private static SceneObject InviteRow(RectTransform parent)
    {
        var row = Box(parent, InviteRowId, Vector2.Zero, new Vector2(540f, 76f));
        Image(row, RowColor, raycast: false);
        var element = row.SceneObject.AddComponent<TeamInvitesElement>();
        element.UsernameLabel = Label(row.SceneObject.GetComponent<RectTransform>()!, "Username", new Vector2(-80f, 0f), new Vector2(360f, 70f), 30f, TextColor, alignment: TextAnchor.MiddleLeft);
        var accept = Box(row.SceneObject.GetComponent<RectTransform>()!, AcceptButtonId, new Vector2(190f, 0f), new Vector2(150f, 60f));
        var back = Image(accept, Color.FromBytes(60, 165, 75));
        var button = accept.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        // The view puts each row's own accept on its clone of the button.
        element.AcceptButton = accept.SceneObject;
        Text(Fill(accept.SceneObject.GetComponent<RectTransform>()!, "Label"), Localisation._("team_invites_accept", "ACCEPT"), 30f, Color.White, FontStyle.Bold);
        return row.SceneObject;
    }

    // A dark blue to violet wash the backdrop stretches over the tab.
    private static Sprite Backdrop()
    {
        var texture = new Texture2D(64, 32) { Name = "news backdrop", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 32; y++)
        {
            // Red rises from 0.07 to 0.12 across and blue from 0.16 to 0.24 upward; dividing by 63
            // and 31 lets the last pixel reach the full value.
            for (int x = 0; x < 64; x++)
                texture.SetPixel(x, y, new Color(0.07f + 0.05f * x / 63f, 0.1f, 0.16f + 0.08f * y / 31f, 1f));
        }

        // Pixels written with SetPixel do not show until they are applied.
        texture.Apply();
        return Sprite.Create(texture, name: "news backdrop");
    }

    // Opaque at the list's edge, clear toward its middle.
    private static Sprite Fade(bool top)
    {
        var texture = new Texture2D(4, 32) { Name = top ? "fade top" : "fade bottom", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 32; y++)
        {
            // Row 0 is the bottom of the texture, so the top fade runs from alpha 0 at y 0 to 1 at
            // y 31, and the bottom fade the other way.
            float edge = top ? y / 31f : 1f - y / 31f;
            // The colour is the feed panel's (14, 20, 32) as fractions, which makes rows seem to
            // sink into the panel; change both together.
            for (int x = 0; x < 4; x++)
                texture.SetPixel(x, y, new Color(0.055f, 0.08f, 0.125f, edge));
        }

        texture.Apply();
        return Sprite.Create(texture, name: texture.Name);
    }
}
