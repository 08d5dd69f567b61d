/*
 * Fills the soldier-detail screen and handles its buttons. Init receives the services and creates
 * the controller, and Awake connects the buttons. SetCharacter finds the unit's blueprint, records
 * the soldier's type, fills texts, ratings and pictures, and lets ShowBottom choose between the
 * select button and the lock message. A click on select passes the recorded type to the
 * controller, which looks the soldier up among the player's characters and fires the signal.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Controllers;
using VeskCo.Osk.UI.Interfaces;
using VeskCo.Osk.UI.Presenters;
using Enums;
using Ostrelan.Platform.UI;
using VeskCo.DI;
using VeskCo.Osk.Ability;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI;
using VeskCo.Playfab.Service;

namespace VeskCo.Osk.UI.Views;

/// <summary>The soldier-detail screen's controller: its select raises the signal the soldiers tab and the root answer.</summary>
public sealed class SoldierDetailScreenController : Controller
{
    public const string NotOwnedError = "could not find player character to select of type: ";

    private readonly SoldierDetailSelectClickedSignal? _soldierDetailSelectClickedSignal;
    private readonly IPlayerCharacterService? _playerCharacterService;

    public SoldierDetailScreenController(SoldierDetailSelectClickedSignal? soldierDetailSelectClickedSignal, IPlayerCharacterService? playerCharacterService,
        UISounds? sounds = null)
    {
        _soldierDetailSelectClickedSignal = soldierDetailSelectClickedSignal;
        _playerCharacterService = playerCharacterService;
        _sounds = sounds;
    }

    /// <summary>
    /// Ownership is checked again at the click, because the signal carries the player's own
    /// character object and not just the type. If the lookup fails, or there is no service, an
    /// error is logged and no signal is fired.
    /// </summary>
    public void SelectSoldier(string characterType)
    {
        if (_playerCharacterService is not null && _playerCharacterService.TryGetPlayerCharacterFromType(characterType, out var character) && character is not null)
        {
            _soldierDetailSelectClickedSignal?.Fire(character);
            return;
        }

        Tavrin.Log.Log.Error(NotOwnedError + characterType);
    }

    /// <summary>Buying a soldier is not offered on this screen.</summary>
    public void BuySoldier()
    {
    }
}

/// <summary>
/// The soldier-detail screen: the soldier's portrait, name, text, flag, class, ability and three star ratings,
/// and at the bottom the select button (an owned soldier), the rank that unlocks him, or nothing.
/// </summary>
public class SoldierDetailScreenPresenter : PrefabViewPresenter<SoldierDetailScreenController>
{
    /// <summary>
    /// Key of the ratings table within the soldier's custom data; the agility, aim and weapon keys
    /// are looked up inside that table.
    /// </summary>
    public const string StatsKey = "stats";
    public const string AgilityKey = "agility";
    public const string AimKey = "aim";
    public const string WeaponKey = "weapon";
    public const string UnlockTextKey = "soldier_details_level_unlock";
    public const string ShownLog = "Soldier details: ";

    public Image? _soldierImage;
    public Text? _soldierNameText;
    public Text? _flavourText;
    public Text? _classText;
    public Text? _abilityText;
    public Image[] _nationStripes = [];
    public Text? _nationText;
    public RoleView? _classIcon;
    public Text? _classIconText;
    public Image? _abilityIcon;
    public StarRatingView? _fitnessRating;
    public StarRatingView? _aimRating;
    public StarRatingView? _weaponRating;
    public SceneObject? _selectButton;
    public SceneObject? _buyButton;
    public SceneObject? _lockMessage;
    public Text? _selectButtonText;
    public Text? _buyButtonText;
    public Text? _lockMessageText;

    /// <summary>Where the ability's picture is loaded from; the bundles when none is given.</summary>
    public IBundleSpriteSource? Sprites;

    private IClientCatalogDataService? _clientCatalogDataService;
    private ICharacterBlueprintService? _characterBlueprintService;
    private IPlayerCharacterService? _playerCharacterService;
    /// <summary>
    /// Item id of the soldier on screen, used for the ownership and unlock lookups and by the
    /// select button; empty until SetCharacter first succeeds.
    /// </summary>
    private string _displayedCharacterType = string.Empty;

    /// <summary>
    /// Stays -1 until a blueprint has been found, and keeps the previous id when a later lookup
    /// fails.
    /// </summary>
    public int UnitDataId { get; private set; } = -1;

    public string DisplayedCharacterType => _displayedCharacterType;

    [Inject]
    public void Init([InjectOptional] IClientCatalogDataService? clientCatalogDataService, [InjectOptional] ICharacterBlueprintService? characterBlueprintService,
        [InjectOptional] IPlayerCharacterService? playerCharacterService, [InjectOptional] SoldierDetailSelectClickedSignal? soldierDetailSelectClickedSignal,
        [InjectOptional] UISounds? sounds)
    {
        _clientCatalogDataService = clientCatalogDataService;
        _characterBlueprintService = characterBlueprintService;
        _playerCharacterService = playerCharacterService;
        // The controller exists only from here on; the click handlers do nothing before that.
        _controller = new SoldierDetailScreenController(soldierDetailSelectClickedSignal, playerCharacterService, sounds);
    }

    protected override void Awake()
    {
        AddButton(_selectButton, HandleSelectSoldierButton);
        AddButton(_buyButton, HandleBuyButton);
    }

    private static void AddButton(SceneObject? target, Action click)
    {
        if (target is null)
            return;
        // Reuses a button already on the object, so that it does not end up with two.
        var button = target.GetComponent<Button>() ?? target.AddComponent<Button>();
        button.OnClick.AddListener(click);
    }

    public void HandleSelectSoldierButton()
    {
        _controller?.SelectSoldier(_displayedCharacterType);
        // The sound plays whether or not the soldier could be selected.
        _controller?.PlayBattleSound();
    }

    public void HandleBuyButton() => _controller?.BuySoldier();

    /// <summary>Fills every element for the soldier of that unit; a unit without a blueprint leaves the screen as it was.</summary>
    public void SetCharacter(int unitDataId)
    {
        var blueprint = _characterBlueprintService?.FindBlueprint(b => b.UnitDataId == unitDataId);
        // Leaves before any field or element is written, so the id, the type and the display still
        // describe the same soldier. A missing blueprint service ends here too.
        if (blueprint?.UnitData is not { } unit)
        {
            Tavrin.Log.Log.Error("no soldier blueprint for unit id " + unitDataId);
            return;
        }

        UnitDataId = unitDataId;
        var token = blueprint.PlayFabSoldierToken;
        _displayedCharacterType = token.ItemId;
        SetText(_soldierNameText, token.DisplayName);
        SetText(_flavourText, token.Description);

        // One table serves all three ratings; when it is null, the warning is logged once and
        // Rating is still called for each, so the previous soldier's stars are replaced.
        var stats = Stats(token.CustomData);
        if (stats is null)
            PlatformLog.LogWarning($"Soldier details: \"{token.ItemId}\" has no \"{StatsKey}\"; the ratings stay empty");
        _fitnessRating?.UpdateRating(Rating(stats, AgilityKey, token.ItemId));
        _aimRating?.UpdateRating(Rating(stats, AimKey, token.ItemId));
        _weaponRating?.UpdateRating(Rating(stats, WeaponKey, token.ItemId));

        SetText(_classText, EnumsHelper.RoleToDisplayString(unit.Role));
        _classIcon?.SetRole(unit.Role);
        SetText(_classIconText, SoldierLooks.RoleLetter(unit.Role));

        // A unit without an ability gives null, which becomes the type None in the text and hides
        // the icon below.
        var ability = unit.HasAbility ? Abilities.Instance.GetAbility(unit.AbilityId) : null;
        AbilityType type = ability?.Type ?? AbilityType.None;
        SetText(_abilityText, EnumsHelper.AbilityTypeToDisplayString(type));
        ShowAbilityIcon(ability);

        if (_soldierImage is not null)
        {
            _soldierImage.Sprite = UIAssets.GetSprite(unit.SpriteAsset);
            // Without a sprite the image is tinted dark as a placeholder; white shows a real
            // portrait in its own colours.
            _soldierImage.Color = _soldierImage.Sprite is null ? Color.FromBytes(40, 48, 64) : Color.White;
        }

        SoldierLooks.PaintFlag(_nationStripes, _nationText, unit.Nation);
        // Relies on _displayedCharacterType set above, and must precede the log line, which reads
        // the active states it sets.
        ShowBottom();
        PlatformLog.Log(ShownLog + _displayedCharacterType + (_selectButton?.ActiveSelf == true ? " (select)" : _lockMessage?.ActiveSelf == true ? " (locked)" : string.Empty));
    }

    /// <summary>
    /// Hides all three elements first, so nothing remains from the previous soldier. Ownership is
    /// tested before the unlock level, so an owned soldier never shows the lock message; one
    /// neither owned nor given a level shows nothing.
    /// </summary>
    private void ShowBottom()
    {
        _selectButton?.SetActive(false);
        _buyButton?.SetActive(false);
        _lockMessage?.SetActive(false);
        if (_playerCharacterService is not null && _playerCharacterService.TryGetPlayerCharacterFromType(_displayedCharacterType, out var owned) && owned is not null)
        {
            SetText(_selectButtonText, Localisation._("soldier_details_select", "SELECT"));
            _selectButton?.SetActive(true);
        }
        else if (_clientCatalogDataService is not null && _clientCatalogDataService.TryGetSoldierUnlockLevel(_displayedCharacterType, out int level))
        {
            string format = Localisation._(UnlockTextKey, "Unlocks at rank {0}");
            string text;
            try
            {
                // With the default text, level 12 gives "Unlocks at rank 12". A translation with a
                // bad placeholder such as "{1}" throws, and is then shown unformatted instead of
                // breaking the screen.
                text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, level);
            }
            catch (FormatException)
            {
                text = format;
            }

            SetText(_lockMessageText, text);
            _lockMessage?.SetActive(true);
        }
    }

    private void ShowAbilityIcon(AbilityModel? ability)
    {
        if (_abilityIcon is null)
            return;
        // Set before the early return, so the icon is shown or hidden correctly even when no
        // picture can be loaded now.
        _abilityIcon.Enabled = ability is not null;
        // The load below runs as a coroutine, which needs an active object.
        if (ability is null || !SceneObject.ActiveInHierarchy)
            return;
        if (UIAssets.GetSprite(ability.SpriteName) is { } known)
        {
            _abilityIcon.Sprite = known;
            return;
        }

        string name = ability.SpriteName;
        StartCoroutine(BundleSprites.Load(Sprites ?? BundleSprites.Current, ability.SpriteBundle, name, sprite =>
        {
            if (sprite is null || _abilityIcon is null)
                return;
            // Registering the loaded sprite under its name lets later calls take the quick path
            // above without loading it again.
            UIAssets.Register(name, sprite);
            _abilityIcon.Sprite = sprite;
        }));
    }

    /// <summary>
    /// Accepts the ratings either as a ready table or as JSON text: the string {"aim":0.5} and a
    /// table with aim 0.5 give the same result. Missing stats return null quietly; text that does
    /// not decode, or any other kind of value, also logs an error.
    /// </summary>
    private static Dictionary<string, object?>? Stats(Dictionary<string, object?>? customData)
    {
        object? stats = customData?.GetValueOrDefault(StatsKey);
        if (stats is string text && VeskCo.Utils.PlainJson.TryDecode(text, out var decoded))
            stats = decoded;
        if (stats is Dictionary<string, object?> table)
            return table;
        if (stats is not null)
            Tavrin.Log.Log.Error("soldier stats are not an object");
        return null;
    }

    private static float Rating(Dictionary<string, object?>? stats, string key, string itemId)
    {
        float value = VeskCo.Utils.CastUtils.CastToFloat(stats?.GetValueOrDefault(key));
        // NaN has to be caught here: it fails both range comparisons below and would pass through
        // Math.Clamp unchanged.
        if (!float.IsFinite(value))
            value = 0f;
        // Warns with the raw value before clamping, so bad catalogue data can be traced: 1.3 is
        // logged and becomes 1, -0.2 is logged and becomes 0, while 0 and 1 themselves pass
        // silently.
        if (value is < 0f or > 1f)
            PlatformLog.LogWarning($"Soldier details: \"{itemId}\" rates {key} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, outside 0 to 1");
        return Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Elements not assigned on the screen are skipped, so a layout may leave some out.
    /// </summary>
    private static void SetText(Text? text, string content)
    {
        if (text is not null)
            text.Content = content;
    }
}
