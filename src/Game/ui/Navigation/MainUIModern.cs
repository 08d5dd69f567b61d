/*
 * Reacts to three static GameManager events: loading swaps the root switcher for the combat
 * interface, the start removes the prematch view and hides the menu interface, and the end clears
 * the view stack and shows the after-match screen. Initialize subscribes to them and OnDestroy
 * unsubscribes. Two injected signals open and close the soldier details, which go on the same
 * ViewStackManager stack that back handling pops. This view serves as the bottom of that stack:
 * popping stops at it, and a back press there becomes the quit question.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.UI.Interfaces;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The root of the front end, kept across scenes: it switches between the menu, the match and the
/// after-match screens as the match manager loads, starts and ends a game, shows the soldier details, and
/// answers the back key at the bottom of the view stack by asking before quitting.
/// </summary>
public class MainUIModern : View, IBackButtonHandler
{
    public const string MainScreenId = "MainScreen";
    public const string AfterMatchScreenId = "AfterMatch";

    public UserInterface? CombatLikeUserInterface;
    public UserInterface? MainUserInterface;
    public UserInterface? CombatUserInterface;
    public TreeViewSwitcher? RootViewSwitcher;
    public BlurBackground? BlurBackgroundImage;
    public ScorecardView? ScorecardView;
    public View? ScoreCardBackground;
    public View? SettingsScreen;
    public PrematchView? PrematchScreen;
    public View? SoldierDetailScreenRoot;
    public PrefabUIView? SoldierDetailScreenPrefab;
    public View? CelebrationPopup;
    public AfterMatchScreen? AfterMatchScreen;

    public readonly ViewField<bool> IsCombatHidden = new(false);

    public LeaderboardScreenPresenter? LeaderboardScreenPresenter;

    /// <summary>
    /// Negative means not computed yet.
    /// </summary>
    private float _referenceScaleForClassic = -1f;
    private OverlayManager? _overlayManager;
    private SoldierTabSoldierClickedSignal? _soldierClickedSignal;
    private SoldierDetailSelectClickedSignal? _soldierDetailSelectClickedSignal;
    private bool _subscribed;

    [Inject]
    public void Init([InjectOptional] LeaderboardScreenPresenter? leaderboardScreen, [InjectOptional] OverlayManager? overlayManager,
        [InjectOptional] SoldierTabSoldierClickedSignal? soldierClickedSignalSignal,
        [InjectOptional] SoldierDetailSelectClickedSignal? soldierDetailSelectClickedSignal)
    {
        // Handlers come off the old signals before the fields are replaced, so a repeated call
        // doesn't leave one click handled twice.
        _soldierClickedSignal?.UnlistenTry(HandleSoldierClicked);
        _soldierDetailSelectClickedSignal?.UnlistenTry(SoldierSelected);
        LeaderboardScreenPresenter = leaderboardScreen ?? LeaderboardScreenPresenter;
        // Overwritten even with null, unlike the presenter above; Overlays then falls back to the
        // shared instance.
        _overlayManager = overlayManager;
        _soldierClickedSignal = soldierClickedSignalSignal;
        _soldierDetailSelectClickedSignal = soldierDetailSelectClickedSignal;
        _soldierClickedSignal?.Listen(HandleSoldierClicked);
        _soldierDetailSelectClickedSignal?.Listen(SoldierSelected);
    }

    /// <summary>The overlay manager this root shows its quit question on.</summary>
    public OverlayManager? Overlays
    {
        get => _overlayManager ?? OverlayManager.Instance;
        set => _overlayManager = value;
    }

    public override void Initialize()
    {
        base.Initialize();
        // Climbs to the topmost object, so the entire hierarchy around this view is kept and not
        // just its own object.
        var root = SceneObject;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            root = t.SceneObject;
        DontDestroyOnLoad(root);
        GameManager.OnLoadGame += SwitchToCombatUI;
        GameManager.OnStartGame += HidePrematchView;
        GameManager.OnEndGame += CombatEnded;
        _subscribed = true;
    }

    protected override void Start()
    {
        base.Start();
        GetReferenceScaleForClassic();
    }

    protected override void OnDestroy()
    {
        // The events are static and would otherwise keep calling this view after its destruction.
        if (_subscribed)
        {
            GameManager.OnLoadGame -= SwitchToCombatUI;
            GameManager.OnStartGame -= HidePrematchView;
            GameManager.OnEndGame -= CombatEnded;
            _subscribed = false;
        }

        _soldierClickedSignal?.UnlistenTry(HandleSoldierClicked);
        _soldierDetailSelectClickedSignal?.UnlistenTry(SoldierSelected);
        base.OnDestroy();
    }

    /// <summary>The combat-like root's x scale over the menu root's, computed once.</summary>
    public float GetReferenceScaleForClassic()
    {
        if (_referenceScaleForClassic >= 0f)
            return _referenceScaleForClassic;
        // The fallback of 1 is not stored, so a later call computes the real ratio once both roots
        // exist; the zero check avoids a division by zero. Scales of 0.5 and 2 give 0.25.
        if (CombatLikeUserInterface is null || MainUserInterface is null || MainUserInterface.Transform.LocalScale.X == 0f)
            return 1f;
        _referenceScaleForClassic = CombatLikeUserInterface.Transform.LocalScale.X / MainUserInterface.Transform.LocalScale.X;
        return _referenceScaleForClassic;
    }

    /// <summary>
    /// The answer is text, not a bool. The root view and after-match conditions count only
    /// together, while each of the other three is enough alone: root true with the rest false gives
    /// "False".
    /// </summary>
    public string GetBlackScreenActive(bool rootViewCondition, bool aftermatchCondition, bool settingCondition, bool leaderboardCondition, bool isCombatHidden) =>
        settingCondition || leaderboardCondition || isCombatHidden || (rootViewCondition && aftermatchCondition) ? "True" : "False";

    public void HandleSoldierClicked(int unitDataId)
    {
        if (SoldierDetailScreenRoot is null)
            return;
        // Activated first, then given its character, then pushed on the stack, where
        // CloseSoldierDetails looks for it.
        SoldierDetailScreenRoot.IsActive.Value = true;
        SoldierDetailScreenPrefab?.GetViewComponent<SoldierDetailScreenPresenter>()?.SetCharacter(unitDataId);
        ViewStackManager.PushView(SoldierDetailScreenRoot);
    }

    public void CloseSoldierDetails()
    {
        if (SoldierDetailScreenRoot is null)
            return;
        // Pops only when the details are on top, so a view opened above them keeps its place; the
        // details are hidden either way.
        ViewStackManager.PopViewIfTop(SoldierDetailScreenRoot);
        SoldierDetailScreenRoot.IsActive.Value = false;
    }

    /// <summary>
    /// The chosen character is not used here; the selection only closes the details.
    /// </summary>
    public void SoldierSelected(PlayerCharacterData playerCharacterData) => CloseSoldierDetails();

    public void HandleBackEvent()
    {
        // Once the game has ended, the back key is swallowed, so it can neither pop a view nor ask
        // about quitting.
        if (PersistentData.GameInfo.GameState == GameInfo.Game.GameEnded)
            return;
        if (!ReferenceEquals(ViewStackManager.Peek(), this))
            ViewStackManager.PopView(true);
        else
            ShowQuitPopup();
    }

    public void SwitchToCombatUI(GameManager gameManager)
    {
        // The prematch view stays under the scorecard while the level loads; combat's start destroys it.
        if (RootViewSwitcher is not null)
            RootViewSwitcher.IsActive.Value = false;
        if (CombatUserInterface is not null)
            CombatUserInterface.IsActive.Value = true;
        LeaderboardScreenPresenter?.CloseScreen();
        if (!PersistentData.RunningTutorial && ScorecardView is not null)
            ScorecardView.IsActive.Value = true;
    }

    public void HidePrematchView(GameManager gameManager)
    {
        // The field still holds the view after its destruction, so a null check alone would not
        // stop a second call.
        if (PrematchScreen is not null && !PrematchScreen.IsDestroyed)
            PrematchScreen.DestroyBeforeCombat();
        ScorecardView?.GoBack();
        // The menu interface stays on while the settings are really visible, meaning active
        // themselves and in the hierarchy; switching it off would take them away from the player.
        if (MainUserInterface is not null && !(SettingsScreen is { } settings && settings.IsActive.Value && settings.SceneObject.ActiveInHierarchy))
            MainUserInterface.IsActive.Value = false;
    }

    public void CombatEnded(GameManager gameManager)
    {
        // Leftover views are removed first, so the after-match screen doesn't open beneath them.
        PopAllViewsUntilMainUI();
        // Assigned before the switch below, so the screen already has its manager when it is
        // shown.
        if (AfterMatchScreen is not null)
            AfterMatchScreen.Manager = gameManager;
        if (RootViewSwitcher is not null)
        {
            RootViewSwitcher.IsActive.Value = true;
            RootViewSwitcher.SwitchTo(AfterMatchScreenId);
        }

        if (MainUserInterface is not null)
            MainUserInterface.IsActive.Value = true;
    }

    public void CloseScorecard() => ScorecardView?.GoBack();

    public void PopAllViewsUntilMainUI()
    {
        // If this view is not on the stack, the loop ends only when the stack is empty.
        while (ViewStackManager.HasViewOnStack() && !ReferenceEquals(ViewStackManager.Peek(), this))
        {
            var top = ViewStackManager.Peek();
            // The overlay is fetched before the pop, while its view is still the top one, and
            // hidden afterwards because it has a state of its own.
            var overlay = top?.SceneObject.GetComponent<Overlay>();
            ViewStackManager.PopView(true);
            overlay?.Hide();
        }
    }

    public void ShowQuitPopup()
    {
        var popup = Overlays?.GetOverlay<YesOrNoPopup>();
        // With no overlay manager or popup, no question appears and the application keeps running.
        if (popup is null)
            return;
        popup.Show(MenuResources.Text("main_quit_title"), MenuResources.Text("main_quit_message"),
            MenuResources.Text("main_quit_confirm_button"), MenuResources.Text("main_quit_cancel_button"), Quit);
        popup.SetButtonColor(YesOrNoPopup.ButtonColor.Green, YesOrNoPopup.ButtonColor.Red);
    }

    public void Quit() => Application.Quit();
}
