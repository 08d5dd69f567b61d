/*
 * Covers the soldiers tab from title data to clicks. SoldierListBuilder turns the title data,
 * catalog and owned characters into models, which the first theory checks as text without any
 * view. ShowTab then builds the tab with the same fakes, and tests inspect its entries, click and
 * drag them, or switch the current soldier and reopen it. The last test places the tab in the
 * whole main screen. Title data has to be set before the tab is shown, since the list is built
 * from it.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;
using VeskCo.Utils;
using static Ostrelan.Game.Tests.UI.Soldiers.SoldierData;

namespace Ostrelan.Game.Tests.UI.Soldiers;

/// <summary>The soldiers tab: the list from the title data and catalog, its entries, their clicks, selection and scrolling.</summary>
public sealed class SoldierTabTests : OverlayTest
{
    private readonly FakeTitleData _titleData = new();
    private readonly FakeCatalog _catalog = new();
    private readonly FakeCharacters _characters = new();
    private readonly FakePlayerService _player = new();
    private readonly FakeSprites _sprites = new();
    private readonly DiContainer _container = new();
    private readonly List<int> _clicked = new();

    public SoldierTabTests()
    {
        LoadUnits();
        _catalog.Add("usa_rifle", 1, "USA Rifleman");
        _catalog.Add("china_scout", 2, "China Scout");
        _catalog.Add("russia_rezava", 3, "Russia Rezava", rank: 12);
        _catalog.Add("uk_rifle", 4, "UK Rifleman");
        _characters.Owned.AddRange([Owned(1, "usa_rifle"), Owned(2, "china_scout")]);
        // The same object as the first owned character, so a mark set on the current soldier can
        // be read through Owned.
        _player.Current = _characters.Owned[0];
        _container.Bind<UISounds>().FromInstance(Sounds).AsSingle();
        _container.Bind<ITitleDataService>().FromInstance(_titleData).AsSingle();
        _container.Bind<IClientCatalogDataService>().FromInstance(_catalog).AsSingle();
        _container.Bind<IPlayerCharacterService>().FromInstance(_characters).AsSingle();
        _container.Bind<IPlayerService>().FromInstance(_player).AsSingle();
        _container.Bind<ICharacterBlueprintService>().FromInstance(new FakeBlueprints(_catalog)).AsSingle();
        _container.DeclareSignal<SoldierTabSoldierClickedSignal>();
        _container.DeclareSignal<SoldierDetailSelectClickedSignal>();
        // Collects the unit ids that clicked entries send, in click order.
        _container.Resolve<SoldierTabSoldierClickedSignal>().Listen(_clicked.Add);
    }

    public override void Dispose()
    {
        Units.Instance.Load(new List<object?>());
        base.Dispose();
    }

    /// <summary>
    /// A new builder on each access, reading the fakes as the running test has set them.
    /// </summary>
    private SoldierListBuilder Builder => new(_titleData, _catalog, _characters);

    /// <summary>
    /// Turns a model into a short text so that a whole list compares as one string; a level lock
    /// adds its rank, as in "russia_rezava:LockedByLevel:12".
    /// </summary>
    private static string Describe(SoldierListItemModel m) => m.SoldierListItemType switch
    {
        SoldierListItemModel.Type.ComingSoonTeaser => "teaser",
        SoldierListItemModel.Type.LockedByLevel => $"{m.CharacterType}:{m.SoldierListItemType}:{m.RequiredLevel}",
        _ => $"{m.CharacterType}:{m.SoldierListItemType}",
    };

    /// <summary>
    /// In the first case the priorities 1, 2, 3 reorder the input. The rifle is owned and so
    /// selectable, uk_rifle is neither owned nor ranked and so plainly locked, and russia_rezava
    /// has rank 12. Absent title data is a normal state without an error, while an object in place
    /// of the array logs one; both leave just the teaser.
    /// </summary>
    public static TheoryData<string?, string, bool> Lists => new()
    {
        // title data, entries in order, an error logged
        {
            """[{"character_type":"russia_rezava","priority":3},{"character_type":"usa_rifle","priority":1},{"character_type":"uk_rifle","priority":2}]""",
            "usa_rifle:Selectable uk_rifle:Locked russia_rezava:LockedByLevel:12 teaser", false
        },
        { """[{"character_type":"usa_rifle","priority":2},{"character_type":"no_such_item","priority":1}]""", "usa_rifle:Selectable teaser", true },
        // A missing or malformed priority counts as 0; an entry without a type, or not an object, is left out.
        { """[{"character_type":"china_scout","priority":1},{"character_type":"usa_rifle","priority":"soon"},{"priority":0},7]""", "usa_rifle:Selectable china_scout:Selectable teaser", true },
        { null, "teaser", false },
        { """{"character_type":"usa_rifle"}""", "teaser", true },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_list_follows_the_priorities_leaves_out_what_it_cannot_build_and_ends_with_the_teaser(string? titleData, string expected, bool error)
    {
        _titleData.SoldierSelect = titleData;
        // Errors are judged by growth from here, so anything logged during setup does not count.
        int before = Errors.Count;

        var models = Builder.GenerateSoldierListModel();

        Assert.Equal(expected, string.Join(" ", models.Select(Describe)));
        // The comparison > binds tighter than ==, so this reads error == (Errors.Count > before).
        Assert.True(error == Errors.Count > before, string.Join("\n", Errors));
        // Checks that the rifle's model carries the shared unit object. Lists without a rifle fall
        // back to comparing unit 1 with itself, so the check passes there.
        Assert.Same(Units.Instance.GetUnit(1), models.FirstOrDefault(m => m.CharacterType == "usa_rifle")?.UnitData ?? Units.Instance.GetUnit(1));
    }

    /// <summary>
    /// With w = 1840, s = 20 and t = 500, 1820 / 520 gives the 3.5 entries. Entry 9 would give 7 /
    /// 6.5 and is held at 1; no selection (-1) would fall below 0 and is held at 0. Two entries fit
    /// on screen, so the result is 0, although the bare formula would give -1 / -1.5, about 0.67.
    /// </summary>
    [Theory]
    // 10 entries, 3.5 on screen (w − s = 3.5 (t + s)): entry k = 3 scrolls to (3 + 1 − 3) / (10 − 3.5).
    [InlineData(3, 10, 1f / 6.5f)]
    [InlineData(2, 10, 0f)]
    [InlineData(-1, 10, 0f)]
    [InlineData(9, 10, 1f)]
    [InlineData(1, 2, 0f)]
    public void The_scroll_brings_the_selected_entry_into_view(int selected, int count, float expected)
    {
        Assert.Equal(expected, SoldierTabView.ScrollPosition(1840f, 20f, 500f, selected, count), 4);
        Assert.Equal(0.1538f, SoldierTabView.ScrollPosition(1840f, 20f, 500f, 3, 10), 4);
    }

    private SoldierTabView ShowTab()
    {
        var tab = SoldierTabTemplates.Build(new SceneObject("Holder").AddComponent<RectTransform>());
        // Set before injection and initialization, so the tab never starts on another sprite
        // source.
        tab.Sprites = _sprites;
        _container.Inject(tab);
        ViewFactory.InitializeTree(tab);
        // Switching off and on gives the tab an activation after its dependencies are in place.
        // The tests repeat the same toggle to imitate a later visit.
        tab.SceneObject.SetActive(false);
        tab.SceneObject.SetActive(true);
        Seconds(0.2f);
        return tab;
    }

    /// <summary>
    /// Listed out of order on purpose of the sort: shown as rifle, scout, rezava. With the
    /// constructor's data that yields the current soldier, an owned one not yet selected and one
    /// locked by rank; uk_rifle has no entry.
    /// </summary>
    private const string ThreeSoldiers =
        """[{"character_type":"russia_rezava","priority":3},{"character_type":"usa_rifle","priority":1},{"character_type":"china_scout","priority":2}]""";

    [Fact]
    public void Each_kind_of_entry_shows_its_marks_and_only_soldier_entries_open_the_details()
    {
        _titleData.SoldierSelect = ThreeSoldiers;
        var tab = ShowTab();
        var items = tab.Items;
        Assert.Equal(["Soldier Entry usa_rifle", "Soldier Entry china_scout", "Soldier Entry russia_rezava", SoldierTabTemplates.TeaserId],
            items.Select(i => i.SceneObject.Name));

        var (rifle, scout, rezava, teaser) = (items[0], items[1], items[2], items[3]);
        Assert.True(rifle.IsSelected.Value && rifle.IsSelectedMessageActive.Value && rifle.IsClickable.Value);
        Assert.Equal(SoldierListItem.SelectedState, rifle.Background!.State.Value);
        // The scout counts as new because he is owned but has never been the current soldier.
        Assert.True(scout.IsSoldierNew.Value && !scout.IsSelected.Value && !scout.IsSoldierLocked.Value);
        Assert.Equal("China", scout.NationFlag!.State.Value);
        Assert.Equal("Scout", scout.UnitIcon!.State.Value);
        Assert.Equal("China Scout", scout.UnitName!.Text.Value);
        // A locked soldier stays clickable, so that his details with the unlock rank can be
        // opened.
        Assert.True(rezava.IsSoldierLocked.Value && rezava.IsSoldierLockedByLevel.Value && rezava.IsClickable.Value);
        Assert.Equal("12", rezava.UnitLevelRequirement!.Text.Value);
        Assert.True(teaser.IsComingSoonMessageActive.Value && !teaser.IsSoldierInfoActive.Value && !teaser.IsClickable.Value);
        Assert.Contains("sprites/soldier_silhouette", _sprites.Requested);
        // Requests are recorded as bundle/asset, so this is unit 2's sprite_asset from the shared
        // portraits bundle.
        Assert.Contains("portraits/p2", _sprites.Requested);
        Assert.NotNull(UIAssets.GetSprite("p2"));
        // The loaded sprite is registered under its asset name, and the entry shows that same
        // instance.
        Assert.Same(UIAssets.GetSprite("p2"), scout.Picture!.Sprite);

        foreach (var item in items)
            item.ItemClicked();
        // Four entries are clicked but three ids and three sounds arrive: the teaser stays silent.
        Assert.Equal([1, 2, 3], _clicked);
        Assert.Equal(3, SoundCount);

        // A press that became a drag scrolls the list and opens nothing; the next plain click does.
        _clicked.Clear();
        var drag = new PointerEventData(0);
        scout.ItemBeginDrag(drag);
        scout.ItemDrag(drag);
        // The click comes before the end of the drag, as when a finger is lifted over the entry,
        // and must be swallowed. Once ItemEndDrag has run, the next click counts again.
        scout.ItemClicked();
        scout.ItemEndDrag(drag);
        Assert.Empty(_clicked);
        scout.ItemClicked();
        Assert.Equal([2], _clicked);
    }

    [Fact]
    public void The_current_soldier_is_marked_seen_for_good_and_the_first_visit_plays_the_overview_once()
    {
        _titleData.SoldierSelect = ThreeSoldiers;
        // Checked before the tab exists, so the True below can only come from showing it.
        Assert.False(_characters.Owned[0].HasBeenSelected());
        var tab = ShowTab();
        Assert.True(_characters.Owned[0].HasBeenSelected());
        Assert.False(_characters.Owned[1].HasBeenSelected());
        Assert.False(tab.Items[0].IsSoldierNew.Value);
        Assert.Single(Log.Lines, l => l.Message == SoldierTabView.OverviewLog);
        // The default passed is true, so False proves that the visit stored a value.
        Assert.False(Settings.GetBool(SoldierTabView.FirstTimeOpen, true));

        // Later visits scroll instead; the highlight follows the current soldier.
        _player.Current = _characters.Owned[1];
        tab.SceneObject.SetActive(false);
        tab.SceneObject.SetActive(true);
        // Still a single line over the whole log, so the second visit did not play the overview
        // again.
        Assert.Single(Log.Lines, l => l.Message == SoldierTabView.OverviewLog);
        Assert.Equal(1, tab.SelectedIndex);
        Assert.True(tab.Items[1].IsSelected.Value && !tab.Items[0].IsSelected.Value);
        Assert.True(_characters.Owned[1].HasBeenSelected());

        // A current soldier without a selectable entry selects nothing.
        _player.Current = Owned(4, "uk_rifle");
        tab.SceneObject.SetActive(false);
        tab.SceneObject.SetActive(true);
        Assert.Equal(-1, tab.SelectedIndex);
        Assert.All(tab.Items, i => Assert.False(i.IsSelected.Value));
    }

    [Fact]
    public void Choosing_another_soldier_makes_him_current_and_held_for_the_next_start_and_the_current_one_changes_nothing()
    {
        _titleData.SoldierSelect = ThreeSoldiers;
        // The returned tab is not needed, but it must be live before the signal fires, because it
        // is what reacts to the choice.
        ShowTab();
        var signal = _container.Resolve<SoldierDetailSelectClickedSignal>();

        // He is already current, so neither the player service nor the held value may be touched.
        signal.Fire(_characters.Owned[0]);
        Assert.Empty(_player.Set);
        Assert.False(PersistentData.IsHeld(SoldierTabView.CachedUnitIdKey));

        signal.Fire(_characters.Owned[1]);
        Assert.Same(_characters.Owned[1], Assert.Single(_player.Set));
        // What is held is the unit id, 2, and not the character id or type.
        Assert.Equal(2, PersistentData.GetHeld(SoldierTabView.CachedUnitIdKey, keepHold: true));
    }

    [Fact]
    public void The_main_screens_Soldiers_tab_holds_the_list_which_shows_chosen_soldiers_in_the_battle_tabs_preview()
    {
        _titleData.SoldierSelect = ThreeSoldiers;
        var root = RootUITemplates.Build(_container, Manager, MainScreenTemplates.Build);
        var screen = root.SceneObject.GetComponentInChildren<MainScreen>(includeInactive: true)!;
        screen.Attach(root, Manager, root.LeaderboardScreenPresenter);
        Seconds(0.2f);
        var tab = root.SceneObject.GetComponentInChildren<SoldierTabView>(includeInactive: true)!;
        var battle = root.SceneObject.GetComponentInChildren<VeskCo.Osk.Modern.Views.BattleTabView>(includeInactive: true)!;
        // Both tabs must share one preview object; with two, a choice made here would not appear
        // in the Battle tab.
        Assert.Same(battle.SoldierPreview, tab.SoldierPreview);
        // Time has passed but the tab has not been opened, so an empty list shows that entries are
        // built on the first visit.
        Assert.Empty(tab.Items);

        screen.Tabs[MainScreen.SoldiersTab].ButtonClicked();
        Seconds(0.2f);
        Assert.True(tab.IsActiveAndEnabled);
        // Three soldiers and the teaser.
        Assert.Equal(4, tab.Items.Count);
        Assert.Contains(Log.Lines, l => l.Message.StartsWith(SoldierTabView.ShownLog + "usa_rifle, china_scout, russia_rezava", StringComparison.Ordinal));

        // A click opens the details over the menu; their select closes them and shows the Battle tab.
        tab.Items[1].ItemClicked();
        Assert.True(root.SoldierDetailScreenRoot!.IsActive.Value);
        var details = root.SoldierDetailScreenPrefab!.GetViewComponent<SoldierDetailScreenPresenter>()!;
        // Entry 1 is the scout, so the click's unit id 2 has travelled through the signal to the
        // details screen and come back as his type.
        Assert.Equal("china_scout", details.DisplayedCharacterType);
    }
}
