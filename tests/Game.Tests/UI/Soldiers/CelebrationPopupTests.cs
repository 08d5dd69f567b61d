/*
 * Drives two popups through real views and a DI container whose services are in-memory fakes. The
 * constructor loads the shared units, binds services and signals, builds the celebration popup,
 * injects its views and then initializes the tree; the tests rely on that order. Show fires the
 * unlock signal, and the tests read the result from the presenter's elements, the close counter,
 * the sound count and the log. Image loading is tested apart from the signal, by stepping
 * LoadImage by hand with Frames and counting waits. Units.Instance is static, so Dispose empties
 * it again.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Presenters;
using static Ostrelan.Game.Tests.UI.Soldiers.SoldierData;

namespace Ostrelan.Game.Tests.UI.Soldiers;

/// <summary>The soldier-unlocked celebration and the challenge progress popup.</summary>
public sealed class CelebrationPopupTests : OverlayTest
{
    private readonly FakeCatalog _catalog = new();
    private readonly FakeSprites _sprites = new();
    private readonly DiContainer _container = new();
    private readonly CelebrationPopupPresenter _popup;
    private int _closed;

    public CelebrationPopupTests()
    {
        LoadUnits();
        _catalog.Add("china_scout", 2, "China Scout");
        _container.Bind<UISounds>().FromInstance(Sounds).AsSingle();
        _container.Bind<ICharacterBlueprintService>().FromInstance(new FakeBlueprints(_catalog)).AsSingle();
        _container.DeclareSignal<ShowCharacterUnlockedPopUpSignal>();
        _container.DeclareSignal<CloseSoldierUnlockedCelebrationSignal>();
        // Takes the main screen's place as listener, so a test can tell a confirmed close from a
        // popup that merely went inactive.
        _container.Resolve<CloseSoldierUnlockedCelebrationSignal>().Listen(() => _closed++);
        _popup = CelebrationPopupPresenter.Build(new SceneObject("Main").AddComponent<RectTransform>());
        _popup.Sprites = _sprites;
        // Inactive views are included, so parts that start hidden get their dependencies before
        // InitializeTree runs over them.
        foreach (var view in _popup.SceneObject.GetComponentsInChildren<View>(includeInactive: true))
            _container.Inject(view);
        ViewFactory.InitializeTree(_popup);
        Frame();
    }

    public override void Dispose()
    {
        Units.Instance.Load(new List<object?>());
        base.Dispose();
    }

    private void Show(PlayerCharacterData soldier)
    {
        // Activated before the signal, so a later False on IsActive proves that the presenter
        // closed the popup and not that it never opened.
        _popup.IsActive.Value = true;
        _container.Resolve<ShowCharacterUnlockedPopUpSignal>().Fire(soldier);
    }

    [Fact]
    public void The_soldier_is_shown_and_confirming_closes_the_popup_and_tells_the_main_screen()
    {
        // Marking the bundle loaded makes LoadBundle answer true, so the picture can be checked
        // without running any frames.
        _sprites.Loaded.Add("portraits");
        Show(Owned(2, "china_scout"));
        // The name comes from the owned character ("Soldier 2", in capitals), while the flavour
        // text comes from the catalog description and the picture from unit 2's sprite_asset.
        Assert.Equal("SOLDIER 2", _popup._soldierName!.Text.Value);
        Assert.Equal("China Scout text", _popup._flavourText!.Text.Value);
        Assert.Equal("S", _popup._roleLetter!.Text.Value);
        Assert.Equal("p2", _popup._soldierImage!.Sprite?.Name);

        _popup._confirmButton!.OnClick.Invoke();
        Assert.False(_popup.IsActive.Value);
        Assert.Equal(1, _closed);
        Assert.Equal(1, SoundCount);
    }

    [Fact]
    public void A_soldier_the_blueprints_do_not_know_is_skipped_and_logged()
    {
        // Unit 4 exists, but the catalog here holds just china_scout, so the blueprint search
        // finds nothing.
        Show(Owned(4, "uk_rifle"));
        Assert.False(_popup.IsActive.Value);
        Assert.Null(_popup.Shown);
        Assert.Contains(Errors, e => e.Contains(CelebrationPopupPresenter.NoBlueprintError + "4", StringComparison.Ordinal));
        Assert.Equal(0, _closed);
    }

    // Runs a routine to its end as the scheduler does, nested routines included; counts the frames it waited.
    private static int Frames(System.Collections.IEnumerator routine)
    {
        // A yielded enumerator is pushed and run to its end before its parent resumes, and costs
        // no frame itself. Any other yielded value, null included, counts as one frame. The cap of
        // 1000 turns an endless wait into a failed assertion instead of a hung test.
        var stack = new Stack<System.Collections.IEnumerator>([routine]);
        int frames = 0;
        while (stack.Count > 0 && frames < 1000)
        {
            if (!stack.Peek().MoveNext())
                stack.Pop();
            else if (stack.Peek().Current is System.Collections.IEnumerator inner)
                stack.Push(inner);
            else
                frames++;
        }

        return frames;
    }

    [Fact]
    public void A_loaded_bundle_needs_no_wait_a_loading_one_waits_frames_and_a_failing_one_ends_the_wait()
    {
        _sprites.Loaded.Add("ready");
        Assert.Equal(0, Frames(_popup.LoadImage("ready", "p1")));
        Assert.Equal(0, _sprites.Polls);
        Assert.Equal("p1", _popup._soldierImage!.Sprite?.Name);

        // The countdown answers false at 3, 2 and 1 and true at 0: four polls, but three frames
        // waited.
        _sprites.FramesToLoad = 3;
        Assert.Equal(3, Frames(_popup.LoadImage("slow", "p3")));
        Assert.Equal("p3", _popup._soldierImage.Sprite?.Name);

        // A bundle that cannot load ends the wait at once; the picture stays.
        _sprites.Failing.Add("broken");
        // IsBundleLoaded stays false for a failing bundle, so a wait that ignored HasBundleFailed
        // would run to the cap of 1000 instead of 0.
        Assert.Equal(0, Frames(_popup.LoadImage("broken", "p4")));
        Assert.Equal("p3", _popup._soldierImage.Sprite?.Name);
        Assert.Single(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("\"broken\" could not be loaded"));
    }

    [Fact]
    public void The_challenge_progress_buy_button_plays_the_battle_sound()
    {
        var popup = VeskCo.Osk.UI.UIBuild.FillView<ChallengeProgressPresenter>(new SceneObject("Root").AddComponent<RectTransform>(), "Challenge Progress");
        popup._buyButton = new SceneObject("Buy").AddComponent<Button>();
        _container.Inject(popup);
        ViewFactory.InitializeTree(popup);

        popup._buyButton.OnClick.Invoke();
        Assert.Equal(1, SoundCount);
    }
}
