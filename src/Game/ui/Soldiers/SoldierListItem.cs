/*
 * Presents one SoldierListItemModel as a clickable entry. SetModel stores the model and
 * UpdateInformation raises the flags for its kind; the handlers attached in Initialize pass each
 * flag on to its view in Marks, so Marks has to be filled before Initialize runs. The picture goes
 * its own way through LoadImage, which takes a sprite already registered in UIAssets or loads it
 * by coroutine, with _pending remembering the request while the entry is hidden. Clicks leave
 * through SoldierSelectedAction, and drags are forwarded to List.
 */
using System.Globalization;
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Tweening;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using Tavrin.Log;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// One entry of the soldiers tab's list: the soldier's picture, name, flag and role, marked new, locked (with
/// the rank that unlocks him) or selected; or the teaser of soldiers to come. A click opens the entry's details
/// unless it ends a drag, which scrolls the list.
/// </summary>
public class SoldierListItem : View
{
    public const string SelectedState = "SelectedUnit";
    public const string DisabledState = "Disabled";
    public const string TeaserBundle = "sprites";
    public const string TeaserSprite = "soldier_silhouette";

    public SoldierListItemModel? SoldierData { get; private set; }

    public View? Background;
    public View? SoldierImage;
    public View? NationFlag;
    public View? UnitIcon;
    public Label? UnitName;
    public Label? UnitLevelRequirement;

    public readonly ViewField<bool> IsSelected = new(false);
    public readonly ViewField<bool> IsSelectedMessageActive = new(false);
    public readonly ViewField<bool> IsSoldierInfoActive = new(false);
    public readonly ViewField<bool> IsComingSoonMessageActive = new(false);
    public readonly ViewField<bool> IsClickable = new(false);
    public readonly ViewField<bool> IsSoldierNew = new(false);
    public readonly ViewField<bool> IsSoldierLocked = new(false);
    public readonly ViewField<bool> IsSoldierLockedByLevel = new(false);

    public Vector3 SelectAnimationScale = new(1.1f, 1.1f, 1.1f);
    public float SelectAnimationDuration = 0.2f;

    /// <summary>The entry's click with the unit id; the tab opens the details on it.</summary>
    public Action<int>? SoldierSelectedAction;

    /// <summary>The list that scrolls when a drag starts on the entry.</summary>
    public ScrollRect? List;

    /// <summary>Where the entry's picture is loaded from; the bundles when none is given.</summary>
    public IBundleSpriteSource? Sprites;

    /// <summary>
    /// True from the start of a drag to its end; ItemClicked ignores clicks meanwhile.
    /// </summary>
    private bool _listDragged;
    /// <summary>
    /// Set only when this entry loaded the sprite itself. A sprite found in UIAssets leaves it
    /// false, so OnDestroy does not unload a picture that another owner registered.
    /// </summary>
    private bool _soldierImageLoaded;
    private Sprite? _loadedSprite;
    private string _loadedName = string.Empty;

    public bool ListDragged => _listDragged;

