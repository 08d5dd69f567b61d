using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using Tavrin.Log;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;

namespace VeskCo.Osk.Modern.Views;

/// <summary>
/// The main menu's battle tab: the current soldier's role, name, flag, role icon and turnable preview, and the
/// ways to a game from it: battle (after the "online" bundles are on the device), practice, and the basic
/// training again. Battle never queues at once: the requirement-tag check passes first. Main thread.
/// </summary>
public class BattleTabView : View
{
    public const string NoSoldierError = "A player trying to start game without a selected soldier.";
    public const string BattleEvent = "click_battle_button";
    public const string BattleLog = "Battle tab: battle";

    public Label? UnitRole;
    public Label? CharacterName;
    public View? NationFlag;
    public View? UnitIcon;
    public TextureImage? SoldierImage;
    public SoldierPreview? SoldierPreview;

    private IPlayerService? _playerService;
    private StartGame? _startGame;
    private PrematchView? _prematchView;
    private OverlayManager? _overlayManager;
    private UISounds? _uiSounds;
    private IAccountManagementService? _accounts;
    private RequirementTagCheckStarted? _tagCheckStarted;
    private RequirementTagCheckFinished? _tagCheckFinished;
    private PlayerServiceCurrentCharacterIdChangedSignal? _characterChanged;
    private bool _shownFirst;

    /// <summary>The practice button's action; the menu that holds the tab says where practice goes.</summary>
    public Action? PracticeRequested { get; set; }

    /// <summary>Where a menu that makes its match launch on first use hands it over, when none was injected.</summary>
    public Func<StartGame?>? GameStarter { get; set; }

    private StartGame? Launch => _startGame is { IsDestroyed: false } launch ? launch : GameStarter?.Invoke();

    [Inject]
    public void Init([InjectOptional] IPlayerService? playerService, [InjectOptional] StartGame? startGame, [InjectOptional] PrematchView? prematchView,
        [InjectOptional] OverlayManager? overlayManager, [InjectOptional] UISounds? uiSounds, [InjectOptional] IAccountManagementService? accounts,
        [InjectOptional] RequirementTagCheckStarted? tagCheckStarted, [InjectOptional] RequirementTagCheckFinished? tagCheckFinished,
        [InjectOptional] PlayerServiceCurrentCharacterIdChangedSignal? characterChanged)
    {
        _playerService = playerService;
        _startGame = startGame;
        _prematchView = prematchView;
        _overlayManager = overlayManager;
        _uiSounds = uiSounds;
        _accounts = accounts;
        _tagCheckStarted = tagCheckStarted;
        _tagCheckFinished = tagCheckFinished;
        _characterChanged?.UnlistenTry(UnitChanged);
        _characterChanged = characterChanged;
        _characterChanged?.ListenTry(UnitChanged);
    }

    public override void Initialize()
    {
        base.Initialize();
        if (SoldierImage is not null && SoldierPreview is not null)
            SoldierImage.DrawTexture(SoldierPreview.GetRenderTexture());
    }

    protected override void Update()
    {
        if (_shownFirst || _accounts?.IsLoggedIn() != true)
            return;
        _shownFirst = true;
        UpdateUnitInfo(_playerService?.GetCurrentCharacter());
    }

    // A hidden tab's preview lets its model go: shown again, it loads the current soldier anew.
    protected override void OnEnable()
    {
        base.OnEnable();
        if (_shownFirst)
            UpdateUnitInfo(_playerService?.GetCurrentCharacter());
    }

    protected override void OnDestroy()
    {
        _characterChanged?.UnlistenTry(UnitChanged);
        _characterChanged = null;
        _playerService = null;
        _startGame = null;
        _prematchView = null;
        _overlayManager = null;
        _uiSounds = null;
        _accounts = null;
        base.OnDestroy();
    }

    /// <summary>The soldier's role, name, flag and icon, and the preview of its unit.</summary>
    public void UpdateUnitInfo(PlayerCharacterData? character)
    {
        if (character is null)
            return;
        IUnitData unit = character.Data;
        if (UnitRole is not null)
            UnitRole.Text.Value = EnumsHelper.RoleToString(unit.Role, capitalized: true) ?? string.Empty;
        if (CharacterName is not null)
            CharacterName.Text.Value = character.CharacterName;
        NationFlag?.SetState(EnumsHelper.NationToString(unit.Nation) ?? string.Empty);
        UnitIcon?.SetState(EnumsHelper.RoleToString(unit.Role) ?? string.Empty);
        SoldierPreview?.ShowUnit(unit);
    }

    public void UnitChanged(PlayerCharacterData character)
    {
        if (character is not null && character.Data is { HasData: true })
            UpdateUnitInfo(character);
    }

    public void DragSoldierImage(PointerEventData eventData) => SoldierPreview?.DragSoldier(eventData);

    /// <summary>The battle button: the "online" check on the game starter, the prematch view, and the event.</summary>
    public void StartBattle()
    {
        if (_playerService?.GetCurrentCharacter() is null)
        {
            Log.Error(NoSoldierError);
            return;
        }
        PlatformLog.Log(BattleLog);
        if (Launch is { } launch)
        {
            RequirementTagChecker.TagCheck(launch, () => _tagCheckFinished?.Fire(), (tag, tags) => _tagCheckStarted?.Fire(tag, tags),
                RequirementTagChecker.OnlineTag);
        }
        else
            Log.Error("No game starter: the battle button cannot start a game");
        if (_prematchView is not null)
            _prematchView.IsActive.Value = true;
        CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent(BattleEvent));
    }

    public void StartOnlineGame() => Launch?.StartOnlineGame();

    public void StartPractice()
    {
        _uiSounds?.PlayClickSound();
        PracticeRequested?.Invoke();
    }

    /// <summary>Asks whether to play the basic training again; yes starts it, no only closes the question.</summary>
    public void OpenTutorialPopup()
    {
        _uiSounds?.PlayBattleSound();
        _overlayManager?.GetOverlay<YesOrNoPopup>()?.Show(
            Localisation._("tutorial_popup_confirm_title"), Localisation._("tutorial_popup_confirm_description"),
            Localisation._("tutorial_popup_confirm_play"), Localisation._("tutorial_popup_confirm_cancel"), StartTutorial);
    }

    public void StartTutorial() => Launch?.RunTutorial();
}
