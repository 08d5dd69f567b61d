using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The main screen's soldiers tab: every soldier the title data lists, by priority, in a list that scrolls
/// sideways; the player's own are selectable (and new until first selected), the others locked, the teaser
/// last. A click opens the soldier's details; a soldier chosen there becomes the current one and shows in the
/// battle tab's preview. The first visit plays the overview; later ones scroll the current soldier into view.
/// </summary>
public class SoldierTabView : View
{
    public const string FirstTimeOpen = "OpenSoldierScreenFirstTime";
    public const string CachedUnitIdKey = "cachedUnitId";
    public const string ShownLog = "Soldier tab shown: ";
    public const string OverviewLog = "Soldier tab: overview";
    public const string ClickedLog = "Soldier tab: clicked unit ";
    public const string CurrentLog = "Soldier tab: current soldier ";
    public const float OverviewSeconds = 1.2f;

    /// <summary>The width of the layout root in reference pixels.</summary>
    public float LayoutWidth = 1920f;

    public ScrollRect? SoldierList;
    public RectTransform? ListContent;
    public float Spacing = 30f;
    public RectOffset InnerMargin = new(60f, 60f, 0f, 0f);
    public SoldierListItem? TemplateItem;
    public bool IgnoreSafeWidth;
    public bool IgnoreSafeHeight;

    /// <summary>Makes one entry under the list's content; the template gives it.</summary>
    public Func<RectTransform, SoldierListItem>? CreateItem;

    /// <summary>The battle tab's preview, which shows the chosen soldier.</summary>
    public SoldierPreview? SoldierPreview;

    public IBundleSpriteSource? Sprites;

    public readonly List<SoldierListItemModel> SoldierListItems = new();
    public readonly List<SoldierListItem> Items = new();

    private IPlayerService? _playerService;
    private UISounds? _uiSounds;
    private IPlayerCharacterService? _playerCharacterService;
    private ITitleDataService? _titleDataService;
    private IClientCatalogDataService? _catalogDataService;
    private SoldierTabSoldierClickedSignal? _soldierClickedSignalSignal;
    private SoldierDetailSelectClickedSignal? _soldierDetailSelectClickedSignal;
    private bool _subscribed;
    private bool _built;
    private Coroutine? _overview;

    public int SelectedIndex { get; private set; } = -1;

    [Inject]
    public void Init([InjectOptional] IPlayerService? playerService, [InjectOptional] UISounds? uiSounds,
        [InjectOptional] IPlayerCharacterService? playerCharacterService, [InjectOptional] ITitleDataService? titleDataService,
        [InjectOptional] IClientCatalogDataService? catalogDataService, [InjectOptional] SoldierTabSoldierClickedSignal? soldierClickedSignal,
        [InjectOptional] SoldierDetailSelectClickedSignal? soldierDetailSelectClickedSignal, [InjectOptional] SoldierPreview? soldierPreview)
    {
        bool was = _subscribed;
        Subscribe(false);
        _playerService = playerService;
        _uiSounds = uiSounds;
        _playerCharacterService = playerCharacterService;
        _titleDataService = titleDataService;
        _catalogDataService = catalogDataService;
        _soldierClickedSignalSignal = soldierClickedSignal;
        _soldierDetailSelectClickedSignal = soldierDetailSelectClickedSignal;
        SoldierPreview = soldierPreview ?? SoldierPreview;
        if (was)
            Subscribe(true);
    }

    public override void Initialize()
    {
        base.Initialize();
        if (ListContent is not null)
            SafeAreaUtils.UpdateElementMargin(ListContent, IgnoreSafeWidth, IgnoreSafeHeight);
        SoldierListItems.Clear();
        SoldierListItems.AddRange(GenerateSoldierListModel());
    }

    public List<SoldierListItemModel> GenerateSoldierListModel() =>
        new SoldierListBuilder(_titleDataService, _catalogDataService, _playerCharacterService).GenerateSoldierListModel();

