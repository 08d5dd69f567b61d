/*
 * Tests what the modern main screen does each time it is shown: selecting the Battle tab, then
 * offering the level-up popup, the link reminder, the soldier celebration or a delayed toast. Test
 * data goes into the fakes and the user data model first. Show then binds them in a container,
 * builds the interface from the templates and attaches the screen, and ShowAgain hides and reshows
 * that same screen. Both run time forward so the popups have appeared before the assertions. Ranks
 * already announced live in _model, which the UserData fake writes and the screen reads, and
 * recorded soldiers live in Preferences.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;

namespace Ostrelan.Game.Tests.UI;

public sealed class MainScreenTests : OverlayTest
{
    /// <summary>
    /// Rank can be changed per test and has to be set before Show. A default of 1 equals MinRank,
    /// so tests that leave it alone have no risen rank.
    /// </summary>
    private sealed class Progress : IPlayerProgressService
    {
        public int Rank = 1;
        public int Xp;

        public int MinRank => 1;

        public int GetXpForRank(int rank) => 750;

        public int GetLocalUserRank() => Rank;

        public int GetLocalUserCurrentRankXp() => Xp;

        public bool IsMaxLevelOrAbove(int rank) => rank >= 30;
    }

    /// <summary>
    /// Notes its calls in order, so tests can check which popup was recorded and that none was
    /// recorded twice.
    /// </summary>
    private sealed class UserData(PlayFabUserDataModel model) : IAccountUserDataService
    {
        public bool ReminderDue;
        public readonly List<string> Calls = new();

        public bool HasPurchased() => false;

        /// <summary>
        /// Clears the flag as a real account would after showing the reminder, so that it is not
        /// due again at the next showing.
        /// </summary>
        public void ShowedLinkReminderPopup()
        {
            Calls.Add("reminder shown");
            ReminderDue = false;
        }

        public void PostponeShowingLinkReminderPopup()
        {
        }

        public bool ShouldShowLinkReminderPopup() => ReminderDue;

        public IPromise<bool> SetCurrentCharacterId(string characterId) => Promise<bool>.Resolved(true);

        public string? GetCurrentCharacterId() => null;

        public void UpdateTutorialValue(bool value)
        {
        }

        public void UpdateOnboardingValue(bool value)
        {
        }

        public bool HasCompletedTutorial() => true;

        public bool HasCompletedOnboarding() => true;

        // As the account's user data keeps it: the next showing reads the rank back.
        public void UpdateRankUpPopupData(int rankShown, long timestampInSeconds)
        {
            Calls.Add("rank up " + rankShown);
            model.SetUserData(MainScreen.LastRankUpPopupRankKey, rankShown);
            model.SetUserData(MainScreen.LastLevelUpTimestampKey, timestampInSeconds);
        }
    }

    /// <summary>
    /// Owned is returned in insertion order, which decides which soldier counts as the first of
    /// several new ones.
    /// </summary>
    private sealed class Characters : IPlayerCharacterService
    {
        public readonly List<PlayerCharacterData> Owned = new();

        public PlayerCharacterData? GetTutorialCharacter() => null;

        public PlayerCharacterData? GetPlayerCharacter(string characterId) => Owned.FirstOrDefault(c => c.CharacterId == characterId);

        public IEnumerable<PlayerCharacterData> GetCharactersEnumerator() => Owned;
    }

    private sealed class Blueprints : ICharacterBlueprintService
    {
        public readonly List<CharacterBlueprint> Known = new();

        public CharacterBlueprint? FindBlueprint(Func<CharacterBlueprint, bool> predicate) => Known.FirstOrDefault(predicate);
    }

    private readonly Blueprints _blueprints = new();
    private readonly Progress _progress = new();
    private readonly PlayFabUserDataModel _model = new();
    private readonly UserData _userData;
    private readonly Characters _characters = new();
    private readonly List<PlayerCharacterData> _celebrated = new();
    private MainScreen? _screen;
    private MainUIModern? _root;

    /// <summary>
    /// Assigned in the constructor because a field initialiser cannot read _model. The fake and the
    /// container must share this one instance, or a recorded rank would not reach the screen.
    /// </summary>
    public MainScreenTests() => _userData = new UserData(_model);

    private MainScreen Show()
    {
        var container = new DiContainer();
        container.Bind<UISounds>().FromInstance(Sounds).AsSingle();
        container.Bind<IPlayerProgressService>().FromInstance(_progress).AsSingle();
        container.Bind<IAccountUserDataService>().FromInstance(_userData).AsSingle();
        container.Bind<PlayFabUserDataModel>().FromInstance(_model).AsSingle();
        container.Bind<IPlayerCharacterService>().FromInstance(_characters).AsSingle();
        container.Bind<ICharacterBlueprintService>().FromInstance(_blueprints).AsSingle();
        // Signals are declared before the Resolve below, which needs the binding, and the listener
        // is added before the screen is built so that no early signal is missed.
        container.DeclareSignal<ShowCharacterUnlockedPopUpSignal>();
        container.DeclareSignal<CloseSoldierUnlockedCelebrationSignal>();
        container.Resolve<ShowCharacterUnlockedPopUpSignal>().Listen(c => _celebrated.Add(c));
        var root = _root = RootUITemplates.Build(container, Manager, MainScreenTemplates.Build);
        // Includes inactive objects so that the screen is found whether or not the template left
        // it active.
        _screen = root.SceneObject.GetComponentInChildren<MainScreen>(includeInactive: true)!;
        _screen.Attach(root, Manager, root.LeaderboardScreenPresenter);
        // Gives the screen time to start and bring up its popups before the caller looks.
        Seconds(0.2f);
        return _screen;
    }

    // The menu shown again, as after a match.
    private void ShowAgain()
    {
        // A frame passes while the screen is hidden, so that hiding and showing are two separate
        // events for it.
        _screen!.SceneObject.SetActive(false);
        Frame();
        _screen.SceneObject.SetActive(true);
        Seconds(0.2f);
    }

    private LevelUpPopup LevelUp => Manager.GetOverlay<LevelUpPopup>()!;

    /// <summary>
    /// Name and type are derived from the id: "a" gives "Soldier a" and "type_a". Tests that
    /// compare names or blueprints rely on this pattern.
    /// </summary>
    private static PlayerCharacterData Soldier(int unit, string id) => new(unit, "player", id, "Soldier " + id, "type_" + id);

    [Fact]
    public void The_Battle_tab_is_selected_without_animation_and_the_other_tabs_show_empty_panels()
    {
        var screen = Show();
        Assert.Equal(MainScreen.BattleTab, screen.ActivatedTabIndex.Value);
        // The flag that suppresses the tab animation must be off again after the opening
        // selection, so that later tab clicks animate.
        Assert.False(screen.SkipTabAnimation.Value);
        Assert.Equal(5, screen.Tabs.Count);
        Assert.True(screen.Tabs[MainScreen.BattleTab].IsSelected.Value);
        Assert.Equal("Battle", screen.TabContents!.ActiveView!.Id);
        Assert.NotNull(screen.TabContents.ActiveView.GetComponentInChildren<VeskCo.Osk.Modern.Views.BattleTabView>());

        screen.Tabs[MainScreen.ShopTab].ButtonClicked();
        Seconds(0.5f);
        Assert.Equal(MainScreen.ShopTab, screen.ActivatedTabIndex.Value);
        Assert.True(screen.Tabs[MainScreen.ShopTab].IsSelected.Value);
        Assert.False(screen.Tabs[MainScreen.BattleTab].IsSelected.Value);
        Assert.Equal("Shop", screen.TabContents.ActiveView!.Id);
        // One click sound for one change of tab. The opening selection of Battle made none.
        Assert.Equal(1, SoundCount);
        // The selected tab again: no sound, no change.
        screen.Tabs[MainScreen.ShopTab].ButtonClicked();
        Assert.Equal(1, SoundCount);

        // Shop was the last tab chosen, yet a new showing returns to Battle.
        ShowAgain();
        Assert.Equal(MainScreen.BattleTab, screen.ActivatedTabIndex.Value);
    }

    [Fact]
    public void A_risen_rank_shows_the_level_up_popup_once_records_it_and_the_reminder_waits_for_the_next_showing()
    {
        // No rank is recorded in the model, so any rise counts as the first level-up and uses its
        // own title. The reminder is due as well, which makes the two popups compete.
        _progress.Rank = 3;
        _userData.ReminderDue = true;
        Show();

        Assert.True(LevelUp.IsActive.Value);
        // The rank is recorded as soon as the popup appears, not when it is confirmed, so leaving
        // the popup unanswered would not bring it back.
        Assert.Equal(new[] { "rank up 3" }, _userData.Calls);
        Assert.Equal("levelup_popup_title_first_levelup", LevelUp.TitleText.Value);
        Assert.False(Info.IsActive.Value);
        // The badge flips from the previous level to the new one.
        Assert.Equal(1, LevelUp.PlayerLevel!.Level.Value);
        Seconds(1f);
        Assert.Equal(3, LevelUp.PlayerLevel.Level.Value);
        Assert.Equal("3", LevelUp.PlayerLevel.LevelLabel!.Text.Value);
        LevelUp.ConfirmClicked();
        Seconds(0.5f);
        Assert.False(LevelUp.IsActive.Value);

        // The recorded rank is now 3 and equals the current one, so no level-up is shown and the
        // reminder gets its turn.
        ShowAgain();
        Assert.False(LevelUp.IsActive.Value);
        Assert.True(Info.IsActive.Value);
        Assert.Equal("verify_email_popup_title", Info.TitleText.Value);
        Assert.Equal(new[] { "rank up 3", "reminder shown" }, _userData.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unchanged_rank_shows_the_reminder_only_when_it_is_due(bool due)
    {
        _progress.Rank = 4;
        // Recording 4 beside a current rank of 4 rules out the level-up and leaves the reminder's
        // own flag to decide.
        _model.SetUserData(MainScreen.LastRankUpPopupRankKey, 4);
        _userData.ReminderDue = due;
        Show();

        Assert.False(LevelUp.IsActive.Value);
        Assert.Equal(due, Info.IsActive.Value);
        Assert.Equal(due ? new[] { "reminder shown" } : [], _userData.Calls);
    }

    [Fact]
    public void A_later_level_up_uses_the_plain_texts_and_its_close_brings_the_unlock_celebration_recorded_once()
    {
        _progress.Rank = 6;
        // A recorded 5 against a current 6 is a rise that is not the first, which selects the
        // plain title.
        _model.SetUserData(MainScreen.LastRankUpPopupRankKey, 5);
        var soldier = Soldier(3, "usa_1960_scout");
        _characters.Owned.Add(soldier);
        // The blueprint agrees with the soldier in both item id and soldier_id. Its description is
        // the flavour text expected in the celebration.
        _blueprints.Known.Add(new CharacterBlueprint(new PlayFabCatalogItem
        {
            ItemId = "type_usa_1960_scout", Description = "Fast and sharp-eyed.", CustomData = new() { ["soldier_id"] = "3" },
        }));
        Show();

        Assert.Equal("levelup_popup_title", LevelUp.TitleText.Value);
        // The celebration waits for the level-up popup to close, but the soldier is already
        // written to Preferences by now.
        Assert.Empty(_celebrated);
        Assert.True(Preferences.HasKey("CharacterUnlockedEvent:usa_1960_scout"));
        // The stored value has to parse in the round-trip "O" format, so anything that writes this
        // key must keep to it.
        Assert.True(DateTimeOffset.TryParseExact(Preferences.GetString("CharacterUnlockedEvent:usa_1960_scout"), "O", null,
            System.Globalization.DateTimeStyles.None, out _));
        LevelUp.CloseClicked();
        Assert.Equal(new[] { soldier }, _celebrated);
        var celebration = (VeskCo.Osk.UI.Presenters.CelebrationPopupPresenter)_root!.CelebrationPopup!;
        Assert.True(celebration.IsActive.Value);
        // The celebration shows the soldier's display name in upper case.
        Assert.Equal("SOLDIER USA_1960_SCOUT", celebration._soldierName!.Text.Value);
        Assert.Equal("Fast and sharp-eyed.", celebration._flavourText!.Text.Value);
        // Its OK opens the Soldiers tab.
        celebration.OnConfirmButtonClicked();
        Frame();
        Assert.False(celebration.IsActive.Value);
        Assert.Equal(MainScreen.SoldiersTab, _screen!.ActivatedTabIndex.Value);

        // A soldier already recorded is never counted again.
        ShowAgain();
        Assert.Empty(_screen!.NewUnlockedSoldiers);
    }

    [Fact]
    public void Two_new_soldiers_at_once_celebrate_the_first_and_log_the_error()
    {
        // Rank 2 brings a level-up first, and confirming it leads to the celebration just as
        // closing it does in the test above.
        _progress.Rank = 2;
        _characters.Owned.AddRange([Soldier(1, "a"), Soldier(2, "b")]);
        Show();
        LevelUp.ConfirmClicked();

        // With "a" and "b" both new, only the first in owned order is celebrated, and the surplus
        // is reported as an error.
        Assert.Equal("a", Assert.Single(_celebrated).CharacterId);
        Assert.Contains(MainScreen.MoreThanOneUnlockedError, Errors);
    }

    [Fact]
    public void The_never_selected_badge_counts_unselected_soldiers_and_hides_on_the_Soldiers_tab()
    {
        _characters.Owned.AddRange([Soldier(1, "a"), Soldier(2, "b"), Soldier(3, "c")]);
        var screen = Show();
        Assert.True(screen.NeverSelectedNewCharactersIcon!.IsActive.Value);
        // None of the three soldiers has been selected yet, so the badge counts them all.
        Assert.Equal("3", screen.NeverSelectedNewCharactersNumber!.Text.Value);

        screen.GoToSoldiers();
        Frame();
        Assert.False(screen.NeverSelectedNewCharactersIcon.IsActive.Value);
        // The stored flag keeps the fact that the check for old users has been done.
        Assert.Equal(1, Preferences.GetInt(MainScreen.HasCheckedOldUserKey));
    }

    [Fact]
    public void The_delayed_toast_shows_once_at_the_first_start()
    {
        // The message is static state, so it is set before Show, and the screen empties it once
        // shown. That keeps a later start from repeating the toast.
        PersistentData.DelayedToastMessage = "Welcome back";
        Show();
        Assert.True(ToastPopup.IsActive.Value);
        Assert.Equal("Welcome back", ToastPopup.Message.Value);
        Assert.Equal(string.Empty, PersistentData.DelayedToastMessage);
    }
}
