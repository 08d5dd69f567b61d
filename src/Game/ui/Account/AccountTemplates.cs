/*
 * Builds the account screens by creating views, placing them by fixed offsets and storing the
 * parts in the fields their view classes work with. LogIn, EmailPopups and AccountsPage are the
 * entry points; they share Input for text fields and small private helpers for popups, rows and
 * buttons. Texts are looked up through AccountTexts once, while a screen is being built. Apart
 * from the popups' press and click handlers, behaviour is left to the views, so a field that is
 * not assigned here leaves its view without that part.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The account screens described in code: the log-in view in the loading screen's sign-in panel with its e-mail
/// sign-in form, the e-mail registration and change popups among the menus' overlays, and the accounts page over
/// the main screen.
/// </summary>
public static class AccountTemplates
{
    public static readonly Color FieldColor = Color.FromBytes(14, 18, 28);
    public static readonly Color WarningColor = Color.FromBytes(255, 120, 110);

    /// <summary>Fills the sign-in panel with the log-in view and adds the e-mail form over the screen.</summary>
    public static AccountLogInView LogIn(View signInPanel, Component screen, OverlayManager overlays)
    {
        var view = FillView<AccountLogInView>(signInPanel, "Account Log In View");
        // The view shows its waits and toasts in this manager until it is destroyed, and from then
        // on in OverlayManager.Instance.
        view.Overlays = overlays;
        Label(view, "Title", new Vector2(0f, 190f), new Vector2(900f, 100f), 56f, TextColor, FontStyle.Bold).Text.Value = AccountTexts.Text("login_title");
        Label(view, "Message", new Vector2(0f, 60f), new Vector2(860f, 160f), 34f, MutedText).Text.Value = AccountTexts.Text("login_message");
        // AccountLogInView attaches its click handlers in Initialize and passes over a button that
        // is null, so the three buttons must be assigned before that runs.
        view.NewGameButton = Button(view, "New Game Button", new Vector2(0f, -90f), new Vector2(460f, 110f), out var newGame);
        newGame.Text.Value = AccountTexts.Text("login_new_game");
        view.NewGameButton.ImageColor.Value = MenuResources.Color(MenuResources.Green);
        view.GooglePlayButton = Button(view, "Google Play Button", new Vector2(-230f, -215f), new Vector2(380f, 90f), out var google, 34f);
        google.Text.Value = AccountTexts.Text("login_google_play");
        view.GooglePlayButton.ImageColor.Value = MenuResources.Color(MenuResources.Blue);
        // Same size and height as the Google Play button: the centres are 460 apart and each is
        // 380 wide, which leaves a gap of 80.
        view.EmailButton = Button(view, "Email Button", new Vector2(230f, -215f), new Vector2(380f, 90f), out var email, 34f);
        email.Text.Value = AccountTexts.Text("login_email");
        view.EmailButton.ImageColor.Value = MenuResources.Color(MenuResources.Blue);
        // Parented to the screen and not to the sign-in panel, so its dimming covers more than the
        // panel. The view opens it when IsSignInEmailWindowOpen turns true and does nothing if
        // this field is null.
        view.EmailWindow = EmailWindow(screen, overlays);
        return view;
    }

    private static SignInEmailView EmailWindow(Component screen, OverlayManager overlays)
    {
        var window = FillView<SignInEmailView>(screen, "Sign In Email View");
        window.Overlays = overlays;
        Image(window.RectTransform, new Color(0f, 0f, 0f, 0.55f));
        var panel = PanelView(window, "Panel", new Vector2(1100f, 760f), MenuResources.Color(MenuResources.Blue));
        Label(panel, "Title", new Vector2(0f, 300f), new Vector2(1000f, 100f), 52f, TextColor, FontStyle.Bold).Text.Value = AccountTexts.Text("signin_email_title");
        window.EmailInputField = Input(panel, "Email Input", new Vector2(0f, 150f), AccountTexts.Text("register_email"), password: false);
        window.PasswordInputField = Input(panel, "Password Input", new Vector2(0f, 20f), AccountTexts.Text("register_password"), password: true);
        window.RecoverPasswordButton = Button(panel, "Recover Password Button", new Vector2(0f, -100f), new Vector2(520f, 70f), out var recover, 30f);
        recover.Text.Value = AccountTexts.Text("signin_forgot_password");
        window.RecoverPasswordButton.ImageColor.Value = Color.FromBytes(52, 62, 80);
        window.BackButton = Button(panel, "Email Back Button", new Vector2(-240f, -270f), new Vector2(380f, 110f), out var back);
        back.Text.Value = AccountTexts.Text("signin_back");
        window.BackButton.ImageColor.Value = MenuResources.Color(MenuResources.Red);
        window.ConnectButton = Button(panel, "Email Connect Button", new Vector2(240f, -270f), new Vector2(380f, 110f), out var connect);
        connect.Text.Value = AccountTexts.Text("signin_connect");
        window.ConnectButton.ImageColor.Value = MenuResources.Color(MenuResources.Green);
        // Starts hidden, in step with IsSignInEmailWindowOpen, which starts false;
        // SignInEmailWindowChanged closes the window only if it is active.
        window.IsActive.Value = false;
        return window;
    }

    /// <summary>A one-line text field with its placeholder; a password shows as dots.</summary>
    public static CustomInputFieldComponent Input(Component parent, string name, Vector2 position, string placeholder, bool password, float width = 800f)
    {
        var rect = Box(parent, name, position, new Vector2(width, 96f));
        Image(rect, FieldColor);
        var field = rect.SceneObject.AddComponent<CustomInputFieldComponent>();
        field.ContentType = password ? InputContentType.Password : InputContentType.Standard;
        // AccountRules.IsPasswordLengthValid takes its bounds from the caller. It can report a
        // typed password as too long only if that maximum is below this limit: with 100, the 101st
        // character makes it fail.
        field.CharacterLimit = password ? 101 : 254;
        var textRect = Fill(rect, "Text");
        // Insets the text by 24 at the sides and 6 above and below, so a field of 800 by 96 leaves
        // 752 by 84 for it. OffsetMax is negative because it counts inwards from the upper right
        // corner.
        textRect.OffsetMin = new Vector2(24f, 6f);
        textRect.OffsetMax = new Vector2(-24f, -6f);
        field.TextComponent = Text(textRect, string.Empty, 38f, TextColor, FontStyle.Normal, TextAnchor.MiddleLeft);
        var holderRect = Fill(rect, "Placeholder");
        // The same insets as the text, so that typing begins where the placeholder began; change
        // both together.
        holderRect.OffsetMin = new Vector2(24f, 6f);
        holderRect.OffsetMax = new Vector2(-24f, -6f);
        field.Placeholder = Text(holderRect, placeholder, 34f, MutedText, FontStyle.Italic, TextAnchor.MiddleLeft);
        return field;
    }

    /// <summary>The registration and change popups, added to the menus' overlays.</summary>
    public static void EmailPopups(OverlayManager manager)
    {
        // Contents comes back as the popup's panel, and the fields are placed in its coordinates.
        // The four rows are 105 apart and each 96 high, which leaves 9 between them; the warning
        // line follows at -200, so there is no room for a fifth row at this spacing.
        var register = Popup<RegisterEmailPopup>(manager, "Register", "register_email_title", out var contents);
        register.EmailInputField = Input(contents, "Register Email Input", new Vector2(0f, 200f), AccountTexts.Text("register_email"), false);
        register.ConfirmEmailInputField = Input(contents, "Register Confirm Email Input", new Vector2(0f, 95f), AccountTexts.Text("register_confirm_email"), false);
        register.PasswordInputField = Input(contents, "Register Password Input", new Vector2(0f, -10f), AccountTexts.Text("register_password"), true);
        register.ConfirmPasswordInputField = Input(contents, "Register Confirm Password Input", new Vector2(0f, -115f), AccountTexts.Text("register_confirm_password"), true);

        // Reuses the contents variable, which from here on means the change popup's panel; fields
        // for the registration popup have to be added above.
        var change = Popup<ChangeEmailPopup>(manager, "Change", "change_email_title", out contents);
        change.EmailInputField = Input(contents, "Change Email Input", new Vector2(0f, 150f), AccountTexts.Text("register_email"), false);
        change.ConfirmEmailInputField = Input(contents, "Change Confirm Email Input", new Vector2(0f, 30f), AccountTexts.Text("register_confirm_email"), false);
    }

    // Its elements are named after the popup, so that a script finds each one by name.
    private static T Popup<T>(OverlayManager manager, string name, string titleKey, out View contents) where T : EmailPopup, new()
    {
        var popup = FillView<T>(manager, name + " Email Popup");
        popup.BlurBackgroundImage = OverlayTemplates.Backdrop(popup);
        // Layers follow the order of creation: backdrop, cancel area, contents. Created after the
        // contents, the cancel area would lie over the fields and buttons and take their clicks.
        var click = FillView<Region>(popup, "Cancel Area");
        // Invisible, but it gives the area a surface that the pointer can hit.
        Image(click.RectTransform, Color.Clear);
        contents = FillView<Region>(popup, "Popup Contents");
        popup.PopupContents = contents;
        var panel = PanelView(contents, "Panel", new Vector2(1100f, 820f), MenuResources.Color(MenuResources.Blue));
        // The popup keeps the full-size region as its PopupContents, while the caller gets the
        // panel inside it, so fields added later sit on the panel and move with the region.
        contents = panel;
        Label(panel, "Title", new Vector2(0f, 330f), new Vector2(1000f, 100f), 50f, TextColor, FontStyle.Bold).Text.Value = AccountTexts.Text(titleKey);
        var warning = View<Region>(panel, "Warning", new Vector2(0f, -200f), new Vector2(1000f, 60f));
        popup.WarningMessageRegion = warning;
        popup.WarningLabel = Label(warning, "Warning Message", Vector2.Zero, new Vector2(1000f, 60f), 32f, WarningColor, FontStyle.Bold);
        var buttons = ViewFactory.Create<PopupAnimation>(panel, "Buttons", v => v.RectTransform.FillParent());
        buttons.LeftButton = Button(buttons, name + " Back Button", new Vector2(-680f, -280f), new Vector2(320f, 110f), out var left);
        buttons.LeftButtonLabel = left;
        buttons.LeftButton.ImageColor.Value = MenuResources.Color(MenuResources.Red);
        buttons.RightButton = Button(buttons, name + " Save Button", new Vector2(-200f, -280f), new Vector2(320f, 110f), out var right);
        buttons.RightButtonLabel = right;
        buttons.RightButton.ImageColor.Value = MenuResources.Color(MenuResources.Green);
        // An anchor without size: it fixes where the close button sits, while the button's own
        // size is given separately.
        var closeAnchor = View<Region>(buttons, "Close Anchor", new Vector2(375f, 395f), Vector2.Zero);
        buttons.CloseButton = CloseButton(closeAnchor, name + " Close Button", new Vector2(250f, 250f));
        popup.Animation = buttons;
        // The cancel area: a press begins the keyboard check, the click closes.
        var trigger = click.SceneObject.AddComponent<EventTrigger>();
        trigger.PointerDown += _ => buttons.MouseDownCancelButton();
        trigger.PointerClick += _ => buttons.ClickCancelButton();
        // The close button lies over the cancel area, so it needs the press handler too. Its click
        // is not wired here, unlike the area's.
        if (buttons.CloseButton.SceneObject.GetComponent<Button>() is { } close)
            close.SceneObject.AddComponent<EventTrigger>().PointerDown += _ => buttons.MouseDownCancelButton();
        popup.Overlays = manager;
        return popup;
    }

    /// <summary>The accounts page, hidden until the player's name is clicked.</summary>
    public static AccountsContents AccountsPage(Component parent)
    {
        var page = FillView<AccountsContents>(parent, "Accounts Page");
        // An alpha of 240 out of 255 is about 94 percent, so the main screen behind shows through
        // only faintly.
        Image(page.RectTransform, Color.FromBytes(10, 14, 22, 240));
        var panel = PanelView(page, "Panel", new Vector2(1500f, 900f), MenuResources.Color(MenuResources.Blue));
        Label(panel, "Title", new Vector2(0f, 380f), new Vector2(1400f, 100f), 60f, TextColor, FontStyle.Bold).Text.Value = AccountTexts.Text("accounts_title");

        Row(panel, "Player Id Caption", 260f, AccountTexts.Text("accounts_player_id"));
        page.PlayerIdLabel = Value(panel, "Player Id", 260f);
        Row(panel, "Email Caption", 170f, AccountTexts.Text("accounts_email"));
        page.UserEmailAddressLabel = Value(panel, "Email Address", 170f);
        // Sits 50 below the address although both boxes are 70 high, so the boxes overlap by 20.
        // The lines of text stay apart because each is centred in its box and this one is smaller,
        // 30 against 38.
        page.EmailStateLabel = Value(panel, "Email State", 120f, 30f);
        Row(panel, "Social Caption", 40f, AccountTexts.Text("accounts_google_play"));
        page.SocialConnectionLabel = Value(panel, "Social Connection", 40f);
        // Left empty here. AccountRules.StatusLineKey chooses the text's key: a verified address
        // without a social link gives ConnectSocialPlatform, and with the link the key is empty
        // and there is no line.
        page.StatusWarningMessage = Label(panel, "Status", new Vector2(0f, -60f), new Vector2(1300f, 90f), 34f, RankTemplates.Yellow);

        page.RegisterButton = PageButton(panel, "Register Email Button", new Vector2(-470f, -190f), "accounts_register_email", MenuResources.Green);
        // Takes the same place as the register button, so the two must not be shown together.
        page.ChangeEmailButton = PageButton(panel, "Change Email Button", new Vector2(-470f, -190f), "accounts_change_email", MenuResources.Blue);
        page.ResendButton = PageButton(panel, "Resend Button", new Vector2(0f, -190f), "accounts_resend", MenuResources.Blue);
        page.RecoverPasswordButton = PageButton(panel, "Recover Password Button", new Vector2(470f, -190f), "accounts_recover_password", MenuResources.Blue);
        // Shares the social row with its value. Narrowed to 300, it spans 320 to 620 when measured
        // from the panel's middle, over the right end of the value's box, whose left-aligned text
        // starts at -200 and so has 520 before it meets the button.
        page.ConnectButton = PageButton(panel, "Connect Social Button", new Vector2(470f, 40f), "accounts_connect_google", MenuResources.Green, 300f);
        page.BackButton = PageButton(panel, "Accounts Back Button", new Vector2(-470f, -350f), "accounts_back", MenuResources.Blue);
        page.LogoutButton = PageButton(panel, "Logout Button", new Vector2(470f, -350f), "accounts_logout", MenuResources.Red);
        page.IsActive.Value = false;
        return page;
    }

    /// <summary>
    /// Takes the finished caption, not its key, and returns nothing because the caption stays as it
    /// is. Measured from the panel's middle, the box spans -700 to -200 and ends where the box made
    /// by Value begins.
    /// </summary>
    private static void Row(Component panel, string id, float y, string caption) =>
        Label(panel, id, new Vector2(-450f, y), new Vector2(500f, 70f), 36f, MutedText, FontStyle.Normal, TextAnchor.MiddleLeft).Text.Value = caption;

    /// <summary>
    /// Returns the label without a text, for the page to fill in. Giving it the y of its Row puts
    /// both on one line, since the boxes are equally high.
    /// </summary>
    private static Label Value(Component panel, string id, float y, float size = 38f) =>
        Label(panel, id, new Vector2(250f, y), new Vector2(900f, 70f), size, TextColor, FontStyle.Bold, TextAnchor.MiddleLeft);

    /// <summary>
    /// Unlike Row, this takes the key of the text and looks it up itself. The color is a
    /// MenuResources entry that is resolved here, not a Color. At the default width of 420, buttons
    /// in columns 470 apart leave a gap of 50.
    /// </summary>
    private static TrapezoidBackground PageButton(Component panel, string id, Vector2 position, string key, string color, float width = 420f)
    {
        var button = Button(panel, id, position, new Vector2(width, 100f), out var label, 34f);
        label.Text.Value = AccountTexts.Text(key);
        button.ImageColor.Value = MenuResources.Color(color);
        return button;
    }
}
