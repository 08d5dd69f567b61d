/*
 * Fills and closes the popup for a newly unlocked soldier. Build makes the parts and leaves the
 * view inactive, Init connects the signals and the controller, and Initialize connects the button.
 * When the show signal fires, Display looks up the soldier's blueprint, writes the texts and role,
 * and starts loading the picture, but it does not set IsActive to true itself. The button goes
 * through the controller, which hides the view and fires the close signal; a soldier without a
 * blueprint only hides it.
 */
using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using Tavrin.Log;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI.Controllers;
using VeskCo.Osk.UI.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI.Presenters;

/// <summary>
/// The soldier-unlocked celebration over the menu: the new soldier's picture, name, role and text. Its button
/// closes it, and the main screen then opens the soldiers tab.
/// </summary>
public class CelebrationPopupPresenter : Presenter<CelebrationPopupController>
{
    public const string ShownLog = "Soldier unlocked celebration: ";
    public const string NoBlueprintError = "Soldier unlocked celebration skipped: no blueprint for unit ";

    public Button? _confirmButton;
    public Image? _soldierImage;
    public RoleView? _roleIcon;
    public Label? _roleLetter;
    public Label? _soldierName;
    public Label? _flavourText;

    /// <summary>Where the picture is loaded from; the bundles when none is given.</summary>
    public IBundleSpriteSource? Sprites;

    private ShowCharacterUnlockedPopUpSignal? _showCharacterUnlockedPopUpSignal;
    private ICharacterBlueprintService? _characterBlueprintService;
    private Coroutine? _loading;

    public PlayerCharacterData? Shown { get; private set; }

    [Inject]
    public void Init([InjectOptional] ShowCharacterUnlockedPopUpSignal? showCharacterUnlockedPopUpSignal,
        [InjectOptional] CloseSoldierUnlockedCelebrationSignal? closeSoldierUnlockedCelebrationSignal,
        [InjectOptional] ICharacterBlueprintService? characterBlueprintService, [InjectOptional] UISounds? sounds)
    {
        // Leaves the old signal before the field is overwritten, so a second Init does not leave
        // Display listening to the former signal or twice to the same one.
        _showCharacterUnlockedPopUpSignal?.UnlistenTry(Display);
        _showCharacterUnlockedPopUpSignal = showCharacterUnlockedPopUpSignal;
        _characterBlueprintService = characterBlueprintService;
        _controller = new CelebrationPopupController(this, closeSoldierUnlockedCelebrationSignal, sounds);
        _showCharacterUnlockedPopUpSignal?.ListenTry(Display);
    }

    public override void Initialize()
    {
        base.Initialize();
        _confirmButton?.OnClick.AddListener(OnConfirmButtonClicked);
    }

    protected override void OnDestroy()
    {
        _confirmButton?.OnClick.RemoveListener(OnConfirmButtonClicked);
        // The signal is injected and can outlive this view, so it must not go on calling Display
        // on a destroyed one.
        _showCharacterUnlockedPopUpSignal?.UnlistenTry(Display);
        base.OnDestroy();
    }

    public void OnConfirmButtonClicked()
    {
        // The first press sets IsActive to false through the controller, so a second one stops
        // here and the close signal fires once per showing.
        if (!IsActive.Value)
            return;
        _controller?.PlayBattleSound();
        _controller?.CloseCelebration();
    }

    public void Display(PlayerCharacterData soldier)
    {
        if (soldier is null)
            return;
        // A missing blueprint service gives null too, and so ends in the same branch as an unknown
        // unit.
        var blueprint = _characterBlueprintService?.FindBlueprint(b => b.UnitDataId == soldier.UnitDataId);
        if (blueprint is null)
        {
            Log.Error(NoBlueprintError + soldier.UnitDataId);
            // Dismiss, not CloseCelebration: the close signal would report the end of a
            // celebration that had nothing to show.
            _controller?.Dismiss();
            return;
        }

        Shown = soldier;
        if (_soldierName is not null)
            _soldierName.Text.Value = soldier.CharacterName.ToUpperInvariant();
        if (_flavourText is not null)
            _flavourText.Text.Value = blueprint.PlayFabSoldierToken.Description;
        IUnitData unit = soldier.Data;
        _roleIcon?.SetRole(unit.Role);
        if (_roleLetter is not null)
            _roleLetter.Text.Value = SoldierLooks.RoleLetter(unit.Role);
        PlatformLog.Log(ShownLog + soldier.CharacterType);
        // Without this, an earlier soldier's picture that finishes loading late would replace the
        // new one.
        if (_loading is not null)
            StopCoroutine(_loading);
        // A coroutine needs an active object, so the picture is only requested when the popup is
        // already active in the scene; otherwise the texts change and the picture stays as it was.
        _loading = SceneObject.ActiveInHierarchy ? StartCoroutine(LoadImage(unit.SpriteBundle, unit.SpriteAsset)) : null;
    }