    public Image? Picture => SoldierImage?.SceneObject.GetComponent<Image>();

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        // Repeats the field initialisers above; a change to one needs the same change in the
        // other.
        SelectAnimationScale = new Vector3(1.1f, 1.1f, 1.1f);
        SelectAnimationDuration = 0.2f;
    }

    public override void Initialize()
    {
        base.Initialize();
        _listDragged = false;
        _soldierImageLoaded = false;
        IsSelected.Changed += _ => IsSelectedChanged();
        // The view is looked up once, here. A mark put into the dictionary later is not connected,
        // and a flag without a mark changes with no visible effect.
        foreach (var (field, view) in Flags())
            field.Changed += on => { if (view is not null) view.IsActive.Value = on; };
    }

    /// <summary>The marks the flags show; the template fills them in.</summary>
    public readonly Dictionary<string, View> Marks = new(StringComparer.Ordinal);

    /// <summary>
    /// Pairs each flag with the mark stored under the flag's own name, so the template's keys must
    /// match these names exactly. IsSelected is absent because it has its own handler, which drives
    /// IsSelectedMessageActive.
    /// </summary>
    private IEnumerable<(ViewField<bool> Field, View? View)> Flags()
    {
        yield return (IsSelectedMessageActive, Marks.GetValueOrDefault(nameof(IsSelectedMessageActive)));
        yield return (IsSoldierInfoActive, Marks.GetValueOrDefault(nameof(IsSoldierInfoActive)));
        yield return (IsComingSoonMessageActive, Marks.GetValueOrDefault(nameof(IsComingSoonMessageActive)));
        yield return (IsSoldierNew, Marks.GetValueOrDefault(nameof(IsSoldierNew)));
        yield return (IsSoldierLocked, Marks.GetValueOrDefault(nameof(IsSoldierLocked)));
        yield return (IsSoldierLockedByLevel, Marks.GetValueOrDefault(nameof(IsSoldierLockedByLevel)));
    }

    protected override void OnDestroy()
    {
        if (_soldierImageLoaded && _loadedSprite is not null)
            UIAssets.Unload(_loadedName, _loadedSprite);
        base.OnDestroy();
    }

    public void SetModel(SoldierListItemModel model)
    {
        SoldierData = model;
        UpdateInformation();
    }

    /// <summary>Shows the entry by its kind.</summary>
    public void UpdateInformation()
    {
        if (SoldierData is not { } model)
            return;
        switch (model.SoldierListItemType)
        {
            case SoldierListItemModel.Type.Selectable:
                IsClickable.Value = true;
                IsSoldierNew.Value = IsNewSoldier();
                ShowSoldierInfo(model);
                break;
            // Adds the level to what a plain locked entry shows, then continues there. A
            // RequiredLevel of 12 writes "12" and ends with both IsSoldierLockedByLevel and
            // IsSoldierLocked true.
            case SoldierListItemModel.Type.LockedByLevel:
                if (UnitLevelRequirement is not null)
                    UnitLevelRequirement.Text.Value = model.RequiredLevel.ToString(CultureInfo.InvariantCulture);
                IsSoldierLockedByLevel.Value = true;
                goto case SoldierListItemModel.Type.Locked;
            case SoldierListItemModel.Type.Locked:
                IsClickable.Value = true;
                IsSoldierLocked.Value = true;
                ShowSoldierInfo(model);
                break;
            // The teaser shows only its message and a fixed silhouette: no name, flag or role, and
            // IsClickable is not raised.
            case SoldierListItemModel.Type.ComingSoonTeaser:
                IsComingSoonMessageActive.Value = true;
                LoadImage(TeaserBundle, TeaserSprite);
                break;
            case SoldierListItemModel.Type.None:
                Log.Error($"soldier list item setup type is not handled: {model.SoldierListItemType}");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(model), model.SoldierListItemType, "Unknown soldier list entry kind.");
        }
    }

    private void ShowSoldierInfo(SoldierListItemModel model)
    {
        if (UnitName is not null)
            UnitName.Text.Value = model.DisplayName;
        // Without unit data the name still appears, while flag, role icon and picture are left
        // alone.
        if (model.UnitData is { } unit)
        {
            NationFlag?.SetState(EnumsHelper.NationToString(unit.Nation) ?? string.Empty);
            UnitIcon?.SetState(EnumsHelper.RoleToString(unit.Role) ?? string.Empty);
        }

        IsSoldierInfoActive.Value = true;
        if (model.UnitData is { } data)
            LoadImage(data.SpriteBundle, data.SpriteAsset);
    }

    /// <summary>
    /// New means owned but not selected before. Locked entries carry no PlayerCharacter and so are
    /// not new.
    /// </summary>
    public bool IsNewSoldier() => SoldierData?.PlayerCharacter is { } character && !character.HasBeenSelected();

    /// <summary>The list's selection of this entry changed.</summary>
    public void IsSelectedChanged()
    {
        bool selected = IsSelected.Value;
        IsSelectedMessageActive.Value = selected;
        Background?.SetState(selected ? SelectedState : DefaultState);
        if (selected)
        {
            // Selecting records the choice on the player's soldier. An entry without one is
            // reported, yet still gets the selected look and scale.
            if (SoldierData?.PlayerCharacter is { } character)
                character.SetSelected();
            else
                Log.Error($"PlayerCharacterData is null for character type: {SoldierData?.CharacterType}");
            Transform.TweenScale(SelectAnimationScale, SelectAnimationDuration);
        }
        else
            Transform.TweenScale(Vector3.One, SelectAnimationDuration);

        // Has to follow SetSelected, since IsNewSoldier asks the character whether it has been
        // selected.
        IsSoldierNew.Value = IsNewSoldier();
    }

    public void ItemClicked()
    {
        if (List is null || State.Value == DisabledState || _listDragged || SoldierSelectedAction is null)
            return;
        // Locked entries pass this test, so their details can be opened too. The id handed over is
        // -1 if the model has no unit data.
        if (SoldierData is not { } model || model.SoldierListItemType is SoldierListItemModel.Type.ComingSoonTeaser or SoldierListItemModel.Type.None)
            return;
        SoldierSelectedAction(model.UnitId);
    }

    public void ItemBeginDrag(PointerEventData eventData)
    {
        _listDragged = true;
        List?.OnBeginDrag(eventData);
    }

    public void ItemDrag(PointerEventData eventData) => List?.OnDrag(eventData);

    public void ItemEndDrag(PointerEventData eventData)
    {
        List?.OnEndDrag(eventData);
        // Lowered only after the list has handled the end of the drag.
        _listDragged = false;
    }

    // A hidden entry (its tab not shown) loads its picture when it is shown.
    protected override void OnEnable()
    {
        base.OnEnable();
        // A request still waiting from LoadImage is issued again each time the entry is enabled,
        // until its callback clears it.
        if (_pending is { } pending)
            LoadImage(pending.Bundle, pending.Sprite);
    }

    /// <summary>
    /// The picture asked for but not yet answered; null when nothing is outstanding.
    /// </summary>
    private (string Bundle, string Sprite)? _pending;

    private void LoadImage(string bundle, string sprite)
    {
        if (SoldierImage is null)
            return;
        // The lookup uses the sprite name alone, not the bundle, so names must be unique across
        // bundles.
        if (UIAssets.GetSprite(sprite) is { } known)
        {
            _pending = null;
            ShowImage(known);
            return;
        }

        SoldierImage.IsActive.Value = false;
        // Noted before the activity check: a hidden entry returns without starting the coroutine,
        // and OnEnable needs this value to try again.
        _pending = (bundle, sprite);
        if (!SceneObject.ActiveInHierarchy)
            return;
        StartCoroutine(BundleSprites.Load(Sprites ?? BundleSprites.Current, bundle, sprite, loaded =>
        {
            // Cleared on failure as well, so a picture that could not be loaded is not requested
            // again on every enable.
            _pending = null;
            if (loaded is not null)
            {
                // Registering lets later GetSprite calls for this name find the picture without
                // another load; the fields below keep what OnDestroy needs to release it.
                UIAssets.Register(sprite, loaded);
                _soldierImageLoaded = true;
                _loadedSprite = loaded;
                _loadedName = sprite;
                ShowImage(loaded);
            }

            // Also reached when no sprite came, so the view hidden before the load appears again
            // with whatever picture it had.
            if (!IsDestroyed)
                SoldierImage.IsActive.Value = true;
        }));
    }

    private void ShowImage(Sprite sprite)
    {
        if (Picture is { } image)
        {
            image.Sprite = sprite;
            // White leaves the sprite's own colours untinted, whatever colour the image had as a
            // placeholder.
            image.Color = Color.White;
        }

        if (SoldierImage is not null)
            SoldierImage.IsActive.Value = true;
    }
}
