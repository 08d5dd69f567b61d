/*
 * Gives the account tests a menu without a real backend: the constructor binds the fakes into a
 * container and builds the overlays from it. Derived tests open a page through Screen or an
 * overlay through Manager, act on it, settle a promise held by Accounts or Social, and read the
 * result from the toast, info, question and loading overlays. The credentials store is static, so
 * it is replaced for each test instance before any view exists.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.DI;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.UI.Account;

/// <summary>The menus' overlays and the account screens over an account and a social service the test answers for.</summary>
public abstract class AccountScreenTest : GameTest
{
    protected readonly FakeAccounts Accounts = new();
    protected readonly FakeSocial Social = new();
    protected readonly LinkedAccountsUpdatedSignal Linked = new();
    protected readonly AccountLogOutHooks Hooks = new();
    protected readonly DiContainer Container = new();
    protected readonly OverlayManager Manager;

    protected AccountScreenTest()
    {
        // Credentials go to this test's temporary directory, which keeps tests from reading what
        // another one saved.
        AccountPlayerPrefs.Credentials = new Ostrelan.Platform.FileCredentialStore(Path.Combine(TempDir, "credentials"));
        var sounds = new SceneObject("Sounds").AddComponent<UISounds>();
        Container.Bind<UISounds>().FromInstance(sounds).AsSingle();
        Container.Bind<IAccountManagementService>().FromInstance(Accounts).AsSingle();
        Container.Bind<ISocialService>().FromInstance(Social).AsSingle();
        Container.Bind<LinkedAccountsUpdatedSignal>().FromInstance(Linked).AsSingle();
        Container.Bind<AccountLogOutHooks>().FromInstance(Hooks).AsSingle();
        // The overlays are built from the container, so the bindings above have to be in place
        // first.
        Manager = OverlayTemplates.Build(Container);
        Frame();
    }

    protected ToastPopup Toast => Manager.GetOverlay<ToastPopup>()!;

    protected InfoPopupModern Info => Manager.GetOverlay<InfoPopupModern>()!;

    protected YesOrNoPopup YesNo => Manager.GetOverlay<YesOrNoPopup>()!;

    protected LoadingIndicatorOverlay Wait => Manager.GetOverlay<LoadingIndicatorOverlay>()!;

    protected static void Seconds(float seconds) => EngineLoop.RunFor(seconds);

    /// <summary>Builds views in a user interface of their own, injected and initialised as the game does.</summary>
    protected T Screen<T>(Func<UserInterface, T> build) where T : View
    {
        var ui = ViewFactory.Create<UserInterface>(null, "Account Test User Interface");
        var view = build(ui);
        // Inactive views are included because pages and popups can start hidden and still need
        // their services once opened.
        foreach (var v in ui.SceneObject.GetComponentsInChildren<View>(includeInactive: true))
            Container.Inject(v);
        // Initialisation follows injection so that a view can already use its injected services
        // while it initialises.
        ViewFactory.InitializeTree(ui);
        Frame();
        return view;
    }

    protected string ToastText => Toast.Message.Value;

    /// <summary>
    /// Red is judged by the warning icon, and the toast must still be showing, so an old icon on a
    /// hidden toast does not count.
    /// </summary>
    protected bool ToastIsRed => Toast.IsActive.Value && Toast.ShownIcon == ToastPopup.ToastIcon.warning;
}
