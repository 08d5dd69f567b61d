/*
 * Checks the soldier-detail screen by copying its template through a container filled with fakes
 * and then calling SetCharacter with unit ids. The constructor's four catalog entries are picked
 * so that each unit reaches a different case: owned with good stats, stats out of range, locked by
 * rank, and neither stats nor rank. Assertions read the screen's own elements, the log and the
 * list that the select signal fills. Because one screen instance is reused within a test, a second
 * SetCharacter also shows that values of the previous soldier are replaced.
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
using static Ostrelan.Game.Tests.UI.Soldiers.SoldierData;

namespace Ostrelan.Game.Tests.UI.Soldiers;

/// <summary>The soldier-detail screen built from its template: what it shows for a soldier, its bottom element and its select.</summary>
public sealed class SoldierDetailScreenTests : OverlayTest
{
    private readonly FakeCatalog _catalog = new();
    private readonly FakeCharacters _characters = new();
    private readonly DiContainer _container = new();
    private readonly List<PlayerCharacterData> _selected = new();
    private readonly SoldierDetailScreenPresenter _screen;

    public SoldierDetailScreenTests()
    {
        LoadUnits();
        // On five stars these give 2.5, 0 and 5.
        _catalog.Add("usa_rifle", 1, "USA Rifleman", new() { ["agility"] = 0.5, ["aim"] = 0.0, ["weapon"] = 1.0 });
        // Each value is bad in its own way: 1.7 is above the range, "fast" is not a number and -3
        // is below the range. They end as 5, 0 and 0 stars.
        _catalog.Add("china_scout", 2, "China Scout", new() { ["agility"] = 1.7, ["aim"] = "fast", ["weapon"] = -3 });
        _catalog.Add("russia_rezava", 3, "Russia Rezava", rank: 12);
        _catalog.Add("uk_rifle", 4, "UK Rifleman");
        // Unit 1 is the one owned soldier; units 2 to 4 are known to the catalog but not to the
        // player.
        _characters.Owned.Add(Owned(1, "usa_rifle"));
        _container.Bind<UISounds>().FromInstance(Sounds).AsSingle();
        _container.Bind<IClientCatalogDataService>().FromInstance(_catalog).AsSingle();
        _container.Bind<ICharacterBlueprintService>().FromInstance(new FakeBlueprints(_catalog)).AsSingle();
        _container.Bind<IPlayerCharacterService>().FromInstance(_characters).AsSingle();
        _container.DeclareSignal<SoldierDetailSelectClickedSignal>();
        _container.Resolve<SoldierDetailSelectClickedSignal>().Listen(_selected.Add);
        var parent = new SceneObject("Details").AddComponent<RectTransform>();
        // Comes after the bindings and signal declarations, because the copy is made with this
        // container.
        var copy = ViewFactory.FromTemplate(_container, SoldierDetailTemplates.Template(), parent.Transform);
        _screen = copy.GetComponent<SoldierDetailScreenPresenter>()!;
        Frame();
    }

    public override void Dispose()
    {
        Units.Instance.Load(new List<object?>());
        base.Dispose();
    }

    /// <summary>
    /// Adds up the fill of the single stars, so 2.5 means two full stars and a half one.
    /// </summary>
    private static float Filled(StarRatingView stars) => stars._stars.Sum(s => s.FillAmount);

    public static TheoryData<int, bool, string?> Bottoms => new()
    {
        // unit, select shown, lock message (none when hidden)
        { 1, true, null },
        { 3, false, "Unlocks at rank 12" },
        { 4, false, null },
    };

    [Theory]
    [MemberData(nameof(Bottoms))]
    public void The_bottom_shows_select_for_an_owned_soldier_the_unlock_rank_for_a_locked_one_and_else_nothing(int unit, bool select, string? locked)
    {
        _screen.SetCharacter(unit);

        Assert.Equal(select, _screen._selectButton!.ActiveSelf);
        // A null lock message in the data means the whole lock element must be hidden, not that
        // its text is empty.
        Assert.Equal(locked is not null, _screen._lockMessage!.ActiveSelf);
        if (locked is not null)
            Assert.Equal(locked, _screen._lockMessageText!.Content);
        Assert.False(_screen._buyButton!.ActiveSelf);
    }

    [Fact]
    public void A_soldier_fills_every_element_and_the_ratings_are_clamped_with_missing_values_empty()
    {
        var portrait = Sprite.Create(new Texture2D(4, 4), name: "p2");
        // Registered under unit 2's sprite_asset before the screen shows that unit, so the check
        // below can ask for this very instance.
        UIAssets.Register("p2", portrait);
        _screen.SetCharacter(1);
        Assert.Equal((2.5f, 0f, 5f), (Filled(_screen._fitnessRating!), Filled(_screen._aimRating!), Filled(_screen._weaponRating!)));

        _screen.SetCharacter(2);
        Assert.Equal("china_scout", _screen.DisplayedCharacterType);
        // Unit 2 is not owned, so its name comes from the catalog and not from a player's
        // character.
        Assert.Equal("China Scout", _screen._soldierNameText!.Content);
        Assert.Equal("China Scout text", _screen._flavourText!.Content);
        Assert.Equal("Scout", _screen._classText!.Content);
        Assert.Equal("None", _screen._abilityText!.Content);
        Assert.Equal("CHINA", _screen._nationText!.Content);
        Assert.Same(portrait, _screen._soldierImage!.Sprite);
        Assert.Equal((5f, 0f, 0f), (Filled(_screen._fitnessRating!), Filled(_screen._aimRating!), Filled(_screen._weaponRating!)));
        // The two warnings belong to 1.7 and -3; "fast" is not counted among the range warnings.
        Assert.Equal(2, Log.Lines.Count(l => l.Type == LogType.Warning && l.Message.Contains("outside 0 to 1", StringComparison.Ordinal)));

        // No stats at all: empty ratings. An unknown unit leaves the screen as it was.
        _screen.SetCharacter(4);
        // The fitness rating stood at 5 for unit 2, so the zero shows that missing stats clear the
        // stars and do not leave old ones behind.
        Assert.Equal((0f, 0f, 0f), (Filled(_screen._fitnessRating!), Filled(_screen._aimRating!), Filled(_screen._weaponRating!)));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("\"uk_rifle\" has no \"stats\"", StringComparison.Ordinal));
        // No unit has id 99, so name and id must still be those of unit 4.
        _screen.SetCharacter(99);
        Assert.Equal("UK Rifleman", _screen._soldierNameText.Content);
        Assert.Equal(4, _screen.UnitDataId);
    }

    [Fact]
    public void Select_fires_once_with_the_owned_soldier_and_a_type_not_owned_logs_and_stays()
    {
        _screen.SetCharacter(1);
        _screen._selectButton!.GetComponent<Button>()!.OnClick.Invoke();
        // Single fails on a second firing, and Same demands the stored character object itself
        // rather than an equal one.
        Assert.Same(_characters.Owned[0], Assert.Single(_selected));
        Assert.Equal(1, SoundCount);

        _selected.Clear();
        _screen.SetCharacter(3);
        // Called directly because the select button is hidden for unit 3; the handler has to
        // refuse by itself when no owned character has the shown type.
        _screen.HandleSelectSoldierButton();
        Assert.Empty(_selected);
        Assert.Contains(Errors, e => e.Contains(SoldierDetailScreenController.NotOwnedError + "russia_rezava", StringComparison.Ordinal));
    }
}