    /// <summary>The picture from its bundle; a bundle that cannot be loaded ends the wait and leaves the previous picture.</summary>
    public IEnumerator LoadImage(string bundle, string sprite) =>
        BundleSprites.Load(Sprites ?? BundleSprites.Current, bundle, sprite, loaded =>
        {
            if (loaded is null || _soldierImage is null)
                return;
            UIAssets.Register(sprite, loaded);
            _soldierImage.Sprite = loaded;
            // Build tints the empty image dark, and a sprite is multiplied by that tint, so white
            // is needed to show its own colours.
            _soldierImage.Color = Color.White;
        });

    public static CelebrationPopupPresenter Build(Component parent)
    {
        var celebration = FillView<CelebrationPopupPresenter>(parent, "Celebration Popup");
        Image(celebration.RectTransform, new Color(0f, 0f, 0f, 0.7f));
        var panel = PanelView(celebration, "Panel", new Vector2(1100f, 760f), RankTemplates.Yellow);
        Label(panel, "Title", new Vector2(0f, 310f), new Vector2(1000f, 90f), 56f, TextColor, FontStyle.Bold).Text.Value =
            Localisation._("soldier_unlocked_title", "NEW SOLDIER UNLOCKED");
        var picture = Box(panel, "Soldier Image", new Vector2(-300f, 30f), new Vector2(360f, 360f));
        celebration._soldierImage = Image(picture, Color.FromBytes(40, 48, 64), raycast: false);
        celebration._soldierImage.PreserveAspect = true;
        celebration._soldierName = Label(panel, "Soldier Name", new Vector2(180f, 170f), new Vector2(620f, 80f), 46f, RankTemplates.Yellow, FontStyle.Bold,
            TextAnchor.MiddleLeft);
        var role = Box(panel, "Role Icon", new Vector2(-80f, 80f), new Vector2(72f, 72f));
        Image(role, Color.White, raycast: false);
        celebration._roleIcon = role.SceneObject.AddComponent<RoleView>();
        celebration._roleIcon._riflemanSprite = SoldierLooks.RoleSprite(Enums.Role.Rifle);
        celebration._roleIcon._rezavaSprite = SoldierLooks.RoleSprite(Enums.Role.Rezava);
        celebration._roleIcon._scoutSprite = SoldierLooks.RoleSprite(Enums.Role.Scout);
        // Same place and size as the role icon and made after it, so that the letter lies over the
        // icon.
        celebration._roleLetter = Label(panel, "Role Letter", new Vector2(-80f, 80f), new Vector2(72f, 72f), 34f, Color.FromBytes(20, 24, 34), FontStyle.Bold);
        celebration._flavourText = Label(panel, "Flavour Text", new Vector2(180f, -20f), new Vector2(620f, 200f), 32f, MutedText, alignment: TextAnchor.UpperLeft);
        celebration._flavourText.TextComponent.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var ok = Button(panel, "Ok Button", new Vector2(0f, -290f), new Vector2(420f, 110f), out var okLabel);
        ok.ImageColor.Value = MenuResources.Color(MenuResources.Green);
        okLabel.Text.Value = Localisation._("soldier_unlocked_confirm", "GREAT!");
        // Uses the button the template may already have put there, so the object does not get a
        // second one.
        celebration._confirmButton = ok.SceneObject.GetComponent<Button>() ?? ok.SceneObject.AddComponent<Button>();
        celebration.IsActive.Value = false;
        return celebration;
    }
}