    public SoldierListItemModel? GetSoldierListItemModel(string characterType, int priority) =>
        new SoldierListBuilder(_titleDataService, _catalogDataService, _playerCharacterService).GetSoldierListItemModel(characterType, priority);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!IsInitialized)
            return;
        // Kept until the tab goes: the main screen shows the Battle tab on the same select, which hides this one first.
        Subscribe(true);
        BuildItems();
        SelectItem();
        PlatformLog.Log(ShownLog + string.Join(", ", SoldierListItems.Select(m => m.CharacterType.Length > 0 ? m.CharacterType : m.SoldierListItemType.ToString())));
        if (Settings.GetBool(FirstTimeOpen, true))
        {
            Settings.SetBool(FirstTimeOpen, false, localOnly: false);
            Settings.Push();
            PlayOverview();
            return;
        }

        if (SoldierList is not null)
            SoldierList.HorizontalNormalizedPosition = ScrollPosition(LayoutWidth, Spacing, TemplateWidth, SelectedIndex, Items.Count);
    }

    protected override void OnDestroy()
    {
        Subscribe(false);
        base.OnDestroy();
    }

    private void Subscribe(bool on)
    {
        if (on == _subscribed)
            return;
        _subscribed = on;
        if (on)
            _soldierDetailSelectClickedSignal?.ListenTry(SoldierSelected);
        else
            _soldierDetailSelectClickedSignal?.UnlistenTry(SoldierSelected);
    }

    private float TemplateWidth => TemplateItem?.RectTransform.SizeDelta.X ?? SoldierTabTemplates.ItemSize.X;

    /// <summary>
    /// The list's horizontal position that brings entry <paramref name="selected"/> of <paramref name="count"/>
    /// into view, with v = (w − s) / (t + s) entries on screen: max(0, k + 1 − trunc(v)) / max(1, n − v).
    /// </summary>
    public static float ScrollPosition(float layoutWidth, float spacing, float templateWidth, int selected, int count)
    {
        float v = (layoutWidth - spacing) / (templateWidth + spacing);
        float position = MathF.Max(0f, v - MathF.Truncate(v) + (selected + 1) - v) / MathF.Max(1f, count - v);
        return Math.Clamp(position, 0f, 1f);
    }

    // The entries are made the first time the tab shows: their pictures load while they are on screen.
    private void BuildItems()
    {
        if (_built || ListContent is null || CreateItem is null)
            return;
        _built = true;
        float t = TemplateWidth;
        for (int i = 0; i < SoldierListItems.Count; i++)
        {
            var item = CreateItem(ListContent);
            var model = SoldierListItems[i];
            // Named by the soldier, so scripts and look-ups find an entry.
            item.SceneObject.Name = model.SoldierListItemType == SoldierListItemModel.Type.ComingSoonTeaser
                ? SoldierTabTemplates.TeaserId
                : SoldierTabTemplates.EntryPrefix + model.CharacterType;
            item.List = SoldierList;
            item.Sprites = Sprites;
            item.SoldierSelectedAction = HandleSoldierSelected;
            var rect = item.RectTransform;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0.5f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = new Vector2(InnerMargin.Left + i * (t + Spacing) + t / 2f, 0f);
            ViewFactory.InitializeTree(item);
            item.SetModel(SoldierListItems[i]);
            Items.Add(item);
        }

        ListContent.SizeDelta = ListContent.SizeDelta with
        {
            X = InnerMargin.Left + InnerMargin.Right + SoldierListItems.Count * t + Math.Max(0, SoldierListItems.Count - 1) * Spacing,
        };
    }

    /// <summary>Selects the current soldier's entry; none when he has no selectable one.</summary>
    public void SelectItem()
    {
        int current = _playerService?.GetCurrentCharacter()?.UnitDataId ?? int.MinValue;
        int index = SoldierListItems.FindIndex(m => m.SoldierListItemType == SoldierListItemModel.Type.Selectable && m.UnitId == current);
        SelectedIndex = index;
        for (int i = 0; i < Items.Count; i++)
            Items[i].IsSelected.Value = i == index;
    }

    public void HandleSoldierSelected(int unitId)
    {
        PlayTapSound();
        PlatformLog.Log(ClickedLog + unitId);
        _soldierClickedSignalSignal?.Fire(unitId);
    }

    public void PlayTapSound() => (_uiSounds ?? UISounds.Instance)?.PlayBattleSound();

    /// <summary>The details' select: the soldier shows in the preview and, when another than the current, becomes current.</summary>
    public void SoldierSelected(PlayerCharacterData playerCharacterData)
    {
        if (playerCharacterData is null)
            return;
        if (SoldierPreview is { IsActiveAndEnabled: true } preview)
            preview.ShowUnit(playerCharacterData.Data);
        int current = _playerService?.GetCurrentCharacter()?.UnitDataId ?? int.MinValue;
        if (playerCharacterData.UnitDataId == current)
            return;
        if (_playerCharacterService?.GetPlayerCharacter(playerCharacterData.UnitDataId) is { } character && _playerService is not null)
        {
            PlatformLog.Log(CurrentLog + character.CharacterType);
            _playerService.SetCurrentCharacter(character);
        }

        PersistentData.Hold(CachedUnitIdKey, playerCharacterData.UnitDataId);
    }

    /// <summary>The first visit's overview: the list runs from its far end back to its start.</summary>
    public void PlayOverview()
    {
        PlatformLog.Log(OverviewLog);
        if (_overview is not null)
            StopCoroutine(_overview);
        _overview = StartCoroutine(Overview());
    }

    private IEnumerator Overview()
    {
        if (SoldierList is null)
            yield break;
        for (float t = 0f; t < OverviewSeconds; t += Time.UnscaledDeltaTime)
        {
            float k = t / OverviewSeconds;
            SoldierList.HorizontalNormalizedPosition = 1f - k * k * (3f - 2f * k);
            yield return null;
        }

        SoldierList.HorizontalNormalizedPosition = 0f;
        _overview = null;
    }
}
